using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The skin shop. While it is open, a small display scene shows the selected skin on a stand in
/// front of the camera, and every skin button shows whether it is locked (a "?" and its price),
/// bought (its picture) and selected (its mark). Pressing a button buys the skin when it is
/// locked and the gold suffices, or selects it when it is already bought; either way the skin goes
/// on the stand and the player is dressed in it.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>The skin models shown on the stand, one per button, in button order.</summary>
    public Template[] skins = Array.Empty<Template>();
    /// <summary>One button per skin, each carrying an <see cref="ItemInfo"/>; the index is the skin index.</summary>
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>Index of the selected skin.</summary>
    public int activeSelectedObjIndex;
    /// <summary>The shop's display scene; active only while the shop is open.</summary>
    public GameObject shopScene = null!;
    /// <summary>Where the camera stands in the shop.</summary>
    public Transform camRef = null!;
    /// <summary>The stand; its first child is the model on show.</summary>
    public Transform objectHolder = null!;

    private ItemInfo[] items = Array.Empty<ItemInfo>();

    protected override void Awake() => CacheItems();

    private void CacheItems()
    {
        if (items.Length == buttons.Length) return;
        items = new ItemInfo[buttons.Length];
        for (int i = 0; i < buttons.Length; i++) items[i] = buttons[i].GameObject.GetComponent<ItemInfo>()!;
    }

    /// <summary>The shop opens: the display scene, the buttons painted from the stored keys, the
    /// selected skin on the stand and the camera in front of it.</summary>
    public void EnableShopScene()
    {
        CacheItems();
        shopScene.SetActive(true);
        var store = Scene.Settings;

        activeSelectedObjIndex = 0;
        if (items.Length > 0) Show(items[0].selected, true);
        for (int a = 0; a < items.Length; a++)
        {
            var item = items[a];
            item.isLocked = store.GetInt(Utils.SKIN_PURCHASED_PREFIX + item.buttonName, 0) == 0;
            if (item.isLocked)
            {
                Show(item.unknown, true);
                Show(item.character, false);
                Show(item.selected, false);
            }
            else
            {
                Show(item.unknown, false);
                Show(item.character, true);
                if (store.GetInt(Utils.SKIN_PREFIX + a, 0) != 0)
                {
                    Show(items[activeSelectedObjIndex].selected, false);
                    Show(item.selected, true);
                    activeSelectedObjIndex = a;
                }
                else Show(item.selected, false);
            }
        }

        if (activeSelectedObjIndex < skins.Length) Scene.Instantiate(skins[activeSelectedObjIndex], objectHolder);

        var cam = Scene.MainCamera;
        if (cam is not null)
        {
            cam.Transform.Position = camRef.Position;
            cam.Transform.Rotation = camRef.Rotation;
        }
    }

    /// <summary>A skin button was pressed: buy it (when locked and affordable) or select it (when bought),
    /// then wear it. A locked skin the gold does not cover changes nothing.</summary>
    public void SelectSkin(int index)
    {
        var gm = GameManager.INSTANCE!;
        var store = Scene.Settings;
        var item = items[index];
        if (item.isLocked)
        {
            if (gm.cash < item.price) return;

            Show(items[activeSelectedObjIndex].selected, false);
            Show(item.unknown, false);
            Show(item.character, true);
            Show(item.selected, true);

            // The skin is stored as bought before the gold is taken: a crash between the two writes
            // then leaves the player with the skin, never with the gold gone and no skin.
            item.isLocked = false;
            store.SetInt(Utils.SKIN_PURCHASED_PREFIX + item.buttonName, 1);
            gm.cash -= item.price;
            Sounds.Play(SoundNames.SHOP_BUY);
            gm.UIController.goldText.Value = gm.cash.ToString();
            store.SetInt(Utils.CASH_STRING, gm.cash);

            store.SetInt(Utils.SKIN_PREFIX + activeSelectedObjIndex, 0);
            store.SetInt(Utils.SKIN_PREFIX + index, 1);
        }
        else
        {
            Sounds.Play(SoundNames.SHOP_SELECT);
            Show(items[activeSelectedObjIndex].selected, false);
            Show(item.selected, true);
            store.SetInt(Utils.SKIN_PREFIX + activeSelectedObjIndex, 0);
            store.SetInt(Utils.SKIN_PREFIX + index, 1);
        }
        SetSkin(index);
    }

    /// <summary>Puts skin <paramref name="index"/> on the stand and dresses the player in it.</summary>
    public void SetSkin(int index)
    {
        activeSelectedObjIndex = index;
        RemoveShownModel();
        Scene.Instantiate(skins[index], objectHolder);
        GameManager.INSTANCE!.player.GameObject.GetComponent<PlayerController>()?.Init();
    }

    /// <summary>The shop closes: the stand is cleared, the camera returns to the player, the display scene hides.</summary>
    public void DisableShopScene()
    {
        RemoveShownModel();
        Scene.MainCamera?.GameObject.GetComponent<CameraFollow>()?.InitCam();
        shopScene.SetActive(false);
    }

    /// <summary>Removes the model on the stand (at the end of the frame).</summary>
    private void RemoveShownModel()
    {
        if (objectHolder.ChildCount > 0) Scene.Destroy(objectHolder.GetChild(0).GameObject);
    }

    private static void Show(Image image, bool shown) => image.GameObject.SetActive(shown);
}
