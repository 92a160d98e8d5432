namespace OneGun.Engine;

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

    /// <summary>Width of the dark edge drawn round the letters, reference pixels (0: none), so the
    /// text reads over a busy 3D picture as well as over a plate.</summary>
    public float Outline { get; set; }

    /// <summary>The edge's colour; its alpha is multiplied by the text's own, so a fading text fades its edge too.</summary>
    public Color OutlineColor { get; set; } = new(0.03f, 0.05f, 0.1f, 0.9f);
}
