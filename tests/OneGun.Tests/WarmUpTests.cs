using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// A headless run warms up with a dropped box and ball and a compile pass instead of whole games: the
/// drop has to reach the code a round's first fall reaches, and neither may touch the real game.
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

    private static IReadOnlyList<string> Play(int seed, int level, float seconds)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Settings = settings, CaptureTrace = true, Driver = new Autopilot(seed) });
        host.RunFor(seconds);
        return host.TraceLines.ToArray();
    }

    [Fact]
    public void A_game_played_while_the_headless_warm_up_runs_plays_as_it_does_alone()
    {
        const float Seconds = 12f;
        var alone = Play(2, 0, Seconds);
        Assert.Contains(alone, l => l.Contains("\"pickup\"")); // the run reaches the weapon

        var warm = new[]
        {
            new Thread(() => { for (int i = 0; i < 3; i++) WarmUp.Drop(); }),
            new Thread(() => WarmUp.CompileGame(0, 2)),
            new Thread(() => WarmUp.CompileGame(1, 2)),
        };
        foreach (var t in warm) t.Start();
        var beside = Play(2, 0, Seconds);
        foreach (var t in warm) t.Join();

        Assert.Equal(alone, beside);
        Assert.Null(GameManager.INSTANCE);
    }
}
