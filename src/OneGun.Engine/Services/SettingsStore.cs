using System.Text.Json;

namespace OneGun.Engine;

/// <summary>Persistent integers by string key; a key never written reads as the default given at the read.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
}

/// <summary>A store that lives in memory only (tests, and a fallback when nothing can be written).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public MemorySettingsStore() { }
    public MemorySettingsStore(IEnumerable<KeyValuePair<string, int>> initial)
    {
        foreach (var kv in initial) values[kv.Key] = kv.Value;
    }

    private readonly List<string> writes = new();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        writes.Add(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>Every key written, in the order of the writes (what a crash between two writes would keep).</summary>
    public IReadOnlyList<string> Writes => writes;
}

/// <summary>
/// One JSON object of integers in a file. Every write replaces the file durably at once (temporary
/// file, flushed to disk, renamed over the old one), so a crash or a kill never loses or corrupts
/// progress. A file that cannot be read is moved aside and the store starts from defaults.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly TextWriter errors;
    private bool writeFailedReported;

    public JsonFileSettingsStore(string path, TextWriter? errors = null)
    {
        Path = path;
        this.errors = errors ?? Console.Error;
        Load();
    }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved at start-up, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Every stored value (a recording starts from them).</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && File.Exists(Path)) return;
        values[key] = value;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"the value of '{p.Name}' is not a whole number");
                read[p.Name] = v;
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string reason)
    {
        var aside = DurableFile.AsideName(Path);
        try
        {
            File.Move(Path, aside);
            MovedAsidePath = aside;
            errors.WriteLine($"OneGun: the settings file {Path} could not be read ({OneLine(reason)}); it was moved to {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"OneGun: the settings file {Path} could not be read ({OneLine(reason)}) nor moved aside ({OneLine(e.Message)}); the game starts from defaults.");
        }
    }

    private static string OneLine(string s) => DurableFile.OneLine(s);

    private void Save()
    {
        try
        {
            DurableFile.Replace(Path, fs =>
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
            });
            writeFailedReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; say so once, keep playing.
            if (!writeFailedReported)
                errors.WriteLine($"OneGun: could not save settings to {Path} ({OneLine(e.Message)}); progress of this run is kept in memory only.");
            writeFailedReported = true;
        }
    }
}
