using System.Text;
using System.Text.Json;

namespace OneGun.Engine;

/// <summary>Reports level events, each with a small parameter map.</summary>
public interface IAnalytics
{
    void Report(string eventName, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>
/// Appends each event as one JSON line to a file (when a path is given), keeps them in memory for
/// tests and the debug view, and forwards them to the trace. A failing write never stops the game.
/// </summary>
/// <remarks>
/// Written behind (the game's own log), the line is appended by a thread of the log's a moment later,
/// in the order of the events, so that the frame of a level's start or end never waits for the disk;
/// <see cref="Dispose"/> (or <see cref="Flush"/>) waits until the file holds every event.
/// </remarks>
public sealed class AnalyticsLog : IAnalytics, IDisposable
{
    private readonly string? path;
    private readonly Func<Scene?> scene;
    private readonly TextWriter errors;
    private readonly List<(string Event, Dictionary<string, object> Params)> events = new();
    private bool failureReported;
    private readonly WriteBehind? behind;
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public AnalyticsLog(string? path = null, Func<Scene?>? scene = null, TextWriter? errors = null, bool writeBehind = false)
    {
        this.path = path;
        this.scene = scene ?? (() => null);
        this.errors = errors ?? Console.Error;
        if (writeBehind && path is not null) behind = new WriteBehind("OneGun analytics writer");
    }

    public IReadOnlyList<(string Event, Dictionary<string, object> Params)> Events => events;

    public void Report(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var copy = new Dictionary<string, object>(parameters, StringComparer.Ordinal);
        events.Add((eventName, copy));

        var s = scene();
        if (s is not null && s.Trace.Enabled)
        {
            var e = s.Trace.Begin("analytics").Field("name", eventName);
            e.Object("params", copy).End();
        }

        if (path is null) return;
        var time = DateTime.UtcNow;
        if (behind is null) Append(path, time, eventName, copy);
        else behind.Post(() => Append(path, time, eventName, copy));
    }

    /// <summary>Waits until the file holds every event reported so far.</summary>
    public void Flush() => behind?.Flush();

    /// <summary>Writes what is still waiting and stops the log's writer.</summary>
    public void Dispose() => behind?.Dispose();

    private void Append(string path, DateTime time, string eventName, Dictionary<string, object> copy)
    {
        try
        {
            var line = FormatLine(time, eventName, copy);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Never waits: a named pipe or a device under the log's name is a failed write like any other.
            using var fs = StoreFile.OpenForAppending(path);
            fs.Write(NoBom.GetBytes(line + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failureReported) errors.WriteLine($"OneGun: could not write analytics to {path} ({DurableFile.OneLine(ex.Message)}); the game goes on without it.");
            failureReported = true;
        }
    }

    public static string FormatLine(DateTime utc, string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var kv in parameters) JsonValue.Write(w, kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
