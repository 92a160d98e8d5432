using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// One skin's button in the shop: its name (the purchase key is "skinPurchased_" + name), its price,
/// and the three images that show whether it is locked, bought, and the one being worn.
/// </summary>
public sealed class ItemInfo : Behaviour
{
    /// <summary>The skin's name; the purchase key is built from it.</summary>
    public string buttonName = "";
    /// <summary>Not bought yet; worked out from the stored keys each time the shop opens.</summary>
    public bool isLocked = true;
    /// <summary>Price in gold.</summary>
    public int price;
    /// <summary>The placeholder shown while the skin is locked (a "?" with the price).</summary>
    public Image unknown = null!;
    /// <summary>The skin's picture, shown once it is bought.</summary>
    public Image character = null!;
    /// <summary>The selection mark, shown on the skin being worn only.</summary>
    public Image selected = null!;
}
