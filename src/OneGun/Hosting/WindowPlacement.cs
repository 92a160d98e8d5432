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

    /// <summary>Share of the monitor's width or height that a window too big for it is shrunk to (the
    /// title bar and the desktop's panels want room too).</summary>
    public const double FitShare = 0.9;

    /// <summary>A remembered window made to fit <paramref name="monitor"/> (x, y, width, height), the
    /// one it opens on: one larger than the monitor is shrunk, keeping its shape, to
    /// <see cref="FitShare"/> of it, and its place is moved so that all of it is on the monitor.
    /// A window that fits is left as it is. With <paramref name="keepSize"/> (a size asked for on the
    /// command line) only the place is moved: as much of the window as the monitor holds is on it,
    /// from its top left corner.</summary>
    public WindowPlacement FitTo((int X, int Y, int W, int H) monitor, bool keepSize = false)
    {
        int w = Width, h = Height;
        if (monitor.W <= 0 || monitor.H <= 0) return this;
        if (!keepSize && (w > monitor.W || h > monitor.H))
        {
            double f = FitShare * Math.Min((double)monitor.W / w, (double)monitor.H / h);
            w = Math.Max(MinSize, (int)(w * f));
            h = Math.Max(MinSize, (int)(h * f));
        }
        int? x = X, y = Y;
        if (x is { } px && y is { } py)
        {
            x = Math.Max(monitor.X, Math.Min(px, monitor.X + monitor.W - w));
            y = Math.Max(monitor.Y, Math.Min(py, monitor.Y + monitor.H - h));
        }
        return this with { Width = w, Height = h, X = x, Y = y };
    }

    /// <summary>The monitor (index into <paramref name="monitors"/>) that shows most of a window at
    /// (x, y) of this size, or -1 when none shows a corner of it (see <see cref="Visible"/>).</summary>
    public static int MonitorOf(int x, int y, int width, int height, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        int best = -1;
        long most = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (!Visible(x, y, width, height, [m])) continue;
            long shown = (long)(Math.Min(x + width, m.X + m.W) - Math.Max(x, m.X)) * (Math.Min(y + height, m.Y + m.H) - Math.Max(y, m.Y));
            if (best < 0 || shown > most) (best, most) = (i, shown);
        }
        return best;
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
