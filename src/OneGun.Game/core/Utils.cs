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
