using System.Numerics;
using System.Text;
using System.Text.Json;
using OneGun.Cli;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>
/// A recording: JSON lines. The first holds the header, then one line per frame with what changed
/// since the frame before (frame time <c>dt</c>, pointer <c>p</c> [held, x, y], keys <c>k</c>, pad
/// <c>pad</c> [present, x, y], window size <c>s</c> [w, h], focus <c>f</c>; an empty object when
/// nothing did). About every second a <c>kept</c> line gives the frames so far and the checksum of
/// every line before it (the header's too), and the file is flushed; the last line gives the frame
/// count and the checksum of the whole. So an altered file is found out before it plays, and the
/// recording of a run that crashed still plays up to its last kept second.
/// </summary>
/// <remarks>
/// A recording is read twice, a line at a time and never whole: <see cref="Load"/> checks every line
/// and the checksums, then <see cref="ReadFrames"/> hands the frames to the replay as it runs. Memory
/// stays at one line's worth whatever the file's length.
/// </remarks>
public sealed class Recording : IDisposable
{
    public const string Magic = "OneGun recording";
    /// <summary>2: the checksum covers the header, and <c>kept</c> lines mark what a crashed run kept.</summary>
    public const int Format = 2;

    /// <summary>The largest recording read: hours of play at 60 frames a second.</summary>
    public const long MaxBytes = 512L << 20;
    /// <summary>The longest header line: the progress and an arena file of up to 1 MiB, escaped.</summary>
    public const int MaxHeaderBytes = 8 << 20;
    /// <summary>The longest frame line (a frame with every field is under 150 bytes).</summary>
    public const int MaxLineBytes = 4096;
    /// <summary>A <c>kept</c> line (and a flush) comes after this many frames or this much game time, whichever is first.</summary>
    public const int KeptEveryFrames = 60;
    public const float KeptEverySeconds = 1f;

    /// <summary>A window size from a recording is held to the same bounds as --window's.</summary>
    public const int MinSide = CommandLineOptions.MinWindowSide, MaxSide = CommandLineOptions.MaxWindowSide;

    private readonly FileStream file;
    private readonly long framesAt;
    private readonly int framesLine;

    private Recording(string path, FileStream file, RecordingHeader header, long framesAt, int framesLine, long frames, double seconds, bool endedEarly)
    {
        Path = path;
        this.file = file;
        Header = header;
        this.framesAt = framesAt;
        this.framesLine = framesLine;
        FrameCount = frames;
        Seconds = seconds;
        EndedEarly = endedEarly;
    }

    public string Path { get; }
    public RecordingHeader Header { get; }
    /// <summary>The frames that play: all of them, or those up to the last kept line of a run that stopped early.</summary>
    public long FrameCount { get; }
    /// <summary>The game time those frames cover, seconds.</summary>
    public double Seconds { get; }
    /// <summary>The run stopped without closing its recording (a crash, a kill): only what it kept plays.</summary>
    public bool EndedEarly { get; }

    /// <summary>The line a replay of a recording that ended early prints, or null.</summary>
    public string? EndedEarlyNote => EndedEarly
        ? FormattableString.Invariant($"the recording {Path} ended early (its run stopped without closing it); replaying the {FrameCount} frames ({Seconds:0.0} s) it kept")
        : null;

    /// <summary>Reads and checks a recording file; a bad one throws <see cref="RecordingException"/> naming it.</summary>
    public static Recording Load(string path)
    {
        FileStream fs;
        try
        {
            if (Directory.Exists(path)) throw new FormatException("it is a folder");
            fs = StoreFile.OpenForReading(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or FormatException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        try
        {
            var r = Check(path, fs);
            fs = null!;
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        finally
        {
            fs?.Dispose();
        }
    }

    private static Recording Check(string path, FileStream fs)
    {
        string Damaged(string why) => $"the recording {path} is damaged ({why}); it cannot be replayed";
        if (!fs.CanSeek) throw new RecordingException($"cannot read the recording {path}: it is not a regular file");
        long length = fs.Length;
        // By its length first: a file this large is refused before a byte of it is read.
        if (length > MaxBytes)
            throw new RecordingException($"the recording {path} is {length} bytes, more than the {MaxBytes} a recording may have; it cannot be replayed");
        // A file may grow a little while it is read; one that reads on far past its length is a device.
        long limit = Math.Min(MaxBytes, length + (1 << 20));

        var lines = new LineReader(fs, 0, 0, limit);
        try { return Check(path, fs, lines, Damaged); }
        catch (InvalidDataException)
        {
            throw new RecordingException(length + (1 << 20) < MaxBytes
                ? $"cannot read the recording {path}: it is not a regular file (it reads on past its size)"
                : $"the recording {path} is more than the {MaxBytes} bytes a recording may have; it cannot be replayed");
        }
    }

    private static Recording Check(string path, FileStream fs, LineReader lines, Func<string, string> Damaged)
    {
        ReadOnlySpan<byte> line;
        try
        {
            if (!lines.Next(MaxHeaderBytes, out line) || line.IsEmpty) throw new RecordingException(Damaged("too short"));
        }
        catch (FormatException) { throw new RecordingException(Damaged("its first line is not a recording's header")); }
        var header = ReadHeader(path, line, Damaged);
        var hash = Fnv.Start;
        hash.Add(line);
        long framesAt = lines.Offset;
        int framesLine = lines.Number;

        var current = First(header);
        long frames = 0, keptFrames = 0;
        double seconds = 0, keptSeconds = 0;
        while (true)
        {
            bool more;
            try { more = lines.Next(MaxLineBytes, out line); }
            catch (FormatException) { throw new RecordingException(Damaged($"line {lines.Number + 1} is longer than {MaxLineBytes} bytes")); }
            if (!more) break;
            if (line.IsEmpty) continue;
            LineKind kind;
            long count;
            ulong sum;
            try { kind = ReadLine(line, ref current, out count, out sum); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                // The torn last line of a run that stopped in the middle of writing it.
                if (!lines.Terminated) break;
                throw new RecordingException(Damaged($"line {lines.Number} is not a frame"));
            }
            if (!lines.Terminated && kind != LineKind.End) break;
            switch (kind)
            {
                case LineKind.Frame:
                    hash.Add(line);
                    frames++;
                    seconds += current.Dt;
                    break;
                case LineKind.Kept:
                    if (count != frames) throw new RecordingException(Damaged($"{frames} frames where {count} were kept"));
                    if (sum != hash.Value) throw new RecordingException(Damaged("it does not match its checksum"));
                    keptFrames = frames;
                    keptSeconds = seconds;
                    break;
                case LineKind.End:
                    if (count != frames) throw new RecordingException(Damaged($"{frames} frames where {count} were recorded"));
                    if (sum != hash.Value) throw new RecordingException(Damaged("it does not match its checksum"));
                    try
                    {
                        while (lines.Next(MaxLineBytes, out line))
                            if (!line.IsEmpty) throw new FormatException();
                    }
                    catch (FormatException) { throw new RecordingException(Damaged("lines after its end")); }
                    return new Recording(path, fs, header, framesAt, framesLine, frames, seconds, endedEarly: false);
            }
        }
        if (keptFrames == 0)
            throw new RecordingException(Damaged(frames == 0 && !lines.TornTail ? "it has no frames" : "it ends early, before its first second was kept"));
        return new Recording(path, fs, header, framesAt, framesLine, keptFrames, keptSeconds, endedEarly: true);
    }

    private static RecordingHeader ReadHeader(string path, ReadOnlySpan<byte> line, Func<string, string> damaged)
    {
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray());
            var h = doc.RootElement;
            if (h.ValueKind != JsonValueKind.Object || !h.TryGetProperty("recording", out var magic) || magic.ValueKind != JsonValueKind.String
                || magic.GetString() != Magic)
                throw new RecordingException($"{path} is not a OneGun recording");
            int format = h.GetProperty("format").GetInt32();
            string version = h.GetProperty("version").GetString() ?? "";
            if (format != Format && version == GameVersion.Current)
                throw new RecordingException($"the recording {path} is in recording format {format}; this OneGun reads format {Format} only, so record the run again");
            if (format != Format || version != GameVersion.Current)
                throw new RecordingException($"the recording {path} was made by OneGun {version} (recording format {format}); this is OneGun {GameVersion.Current} and cannot replay it");
            var progress = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var kv in h.GetProperty("progress").EnumerateObject()) progress[kv.Name] = kv.Value.GetInt32();
            var header = new RecordingHeader
            {
                Version = version,
                Seed = h.GetProperty("seed").GetInt32(),
                Width = h.GetProperty("width").GetInt32(),
                Height = h.GetProperty("height").GetInt32(),
                Progress = progress,
                ArenaText = h.TryGetProperty("arena", out var a) ? a.GetString() : null,
                ArenaFile = h.TryGetProperty("arenaFile", out var af) ? af.GetString() : null,
                Showcase = h.TryGetProperty("showcase", out var sc) ? sc.GetString() : null,
                Keys = h.TryGetProperty("keys", out var ks)
                    ? ks.EnumerateObject().ToDictionary(kv => kv.Name, kv => kv.Value.GetString() ?? "", StringComparer.Ordinal)
                    : new Dictionary<string, string>(),
                Desktop = h.TryGetProperty("desktop", out var dk)
                    ? dk.EnumerateObject().ToDictionary(kv => kv.Name, kv => kv.Value.GetDouble(), StringComparer.Ordinal)
                    : new Dictionary<string, double>(),
            };
            if (!SideInRange(header.Width) || !SideInRange(header.Height))
                throw new RecordingException(damaged(FormattableString.Invariant(
                    $"its window size {header.Width}x{header.Height} is outside {MinSide}x{MinSide} to {MaxSide}x{MaxSide}")));
            if (header.ArenaText is { Length: > (int)ArenaLimits.MaxFileBytes })
                throw new RecordingException(damaged($"its arena is longer than the {ArenaLimits.MaxFileBytes} bytes an arena file may have"));
            if (header.Showcase is { } name && Showcases.Find(name) is null)
                throw new RecordingException(damaged($"it names no showcase of this game, '{name}'"));
            return header;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new RecordingException(damaged("its first line is not a recording's header"));
        }
    }

    private static bool SideInRange(int side) => side is >= MinSide and <= MaxSide;

    /// <summary>The frame before the first: what a frame line that leaves a field out keeps.</summary>
    private static FrameInput First(RecordingHeader h) =>
        new(1f / 60f, new PointerSample(false, h.Width / 2f, h.Height / 2f), 0, false, Vector2.Zero, h.Width, h.Height, true);

    /// <summary>The frames from the first, read as the replay goes. One reader at a time.</summary>
    public FrameReader ReadFrames()
    {
        file.Position = framesAt;
        return new FrameReader(this, new LineReader(file, framesAt, framesLine), First(Header));
    }

    public void Dispose() => file.Dispose();

    /// <summary>Hands a replay the recording's frames one by one, reading the file a line at a time.</summary>
    public sealed class FrameReader
    {
        private readonly Recording recording;
        private readonly LineReader lines;
        private FrameInput current;
        private long read;

        internal FrameReader(Recording recording, LineReader lines, FrameInput first)
        {
            this.recording = recording;
            this.lines = lines;
            current = first;
        }

        /// <summary>The next frame; false after the last one that plays.</summary>
        /// <exception cref="RecordingException">The file changed since it was checked.</exception>
        public bool Next(out FrameInput frame)
        {
            frame = default;
            if (read >= recording.FrameCount) return false;
            try
            {
                while (lines.Next(MaxLineBytes, out var line))
                {
                    if (line.IsEmpty || ReadLine(line, ref current, out _, out _) != LineKind.Frame) continue;
                    frame = current;
                    read++;
                    return true;
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { }
            throw new RecordingException($"the recording {recording.Path} changed while it played (at line {lines.Number})");
        }
    }

    private enum LineKind { Frame, Kept, End }

    /// <summary>
    /// Reads a line after the header: a frame (applied over <paramref name="current"/>), a <c>kept</c>
    /// line or the end line (with their frame count and checksum). Reads the bytes as they are, without
    /// making anything, so a replay's frames cost no memory.
    /// </summary>
    /// <exception cref="FormatException">Not one of those lines.</exception>
    private static LineKind ReadLine(ReadOnlySpan<byte> line, ref FrameInput current, out long count, out ulong sum)
    {
        count = 0;
        sum = 0;
        var r = new Utf8JsonReader(line);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new FormatException();
        var next = current;
        bool frameField = false, end = false, kept = false, hasFrames = false, hasSum = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("dt"u8))
            {
                float d = Float(ref r);
                if (d < 0f) throw new FormatException();
                next = next with { Dt = d };
                frameField = true;
            }
            else if (r.ValueTextEquals("p"u8))
            {
                var (held, x, y) = SwitchAndPoint(ref r);
                next = next with { Pointer = new PointerSample(held, x, y) };
                frameField = true;
            }
            else if (r.ValueTextEquals("k"u8))
            {
                if (!r.Read() || !r.TryGetUInt64(out ulong k)) throw new FormatException();
                next = next with { Keys = k };
                frameField = true;
            }
            else if (r.ValueTextEquals("pad"u8))
            {
                var (present, x, y) = SwitchAndPoint(ref r);
                next = next with { PadPresent = present, PadStick = new Vector2(x, y) };
                frameField = true;
            }
            else if (r.ValueTextEquals("s"u8))
            {
                Begin(ref r);
                int w = Int(ref r), h = Int(ref r);
                Finish(ref r);
                if (!SideInRange(w) || !SideInRange(h)) throw new FormatException();
                next = next with { Width = w, Height = h };
                frameField = true;
            }
            else if (r.ValueTextEquals("f"u8))
            {
                if (!r.Read() || r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) throw new FormatException();
                next = next with { Focused = r.GetBoolean() };
                frameField = true;
            }
            else if (r.ValueTextEquals("end"u8))
            {
                if (!r.Read() || r.TokenType != JsonTokenType.True) throw new FormatException();
                end = true;
            }
            else if (r.ValueTextEquals("kept"u8) || r.ValueTextEquals("frames"u8))
            {
                bool isKept = r.ValueTextEquals("kept"u8);
                if (!r.Read() || !r.TryGetInt64(out count) || count < 0) throw new FormatException();
                if (isKept) kept = true; else hasFrames = true;
            }
            else if (r.ValueTextEquals("checksum"u8))
            {
                if (!r.Read() || r.TokenType != JsonTokenType.String || r.ValueIsEscaped || r.ValueSpan.Length != 16
                    || !System.Buffers.Text.Utf8Parser.TryParse(r.ValueSpan, out sum, out int used, 'x') || used != 16)
                    throw new FormatException();
                hasSum = true;
            }
            else throw new FormatException();
        }
        if (r.TokenType != JsonTokenType.EndObject || r.Read()) throw new FormatException();
        if (end)
        {
            if (frameField || kept || !hasFrames || !hasSum) throw new FormatException();
            return LineKind.End;
        }
        if (kept)
        {
            if (frameField || hasFrames || !hasSum) throw new FormatException();
            return LineKind.Kept;
        }
        if (hasFrames || hasSum) throw new FormatException();
        current = next;
        return LineKind.Frame;
    }

    /// <summary>[on, x, y]: the pointer's held flag and place, the pad's presence and stick.</summary>
    private static (bool On, float X, float Y) SwitchAndPoint(ref Utf8JsonReader r)
    {
        Begin(ref r);
        bool on = Int(ref r) != 0;
        float x = Float(ref r), y = Float(ref r);
        Finish(ref r);
        return (on, x, y);
    }

    private static void Begin(ref Utf8JsonReader r)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) throw new FormatException();
    }

    private static void Finish(ref Utf8JsonReader r)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw new FormatException();
    }

    private static int Int(ref Utf8JsonReader r)
    {
        if (!r.Read() || !r.TryGetInt32(out int v)) throw new FormatException();
        return v;
    }

    private static float Float(ref Utf8JsonReader r)
    {
        if (!r.Read() || !r.TryGetSingle(out float v) || !float.IsFinite(v)) throw new FormatException();
        return v;
    }

    /// <summary>FNV-1a, 64 bits, over the lines' UTF-8 bytes and their line ends.</summary>
    internal struct Fnv
    {
        public static Fnv Start => new() { Value = 14695981039346656037UL };

        public ulong Value { get; private set; }

        public void Add(ReadOnlySpan<byte> line)
        {
            ulong h = Value;
            foreach (byte b in line) { h ^= b; h *= 1099511628211UL; }
            h ^= (byte)'\n';
            h *= 1099511628211UL;
            Value = h;
        }

        public readonly string Hex => Value.ToString("x16");
    }
}
