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

/// <summary>Records every pattern played, with its game time, and forwards it to the trace. The
/// latest <see cref="Kept"/> stay at hand, in room made once, so a long run of play costs no memory.</summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>How many of the latest patterns <see cref="Played"/> holds.</summary>
    public const int Kept = 4096;

    private readonly Func<Scene?> scene;
    private readonly Recent played = new();

    public RecordingHaptics(Func<Scene?>? scene = null) => this.scene = scene ?? (() => null);

    /// <summary>The latest patterns played (up to <see cref="Kept"/>), oldest first.</summary>
    public IReadOnlyList<(HapticKind Kind, float Intensity, float Sharpness, float Time)> Played => played;

    /// <summary>The last pattern played, for the debug overlay.</summary>
    public (HapticKind Kind, float Time)? Last { get; private set; }

    public void Play(HapticKind kind) => Record(kind, 1f, 1f);

    public void Transient(float intensity, float sharpness) => Record(HapticKind.Transient, intensity, sharpness);

    private void Record(HapticKind kind, float intensity, float sharpness)
    {
        var s = scene();
        float t = s?.Time.Seconds ?? 0f;
        played.Add((kind, intensity, sharpness, t));
        Last = (kind, t);
        if (s is not null && s.Trace.Enabled)
        {
            var e = s.Trace.Begin("haptic").Field("kind", KindName(kind));
            if (kind == HapticKind.Transient) e.Field("intensity", intensity).Field("sharpness", sharpness);
            e.End();
        }
    }

    /// <summary>A ring of the latest patterns, read oldest first.</summary>
    private sealed class Recent : IReadOnlyList<(HapticKind Kind, float Intensity, float Sharpness, float Time)>
    {
        private readonly (HapticKind, float, float, float)[] items = new (HapticKind, float, float, float)[Kept];
        private int start;

        public int Count { get; private set; }

        public (HapticKind Kind, float Intensity, float Sharpness, float Time) this[int index]
            => (uint)index < (uint)Count ? items[(start + index) % Kept] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add((HapticKind, float, float, float) item)
        {
            if (Count < Kept) items[(start + Count++) % Kept] = item;
            else { items[start] = item; start = (start + 1) % Kept; }
        }

        public IEnumerator<(HapticKind Kind, float Intensity, float Sharpness, float Time)> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public static string KindName(HapticKind k) => k switch
    {
        HapticKind.Selection => "selection",
        HapticKind.Success => "success",
        HapticKind.Failure => "failure",
        _ => "transient",
    };
}
