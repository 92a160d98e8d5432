/*
 * Runs the icon export as a command, turning its outcome into an exit code and a line of text for
 * the caller's writers.
 */
using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Rendering;

/// <summary><c>--export-icons DIR</c>: writes the game's icon files (see <see cref="IconFiles"/>).</summary>
internal static class IconExport
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        if (!ExportFolder.TryMake(folder, "the icons", stderr, out string dir)) return Program.ExitUsage;
        try
        {
            var files = IconFiles.Export(dir);
            stdout.WriteLine($"OneGun: wrote {files.Count} icon files to {dir}");
            return Program.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end here, others propagate; icons written before the
            // failure stay in the folder.
            stderr.WriteLine($"OneGun: cannot export the icons to {dir}: {DurableFile.OneLine(e.Message)}");
            return Program.ExitUsage;
        }
    }
}
