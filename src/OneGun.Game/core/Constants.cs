using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Static constants and the one run-time haptics switch.</summary>
public static class Utils
{
    /// <summary>Not read anywhere; kept for debugging builds.</summary>
    public static bool IS_DEBUG_MODE = false;

    /// <summary>Run-time haptics switch of the game on this thread; set on start-up from the stored
    /// "isVibrationOn" (see <see cref="Vibration.Init"/>), which every game runs before its first frame.</summary>
    [ThreadStatic] public static bool IS_VIBRATION_ON;

    public static readonly string IS_VIBRATION_ON_STRING = "isVibrationOn";
    public static readonly string LEVEL_STRING = "Level";

    // The other persisted keys.
    public static readonly string IS_FIRST_TIME_STRING = "isFirstTime";
    public static readonly string CASH_STRING = "Cash";
    public static readonly string SKIN_PURCHASED_PREFIX = "skinPurchased_";
    public static readonly string SKIN_PREFIX = "skin";

    /// <summary>The balance after adding <paramref name="gold"/>: never below 0, and held at the largest
    /// storable value rather than wrapping round to a negative one.</summary>
    public static int AddGold(int cash, long gold) => (int)Math.Clamp((long)cash + gold, 0, int.MaxValue);

    private static readonly string[] smallNumbers = BuildSmallNumbers();

    private static string[] BuildSmallNumbers()
    {
        var a = new string[256];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The decimal text of <paramref name="n"/>; small numbers come from a table so per-second
    /// HUD updates do not allocate.</summary>
    public static string NumberText(int n) =>
        (uint)n < (uint)smallNumbers.Length ? smallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Tag names carried by scene objects and compared on contact.</summary>
public static class Tags
{
    public static readonly string PLAYER = "Player";
    public static readonly string KILLZONE = "Killzone";
    public static readonly string WEAPON = "Weapon";
    public static readonly string BOT = "Bot";
    public static readonly string SPAWN = "Spawn";
    public static readonly string OBSTACLE = "Obstacle";
    public static readonly string SHOP = "Shop";
}

/// <summary>Layer names. Damage reads them: projectiles hurt only "Char", pass through "Attacker"
/// and "Bullet"; a dead bot goes to "Default".</summary>
public static class Layers
{
    public static readonly string ATTACKER = "Attacker";
    public static readonly string CHAR = "Char";
    public static readonly string BULLET = "Bullet";
    public static readonly string DEFAULT = "Default";

    /// <summary>The game's own layer numbers ("Default" 0 and "UI" 5 are the engine's).</summary>
    public const int CHAR_LAYER = 8, ATTACKER_LAYER = 9, BULLET_LAYER = 10;

    /// <summary>Names the game's layers in the engine's table. Safe to call more than once.</summary>
    public static void Define()
    {
        LayerMask.Define(CHAR_LAYER, CHAR);
        LayerMask.Define(ATTACKER_LAYER, ATTACKER);
        LayerMask.Define(BULLET_LAYER, BULLET);
    }
}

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
