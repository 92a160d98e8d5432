namespace OneGun.Engine;

/// <summary>Something whose colour a tween can drive (images, texts, texture images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something whose fill amount (0 to 1) a tween can drive (images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
