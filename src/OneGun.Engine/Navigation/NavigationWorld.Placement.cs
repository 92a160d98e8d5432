using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Where an agent stands: put on the nearest walkable point when added, re-enabled or warped, given
/// a path (or a cheap re-use of the one it has), and moved only to points a body of the surface's
/// agent radius can stand on, sliding along edges and round box corners.
/// </summary>
public sealed partial class NavigationWorld
{
    // Agents snap this far at most when placed, re-enabled or warped (units).
    private const float PlaceReach = 1000f;
    // A goal that moves farther than this from the last one is a new walk, not a quarry moving on (units).
    private const float NewGoalDistance = 0.5f;

    /// <summary>Puts the agent at rest on the walkable point nearest <paramref name="target"/>; re-plans a walk in progress.</summary>
    internal bool Place(NavMeshAgent a, Vector3 target)
    {
        a.velocity = Vector3.Zero;
        a.velocityOverride = false;
        var g = grid;
        if (g is null || !g.Nearest(target, PlaceReach, -1, out var p, out int cell))
        {
            a.onMesh = false;
            return false;
        }
        a.onMesh = true;
        a.position = p;
        a.cell = cell;
        Write(a);
        if (a.hasDestination)
        {
            a.ClearPath();
            Plan(a, a.destination);
        }
        return true;
    }

    /// <summary>Plans (or cheaply re-uses) the agent's path to the reachable point nearest <paramref name="target"/>.</summary>
    internal bool Plan(NavMeshAgent a, Vector3 target)
    {
        var g = grid;
        if (g is null || !a.onMesh || !g.IsWalkable(a.cell)) return false;
        if (!g.Nearest(target, PlaceReach, g.RegionOf(a.cell), out var goal, out int goalCell))
        {
            a.ClearPath();
            return false;
        }
        // A new goal far from the old end starts a new walk: turns made on the way to the old one
        // say nothing about circling this one.
        bool fresh = FlatDistance(goal, a.endGoal) > NewGoalDistance;
        if (fresh) ForgetTurns(a);
        if (a.hasPath && a.corners.Count > 0)
        {
            int last = a.corners.Count - 1;
            if (goalCell == a.goalCell && a.endGoal == goal) return true;
            if (g.Clear(a.position, goal))
            {
                // In straight sight from here: one leg from where the agent stands. Corners still
                // ahead would lead it away first (an old corner behind the new goal), and the leg it
                // was on no longer says where it came from.
                StraightLeg(a, goal, goalCell, fresh);
                return true;
            }
            // The path still holds when the new end point is in straight sight of the corner before it.
            if (last > a.cornerIndex && g.Clear(a.corners[last - 1], goal))
            {
                a.corners[last] = goal;
                a.endGoal = goal;
                a.goalCell = goalCell;
                if (fresh && last == a.cornerIndex + 1) a.turnOnCorner = 0f;
                return true;
            }
        }
        if (!FindPath(g, a.position, a.cell, goal, goalCell, a.corners))
        {
            a.ClearPath();
            return false;
        }
        a.cornerIndex = 0;
        a.turnOnCorner = 0f;
        a.legStart = a.position;
        a.endGoal = goal;
        a.goalCell = goalCell;
        a.hasPath = true;
        return true;
    }

    /// <summary>Makes the agent's path one straight leg from where it stands to <paramref name="goal"/>.</summary>
    private static void StraightLeg(NavMeshAgent a, Vector3 goal, int goalCell, bool fresh)
    {
        if (a.corners.Count != 1 || a.cornerIndex != 0 || fresh) a.turnOnCorner = 0f;
        a.corners.Clear();
        a.corners.Add(goal);
        a.cornerIndex = 0;
        a.legStart = a.position;
        a.endGoal = goal;
        a.goalCell = goalCell;
        a.hasPath = true;
    }

    /// <summary>Moves the agent by <paramref name="step"/> to where it may stand: on walkable cells and
    /// clear of every obstacle by the surface's agent radius, sliding along edges and round box corners;
    /// returns the move made.</summary>
    private static Vector3 MoveOnSurface(NavGrid g, NavMeshAgent a, Vector3 step)
    {
        if (step.X == 0f && step.Z == 0f) return Vector3.Zero;
        var p = a.position;
        Vector3 q;
        int c;
        bool xFirst = MathF.Abs(step.X) >= MathF.Abs(step.Z);
        if (!TryStand(g, p.X + step.X, p.Z + step.Z, out q, out c)
            && !(xFirst ? TryStand(g, p.X + step.X, p.Z, out q, out c) : TryStand(g, p.X, p.Z + step.Z, out q, out c))
            && !(xFirst ? TryStand(g, p.X, p.Z + step.Z, out q, out c) : TryStand(g, p.X + step.X, p.Z, out q, out c)))
            return Vector3.Zero;
        var moved = new Vector3(q.X - p.X, 0f, q.Z - p.Z);
        a.position = q;
        a.cell = c;
        return moved;
    }

    private static bool TryStand(NavGrid g, float x, float z, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!g.PushOut(ref x, ref z)) return false;
        int c = g.CellOf(x, z);
        if (!g.IsWalkable(c)) return false;
        cell = c;
        point = new Vector3(x, g.HeightOf(c), z);
        return true;
    }
}
