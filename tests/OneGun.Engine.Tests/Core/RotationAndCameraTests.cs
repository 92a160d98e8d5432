/*
 * Checks the conventions that rotations and the camera must share: angles in degrees, forward
 * along +Z, right along +X and up along +Y. Rotations are compared by the angle between them, or
 * by where they send an axis, because different angles can describe one rotation. The camera test
 * then projects known points to the screen and takes one of them back.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class RotationAndCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 180f, 0f)]
    [InlineData(300f, 90f, 350f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.05f, $"{e} is not the rotation of ({x}, {y}, {z})");
        // Angles come back within 0 to 360, so the inputs are wrapped the same way before they are
        // compared.
        Assert.Equal(MathX.Wrap360(x), e.X, 2);
        Assert.Equal(MathX.Wrap360(y), e.Y, 2);
        Assert.Equal(MathX.Wrap360(z), e.Z, 2);
    }

    [Theory]
    [InlineData(90f, 40f, 0f)]
    [InlineData(270f, 0f, 0f)]
    public void Straight_up_or_down_still_gives_the_same_rotation(float x, float y, float z)
    {
        // At a pitch of 90 or 270 yaw and roll turn about the same axis, so the angles are not
        // unique and just the rotation is compared.
        var q = MathX.Euler(x, y, z);
        Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.1f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, 90f, 0f));
        Assert.True(MathX.Approximately(f, Vector3.UnitX, 1e-4f), $"{f}");
        var lr = MathX.LookRotation(Vector3.UnitX);
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitZ, lr), Vector3.UnitX, 1e-4f));
        Assert.True(MathX.Approximately(Vector3.Transform(Vector3.UnitY, lr), Vector3.UnitY, 1e-4f));
    }

    [Fact]
    public void The_camera_shows_plus_x_on_the_right_and_back_projects_to_the_same_point()
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var go = scene.CreateObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0f, 5f, -10f);
        // The direction is the negated position, so the camera looks straight at the origin, which
        // must land at the screen's centre, (540, 960).
        go.Transform.Rotation = MathX.LookRotation(new Vector3(0f, -5f, 10f));

        var right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        var left = cam.WorldToScreenPoint(new Vector3(-2f, 0f, 0f));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var above = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        Assert.True(right.X > 540f && left.X < 540f, $"right {right}, left {left}");
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 1);
        Assert.True(above.Y > centre.Y);
        Assert.Equal(Vector3.Distance(go.Transform.Position, Vector3.Zero), centre.Z, 3);

        // The Z of a screen point carries its depth, which is what lets it lead back to one world
        // point.
        var back = cam.ScreenToWorldPoint(right);
        Assert.True(MathX.Approximately(back, new Vector3(2f, 0f, 0f), 1e-2f), $"{back}");
    }
}
