using System.Numerics;

namespace OneGun.Engine;

/// <summary>How a canvas is placed: over the whole window, or in the 3D world (health bars).</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. Every widget under it (children, grandchildren...) is laid out in the
/// portrait reference resolution and drawn in tree order, parents before children.
/// </summary>
/// <remarks>
/// Screen-space overlay: the canvas covers the whole window. One reference pixel is
/// <see cref="UISystem.ScaleFactor"/> window pixels, with scale = min(width / 1080, height / 1920),
/// so everything laid out for the 1080×1920 reference fits any window, and the canvas rectangle
/// is the window itself (width / scale × height / scale reference pixels): widgets anchored to an
/// edge or corner follow the window's real edges, and full-screen panels cover it all.
///
/// World space: the canvas stands at its object's position; its rectangle is <see cref="WorldSize"/>
/// reference pixels, each <see cref="WorldUnitsPerPixel"/> world units, always facing the screen
/// (drawn by projecting its position through the main camera), and hidden when behind the camera.
/// World-space canvases are drawn beneath every overlay canvas, farthest first.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases of the same mode are drawn in ascending order (higher on top); ties keep creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World space only: size of the canvas rectangle in reference pixels.</summary>
    public Vector2 WorldSize { get; set; } = new(100f, 100f);

    /// <summary>World space only: world units per reference pixel, times the object's scale.</summary>
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    internal int Registration;

    protected internal override void Awake()
    {
        if (GameObject.Layer == LayerMask.DEFAULT) GameObject.Layer = LayerMask.UI;
        Scene.UI.Register(this);
    }

    protected internal override void OnDestroy() => Scene.UI.Unregister(this);
}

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

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: the side the sweep starts from.</summary>
public enum FillOrigin { Left = 0, Bottom = 0, Right = 1, Top = 1, RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3 }

/// <summary>
/// A coloured shape. <see cref="Sprite"/> names the shape the renderer draws: null or "rect" a plain
/// rectangle, "rounded" a rounded rectangle, "circle", "ring", "stick-base", "stick-knob", "arrow"
/// (pointing along +x), "triangle", "confetti"; an unknown name draws a rounded rectangle.
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    private float fill = 1f;

    public string? Sprite { get; set; }

    /// <summary>How much of the image is shown, 0 to 1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => fill; set => fill = MathX.Clamp01(value); }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;
}

/// <summary>Text alignment inside the widget's rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label. "\n" breaks lines. Not a raycast target unless asked.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Height of the letters in reference pixels.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
}

/// <summary>A texture shown in the widget's rectangle, tinted by its colour. <see cref="Texture"/> is a
/// texture id: an image file path the renderer loads, or a name of a drawn icon ("coin", "skull", "star", "gear").
/// The coin keeps its gold whatever the tint: only the tint's alpha fades it.</summary>
public sealed class RawImage : Graphic
{
    public string? Texture { get; set; }
}

/// <summary>The handlers of a button's click.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> handlers = new(2);

    public int Count => handlers.Count;
    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
    }
}

/// <summary>
/// A pressable widget. The click fires when the pointer is pressed and then released over the same
/// interactable button (the topmost raycast target under the pointer belongs to it), as standard
/// buttons do: a press that began elsewhere, or that is released elsewhere, clicks nothing.
/// </summary>
public sealed class Button : Behaviour
{
    public ButtonClickedEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the button (its own image when not set).</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>True while the pointer that pressed this button is still held.</summary>
    public bool IsPressed { get; internal set; }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        if (GameObject.Layer == LayerMask.DEFAULT) GameObject.Layer = LayerMask.UI;
    }
}

/// <summary>One widget under a UI raycast.</summary>
public readonly record struct UIRaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int Depth);
