using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The look of a short effect made of unlit shapes: over its time it grows from
/// <see cref="startScale"/> to <see cref="endScale"/>; its see-through shapes fade out and its solid
/// ones shrink away (they stay solid, so the renderer draws them in one batch with the rest).</summary>
public sealed class EffectFade : Behaviour
{
    public float startScale = 0.4f, endScale = 1.3f;
    /// <summary>The shapes that fade, with their full colours.</summary>
    public Renderer[] parts = Array.Empty<Renderer>();
    public Color[] colours = Array.Empty<Color>();

    private float startTime, duration = 0.3f;
    private Vector3[] sizes = Array.Empty<Vector3>();

    /// <summary>Starts the effect over, lasting <paramref name="seconds"/>.</summary>
    public void Restart(float seconds)
    {
        startTime = Time.Seconds;
        duration = MathF.Max(seconds, 1e-3f);
        Apply(0f);
    }

    protected override void Update() => Apply(MathX.Clamp01((Time.Seconds - startTime) / duration));

    /// <summary>Sets the shapes that fade (with their full colours) and keeps their sizes, once, when the effect is made.</summary>
    public void SetParts(Renderer[] shapes, Color[] full)
    {
        parts = shapes;
        colours = full;
        sizes = new Vector3[shapes.Length];
        for (int i = 0; i < shapes.Length; i++) sizes[i] = shapes[i].Transform.LocalScale;
    }

    private void Apply(float t)
    {
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * t);
        float left = 1f - t * t;
        for (int i = 0; i < parts.Length; i++)
        {
            if (colours[i].A < 0.999f) parts[i].Color = colours[i].WithAlpha(colours[i].A * left);
            else if (i < sizes.Length) parts[i].Transform.LocalScale = sizes[i] * MathF.Max(left, 0.001f);
        }
    }
}
