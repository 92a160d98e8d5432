namespace OneGun.Engine;

/// <summary>A texture shown in the widget's rectangle, tinted by its colour. <see cref="Texture"/> is a
/// texture id: an image file path the renderer loads, or a name of a drawn icon ("coin", "skull", "star", "gear").
/// The coin keeps its gold whatever the tint: only the tint's alpha fades it.</summary>
public sealed class RawImage : Graphic
{
    public string? Texture { get; set; }
}
