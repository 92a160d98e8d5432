using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Rendering;

namespace OneGun.Hosting;

/// <summary>How the desktop window is opened and when it closes.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Closes the window after this much game time (none: when the player closes it).</summary>
    public float? Seconds { get; init; }

    /// <summary>Absolute path of a PNG of the last frame, written before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Also passes raylib's information lines to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Starts with the debug view (collider wireframes, navigation paths) on.</summary>
    public bool Debug { get; init; }

    public TextWriter? Errors { get; init; }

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
        RaylibLog.Install(errors, options.Verbose);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "OneGun");
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("OneGun: could not open a window (is there a display? use --headless without one)");
            return 1;
        }

        Scene? scene = null;
        var sceneRenderer = new SceneRenderer { DebugOverlay = options.Debug };
        var ui = new UiRenderer();
        var post = new PostProcess();
        var skinPictures = new SkinPictures();
        try
        {
            Raylib.SetWindowMinSize(160, 160);
            // Paced here rather than by raylib, so each frame's own cost can be measured apart from the wait.
            Raylib.SetTargetFPS(0);
            Raylib.SetExitKey(KeyboardKey.Null);
            var shaders = new ShaderFiles(errors);
            sceneRenderer.Load(shaders);
            post.Load(shaders);
            if (options.Verbose) errors.WriteLine($"OneGun: shaders loaded: {string.Join(", ", shaders.Loaded)}");
            ui.Load();
            skinPictures.Load(sceneRenderer, ui);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            scene = SceneFactory.Create(hostOptions, w, h);
            post.DepthView = scene.DesktopSettings.GetBool(DepthViewKey, false);
            var driver = hostOptions.Driver;
            bool shotTaken = false;
            var frames = new FrameClock();

            while (!Raylib.WindowShouldClose())
            {
                frames.BeginFrame();
                w = Raylib.GetScreenWidth();
                h = Raylib.GetScreenHeight();
                scene.Screen.Resize(w, h);
                if (Raylib.IsKeyPressed(KeyboardKey.F1)) sceneRenderer.DebugOverlay = !sceneRenderer.DebugOverlay;
                if (Raylib.IsKeyPressed(KeyboardKey.F2)) post.DepthView = !post.DepthView;

                var sample = driver is not null ? driver.NextSample(scene) : ReadPointer(h);
                scene.Step(Raylib.GetFrameTime(), sample);

                bool last = options.Seconds is { } limit && scene.Time.Seconds >= limit;
                Raylib.BeginDrawing();
                DrawFrame(scene, sceneRenderer, post, ui);
                if (last && options.ScreenshotPath is not null)
                {
                    if (!SaveScreenshot(options.ScreenshotPath, errors)) { Raylib.EndDrawing(); return 2; }
                    shotTaken = true;
                }
                Raylib.EndDrawing();
                frames.EndFrame();
                if (last)
                {
                    options.Output?.WriteLine(Program.SummaryLine(scene, frames.WallMs, frames));
                    break;
                }
                frames.Wait();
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
            ui.Dispose();
            post.Dispose();
            skinPictures.Dispose();
            sceneRenderer.Dispose();
            scene?.Dispose();
            Raylib.CloseWindow();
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

    /// <summary>The mouse's left button, or the first touch, in game pixels (y up from the bottom).</summary>
    private static PointerSample ReadPointer(int height)
    {
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 p = Raylib.GetMousePosition();
        if (Raylib.GetTouchPointCount() > 0)
        {
            held = true;
            p = Raylib.GetTouchPosition(0);
        }
        return new PointerSample(held, p.X, height - p.Y);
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
            errors.WriteLine($"raylib {prefix}: {message}");
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
