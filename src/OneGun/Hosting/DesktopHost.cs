using Raylib_cs;
using OneGun.Audio;
using OneGun.Engine;
using OneGun.Rendering;

namespace OneGun.Hosting;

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

        // high-DPI: a sharp framebuffer on a 2x display; the game keeps to logical pixels (see HighDpi)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(place.Width, place.Height, "OneGun");
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine($"OneGun: {DisplayCheck.CannotOpen}");
            return 1;
        }

        WindowIcon.Apply();
        var windowed = PlaceWindow(place, options.WindowSizeGiven);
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
            ui.Load(shaders);
            skinPictures.Load(sceneRenderer, ui);
            sound = RaylibSound.TryOpen(() => scene, errors, options.Verbose);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            scene = SceneFactory.Create(hostOptions, w, h, drawn: true, sound);
            post.DepthView = scene.DesktopSettings.GetBool(DepthViewKey, false);
            var driver = hostOptions.Driver;
            using var input = new WindowInput();
            bool shotTaken = false, shotFailed = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double frameStart = 0.0;
            int replayAt = 0;
            int pausedDraws = 0;
            double lastDraw = 0.0;
            var replayKeys = new Keyboard();
            // Each frame's own cost (input, step, drawing, the swap; not the wait) for a timed run's summary.
            var frames = new FrameClock();
            var pacer = new FramePacer();
            // how many draw calls each frame's 3D pass made, for --verbose: a count of frames per number
            var drawCallFrames = new int[DrawCallBuckets];
            if (options.Replay is { FrameCount: 0 }) return 0;
            var replayFrames = options.Replay?.ReadFrames();

            var close = options.Close ?? new CloseRequest();
            while (!input.CloseRequested && !close.Requested && !scene.QuitRequested)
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
                if (scene.Bindings.WasPressed(hostKeys, KeyAction.Mute)) scene.Mixer.ToggleMute();
                if (scene.Bindings.WasPressed(hostKeys, KeyAction.Fullscreen) || (hostKeys.AltDown && hostKeys.WasPressed(Key.Enter)))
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
                    if (!replayFrames!.Next(out frame)) break;
                    replayAt++;
                    // The window follows the recorded one; the scene gets the recorded size whatever the window does.
                    if (!fullscreen && (frame.Width != Raylib.GetScreenWidth() || frame.Height != Raylib.GetScreenHeight()))
                        Raylib.SetWindowSize(frame.Width, frame.Height);
                    frame.ApplyTo(scene);
                }

                // update
                options.Recorder?.Write(frame);
                frames.BeginStep(scene.Time.Frame);
                scene.Step(frame.Dt, frame.Pointer);
                frames.EndStep();
                // A paused game is silent: every voice and the music wait where they stopped.
                scene.Sound.Paused = scene.Paused;
                sound?.Update();
                if (scene.Trace.Enabled) scene.Trace.Flush();

                // draw
                bool last = (options.Seconds is { } limit && scene.Time.Seconds >= limit) ||
                            (options.Replay is { } played && replayAt >= played.FrameCount);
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
                        // a screenshot that cannot be saved fails the run, but the run's summary still comes
                        shotFailed = !SaveScreenshot(options.ScreenshotPath, errors);
                        shotTaken = true;
                    }
                    Raylib.EndDrawing(); // also polls the window's events
                    post.AfterFrame();
                    drawCallFrames[Math.Min(sceneRenderer.DrawCalls, DrawCallBuckets - 1)]++;
                    input.Read();
                    frames.EndFrame();
                }
                else input.Poll();
                if (last)
                {
                    options.Output?.WriteLine(RunSummary.Line(scene, frames.WallMs, frames));
                    if (options.Verbose)
                    {
                        errors.WriteLine(FormattableString.Invariant(
                            $"OneGun: first minute's slowest step {frames.SlowestStep.Frame}, {frames.SlowestStep.Ms:0.00} ms; slowest frame {frames.SlowestFrame.Frame}, {frames.SlowestFrame.Ms:0.00} ms"));
                        errors.WriteLine(FormattableString.Invariant(
                            $"OneGun: step median {frames.StepPercentile(0.5):0.000} ms, p95 {frames.StepPercentile(0.95):0.000} ms"));
                        errors.WriteLine(DrawCallLine(drawCallFrames));
                    }
                    break;
                }
                WaitForNextFrame(clock, pacer.NextDue(frameStart, scene.Paused ? PausedFps : TargetFps), input, close);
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
            return shotFailed ? 2 : 0;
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

    /// <summary>Puts the new window where the player left it, when that place is still on a monitor, and
    /// fits a remembered size to the monitor it opens on (a size asked for with --window is kept).</summary>
    private static WindowPlacement PlaceWindow(WindowPlacement place, bool sizeAsked)
    {
        var monitors = new List<(int X, int Y, int W, int H)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        int on = place.X is { } x && place.Y is { } y ? WindowPlacement.MonitorOf(x, y, place.Width, place.Height, monitors) : -1;
        if (on < 0) place = place with { X = null, Y = null };
        if (on < 0) on = Raylib.GetCurrentMonitor();
        // A size asked for is kept, but the window is still put where the monitor shows it.
        if (on >= 0 && on < monitors.Count)
        {
            var fitted = place.FitTo(monitors[on], keepSize: sizeAsked);
            if (fitted.Width != place.Width || fitted.Height != place.Height) Raylib.SetWindowSize(fitted.Width, fitted.Height);
            place = fitted;
        }
        if (place.X is { } px && place.Y is { } py) Raylib.SetWindowPosition(px, py);
        return CurrentWindow() with { Width = place.Width, Height = place.Height };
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
    /// meanwhile, so that a press and its release are seen apart even when both come within one frame.
    /// A close request ends the wait at once.</summary>
    private static void WaitForNextFrame(System.Diagnostics.Stopwatch clock, double due, WindowInput input, CloseRequest close)
    {
        while (!input.CloseRequested && !close.Requested)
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

    private const int DrawCallBuckets = 4096;

    /// <summary>The verbose line on the 3D pass's draw calls a frame: "OneGun: 3D pass draw calls a frame: median M, max X (F frames)".</summary>
    public static string DrawCallLine(int[] framesByCount)
    {
        long total = 0;
        int max = 0;
        for (int i = 0; i < framesByCount.Length; i++)
            if (framesByCount[i] > 0) { total += framesByCount[i]; max = i; }
        long seen = 0;
        int median = 0;
        for (int i = 0; i < framesByCount.Length; i++)
        {
            seen += framesByCount[i];
            if (seen * 2 >= total) { median = i; break; }
        }
        return $"OneGun: 3D pass draw calls a frame: median {median}, max {max} ({total} frames)";
    }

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
            Raylib.DrawFPS(8, h - 76);
            Raylib.DrawText(sceneRenderer.DrawCallText, 8, h - 52, 20, Raylib_cs.Color.Black);
            Raylib.DrawText("debug (F1)", 8, h - 28, 20, Raylib_cs.Color.Black);
        }
    }

    private static bool SaveScreenshot(string path, TextWriter errors)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // raylib's own two warnings would say again what the one line below says
        RaylibLog.Quiet = true;
        bool ok = Raylib.ExportImage(image, path);
        RaylibLog.Quiet = false;
        Raylib.UnloadImage(image);
        if (!ok) errors.WriteLine($"OneGun: could not save the screenshot to {path}");
        return ok;
    }
}
