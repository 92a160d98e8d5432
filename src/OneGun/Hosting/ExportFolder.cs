using OneGun.Engine;
namespace OneGun.Hosting;

/// <summary>The folder an export mode (<c>--export-sounds</c>, <c>--export-icons</c>) writes into.</summary>
internal static class ExportFolder
{
    /// <summary>Makes <paramref name="folder"/> if missing; on failure writes one line naming
    /// <paramref name="what"/> and the reason, and returns false.</summary>
    public static bool TryMake(string folder, string what, TextWriter stderr, out string dir)
    {
        dir = folder;
        try
        {
            dir = Path.GetFullPath(folder);
            if (File.Exists(dir))
            {
                stderr.WriteLine($"OneGun: cannot export {what} to {dir}: it is a file");
                return false;
            }
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"OneGun: cannot export {what} to {folder}: {DurableFile.OneLine(e.Message)}");
            return false;
        }
    }
}
