using OneGun.Engine;

namespace OneGun.Game;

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
