using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// A headless run warms up with a dropped box and ball and a compile pass instead of whole games: the
/// drop has to reach the code a round's first fall reaches (that it leaves the real game alone is in
/// the concurrent games' tests).
/// </summary>
public sealed class WarmUpTests
{
    [Fact]
    public void The_drop_lands_the_box_and_the_ball_on_the_floor_and_both_come_to_rest()
    {
        // A floor that is no collider, a body that never wakes or never settles would leave the
        // contact and solver code unwarmed (the box falls for ever, nothing ever touches).
        var (box, ball, resting) = WarmUp.Drop();
        Assert.True(resting, $"still moving after {WarmUp.DropFrames} frames: box {box}, ball {ball}");
        // lying on one of its faces (half extents 0.1, 0.15 or 0.5), the ball on its radius
        Assert.InRange(box.Y, 0.08f, 0.52f);
        Assert.InRange(ball.Y, 0.17f, 0.23f);
        Assert.InRange(MathF.Abs(box.X), 0f, 2f);
    }
}
