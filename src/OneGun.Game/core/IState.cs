namespace OneGun.Game;

/// <summary>One state of the game's flow: the constructor is its entry, <see cref="ChangeState"/> its
/// exit and the choice of the successor.</summary>
public interface IState
{
    void ChangeState(GameStateController stateController);
}
