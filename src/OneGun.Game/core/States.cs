using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The numbers of the game's states (the values of <see cref="GameStateController.state"/>).</summary>
public static class States
{
    public const int LOAD_STATE = 0;
    public const int MENU_STATE = 1;
    public const int ROUND_READY_STATE = 2;
    public const int PLAY_STATE = 3;
    /// <summary>Round complete: the timer ran out with the player and at least one bot alive.</summary>
    public const int PAUSE_STATE = 4;
    public const int WIN_STATE = 5;
    public const int FAIL_STATE = 6;
    public const int SHOP_STATE = 7;
}
