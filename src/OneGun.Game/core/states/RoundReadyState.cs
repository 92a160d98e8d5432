/*
 * Shows the round-ready UI and enables the active weapon on entry; ChangeState hides that UI
 * before PlayState's constructor shows its own.
 */
namespace OneGun.Game;

/// <summary>Instructions, round number and countdown; the round's weapon is released onto the arena.</summary>
public sealed class RoundReadyState : IState
{
    private readonly GameManager gm;

    public RoundReadyState(GameStateController currentState)
    {
        currentState.state = States.ROUND_READY_STATE;
        gm = GameManager.INSTANCE!;
        gm.UIController.EnableRoundReadyState();
        // With no active weapon, or no Weapon component on it, nothing is enabled and entry still
        // completes.
        gm.weaponManager.activeWeapon?.GameObject.GetComponent<Weapon>()?.EnableWeapon();
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.UIController.DisableRoundReadyState();
        var next = new PlayState(stateController);
        stateController.currentState = next;
    }
}
