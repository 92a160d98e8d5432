using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace OneGun.Engine;

/// <summary>
/// Reading one of the data folder's small JSON files (the progress store, the desktop settings), the
/// same careful way for both: only a regular file of at most <see cref="MaxBytes"/> is read (a pipe, a
/// device or a folder under the name is treated as unreadable, and never blocks or fills memory); an
/// editor's UTF-8 byte-order mark is accepted; an unreadable file is moved aside, and a file with a few
/// bad entries keeps its good ones while a copy of the original is kept aside. Each outcome that loses
/// anything says so in one line.
/// </summary>
public static class StoreFile
{
    /// <summary>Both files hold a few hundred bytes; anything far larger is not one of them.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>What reading a store file came to.</summary>
    public enum Outcome
    {
        /// <summary>No file: the defaults apply, nothing said.</summary>
        Absent,
        /// <summary>Every entry was taken.</summary>
        Loaded,
        /// <summary>Some entries were dropped; the caller should write its values back (the original is kept aside).</summary>
        Partial,
        /// <summary>The file could not be used; it was moved aside if it could be, the defaults apply.</summary>
        Unreadable,
    }

    /// <summary>
    /// Reads the JSON object in <paramref name="path"/> and hands each entry to <paramref name="take"/>,
    /// which returns false for an entry it cannot use. <paramref name="what"/> names the file in
    /// messages ("settings file"), <paramref name="expected"/> says what an entry should hold ("a whole
    /// number"), <paramref name="defaults"/> ends the unreadable line ("the game starts from defaults").
    /// On <see cref="Outcome.Unreadable"/> the caller must forget whatever <paramref name="take"/> kept.
    /// </summary>
    public static Outcome Load(string path, string what, string expected, string defaults, TextWriter errors,
        Func<JsonProperty, bool> take, out string? asidePath)
    {
        asidePath = null;
        JsonDocument doc;
        try
        {
            if (Directory.Exists(path)) throw new FormatException("it is a folder, not a file");
            if (!File.Exists(path) && !IsDanglingLink(path)) return Outcome.Absent;
            doc = ParseObject(ReadSmall(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            asidePath = MoveAside(path, what, Reason(e), defaults, errors);
            return Outcome.Unreadable;
        }

        // A name given more than once keeps its last usable value (a later entry overwrites an earlier
        // one as it is taken; an unusable one leaves it alone), and is reported as such, not as dropped.
        var dropped = new List<string>();
        var times = new Dictionary<string, int>(StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        using (doc)
        {
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                times[p.Name] = times.GetValueOrDefault(p.Name) + 1;
                if (take(p)) taken.Add(p.Name);
                else if (!dropped.Contains(p.Name)) dropped.Add(p.Name);
            }
        }
        var repeated = times.Where(t => t.Value > 1 && taken.Contains(t.Key)).Select(t => t.Key).ToList();
        dropped.RemoveAll(taken.Contains);
        if (dropped.Count == 0 && repeated.Count == 0) return Outcome.Loaded;

        string Changes(string verb)
        {
            var changes = new List<string>();
            if (dropped.Count > 0) changes.Add($"{verb} {string.Join(", ", dropped.Select(d => $"'{d}'"))} (not {expected})");
            foreach (var r in repeated) changes.Add($"kept the last usable of the {times[r]} values given for '{r}'");
            return string.Join("; ", changes);
        }
        string aside = DurableFile.AsideName(path);
        try
        {
            File.Copy(path, aside);
            asidePath = aside;
            errors.WriteLine($"OneGun: in the {what} {path}, {Changes("dropped")}; the other values are kept and the original file was copied to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"OneGun: in the {what} {path}, {Changes("ignored")}; the other values are kept (no copy of the original could be made: {DurableFile.OneLine(e.Message)}).");
        }
        return Outcome.Partial;
    }

    /// <summary>A whole number in the 32-bit range, also when written with a fraction of zero (<c>50.0</c>, <c>5e1</c>).</summary>
    public static bool TryGetWholeNumber(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out result)) return true;
        if (!value.TryGetDouble(out double d) || !double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        result = (int)d;
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> durably with the JSON object <paramref name="body"/> writes
    /// between its braces: indented for a person to read, or without the indents where those would
    /// take it past <see cref="MaxBytes"/>, so that a file the game writes is one it reads back.
    /// </summary>
    public static void Write(string path, Action<Utf8JsonWriter> body)
    {
        byte[] Json(bool indented)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented }))
            {
                w.WriteStartObject();
                body(w);
                w.WriteEndObject();
            }
            return ms.ToArray();
        }
        var bytes = Json(indented: true);
        if (bytes.Length > MaxBytes) bytes = Json(indented: false);
        DurableFile.Replace(path, fs => fs.Write(bytes));
    }

    /// <summary>
    /// The bytes of a regular file of at most <see cref="MaxBytes"/>. Opening never waits for a writer
    /// (a named pipe), and reading stops after the limit (a device that never ends).
    /// </summary>
    /// <exception cref="FormatException">Not a regular file, or too large.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static byte[] ReadSmall(string path) => ReadLimited(path, MaxBytes);

    /// <summary>
    /// As <see cref="ReadSmall"/> with a limit of the caller's: a regular file of at most
    /// <paramref name="maxBytes"/>, read without ever taking more than that (a device such as
    /// /dev/zero claims to be seekable and never ends).
    /// </summary>
    /// <exception cref="FormatException">Not a regular file, or too large.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static byte[] ReadLimited(string path, long maxBytes)
    {
        using var fs = OpenForReading(path);
        if (!fs.CanSeek) throw new FormatException("it is not a regular file");
        // A file may grow a little while it is read; one that reads on far past the size it claims is
        // a device, and is given up on early instead of being read to the limit.
        const long slack = 1 << 20;
        long cutoff = Math.Min(maxBytes, fs.Length + slack);
        using var read = new MemoryStream();
        var chunk = new byte[1 << 16];
        while (read.Length <= cutoff)
        {
            int n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, cutoff + 1 - read.Length));
            if (n <= 0) break;
            read.Write(chunk, 0, n);
        }
        if (read.Length > maxBytes) throw new FormatException($"it is larger than {maxBytes} bytes");
        if (read.Length > cutoff) throw new FormatException("it is not a regular file (it reads on past its size)");
        return read.ToArray();
    }

    /// <summary>Parses one JSON object, accepting a leading UTF-8 byte-order mark.</summary>
    /// <exception cref="JsonException">Not JSON.</exception>
    /// <exception cref="FormatException">JSON, but not one object.</exception>
    public static JsonDocument ParseObject(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException("the file is not a JSON object");
        }
        return doc;
    }

    /// <summary>A reader's error in plain words: a JSON error names its line and column once, counted from 1.</summary>
    public static string Reason(Exception e)
    {
        if (e is JsonException je && je.LineNumber is long line)
        {
            string m = je.Message;
            int at = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (at >= 0) m = m[..at];
            m = DurableFile.OneLine(m).Trim().TrimEnd('.');
            return $"line {line + 1}, column {(je.BytePositionInLine ?? 0) + 1}: {m}";
        }
        return DurableFile.OneLine(e.Message);
    }

    private static string? MoveAside(string path, string what, string reason, string defaults, TextWriter errors)
    {
        var aside = DurableFile.AsideName(path);
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            errors.WriteLine($"OneGun: the {what} {path} could not be read ({reason}); it was moved to {aside} and {defaults}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"OneGun: the {what} {path} could not be read ({reason}) nor moved aside ({DurableFile.OneLine(e.Message)}); {defaults}.");
            return null;
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool IsDanglingLink(string path) => IsLink(path) && !File.Exists(path) && !Directory.Exists(path);

    // ----- opening without waiting -----

    /// <summary>Opens a file for reading without ever waiting (a named pipe with no writer opens at once).</summary>
    public static FileStream OpenForReading(string path)
    {
        int nonBlock = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() ? 0x4 : 0;
        if (nonBlock == 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        // A named pipe opened for reading waits for a writer unless opened non-blocking; for a
        // regular file the flag changes nothing.
        int fd = open(path, nonBlock | OCloExec());
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Read, 1); }
        catch { handle.Dispose(); throw; }
    }

    /// <summary>
    /// Opens a regular file to add to its end, made if missing, without ever waiting: a named pipe
    /// under the name (which would hold the game until something reads it) or a device is refused.
    /// </summary>
    /// <exception cref="IOException">It cannot be opened, or is not a regular file.</exception>
    public static FileStream OpenForAppending(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        const int writeOnly = 0x1, create = 0x40, append = 0x400, nonBlock = 0x800;
        int fd = open(path, writeOnly | create | append | nonBlock | OCloExec(), 0x1a4 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                6 => new IOException("it is a named pipe that nothing reads"),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream fs;
        try { fs = new FileStream(handle, FileAccess.Write, 1); }
        catch { handle.Dispose(); throw; }
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("it is not a regular file");
        }
        return fs;
    }

    private static int OCloExec() => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
