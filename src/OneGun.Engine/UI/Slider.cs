namespace OneGun.Engine;

/// <summary>The handlers of a slider's value change.</summary>
public sealed class SliderEvent
{
    private readonly List<Action<float>> handlers = new(2);

    public int Count => handlers.Count;
    public void AddListener(Action<float> handler) => handlers.Add(handler);
    public void RemoveListener(Action<float> handler) => handlers.Remove(handler);

    public void Invoke(float value)
    {
        for (int i = 0; i < handlers.Count; i++) handlers[i](value);
    }
}

/// <summary>
/// A horizontal slider: a press on its track (or its handle) grabs it, and while the pointer stays
/// held the value follows the pointer across the track's width, from <see cref="MinValue"/> at the
/// left edge to <see cref="MaxValue"/> at the right, whether or not the pointer stays over the
/// slider. A press that grabs a slider clicks no button. <see cref="Fill"/> and <see cref="Handle"/>
/// (both optional) are kept in step with the value.
/// </summary>
public sealed class Slider : Behaviour
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Snaps the value to whole steps of this size from <see cref="MinValue"/> (0: continuous).</summary>
    public float Step { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Fired whenever the value changes, by a drag or by code.</summary>
    public SliderEvent OnValueChanged { get; } = new();

    /// <summary>Raised with the value when the pointer lets the slider go (also while the scene is paused):
    /// for a choice that should apply once, not at every step of the drag.</summary>
    public SliderEvent OnReleased { get; } = new();

    /// <summary>Filled from the left to the value (its fill amount is the normalised value).</summary>
    public Image? Fill { get; set; }

    /// <summary>Moved along the track to the value (anchored at the value's fraction of the width).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>True while the pointer that grabbed this slider is held.</summary>
    public bool IsDragged { get; internal set; }

    /// <summary>The value, kept inside [<see cref="MinValue"/>, <see cref="MaxValue"/>].</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + MathX.Clamp01(value) * (MaxValue - MinValue);
    }

    /// <summary>Sets the value without telling the listeners (loading a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (Step > 0f) v = Math.Clamp(lo + MathF.Round((v - lo) / Step) * Step, lo, hi);
        bool changed = v != value;
        value = v;
        SyncVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the value to the pointer's x (window pixels) over the slider's rectangle.</summary>
    internal void DragTo(float screenX)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (screenX - r.X) / r.Width;
    }

    private void SyncVisuals()
    {
        float t = NormalizedValue;
        if (Fill is not null) Fill.FillAmount = t;
        if (Handle is not null)
        {
            Handle.AnchorMin = new System.Numerics.Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new System.Numerics.Vector2(t, Handle.AnchorMax.Y);
        }
    }

    protected internal override void Awake()
    {
        if (GameObject.Layer == LayerMask.DEFAULT) GameObject.Layer = LayerMask.UI;
    }
}
