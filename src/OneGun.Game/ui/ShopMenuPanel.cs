using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Shows the shop button in the menu and hides it in every other state.</summary>
public sealed class ShopMenuPanel : Behaviour
{
    public Button button = null!;
    private GameManager gm = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    protected override void Update()
    {
        int state = gm.gameStateController.state;
        var go = button.GameObject;
        if (state == States.MENU_STATE)
        {
            if (!go.ActiveSelf) go.SetActive(true);
        }
        else if (state == States.LOAD_STATE || (state >= States.ROUND_READY_STATE && state <= States.SHOP_STATE))
        {
            if (go.ActiveSelf) go.SetActive(false);
        }
    }
}
