namespace OneGun.Engine;

/// <summary>Which way an image's fill runs: across, up, or round its centre.</summary>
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
