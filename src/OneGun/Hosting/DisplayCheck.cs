using System.Runtime.InteropServices;

namespace OneGun.Hosting;

/// <summary>
/// Makes sure there is a display before raylib is asked for a window: raylib goes on after a failed
/// window and crashes in its first GL call, so a missing or refusing X server is caught here, and a
/// window or GL context that still cannot be made is caught from raylib's log (see <see cref="RaylibLog"/>).
/// </summary>
internal static class DisplayCheck
{
    private const string Advice =
        "use --headless, or run under Xvfb: LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet run --project src/OneGun -c Release";

    /// <summary>The line for a window that could not be made although a display answered.</summary>
    public static string CannotOpen =>
        $"could not open a window with OpenGL 3.3 (no display, or no OpenGL 3.3 driver): {Advice}";

    public static bool HasDisplay(out string? error)
    {
        error = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            error = $"no display to open a window on (DISPLAY is not set): {Advice}";
            return false;
        }
        if (!string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland) && XServerRefuses())
        {
            error = $"the display {x} cannot be opened: {Advice}";
            return false;
        }
        return true;
    }

    /// <summary>True when libX11 is there and cannot connect to the display; false when it connects or
    /// cannot be asked (then the window attempt itself tells).</summary>
    private static unsafe bool XServerRefuses()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return false;
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return true;
            ((delegate* unmanaged<nint, int>)close)(display);
            return false;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
