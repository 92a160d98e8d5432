using System.Numerics;
using System.Text;
using System.Text.Json;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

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
    /// <summary>The desktop settings that change how the run plays (the UI's size moves every button
    /// under the pointer), as they were when it began; a replay plays with them, whatever this machine's are.</summary>
    public IReadOnlyDictionary<string, double> Desktop { get; init; } = new Dictionary<string, double>();

    /// <summary>The desktop settings a recording keeps (see <see cref="Desktop"/>), with the value a
    /// recording that has none of them was made with.</summary>
    public static readonly IReadOnlyList<(string Key, double Default)> RecordedDesktop = [(AccessibilitySettings.ScaleKey, AccessibilitySettings.ScaleDefault)];

    /// <summary>This run's values of the settings a recording keeps.</summary>
    public static Dictionary<string, double> DesktopOf(IDesktopSettings settings) =>
        RecordedDesktop.ToDictionary(k => k.Key, k => settings.GetNumber(k.Key, k.Default), StringComparer.Ordinal);

    /// <summary>The values a replay of this recording plays with.</summary>
    public Dictionary<string, double> ReplayDesktop() =>
        RecordedDesktop.ToDictionary(k => k.Key, k => Desktop.TryGetValue(k.Key, out var v) ? v : k.Default, StringComparer.Ordinal);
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
                Desktop = h.TryGetProperty("desktop", out var dk)
                    ? dk.EnumerateObject().ToDictionary(kv => kv.Name, kv => kv.Value.GetDouble(), StringComparer.Ordinal)
                    : new Dictionary<string, double>(),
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
