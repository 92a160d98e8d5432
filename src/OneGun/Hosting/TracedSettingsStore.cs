using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>The game's settings store with every write also traced as a "setting" event (key, value),
/// so a trace shows when gold and the level were stored and with what.</summary>
internal sealed class TracedSettingsStore(ISettingsStore inner, Func<Scene?> scene) : ISettingsStore
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        TraceWrite(key, value);
    }

    public void SetInts(ReadOnlySpan<(string Key, int Value)> entries)
    {
        inner.SetInts(entries);
        foreach (var (key, value) in entries) TraceWrite(key, value);
    }

    private void TraceWrite(string key, int value)
    {
        var trace = scene()?.Trace;
        if (trace is { Enabled: true }) trace.Begin("setting").Field("key", key).Field("value", value).End();
    }
}
