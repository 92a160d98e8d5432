/*
 * Announces a completed round on entry, then clears the weapon and returns to the menu when
 * LevelManager.NextRound calls ChangeState; the level and its surviving bots stay.
 */
namespace OneGun.Game;

/// <summary>Round complete: the timer ran out with the player and at least one bot alive.</summary>
public sealed class PauseState : IState
{
    private readonly GameManager gm;

    public PauseState(GameStateController currentState)
    {
        currentState.state = States.PAUSE_STATE;
        gm = GameManager.INSTANCE!;
        gm.roundsCompleted++;
        Vibration.HapticSuccess();
        Sounds.Play(SoundNames.RESULT_ROUND);
        gm.UIController.EnableRoundComplete();
        gm.AnalyticsLevelComplete(gm.levelManager.currentLevel, gm.levelManager.currentRound);
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.UIController.resultPanel.DisableEndStatusPanel();
        gm.weaponOwner = null;
        // NextRound calls weaponManager.Init only after this method returns, so this reset cannot
        // undo the new weapon's placement.
        gm.weaponManager.ResetWeapon();
        var next = new MenuState(stateController);
        stateController.currentState = next;
    }
}
