using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace OneGun.Hosting;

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
