using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>How a host builds its scene: the seed, the outside services, the content and the pointer driver.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    /// <summary>The progress page's figures; in memory when not given.</summary>
    public ISettingsStore? Stats { get; init; }
    public IHaptics? Haptics { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IDesktopSettings? DesktopSettings { get; init; }
    /// <summary>Where sounds go; recorded (and traced) when not given.</summary>
    public ISound? Sound { get; init; }
    /// <summary>No sound for this run (the stored volumes and mute are left as they are).</summary>
    public bool Mute { get; init; }
    public int ScreenWidth { get; init; } = DefaultScreenWidth;
    public int ScreenHeight { get; init; } = DefaultScreenHeight;

    /// <summary>The screen a run has when not told otherwise (every headless run, a recording's header): the portrait reference size.</summary>
    public const int DefaultScreenWidth = 1080, DefaultScreenHeight = 1920;

    /// <summary>Builds the content into the new scene; <see cref="GameContent.Build"/> when not given.</summary>
    public Action<Scene>? Build { get; init; }

    /// <summary>Plays instead of the scripted pointer when set (for example the autopilot).</summary>
    public IPointerDriver? Driver { get; init; }

    /// <summary>Trace lines go here from before the content is built (the host owns the stream from then on).</summary>
    public Stream? TraceOutput { get; init; }

    /// <summary>Told once (the reason, the frame) when <see cref="TraceOutput"/> stops taking lines.</summary>
    public Action<string, long>? TraceFailed { get; init; }

    /// <summary>A traced run also writes where every living character stands, every 6th frame of play.</summary>
    public bool TracePositions { get; init; }

    /// <summary>Keeps every trace line in memory (<see cref="HeadlessHost.TraceLines"/>), from before the content is built.</summary>
    public bool CaptureTrace { get; init; }

    /// <summary>Called with the new scene before the content is built (to hand it to services that need it).</summary>
    public Action<Scene>? SceneCreated { get; init; }
}
