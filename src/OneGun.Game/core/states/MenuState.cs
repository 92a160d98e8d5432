namespace OneGun.Game;

/// <summary>Between rounds: level label, shop entry and tap-to-start prompt. A press opens the shop
/// (<see cref="GameStateController.isShop"/>) or starts the round.</summary>
public sealed class MenuState : IState
{
    private readonly GameManager gm;

    public MenuState(GameStateController currentState)
    {
        currentState.state = States.MENU_STATE;
        gm = GameManager.INSTANCE!;
        gm.UIController.EnableMenuState();
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.UIController.DisableMenuState();
        IState next = stateController.isShop ? new ShopState(stateController) : new RoundReadyState(stateController);
        stateController.currentState = next;
    }
}
