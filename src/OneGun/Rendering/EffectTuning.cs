using System.Numerics;

namespace OneGun.Rendering;

/// <summary>
/// Every post-processing parameter in one place, with its unit and what it changes. The switches
/// themselves are the player's (desktop settings, the graphics panel, <c>--effects</c>).
/// </summary>
public static class EffectTuning
{
    /// <summary>The soft copy (blur, depth of field) is this many times smaller than the frame on each side.</summary>
    public const int SoftDownscale = 4;
    /// <summary>The bloom's glow is this many times smaller than the frame on each side (a glow has no detail to lose).</summary>
    public const int BloomDownscale = 8;

    // bloom
    /// <summary>Brightness (0 to 1, the brightest channel) above which a pixel glows. Above the pale
    /// floors' own brightness, so only lights, flashes and markers glow, not the arena.</summary>
    public const float BloomThreshold = 0.97f;
    /// <summary>Width of the soft step around the threshold.</summary>
    public const float BloomKnee = 0.02f;
    /// <summary>Pixels of the frame between two of the glow's sixteen reads (4 by 4, so the glow reaches about two and a half of these each way).</summary>
    public const float BloomSpacing = 6f;
    /// <summary>How much of the blurred glow is added back.</summary>
    public const float BloomIntensity = 0.55f;

    // blur
    /// <summary>How much of the blurred copy replaces the frame everywhere, 0 to 1.</summary>
    public const float BlurAmount = 0.6f;

    // colour grading
    /// <summary>Entries along each axis of the 3D lookup (stored as that many square slices side by side).</summary>
    public const int LutSize = 32;
    /// <summary>The largest move of a channel the lookup can store (the looks move colours by at most 0.15).</summary>
    public const float LutRange = 0.25f;
    /// <summary>How far the arena's look is applied, 0 (none) to 1.</summary>
    public const float GradingAmount = 0.8f;

    // colour filter
    /// <summary>Multiplies every colour (a warm touch for the bright look).</summary>
    public static readonly Vector3 Tint = new(1.02f, 1.0f, 0.97f);
    /// <summary>1 leaves colours, above 1 makes them more vivid.</summary>
    public const float Saturation = 1.12f;
    /// <summary>1 leaves contrast; above 1 spreads tones away from mid grey.</summary>
    public const float Contrast = 1.06f;
    /// <summary>Brightness multiplier before the rest of the filter.</summary>
    public const float Exposure = 1.0f;

    // chromatic aberration
    /// <summary>How far red and blue part at the screen's edge, as a fraction of the distance from the centre.</summary>
    public const float ChromaticAmount = 0.012f;

    // lens distortion
    /// <summary>Barrel (positive) or pincushion (negative) strength; the picture is rescaled to keep its edges filled.</summary>
    public const float LensK = 0.18f;

    // vignette
    /// <summary>Distance from the centre (in units of the window's height) where darkening is complete.</summary>
    public const float VignetteRadius = 0.78f;
    /// <summary>Width of the fade into the dark edge, same units.</summary>
    public const float VignetteSoftness = 0.45f;
    /// <summary>How dark the corners get, 0 to 1.</summary>
    public const float VignetteStrength = 0.35f;

    // depth of field
    /// <summary>Distance from the focus (world units) over which the picture goes fully soft.</summary>
    public const float FocusRange = 10f;

    /// <summary>Depth view: world distance shown as black.</summary>
    public const float DepthViewRange = 40f;
}
