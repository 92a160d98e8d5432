using System.Diagnostics;
using System.Text;
using System.Text.Json;
using OneGun.Audio;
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
        if (o.ExportSoundsDir is not null) return SoundExport.Run(o.ExportSoundsDir, stdout, stderr);
        WarmUp.Start();

        Stream? trace = null;
        DataFolder? data = null;
        try
        {
            // The data folder first: held for the whole run, so no other game writes over its files.
            if (!DataFolder.TryOpen(o.DataDir ?? DefaultDataDir(), out data, out string? dirError))
            {
                stderr.WriteLine($"OneGun: {dirError}");
                return ExitUsage;
            }
            string dataDir = data!.FullPath;
            if (o.ScreenshotPath is not null && !TryCheckOutputFolder(o.ScreenshotPath, "screenshot", out string? shotError))
            {
                stderr.WriteLine($"OneGun: {shotError}");
                return ExitUsage;
            }
            // No output may land on a file the game keeps (it would be emptied before the store reads it).
            foreach (var (file, what) in new[] { (o.TracePath, "trace file"), (o.ScreenshotPath, "screenshot") })
            {
                if (file is not null && !data.TryCheckOutput(file, what, out string? outError))
                {
                    stderr.WriteLine($"OneGun: {outError}");
                    return ExitUsage;
                }
            }

            int seed = o.Seed ?? (int)(Stopwatch.GetTimestamp() ^ Environment.ProcessId);
            if (o.Verbose) stderr.WriteLine($"OneGun: seed {seed}, data in {dataDir}");

            // The stores load before any output file is opened.
            var settings = new JsonFileSettingsStore(data.PathOf(DataFolder.SettingsFile), stderr);
            var desktopSettings = new JsonFileDesktopSettings(data.PathOf(JsonFileDesktopSettings.FileName), stderr);
            if (o.TracePath is not null && !TryOpenTrace(o.TracePath, out trace, out string? traceError))
            {
                stderr.WriteLine($"OneGun: {traceError}");
                return ExitUsage;
            }

            Scene? current = null;
            var options = new HostOptions
            {
                Seed = seed,
                Settings = settings,
                Haptics = new RecordingHaptics(() => current),
                Analytics = new AnalyticsLog(data.PathOf(DataFolder.AnalyticsFile), () => current, stderr),
                DesktopSettings = desktopSettings,
                TraceOutput = trace,
                Driver = o.Autopilot ? new Autopilot(seed) : null,
                SceneCreated = s => current = s,
                Mute = o.Mute,
                Build = build ?? (o.Showcase is null ? null : OneGun.Game.Showcases.Find(o.Showcase)),
            };
            trace = null; // the scene owns it now

            return o.Headless ? RunHeadless(o, options, stdout, stderr) : RunDesktop(o, options, stderr);
        }
        catch (Exception e)
        {
            // A content file's message already names the file and the problem; anything else also names its kind.
            stderr.WriteLine(e is ContentException ? $"OneGun: {OneLine(e.Message)}" : $"OneGun: {OneLine(e.Message)} ({e.GetType().Name})");
            if (o.Verbose) stderr.WriteLine(e.ToString());
            return ExitFailed;
        }
        finally
        {
            trace?.Dispose();
            data?.Dispose();
        }
    }

    private static int RunHeadless(CommandLineOptions o, HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        float seconds = o.Seconds ?? CommandLineOptions.DefaultHeadlessSeconds;
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(options);
        WarmUp.Wait();
        // At least one frame, however short the time asked for.
        long frames = Math.Max(1, (long)Math.Round(seconds / (double)HeadlessHost.FrameTime));
        // The slowest frame after the first (which starts the game) shows hitches in play.
        var hitch = new FrameHitch();
        for (long i = 0; i < frames; i++)
        {
            long frame = host.Scene.Time.Frame, start = Stopwatch.GetTimestamp();
            host.Step();
            if (i > 0) hitch.Add(frame, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        double wallMs = clock.Elapsed.TotalMilliseconds;
        stdout.WriteLine(SummaryLine(host.Scene, wallMs));
        if (o.Verbose) stderr.WriteLine(FormattableString.Invariant($"OneGun: slowest frame {hitch.Frame}, {hitch.Ms:0.00} ms"));
        return ExitOk;
    }

    /// <summary>The slowest frame of a run: its number and its wall time.</summary>
    public struct FrameHitch
    {
        public long Frame;
        public double Ms;

        public void Add(long frame, double ms)
        {
            if (ms <= Ms) return;
            Ms = ms;
            Frame = frame;
        }
    }

    private static int RunDesktop(CommandLineOptions o, HostOptions options, TextWriter stderr)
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
        });
        return desktop.Run(options);
    }

    /// <summary>The closing line of a headless run.</summary>
    public static string SummaryLine(Scene scene, double wallMs)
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
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The per-user folder where the game keeps its data when --data-dir is not given.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "OneGun");

    /// <summary>Opens the trace file and makes sure it takes a write now, so a file that only looks
    /// writable (such as one under /proc) is a usage error at once rather than a failure later.</summary>
    private static bool TryOpenTrace(string path, out Stream? trace, out string? error)
    {
        trace = null;
        error = null;
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            if (fs.CanSeek)
            {
                fs.Write("\n"u8);
                fs.Flush();
                if (fs.Length > 0) fs.SetLength(0);
                fs.Position = 0;
            }
            trace = fs;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { fs?.Dispose(); } catch (IOException) { }
            error = $"cannot write the trace file {path}: {OneLine(e.Message)}";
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
