using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Path planning over the cells: a weighted A* from cell to cell, then the cell path pulled straight by
/// line-of-sight shortcuts and its corners slid close round the boxes, each where a body can stand.
/// </summary>
internal sealed partial class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    private const float HeuristicWeight = 1.3f;

    // Search state, re-used by every query (generation stamps avoid clearing).
    private readonly float[] gCost;
    private readonly int[] parent;
    private readonly int[] seenGen;
    private readonly int[] closedGen;
    private int generation;
    private readonly CellHeap heap;
    private readonly List<int> cellPath = new(256);

    /// <summary>
    /// Plans from <paramref name="start"/> (on cell <paramref name="startCell"/>) to <paramref name="goal"/>
    /// (on <paramref name="goalCell"/>, same connected part) and writes the pulled-straight corners, without
    /// the start and ending with the goal, into <paramref name="corners"/>.
    /// </summary>
    public bool FindPath(Vector3 start, int startCell, Vector3 goal, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsWalkable(startCell) || !IsWalkable(goalCell) || region[startCell] != region[goalCell]) return false;
        if (startCell == goalCell || Clear(start, goal)) { corners.Add(goal); return true; }
        if (!Search(startCell, goalCell)) return false;

        // Greedy line-of-sight shortcuts over the cell path: a corner only where the straight line breaks.
        var anchor = start;
        int n = cellPath.Count;
        for (int i = 1; i < n - 1; i++)
        {
            var next = i + 1 == n - 1 ? goal : CellCenter(cellPath[i + 1]);
            if (Clear(anchor, next)) continue;
            anchor = CellCenter(cellPath[i]);
            corners.Add(anchor);
        }
        corners.Add(goal);
        Tighten(start, corners);
        // Corners hug the boxes: keep each where a body can stand, so reaching it is possible.
        for (int i = 0; i < corners.Count - 1; i++)
        {
            var c = corners[i];
            int cell = CellOf(c.X, c.Z);
            if (IsWalkable(cell)) corners[i] = StandingPoint(cell, c.X, c.Z, out _);
        }
        return true;
    }

    /// <summary>Slides each corner to a neighbouring cell while that shortens the path and both legs stay
    /// clear, and drops corners that are no longer needed: corners end up hugging the obstacles.</summary>
    private void Tighten(Vector3 start, List<Vector3> corners)
    {
        for (int iter = 0; iter < 2; iter++)
        {
            bool changed = false;
            for (int i = 0; i < corners.Count - 1; i++)
            {
                var prev = i == 0 ? start : corners[i - 1];
                var next = corners[i + 1];
                if (Clear(prev, next)) { corners.RemoveAt(i); i--; changed = true; continue; }
                var c = corners[i];
                float best = Vector3.Distance(prev, c) + Vector3.Distance(c, next);
                int cell = CellOf(c.X, c.Z);
                int x = cell % Width, z = cell / Width;
                var pick = c;
                // Candidates: the centres and the corners (just inside) of this cell and its neighbours.
                float inset = CellSize * 0.02f;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!IsWalkable(x + dx, z + dz)) continue;
                        var centre = CellCenter((z + dz) * Width + x + dx);
                        for (int k = 0; k < 5; k++)
                        {
                            var p = centre;
                            if (k > 0)
                            {
                                float h = CellSize * 0.5f - inset;
                                p.X += (k & 1) != 0 ? h : -h;
                                p.Z += (k & 2) != 0 ? h : -h;
                            }
                            float l = Vector3.Distance(prev, p) + Vector3.Distance(p, next);
                            if (l < best - 1e-4f && Clear(p, next) && Clear(prev, p)) { best = l; pick = p; }
                        }
                    }
                if (pick != c) { corners[i] = pick; changed = true; }
            }
            if (!changed) break;
        }
    }

    /// <summary>A* over the cells (8 neighbours, no cutting past a blocked corner); fills cellPath start to goal.</summary>
    private bool Search(int start, int goal)
    {
        cellPath.Clear();
        if (++generation == int.MaxValue)
        {
            Array.Clear(seenGen); Array.Clear(closedGen); generation = 1;
        }
        int gen = generation;
        int gx = goal % Width, gz = goal / Width;
        heap.Clear();
        gCost[start] = 0f; parent[start] = -1; seenGen[start] = gen;
        heap.Push(Heuristic(start % Width, start / Width, gx, gz), start);
        int w = Width;
        while (heap.Count > 0)
        {
            int c = heap.Pop();
            if (closedGen[c] == gen) continue;
            closedGen[c] = gen;
            if (c == goal)
            {
                for (int p = goal; p >= 0; p = parent[p]) cellPath.Add(p);
                cellPath.Reverse();
                return true;
            }
            int x = c % w, z = c / w;
            float g0 = gCost[c];
            bool l = IsWalkable(x - 1, z), r = IsWalkable(x + 1, z), dn = IsWalkable(x, z - 1), up = IsWalkable(x, z + 1);
            if (l) Relax(c, c - 1, x - 1, z, g0 + 1f);
            if (r) Relax(c, c + 1, x + 1, z, g0 + 1f);
            if (dn) Relax(c, c - w, x, z - 1, g0 + 1f);
            if (up) Relax(c, c + w, x, z + 1, g0 + 1f);
            if (l && dn && walkable[c - w - 1]) Relax(c, c - w - 1, x - 1, z - 1, g0 + Sqrt2);
            if (r && dn && walkable[c - w + 1]) Relax(c, c - w + 1, x + 1, z - 1, g0 + Sqrt2);
            if (l && up && walkable[c + w - 1]) Relax(c, c + w - 1, x - 1, z + 1, g0 + Sqrt2);
            if (r && up && walkable[c + w + 1]) Relax(c, c + w + 1, x + 1, z + 1, g0 + Sqrt2);
        }
        return false;

        void Relax(int from, int n, int nx, int nz, float g)
        {
            if (closedGen[n] == gen) return;
            if (seenGen[n] == gen && gCost[n] <= g) return;
            seenGen[n] = gen; gCost[n] = g; parent[n] = from;
            heap.Push(g + Heuristic(nx, nz, gx, gz), n);
        }
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        // Weighted above the true distance: far fewer cells opened for a path at most a little longer,
        // which the straightening afterwards makes up for.
        return ((mx - mn) + Sqrt2 * mn) * HeuristicWeight;
    }
}
