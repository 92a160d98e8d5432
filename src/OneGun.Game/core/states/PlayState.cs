namespace OneGun.Game;

/// <summary>The round runs. Ends by time (round complete), by the last bot's death (level won) or
/// by the player's death (level failed), as the request flags say, or is left for the menu
/// (<see cref="GameStateController.isLeave"/>).</summary>
public sealed class PlayState : IState
{
    private readonly GameManager gm;
    private readonly GameStateController gameStateController;

    public PlayState(GameStateController currentState)
    {
        currentState.state = States.PLAY_STATE;
        gm = GameManager.INSTANCE!;
        gm.UIController.EnablePlayState();
        gameStateController = gm.gameStateController;
        switch (gm.levelStatus)
        {
            case 0: gm.AnalyticsLevelStart(gm.levelManager.currentLevel); break;
            case 1: gm.AnalyticsLevelRestart(gm.levelManager.currentLevel); break;
        }
        gm.levelStatus = 2;
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.UIController.DisablePlayState();
        IState next;
        if (stateController.isLeave)
        {
            // Left by the pause menu: no result, no analytics; the round's weapon goes with it.
            gm.weaponOwner = null;
            gm.weaponManager.ResetWeapon();
            next = new MenuState(stateController);
        }
        else if (!stateController.isEnd) next = new PauseState(stateController);
        else if (stateController.isWin) next = new WinState(stateController);
        else next = new FailState(stateController);
        stateController.currentState = next;
        gameStateController.isEnd = false;
        gameStateController.isWin = false;
        gameStateController.isLeave = false;
    }
}
