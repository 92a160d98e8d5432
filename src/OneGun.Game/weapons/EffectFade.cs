using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The look of a short effect made of unlit shapes: over its time it grows from
/// <see cref="startScale"/> to <see cref="endScale"/> and its shapes fade out.</summary>
public sealed class EffectFade : Behaviour
{
    public float startScale = 0.4f, endScale = 1.3f;
    /// <summary>The shapes that fade, with their full colours.</summary>
    public Renderer[] parts = Array.Empty<Renderer>();
    public Color[] colours = Array.Empty<Color>();

    private float startTime, duration = 0.3f;

    /// <summary>Starts the effect over, lasting <paramref name="seconds"/>.</summary>
    public void Restart(float seconds)
    {
        startTime = Time.Seconds;
        duration = MathF.Max(seconds, 1e-3f);
        Apply(0f);
    }

    protected override void Update() => Apply(MathX.Clamp01((Time.Seconds - startTime) / duration));

    private void Apply(float t)
    {
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * t);
        float alpha = 1f - t * t;
        for (int i = 0; i < parts.Length; i++) parts[i].Color = colours[i].WithAlpha(colours[i].A * alpha);
    }
}
