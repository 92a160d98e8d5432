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
/// <para>
/// This file holds the cells, the clearance from the boxes and the line-of-sight test;
/// <c>.Build.cs</c> makes a grid from an arena, <c>.Search.cs</c> plans paths over it.
/// </para>
/// </summary>
internal sealed partial class NavGrid
{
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
        heap = new CellHeap(Math.Max(64, n));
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
