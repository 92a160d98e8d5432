using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// On the main camera: shakes the drawn picture for a moment (a hit the player takes, the player's
/// shotgun volley). Only <see cref="Camera.Shake"/> moves, never the camera's transform, so play,
/// aiming and the HUD's markers are untouched; nothing shakes under reduced motion. Its wobble is
/// a fixed pattern of time, not a random draw, so a seeded run stays the same.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    private Camera? cam;
    private float strength, start, seconds = 1f;

    /// <summary>How far the picture is pushed now, world units.</summary>
    public float Amount { get; private set; }

    protected override void Awake() => cam = GetComponent<Camera>();

    /// <summary>Shakes by up to <paramref name="push"/> units, dying out over <paramref name="duration"/> seconds; a weaker kick never cuts a stronger one short.</summary>
    public void Kick(float push, float duration)
    {
        if (AccessibilitySettings.ReducedMotion(Scene.DesktopSettings)) return;
        float now = Time.Seconds;
        if (Current(now) > push) return;
        strength = push;
        start = now;
        seconds = MathF.Max(duration, 1e-3f);
    }

    /// <summary>Kicks the shake of the scene's main camera, if it has one.</summary>
    public static void KickMain(Scene scene, float push, float duration) =>
        scene.MainCamera?.GameObject.GetComponent<ScreenShake>()?.Kick(push, duration);

    private float Current(float now)
    {
        float t = (now - start) / seconds;
        return t >= 1f || t < 0f ? 0f : strength * (1f - t) * (1f - t);
    }

    protected override void LateUpdate()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        float now = Time.Seconds;
        Amount = AccessibilitySettings.ReducedMotion(Scene.DesktopSettings) ? 0f : Current(now);
        if (Amount <= 0f) { cam.Shake = Vector3.Zero; return; }
        var t = Transform;
        float x = MathF.Sin(now * 71f) + 0.5f * MathF.Sin(now * 113f + 1.3f);
        float y = MathF.Sin(now * 89f + 0.7f) + 0.5f * MathF.Sin(now * 131f + 2.1f);
        cam.Shake = (t.Right * x + t.Up * y) * (Amount / 1.5f);
    }
}
