using System.Diagnostics;
using OneGun.Audio;
using OneGun.Cli;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;
using OneGun.Rendering;

namespace OneGun;

/// <summary>The game's command line: parses it, turns the options into the run's services and files,
/// and runs headless or in a window.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Main(string[] args) => WindowsConsole.Run(args, Run);

    /// <summary>The whole application: reads the arguments, runs headless or in a window, returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>, with other content (tests).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<Scene>? build)
    {
        // Every line of ours stays one line, whatever a file name or a recording holds; the usage and a
        // --verbose stack trace go out as they are.
        var console = stderr;
        stderr = new OneLineWriter(console);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            console.WriteLine(CommandLine.Usage);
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
        if (o.Headless && CommandLine.WindowOnly(o) is { Count: > 0 } unused)
            stderr.WriteLine($"OneGun: {string.Join(" and ", unused)} {(unused.Count == 1 ? "has" : "have")} no effect in a headless run (no window, no sound); the run goes on without");
        if (o.ExportSoundsDir is not null || o.ExportIconsDir is not null)
        {
            // both may be asked for at once: each is written, and the worse exit code is the run's
            int sounds = o.ExportSoundsDir is null ? ExitOk : SoundExport.Run(o.ExportSoundsDir, stdout, stderr);
            int icons = o.ExportIconsDir is null ? ExitOk : IconExport.Run(o.ExportIconsDir, stdout, stderr);
            return Math.Max(sounds, icons);
        }
        // A headless run that ends in the splash meets none of what the warm-up compiles.
        bool splashOnly = o.Headless && o.ReplayPath is null && o.Seconds is { } brief && brief <= HeadlessRun.WarmUpAfterSeconds;
        if (!splashOnly) WarmUp.Start(compileAll: !o.Headless);

        Stream? trace = null;
        DataFolder? data = null;
        JsonFileSettingsStore? store = null, statsFile = null;
        AnalyticsLog? analytics = null;
        Recording? replay = null;
        try
        {
            // The data folder first: held for the whole run, so no other game writes over its files.
            // Then every output is checked before any file is opened or read.
            if (!DataFolder.TryOpenRequestedOrDefault(o.DataDir, out data, out string? error)
                || (o.ScreenshotPath is not null && !OutputFiles.TryCheckFolder(o.ScreenshotPath, "screenshot", out error))
                || !OutputFiles.TryCheck(data!, [(o.TracePath, "trace file"), (o.ScreenshotPath, "screenshot"), (o.RecordPath, "recording")],
                    [(o.ReplayPath, "recording being replayed"), (o.ArenaPath, "arena file being played")], out error)
                || (o.ScreenshotPath is not null && !OutputFiles.TryCheckScreenshot(o.ScreenshotPath, out error))
                || !TryLoadInputs(o, out var inputs, out error))
                return Refuse(stderr, error);
            replay = inputs.Replay;
            if (replay?.EndedEarlyNote is { } note) stderr.WriteLine($"OneGun: {note}");
            string? showcase = replay is not null ? replay.Header.Showcase : o.Showcase;

            int seed = replay?.Header.Seed ?? o.Seed ?? (int)(Stopwatch.GetTimestamp() ^ Environment.ProcessId);
            if (o.Verbose) stderr.WriteLine($"OneGun: seed {seed}, data in {data!.FullPath}");

            // A showcase plays on its own progress, never the player's; a replay on the progress it was
            // recorded with. The stores load before any output file is opened.
            ISettingsStore settings = replay is not null ? new MemorySettingsStore(replay.Header.Progress)
                : showcase is null ? store = new JsonFileSettingsStore(data!.PathOf(DataFolder.SettingsFile), stderr, writeBehind: true)
                : new MemorySettingsStore();
            // A replay or a showcase writes nothing the player keeps: the desktop settings and the
            // progress page's figures too last for the run.
            bool played = replay is null && showcase is null;
            ISettingsStore stats = played ? statsFile = new JsonFileSettingsStore(data!.PathOf(DataFolder.StatsFile), stderr, writeBehind: true,
                    what: "progress figures file", defaults: "the figures start from 0")
                : new MemorySettingsStore();
            string desktopFile = data!.PathOf(JsonFileDesktopSettings.FileName);
            var desktopStore = played ? new JsonFileDesktopSettings(desktopFile, stderr) : JsonFileDesktopSettings.ForThisRunOnly(desktopFile, stderr);
            // a replay plays with the recorded UI size (and so on), whatever this machine's are
            IDesktopSettings desktopSettings = replay is null ? desktopStore : new RecordedDesktopSettings(desktopStore, replay.Header.ReplayDesktop(), replay.Header.ReplayKeys());
            if (o.TracePath is not null && !OutputFiles.TryOpenTrace(o.TracePath, out trace, out error)) return Refuse(stderr, error);

            Recorder? recorder = null;
            if (o.RecordPath is not null)
            {
                if (!OutputFiles.TryOpenRecording(o.RecordPath, out var file, out error)) return Refuse(stderr, error);
                var progress = settings is JsonFileSettingsStore json ? json.Values : ((MemorySettingsStore)settings).Values;
                recorder = new Recorder(file!, new RecordingHeader
                {
                    Seed = seed,
                    Width = HostOptions.DefaultScreenWidth,
                    Height = HostOptions.DefaultScreenHeight,
                    Progress = new Dictionary<string, int>(progress, StringComparer.Ordinal),
                    ArenaText = inputs.ArenaText,
                    ArenaFile = inputs.ArenaFile,
                    Showcase = showcase,
                    Desktop = RecordingHeader.DesktopOf(desktopSettings),
                    Keys = new KeyBindings(desktopSettings).Snapshot(),
                }, stderr, Path.GetFullPath(o.RecordPath));
            }

            Scene? current = null;
            var options = new HostOptions
            {
                Seed = seed,
                // Every write of the saved progress shows in the trace, so a run can be checked against its file.
                Settings = new TracedSettingsStore(settings, () => current),
                Stats = stats,
                Haptics = new RecordingHaptics(() => current),
                // A replay or a showcase is not a game played: it leaves the analytics log alone.
                Analytics = analytics = new AnalyticsLog(played ? data.PathOf(DataFolder.AnalyticsFile) : null, () => current, stderr, writeBehind: true),
                DesktopSettings = o.Effects is null ? desktopSettings : new EffectsOverride(desktopSettings, o.Effects),
                TraceOutput = trace,
                // a full disk ends the trace, not the game
                TraceFailed = (reason, frame) => stderr.WriteLine($"OneGun: could not write the trace file {o.TracePath} ({reason}); it stops at frame {frame} and the game goes on"),
                TracePositions = o.TracePositions,
                Driver = o.Autopilot ? new Autopilot(seed) : null,
                SceneCreated = s => current = s,
                Mute = o.Mute,
                Build = build ?? (showcase is null ? inputs.ArenaBuild : OneGun.Game.Showcases.Find(showcase)),
                ScreenWidth = replay?.Header.Width ?? HostOptions.DefaultScreenWidth,
                ScreenHeight = replay?.Header.Height ?? HostOptions.DefaultScreenHeight,
            };
            trace = null; // the scene owns it now

            // Ctrl+C and SIGTERM end the run the way closing the window does.
            using var close = CloseRequest.OnSignals();
            using (recorder)
            {
                if (o.Headless)
                    return HeadlessRun.Run(options, recorder, replay, replay is null ? o.Seconds ?? CommandLineOptions.DefaultHeadlessSeconds : o.Seconds,
                        o.Verbose, stdout, stderr, close);
                return new DesktopHost(new DesktopHostOptions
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
                    Close = close,
                    Output = o.Seconds is null ? null : stdout,
                }).Run(options);
            }
        }
        catch (Exception e)
        {
            // A content file's message already names the file and the problem; anything else also names its kind.
            string message = DurableFile.OneLine(e.Message);
            stderr.WriteLine(e is ContentException ? $"OneGun: {message}" : $"OneGun: {message} ({e.GetType().Name})");
            if (o.Verbose) console.WriteLine(e.ToString());
            return ExitFailed;
        }
        finally
        {
            trace?.Dispose();
            store?.Dispose(); // the last values on disk before the folder is let go
            statsFile?.Dispose();
            analytics?.Dispose();
            replay?.Dispose();
            data?.Dispose();
        }
    }

    private static int Refuse(TextWriter stderr, string? error)
    {
        stderr.WriteLine($"OneGun: {error}");
        return ExitUsage;
    }

    /// <summary>What the run reads besides the data folder: the recording to replay, the arena to play.</summary>
    private sealed record RunInputs(Recording? Replay, Action<Scene>? ArenaBuild, string? ArenaText, string? ArenaFile);

    /// <summary>Reads the recording and the arena (the recorded one when replaying). A damaged recording
    /// or a broken arena file is a usage error of one line.</summary>
    private static bool TryLoadInputs(CommandLineOptions o, out RunInputs inputs, out string? error)
    {
        inputs = new RunInputs(null, null, null, null);
        error = null;
        Recording? replay = null;
        try
        {
            if (o.ReplayPath is not null) replay = Recording.Load(o.ReplayPath);
        }
        catch (RecordingException e)
        {
            error = DurableFile.OneLine(e.Message);
            return false;
        }

        string? arenaFile = o.ArenaPath ?? replay?.Header.ArenaFile;
        try
        {
            if (replay?.Header.ArenaText is { } recorded)
            {
                var arena = ArenaLoader.Parse(arenaFile ?? "the recorded arena", recorded);
                inputs = new RunInputs(replay, scene => GameContent.Build(scene, [arena]), recorded, arenaFile);
            }
            else if (o.ArenaPath is not null)
            {
                var arena = ArenaLoader.LoadFile(o.ArenaPath);
                inputs = new RunInputs(replay, scene => GameContent.Build(scene, [arena]), File.ReadAllText(o.ArenaPath), arenaFile);
            }
            else inputs = new RunInputs(replay, null, null, arenaFile);
            return true;
        }
        catch (ContentException e)
        {
            error = DurableFile.OneLine(e.Message);
            return false;
        }
    }
}
