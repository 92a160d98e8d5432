using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The walkable surface of one arena as a fine grid of square cells. A cell is walkable when its
/// centre lies on a floor and is at least the agent radius away from every obstacle, wall and floor
/// edge. Searches run on the cells; paths are then pulled straight by line-of-sight tests over the
/// same cells. Where an agent may stand is finer than the cells: on a walkable cell and at least the
/// agent radius from the true footprint of every obstacle (see <see cref="PushOut"/>), so a body of
/// that radius never reaches into a box, even at its corners where a cell's centre is clear but the
/// cell's far corner is not.
/// </summary>
internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    private const float HeuristicWeight = 1.3f;

    public readonly float CellSize;
    public readonly float OriginX, OriginZ;
    public readonly int Width, Depth;
    public int WalkableCount { get; private set; }

    private readonly bool[] walkable;
    private readonly float[] height;
    private readonly int[] region;

    /// <summary>How far an agent's centre keeps from every obstacle footprint (units).</summary>
    public float Clearance { get; private set; }

    // The footprints of the boxes that block agents, and per cell the ones near enough to matter
    // for a point anywhere in it (cell i: nearIds[nearStart[i] .. nearStart[i + 1])).
    private Footprint[] footprints = Array.Empty<Footprint>();
    private int[] nearStart = Array.Empty<int>();
    private int[] nearIds = Array.Empty<int>();

    private struct Footprint { public float Cx, Cz, AxX, AxZ, AzX, AzZ, Hx, Hz; }

    // Search state, re-used by every query (generation stamps avoid clearing).
    private readonly float[] gCost;
    private readonly int[] parent;
    private readonly int[] seenGen;
    private readonly int[] closedGen;
    private int generation;
    private HeapNode[] heap;
    private int heapCount;
    private readonly List<int> cellPath = new(256);

    private struct HeapNode { public float F; public int Cell; }

    private NavGrid(float cellSize, float originX, float originZ, int width, int depth)
    {
        CellSize = cellSize; OriginX = originX; OriginZ = originZ; Width = width; Depth = depth;
        int n = width * depth;
        walkable = new bool[n];
        height = new float[n];
        region = new int[n];
        gCost = new float[n];
        parent = new int[n];
        seenGen = new int[n];
        closedGen = new int[n];
        heap = new HeapNode[Math.Max(64, n)];
    }

    // ----- building -----

    public static NavGrid Build(NavSurfaceSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        float cs = source.CellSize;
        if (!(cs > 0.01f)) throw new ArgumentException($"the navigation cell size must be more than 0.01 units (got {cs})", nameof(source));
        float radius = MathF.Max(0f, source.AgentRadius);
        if (source.Floors.Count == 0) throw new InvalidOperationException("the arena has no walkable area: it has no floor");

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in source.Floors)
        {
            minX = MathF.Min(minX, MathF.Min(f.MinX, f.MaxX)); maxX = MathF.Max(maxX, MathF.Max(f.MinX, f.MaxX));
            minZ = MathF.Min(minZ, MathF.Min(f.MinZ, f.MaxZ)); maxZ = MathF.Max(maxZ, MathF.Max(f.MinZ, f.MaxZ));
        }
        // One empty cell of margin all round, so every floor edge has a non-floor cell beside it.
        float ox = minX - cs, oz = minZ - cs;
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        int d = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        if ((long)w * d > 16_000_000) throw new InvalidOperationException($"the arena is too large for a navigation grid of {cs}-unit cells ({w}x{d})");

        var g = new NavGrid(cs, ox, oz, w, d);
        int n = w * d;
        var floor = new bool[n];
        var blocked = new bool[n];
        var h = g.height;
        for (int i = 0; i < n; i++) h[i] = float.NegativeInfinity;

        foreach (var f in source.Floors)
        {
            float fx0 = MathF.Min(f.MinX, f.MaxX), fx1 = MathF.Max(f.MinX, f.MaxX);
            float fz0 = MathF.Min(f.MinZ, f.MaxZ), fz1 = MathF.Max(f.MinZ, f.MaxZ);
            int x0 = Math.Max(0, (int)MathF.Floor((fx0 - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((fx1 - ox) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((fz0 - oz) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((fz1 - oz) / cs));
            for (int z = z0; z <= z1; z++)
            {
                float cz = oz + (z + 0.5f) * cs;
                if (cz < fz0 || cz > fz1) continue;
                for (int x = x0; x <= x1; x++)
                {
                    float cx = ox + (x + 0.5f) * cs;
                    if (cx < fx0 || cx > fx1) continue;
                    int i = z * w + x;
                    floor[i] = true;
                    if (f.Height > h[i]) h[i] = f.Height;
                }
            }
        }

        // Floor edges: floor cells closer than the radius to a non-floor cell are out.
        int reach = (int)MathF.Ceiling(radius / cs) + 1;
        float r2 = radius * radius;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (floor[i]) continue;
                if (!HasFloorNeighbour(floor, w, d, x, z)) continue;
                float sx0 = ox + x * cs, sx1 = sx0 + cs, sz0 = oz + z * cs, sz1 = sz0 + cs;
                for (int zz = Math.Max(0, z - reach); zz <= Math.Min(d - 1, z + reach); zz++)
                    for (int xx = Math.Max(0, x - reach); xx <= Math.Min(w - 1, x + reach); xx++)
                    {
                        int j = zz * w + xx;
                        if (!floor[j] || blocked[j]) continue;
                        float cx = ox + (xx + 0.5f) * cs, cz = oz + (zz + 0.5f) * cs;
                        float dx = cx < sx0 ? sx0 - cx : cx > sx1 ? cx - sx1 : 0f;
                        float dz = cz < sz0 ? sz0 - cz : cz > sz1 ? cz - sz1 : 0f;
                        if (dx * dx + dz * dz < r2) blocked[j] = true;
                    }
            }

        // Obstacles: cells whose centre is closer than the radius to the box's footprint are out,
        // when the box reaches into the space an agent standing on that cell occupies.
        var prints = new List<Footprint>(source.Obstacles.Count);
        var near = new List<(int Cell, int Print)>();
        // A point of a cell lies at most half a diagonal from its centre; a push out moves it by at
        // most the radius, into a neighbour whose own list then holds what is near there.
        float nearReach = radius + cs * 0.75f;
        foreach (var o in source.Obstacles)
        {
            var rot = MathX.Euler(0f, o.YawDegrees, 0f);
            var ax = Vector3.Transform(Vector3.UnitX, rot);
            var az = Vector3.Transform(Vector3.UnitZ, rot);
            float hx = MathF.Abs(o.Size.X) * 0.5f, hz = MathF.Abs(o.Size.Z) * 0.5f;
            float bottom = o.Center.Y - MathF.Abs(o.Size.Y) * 0.5f, top = o.Center.Y + MathF.Abs(o.Size.Y) * 0.5f;
            float ex = MathF.Abs(ax.X) * hx + MathF.Abs(az.X) * hz + nearReach;
            float ez = MathF.Abs(ax.Z) * hx + MathF.Abs(az.Z) * hz + nearReach;
            int printId = prints.Count;
            bool blocksAny = false;
            int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - ex - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((o.Center.X + ex - ox) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Z - ez - oz) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((o.Center.Z + ez - oz) / cs));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    if (!floor[i]) continue;
                    float fh = h[i];
                    if (top <= fh + source.StepHeight || bottom >= fh + source.AgentHeight) continue;
                    float px = ox + (x + 0.5f) * cs - o.Center.X, pz = oz + (z + 0.5f) * cs - o.Center.Z;
                    float lx = MathF.Abs(px * ax.X + pz * ax.Z) - hx;
                    float lz = MathF.Abs(px * az.X + pz * az.Z) - hz;
                    if (lx < 0f) lx = 0f;
                    if (lz < 0f) lz = 0f;
                    float l2 = lx * lx + lz * lz;
                    if (l2 < r2 || (radius == 0f && lx == 0f && lz == 0f)) blocked[i] = true;
                    if (l2 < nearReach * nearReach) { near.Add((i, printId)); blocksAny = true; }
                }
            if (blocksAny)
                prints.Add(new Footprint { Cx = o.Center.X, Cz = o.Center.Z, AxX = ax.X, AxZ = ax.Z, AzX = az.X, AzZ = az.Z, Hx = hx, Hz = hz });
        }
        g.Clearance = radius;
        g.footprints = prints.ToArray();
        g.nearStart = new int[n + 1];
        foreach (var (cell, _) in near) g.nearStart[cell + 1]++;
        for (int i = 0; i < n; i++) g.nearStart[i + 1] += g.nearStart[i];
        g.nearIds = new int[near.Count];
        var fill = (int[])g.nearStart.Clone();
        foreach (var (cell, print) in near) g.nearIds[fill[cell]++] = print;

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            bool wk = floor[i] && !blocked[i];
            g.walkable[i] = wk;
            if (wk) count++;
        }
        if (count == 0)
            throw new InvalidOperationException($"the arena has no walkable area: its floor is entirely covered by obstacles or narrower than twice the agent radius ({radius})");

        g.WalkableCount = count;
        g.LabelRegions();
        return g;
    }

    private static bool HasFloorNeighbour(bool[] floor, int w, int d, int x, int z)
    {
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, zz = z + dz;
                if ((uint)xx < (uint)w && (uint)zz < (uint)d && floor[zz * w + xx]) return true;
            }
        return false;
    }

    /// <summary>Numbers the connected parts of the surface (4-neighbour connectivity, as the search moves).</summary>
    private void LabelRegions()
    {
        int n = walkable.Length;
        for (int i = 0; i < n; i++) region[i] = -1;
        var stack = new int[n];
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (!walkable[s] || region[s] >= 0) continue;
            int top = 0;
            stack[top++] = s;
            region[s] = next;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % Width, z = c / Width;
                if (x > 0) Push(c - 1);
                if (x < Width - 1) Push(c + 1);
                if (z > 0) Push(c - Width);
                if (z < Depth - 1) Push(c + Width);
            }
            next++;

            void Push(int c)
            {
                if (walkable[c] && region[c] < 0) { region[c] = next; stack[top++] = c; }
            }
        }
    }

    // ----- cells -----

    public int CellOf(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / CellSize), cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    public bool IsWalkable(int cell) => cell >= 0 && walkable[cell];
    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];
    public bool IsWalkableAt(float x, float z) => IsWalkable(CellOf(x, z));
    public float HeightOf(int cell) => height[cell];
    public int RegionOf(int cell) => cell >= 0 ? region[cell] : -1;

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The point of <paramref name="cell"/> nearest to (x, z); a point on a shared edge is kept
    /// just inside the cell, so that it maps back to it.</summary>
    public Vector3 ClampIntoCell(int cell, float x, float z)
    {
        int cx = cell % Width, cz = cell / Width;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        var q = new Vector3(Math.Clamp(x, x0, x0 + CellSize), height[cell], Math.Clamp(z, z0, z0 + CellSize));
        if (CellOf(q.X, q.Z) == cell) return q;
        float inset = CellSize * 1e-3f;
        return new Vector3(Math.Clamp(x, x0 + inset, x0 + CellSize - inset), height[cell], Math.Clamp(z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (3D distance) within <paramref name="maxDistance"/>.
    /// With <paramref name="region"/> ≥ 0 only that connected part counts.</summary>
    public bool Nearest(Vector3 p, float maxDistance, int onlyRegion, out Vector3 point, out int cell)
    {
        point = default; cell = -1;
        if (!(maxDistance >= 0f)) return false;
        int px = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        int pz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Depth - 1);
        float best = maxDistance * maxDistance;
        bool found = false;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            float lower = (k - 1) * CellSize;
            if (lower > 0f && lower * lower > best) break;
            int z0 = pz - k, z1 = pz + k;
            for (int z = Math.Max(0, z0); z <= Math.Min(Depth - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : 2 * k;
                for (int x = px - k; x <= px + k; x += step == 0 ? 1 : step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    if (!walkable[c] || (onlyRegion >= 0 && region[c] != onlyRegion)) continue;
                    var q = ClampIntoCell(c, p.X, p.Z);
                    float d2 = Vector3.DistanceSquared(p, q);
                    if (d2 <= best && (!found || d2 < best))
                    {
                        best = d2; point = q; cell = c; found = true;
                    }
                }
            }
        }
        if (found) point = StandingPoint(cell, point.X, point.Z, out cell);
        return found;
    }

    // ----- clearance from the true obstacle geometry -----

    // Points are kept a hair beyond the clearance, so rounding never leaves them a hair inside.
    private const float ClearanceSlack = 1e-3f;

    /// <summary>Distance on the ground plane from (x, z) to the nearest obstacle footprint that blocks
    /// agents near <paramref name="cell"/>; +infinity when none is near.</summary>
    public float ObstacleDistance(float x, float z, int cell)
    {
        float best = float.PositiveInfinity;
        if (cell < 0 || nearStart.Length == 0) return best;
        for (int k = nearStart[cell]; k < nearStart[cell + 1]; k++)
        {
            ref readonly var f = ref footprints[nearIds[k]];
            float px = x - f.Cx, pz = z - f.Cz;
            float lx = MathF.Max(0f, MathF.Abs(px * f.AxX + pz * f.AxZ) - f.Hx);
            float lz = MathF.Max(0f, MathF.Abs(px * f.AzX + pz * f.AzZ) - f.Hz);
            best = MathF.Min(best, MathF.Sqrt(lx * lx + lz * lz));
        }
        return best;
    }

    /// <summary>
    /// Moves (x, z) the shortest way out of every obstacle footprint grown by the clearance, as a body
    /// of that radius slides along a box's faces and round its corners. A few rounds settle a point
    /// between two boxes; false when it is still too close afterwards (a gap narrower than the body).
    /// </summary>
    public bool PushOut(ref float x, ref float z)
    {
        float r = Clearance + ClearanceSlack;
        for (int round = 0; round < 4; round++)
        {
            int cell = CellOf(x, z);
            if (cell < 0) return true;
            bool moved = false;
            for (int k = nearStart[cell]; k < nearStart[cell + 1]; k++)
            {
                ref readonly var f = ref footprints[nearIds[k]];
                float px = x - f.Cx, pz = z - f.Cz;
                float u = px * f.AxX + pz * f.AxZ, w = px * f.AzX + pz * f.AzZ;
                float du = u - Math.Clamp(u, -f.Hx, f.Hx), dw = w - Math.Clamp(w, -f.Hz, f.Hz);
                float d2 = du * du + dw * dw;
                if (d2 >= Clearance * Clearance) continue;
                if (d2 > 1e-12f)
                {
                    float d = MathF.Sqrt(d2), grow = (r - d) / d;
                    u += du * grow; w += dw * grow;
                }
                else if (f.Hx - MathF.Abs(u) <= f.Hz - MathF.Abs(w)) u = (u >= 0f ? 1f : -1f) * (f.Hx + r); // inside: out by the nearer face
                else w = (w >= 0f ? 1f : -1f) * (f.Hz + r);
                x = f.Cx + u * f.AxX + w * f.AzX;
                z = f.Cz + u * f.AxZ + w * f.AzZ;
                moved = true;
            }
            if (!moved) return true;
        }
        return ObstacleDistance(x, z, CellOf(x, z)) >= Clearance;
    }

    /// <summary>Where an agent may stand nearest (x, z) in walkable <paramref name="cell"/>'s neighbourhood:
    /// the point pushed out of the obstacles when that lands on a walkable cell, else the cell's centre
    /// (always clear: a cell is walkable only when its centre is).</summary>
    public Vector3 StandingPoint(int cell, float x, float z, out int standCell)
    {
        float px = x, pz = z;
        if (PushOut(ref px, ref pz))
        {
            int c = CellOf(px, pz);
            if (IsWalkable(c)) { standCell = c; return new Vector3(px, height[c], pz); }
        }
        standCell = cell;
        return CellCenter(cell);
    }

    // ----- line of sight -----

    /// <summary>Whether the straight segment from a to b (on the ground plane) crosses walkable cells only.
    /// A segment through a cell corner needs both cells beside the corner.</summary>
    public bool Clear(float ax, float az, float bx, float bz)
    {
        float gx = (ax - OriginX) / CellSize, gz = (az - OriginZ) / CellSize;
        float hx = (bx - OriginX) / CellSize, hz = (bz - OriginZ) / CellSize;
        int x = (int)MathF.Floor(gx), z = (int)MathF.Floor(gz);
        int ex = (int)MathF.Floor(hx), ez = (int)MathF.Floor(hz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = hx - gx, dz = hz - gz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0f ? (sx > 0 ? (x + 1 - gx) : (gx - x)) * tdx : float.PositiveInfinity;
        float tmz = dz != 0f ? (sz > 0 ? (z + 1 - gz) : (gz - z)) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 4;
        while (guard-- > 0)
        {
            // Done once the next cell boundary lies at or beyond the end point.
            if (MathF.Min(tmx, tmz) >= 1f - 1e-5f) return true;
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    public bool Clear(Vector3 a, Vector3 b) => Clear(a.X, a.Z, b.X, b.Z);

    // ----- path search -----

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
        heapCount = 0;
        gCost[start] = 0f; parent[start] = -1; seenGen[start] = gen;
        Push(Heuristic(start % Width, start / Width, gx, gz), start);
        int w = Width;
        while (heapCount > 0)
        {
            int c = Pop().Cell;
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
            Push(g + Heuristic(nx, nz, gx, gz), n);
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

    private void Push(float f, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapNode { F = f, Cell = cell };
    }

    private HeapNode Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= last.F) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    // ----- debug -----

    /// <summary>Appends the outline of the walkable cells as segments at surface height, merged along rows and columns.</summary>
    public void AppendOutline(List<(Vector3 a, Vector3 b)> segments)
    {
        float cs = CellSize;
        // Edges between rows z-1 and z (horizontal runs).
        for (int z = 0; z <= Depth; z++)
        {
            int runStart = -1; float y = 0f;
            for (int x = 0; x <= Width; x++)
            {
                bool below = x < Width && IsWalkable(x, z - 1), above = x < Width && IsWalkable(x, z);
                bool edge = below != above;
                if (edge && runStart < 0) { runStart = x; y = height[(below ? z - 1 : z) * Width + x]; }
                else if (!edge && runStart >= 0)
                {
                    float wz = OriginZ + z * cs;
                    segments.Add((new Vector3(OriginX + runStart * cs, y, wz), new Vector3(OriginX + x * cs, y, wz)));
                    runStart = -1;
                }
            }
        }
        for (int x = 0; x <= Width; x++)
        {
            int runStart = -1; float y = 0f;
            for (int z = 0; z <= Depth; z++)
            {
                bool left = z < Depth && IsWalkable(x - 1, z), right = z < Depth && IsWalkable(x, z);
                bool edge = left != right;
                if (edge && runStart < 0) { runStart = z; y = height[z * Width + (left ? x - 1 : x)]; }
                else if (!edge && runStart >= 0)
                {
                    float wx = OriginX + x * cs;
                    segments.Add((new Vector3(wx, y, OriginZ + runStart * cs), new Vector3(wx, y, OriginZ + z * cs)));
                    runStart = -1;
                }
            }
        }
    }
}
