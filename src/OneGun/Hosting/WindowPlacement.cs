using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// Where the window opens and how big: the size asked for on the command line, else the one the
/// player left it at, else the default; the place it was left at; fullscreen when asked for or when
/// the player left it so. The choices live in the desktop settings (<c>window.*</c>).
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y",
        FullscreenKey = "window.fullscreen";

    /// <summary>The smallest and largest window the game remembers.</summary>
    public const int MinSize = 160, MaxSize = 16384;

    /// <summary>The window to open. <paramref name="askedSize"/> is --window when given, <paramref name="askedFullscreen"/> --fullscreen.</summary>
    public static WindowPlacement Resolve(IDesktopSettings settings, (int W, int H)? askedSize, bool askedFullscreen,
        int defaultWidth = 540, int defaultHeight = 960)
    {
        int w = defaultWidth, h = defaultHeight;
        if (askedSize is { } a) (w, h) = a;
        else if (settings.HasKey(WidthKey) && settings.HasKey(HeightKey))
        {
            double sw = settings.GetNumber(WidthKey, w), sh = settings.GetNumber(HeightKey, h);
            if (sw >= MinSize && sw <= MaxSize && sh >= MinSize && sh <= MaxSize) (w, h) = ((int)sw, (int)sh);
        }
        int? x = null, y = null;
        if (settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            double sx = settings.GetNumber(XKey, 0), sy = settings.GetNumber(YKey, 0);
            if (Math.Abs(sx) <= MaxSize * 4 && Math.Abs(sy) <= MaxSize * 4) (x, y) = ((int)sx, (int)sy);
        }
        // A size asked for is a window of that size, unless fullscreen is asked for too.
        bool full = askedFullscreen || (askedSize is null && settings.GetBool(FullscreenKey, false));
        return new WindowPlacement(w, h, x, y, full);
    }

    /// <summary>Keeps the window's size and place (those of the window, not of the fullscreen) and the
    /// fullscreen choice, writing only what changed.</summary>
    public static void Remember(IDesktopSettings settings, WindowPlacement p)
    {
        void Number(string key, double v)
        {
            if (!settings.HasKey(key) || settings.GetNumber(key, double.NaN) != v) settings.SetNumber(key, v);
        }
        if (p.Width >= MinSize && p.Height >= MinSize)
        {
            Number(WidthKey, p.Width);
            Number(HeightKey, p.Height);
        }
        if (p.X is { } x && p.Y is { } y)
        {
            Number(XKey, x);
            Number(YKey, y);
        }
        if (!settings.HasKey(FullscreenKey) || settings.GetBool(FullscreenKey, false) != p.Fullscreen) settings.SetBool(FullscreenKey, p.Fullscreen);
    }

    /// <summary>Whether a window at (x, y) of this size shows at least a corner of <paramref name="grip"/>
    /// pixels on one of the monitors (x, y, width, height), so a place left on an unplugged monitor is dropped.</summary>
    public static bool Visible(int x, int y, int width, int height, IEnumerable<(int X, int Y, int W, int H)> monitors, int grip = 64)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(x, m.X), right = Math.Min(x + width, m.X + m.W);
            int top = Math.Max(y, m.Y), bottom = Math.Min(y + height, m.Y + m.H);
            if (right - left >= grip && bottom - top >= Math.Min(grip, 32)) return true;
        }
        return false;
    }
}
