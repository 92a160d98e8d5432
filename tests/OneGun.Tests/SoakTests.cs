using System.Diagnostics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;
using Xunit.Abstractions;

namespace OneGun.Tests;

/// <summary>
/// An hour of game time, headless, with the autopilot playing and the real stores writing: memory at
/// the start and at the end must be alike (nothing piles up from level to level). Opt-in, because it
/// takes a while: <c>ONEGUN_SOAK_MINUTES=60 dotnet test --filter Soak</c>.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-soak-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Managed memory may grow this much over the run (caches filling, the analytics list).</summary>
    private const long AllowedGrowthBytes = 16 << 20;

    private const string MinutesVariable = "ONEGUN_SOAK_MINUTES";

    [OptInFact(MinutesVariable)]
    public void An_hour_of_play_keeps_memory_flat()
    {
        double minutes = double.Parse(Environment.GetEnvironmentVariable(MinutesVariable)!, System.Globalization.CultureInfo.InvariantCulture);
        Scene? current = null;
        using var host = new HeadlessHost(new HostOptions
        {
            Seed = 7,
            Settings = new JsonFileSettingsStore(Path.Combine(dir, "settings.json"), new StringWriter()),
            Analytics = new AnalyticsLog(Path.Combine(dir, "analytics.jsonl"), () => current, new StringWriter()),
            Haptics = new RecordingHaptics(() => current),
            Driver = new Autopilot(7),
            SceneCreated = s => current = s,
        });
        var clock = Stopwatch.StartNew();
        host.RunFor(60f); // the first minute warms up: the code is compiled, the pools are full
        var (startManaged, startWorking) = Memory();
        float warm = host.Seconds;
        float total = (float)(minutes * 60);
        while (host.Seconds < total) host.RunFor(60f);
        var (endManaged, endWorking) = Memory();
        var s = GameContent.Summarize(host.Scene);
        output.WriteLine($"soak: {host.Seconds / 60f:0} min of game time in {clock.Elapsed.TotalSeconds:0.0} s; " +
            $"levels won {s.LevelsWon}, failed {s.LevelsFailed}, rounds completed {s.RoundsCompleted}, cash {s.Cash}, level {s.Level}");
        output.WriteLine($"memory at {warm / 60f:0} min: managed {startManaged / 1024} KiB, working set {startWorking / (1 << 20)} MiB; " +
            $"at the end: managed {endManaged / 1024} KiB, working set {endWorking / (1 << 20)} MiB");
        Assert.True(endManaged - startManaged < AllowedGrowthBytes, $"managed memory grew from {startManaged} to {endManaged} bytes");
        Assert.True(s.LevelsWon + s.LevelsFailed > 0, "the autopilot played no level to its end");
    }

    private static (long Managed, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), p.WorkingSet64);
    }
}
