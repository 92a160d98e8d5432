namespace OneGun.Tests;

/// <summary>
/// Why a test cannot run on this machine, or null where it can. A test that opens a window needs an X
/// display (CI runs the suite under xvfb-run); without one it reports as skipped, never as passed.
/// </summary>
internal static class Needs
{
    public static string? Display() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "needs an X display (DISPLAY is unset): run the suite under xvfb-run -a"
            : null;

    public static string? Linux() => OperatingSystem.IsLinux() ? null : "runs on Linux only";

    /// <summary>Null where <paramref name="program"/> is on the PATH.</summary>
    public static string? Tool(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)))
            ? null
            : $"needs {program} on the PATH (CI installs it)";
}
