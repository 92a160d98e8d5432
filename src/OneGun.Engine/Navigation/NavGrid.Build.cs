/*
 * Rasterises floor rectangles and yawed boxes into flat per-cell arrays indexed z * width + x.
 * Build first sizes the grid and marks floor cells with their heights, because the later passes
 * read both: one blocks cells near a floor edge, the next blocks cells near boxes and notes which
 * boxes lie close to which cells. Those notes are then packed into nearStart and nearIds, and
 * walkable becomes floor minus blocked. LabelRegions runs last, since it floods over the finished
 * walkable array. Input that leaves nothing to walk on ends in an exception rather than an empty
 * grid.
 */
using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Building a grid from an arena: floor cells, the cells too near a floor edge or a box for an agent's
/// body, the boxes' footprints each cell must keep clear of, and the connected parts of the surface.
/// </summary>
internal sealed partial class NavGrid
{
    public static NavGrid Build(NavSurfaceSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        float cs = source.CellSize;
        // Written as a negated comparison so that NaN is rejected too; cs divides all the
        // coordinates below.
        if (!(cs > 0.01f)) throw new ArgumentException($"the navigation cell size must be more than 0.01 units (got {cs})", nameof(source));
        float radius = MathF.Max(0f, source.AgentRadius);
        if (source.Floors.Count == 0) throw new InvalidOperationException("the arena has no walkable area: it has no floor");

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in source.Floors)
        {
            // A floor's corners may come in either order, so both are tried for each bound.
            minX = MathF.Min(minX, MathF.Min(f.MinX, f.MaxX)); maxX = MathF.Max(maxX, MathF.Max(f.MinX, f.MaxX));
            minZ = MathF.Min(minZ, MathF.Min(f.MinZ, f.MaxZ)); maxZ = MathF.Max(maxZ, MathF.Max(f.MinZ, f.MaxZ));
        }
        // One empty cell of margin all round, so every floor edge has a non-floor cell beside it.
        float ox = minX - cs, oz = minZ - cs;
        // The 2 is the margin cell on each side: a floor 10 units wide with 0.25-unit cells gives
        // 40 + 2 = 42 columns.
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        int d = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        // Multiplied as long, because w * d could overflow int and slip under the limit before the
        // arrays are allocated.
        if ((long)w * d > 16_000_000) throw new InvalidOperationException($"the arena is too large for a navigation grid of {cs}-unit cells ({w}x{d})");

        var g = new NavGrid(cs, ox, oz, w, d);
        int n = w * d;
        var floor = new bool[n];
        var blocked = new bool[n];
        var h = g.height;
        // Starting at negative infinity lets the first floor over a cell set its height, even one
        // below zero; where floors overlap, the highest wins.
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
                // A cell counts as floor only if its centre lies in the rectangle, borders
                // included; partial cover is not enough.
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
                // The non-floor cell nearest to a floor cell always touches floor itself, so those
                // deeper outside can be skipped without changing the result.
                if (!HasFloorNeighbour(floor, w, d, x, z)) continue;
                float sx0 = ox + x * cs, sx1 = sx0 + cs, sz0 = oz + z * cs, sz1 = sz0 + cs;
                for (int zz = Math.Max(0, z - reach); zz <= Math.Min(d - 1, z + reach); zz++)
                    for (int xx = Math.Max(0, x - reach); xx <= Math.Min(w - 1, x + reach); xx++)
                    {
                        int j = zz * w + xx;
                        if (!floor[j] || blocked[j]) continue;
                        float cx = ox + (xx + 0.5f) * cs, cz = oz + (zz + 0.5f) * cs;
                        // Distance runs from the floor cell's centre to the nearest point of the
                        // non-floor square. With radius 0.5 and 0.25-unit cells, the centres
                        // inward from an edge are 0.125, 0.375 and 0.625 away, so the first two
                        // cells are blocked. A radius of 0 blocks none here.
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
            // Half the width of the axis-aligned rectangle round the turned box, widened by
            // nearReach so the scan also visits cells that only need the box listed.
            float ex = MathF.Abs(ax.X) * hx + MathF.Abs(az.X) * hz + nearReach;
            float ez = MathF.Abs(ax.Z) * hx + MathF.Abs(az.Z) * hz + nearReach;
            // The id is the index the footprint will get in prints. It is added below only if some
            // cell recorded it, so a box near no cell leaves no gap in the numbering.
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
                    // Heights are relative to this cell's floor: with floor 0, step 0.4 and agent
                    // height 2, a box topping out at 0.4 or starting at 2 is ignored.
                    if (top <= fh + source.StepHeight || bottom >= fh + source.AgentHeight) continue;
                    float px = ox + (x + 0.5f) * cs - o.Center.X, pz = oz + (z + 0.5f) * cs - o.Center.Z;
                    // The offset from the box centre is projected on the box's own axes, less the
                    // half size. Negative means within that extent and becomes 0, so l2 is the
                    // squared distance to the footprint, 0 inside it.
                    float lx = MathF.Abs(px * ax.X + pz * ax.Z) - hx;
                    float lz = MathF.Abs(px * az.X + pz * az.Z) - hz;
                    if (lx < 0f) lx = 0f;
                    if (lz < 0f) lz = 0f;
                    float l2 = lx * lx + lz * lz;
                    // With radius 0 the strict comparison can never hold, so the second test
                    // blocks centres inside or on the box.
                    if (l2 < r2 || (radius == 0f && lx == 0f && lz == 0f)) blocked[i] = true;
                    if (l2 < nearReach * nearReach) { near.Add((i, printId)); blocksAny = true; }
                }
            if (blocksAny)
                prints.Add(new Footprint { Cx = o.Center.X, Cz = o.Center.Z, AxX = ax.X, AxZ = ax.Z, AzX = az.X, AzZ = az.Z, Hx = hx, Hz = hz });
        }
        g.Clearance = radius;
        g.footprints = prints.ToArray();
        // Packs the pairs by cell: counts go in one slot late, and running sums turn them into
        // starts. Counts 2, 0, 1 become 0, 2, 2, 3, so cell c owns nearIds from nearStart[c] up
        // to, not including, nearStart[c + 1].
        g.nearStart = new int[n + 1];
        foreach (var (cell, _) in near) g.nearStart[cell + 1]++;
        for (int i = 0; i < n; i++) g.nearStart[i + 1] += g.nearStart[i];
        g.nearIds = new int[near.Count];
        // The write positions advance as ids are placed, so they live in a copy and the starts
        // stay intact.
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
                // The cast turns a negative index into a huge one, so a single comparison checks
                // both ends of the range.
                if ((uint)xx < (uint)w && (uint)zz < (uint)d && floor[zz * w + xx]) return true;
            }
        return false;
    }

    /// <summary>Numbers the connected parts of the surface (4-neighbour connectivity, as the search moves).</summary>
    private void LabelRegions()
    {
        int n = walkable.Length;
        for (int i = 0; i < n; i++) region[i] = -1;
        // Room for n is enough: a cell is labelled as it is pushed, so it enters the stack at most
        // once.
        var stack = new int[n];
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            // An unlabelled walkable cell starts a new region, numbered from 0 in scan order;
            // unwalkable cells keep -1.
            if (!walkable[s] || region[s] >= 0) continue;
            int top = 0;
            stack[top++] = s;
            region[s] = next;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % Width, z = c / Width;
                // The column checks stop c - 1 and c + 1 from wrapping into the neighbouring row.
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
}
