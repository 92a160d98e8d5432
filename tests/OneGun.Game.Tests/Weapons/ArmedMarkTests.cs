/*
 * Checks the marks around the weapon's owner by arming a bot or the player in a WeaponRig and
 * stepping frames. The attacker indicator comes from the object pool and carries the arrow, the
 * aim and the wave; the off-screen pointer is a separate component found in the scene. Movement is
 * proved by collecting the scale over a run of frames and counting the distinct values.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

/// <summary>How the weapon's owner is marked: a wave leaving its ring, and for an armed bot an arrow over
/// its head and its aim on the ground; the off-screen pointer beats. All of it holds still under reduced motion.</summary>
public class ArmedMarkTests
{
    /// <summary>
    /// Single throws unless exactly one pooled indicator is active, so the helper also checks that
    /// the weapon has one marker. Call it after the weapon has an owner.
    /// </summary>
    private static AttackerIndicator Marker(WeaponRig rig) =>
        ObjectPooler.INSTANCE!.poolDictionary[PoolTags.ATTACKER_INDICATOR].Select(g => g.GetComponent<AttackerIndicator>()!).Single(i => i.GameObject.ActiveSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_armed_bot_gets_an_arrow_over_its_head_its_aim_and_a_wave_that_moves_unless_motion_is_reduced(bool reducedMotion)
    {
        using var rig = new WeaponRig();
        AccessibilitySettings.SetReducedMotion(rig.Scene.DesktopSettings, reducedMotion);
        var bot = rig.ArmBot(rig.Bot(0), Templates.Pistol);
        rig.Step();
        var m = Marker(rig);
        Assert.True(m.headMark!.GameObject.ActiveInHierarchy && m.aim!.GameObject.ActiveInHierarchy);
        var head = m.headMark.Position;
        Assert.InRange(head.Y - bot.Position.Y, Tuning.ArmedMarkHeight - 0.3f, Tuning.ArmedMarkHeight + 0.3f);
        Assert.True(Vector2.Distance(new(head.X, head.Z), new(bot.Position.X, bot.Position.Z)) < 0.01f, "the arrow stands over the bot");
        // the aim runs the way the bot faces
        var along = m.aim.Forward;
        // A dot product above 0.99 between unit vectors allows about 8 degrees between aim and
        // facing.
        Assert.True(Vector3.Dot(along, bot.Forward) > 0.99f, $"aim {along} vs facing {bot.Forward}");

        var sizes = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            // Rounding to three decimals keeps float noise from counting as movement: a still wave
            // gives one value, a moving one a new value on each of the 30 frames.
            sizes.Add(MathF.Round(m.pulse!.Transform.LocalScale.X, 3));
        }
        Assert.Equal(reducedMotion ? 1 : 30, sizes.Count);
    }

    [Fact]
    public void The_player_armed_gets_the_ring_but_no_arrow_or_aim()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        var m = Marker(rig);
        Assert.False(m.headMark!.GameObject.ActiveSelf);
        Assert.False(m.aim!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_off_screen_pointer_is_bigger_and_beats()
    {
        using var rig = new WeaponRig();
        var bot = rig.ArmBot(rig.Bot(0), Templates.Pistol);
        rig.Park(bot, new Vector3(-8.5f, 0f, rig.Player.Position.Z)); // well to the side, out of view
        rig.Step();
        var pointer = rig.Scene.Roots.SelectMany(Walk).Select(t => t.GameObject.GetComponent<WindowPointer>()).First(p => p is not null)!;
        var rect = pointer.pointerRectTransform!;
        Assert.True(rect.GameObject.GetComponent<Image>()!.Enabled, "the pointer shows");
        Assert.True(rect.SizeDelta.X >= 140f, $"size {rect.SizeDelta}");
        var scales = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            scales.Add(MathF.Round(rect.Transform.LocalScale.X, 3));
        }
        // A beat may pass through the same scale twice, so more than 10 distinct values out of 20
        // are enough, along with a spread of over half the set pulse.
        Assert.True(scales.Count > 10 && scales.Max() - scales.Min() > Tuning.PointerPulse * 0.5f, string.Join(", ", scales));
    }

    /// <summary>
    /// Yields the object's transform and then its descendants, using a stack in place of recursion.
    /// It does not look at the active flag, so hidden objects are visited too; siblings come last
    /// child first.
    /// </summary>
    private static IEnumerable<Transform> Walk(GameObject g)
    {
        var stack = new Stack<Transform>();
        stack.Push(g.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }
}
