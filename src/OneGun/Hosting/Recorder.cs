using System.Numerics;
using System.Text;
using System.Text.Json;
using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// Writes a recording as the run goes, one line a frame (see <see cref="Recording"/>), and about every
/// second a <c>kept</c> line and a flush to the system: a run that crashes or is killed leaves a
/// recording that plays up to that moment. A write that fails (a full disk) stops the recording with
/// one line on standard error; the game goes on, and what was kept still plays.
/// </summary>
public sealed class Recorder : IDisposable
{
    private readonly StreamWriter writer;
    private FrameInput last;
    private long frames, keptFrames;
    private double sinceKept;
    private Recording.Fnv hash = Recording.Fnv.Start;
    private readonly MemoryStream line = new();

    private readonly RecordingHeader header;
    private bool headerWritten, failed;
    private readonly TextWriter? errors;
    private readonly string name;

    /// <summary>The header is written with the first frame, whose window size it takes. A failed write
    /// is reported on <paramref name="errors"/>, naming the recording <paramref name="name"/>.</summary>
    public Recorder(Stream output, RecordingHeader header, TextWriter? errors = null, string name = "file")
    {
        writer = new StreamWriter(output, new UTF8Encoding(false)) { NewLine = "\n" };
        this.header = header;
        this.errors = errors;
        this.name = name;
    }

    /// <summary>Whether a write failed and the recording stopped there.</summary>
    public bool Failed => failed;

    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        errors?.WriteLine($"OneGun: could not write the recording {name} ({DurableFile.OneLine(e.Message)}); it stops at frame {keptFrames}, the last one kept, and the game goes on");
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
            if (header.Keys.Count > 0)
            {
                w.WriteStartObject("keys");
                foreach (var kv in header.Keys.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            if (header.Desktop.Count > 0)
            {
                w.WriteStartObject("desktop");
                foreach (var kv in header.Desktop.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        hash.Add(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        writer.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        writer.Flush();
        last = new FrameInput(1f / 60f, new PointerSample(false, width / 2f, height / 2f), 0, false, Vector2.Zero, width, height, true);
    }

    /// <summary>Adds one frame, as it is about to run.</summary>
    public void Write(in FrameInput f)
    {
        if (failed) return;
        try { Add(f); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(e); }
    }

    private void Add(in FrameInput f)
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
        hash.Add(line.GetBuffer().AsSpan(0, (int)line.Length));
        writer.WriteLine(Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length));
        last = f;
        frames++;
        sinceKept += f.Dt;
        if (frames - keptFrames >= Recording.KeptEveryFrames || sinceKept >= Recording.KeptEverySeconds) Keep();
    }

    /// <summary>Marks everything so far as kept and hands it to the system, which keeps it even if the game dies now.</summary>
    private void Keep()
    {
        writer.WriteLine($"{{\"kept\":{frames},\"checksum\":\"{hash.Hex}\"}}");
        writer.Flush();
        keptFrames = frames;
        sinceKept = 0;
    }

    /// <summary>Writes the closing line (frame count and checksum) and closes the file.</summary>
    public void Dispose()
    {
        try
        {
            if (!failed)
            {
                if (!headerWritten) WriteHeader(Math.Max(1, header.Width), Math.Max(1, header.Height));
                writer.WriteLine($"{{\"end\":true,\"frames\":{frames},\"checksum\":\"{hash.Hex}\"}}");
                writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(e); }
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }
}
