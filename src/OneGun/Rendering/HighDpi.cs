namespace OneGun.Rendering;

/// <summary>
/// A high-DPI display: the window asks for one (raylib's high-DPI flag), the game and its UI work in
/// the window's logical pixels (what raylib reports as the screen's size and the mouse's place), and
/// only the pictures drawn off screen (the 3D pass and its effects) take the framebuffer's pixels, so
/// that on a 2× display the picture is sharp and every widget, text and the drag stick keep their size.
/// </summary>
public static class HighDpi
{
    /// <summary>The size of the off-screen pictures: the framebuffer's when it is known, else the window's
    /// (never smaller than the window, never 0).</summary>
    public static (int Width, int Height) TargetSize(int renderWidth, int renderHeight, int screenWidth, int screenHeight)
    {
        int w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        if (renderWidth < w || renderHeight < h) return (w, h);
        return (renderWidth, renderHeight);
    }

    /// <summary>Framebuffer pixels per logical pixel (1 on an ordinary display).</summary>
    public static float Scale(int renderWidth, int screenWidth) => screenWidth <= 0 ? 1f : Math.Max(1f, renderWidth / (float)screenWidth);
}
