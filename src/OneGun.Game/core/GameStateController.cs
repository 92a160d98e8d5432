using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Holds the current state and its number. Components never build states: they set a request flag
/// and call <see cref="ChangeState()"/>; the exit, the successor's entry and the switch all finish
/// inside that call, so a second requester in the same frame already sees the new state.
/// </summary>
public sealed class GameStateController : Behaviour
{
    public IState currentState = null!;
    /// <summary>The current state's number (<see cref="States"/>).</summary>
    public int state;
    /// <summary>The round ended with a result (level won or failed) rather than by time.</summary>
    public bool isEnd;
    /// <summary>With <see cref="isEnd"/>: level won (true) or failed (false).</summary>
    public bool isWin;
    /// <summary>For the menu: go to the shop (true) or start a round (false).</summary>
    public bool isShop;
    /// <summary>In play: the player leaves the round without a result (the pause menu), back to the menu.</summary>
    public bool isLeave;

    protected override void Start()
    {
        currentState = new LoadState(this);
        state = States.LOAD_STATE;
    }

    public void ChangeState()
    {
        int from = state;
        currentState.ChangeState(this);
        var trace = Scene.Trace;
        if (trace.Enabled) trace.Begin("state").Field("from", from).Field("to", state).End();
    }

    /// <summary>Ends the round with a result: the level won or failed.</summary>
    public void EndRound(bool won)
    {
        isEnd = true;
        isWin = won;
        ChangeState();
    }

    public int GetStateType() => state;
    public IState GetState() => currentState;
    public IState IsNull() => currentState;
    public void SetState(IState newState) => currentState = newState;
}
