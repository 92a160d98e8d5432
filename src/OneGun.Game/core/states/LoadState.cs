namespace OneGun.Game;

/// <summary>Splash and start-up. Left once by the splash screen's close check.</summary>
public sealed class LoadState : IState
{
    public LoadState(GameStateController currentState)
    {
        currentState.state = States.LOAD_STATE;
    }

    public void ChangeState(GameStateController stateController)
    {
        var next = new MenuState(stateController);
        stateController.currentState = next;
    }
}
