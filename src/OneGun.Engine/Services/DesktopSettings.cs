using System.Text.Json;

namespace OneGun.Engine;

/// <summary>
/// The player's choices about the machine rather than the game: window size and place, fullscreen,
/// graphics effects and the focus slider, volumes and mute. Numbers and switches by name, kept apart
/// from the game's own key store (whose keys are fixed). A key never written reads as the default
/// given at the read. Keys are dotted names grouped by what they set, such as <c>effects.bloom</c>,
/// <c>audio.master</c> or <c>window.width</c>.
/// </summary>
public interface IDesktopSettings
{
    double GetNumber(string key, double defaultValue);
    void SetNumber(string key, double value);
    bool GetBool(string key, bool defaultValue);
    void SetBool(string key, bool value);
    bool HasKey(string key);

    /// <summary>A name stored under <paramref name="key"/> (a key binding such as <c>keys.up</c>), or null.</summary>
    string? GetText(string key) => null;
    void SetText(string key, string value) { }

    /// <summary>Moves on with every write (at least whenever a value may have changed): what is worked
    /// out from the settings every frame can be kept while it stands still.</summary>
    int Changes { get; }
}

/// <summary>Desktop settings that live in memory only (headless runs and tests).</summary>
public sealed class MemoryDesktopSettings : IDesktopSettings
{
    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);

    public int Changes { get; private set; }
    public double GetNumber(string key, double defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetNumber(string key, double value) { Changes++; if (double.IsFinite(value)) values[key] = value; }
    public bool GetBool(string key, bool defaultValue) => values.TryGetValue(key, out var v) ? v != 0 : defaultValue;
    public void SetBool(string key, bool value) { Changes++; values[key] = value ? 1 : 0; }
    public bool HasKey(string key) => values.ContainsKey(key) || texts.ContainsKey(key);

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    public string? GetText(string key) => texts.TryGetValue(key, out var v) ? v : null;
    public void SetText(string key, string value) { Changes++; texts[key] = value; }
}

/// <summary>
/// Desktop settings in <c>desktop.json</c> beside the game's settings: one JSON object whose values
/// are numbers or true/false, and names for the key bindings (<c>"keys.up": "W"</c>). Every change is written durably at once, like the game's store. A file
/// that cannot be read is moved aside with one line on standard error and the defaults apply; a
/// single entry of the wrong kind is dropped, the rest kept (see <see cref="StoreFile"/>). Opened
/// <see cref="ForThisRunOnly"/> (a replay, a showcase) it reads the player's file and never writes it:
/// changes last for the run.
/// </summary>
public sealed class JsonFileDesktopSettings : IDesktopSettings
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "desktop.json";

    /// <summary>The keys whose values are names rather than numbers (<c>keys.up</c>: <c>"W"</c>).</summary>
    public const string TextPrefix = "keys.";

    private readonly Dictionary<string, double> numbers = new(StringComparer.Ordinal);
    private readonly HashSet<string> switches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly TextWriter errors;
    private readonly bool keeps = true;
    private bool writeFailedReported;

    public JsonFileDesktopSettings(string path, TextWriter? errors = null)
    {
        Path = path;
        this.errors = errors ?? Console.Error;
        Load();
    }

    private JsonFileDesktopSettings(string path, TextWriter errors, bool keeps)
    {
        Path = path;
        this.errors = errors;
        this.keeps = keeps;
        try
        {
            using var doc = StoreFile.ParseObject(StoreFile.ReadSmall(path));
            foreach (var p in doc.RootElement.EnumerateObject()) Take(p);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Absent or unreadable: the defaults, and the file is left for the player's next game to deal with.
            numbers.Clear();
            switches.Clear();
            texts.Clear();
        }
    }

    /// <summary>The player's desktop settings as they are now, for a run that must not change them.</summary>
    public static JsonFileDesktopSettings ForThisRunOnly(string path, TextWriter? errors = null) => new(path, errors ?? Console.Error, keeps: false);

    public string Path { get; }

    public int Changes { get; private set; }

    public double GetNumber(string key, double defaultValue) => numbers.TryGetValue(key, out var v) ? v : defaultValue;
    public bool GetBool(string key, bool defaultValue) => numbers.TryGetValue(key, out var v) ? v != 0 : defaultValue;
    public bool HasKey(string key) => numbers.ContainsKey(key) || texts.ContainsKey(key);
    public string? GetText(string key) => texts.TryGetValue(key, out var v) ? v : null;

    public void SetText(string key, string value)
    {
        Changes++;
        if (texts.TryGetValue(key, out var old) && old == value) return;
        texts[key] = value;
        Save();
    }

    public void SetNumber(string key, double value)
    {
        Changes++;
        if (!double.IsFinite(value)) return;
        bool same = numbers.TryGetValue(key, out var old) && old == value && !switches.Contains(key);
        numbers[key] = value;
        switches.Remove(key);
        if (!same) Save();
    }

    public void SetBool(string key, bool value)
    {
        Changes++;
        double v = value ? 1 : 0;
        bool same = numbers.TryGetValue(key, out var old) && old == v && switches.Contains(key);
        numbers[key] = v;
        switches.Add(key);
        if (!same) Save();
    }

    private void Load()
    {
        var outcome = StoreFile.Load(Path, "desktop settings file", "a number or true/false", "the defaults apply", errors, Take, out string? aside);
        if (outcome == StoreFile.Outcome.Unreadable)
        {
            numbers.Clear();
            switches.Clear();
        }
        else if (outcome == StoreFile.Outcome.Partial && aside is not null) Save();
    }

    private bool Take(JsonProperty p)
    {
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.True: numbers[p.Name] = 1; switches.Add(p.Name); return true;
            case JsonValueKind.False: numbers[p.Name] = 0; switches.Add(p.Name); return true;
            case JsonValueKind.Number when p.Value.TryGetDouble(out double d) && double.IsFinite(d): numbers[p.Name] = d; switches.Remove(p.Name); return true;
            // names only where a name belongs: the key bindings
            case JsonValueKind.String when p.Name.StartsWith(TextPrefix, StringComparison.Ordinal) && p.Value.GetString() is { Length: > 0 and <= 64 } name:
                texts[p.Name] = name;
                return true;
            default: return false;
        }
    }

    private void Save()
    {
        if (!keeps) return;
        try
        {
            StoreFile.Write(Path, w =>
            {
                foreach (var kv in numbers.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    if (switches.Contains(kv.Key)) w.WriteBoolean(kv.Key, kv.Value != 0);
                    else w.WriteNumber(kv.Key, kv.Value);
                }
                foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            });
            writeFailedReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailedReported)
                errors.WriteLine($"OneGun: could not save desktop settings to {Path} ({DurableFile.OneLine(e.Message)}); they are kept for this run only.");
            writeFailedReported = true;
        }
    }
}
