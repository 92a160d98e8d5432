using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// A widget's rectangle relative to its parent's: anchors (fractions of the parent rectangle),
/// pivot (fraction of its own), the pivot's offset from the anchors and the size beyond the anchors,
/// all in reference pixels. Scale and rotation (about z) come from the object's transform, so
/// transform tweens (punch scale, scale X) work on widgets.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>A panel that would be wider or taller than its parent's rectangle (a large UI scale on a
    /// small window) is drawn and hit smaller, with everything on it, so that it fits with a small margin.
    /// A stretched panel (anchors apart) keeps its rectangle and lays its content out as if it were at
    /// least the 1080×1920 reference along the stretched axes (a bar across the top: at least 1080 wide).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Share of the parent's width and height a shrunk panel may fill.</summary>
    public const float FitShare = 0.96f;

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Stretches over the whole parent with <paramref name="inset"/> reference pixels on each side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The pivot's position in window pixels (y up from the bottom-left, z 0), as the pointer reports positions.
    /// Setting it moves <see cref="AnchoredPosition"/> so that the pivot lands there.</summary>
    public Vector3 ScreenPosition
    {
        get => Scene.UI.GetScreenPosition(this);
        set => Scene.UI.SetScreenPosition(this, value);
    }

    /// <summary>The rectangle in window pixels.</summary>
    public UIRect ScreenRect => Scene.UI.GetScreenRect(this);
}

/// <summary>A rectangle in window pixels, x and y of its bottom-left corner, y up.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
