using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// The rules for the files a run writes (trace, screenshot, recording): where they may go, that no
/// two are one file and that none is a file the run reads, and how they are opened. "One file" is
/// decided in one place, <see cref="SameFile"/>, here and by <see cref="DataFolder.TryCheckOutput"/>.
/// </summary>
public static class OutputFiles
{
    /// <summary>
    /// Whether two paths lead to one file or folder: by the file's identity (<see cref="FileIdentity"/>:
    /// through symbolic and hard links, <c>..</c>, another case) when both are there; by their full
    /// paths with every link followed when one is not there yet.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        if (FileIdentity.Of(Path.GetFullPath(a)) is { } ia && FileIdentity.Of(Path.GetFullPath(b)) is { } ib) return ia == ib;
        return string.Equals(RealPath(a), RealPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The full path with every link on the way (folders and the file itself) followed.</summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string real = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            real = Path.Combine(real, part);
            try
            {
                FileSystemInfo? target = Directory.Exists(real) ? Directory.ResolveLinkTarget(real, returnFinalTarget: true)
                    : File.Exists(real) ? File.ResolveLinkTarget(real, returnFinalTarget: true) : null;
                if (target is not null) real = Path.GetFullPath(target.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return real;
    }

    /// <summary>
    /// Whether the run's outputs may be written: none on a file the game keeps in <paramref name="data"/>
    /// (it would be emptied before the store reads it), none on another, none on an input. On failure
    /// <paramref name="error"/> is one line.
    /// </summary>
    public static bool TryCheck(DataFolder data, IReadOnlyList<(string? Path, string What)> outputs, IReadOnlyList<(string? Path, string What)> inputs, out string? error)
    {
        error = null;
        foreach (var (file, what) in outputs)
            if (file is not null && !data.TryCheckOutput(file, what, out error)) return false;
        return TryCheckDistinct(outputs, inputs, out error);
    }

    /// <summary>
    /// Two outputs on one file would mix their lines, and an output on an input (the recording being
    /// replayed, the arena being played) would empty it before it is read: each is a usage error.
    /// </summary>
    private static bool TryCheckDistinct(IReadOnlyList<(string? Path, string What)> outputs, IReadOnlyList<(string? Path, string What)> inputs, out string? error)
    {
        error = null;
        try
        {
            for (int i = 0; i < outputs.Count; i++)
            {
                if (outputs[i].Path is not { } a) continue;
                for (int j = i + 1; j < outputs.Count; j++)
                {
                    if (outputs[j].Path is { } b && SameFile(a, b))
                    {
                        error = $"the {outputs[i].What} and the {outputs[j].What} are the same file {a}; give each its own";
                        return false;
                    }
                }
                foreach (var (input, what) in inputs)
                {
                    if (input is not null && SameFile(a, input))
                    {
                        error = $"the {outputs[i].What} {a} would overwrite the {what}; choose another file";
                        return false;
                    }
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"a file named on the command line cannot be used: {DurableFile.OneLine(e.Message)}";
            return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="file"/> could be made: it is not a folder, and its folder is there.</summary>
    public static bool TryCheckFolder(string file, string what, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (Directory.Exists(full)) error = $"cannot write the {what} {full}: it is a folder";
            else if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) error = $"cannot write the {what} {full}: the folder {folder} does not exist";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"cannot write the {what} {file}: {DurableFile.OneLine(e.Message)}";
        }
        return error is null;
    }

    /// <summary>Opens the trace file and makes sure it takes a write now, so a file that only looks
    /// writable (such as one under /proc) is a usage error at once rather than a failure later.</summary>
    public static bool TryOpenTrace(string path, out Stream? trace, out string? error)
    {
        trace = null;
        error = null;
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            if (fs.CanSeek)
            {
                fs.Write("\n"u8);
                fs.Flush();
                if (fs.Length > 0) fs.SetLength(0);
                fs.Position = 0;
            }
            trace = fs;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { fs?.Dispose(); } catch (IOException) { }
            error = $"cannot write the trace file {path}: {DurableFile.OneLine(e.Message)}";
            return false;
        }
    }

    /// <summary>Opens the recording's file, once its folder is known to be there.</summary>
    public static bool TryOpenRecording(string path, out Stream? file, out string? error)
    {
        file = null;
        if (!TryCheckFolder(path, "recording", out error)) return false;
        var full = Path.GetFullPath(path);
        try
        {
            file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the recording {full}: {DurableFile.OneLine(e.Message)}";
            return false;
        }
    }
}
