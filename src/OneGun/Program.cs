using System.Diagnostics;
using System.Text;
using System.Text.Json;
using OneGun.Audio;
using OneGun.Cli;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;
using OneGun.Rendering;

namespace OneGun;

/// <summary>The screen a headless run has: the portrait reference size.</summary>
internal static class HostDefaults
{
    public const int Width = 1080, Height = 1920;
}

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Main(string[] args) => WindowsConsole.Run(args, Run);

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
        if (o.Version)
        {
            stdout.WriteLine($"OneGun {GameVersion.Current}");
            return ExitOk;
        }
        if (o.ExportSoundsDir is not null) return SoundExport.Run(o.ExportSoundsDir, stdout, stderr);
        if (o.ExportIconsDir is not null) return IconExport.Run(o.ExportIconsDir, stdout, stderr);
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
            foreach (var (file, what) in new[] { (o.TracePath, "trace file"), (o.ScreenshotPath, "screenshot"), (o.RecordPath, "recording") })
            {
                if (file is not null && !data.TryCheckOutput(file, what, out string? outError))
                {
                    stderr.WriteLine($"OneGun: {outError}");
                    return ExitUsage;
                }
            }

            if (!TryCheckDistinctFiles(o, out string? clash))
            {
                stderr.WriteLine($"OneGun: {clash}");
                return ExitUsage;
            }

            Recording? replay = null;
            if (o.ReplayPath is not null)
            {
                try { replay = Recording.Load(o.ReplayPath); }
                catch (RecordingException e)
                {
                    stderr.WriteLine($"OneGun: {OneLine(e.Message)}");
                    return ExitUsage;
                }
            }

            Action<Scene>? arenaBuild = null;
            string? arenaText = null, arenaFile = o.ArenaPath ?? replay?.Header.ArenaFile;
            try
            {
                if (replay?.Header.ArenaText is { } recorded)
                {
                    arenaText = recorded;
                    var arena = ArenaLoader.Parse(arenaFile ?? "the recorded arena", recorded);
                    arenaBuild = scene => GameContent.Build(scene, [arena]);
                }
                else if (o.ArenaPath is not null)
                {
                    var arena = ArenaLoader.LoadFile(o.ArenaPath);
                    arenaText = File.ReadAllText(o.ArenaPath);
                    arenaBuild = scene => GameContent.Build(scene, [arena]);
                }
            }
            catch (ContentException e)
            {
                stderr.WriteLine($"OneGun: {OneLine(e.Message)}");
                return ExitUsage;
            }
            string? showcase = replay is not null ? replay.Header.Showcase : o.Showcase;

            int seed = replay?.Header.Seed ?? o.Seed ?? (int)(Stopwatch.GetTimestamp() ^ Environment.ProcessId);
            if (o.Verbose) stderr.WriteLine($"OneGun: seed {seed}, data in {dataDir}");

            // A showcase plays on its own progress, never the player's; a replay on the progress it was
            // recorded with. The stores load before any output file is opened.
            ISettingsStore settings = replay is not null ? new MemorySettingsStore(replay.Header.Progress)
                : showcase is null ? new JsonFileSettingsStore(data.PathOf(DataFolder.SettingsFile), stderr)
                : new MemorySettingsStore();
            var desktopSettings = new JsonFileDesktopSettings(data.PathOf(JsonFileDesktopSettings.FileName), stderr);
            if (o.TracePath is not null && !TryOpenTrace(o.TracePath, out trace, out string? traceError))
            {
                stderr.WriteLine($"OneGun: {traceError}");
                return ExitUsage;
            }

            Recorder? recorder = null;
            if (o.RecordPath is not null)
            {
                if (!TryOpenRecording(o.RecordPath, out var file, out string? recordError))
                {
                    stderr.WriteLine($"OneGun: {recordError}");
                    return ExitUsage;
                }
                var progress = settings is JsonFileSettingsStore json ? json.Values : ((MemorySettingsStore)settings).Values;
                recorder = new Recorder(file!, new RecordingHeader
                {
                    Seed = seed,
                    Width = HostDefaults.Width,
                    Height = HostDefaults.Height,
                    Progress = new Dictionary<string, int>(progress, StringComparer.Ordinal),
                    ArenaText = arenaText,
                    ArenaFile = arenaFile,
                    Showcase = showcase,
                });
            }

            Scene? current = null;
            var options = new HostOptions
            {
                Seed = seed,
                // Every write of the saved progress shows in the trace, so a run can be checked against its file.
                Settings = new TracedSettingsStore(settings, () => current),
                Haptics = new RecordingHaptics(() => current),
                // A replay is not a game played: it leaves the analytics log alone.
                Analytics = new AnalyticsLog(replay is null ? data.PathOf(DataFolder.AnalyticsFile) : null, () => current, stderr),
                DesktopSettings = WithEffects(desktopSettings, o.Effects),
                TraceOutput = trace,
                Driver = o.Autopilot ? new Autopilot(seed) : null,
                SceneCreated = s => current = s,
                Mute = o.Mute,
                Build = build ?? (showcase is null ? arenaBuild : OneGun.Game.Showcases.Find(showcase)),
                ScreenWidth = replay?.Header.Width ?? HostDefaults.Width,
                ScreenHeight = replay?.Header.Height ?? HostDefaults.Height,
            };
            trace = null; // the scene owns it now

            using (recorder)
                return o.Headless ? RunHeadless(o, options, stdout, stderr, recorder, replay) : RunDesktop(o, options, stdout, stderr, recorder, replay);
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

    private static int RunHeadless(CommandLineOptions o, HostOptions options, TextWriter stdout, TextWriter stderr, Recorder? recorder, Recording? replay)
    {
        float seconds = o.Seconds ?? CommandLineOptions.DefaultHeadlessSeconds;
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(options) { Recorder = recorder };
        WarmUp.Wait();
        // The slowest frame after the first (which starts the game) shows hitches in play.
        var hitch = new FrameHitch();
        if (replay is not null)
        {
            // Frame for frame as recorded, until the recording ends (or --seconds of game time).
            foreach (var frame in replay.Frames)
            {
                if (o.Seconds is { } limit && host.Seconds >= limit) break;
                host.Step(frame);
            }
        }
        else
        {
            // At least one frame, however short the time asked for.
            long frames = Math.Max(1, (long)Math.Round(seconds / (double)HeadlessHost.FrameTime));
            for (long i = 0; i < frames; i++)
            {
                long frame = host.Scene.Time.Frame, start = Stopwatch.GetTimestamp();
                host.Step();
                if (i > 0) hitch.Add(frame, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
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

    private static int RunDesktop(CommandLineOptions o, HostOptions options, TextWriter stdout, TextWriter stderr, Recorder? recorder, Recording? replay)
    {
        var desktop = new DesktopHost(new DesktopHostOptions
        {
            Width = replay?.Header.Width ?? o.WindowWidth,
            Height = replay?.Header.Height ?? o.WindowHeight,
            WindowSizeGiven = replay is not null || o.WindowSizeGiven,
            Fullscreen = replay is null && o.Fullscreen,
            Recorder = recorder,
            Replay = replay,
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

    /// <summary>
    /// Two outputs on one file would mix their lines, and an output on an input (the recording being
    /// replayed, the arena being played) would empty it before it is read: each is a usage error.
    /// </summary>
    private static bool TryCheckDistinctFiles(CommandLineOptions o, out string? error)
    {
        error = null;
        var outputs = new[] { (path: o.TracePath, what: "trace file"), (path: o.ScreenshotPath, what: "screenshot"), (path: o.RecordPath, what: "recording") };
        var inputs = new[] { (path: o.ReplayPath, what: "recording being replayed"), (path: o.ArenaPath, what: "arena file being played") };
        try
        {
            for (int i = 0; i < outputs.Length; i++)
            {
                if (outputs[i].path is not { } a) continue;
                for (int j = i + 1; j < outputs.Length; j++)
                {
                    if (outputs[j].path is { } b && SameFile(a, b))
                    {
                        error = $"the {outputs[i].what} and the {outputs[j].what} are the same file {a}; give each its own";
                        return false;
                    }
                }
                foreach (var (input, what) in inputs)
                {
                    if (input is not null && SameFile(a, input))
                    {
                        error = $"the {outputs[i].what} {a} would overwrite the {what}; choose another file";
                        return false;
                    }
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"a file named on the command line cannot be used: {OneLine(e.Message)}";
            return false;
        }
        return true;
    }

    private static bool SameFile(string a, string b) =>
        string.Equals(RealPath(a), RealPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>The full path with every link on the way (folders and the file itself) followed.</summary>
    private static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string real = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            real = Path.Combine(real, part);
            try
            {
                FileSystemInfo? target = Directory.Exists(real) ? Directory.ResolveLinkTarget(real, returnFinalTarget: true)
                    : File.Exists(real) ? File.ResolveLinkTarget(real, returnFinalTarget: true) : null;
                if (target is not null) real = Path.GetFullPath(target.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return real;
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

    /// <summary>Opens the recording's file, unless it is one the game keeps in its data folder.</summary>
    private static bool TryOpenRecording(string path, out Stream? file, out string? error)
    {
        file = null;
        if (!TryCheckOutputFolder(path, "recording", out error)) return false;
        var full = Path.GetFullPath(path);
        try
        {
            file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the recording {full}: {OneLine(e.Message)}";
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
