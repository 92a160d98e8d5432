using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using OneGun.Audio;
using OneGun.Engine;
using OneGun.Rendering;

namespace OneGun.Hosting;

/// <summary>How the desktop window is opened and when it closes.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Whether the size was asked for (else the window opens at the size the player left it).</summary>
    public bool WindowSizeGiven { get; init; } = true;

    /// <summary>Starts fullscreen (as does a fullscreen choice the player left).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Closes the window after this much game time (none: when the player closes it).</summary>
    public float? Seconds { get; init; }

    /// <summary>Absolute path of a PNG of the last frame, written before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Also passes raylib's information lines to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Starts with the debug view (collider wireframes, navigation paths) on.</summary>
    public bool Debug { get; init; }

    public TextWriter? Errors { get; init; }

    /// <summary>Writes every frame to this recording as it runs.</summary>
    public Recorder? Recorder { get; init; }

    /// <summary>Plays this recording's frames instead of the window's input, then closes.</summary>
    public Recording? Replay { get; init; }

    /// <summary>Where a run that ends by <see cref="Seconds"/> prints its summary line.</summary>
    public TextWriter? Output { get; init; }
}

/// <summary>
/// The game in a window: a portrait, resizable window at 60 frames a second; the mouse's left button
/// and the first touch are the pointer; the scene runs on wall-clock time and is drawn every frame,
/// the 3D pass then the UI.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopHostOptions options;

    public DesktopHost(DesktopHostOptions? options = null) => this.options = options ?? new DesktopHostOptions();

    /// <summary>Builds the scene, opens the window and runs until it closes. Returns the exit code.</summary>
    public int Run(HostOptions hostOptions)
    {
        var errors = options.Errors ?? Console.Error;
        if (!DisplayCheck.HasDisplay(out string? noDisplay))
        {
            errors.WriteLine($"OneGun: {noDisplay}");
            return 1;
        }
        RaylibLog.Install(errors, options.Verbose);

        var desk = hostOptions.DesktopSettings ?? new MemoryDesktopSettings();
        var place = WindowPlacement.Resolve(desk, options.WindowSizeGiven ? (options.Width, options.Height) : null, options.Fullscreen,
            options.Width, options.Height);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(place.Width, place.Height, "OneGun");
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine($"OneGun: {DisplayCheck.CannotOpen}");
            return 1;
        }

        WindowIcon.Apply();
        var windowed = PlaceWindow(place);
        bool fullscreen = false;
        if (place.Fullscreen) fullscreen = ToggleFullscreen(ref windowed, fullscreen);

        Scene? scene = null;
        RaylibSound? sound = null;
        var sceneRenderer = new SceneRenderer { DebugOverlay = options.Debug };
        var ui = new UiRenderer();
        var post = new PostProcess();
        var skinPictures = new SkinPictures();
        try
        {
            Raylib.SetWindowMinSize(160, 160);
            // The loop paces itself (see WaitForNextFrame) so that it can read input while it waits.
            Raylib.SetTargetFPS(0);
            Raylib.SetExitKey(KeyboardKey.Null);
            var shaders = new ShaderFiles(errors);
            sceneRenderer.Load(shaders);
            post.Load(shaders);
            if (options.Verbose) errors.WriteLine($"OneGun: shaders loaded: {string.Join(", ", shaders.Loaded)}");
            ui.Load();
            skinPictures.Load(sceneRenderer, ui);
            sound = RaylibSound.TryOpen(() => scene, errors, options.Verbose);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            scene = SceneFactory.Create(hostOptions, w, h, sound);
            post.DepthView = scene.DesktopSettings.GetBool(DepthViewKey, false);
            var driver = hostOptions.Driver;
            using var input = new WindowInput();
            bool shotTaken = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double frameStart = 0.0;
            int replayAt = 0;
            int pausedDraws = 0;
            double lastDraw = 0.0;
            var replayKeys = new Keyboard();
            // Each frame's own cost (input, step, drawing, the swap; not the wait) for a timed run's summary.
            var frames = new FrameClock();
            if (options.Replay is { Frames.Count: 0 }) return 0;

            while (!Raylib.WindowShouldClose())
            {
                frames.BeginFrame();
                // input: the window's (or the autopilot's), or the recording's when replaying
                input.Read();
                var replay = options.Replay;
                Keyboard hostKeys = scene.Keys;
                if (replay is null)
                {
                    w = Raylib.GetScreenWidth();
                    h = Raylib.GetScreenHeight();
                    scene.Screen.Resize(w, h);
                    input.NextKeys(scene);
                    // The autopilot plays without the keyboard: the window's focus is a person's matter.
                    scene.Screen.Focused = driver is not null || Raylib.IsWindowFocused();
                }
                else
                {
                    input.Keys.NextFrame(replayKeys);
                    hostKeys = replayKeys;
                }
                if (hostKeys.WasPressed(Key.F1)) sceneRenderer.DebugOverlay = !sceneRenderer.DebugOverlay;
                if (hostKeys.WasPressed(Key.F2)) post.DepthView = !post.DepthView;
                if (hostKeys.WasPressed(Key.M)) scene.Mixer.ToggleMute();
                if (hostKeys.WasPressed(Key.F11) || (hostKeys.AltDown && hostKeys.WasPressed(Key.Enter)))
                {
                    fullscreen = ToggleFullscreen(ref windowed, fullscreen);
                    WindowPlacement.Remember(desk, windowed with { Fullscreen = fullscreen });
                }
                if (!fullscreen) windowed = CurrentWindow();

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - frameStart);
                frameStart = now;
                FrameInput frame;
                if (replay is null)
                {
                    var pointer = input.NextSample();
                    var sample = driver is not null ? driver.NextSample(scene) : pointer;
                    frame = FrameInput.Of(scene, dt, sample);
                }
                else
                {
                    frame = replay.Frames[replayAt++];
                    // The window follows the recorded one; the scene gets the recorded size whatever the window does.
                    if (!fullscreen && (frame.Width != Raylib.GetScreenWidth() || frame.Height != Raylib.GetScreenHeight()))
                        Raylib.SetWindowSize(frame.Width, frame.Height);
                    frame.ApplyTo(scene);
                }

                // update
                options.Recorder?.Write(frame);
                scene.Step(frame.Dt, frame.Pointer);
                // A paused game is silent: every voice and the music wait where they stopped.
                scene.Sound.Paused = scene.Paused;
                sound?.Update();
                if (scene.Trace.Enabled) scene.Trace.Flush();

                // draw
                bool last = (options.Seconds is { } limit && scene.Time.Seconds >= limit) ||
                            (options.Replay is { } played && replayAt >= played.Frames.Count);
                // A paused game stands still: it is drawn again only when the pointer or the window
                // does something, or now and then, so that it costs almost nothing while it waits.
                bool draw = !scene.Paused || last || pausedDraws < 2 || scene.Input.Held || scene.Input.Released
                            || Raylib.IsWindowResized() || now - lastDraw >= 1.0;
                pausedDraws = scene.Paused ? (draw ? pausedDraws + 1 : pausedDraws) : 0;
                if (draw)
                {
                    lastDraw = now;
                    Raylib.BeginDrawing();
                    DrawFrame(scene, sceneRenderer, post, ui);
                    if (last && options.ScreenshotPath is not null)
                    {
                        if (!SaveScreenshot(options.ScreenshotPath, errors)) { Raylib.EndDrawing(); return 2; }
                        shotTaken = true;
                    }
                    Raylib.EndDrawing(); // also polls the window's events
                    input.Read();
                    frames.EndFrame();
                }
                else input.Poll();
                if (last)
                {
                    options.Output?.WriteLine(Program.SummaryLine(scene, frames.WallMs, frames));
                    break;
                }
                WaitForNextFrame(clock, frameStart, scene.Paused ? PausedFps : TargetFps, input);
            }

            if (options.ScreenshotPath is not null && !shotTaken)
            {
                // Closed by the player: draw the last state once more and keep it.
                Raylib.BeginDrawing();
                DrawFrame(scene, sceneRenderer, post, ui);
                bool ok = SaveScreenshot(options.ScreenshotPath, errors);
                Raylib.EndDrawing();
                if (!ok) return 2;
            }
            return 0;
        }
        finally
        {
            WindowPlacement.Remember(desk, windowed with { Fullscreen = fullscreen });
            ui.Dispose();
            post.Dispose();
            skinPictures.Dispose();
            sceneRenderer.Dispose();
            scene?.Dispose();
            sound?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Puts the new window where the player left it, when that place is still on a monitor.</summary>
    private static WindowPlacement PlaceWindow(WindowPlacement place)
    {
        if (place.X is { } x && place.Y is { } y)
        {
            var monitors = new List<(int, int, int, int)>();
            for (int m = 0; m < Raylib.GetMonitorCount(); m++)
            {
                var at = Raylib.GetMonitorPosition(m);
                monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
            }
            if (WindowPlacement.Visible(x, y, place.Width, place.Height, monitors)) Raylib.SetWindowPosition(x, y);
        }
        return CurrentWindow();
    }

    /// <summary>The window's size and place as it stands (not fullscreen).</summary>
    private static WindowPlacement CurrentWindow()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>Fullscreen (borderless, the monitor's size) on or off; the window comes back at its size and place.</summary>
    private static bool ToggleFullscreen(ref WindowPlacement windowed, bool fullscreen)
    {
        if (!fullscreen) windowed = CurrentWindow();
        Raylib.ToggleBorderlessWindowed();
        return !fullscreen;
    }

    /// <summary>Frames a second the window aims at.</summary>
    public const int TargetFps = 60;

    /// <summary>Frames a second while the game is paused.</summary>
    public const int PausedFps = 15;

    /// <summary>Sleeps until the next frame is due, reading the window's events about every millisecond
    /// meanwhile, so that a press and its release are seen apart even when both come within one frame.</summary>
    private static void WaitForNextFrame(System.Diagnostics.Stopwatch clock, double frameStart, int fps, WindowInput input)
    {
        double due = frameStart + 1.0 / fps;
        while (true)
        {
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0.0) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(50);
            input.Poll();
        }
    }

    /// <summary>Desktop setting that starts the window in the depth view (F2 toggles it).</summary>
    public const string DepthViewKey = "debug.depthView";

    private static void DrawFrame(Scene scene, SceneRenderer sceneRenderer, PostProcess post, UiRenderer ui)
    {
        post.Begin(scene);
        sceneRenderer.Draw(scene);
        post.End(scene);
        ui.Draw(scene);
        if (sceneRenderer.DebugOverlay)
        {
            // Bottom left, clear of the HUD's top row.
            int h = Raylib.GetScreenHeight();
            Raylib.DrawFPS(8, h - 52);
            Raylib.DrawText("debug (F1)", 8, h - 28, 20, Raylib_cs.Color.Black);
        }
    }

    private static bool SaveScreenshot(string path, TextWriter errors)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) errors.WriteLine($"OneGun: could not save the screenshot to {path}");
        return ok;
    }
}

/// <summary>Routes raylib's log lines to standard error: warnings and errors always, the rest only when verbose.</summary>
internal static unsafe class RaylibLog
{
    private static TextWriter errors = Console.Error;
    private static bool verbose;
    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    private static bool installed;

    /// <summary>While set (loading shaders), raylib's warnings are held back unless verbose: the caller reports failures in one line of its own.</summary>
    public static bool Quiet { get; set; }
    private static readonly List<string> heldBack = new();

    /// <summary>Set while raylib opens the window: its warnings are held back (shown with --verbose),
    /// and a failure to make the window or its GL context ends the process with one line, since
    /// raylib would go on and crash in its first GL call.</summary>
    public static bool OpeningWindow
    {
        get => opening;
        set
        {
            opening = value;
            if (value) return;
            // The window is there: the warnings met on the way are worth seeing after all.
            foreach (var line in heldBack) errors.WriteLine(line);
            heldBack.Clear();
        }
    }

    private static bool opening;

    public static void Install(TextWriter errorWriter, bool showAll)
    {
        errors = errorWriter;
        verbose = showAll;
        Raylib.SetTraceLogLevel(showAll ? TraceLogLevel.All : TraceLogLevel.Warning);
        if (installed) return;
        installed = true;
        vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogCallback(&OnLog);
    }

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc.so"];
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var f))
                return (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)f;
        }
        return null;
    }

    // GLFW's errors that leave no window to draw in: no OpenGL (GLX) at all, no 3.3 context, no
    // pixel format, no context, no platform. raylib crashes right after some of these without a word more.
    private static readonly string[] fatalGlfwErrors = ["65542", "65543", "65545", "65546", "65550"];

    private static bool IsWindowFailure(string message) =>
        (message.StartsWith("GLFW: Error: ", StringComparison.Ordinal) && Array.Exists(fatalGlfwErrors, c => message.AsSpan(13).StartsWith(c))) ||
        message.Contains("Failed to initialize", StringComparison.OrdinalIgnoreCase) ||
        message.Contains("Failed to create", StringComparison.OrdinalIgnoreCase) ||
        message.Contains("Failed to determine Monitor", StringComparison.OrdinalIgnoreCase);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if ((level < (int)TraceLogLevel.Warning || Quiet) && !verbose) return;
            string message;
            if (vsnprintf is not null)
            {
                byte* buffer = stackalloc byte[1024];
                int n = vsnprintf(buffer, 1024, text, args);
                message = n < 0 ? new string(text) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            else message = new string(text);
            string prefix = level switch
            {
                (int)TraceLogLevel.Warning => "WARNING",
                (int)TraceLogLevel.Error => "ERROR",
                (int)TraceLogLevel.Fatal => "FATAL",
                (int)TraceLogLevel.Debug => "DEBUG",
                _ => "INFO",
            };
            string line = $"raylib {prefix}: {message}";
            if (opening)
            {
                if (verbose) errors.WriteLine(line);
                else heldBack.Add(line);
                if (level >= (int)TraceLogLevel.Warning && IsWindowFailure(message))
                {
                    errors.WriteLine($"OneGun: {DisplayCheck.CannotOpen}");
                    errors.Flush();
                    Environment.Exit(1);
                }
                return;
            }
            errors.WriteLine(line);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
