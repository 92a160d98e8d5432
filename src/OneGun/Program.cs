using System.Diagnostics;
using System.Text;
using System.Text.Json;
using OneGun.Cli;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun;

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole application: reads the arguments, runs headless or in a window, returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>, with other content (tests).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<Scene>? build)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine(CommandLine.Usage);
            stderr.WriteLine($"OneGun: {parsed.Error}");
            return ExitUsage;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        Stream? trace = null;
        try
        {
            if (!TryPrepareDataDir(o.DataDir, out string dataDir, out string? dirError))
            {
                stderr.WriteLine($"OneGun: {dirError}");
                return ExitUsage;
            }
            if (o.ScreenshotPath is not null && !TryCheckOutputFolder(o.ScreenshotPath, "screenshot", out string? shotError))
            {
                stderr.WriteLine($"OneGun: {shotError}");
                return ExitUsage;
            }
            if (o.TracePath is not null)
            {
                try
                {
                    trace = new FileStream(o.TracePath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"OneGun: cannot write the trace file {o.TracePath}: {OneLine(e.Message)}");
                    return ExitUsage;
                }
            }

            int seed = o.Seed ?? (int)(Stopwatch.GetTimestamp() ^ Environment.ProcessId);
            if (o.Verbose) stderr.WriteLine($"OneGun: seed {seed}, data in {dataDir}");

            Scene? current = null;
            var options = new HostOptions
            {
                Seed = seed,
                Settings = new JsonFileSettingsStore(Path.Combine(dataDir, "settings.json"), stderr),
                Haptics = new RecordingHaptics(() => current),
                Analytics = new AnalyticsLog(Path.Combine(dataDir, "analytics.jsonl"), () => current, stderr),
                DesktopSettings = WithEffects(new JsonFileDesktopSettings(Path.Combine(dataDir, JsonFileDesktopSettings.FileName), stderr), o.Effects),
                TraceOutput = trace,
                Driver = o.Autopilot ? new Autopilot(seed) : null,
                SceneCreated = s => current = s,
                Build = build ?? (o.Showcase is null ? null : OneGun.Game.Showcases.Find(o.Showcase)),
            };
            trace = null; // the scene owns it now

            return o.Headless ? RunHeadless(o, options, stdout) : RunDesktop(o, options, stdout, stderr);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"OneGun: {OneLine(e.Message)} ({e.GetType().Name})");
            if (o.Verbose) stderr.WriteLine(e.ToString());
            return ExitFailed;
        }
        finally
        {
            trace?.Dispose();
        }
    }

    private static int RunHeadless(CommandLineOptions o, HostOptions options, TextWriter stdout)
    {
        float seconds = o.Seconds ?? CommandLineOptions.DefaultHeadlessSeconds;
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(options);
        long frames = (long)Math.Round(seconds / (double)HeadlessHost.FrameTime);
        for (long i = 0; i < frames; i++) host.Step();
        double wallMs = clock.Elapsed.TotalMilliseconds;
        stdout.WriteLine(SummaryLine(host.Scene, wallMs));
        return ExitOk;
    }

    private static int RunDesktop(CommandLineOptions o, HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        var desktop = new DesktopHost(new DesktopHostOptions
        {
            Width = o.WindowWidth,
            Height = o.WindowHeight,
            Seconds = o.Seconds,
            ScreenshotPath = o.ScreenshotPath is null ? null : Path.GetFullPath(o.ScreenshotPath),
            Verbose = o.Verbose,
            Debug = o.Debug,
            Errors = stderr,
            Output = o.Seconds is null ? null : stdout,
        });
        return desktop.Run(options);
    }

    /// <summary>The closing line of a headless run; a windowed run adds its frame rate and frame times.</summary>
    public static string SummaryLine(Scene scene, double wallMs, FrameClock? frames = null)
    {
        var s = GameContent.Summarize(scene);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", Math.Round(scene.Time.SecondsAsDouble, 3));
            w.WriteNumber("frames", scene.Time.Frame);
            w.WriteNumber("state", s.State);
            w.WriteNumber("level", s.Level);
            w.WriteNumber("round", s.Round);
            w.WriteNumber("cash", s.Cash);
            w.WriteNumber("kills", s.Kills);
            w.WriteNumber("roundsCompleted", s.RoundsCompleted);
            w.WriteNumber("levelsWon", s.LevelsWon);
            w.WriteNumber("levelsFailed", s.LevelsFailed);
            w.WriteStartArray("player");
            w.WriteNumberValue(Math.Round(s.Player.X, 3));
            w.WriteNumberValue(Math.Round(s.Player.Y, 3));
            w.WriteNumberValue(Math.Round(s.Player.Z, 3));
            w.WriteEndArray();
            w.WriteNumber("wallMs", Math.Round(wallMs, 1));
            if (frames is not null)
            {
                w.WriteNumber("fps", Math.Round(frames.FramesPerSecond, 1));
                w.WriteStartObject("frameMs");
                w.WriteNumber("median", Math.Round(frames.Percentile(0.5), 2));
                w.WriteNumber("p95", Math.Round(frames.Percentile(0.95), 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static IDesktopSettings WithEffects(IDesktopSettings stored, IReadOnlySet<string>? effects) =>
        effects is null ? stored : new EffectsOverride(stored, effects);

    /// <summary>The per-user folder where the game keeps its data when --data-dir is not given.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "OneGun");

    private static bool TryPrepareDataDir(string? requested, out string dir, out string? error)
    {
        dir = "";
        error = null;
        try
        {
            dir = Path.GetFullPath(requested ?? DefaultDataDir());
            if (File.Exists(dir))
            {
                error = $"cannot use the data folder {dir}: it is a file";
                return false;
            }
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot use the data folder {(dir.Length > 0 ? dir : requested)}: {OneLine(e.Message)}";
            return false;
        }
    }

    private static bool TryCheckOutputFolder(string file, string what, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (Directory.Exists(full)) error = $"cannot write the {what} {full}: it is a folder";
            else if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) error = $"cannot write the {what} {full}: the folder {folder} does not exist";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"cannot write the {what} {file}: {OneLine(e.Message)}";
        }
        return error is null;
    }

    internal static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
