/*
 * Damages characters through their health bars, or fires the shotgun, and compares what is drawn
 * before, during and after: piece colours, the camera's shake offset and the active puffs. Figure
 * takes the colour snapshots and Whiteness reduces a colour to one number, so the reference
 * snapshot has to be taken before the damage. Each test builds its own WeaponRig, and time passes
 * in it only through its stepping calls.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

/// <summary>What a hit looks like (never what it does): the white flash, the screen shake and its
/// reduced-motion switch, the death puff.</summary>
public class HitEffectsTests
{
    /// <summary>Every lit piece of the character's figure (its rig's parts and any renderer under it), named, with its colour now.</summary>
    private static List<(string Name, Color C)> Figure(Transform character)
    {
        var list = new List<(string, Color)>();
        void Walk(Transform t)
        {
            // Unlit renderers and mesh shapes are left out, so a change in their colour cannot
            // fail a comparison.
            if (t.GameObject.GetComponent<Renderer>() is { Unlit: false } r && r.Shape != Shape.Mesh) list.Add((t.Name, r.Color));
            if (t.GameObject.GetComponent<Rig>() is { } rig)
                for (int i = 0; i < rig.PartCount; i++) list.Add((rig.GetPart(i).Name, rig.GetPart(i).Color));
            // Children follow their parent in index order, so two snapshots of an unchanged
            // hierarchy line up piece by piece, as the Zip and the sequence comparisons need.
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(character.Find("ObjectHolder")!);
        return list;
    }

    /// <summary>
    /// The smallest channel decides, so pure red (1, 0, 0) scores 0 and only a colour high in all
    /// three channels scores near 1.
    /// </summary>
    private static float Whiteness(Color c) => MathF.Min(c.R, MathF.Min(c.G, c.B));

    [Theory]
    [InlineData("player", false, true)]
    [InlineData("player", true, false)]
    [InlineData("bot", false, false)]
    public void A_hit_flashes_the_character_white_and_shakes_the_picture_only_for_the_players_hits(string victim, bool reducedMotion, bool shakes)
    {
        using var rig = new WeaponRig();
        AccessibilitySettings.SetReducedMotion(rig.Scene.DesktopSettings, reducedMotion);
        var hit = victim == "player" ? rig.Player : rig.Bot(0);
        var other = victim == "player" ? rig.Bot(0) : rig.Player;
        var cam = rig.Scene.MainCamera!;
        rig.Step(30);
        var before = Figure(hit);
        // Assert.All passes on an empty sequence, so without this minimum a snapshot that found
        // nothing would pass the flash check.
        Assert.True(before.Count >= 15, $"the figure has its pieces ({before.Count})");
        var otherBefore = Figure(other);
        float health = rig.BarOf(hit).health;

        rig.BarOf(hit).TakeDamage(10f, DamageCause.Shot);
        rig.Step();
        Assert.Equal(health - 10f, rig.BarOf(hit).health); // the damage is what it always was
        var flashed = Figure(hit);
        // Each piece must cover at least 30% of its distance to white: one at 0.2 has to reach 0.2
        // + 0.3 × 0.8 = 0.44, while one already at 1 only has to stay there, give or take
        // rounding.
        Assert.All(flashed.Zip(before), p => Assert.True(Whiteness(p.First.C) >= Whiteness(p.Second.C) + 0.3f * (1f - Whiteness(p.Second.C)) - 1e-4f,
            $"{p.First.Name}: {p.Second.C} -> {p.First.C}"));
        Assert.Equal(otherBefore.Select(p => p.C), Figure(other).Select(p => p.C));
        Assert.Equal(shakes, cam.Shake.Length() > 0.01f);

        // Waits out the longer of the two effects, rounded up to whole frames plus one spare,
        // because both are checked as finished below.
        rig.Step((int)MathF.Ceiling(MathF.Max(Tuning.HitFlashSeconds, Tuning.ShakeOnPlayerHitSeconds) / TestHost.Frame) + 1);
        Assert.Equal(before.Select(p => p.C), Figure(hit).Select(p => p.C));
        Assert.Equal(Vector3.Zero, cam.Shake);
    }

    [Fact]
    public void The_shake_moves_the_picture_not_the_camera()
    {
        using var shaken = new WeaponRig();
        using var still = new WeaponRig();
        AccessibilitySettings.SetReducedMotion(still.Scene.DesktopSettings, true);
        // Both rigs take the same hit and differ only in the reduced-motion setting, so any gap
        // between their positions would come from the shake.
        foreach (var rig in new[] { shaken, still }) rig.BarOf(rig.Player).TakeDamage(10f, DamageCause.Shot);
        for (int i = 0; i < 10; i++)
        {
            shaken.Step();
            still.Step();
            Assert.Equal(still.Scene.MainCamera!.Transform.Position, shaken.Scene.MainCamera!.Transform.Position);
            Assert.Equal(still.Player.Position, shaken.Player.Position);
        }
    }

    [Fact]
    public void Hits_in_quick_succession_give_back_the_colours_of_before_the_first()
    {
        using var rig = new WeaponRig();
        var bot = rig.Bot(1);
        var before = Figure(bot);
        // The hits land two frames apart. If a later hit took already whitened colours for the
        // normal ones, the figure would stay pale after the last flash.
        for (int i = 0; i < 4; i++)
        {
            rig.BarOf(bot).TakeDamage(5f, DamageCause.Blow);
            rig.Step(2);
        }
        rig.Step(30);
        Assert.Equal(before.Select(p => p.C), Figure(bot).Select(p => p.C));
    }

    [Fact]
    public void The_players_shotgun_volley_shakes_the_picture()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Shotgun);
        var cam = rig.Scene.MainCamera!;
        Assert.Equal(Vector3.Zero, cam.Shake);
        bool shook = false;
        // Looks after every frame and stops at the first shake, since the offset returns to zero
        // and a single look at the end could miss it.
        for (int i = 0; i < 60 && !shook; i++)
        {
            rig.RunForward(1);
            shook = cam.Shake != Vector3.Zero;
        }
        Assert.True(shook, "a volley shook the picture");
    }

    [Fact]
    public void A_death_leaves_a_puff_where_the_character_fell()
    {
        using var rig = new WeaponRig();
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(2f, 0f, 4f));
        Assert.Empty(rig.Active(PoolTags.DEATH_POOF));
        rig.BarOf(bot).TakeDamage(500f, DamageCause.Shot);
        // No frame is stepped after the damage, so the puff has to be spawned within TakeDamage
        // itself.
        var puff = Assert.Single(rig.Active(PoolTags.DEATH_POOF));
        Assert.True(Vector3.Distance(WeaponRig.Flat(puff.Transform.Position), WeaponRig.Flat(bot.Position)) < 0.01f);
        rig.Step((int)MathF.Ceiling(Tuning.DeathPoofSeconds / TestHost.Frame) + 2);
        Assert.Empty(rig.Active(PoolTags.DEATH_POOF)); // back in its pool
    }
}
