using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Player;

/// <summary>A window resized before or during a drag: the stick keeps to the new width, and its ring
/// is drawn at the radius the drag really uses, whatever the window's shape.</summary>
public class ResizeTests
{
    private static InputManager Input(PlayerRig rig) => rig.Scene.FindObjectOfType<InputManager>()!;

    [Theory]
    // Drag as a share of the (new) width: 5 % runs at a third of top speed, 10 % at two thirds.
    [InlineData(0.05f, false)]
    [InlineData(0.10f, false)]
    [InlineData(0.05f, true)]
    [InlineData(0.10f, true)]
    public void After_a_resize_a_drag_is_measured_against_the_new_width(float share, bool midDrag)
    {
        using var rig = new PlayerRig(width: 1080, height: 1920).CalmRounds().ToPlay();
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(90);
        // a point that lies inside both the old and the new window (480 pixels from the top, which a resize keeps)
        const float x = 270f, fromTop = 480f;
        if (!midDrag) rig.Host.Resize(540, 960);
        rig.Host.Press(x, rig.Scene.Screen.Height - fromTop);
        if (midDrag)
        {
            rig.Host.DragTo(x, rig.Scene.Screen.Height - fromTop + 20f);
            rig.Host.Resize(540, 960);
        }
        for (int i = 0; i < 10; i++) rig.Host.DragTo(x, 960f - fromTop + share * 540f);

        float top = Tuning.PlayerClampMagnitude * Tuning.PlayerSpeedModifier;
        float expected = Math.Clamp(share / (Tuning.PlayerClampMagnitude / 100f) * top / Tuning.PlayerPercentageDivider, 0f, 1f);
        Assert.Equal(expected, rig.PC.animationRunSpeed, 2);
        Assert.Equal(540f / Tuning.StickPercentageDivider, Input(rig).clampMagnitude, 3);
    }

    [Theory]
    // drag up, right, down-left; the window shrinks, grows, or changes shape
    [InlineData(0f, 1f, 1080, 1400)]
    [InlineData(0f, 1f, 1080, 2400)]
    [InlineData(1f, 0f, 700, 1000)]
    [InlineData(-0.6f, -0.8f, 1080, 1300)]
    [InlineData(-0.6f, -0.8f, 1400, 2600)]
    public void A_resize_mid_drag_keeps_the_drag_and_the_run_in_their_direction(float dx, float dy, int width, int height)
    {
        using var rig = new PlayerRig(width: 1080, height: 1920).CalmRounds().ToPlay();
        rig.Place(Vector3.Zero);
        rig.Step(30);
        var input = Input(rig);
        var direction = new Vector3(dx, dy, 0f);
        // the finger holds still 150 pixels from where it pressed, near the top of the window
        rig.Host.Press(500f, 1500f);
        rig.Host.DragTo(500f + 150f * dx, 1500f + 150f * dy);
        rig.Step(4);
        var stickBefore = Vector3.Normalize(input.dragPos - input.starterPos);
        var runBefore = Run(rig, 8);

        rig.Host.Resize(width, height);
        rig.Step(1);
        var stickAfter = Vector3.Normalize(input.dragPos - input.starterPos);
        var runAfter = Run(rig, 8);

        Assert.True(Vector3.Dot(stickBefore, direction) > 0.999f, $"stick {stickBefore} before the resize");
        Assert.True(Vector3.Dot(stickAfter, stickBefore) > 0.999f, $"stick {stickBefore} before, {stickAfter} after");
        Assert.True(Vector3.Dot(runAfter, runBefore) > 0.95f, $"ran {runBefore} before, {runAfter} after");
    }

    /// <summary>The way the player runs over the next frames (a unit vector on the ground).</summary>
    private static Vector3 Run(PlayerRig rig, int frames)
    {
        var from = rig.Root.Position;
        rig.Step(frames);
        var d = rig.Root.Position - from;
        d.Y = 0f;
        Assert.True(d.Length() > 0.1f, $"the player runs (from {from} to {rig.Root.Position})");
        return Vector3.Normalize(d);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(960, 960)]
    [InlineData(1920, 1080)]
    public void The_ring_is_drawn_at_the_radius_the_stick_uses(int width, int height)
    {
        using var rig = new PlayerRig(width: 1080, height: 1920).CalmRounds().ToPlay();
        rig.Scene.Screen.Resize(width, height);
        rig.Host.Press(width / 2f, height / 2f);
        rig.Host.DragTo(width / 2f + width, height / 2f); // far outside: the base trails at the radius
        rig.Host.DragTo(width / 2f + width, height / 2f);

        var input = Input(rig);
        float radius = width / Tuning.StickPercentageDivider;
        Assert.Equal(radius, input.clampMagnitude, 3);
        float scale = rig.Scene.UI.ScaleFactor;
        var ring = input.starterMove.image.RectTransform!;
        Assert.Equal(radius, ring.SizeDelta.X * scale / 2f, 2);
        Assert.Equal(radius, Vector3.Distance(input.dragPos, input.starterPos), 2);
        var knob = input.directorMove.image.RectTransform!;
        Assert.Equal(radius * 2f * Tuning.StickKnobOfRing, knob.SizeDelta.X * scale, 2);
    }
}
