using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

/// <summary>The off-screen pointer seen the way the player sees it: through the game's own camera and
/// the HUD's draw list, not through the pointer's arithmetic alone.</summary>
public class PointerTests
{
    /// <summary>The pointer arrow's drawn angle (degrees, counter-clockwise from screen right) and its pivot.</summary>
    private static (float Angle, Vector2 At) DrawnArrow(WeaponRig rig, WindowPointer pointer)
    {
        var items = new List<UIDrawItem>();
        rig.Scene.UI.CollectDrawList(items);
        var image = pointer.pointerRectTransform!.GameObject.GetComponent<Image>()!;
        foreach (var item in items)
            if (ReferenceEquals(item.Graphic, image)) return (item.AngleDegrees, item.Pivot);
        Assert.Fail("the pointer is not drawn");
        return default;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    [Theory]
    [InlineData(40f, 0f)]     // right
    [InlineData(0f, 40f)]     // ahead, up the screen
    [InlineData(-14f, -12f)]  // behind and to the left
    [InlineData(25f, 25f)]    // the diagonal ahead and right
    [InlineData(-30f, 10f)]   // left and a little ahead
    public void The_arrow_points_on_screen_from_the_player_towards_the_owner(float dx, float dz)
    {
        using var rig = new WeaponRig();
        var pointer = rig.Scene.FindObjectOfType<WindowPointer>()!;
        var image = pointer.pointerRectTransform!.GameObject.GetComponent<Image>()!;
        rig.Place(WeaponRig.Lane, 0f);
        // The owner is only read for its position: a marker object can stand where no bot could.
        var bot = rig.Scene.CreateObject("Owner").Transform;
        bot.Position = WeaponRig.Lane + new Vector3(dx, 0f, dz);
        rig.GM.weaponOwner = bot;
        rig.Step(60); // the camera has settled behind the player
        Assert.True(image.Enabled, "the owner is out of view");

        var cam = rig.Scene.MainCamera!;
        var player = cam.WorldToScreenPoint(rig.Player.Position);
        var owner = cam.WorldToScreenPoint(bot.Position);
        float expected = MathF.Atan2(owner.Y - player.Y, owner.X - player.X) * MathX.Rad2Deg;
        var (angle, at) = DrawnArrow(rig, pointer);
        // Straight right, left or ahead agree exactly; the camera looks down at the ground, so depth
        // shortens the diagonals on screen by about 5° (the pointer turns on the ground's angle).
        Assert.InRange(Wrap(angle - expected), -6f, 6f);
        // It sits on the border, on the owner's side of the screen.
        float m = 1080f * 8.25f / 100f;
        bool onBorder = MathF.Abs(at.X - m) < 1f || MathF.Abs(at.X - (1080f - m)) < 1f || MathF.Abs(at.Y - m) < 1f || MathF.Abs(at.Y - (1920f - m)) < 1f;
        Assert.True(onBorder, $"on the border: {at}");
        var fromCentre = at - new Vector2(540f, 960f);
        Assert.True(Vector2.Dot(fromCentre, new Vector2(owner.X - player.X, owner.Y - player.Y)) > 0f, "on the owner's side");
        rig.GM.weaponOwner = null;
    }
}
