using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// What one skin looks like and costs: the colours of each body part, its style extras, its shop
/// name (the purchase key is built from it), its price in gold and the colour of its shop button.
/// </summary>
public sealed record SkinLook(
    string Name,
    int Price,
    Color ButtonColor,
    SkinStyle Style,
    Color Skin,
    Color Torso,
    Color Arms,
    Color Hands,
    Color Legs,
    Color Feet,
    Color Detail,
    Color Accent);
