using System.Numerics;
using System.Text.Json;

namespace OneGun.Engine;

/// <summary>
/// Game events as JSON lines: every line carries <c>t</c> (game time in seconds), <c>frame</c> and
/// <c>event</c>, plus the event's own fields. Off unless a writer is attached; callers check
/// <see cref="Enabled"/> before building a line, so an untraced run pays nothing.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly GameTime time;
    private Stream? stream;
    private Utf8JsonWriter? writer;
    private static readonly byte[] newline = "\n"u8.ToArray();

    internal Trace(GameTime time) => this.time = time;

    public bool Enabled => writer is not null;

    /// <summary>Also called for every line written (tests read events here).</summary>
    public List<string>? Captured { get; set; }

    /// <param name="failed">Told once, with the reason and the frame, when the output stops taking
    /// lines (a full disk): the trace ends there and the game goes on without it.</param>
    public void Open(Stream output, Action<string, long>? failed = null)
    {
        Close();
        stream = output;
        writer = new Utf8JsonWriter(output);
        this.failed = failed;
    }

    private Action<string, long>? failed;

    /// <summary>The output refused a write: say so once and send the rest of the run's lines nowhere.</summary>
    private void Fail(Exception e)
    {
        var tell = failed;
        failed = null;
        try { stream?.Dispose(); } catch (Exception x) when (x is IOException or UnauthorizedAccessException or NotSupportedException) { }
        stream = Stream.Null;
        writer = new Utf8JsonWriter(Stream.Null);
        tell?.Invoke(DurableFile.OneLine(e.Message), time.Frame);
    }

    /// <summary>Starts capturing lines in memory only.</summary>
    public void Capture()
    {
        Captured ??= new List<string>();
        if (writer is null) Open(new MemoryStream());
    }

    public TraceLine Begin(string eventName)
    {
        var w = writer ?? throw new InvalidOperationException("the trace is off; check Enabled first");
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(time.SecondsAsDouble, 4));
        w.WriteNumber("frame", time.Frame);
        w.WriteString("event", eventName);
        return new TraceLine(this, w);
    }

    internal void EndLine()
    {
        var w = writer!;
        w.WriteEndObject();
        try { w.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return;
        }
        if (Captured is not null && stream is MemoryStream ms)
        {
            Captured.Add(System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
            ms.SetLength(0);
            w.Reset(ms);
            return;
        }
        try
        {
            stream!.Write(newline);
            w.Reset(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(e); }
    }

    /// <summary>Pushes the lines written so far to the file (a window run does it every frame, so the
    /// trace can be followed while the game runs).</summary>
    public void Flush()
    {
        try { stream?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(e); }
    }

    public void Close()
    {
        try
        {
            writer?.Flush();
            stream?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(e); }
        writer?.Dispose();
        writer = null;
        stream?.Dispose();
        stream = null;
    }

    public void Dispose() => Close();
}

/// <summary>One trace line being written; finish it with <see cref="End"/>.</summary>
public readonly struct TraceLine
{
    private readonly Trace trace;
    private readonly Utf8JsonWriter w;

    internal TraceLine(Trace trace, Utf8JsonWriter w)
    {
        this.trace = trace;
        this.w = w;
    }

    public TraceLine Field(string name, string? value) { w.WriteString(name, value); return this; }
    public TraceLine Field(string name, int value) { w.WriteNumber(name, value); return this; }
    public TraceLine Field(string name, long value) { w.WriteNumber(name, value); return this; }
    public TraceLine Field(string name, float value) { w.WriteNumber(name, Math.Round(value, 4)); return this; }
    public TraceLine Field(string name, bool value) { w.WriteBoolean(name, value); return this; }

    public TraceLine Field(string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 3));
        w.WriteNumberValue(Math.Round(v.Y, 3));
        w.WriteNumberValue(Math.Round(v.Z, 3));
        w.WriteEndArray();
        return this;
    }

    public TraceLine Object(string name, IReadOnlyDictionary<string, object> values)
    {
        w.WriteStartObject(name);
        foreach (var kv in values) JsonValue.Write(w, kv.Key, kv.Value);
        w.WriteEndObject();
        return this;
    }

    /// <summary>Opens a nested object; its fields follow, then <see cref="EndObject"/>.</summary>
    public TraceLine BeginObject(string name) { w.WriteStartObject(name); return this; }
    public TraceLine EndObject() { w.WriteEndObject(); return this; }

    public void End() => trace.EndLine();
}
