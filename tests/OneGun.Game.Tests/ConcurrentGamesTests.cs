using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Game.Tests;

/// <summary>
/// The start-up warm-up plays throwaway games (or, headless, a dropped box and ball and a compile pass)
/// on threads of their own while the real game runs, so they must never see each other: each game
/// plays exactly as it does alone.
/// </summary>
public sealed class ConcurrentGamesTests
{
    private static IReadOnlyList<string> Play(int seed, int level, float seconds)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Settings = settings, CaptureTrace = true, Driver = new Autopilot(seed) });
        host.RunFor(seconds);
        return host.TraceLines.ToArray();
    }

    [Fact]
    public void Games_on_two_threads_at_once_each_play_as_they_do_alone()
    {
        const float Seconds = 25f;
        var aloneA = Play(2, 0, Seconds);
        var aloneB = Play(5, 7, Seconds);
        Assert.Contains(aloneA, l => l.Contains("\"pickup\"")); // the runs reach the fight
        Assert.Contains(aloneB, l => l.Contains("\"death\""));

        IReadOnlyList<string>? a = null, b = null;
        var other = new Thread(() => b = Play(5, 7, Seconds));
        other.Start();
        a = Play(2, 0, Seconds);
        other.Join();

        Assert.Equal(aloneA, a);
        Assert.Equal(aloneB, b);
        Assert.Null(GameManager.INSTANCE); // each game's manager left with its own thread's scene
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
