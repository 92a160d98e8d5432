namespace OneGun.Engine;

/// <summary>What a host gives a new scene: the seed and the outside services.</summary>
public sealed class SceneOptions
{
    public int Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    /// <summary>The progress page's figures (<c>stats.json</c> beside the store); in memory when not given.</summary>
    public ISettingsStore? Stats { get; init; }
    public IHaptics? Haptics { get; init; }
    public IAnalytics? Analytics { get; init; }
    /// <summary>Where sounds go; recorded (and traced) when not given.</summary>
    public ISound? Sound { get; init; }
    /// <summary>The desktop's own settings (window, graphics, sound); in memory when not given.</summary>
    public IDesktopSettings? DesktopSettings { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
