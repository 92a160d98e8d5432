namespace OneGun.Game;

/// <summary>The skin shop, a side branch of the menu; left by the shop's close button.</summary>
public sealed class ShopState : IState
{
    private readonly GameManager gm;

    public ShopState(GameStateController currentState)
    {
        currentState.state = States.SHOP_STATE;
        gm = GameManager.INSTANCE!;
        gm.UIController.EnableShopState();
        gm.shopManager.EnableShopScene();
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.shopManager.DisableShopScene();
        var next = new MenuState(stateController);
        stateController.currentState = next;
    }
}
