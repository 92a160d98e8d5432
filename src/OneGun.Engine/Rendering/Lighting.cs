using System.Numerics;

namespace OneGun.Engine;

/// <summary>The scene's light: one directional light and an ambient term.</summary>
public sealed class Lighting
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Color Ambient { get; set; } = new(0.36f, 0.38f, 0.44f);
    public Color Background { get; set; } = new(0.52f, 0.72f, 0.9f);

    /// <summary>The colour grading's look (an arena's name); none grades neutrally.</summary>
    public string? Look { get; set; }

    /// <summary>Whether arenas bake their light maps when first shown. A host that draws nothing (the
    /// headless one) turns it off, so even the largest arena starts at once there.</summary>
    public bool BakesLightMaps { get; set; } = true;
}
