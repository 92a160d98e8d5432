using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Every character skin, in shop-button order: index 0 is "Suit", owned from the first run. The
/// player and the bots wear the same models, so a bot's skin index compares with the player's.
/// </summary>
public static class SkinCatalog
{
    private static readonly Color SkinTone = new(0.96f, 0.78f, 0.64f);

    private static readonly SkinLook[] Looks =
    {
        new("Suit", 0, new Color(0.2f, 0.24f, 0.34f), SkinStyle.Suit,
            Skin: SkinTone, Torso: new(0.13f, 0.14f, 0.19f), Arms: new(0.13f, 0.14f, 0.19f), Hands: SkinTone,
            Legs: new(0.1f, 0.11f, 0.15f), Feet: new(0.05f, 0.05f, 0.05f),
            Detail: new(0.96f, 0.96f, 0.96f), Accent: new(0.7f, 0.1f, 0.12f)),
        new("Cowboy", 50, new Color(0.8f, 0.5f, 0.22f), SkinStyle.Cowboy,
            Skin: new(0.9f, 0.68f, 0.52f), Torso: new(0.75f, 0.22f, 0.16f), Arms: new(0.75f, 0.22f, 0.16f), Hands: new(0.9f, 0.68f, 0.52f),
            Legs: new(0.2f, 0.32f, 0.58f), Feet: new(0.4f, 0.24f, 0.1f),
            Detail: new(0.95f, 0.8f, 0.2f), Accent: new(0.52f, 0.33f, 0.15f)),
        new("Soldier", 100, new Color(0.36f, 0.45f, 0.24f), SkinStyle.Soldier,
            Skin: new(0.78f, 0.56f, 0.42f), Torso: new(0.35f, 0.42f, 0.22f), Arms: new(0.35f, 0.42f, 0.22f), Hands: new(0.2f, 0.2f, 0.16f),
            Legs: new(0.42f, 0.4f, 0.28f), Feet: new(0.12f, 0.1f, 0.08f),
            Detail: new(0.24f, 0.28f, 0.16f), Accent: new(0.28f, 0.33f, 0.18f)),
        new("Robot", 150, new Color(0.55f, 0.8f, 0.9f), SkinStyle.Robot,
            Skin: new(0.72f, 0.75f, 0.8f), Torso: new(0.62f, 0.66f, 0.72f), Arms: new(0.5f, 0.53f, 0.58f), Hands: new(0.35f, 0.37f, 0.42f),
            Legs: new(0.5f, 0.53f, 0.58f), Feet: new(0.3f, 0.32f, 0.36f),
            Detail: new(0.3f, 0.32f, 0.36f), Accent: new(0.25f, 0.9f, 1f)),
        new("Ninja", 200, new Color(0.55f, 0.12f, 0.15f), SkinStyle.Ninja,
            Skin: SkinTone, Torso: new(0.08f, 0.08f, 0.11f), Arms: new(0.08f, 0.08f, 0.11f), Hands: new(0.08f, 0.08f, 0.11f),
            Legs: new(0.1f, 0.1f, 0.13f), Feet: new(0.06f, 0.06f, 0.08f),
            Detail: new(0.08f, 0.08f, 0.11f), Accent: new(0.8f, 0.1f, 0.12f)),
    };

    private static readonly Template?[] Templates = new Template?[Looks.Length];

    public static int Count => Looks.Length;

    /// <summary>The skin's shop name (its button name: the purchase key is built from it).</summary>
    public static string Name(int index) => Looks[index].Name;

    /// <summary>Price in gold; 0 for the skin owned from the start.</summary>
    public static int Price(int index) => Looks[index].Price;

    /// <summary>The colour of the skin's shop button.</summary>
    public static Color ButtonColor(int index) => Looks[index].ButtonColor;

    public static SkinLook Look(int index) => Looks[index];

    /// <summary>The texture id of the skin's picture on its shop card (drawn by the renderer).</summary>
    public static string PictureId(int index) => "skin:" + index;

    /// <summary>The model template of the skin, made once and shared.</summary>
    public static Template Template(int index) => Templates[index] ??= CharacterFigure.CreateTemplate(Looks[index]);
}
