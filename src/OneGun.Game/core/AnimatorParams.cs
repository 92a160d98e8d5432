namespace OneGun.Game;

/// <summary>
/// The animator parameters: the player's and the bots' animation controllers write them, the
/// figure's pose (<see cref="FigurePose"/>) reads them.
/// </summary>
public static class AnimatorParams
{
    /// <summary>int 0, 1 or 2: the idle variant.</summary>
    public const string IDLE_TYPE = "idleType";
    /// <summary>float in [0, 1]: the run speed.</summary>
    public const string MOVE_SPEED = "moveSpeed";
    /// <summary>bool: the character carries the round's weapon.</summary>
    public const string HAS_GUN = "hasGun";
    /// <summary>int: the carried weapon's hold (0 shoulder, 1 one arm out, 2 low).</summary>
    public const string WEAPON_TYPE = "weaponType";
    /// <summary>bool: a blow is under way.</summary>
    public const string IS_CLOSE_COMBAT = "isCloseCombat";
    /// <summary>bool: the end-of-round dance.</summary>
    public const string IS_DANCE = "isDance";
    /// <summary>bool: the character is dead (it falls and stays down).</summary>
    public const string IS_DIED = "isDied";
    /// <summary>bool: the animator is at its start-of-round values; cleared by the dance and by death.
    /// A mark only: the pose follows the other parameters, which the reset sets back themselves.</summary>
    public const string IS_RESET = "isReset";

    /// <summary>The parameters the figure's pose follows.</summary>
    public static readonly string[] Posed = [IDLE_TYPE, MOVE_SPEED, HAS_GUN, WEAPON_TYPE, IS_CLOSE_COMBAT, IS_DANCE, IS_DIED];

    /// <summary>Every parameter a controller writes: the posed ones and the reset mark.</summary>
    public static readonly string[] All = [.. Posed, IS_RESET];
}
