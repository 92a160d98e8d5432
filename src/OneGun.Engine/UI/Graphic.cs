namespace OneGun.Engine;

/// <summary>Base of drawn widgets: a colour, whether it blocks and receives the pointer, and its rectangle.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Found by UI raycasts (and so receives clicks and blocks widgets beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's rectangle component (null for a widget on a plain object, which then fills its parent).</summary>
    public RectTransform? RectTransform => rect is { IsDestroyed: false } ? rect : rect = GetComponent<RectTransform>();

    /// <summary>Drawn and hit only while enabled on an active object.</summary>
    public bool IsShown => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal override void Awake()
    {
        if (GameObject.Layer == LayerMask.DEFAULT) GameObject.Layer = LayerMask.UI;
    }
}
