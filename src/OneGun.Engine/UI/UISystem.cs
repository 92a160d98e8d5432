using System.Numerics;

namespace OneGun.Engine;

/// <summary>What the renderer needs to draw one widget: the widget, its rectangle in window pixels
/// (y up from the bottom-left), its turn about its pivot and the window pixels per reference pixel.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, UIRect Rect, Vector2 Pivot, float AngleDegrees, float PixelScale);

/// <summary>
/// The scene's UI: layout of the canvases in the portrait reference (see <see cref="Canvas"/> for the
/// scale rule), UI raycasts, button clicks, and the draw list for the renderer. Widgets on inactive
/// objects and disabled widgets are neither drawn nor hit.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    // Room for the menus' canvases and a bar over every character from the start: a bar shown for the
    // first time mid-fight registers its canvas, and a list grown then is garbage in a play frame.
    private const int CanvasRoom = 64;
    private readonly List<Canvas> canvases = new(CanvasRoom);
    private readonly List<Canvas> ordered = new(CanvasRoom);
    private readonly List<float> orderKeys = new(CanvasRoom);
    private readonly List<UIRaycastResult> scratch = new(16);
    private List<UIRaycastResult>? hitSink;
    private List<UIDrawItem>? drawSink;
    private Vector2 hitPoint;
    private int registrations;
    private Button? pressed;
    private Slider? dragged;

    internal UISystem(Scene scene)
    {
        Scene = scene;
        userScale = AccessibilitySettings.Scale(scene.DesktopSettings);
    }

    private float userScale;

    /// <summary>The player's UI size (<see cref="AccessibilitySettings.Scale"/>), read from the desktop
    /// settings as each frame's input is taken, so a whole frame lays out at one size.</summary>
    public float UserScale => userScale;

    /// <summary>The bank sound every button click plays, or none.</summary>
    public string? ClickSound { get; set; }

    public Scene Scene { get; }

    /// <summary>Window pixels per reference pixel on overlay canvases: min(width / 1080, height / 1920)
    /// times the player's <see cref="UserScale"/>. The window's pixels are logical ones (on a high-DPI
    /// display the framebuffer has more), so the UI keeps its size on any display.</summary>
    public float ScaleFactor => FitFactor * userScale;

    /// <summary>Window pixels per reference pixel that fit the 1080×1920 reference into the window.</summary>
    public float FitFactor => MathF.Min(Scene.Screen.Width / ReferenceWidth, Scene.Screen.Height / ReferenceHeight);

    /// <summary>The overlay canvas rectangle in reference pixels (the whole window; at least 1080×1920 at
    /// a UI scale of 1, less above it: edge-anchored widgets follow the window's edges at every scale).</summary>
    public Vector2 CanvasSize => new(Scene.Screen.Width / ScaleFactor, Scene.Screen.Height / ScaleFactor);

    /// <summary>The button pressed by the pointer that is still held, if any.</summary>
    public Button? PressedButton => pressed;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Registration = registrations++;
        canvases.Add(c);
        Scene.TreeChanged();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        Scene.TreeChanged();
    }

    // ----- building helpers -----

    /// <summary>A new overlay canvas object (on the layer "UI").</summary>
    public Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.Layer = LayerMask.UI;
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A new widget object with a rectangle (on the layer "UI") under <paramref name="parent"/>.</summary>
    public RectTransform CreateWidget(string name, Transform parent, Vector2 anchoredPosition = default, Vector2? size = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.Layer = LayerMask.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = anchoredPosition;
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    // ----- layout -----

    private struct Frame
    {
        public UIRect Rect;
        public float Kx, Ky;
        public float PivotX, PivotY;
        public float Angle;
    }

    /// <summary>The widget's rectangle in window pixels (x, y of the bottom-left corner, y up), honouring
    /// the parents' rectangles, anchors, pivot and the transforms' scale. Empty when the widget is on a
    /// world-space canvas that is behind the camera.</summary>
    public UIRect GetScreenRect(RectTransform rect) => GetScreenRect(rect.Transform);

    /// <summary>As <see cref="GetScreenRect(RectTransform)"/>, for any object under a canvas.</summary>
    public UIRect GetScreenRect(Transform t) => TryGetFrame(t, out var f) ? f.Rect : default;

    /// <summary>The widget's pivot in window pixels (y up, z 0).</summary>
    public Vector3 GetScreenPosition(RectTransform rect)
    {
        return TryGetFrame(rect.Transform, out var f) ? new Vector3(f.PivotX, f.PivotY, 0f) : Vector3.Zero;
    }

    /// <summary>Moves the widget so that its pivot is at <paramref name="screen"/> (window pixels, y up).</summary>
    public void SetScreenPosition(RectTransform rect, Vector3 screen)
    {
        var parent = rect.Transform.Parent;
        if (parent is null || rect.GetComponent<Canvas>() is not null) return;
        if (!TryGetFrame(parent, out var pf)) return;
        var a0 = rect.AnchorMin; var a1 = rect.AnchorMax; var pv = rect.Pivot;
        float ax0 = pf.Rect.X + pf.Rect.Width * a0.X, ax1 = pf.Rect.X + pf.Rect.Width * a1.X;
        float ay0 = pf.Rect.Y + pf.Rect.Height * a0.Y, ay1 = pf.Rect.Y + pf.Rect.Height * a1.Y;
        float refX = ax0 + (ax1 - ax0) * pv.X, refY = ay0 + (ay1 - ay0) * pv.Y;
        rect.AnchoredPosition = new Vector2(Div(screen.X - refX, pf.Kx), Div(screen.Y - refY, pf.Ky));
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private bool TryGetFrame(Transform t, out Frame f)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null) return CanvasFrame(canvas, out f);
        if (t.Parent is null) { f = OverlayFrame(); return true; }
        if (!TryGetFrame(t.Parent, out var pf)) { f = default; return false; }
        f = ChildFrame(in pf, t.GameObject);
        return true;
    }

    private Frame OverlayFrame()
    {
        float k = ScaleFactor;
        return new Frame
        {
            Rect = new UIRect(0f, 0f, Scene.Screen.Width, Scene.Screen.Height),
            Kx = k, Ky = k,
            PivotX = Scene.Screen.Width * 0.5f, PivotY = Scene.Screen.Height * 0.5f,
        };
    }

    private bool CanvasFrame(Canvas c, out Frame f)
    {
        if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) { f = OverlayFrame(); return true; }
        f = default;
        var cam = Scene.MainCamera;
        if (cam is null) return false;
        var s = cam.WorldToScreenPoint(c.Transform.Position);
        if (s.Z <= cam.Near) return false;
        float pxPerUnit = Scene.Screen.Height / (2f * s.Z * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f));
        var ls = c.Transform.LossyScale;
        float kx = c.WorldUnitsPerPixel * pxPerUnit * ls.X, ky = c.WorldUnitsPerPixel * pxPerUnit * ls.Y;
        var pivot = c.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        float w = c.WorldSize.X * kx, h = c.WorldSize.Y * ky;
        f = new Frame { Rect = Normal(s.X - w * pivot.X, s.Y - h * pivot.Y, w, h), Kx = kx, Ky = ky, PivotX = s.X, PivotY = s.Y };
        return true;
    }

    private static Frame ChildFrame(in Frame pf, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        Vector2 a0, a1, pv, pos, size;
        if (rt is null) { a0 = Vector2.Zero; a1 = Vector2.One; pv = new Vector2(0.5f, 0.5f); pos = Vector2.Zero; size = Vector2.Zero; }
        else { a0 = rt.AnchorMin; a1 = rt.AnchorMax; pv = rt.Pivot; pos = rt.AnchoredPosition; size = rt.SizeDelta; }
        var tf = go.Transform;
        var scale = tf.LocalScale;
        // a panel that would not fit: a fixed one is drawn smaller, a stretched one lays its content out
        // in smaller reference pixels, never fewer than the 1080×1920 reference across the window
        float inner = 1f;
        if (rt is { ShrinkToFit: true })
        {
            // each axis: a fixed size must fit the parent, a stretched one must hold the reference
            float fx = a0.X == a1.X ? Div(pf.Rect.Width * RectTransform.FitShare, size.X * pf.Kx * scale.X)
                : Div(pf.Rect.Width * (a1.X - a0.X), ReferenceWidth * pf.Kx);
            float fy = a0.Y == a1.Y ? Div(pf.Rect.Height * RectTransform.FitShare, size.Y * pf.Ky * scale.Y)
                : Div(pf.Rect.Height * (a1.Y - a0.Y), ReferenceHeight * pf.Ky);
            float fit = MathF.Min(fx <= 0f ? 1f : fx, fy <= 0f ? 1f : fy);
            if (fit > 0f && fit < 1f)
            {
                if (a0 == a1) scale = new Vector3(scale.X * fit, scale.Y * fit, scale.Z);
                else inner = fit;
            }
        }

        float ax0 = pf.Rect.X + pf.Rect.Width * a0.X, ax1 = pf.Rect.X + pf.Rect.Width * a1.X;
        float ay0 = pf.Rect.Y + pf.Rect.Height * a0.Y, ay1 = pf.Rect.Y + pf.Rect.Height * a1.Y;
        float w = ((ax1 - ax0) + size.X * pf.Kx) * scale.X;
        float h = ((ay1 - ay0) + size.Y * pf.Ky) * scale.Y;
        float px = ax0 + (ax1 - ax0) * pv.X + pos.X * pf.Kx;
        float py = ay0 + (ay1 - ay0) * pv.Y + pos.Y * pf.Ky;

        var q = tf.LocalRotation;
        float angle = pf.Angle;
        if (q.Z != 0f) angle += 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg;

        return new Frame
        {
            Rect = Normal(px - w * pv.X, py - h * pv.Y, w, h),
            Kx = pf.Kx * scale.X * inner, Ky = pf.Ky * scale.Y * inner,
            PivotX = px, PivotY = py, Angle = angle,
        };
    }

    private static UIRect Normal(float x, float y, float w, float h)
    {
        if (w < 0f) { x += w; w = -w; }
        if (h < 0f) { y += h; h = -h; }
        return new UIRect(x, y, w, h);
    }

    // ----- walking the canvases -----

    /// <summary>Canvases that are shown, in drawing order: world-space ones farthest first, then overlays by sorting order.</summary>
    private void OrderCanvases(bool overlaysOnly = false)
    {
        ordered.Clear();
        orderKeys.Clear();
        var cam = Scene.MainCamera;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            float key;
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                if (cam is null || overlaysOnly) continue;
                float depth = cam.WorldToScreenPoint(c.Transform.Position).Z;
                key = -1e6f - depth * 10f; // beneath every overlay, farthest first
            }
            else key = c.SortingOrder;
            // insertion keeps creation order among equal keys
            int at = ordered.Count;
            while (at > 0 && orderKeys[at - 1] > key) at--;
            ordered.Insert(at, c);
            orderKeys.Insert(at, key);
        }
    }

    /// <summary>Fills <paramref name="items"/> with every shown widget in drawing order (canvases in order, each tree parents first).</summary>
    public void CollectDrawList(List<UIDrawItem> items) => CollectDrawList(items, overlaysOnly: false);

    /// <summary>As <see cref="CollectDrawList(List{UIDrawItem})"/>, with <paramref name="overlaysOnly"/>
    /// only the screen-space canvases (the panels and the HUD, not the canvases in the world).</summary>
    public void CollectDrawList(List<UIDrawItem> items, bool overlaysOnly)
    {
        items.Clear();
        OrderCanvases(overlaysOnly);
        drawSink = items;
        try
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var c = ordered[i];
                if (!CanvasFrame(c, out var f)) continue;
                Walk(c.GameObject, in f, c);
            }
        }
        finally { drawSink = null; }
    }

    /// <summary>Fills <paramref name="items"/> with every shown graphic of the screen-space canvases (the
    /// panels and the HUD) in drawing order, as <see cref="CollectDrawList(List{UIDrawItem}, bool)"/> with
    /// overlays only finds them, without laying them out: whether a widget of such a canvas is shown does
    /// not depend on where it is. <see cref="GetScreenRect(Transform)"/> places the few that matter.</summary>
    public void CollectShownOverlays(List<Graphic> items)
    {
        var list = ShownOverlays;
        items.Clear();
        for (int i = 0; i < list.Count; i++) items.Add(list[i]);
    }

    /// <summary>The graphics <see cref="CollectShownOverlays"/> gives, as the UI keeps them: read it again
    /// each frame (it is brought up to date when read); <see cref="ShownOverlaysVersion"/> tells when it changed.</summary>
    public IReadOnlyList<Graphic> ShownOverlays
    {
        get
        {
            // What is shown changes only with the scene's tree (objects switched, widgets enabled,
            // children added, moved or destroyed): most frames find the list of the frame before.
            var scene = Scene;
            if (shownTree != scene.TreeChanges || shownParents != scene.ParentChanges || shownVersion == 0)
            {
                shown.Clear();
                OrderCanvases(overlaysOnly: true);
                for (int i = 0; i < ordered.Count; i++) Gather(ordered[i].GameObject, shown);
                shownTree = scene.TreeChanges;
                shownParents = scene.ParentChanges;
                shownVersion++;
            }
            return shown;
        }
    }

    /// <summary>Changes whenever <see cref="ShownOverlays"/> was made anew (as of its last reading), so
    /// what a reader worked out from it (which components the graphics have) can be kept until then.</summary>
    public int ShownOverlaysVersion => shownVersion;

    private readonly List<Graphic> shown = new(256);
    private int shownTree, shownParents, shownVersion;

    private static void Gather(GameObject go, List<Graphic> items)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.IsDestroyed && g.Enabled) items.Add(g);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (HasCanvas(child)) continue; // shown as a canvas of its own
            Gather(child, items);
        }
    }

    // As GetComponent<Canvas>() is not null, with a plain type test: this walk visits every widget
    // of the panels in every frame.
    private static bool HasCanvas(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas c && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Every raycast-target widget under <paramref name="screenPosition"/> (window pixels, y up),
    /// topmost first, into <paramref name="results"/> (cleared first). Each result carries its scene
    /// object, so its layer and tag can be read.
    /// </summary>
    public void RaycastAll(Vector3 screenPosition, List<UIRaycastResult> results)
    {
        results.Clear();
        OrderCanvases();
        hitSink = results;
        hitPoint = new Vector2(screenPosition.X, screenPosition.Y);
        try
        {
            for (int i = ordered.Count - 1; i >= 0; i--)
            {
                var c = ordered[i];
                if (!CanvasFrame(c, out var f)) continue;
                int start = results.Count;
                Walk(c.GameObject, in f, c);
                results.Reverse(start, results.Count - start);
            }
        }
        finally { hitSink = null; }
    }

    /// <summary>True when any raycast-target widget is under <paramref name="screenPosition"/>.</summary>
    public bool IsPointerOverUI(Vector3 screenPosition)
    {
        RaycastAll(screenPosition, scratch);
        bool any = scratch.Count > 0;
        scratch.Clear();
        return any;
    }

    private void Walk(GameObject go, in Frame f, Canvas canvas)
    {
        Visit(go, in f, canvas);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (HasCanvas(child)) continue; // drawn as a canvas of its own
            var cf = ChildFrame(in f, child);
            Walk(child, in cf, canvas);
        }
    }

    private void Visit(GameObject go, in Frame f, Canvas canvas)
    {
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is not Graphic g || g.IsDestroyed || !g.Enabled) continue;
            if (drawSink is not null)
            {
                drawSink.Add(new UIDrawItem(g, f.Rect, new Vector2(f.PivotX, f.PivotY), f.Angle, f.Ky));
            }
            else if (hitSink is not null && g.RaycastTarget && Hit(in f))
            {
                hitSink.Add(new UIRaycastResult(go, g, canvas, hitSink.Count));
            }
        }
    }

    private bool Hit(in Frame f)
    {
        float x = hitPoint.X, y = hitPoint.Y;
        if (f.Angle != 0f)
        {
            float a = -f.Angle * MathX.Deg2Rad;
            float dx = x - f.PivotX, dy = y - f.PivotY;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            x = f.PivotX + dx * cs - dy * sn;
            y = f.PivotY + dx * sn + dy * cs;
        }
        return f.Rect.Contains(x, y);
    }

    // ----- pointer -----

    /// <summary>The slider grabbed by the pointer that is still held, if any.</summary>
    public Slider? DraggedSlider => dragged;

    /// <summary>Delivers button clicks for this frame's pointer (pressed and released over the same button)
    /// and moves a grabbed slider with it.</summary>
    internal void ProcessPointer(Pointer pointer)
    {
        userScale = AccessibilitySettings.Scale(Scene.DesktopSettings);
        if (pointer.Pressed)
        {
            if (pressed is not null) pressed.IsPressed = false;
            if (dragged is not null) dragged.IsDragged = false;
            dragged = SliderAt(pointer.Position);
            pressed = dragged is null ? ButtonAt(pointer.Position) : null;
            if (pressed is not null) pressed.IsPressed = true;
            if (dragged is not null) dragged.IsDragged = true;
        }
        if (dragged is not null)
        {
            if (dragged.IsDestroyed || !dragged.IsActiveAndEnabled || !dragged.Interactable) { dragged.IsDragged = false; dragged = null; }
            else if (pointer.Held || pointer.Released) dragged.DragTo(pointer.Position.X);
            if (pointer.Released && dragged is not null)
            {
                var let = dragged;
                dragged.IsDragged = false;
                dragged = null;
                let.OnReleased.Invoke(let.Value);
            }
        }
        if (pointer.Released)
        {
            var b = pressed;
            pressed = null;
            if (b is null) return;
            b.IsPressed = false;
            if (ButtonAt(pointer.Position) != b) return;
            if (ClickSound is not null) Scene.Sound.Play(ClickSound);
            b.OnClick.Invoke();
        }
    }

    /// <summary>The usable slider that owns the topmost raycast target under the point, if any.</summary>
    private Slider? SliderAt(Vector3 position)
    {
        RaycastAll(position, scratch);
        Slider? s = null;
        if (scratch.Count > 0) s = scratch[0].GameObject.GetComponentInParent<Slider>();
        scratch.Clear();
        if (s is null || s.IsDestroyed || !s.IsActiveAndEnabled || !s.Interactable) return null;
        return s;
    }

    /// <summary>The usable button that owns the topmost raycast target under the point, if any.</summary>
    private Button? ButtonAt(Vector3 position)
    {
        RaycastAll(position, scratch);
        Button? b = null;
        if (scratch.Count > 0) b = scratch[0].GameObject.GetComponentInParent<Button>();
        scratch.Clear();
        if (b is null || b.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable) return null;
        return b;
    }
}
