using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Game.Tests;

/// <summary>
/// Headless, the work that only makes the picture is left out (the sniper's view cone, the health bars'
/// turn to the camera, the confetti's flutter). None of it may change how the game plays: a run that
/// does it, as a window does, plays exactly as one that does not.
/// </summary>
public sealed class DrawnOnlyWorkTests
{
    private static IReadOnlyList<string> Play(int seed, int level, float seconds, bool drawn)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        using var host = new HeadlessHost(new HostOptions
        {
            Seed = seed, Settings = settings, CaptureTrace = true, TracePositions = true, Driver = new Autopilot(seed),
            SceneCreated = scene => scene.IsDrawn = drawn,
        });
        Assert.Equal(drawn, host.Scene.IsDrawn);
        host.RunFor(seconds);
        return host.TraceLines.ToArray();
    }

    [Theory]
    [InlineData(1, 0, 30f)] // the player carries the sniper from 7 s: its cone is cast against the walls
    [InlineData(2, 7, 40f)]
    public void A_run_that_does_the_drawing_work_plays_as_one_that_leaves_it_out(int seed, int level, float seconds)
    {
        var headless = Play(seed, level, seconds, drawn: false);
        var drawn = Play(seed, level, seconds, drawn: true);
        Assert.Contains(headless, l => l.Contains("\"pickup\"") && l.Contains("\"Player\"") && l.Contains("\"Sniper\""));
        Assert.Equal(headless, drawn);
    }
}
