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
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; Changed(); }
    }

    /// <summary>Canvases of the same mode are drawn in ascending order (higher on top); ties keep creation order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; Changed(); }
    }

    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private int sortingOrder;

    private void Changed()
    {
        if (GameObjectOrNull is { } go) go.Scene.TreeChanged();
    }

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
