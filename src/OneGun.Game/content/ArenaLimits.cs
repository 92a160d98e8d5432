using System.Reflection;
using System.Text.Json;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// How large and how far an arena file may go. Every later stage (the navigation grid, the physics
/// bodies, the camera, the fall-out respawn) stays sound inside these bounds; the built-in arenas use
/// a tenth of them or less.
/// </summary>
public static class ArenaLimits
{
    /// <summary>Bytes of one arena file.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Floor width and depth, units (the built-in floors are 12 to 28).</summary>
    public const float MaxFloorSide = 200f;
    /// <summary>Wall height, units.</summary>
    public const float MaxWallHeight = 50f;
    /// <summary>Wall thickness, units (also less than half the floor's shorter side).</summary>
    public const float MaxWallThickness = 10f;
    /// <summary>The lowest fall-out height, units below the floor: a character who falls is back within seconds.</summary>
    public const float MinFallOutHeight = -100f;
    /// <summary>An obstacle's width and depth (at most the largest floor) and height, units.</summary>
    public const float MaxObstacleSide = MaxFloorSide;
    public const float MaxObstacleHeight = 50f;
    /// <summary>How far above the floor an obstacle's underside may float, units.</summary>
    public const float MaxObstacleLift = 5f;
    /// <summary>How far above the floor a spawn point may lie, units (characters drop onto the floor from it).</summary>
    public const float MaxSpawnHeight = 10f;
    /// <summary>Two spawn points closer than this are the same point.</summary>
    public const float MinSpawnSpacing = 1e-3f;
    /// <summary>Obstacles and spawn points of one arena.</summary>
    public const int MaxObstacles = 256;
    public const int MaxSpawnPoints = 256;
}
