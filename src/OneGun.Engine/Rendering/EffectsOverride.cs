namespace OneGun.Engine;

/// <summary>
/// Desktop settings with the effect switches chosen for this run (the command line's effect list):
/// until the player flips a switch, the run's choice is what reads back; a flip is stored as usual
/// and from then on reads back as stored. Every other key passes straight through.
/// </summary>
public sealed class EffectsOverride : IDesktopSettings
{
    private readonly IDesktopSettings inner;
    private readonly HashSet<string> overridden = new(StringComparer.Ordinal);
    private readonly HashSet<string> on = new(StringComparer.Ordinal);

    public EffectsOverride(IDesktopSettings inner, IReadOnlySet<string> on)
    {
        this.inner = inner;
        foreach (var n in GraphicsSettings.Names) overridden.Add(GraphicsSettings.Key(n));
        foreach (var n in on) this.on.Add(GraphicsSettings.Key(n));
    }

    public double GetNumber(string key, double defaultValue) => overridden.Contains(key) ? (IsOn(key) ? 1 : 0) : inner.GetNumber(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => overridden.Contains(key) ? IsOn(key) : inner.GetBool(key, defaultValue);
    public bool HasKey(string key) => overridden.Contains(key) || inner.HasKey(key);

    public string? GetText(string key) => inner.GetText(key);
    public void SetText(string key, string value) => inner.SetText(key, value);

    public void SetNumber(string key, double value) { overridden.Remove(key); inner.SetNumber(key, value); }
    public void SetBool(string key, bool value) { overridden.Remove(key); inner.SetBool(key, value); }

    // every write here is a write of the inner settings too
    public int Changes => inner.Changes;

    private bool IsOn(string key) => on.Contains(key);
}
