using Raylib_cs;

namespace OneGun.Tests;

/// <summary>A hidden window for the shader tests. Without a display it opens nothing (the tests report
/// as skipped); with one, a window that does not open is a failure, not a skip.</summary>
public sealed class GlWindow : IDisposable
{
    public const int Size = 256;

    public GlWindow()
    {
        Available = Needs.Display() is null;
        if (!Available) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "OneGun effect tests");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"the hidden {Size}x{Size} test window did not open on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
    }

    public bool Available { get; }

    /// <summary>The window's picture after the renderer's 3D pass of <paramref name="scene"/> (the caller unloads it).</summary>
    public static Image Drawn(OneGun.Rendering.SceneRenderer renderer, OneGun.Engine.Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    public void Dispose()
    {
        if (Available) Raylib.CloseWindow();
    }
}
