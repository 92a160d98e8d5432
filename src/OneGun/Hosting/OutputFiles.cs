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

    /// <summary>
    /// Whether the screenshot can be saved where asked, found before the first frame rather than after
    /// the whole run: a <c>.png</c> name (the picture is saved as PNG), a folder that is there and takes a
    /// new file, and no device or pipe under the name. An existing file is left as it is.
    /// </summary>
    public static bool TryCheckScreenshot(string path, out string? error)
    {
        if (!TryCheckFolder(path, "screenshot", out error)) return false;
        var full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"the screenshot {path} needs a name ending in .png (the picture is saved as PNG)";
            return false;
        }
        try
        {
            if (File.Exists(full))
            {
                if (FileIdentity.IsRegularFile(full) == false)
                {
                    error = $"cannot write the screenshot {full}: it is not a regular file";
                    return false;
                }
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1)) { }
                File.Delete(full);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the screenshot {full}: {DurableFile.OneLine(e.Message)}";
            return false;
        }
    }

    /// <summary>Opens the trace file and makes sure it takes a write now, so a file that only looks
    /// writable (such as one under /proc, or /dev/full) is a usage error at once rather than a failure later.</summary>
    public static bool TryOpenTrace(string path, out Stream? trace, out string? error) => TryOpenOutput(path, "trace file", out trace, out error);

    /// <summary>Opens the recording's file, once its folder is known to be there, and makes sure it takes a write now.</summary>
    public static bool TryOpenRecording(string path, out Stream? file, out string? error)
    {
        file = null;
        if (!TryCheckFolder(path, "recording", out error)) return false;
        return TryOpenOutput(Path.GetFullPath(path), "recording", out file, out error);
    }

    private static bool TryOpenOutput(string path, string what, out Stream? output, out string? error)
    {
        output = null;
        error = null;
        FileStream? fs = null;
        try
        {
            // A named pipe is a program reading what the game writes: one must be there, or opening it
            // would wait for ever before the first frame; and it gets no test byte, which it cannot take back.
            var pipe = FileIdentity.OpenPipe(path, out bool unread);
            if (unread)
            {
                error = $"cannot write the {what} {path}: it is a pipe that no program is reading; start the reader first";
                return false;
            }
            fs = pipe is not null ? new FileStream(pipe, FileAccess.Write, 1 << 16)
                : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            // A byte written and flushed: a full disk, /dev/full or a file under /proc says no now.
            if (pipe is null) fs.Write("\n"u8);
            fs.Flush();
            if (fs.CanSeek)
            {
                if (fs.Length > 0) fs.SetLength(0);
                fs.Position = 0;
            }
            output = fs;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { fs?.Dispose(); } catch (IOException) { }
            error = $"cannot write the {what} {path}: {DurableFile.OneLine(e.Message)}";
            return false;
        }
    }
}
