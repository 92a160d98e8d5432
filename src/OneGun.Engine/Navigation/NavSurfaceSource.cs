using System.Numerics;

namespace OneGun.Engine;

/// <summary>An axis-aligned floor rectangle at a height: where characters may stand.</summary>
public readonly record struct NavFloor(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    /// <summary>A floor rectangle from its centre (x, z and the height as y) and its size along x and z.</summary>
    public static NavFloor FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y);
}

/// <summary>A box nobody walks through: an obstacle or a wall. Yaw turns it about the vertical axis, in degrees.</summary>
public readonly record struct NavObstacle(Vector3 Center, Vector3 Size, float YawDegrees = 0f);

/// <summary>
/// What the walkable surface of an arena is built from: floor rectangles, obstacle boxes and the
/// size of the characters that walk on it. The arena content fills one in when a level is built.
/// </summary>
public sealed class NavSurfaceSource
{
    public List<NavFloor> Floors { get; } = new();
    public List<NavObstacle> Obstacles { get; } = new();

    /// <summary>Distance an agent's centre keeps from obstacles, walls and floor edges (units).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Height of an agent: boxes floating higher above the floor do not block it (units).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Boxes whose top is at most this far above the floor are stepped over (units).</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Side of one surface cell (units). Smaller is finer and slower to search.</summary>
    public float CellSize { get; set; } = 0.5f;

    public NavSurfaceSource AddFloor(NavFloor floor) { Floors.Add(floor); return this; }

    /// <summary>
    /// For each point, the connected part of the walkable surface (built from this source) that a
    /// character put there ends up on: the part of the walkable point nearest to it within
    /// <paramref name="maxDistance"/>, or -1 where there is none that near. Two points with the same
    /// part can walk to each other.
    /// </summary>
    /// <exception cref="InvalidOperationException">Nothing at all is walkable; the message says why.</exception>
    public int[] ConnectedParts(IReadOnlyList<Vector3> points, float maxDistance)
    {
        var grid = NavGrid.Build(this);
        var parts = new int[points.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = points[i];
            var ground = new Vector3(p.X, grid.IsWalkableAt(p.X, p.Z) ? grid.HeightOf(grid.CellOf(p.X, p.Z)) : 0f, p.Z);
            parts[i] = grid.Nearest(ground, maxDistance, -1, out _, out int cell) ? grid.RegionOf(cell) : -1;
        }
        return parts;
    }
    public NavSurfaceSource AddObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f) { Obstacles.Add(new NavObstacle(center, size, yawDegrees)); return this; }
}
