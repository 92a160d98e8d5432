namespace OneGun.Game;

/// <summary>Level failed: the player was eliminated. The next play reports a restart.</summary>
public sealed class FailState : IState
{
    private readonly GameManager gm;

    public FailState(GameStateController currentState)
    {
        currentState.state = States.FAIL_STATE;
        gm = GameManager.INSTANCE!;
        gm.levelsFailed++;
        Vibration.HapticFail();
        gm.UIController.EnableLevelFailed();
        gm.levelStatus = 1;
        gm.AnalyticsLevelFail(gm.levelManager.currentLevel);
        gm.GetComponent<ProgressStats>()?.LevelFailed(gm.player.GameObject.GetComponent<PlayerController>()!.killCount);
    }

    public void ChangeState(GameStateController stateController)
    {
        // The weapon is not removed here: a level is lost only while a bot holds it, and it goes
        // with that bot when the roster is cleared.
        gm.UIController.resultPanel.DisableEndStatusPanel();
        var next = new MenuState(stateController);
        stateController.currentState = next;
    }
}
