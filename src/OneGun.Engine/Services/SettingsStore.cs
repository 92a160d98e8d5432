using System.Text.Json;

namespace OneGun.Engine;

/// <summary>Persistent integers by string key; a key never written reads as the default given at the read.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>Several values stored together, in this order: a crash or a kill keeps all of them or
    /// none (first-run defaults that belong together never end up half written).</summary>
    void SetInts(ReadOnlySpan<(string Key, int Value)> entries)
    {
        foreach (var (key, value) in entries) SetInt(key, value);
    }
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
/// progress. A file that cannot be read is moved aside and the store starts from defaults; a file
/// with a few entries that are not whole numbers keeps the rest (see <see cref="StoreFile"/>).
/// </summary>
/// <remarks>
/// Written behind (the game's own store), a write returns at once and a thread of the store's
/// replaces the file with the latest values a moment later, so that a frame never waits for the
/// disk (flushing a file to disk takes milliseconds); writes that come together are replaced in one.
/// The file is still always whole, and <see cref="Dispose"/> (or <see cref="Flush"/>) waits until
/// it holds every value.
/// </remarks>
public sealed class JsonFileSettingsStore : ISettingsStore, IDisposable
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly TextWriter errors;
    private bool writeFailedReported;
    // The last save failed: the file lacks values the run holds, so closing tries once more.
    private bool unsaved;
    private readonly string what;
    private readonly object gate = new();
    private readonly WriteBehind? behind;
    private readonly Action saveBehind;
    private bool pending;

    /// <param name="what">What the file is called in messages ("settings file").</param>
    /// <param name="defaults">What a file that cannot be read leaves ("the game starts from defaults").</param>
    public JsonFileSettingsStore(string path, TextWriter? errors = null, bool writeBehind = false,
        string what = "settings file", string defaults = "the game starts from defaults")
    {
        Path = path;
        this.what = what;
        this.errors = errors ?? Console.Error;
        if (writeBehind) behind = new WriteBehind("OneGun settings writer");
        saveBehind = () =>
        {
            lock (gate) pending = false;
            Save();
        };
        Load(what, defaults);
    }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved at start-up, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where a copy of the original was kept at start-up when some of its entries were dropped.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>Every stored value (a recording starts from them).</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value && File.Exists(Path)) return;
            values[key] = value;
        }
        Write();
    }

    /// <summary>One durable write for all of them, so the file never holds only some.</summary>
    public void SetInts(ReadOnlySpan<(string Key, int Value)> entries)
    {
        bool changed = !File.Exists(Path);
        lock (gate)
        {
            foreach (var (key, value) in entries)
            {
                if (values.TryGetValue(key, out var old) && old == value) continue;
                values[key] = value;
                changed = true;
            }
        }
        if (changed) Write();
    }

    /// <summary>Waits until the file holds every value written so far.</summary>
    public void Flush() => behind?.Flush();

    /// <summary>Writes what is still pending and stops the store's writer. A save that failed during
    /// the run (a full disk since cleared, say) is tried once more, so the run's last values are kept
    /// if they can be; if they still cannot, one line says they are lost.</summary>
    public void Dispose()
    {
        behind?.Dispose();
        if (unsaved) Save(closing: true);
    }

    private void Write()
    {
        if (behind is null)
        {
            Save();
            return;
        }
        // A save still waiting writes the latest values anyway: writes that come together land as one.
        lock (gate)
        {
            if (pending) return;
            pending = true;
        }
        behind.Post(saveBehind);
    }

    private void Load(string what, string defaults)
    {
        var outcome = StoreFile.Load(Path, what, "a whole number", defaults, errors, p =>
        {
            if (!StoreFile.TryGetWholeNumber(p.Value, out int v)) return false;
            values[p.Name] = v;
            return true;
        }, out string? aside);
        switch (outcome)
        {
            case StoreFile.Outcome.Unreadable:
                values.Clear();
                MovedAsidePath = aside;
                break;
            case StoreFile.Outcome.Partial:
                // The good entries are written back at once, so the next start reads a clean file.
                KeptAsidePath = aside;
                if (aside is not null) Save();
                break;
        }
    }

    private static string OneLine(string s) => DurableFile.OneLine(s);

    private void Save() => Save(closing: false);

    private void Save(bool closing)
    {
        try
        {
            KeyValuePair<string, int>[] now;
            lock (gate) now = values.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray();
            StoreFile.Write(Path, w =>
            {
                foreach (var kv in now) w.WriteNumber(kv.Key, kv.Value);
            });
            writeFailedReported = false;
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            // The value stays in memory for this run; say so once, keep playing, try again at the next
            // change and at the end.
            if (closing)
                errors.WriteLine($"OneGun: could not save the {what} {Path} when the game closed either ({OneLine(e.Message)}); what this run changed in it is lost.");
            else if (!writeFailedReported)
                errors.WriteLine($"OneGun: could not save the {what} {Path} ({OneLine(e.Message)}); this run's values are kept in memory and saved again at the next change and when the game closes.");
            writeFailedReported = true;
        }
    }
}
