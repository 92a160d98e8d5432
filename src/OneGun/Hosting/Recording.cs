using System.Numerics;
using System.Text;
using System.Text.Json;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>
/// What one frame hands the scene: its frame time, the pointer, the keys held, the pad, the window's
/// size and focus. A live host reads it from the window (or the autopilot); a replay reads it from
/// a recording. Either way <see cref="ApplyTo"/> then <see cref="Scene.Step"/> run the same frame.
/// </summary>
public readonly record struct FrameInput(float Dt, PointerSample Pointer, uint Keys, bool PadPresent, Vector2 PadStick,
    int Width, int Height, bool Focused)
{
    /// <summary>The frame as the scene's input holds it now (keys, pad, screen already set for it).</summary>
    public static FrameInput Of(Scene scene, float dt, PointerSample pointer) =>
        new(dt, pointer, scene.Keys.HeldMask, scene.Pad.Present, scene.Pad.LeftStick, scene.Screen.Width, scene.Screen.Height, scene.Screen.Focused);

    /// <summary>Sets the scene's keys, pad and screen for this frame.</summary>
    public void ApplyTo(Scene scene)
    {
        scene.Screen.Resize(Width, Height);
        scene.Screen.Focused = Focused;
        scene.Keys.ApplyMask(Keys);
        scene.Pad.Present = PadPresent;
        scene.Pad.LeftStick = PadStick;
    }
}

/// <summary>The start of a recorded run: everything besides the frames that makes it come out the same.</summary>
public sealed class RecordingHeader
{
    public string Version { get; init; } = GameVersion.Current;
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The saved progress the run started from.</summary>
    public IReadOnlyDictionary<string, int> Progress { get; init; } = new Dictionary<string, int>();
    /// <summary>The text of the run's own arena file (--arena), if it had one, and that file's name.</summary>
    public string? ArenaText { get; init; }
    public string? ArenaFile { get; init; }
    public string? Showcase { get; init; }
}

/// <summary>A recording that cannot be replayed: damaged, or made by another version.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// A recording: JSON lines. The first holds the header, then one line per frame with what changed
/// since the frame before (frame time <c>dt</c>, pointer <c>p</c> [held, x, y], keys <c>k</c>, pad
/// <c>pad</c> [present, x, y], window size <c>s</c> [w, h], focus <c>f</c>; an empty object when
/// nothing did), and a last line with the frame count and a checksum of the frame lines, so a
/// shortened or altered file is found out before it plays.
/// </summary>
public sealed class Recording
{
    public const string Magic = "OneGun recording";
    public const int Format = 1;

    public required RecordingHeader Header { get; init; }
    public required IReadOnlyList<FrameInput> Frames { get; init; }

    /// <summary>Reads and checks a recording file; a bad one throws <see cref="RecordingException"/> naming it.</summary>
    /// <summary>The largest recording read: hours of play at 60 frames a second.</summary>
    public const long MaxBytes = 512L << 20;

    public static Recording Load(string path)
    {
        string[] lines;
        try
        {
            if (Directory.Exists(path)) throw new FormatException("it is a folder");
            var text = new System.Text.UTF8Encoding(false, true).GetString(StoreFile.ReadLimited(path, MaxBytes));
            lines = text.Split('\n');
            if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
            for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or FormatException or System.Text.DecoderFallbackException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message.Replace('\n', ' ')}");
        }
        return Parse(path, lines);
    }

    public static Recording Parse(string path, IReadOnlyList<string> lines)
    {
        string Damaged(string why) => $"the recording {path} is damaged ({why}); it cannot be replayed";
        if (lines.Count < 2) throw new RecordingException(Damaged("too short"));
        RecordingHeader header;
        try
        {
            using var doc = JsonDocument.Parse(lines[0]);
            var h = doc.RootElement;
            if (h.ValueKind != JsonValueKind.Object || !h.TryGetProperty("recording", out var magic) || magic.GetString() != Magic)
                throw new RecordingException($"{path} is not a OneGun recording");
            int format = h.GetProperty("format").GetInt32();
            string version = h.GetProperty("version").GetString() ?? "";
            if (format != Format || version != GameVersion.Current)
                throw new RecordingException($"the recording {path} was made by OneGun {version} (recording format {format}); this is OneGun {GameVersion.Current} and cannot replay it");
            var progress = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var kv in h.GetProperty("progress").EnumerateObject()) progress[kv.Name] = kv.Value.GetInt32();
            header = new RecordingHeader
            {
                Version = version,
                Seed = h.GetProperty("seed").GetInt32(),
                Width = h.GetProperty("width").GetInt32(),
                Height = h.GetProperty("height").GetInt32(),
                Progress = progress,
                ArenaText = h.TryGetProperty("arena", out var a) ? a.GetString() : null,
                ArenaFile = h.TryGetProperty("arenaFile", out var af) ? af.GetString() : null,
                Showcase = h.TryGetProperty("showcase", out var sc) ? sc.GetString() : null,
            };
            if (header.Width < 1 || header.Height < 1) throw new RecordingException(Damaged("no window size"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new RecordingException(Damaged("its first line is not a recording's header"));
        }

        var frames = new List<FrameInput>(lines.Count);
        var hash = new Fnv();
        var current = new FrameInput(1f / 60f, new PointerSample(false, header.Width / 2f, header.Height / 2f), 0, false, Vector2.Zero,
            header.Width, header.Height, true);
        bool ended = false;
        for (int i = 1; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var f = doc.RootElement;
                if (f.ValueKind != JsonValueKind.Object) throw new FormatException();
                if (f.TryGetProperty("end", out _))
                {
                    long count = f.GetProperty("frames").GetInt64();
                    string sum = f.GetProperty("checksum").GetString() ?? "";
                    if (count != frames.Count) throw new RecordingException(Damaged($"{frames.Count} frames where {count} were recorded"));
                    if (sum != hash.Hex) throw new RecordingException(Damaged("its frames do not match their checksum"));
                    if (i != lines.Count - 1 && lines.Skip(i + 1).Any(l => l.Length > 0)) throw new RecordingException(Damaged("lines after its end"));
                    ended = true;
                    break;
                }
                hash.Add(line);
                current = Read(f, current);
                frames.Add(current);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
            {
                throw new RecordingException(Damaged($"line {i + 1} is not a frame"));
            }
        }
        if (!ended) throw new RecordingException(Damaged("it ends early"));
        return new Recording { Header = header, Frames = frames };
    }

    private static FrameInput Read(JsonElement f, FrameInput prev)
    {
        var next = prev;
        if (f.TryGetProperty("dt", out var dt))
        {
            float d = dt.GetSingle();
            if (!(d >= 0f) || !float.IsFinite(d)) throw new FormatException();
            next = next with { Dt = d };
        }
        if (f.TryGetProperty("p", out var p))
            next = next with { Pointer = new PointerSample(p[0].GetInt32() != 0, Finite(p[1]), Finite(p[2])) };
        if (f.TryGetProperty("k", out var k)) next = next with { Keys = k.GetUInt32() };
        if (f.TryGetProperty("pad", out var pad))
            next = next with { PadPresent = pad[0].GetInt32() != 0, PadStick = new Vector2(Finite(pad[1]), Finite(pad[2])) };
        if (f.TryGetProperty("s", out var s))
        {
            int w = s[0].GetInt32(), h = s[1].GetInt32();
            if (w < 1 || h < 1) throw new FormatException();
            next = next with { Width = w, Height = h };
        }
        if (f.TryGetProperty("f", out var fo)) next = next with { Focused = fo.GetBoolean() };
        return next;
    }

    private static float Finite(JsonElement e)
    {
        float v = e.GetSingle();
        if (!float.IsFinite(v)) throw new FormatException();
        return v;
    }

    /// <summary>FNV-1a, 64 bits, over the frame lines' UTF-8 bytes and their line ends.</summary>
    internal struct Fnv
    {
        private ulong h;
        private bool started;

        public void Add(string line)
        {
            if (!started) { h = 14695981039346656037UL; started = true; }
            foreach (byte b in Encoding.UTF8.GetBytes(line)) { h ^= b; h *= 1099511628211UL; }
            h ^= (byte)'\n';
            h *= 1099511628211UL;
        }

        public readonly string Hex => (started ? h : 14695981039346656037UL).ToString("x16");
    }
}

/// <summary>Writes a recording as the run goes, one line a frame (see <see cref="Recording"/>).</summary>
public sealed class Recorder : IDisposable
{
    private readonly StreamWriter writer;
    private FrameInput last;
    private long frames;
    private Recording.Fnv hash;
    private readonly MemoryStream line = new();

    private readonly RecordingHeader header;
    private bool headerWritten;

    /// <summary>The header is written with the first frame, whose window size it takes.</summary>
    public Recorder(Stream output, RecordingHeader header)
    {
        writer = new StreamWriter(output, new UTF8Encoding(false)) { NewLine = "\n" };
        this.header = header;
    }

    private void WriteHeader(int width, int height)
    {
        headerWritten = true;
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("recording", Recording.Magic);
            w.WriteNumber("format", Recording.Format);
            w.WriteString("version", header.Version);
            w.WriteNumber("seed", header.Seed);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteStartObject("progress");
            foreach (var kv in header.Progress.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            if (header.ArenaText is not null) w.WriteString("arena", header.ArenaText);
            if (header.ArenaFile is not null) w.WriteString("arenaFile", header.ArenaFile);
            if (header.Showcase is not null) w.WriteString("showcase", header.Showcase);
            w.WriteEndObject();
        }
        writer.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        last = new FrameInput(1f / 60f, new PointerSample(false, width / 2f, height / 2f), 0, false, Vector2.Zero, width, height, true);
    }

    /// <summary>Adds one frame, as it is about to run.</summary>
    public void Write(in FrameInput f)
    {
        if (!headerWritten) WriteHeader(f.Width, f.Height);
        line.SetLength(0);
        using (var w = new Utf8JsonWriter(line))
        {
            w.WriteStartObject();
            if (f.Dt != last.Dt) w.WriteNumber("dt", f.Dt);
            if (f.Pointer != last.Pointer)
            {
                w.WriteStartArray("p");
                w.WriteNumberValue(f.Pointer.Held ? 1 : 0);
                w.WriteNumberValue(f.Pointer.X);
                w.WriteNumberValue(f.Pointer.Y);
                w.WriteEndArray();
            }
            if (f.Keys != last.Keys) w.WriteNumber("k", f.Keys);
            if (f.PadPresent != last.PadPresent || f.PadStick != last.PadStick)
            {
                w.WriteStartArray("pad");
                w.WriteNumberValue(f.PadPresent ? 1 : 0);
                w.WriteNumberValue(f.PadStick.X);
                w.WriteNumberValue(f.PadStick.Y);
                w.WriteEndArray();
            }
            if (f.Width != last.Width || f.Height != last.Height)
            {
                w.WriteStartArray("s");
                w.WriteNumberValue(f.Width);
                w.WriteNumberValue(f.Height);
                w.WriteEndArray();
            }
            if (f.Focused != last.Focused) w.WriteBoolean("f", f.Focused);
            w.WriteEndObject();
        }
        string text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
        hash.Add(text);
        writer.WriteLine(text);
        last = f;
        frames++;
    }

    /// <summary>Writes the closing line (frame count and checksum) and closes the file.</summary>
    public void Dispose()
    {
        if (!headerWritten) WriteHeader(Math.Max(1, header.Width), Math.Max(1, header.Height));
        writer.WriteLine($"{{\"end\":true,\"frames\":{frames},\"checksum\":\"{hash.Hex}\"}}");
        writer.Dispose();
    }
}
