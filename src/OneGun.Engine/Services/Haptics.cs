namespace OneGun.Engine;

public enum HapticKind { Selection, Success, Failure, Transient }

/// <summary>Short haptic patterns. A desktop has no actuator: implementations record what was played.</summary>
public interface IHaptics
{
    /// <summary>Plays the pattern of a named kind (never a plain vibration, never controller rumble).</summary>
    void Play(HapticKind kind);

    /// <summary>Plays one transient haptic of the given intensity and sharpness (0..1).</summary>
    void Transient(float intensity, float sharpness);
}

/// <summary>Records every pattern played, with its game time, and forwards it to the trace.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly Func<Scene?> scene;
    private readonly List<(HapticKind Kind, float Intensity, float Sharpness, float Time)> played = new();

    public RecordingHaptics(Func<Scene?>? scene = null) => this.scene = scene ?? (() => null);

    public IReadOnlyList<(HapticKind Kind, float Intensity, float Sharpness, float Time)> Played => played;

    /// <summary>The last pattern played, for the debug overlay.</summary>
    public (HapticKind Kind, float Time)? Last { get; private set; }

    public void Play(HapticKind kind) => Record(kind, 1f, 1f);

    public void Transient(float intensity, float sharpness) => Record(HapticKind.Transient, intensity, sharpness);

    private void Record(HapticKind kind, float intensity, float sharpness)
    {
        var s = scene();
        float t = s?.Time.Seconds ?? 0f;
        if (played.Count < 10_000) played.Add((kind, intensity, sharpness, t));
        Last = (kind, t);
        if (s is not null && s.Trace.Enabled)
        {
            var e = s.Trace.Begin("haptic").Field("kind", KindName(kind));
            if (kind == HapticKind.Transient) e.Field("intensity", intensity).Field("sharpness", sharpness);
            e.End();
        }
    }

    public static string KindName(HapticKind k) => k switch
    {
        HapticKind.Selection => "selection",
        HapticKind.Success => "success",
        HapticKind.Failure => "failure",
        _ => "transient",
    };
}
