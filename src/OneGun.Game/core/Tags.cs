using OneGun.Engine;

namespace OneGun.Game;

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
