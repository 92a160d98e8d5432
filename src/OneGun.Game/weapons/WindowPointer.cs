using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The pointer on the screen's edge that shows where the weapon owner is while it is out of view:
/// it sits on the border (inset by a margin) at the point nearest to the owner's projection and
/// turns to point from the player towards the owner.
/// </summary>
public sealed class WindowPointer : Behaviour
{
    /// <summary>Margin from the screen's edge, percent of the recorded screen width (both axes).</summary>
    public const float MARGIN_PERCENT = 8.25f;

    public GameManager? gm;
    /// <summary>The camera that draws the HUD (the HUD is an overlay canvas here, so it is unused).</summary>
    public Camera? uiCamera;
    /// <summary>Recorded by <see cref="Show"/>; not read by the pointer logic.</summary>
    public Transform? targetObj;
    /// <summary>The owner's world position this frame.</summary>
    public Vector3 targetPosition;
    /// <summary>The pointer graphic: the panel's first child.</summary>
    public RectTransform? pointerRectTransform;
    public Camera? cam;
    private Image? image;

    protected override void Start()
    {
        gm = GameManager.INSTANCE;
        cam = Scene.MainCamera;
        if (Transform.ChildCount > 0)
        {
            var first = Transform.GetChild(0);
            pointerRectTransform = first.GameObject.GetComponent<RectTransform>();
            image = first.GameObject.GetComponent<Image>();
        }
        Hide();
    }

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        if (g.gameStateController.state != States.PLAY_STATE)
        {
            Hide();
            return;
        }
        if (g.weaponOwner is not { } owner || cam is null || pointerRectTransform is null || image is null) return;
        targetPosition = owner.Position;
        var s = cam.WorldToScreenPoint(targetPosition);
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        if (s.X > 0f && s.X < w && s.Y > 0f && s.Y < h)
        {
            Hide();
            return;
        }
        // Shown only once it is known to be needed: switching it on and off again in every frame the
        // owner is in view would make the screen's widgets look changed each frame.
        if (!image.Enabled) image.Enabled = true;
        RotatePointerTowardsTargetPosition();
        // it beats, so the eye finds it at the edge (still under reduced motion)
        float beat = AccessibilitySettings.ReducedMotion(Scene.DesktopSettings) ? 1f
            : 1f + Tuning.PointerPulse * (0.5f + 0.5f * MathF.Sin(Time.Seconds * Tuning.PointerPulseRate * MathF.Tau));
        pointerRectTransform.Transform.LocalScale = new Vector3(beat, beat, 1f);
        float m = g.width * MARGIN_PERCENT / 100f;
        float x = s.X, y = s.Y;
        if (x <= m) x = m;
        if (x >= w - m) x = w - m;
        if (y <= m) y = m;
        if (y >= h - m) y = h - m;
        Scene.UI.SetScreenPosition(pointerRectTransform, new Vector3(x, y, 0f));
    }

    /// <summary>Hides the pointer.</summary>
    public void Hide()
    {
        if (image is not null && image.Enabled) image.Enabled = false;
    }

    /// <summary>Shows the pointer (not used by the game itself).</summary>
    public void Show(Transform target)
    {
        if (image is not null) image.Enabled = true;
        targetObj = target;
    }

    /// <summary>Turns the pointer from the player towards the owner, on the ground turned by 45° to line up with the camera.</summary>
    public void RotatePointerTowardsTargetPosition()
    {
        if (pointerRectTransform is null || gm is null) return;
        var p = gm.player.Position;
        float dx = targetPosition.X - p.X, dz = targetPosition.Z - p.Z;
        const float half = 0.70710678f;
        var dir = MathX.NormalizeSafe(new Vector3((dx + dz) * half, 0f, (dz - dx) * half));
        float angle = GetAngleFromVectorFloat(dir);
        pointerRectTransform.Transform.LocalRotation = MathX.Euler(0f, 0f, angle);
    }

    /// <summary>The direction's angle on the ground, degrees in [0, 360): atan2(z, x).</summary>
    public static float GetAngleFromVectorFloat(Vector3 dir)
    {
        dir = MathX.NormalizeSafe(dir);
        float a = MathF.Atan2(dir.Z, dir.X) * 57.29578f;
        if (a < 0f) a += 360f;
        return a;
    }

    /// <summary>Builds the pointer's panel under <paramref name="hud"/>: a panel whose first child is the arrow.</summary>
    public static WindowPointer Build(Scene scene, Transform hud)
    {
        var panel = scene.UI.CreateWidget("WindowPointer", hud);
        panel.Stretch();
        // The pointer's turn measures from the ground's diagonal (it turns the ground by 45° before
        // taking the angle); the arrow itself points along its widget's +x. Our camera looks along
        // +z with no yaw, so ground +x is screen right and ground +z screen up: the panel turns its
        // pointer by the same 45° back, and on screen the arrow points from the player to the owner.
        panel.Transform.LocalRotation = MathX.Euler(0f, 0f, Tuning.PointerGraphicTurnDegrees);
        var arrow = scene.UI.CreateWidget("Pointer", panel.Transform, Vector2.Zero, new Vector2(Tuning.PointerSizePx, Tuning.PointerSizePx * 0.8f));
        var img = arrow.GameObject.AddComponent<Image>();
        img.Sprite = "arrow";
        img.Color = Tuning.PointerColor;
        img.RaycastTarget = false;
        img.Enabled = false;
        ColourCue.ForImage(arrow.GameObject, img, Tuning.PointerColor, Tuning.PointerColorSafe, "arrow-edged");
        return panel.GameObject.AddComponent<WindowPointer>();
    }
}
