namespace OneGun.Engine;

/// <summary>
/// Desktop settings for a replay: the values the recording kept (the ones that change how a run
/// plays) read back as recorded, and a change to one of them during the replay stays in memory;
/// every other key passes straight through.
/// </summary>
public sealed class RecordedDesktopSettings : IDesktopSettings
{
    private readonly IDesktopSettings inner;
    private readonly MemoryDesktopSettings recorded = new();

    public RecordedDesktopSettings(IDesktopSettings inner, IReadOnlyDictionary<string, double> values,
        IReadOnlyDictionary<string, string>? texts = null)
    {
        this.inner = inner;
        foreach (var kv in values) recorded.SetNumber(kv.Key, kv.Value);
        if (texts is not null) foreach (var kv in texts) recorded.SetText(kv.Key, kv.Value);
    }

    public string? GetText(string key) => recorded.HasKey(key) ? recorded.GetText(key) : inner.GetText(key);

    public void SetText(string key, string value)
    {
        if (recorded.HasKey(key)) recorded.SetText(key, value);
        else inner.SetText(key, value);
    }

    public double GetNumber(string key, double defaultValue) => recorded.HasKey(key) ? recorded.GetNumber(key, defaultValue) : inner.GetNumber(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => recorded.HasKey(key) ? recorded.GetBool(key, defaultValue) : inner.GetBool(key, defaultValue);
    public bool HasKey(string key) => recorded.HasKey(key) || inner.HasKey(key);

    public int Changes => unchecked(recorded.Changes + inner.Changes);

    public void SetNumber(string key, double value)
    {
        if (recorded.HasKey(key)) recorded.SetNumber(key, value);
        else inner.SetNumber(key, value);
    }

    public void SetBool(string key, bool value)
    {
        if (recorded.HasKey(key)) recorded.SetBool(key, value);
        else inner.SetBool(key, value);
    }
}
