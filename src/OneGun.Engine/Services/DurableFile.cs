namespace OneGun.Engine;

/// <summary>
/// Writes that survive a crash or a kill: the bytes go to a temporary file beside the target, are
/// flushed to disk, then renamed over the old file, so a reader sees the old file or the new one,
/// never half of either. Both of the game's stores (progress and desktop settings) write this way.
/// </summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="write"/>'s output, durably. A
    /// symbolic link under the name (a player who keeps the file elsewhere) stays a link: the file it
    /// leads to is the one replaced.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public static void Replace(string path, Action<Stream> write)
    {
        path = LinkTarget(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A write that failed half way (a full disk) leaves no stray temporary file in the folder.
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Where a write to <paramref name="path"/> lands: the file at the end of its symbolic
    /// links, or the path itself when it is no link (or a link that cannot be followed).</summary>
    private static string LinkTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true) is { } target ? target.FullName : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return path; }
    }

    /// <summary>A free name beside <paramref name="path"/> for moving an unreadable file aside.</summary>
    public static string AsideName(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmssZ}-{i}";
        return aside;
    }

    /// <summary>An exception's message on one line, for the one-line reports the game prints: its line
    /// breaks become spaces, and one inside a name it quotes ('a\nb') is written as <c>\n</c>, so the name
    /// reads as the one the player gave.</summary>
    public static string OneLine(string s)
    {
        if (s.IndexOfAny(['\r', '\n']) < 0) return s;
        var b = new System.Text.StringBuilder(s.Length + 8);
        bool quoted = false;
        foreach (char c in s)
        {
            if (c == '\'') quoted = !quoted;
            b.Append(c switch
            {
                '\n' => quoted ? "\\n" : " ",
                '\r' => quoted ? "\\r" : " ",
                _ => c.ToString(),
            });
        }
        return b.ToString();
    }
}
