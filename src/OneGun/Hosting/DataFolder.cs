using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// The folder where a run keeps the player's progress, held for the whole run: one game at a time
/// per folder, so two games never write over each other's gold. The hold is an operating-system
/// lock on <see cref="LockFile"/>, which the system lets go of when the process ends in any way
/// (even killed), so it never stays stuck. Games on different folders run side by side.
/// </summary>
/// <remarks>
/// The folder also refuses output files (trace, screenshot, recording) that would land on one of
/// the files it keeps, through whatever path names them: a symbolic or hard link, <c>..</c>, another case.
/// </remarks>
public sealed class DataFolder : IDisposable
{
    public const string SettingsFile = "settings.json";
    public const string AnalyticsFile = "analytics.jsonl";
    /// <summary>The progress page's figures, beside the store.</summary>
    public const string StatsFile = "stats.json";
    /// <summary>Held locked while a game runs on the folder; its content does not matter.</summary>
    public const string LockFile = "OneGun.lock";

    /// <summary>Every file the game keeps in the folder. Names that extend one of them by a dot
    /// (the durable write's <c>.tmp</c>, a file moved aside as <c>.unreadable-…</c>) count as that file.</summary>
    public static readonly IReadOnlyList<string> KeptFiles = [SettingsFile, AnalyticsFile, JsonFileDesktopSettings.FileName, StatsFile, LockFile];

    private FileStream? lockStream;

    private DataFolder(string path, FileStream lockStream)
    {
        FullPath = path;
        this.lockStream = lockStream;
    }

    /// <summary>The per-user folder where the game keeps its data when --data-dir is not given, or null
    /// when the system knows none (no home folder). Nothing is made here: <see cref="TryOpen"/> does that
    /// and says what went wrong.</summary>
    public static string? DefaultPath()
    {
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(appData) || !System.IO.Path.IsPathRooted(appData) ? null : System.IO.Path.Combine(appData, "OneGun");
    }

    /// <summary>
    /// Opens the folder asked for with --data-dir, else the per-user one; when the per-user one cannot
    /// be used the line names the folder tried and --data-dir.
    /// </summary>
    public static bool TryOpenRequestedOrDefault(string? requested, out DataFolder? folder, out string? error)
    {
        if (requested is not null) return TryOpen(requested, out folder, out error);
        folder = null;
        if (DefaultPath() is not { } path)
        {
            error = "this user has no home folder to keep the game's data in; give the game one with --data-dir DIR";
            return false;
        }
        if (TryOpen(path, out folder, out error)) return true;
        if (!error!.Contains("--data-dir", StringComparison.Ordinal)) error = error.TrimEnd('.') + "; give the game another folder with --data-dir DIR";
        return false;
    }

    /// <summary>The folder, as a full path.</summary>
    public string FullPath { get; }

    public string PathOf(string name) => System.IO.Path.Combine(FullPath, name);

    /// <summary>
    /// Makes the folder if needed, checks it can be written and locks it for this process. On failure
    /// <paramref name="error"/> is one line: the folder is a file, cannot be written, or another game
    /// holds it.
    /// </summary>
    public static bool TryOpen(string requested, out DataFolder? folder, out string? error)
    {
        folder = null;
        error = null;
        string dir = "";
        try
        {
            dir = System.IO.Path.GetFullPath(requested);
            if (File.Exists(dir))
            {
                error = $"cannot use the data folder {dir}: it is a file";
                return false;
            }
            Directory.CreateDirectory(dir);
            var probe = System.IO.Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot use the data folder {(dir.Length > 0 ? dir : requested)}: {DurableFile.OneLine(e.Message)}";
            return false;
        }

        string lockPath = System.IO.Path.Combine(dir, LockFile);
        if (Directory.Exists(lockPath))
        {
            error = $"cannot lock the data folder {dir}: {lockPath} is a folder, where the game keeps its lock file; move it away";
            return false;
        }
        try
        {
            // FileShare.None is an exclusive lock the system holds for this open file (flock on Unix).
            var s = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            folder = new DataFolder(dir, s);
            return true;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            error = $"another OneGun is already running on the data folder {dir}; close it first, or give this one another --data-dir";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot lock the data folder {dir}: {DurableFile.OneLine(e.Message)}";
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="file"/> may be written as the run's <paramref name="what"/>: it must not
    /// be one of <see cref="KeptFiles"/> (by <see cref="OutputFiles.SameFile"/>: through a symbolic or
    /// hard link, <c>..</c>, another case), nor bear a kept file's name in this folder, however the
    /// folder is named (a kept file not made yet, the durable write's <c>.tmp</c>).
    /// </summary>
    public bool TryCheckOutput(string file, string what, out string? error)
    {
        error = null;
        string full;
        try { full = System.IO.Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"cannot write the {what} {file}: {DurableFile.OneLine(e.Message)}";
            return false;
        }

        if (KeptFileAt(full) is not { } kept) return true;
        error = $"the {what} {file} would overwrite the game's own {kept} in the data folder {FullPath}; choose a file elsewhere";
        return false;
    }

    private string? KeptFileAt(string full)
    {
        foreach (var k in KeptFiles)
            if (OutputFiles.SameFile(full, PathOf(k))) return k;
        foreach (var c in new[] { full, OutputFiles.RealPath(full) })
            if (KeptName(System.IO.Path.GetFileName(c)) is { } k && System.IO.Path.GetDirectoryName(c) is { } folder && OutputFiles.SameFile(folder, FullPath))
                return k;
        return null;
    }

    private static string? KeptName(string name)
    {
        foreach (var k in KeptFiles)
            if (name.Equals(k, StringComparison.OrdinalIgnoreCase) ||
                (name.Length > k.Length + 1 && name.StartsWith(k + ".", StringComparison.OrdinalIgnoreCase)))
                return k;
        return null;
    }

    /// <summary>Lets go of the folder (the system does the same if the process dies).</summary>
    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
    }
}
