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
        // a point that lies inside both the old and the new window
        const float x = 270f, y = 480f;
        if (!midDrag) rig.Scene.Screen.Resize(540, 960);
        rig.Host.Press(x, y);
        if (midDrag)
        {
            rig.Host.DragTo(x, y + 20f);
            rig.Scene.Screen.Resize(540, 960);
        }
        for (int i = 0; i < 10; i++) rig.Host.DragTo(x, y + share * 540f);

        float top = Tuning.PlayerClampMagnitude * Tuning.PlayerSpeedModifier;
        float expected = Math.Clamp(share / (Tuning.PlayerClampMagnitude / 100f) * top / Tuning.PlayerPercentageDivider, 0f, 1f);
        Assert.Equal(expected, rig.PC.animationRunSpeed, 2);
        Assert.Equal(540f / Tuning.StickPercentageDivider, Input(rig).clampMagnitude, 3);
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
