/*
 * Plays the skin shop through pointer presses and compares what each press leaves behind: the
 * stored keys, the faces of the cards, the model on the stand and the model the player wears. A
 * test fills a settings store with Store, boots it into the shop with OpenShop, taps a card with
 * TapSkin and then steps a frame, so that the replaced model is gone before StandModel counts.
 * Faces and Keys fold the cards and the store into short strings, so one comparison covers the
 * whole catalogue. The store belongs to the test and outlives the host, which lets a second game
 * boot on what the first one wrote.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Shop;

/// <summary>The skin shop played through the pointer on the real headless game.</summary>
public class ShopTests
{
    /// <summary>A store past the first run: the given skins bought, <paramref name="selected"/> worn, and gold.</summary>
    private static MemorySettingsStore Store(int cash, int selected, params int[] bought)
    {
        var s = new MemorySettingsStore();
        s.SetInt("isFirstTime", 0);
        // Purchases are keyed by the skin's name and the selection by its index: for skin 2 these
        // are "skinPurchased_Soldier" and "skin2".
        foreach (int b in bought) s.SetInt("skinPurchased_" + SkinCatalog.Name(b), 1);
        // This does not mark the worn skin as bought, so callers list it among the bought ones
        // too; otherwise its card could come up locked and marked, which Faces rejects.
        s.SetInt("skin" + selected, 1);
        s.SetInt("Cash", cash);
        return s;
    }

    private static ShopManager Shop(TestHost host) => host.GM.shopManager;
    private static ItemInfo Item(TestHost host, int i) => Shop(host).buttons[i].GameObject.GetComponent<ItemInfo>()!;
    /// <summary>
    /// Takes the first child without counting, unlike StandModel, so read it only after the frame
    /// that removes a replaced model.
    /// </summary>
    private static string PlayerModel(TestHost host) => host.Player.objectHolder!.GetChild(0).GameObject.Name;

    /// <summary>The model on the stand once this frame's removals are done.</summary>
    private static string StandModel(TestHost host)
    {
        var holder = Shop(host).objectHolder;
        // A swap that left the old model behind would show here as two children, and reading the
        // first one alone could hide it.
        Assert.Equal(1, holder.ChildCount);
        return holder.GetChild(0).GameObject.Name;
    }

    /// <summary>Boots to the menu and opens the shop with the shop button (press, then release on the next frame).</summary>
    private static TestHost OpenShop(MemorySettingsStore? store = null)
    {
        var host = new TestHost(store).ToMenu();
        host.PressInMenu(onShopButton: true);
        host.Step();
        // A press elsewhere in the menu starts a round, so a missed shop button stops here and not
        // in a later check on the cards.
        Assert.Equal(States.SHOP_STATE, host.State);
        return host;
    }

    /// <summary>
    /// Aims at the card's centre on the screen, so the tap goes through the same hit test as a
    /// finger and fails if the card is covered or moved.
    /// </summary>
    private static void TapSkin(TestHost host, int i)
    {
        var at = host.CentreOf(Shop(host).buttons[i].GameObject);
        host.Tap(at.X, at.Y);
    }

    /// <summary>Locked, bought and selected as the card shows them: "L", "B" or "S" per skin.</summary>
    private static string Faces(TestHost host)
    {
        var s = "";
        for (int i = 0; i < SkinCatalog.Count; i++)
        {
            var item = Item(host, i);
            bool locked = item.unknown.GameObject.ActiveSelf, bought = item.character.GameObject.ActiveSelf, mark = item.selected.GameObject.ActiveSelf;
            // A card shows exactly one of its two pictures: both or neither means it was only half
            // repainted.
            Assert.NotEqual(locked, bought);
            Assert.Equal(locked, item.isLocked);
            Assert.False(locked && mark);
            // The mark is looked at only once the card is known to be unlocked, so "S" means
            // bought and worn, and "B" bought but not worn.
            s += locked ? "L" : mark ? "S" : "B";
        }
        return s;
    }

    /// <summary>
    /// Writes two digits per skin, bought then worn, and the gold last. "10 00 11 00 00 35" reads:
    /// skin 0 bought, skin 2 bought and worn, the other three neither, 35 gold left.
    /// </summary>
    private static string Keys(MemorySettingsStore s)
    {
        var k = "";
        for (int i = 0; i < SkinCatalog.Count; i++)
            k += s.GetInt("skinPurchased_" + SkinCatalog.Name(i)) + "" + s.GetInt("skin" + i) + " ";
        return k + s.GetInt("Cash");
    }

    [Fact]
    public void A_fresh_install_shows_the_suit_bought_and_worn_and_the_rest_locked()
    {
        using var host = OpenShop();
        Assert.Equal("SLLLL", Faces(host));
        Assert.Equal(0, Shop(host).activeSelectedObjIndex);
        Assert.Equal("Suit", StandModel(host));
        Assert.True(Shop(host).shopScene.ActiveSelf);
        var cam = host.Scene.MainCamera!.Transform;
        // Compared exactly: the camera has to be at the shop's reference point already, not still
        // gliding towards it.
        Assert.Equal(Shop(host).camRef.Position, cam.Position);
        // the stand stands in front of the camera, far from the arena the player is in
        Assert.True(Vector3.Dot(cam.Forward, Shop(host).objectHolder.Position - cam.Position) > 0f);
        // The player is beyond the camera's far plane, so the figure in the arena is not drawn
        // behind the stand.
        Assert.True(Vector3.Distance(cam.Position, host.GM.player.Position) > host.Scene.MainCamera!.Far);
    }

    /// <summary>
    /// In the first row skins 0, 2 and 3 are bought and 3 is worn, which gives B, L, B, S, L from
    /// left to right.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 2, 3 }, "BLBSL")]
    [InlineData(4, new[] { 0, 1, 2, 3, 4 }, "BBBBS")]
    [InlineData(0, new[] { 0, 4 }, "SLLLB")]
    public void Entering_the_shop_paints_every_card_from_the_stored_keys(int selected, int[] bought, string faces)
    {
        // With no gold in the store, the faces can come only from the purchase and selection keys,
        // not from what the player could afford.
        using var host = OpenShop(Store(0, selected, bought));
        Assert.Equal(faces, Faces(host));
        Assert.Equal(selected, Shop(host).activeSelectedObjIndex);
        Assert.Equal(SkinCatalog.Name(selected), StandModel(host));
    }

    [Theory]
    [InlineData(0, true)]    // exactly the price: bought, no gold left
    [InlineData(35, true)]
    [InlineData(-1, false)]  // one short: nothing at all happens
    public void Buying_a_locked_skin_takes_its_price_and_dresses_the_player(int extra, bool buys)
    {
        const int skin = 2;
        int price = SkinCatalog.Price(skin);
        var store = Store(price + extra, 0, 0);
        using var host = OpenShop(store);
        // Both snapshots are taken after the shop has opened, so whatever the boot and the opening
        // wrote is not counted as part of the purchase.
        string before = Keys(store);
        int writesBefore = store.Writes.Count;

        TapSkin(host, skin);
        host.Step();

        if (buys)
        {
            // The selection moved along with the purchase: the suit went from "11" to "10" and
            // skin 2 from "00" to "11", with no second tap to wear it.
            Assert.Equal("10 00 11 00 00 " + extra, Keys(store));
            // Bought before paid: a crash between the writes never loses the gold without the skin.
            var writes = store.Writes.Skip(writesBefore).ToList();
            Assert.True(writes.IndexOf("skinPurchased_" + SkinCatalog.Name(skin)) < writes.IndexOf("Cash"));
            // The gold is held in three places, the store, the manager and the label, and a
            // purchase has to bring all three to the same number.
            Assert.Equal(extra, host.GM.cash);
            Assert.Equal(extra.ToString(), host.GM.UIController.goldText.Value);
            Assert.Equal("BLSLL", Faces(host));
            Assert.Equal(skin, Shop(host).activeSelectedObjIndex);
            Assert.Equal("Soldier", StandModel(host));
            Assert.Equal("Soldier", PlayerModel(host));
            Assert.Equal(skin, host.GM.playerSkinIndex);
        }
        else
        {
            Assert.Equal(before, Keys(store));
            // The only row that does not buy has an extra of -1, so the untouched gold is the
            // price less one.
            Assert.Equal(price - 1, host.GM.cash);
            Assert.Equal((price - 1).ToString(), host.GM.UIController.goldText.Value);
            Assert.Equal("SLLLL", Faces(host));
            Assert.Equal("Suit", StandModel(host));
            Assert.Equal("Suit", PlayerModel(host));
            Assert.Equal(0, host.GM.playerSkinIndex);
        }
        Assert.Equal(States.SHOP_STATE, host.State);
    }

    [Theory]
    [InlineData(3, 2, "10 00 11 10 00 40")]  // another bought skin: the old key cleared, the new one set
    [InlineData(0, 0, "11 00 10 10 00 40")]  // the worn skin pressed again: still worn (cleared, then set)
    public void Selecting_a_bought_skin_moves_the_selection_and_costs_nothing(int from, int to, string keys)
    {
        // Skins 0, 2 and 3 are bought. With 3 worn the store starts as "10 00 10 11 00 40", and
        // tapping 2 swaps the last digits of those two skins. When the worn skin is tapped,
        // clearing has to come before setting, or its own key would end at 0.
        var store = Store(40, from, 0, 2, 3);
        using var host = OpenShop(store);
        TapSkin(host, to);
        host.Step();
        Assert.Equal(keys, Keys(store));
        Assert.Equal(to, Shop(host).activeSelectedObjIndex);
        Assert.Equal(SkinCatalog.Name(to), StandModel(host));
        Assert.Equal(SkinCatalog.Name(to), PlayerModel(host));
        Assert.Equal(to, host.GM.playerSkinIndex);
        Assert.Equal(40, host.GM.cash);
    }

    [Fact]
    public void A_press_that_leaves_the_card_before_release_buys_nothing()
    {
        // The closing test buys this same skin with 100 gold, so 500 is plenty and only the finger
        // leaving the card can stop the sale.
        var store = Store(500, 0, 0);
        using var host = OpenShop(store);
        string before = Keys(store);
        var at = host.CentreOf(Shop(host).buttons[1].GameObject);
        host.Press(at.X, at.Y);
        host.DragTo(at.X, at.Y + 600f);
        host.Release();
        Assert.Equal(before, Keys(store));
        Assert.Equal("SLLLL", Faces(host));
    }

    [Fact]
    public void Closing_the_shop_returns_to_the_menu_with_the_camera_on_the_player()
    {
        using var host = OpenShop(Store(100, 0, 0));
        TapSkin(host, 1);
        var close = host.GM.UIController.shopPanel.ChildNamed("CloseButton");
        var at = host.CentreOf(close);
        host.Tap(at.X, at.Y);
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(host.GM.UIController.shopPanel.ActiveSelf);
        Assert.False(Shop(host).shopScene.ActiveSelf);
        // The model is taken off the stand on closing, so the next visit starts empty and
        // StandModel's count of one still holds.
        Assert.Equal(0, Shop(host).objectHolder.ChildCount);

        var cam = host.Scene.MainCamera!.Transform;
        var follow = cam.GameObject.GetComponent<CameraFollow>()!;
        var player = host.GM.player.Position;
        Assert.True(Vector3.Distance(player + follow.offset, cam.Position) < 0.05f);
        // The cosine of the angle between the view and the player is above 0.999, which allows the
        // camera to be off by about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(player - cam.Position)) > 0.999f);
        Assert.Equal("Cowboy", PlayerModel(host));

        // the next press starts a round in the new skin
        host.StartRound();
        Assert.Equal("Cowboy", PlayerModel(host));
    }

    [Fact]
    public void A_restart_on_the_same_store_wears_and_shows_what_was_bought()
    {
        var store = Store(120, 0, 0);
        // The first host is disposed before the second one boots, so nothing but the store can
        // carry the purchase over.
        using (var first = OpenShop(store))
        {
            TapSkin(first, 1);
            first.Step();
        }

        using var second = new TestHost(store).ToMenu();
        second.Step(); // the menu's first frame dresses the player
        Assert.Equal("Cowboy", PlayerModel(second));
        Assert.Equal(1, second.GM.playerSkinIndex);
        Assert.Equal(120 - SkinCatalog.Price(1), second.GM.cash);
        second.PressInMenu(onShopButton: true);
        second.Step();
        Assert.Equal("BSLLL", Faces(second));
        Assert.Equal("Cowboy", StandModel(second));
    }
}

/// <summary>
/// Looks one level down only and returns the first match. A missing name throws with that name in
/// the message, which tells more than a null reference at the tap would.
/// </summary>
internal static class ShopTestExtensions
{
    /// <summary>The direct child of a panel by name.</summary>
    public static GameObject ChildNamed(this GameObject panel, string name)
    {
        var t = panel.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i).GameObject;
        throw new Xunit.Sdk.XunitException("no child " + name);
    }
}
