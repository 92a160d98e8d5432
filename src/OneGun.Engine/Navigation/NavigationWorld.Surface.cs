using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Queries on the walkable surface: the nearest walkable point, whether a point or a straight line is
/// walkable, path planning between two points, and the outlines and paths drawn by the debug view.
/// </summary>
public sealed partial class NavigationWorld
{
    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>, on an
    /// area accepted by <paramref name="areaMask"/> (bit 0: the walkable area; <see cref="AllAreas"/>: any).
    /// False, with an empty hit, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 source, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        if (grid is null || (areaMask & WalkableMask) == 0) return false;
        if (!grid.Nearest(source, maxDistance, -1, out var p, out _)) return false;
        hit = new NavHit { Position = p, Distance = Vector3.Distance(source, p), Mask = WalkableMask, Hit = true };
        return true;
    }

    /// <summary>Whether (x, z) of <paramref name="point"/> lies on the walkable surface.</summary>
    public bool IsWalkable(Vector3 point) => grid is not null && grid.IsWalkableAt(point.X, point.Z);

    /// <summary>Whether an agent can walk the straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to) => grid is not null && grid.Clear(from, to);

    /// <summary>
    /// Plans a path from the walkable point nearest <paramref name="from"/> to the reachable point nearest
    /// <paramref name="to"/>; <paramref name="corners"/> gets the start and every corner up to the end.
    /// False when there is no surface near the start.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = grid;
        if (g is null || !g.Nearest(from, PlaceReach, -1, out var start, out int startCell)) return false;
        if (!g.Nearest(to, PlaceReach, g.RegionOf(startCell), out var goal, out int goalCell)) return false;
        corners.Add(start);
        int first = corners.Count;
        if (!FindPath(g, start, startCell, goal, goalCell, pathScratch)) { corners.Clear(); return false; }
        for (int i = 0; i < pathScratch.Count; i++) corners.Add(pathScratch[i]);
        return corners.Count > first;
    }

    private readonly List<Vector3> pathScratch = new(32);

    /// <summary>Appends the outline of the walkable surface as segments at surface height (debug drawing).</summary>
    public void GetDebugSurface(List<(Vector3 a, Vector3 b)> segments) => grid?.AppendOutline(segments);

    /// <summary>Appends, per agent, its path as segments from its position through its corners (debug drawing).</summary>
    public void GetDebugPaths(List<(Vector3 a, Vector3 b)> segments)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasPath || !a.Enabled) continue;
            var prev = a.position;
            for (int k = a.cornerIndex; k < a.corners.Count; k++)
            {
                segments.Add((prev, a.corners[k]));
                prev = a.corners[k];
            }
        }
    }

    private bool FindPath(NavGrid g, Vector3 start, int startCell, Vector3 goal, int goalCell, List<Vector3> corners)
    {
        if (startCell != goalCell && !g.Clear(start, goal)) PathSearchCount++;
        return g.FindPath(start, startCell, goal, goalCell, corners);
    }
}
