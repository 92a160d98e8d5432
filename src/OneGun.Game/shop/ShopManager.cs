using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The skin shop. Stand-in: shows and hides the shop's scene; items, purchase and selection
/// are to be completed by the shop subsystem.</summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>The objects shown while the shop is open.</summary>
    public GameObject? shopScene;

    public void EnableShopScene() => shopScene?.SetActive(true);

    public void DisableShopScene() => shopScene?.SetActive(false);
}
