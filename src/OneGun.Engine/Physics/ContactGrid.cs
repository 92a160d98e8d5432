using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The broad phase of the contact search: the colliders' bounds binned into square cells over the
/// ground, rebuilt every step without allocating once grown, so a collider is only paired with those
/// sharing a cell with it. A pile of characters costs the pairs that really lie together, not every
/// pair that happens to overlap along one axis. Colliders wider than a few cells (the floor, the walls,
/// long obstacles) are not binned: each is paired with the binned ones in the cells under it and with
/// the other wide ones.
/// <para>
/// Every pair whose bounds overlap (the edges included) and of which at least one side moves comes
/// out exactly once, the lower index first, in no particular order; pairs of two still colliders never.
/// A pair is taken in the first cell both cover, so one lying across several cells is not repeated.
/// </para>
/// </summary>
internal sealed class ContactGrid
{
    /// <summary>The smallest side of a cell (units): about a character's width.</summary>
    public const float MinCellSize = 1f;

    /// <summary>Most cells the grid uses; a larger area gets larger cells.</summary>
    public const int MaxCells = 4096;

    /// <summary>A collider spanning more than this many cells further along either axis is wide.</summary>
    public const int WideSpan = 4;

    /// <summary>A collider this long along either ground axis is wide whatever the cells (units): the
    /// grid is sized by the others, so the floor does not stretch it.</summary>
    public const float WideSize = 8f;

    private float originX, originZ, inverseSize = 1f;
    private int nx = 1, nz = 1;
    private int[] cellStart = new int[2], cellFill = new int[2];
    private int[] entries = new int[256];
    private int[] x0 = new int[256], x1 = new int[256], z0 = new int[256], z1 = new int[256];
    private bool[] binned = new bool[256];
    private int[] wide = new int[16];
    private int wideCount;
    private int[] pairs = new int[512];
    private int pairCount;

    /// <summary>Side of a cell in the last build (units).</summary>
    public float CellSize => 1f / inverseSize;

    /// <summary>Number of colliders too wide to bin in the last build.</summary>
    public int WideCount => wideCount;

    /// <summary>
    /// Bins <paramref name="n"/> colliders by their bounds and returns the candidate pairs: each
    /// entry of the span is a pair (first, second) packed as two ints one after the other. Valid
    /// until the next call.
    /// </summary>
    public ReadOnlySpan<int> Pairs(ReadOnlySpan<Vector3> min, ReadOnlySpan<Vector3> max, ReadOnlySpan<bool> mover, int n)
    {
        Bin(min, max, n);
        pairCount = 0;

        // binned with binned, in the first cell both cover
        for (int cz = 0; cz < nz; cz++)
        {
            for (int cx = 0; cx < nx; cx++)
            {
                int cell = cz * nx + cx;
                int start = cellStart[cell], end = cellStart[cell + 1];
                for (int u = start; u < end; u++)
                {
                    int i = entries[u];
                    bool moverI = mover[i];
                    var minI = min[i];
                    var maxI = max[i];
                    int ix0 = x0[i], iz0 = z0[i];
                    for (int v = u + 1; v < end; v++)
                    {
                        int j = entries[v];
                        if (!moverI && !mover[j]) continue;
                        if (Math.Max(ix0, x0[j]) != cx || Math.Max(iz0, z0[j]) != cz) continue;
                        if (Apart(minI, maxI, min[j], max[j])) continue;
                        Add(i, j);
                    }
                }
            }
        }

        // wide with the binned ones under it, and with the other wide ones
        for (int w = 0; w < wideCount; w++)
        {
            int i = wide[w];
            bool moverI = mover[i];
            var minI = min[i];
            var maxI = max[i];
            int wx0 = x0[i], wx1 = x1[i], wz0 = z0[i], wz1 = z1[i];
            for (int cz = wz0; cz <= wz1; cz++)
            {
                for (int cx = wx0; cx <= wx1; cx++)
                {
                    int cell = cz * nx + cx;
                    for (int u = cellStart[cell], end = cellStart[cell + 1]; u < end; u++)
                    {
                        int j = entries[u];
                        if (!moverI && !mover[j]) continue;
                        if (Math.Max(wx0, x0[j]) != cx || Math.Max(wz0, z0[j]) != cz) continue;
                        if (Apart(minI, maxI, min[j], max[j])) continue;
                        if (i < j) Add(i, j); else Add(j, i);
                    }
                }
            }
            for (int k = w + 1; k < wideCount; k++)
            {
                int j = wide[k];
                if (!moverI && !mover[j]) continue;
                if (Apart(minI, maxI, min[j], max[j])) continue;
                if (i < j) Add(i, j); else Add(j, i);
            }
        }
        return new ReadOnlySpan<int>(pairs, 0, pairCount * 2);
    }

    /// <summary>Whether two bounds are surely apart on some axis (touching edges overlap).</summary>
    private static bool Apart(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X > maxB.X || maxA.X < minB.X || minA.Y > maxB.Y || maxA.Y < minB.Y || minA.Z > maxB.Z || maxA.Z < minB.Z;

    private void Add(int i, int j)
    {
        if (2 * pairCount + 2 > pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[2 * pairCount] = i;
        pairs[2 * pairCount + 1] = j;
        pairCount++;
    }

    private void Bin(ReadOnlySpan<Vector3> min, ReadOnlySpan<Vector3> max, int n)
    {
        if (x0.Length < n)
        {
            int size = Math.Max(n, x0.Length * 2);
            x0 = new int[size]; x1 = new int[size]; z0 = new int[size]; z1 = new int[size];
            binned = new bool[size];
        }

        // The grid covers the colliders of ordinary size; the wide ones are clamped to it.
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var a = min[i];
            var b = max[i];
            if (!Finite(a, b) || b.X - a.X > WideSize || b.Z - a.Z > WideSize) continue;
            loX = MathF.Min(loX, a.X); loZ = MathF.Min(loZ, a.Z);
            hiX = MathF.Max(hiX, b.X); hiZ = MathF.Max(hiZ, b.Z);
        }
        if (loX > hiX) loX = hiX = loZ = hiZ = 0f;
        float width = hiX - loX, depth = hiZ - loZ;
        float side = MathF.Max(MinCellSize, MathF.Sqrt(width * depth / MaxCells));
        side = MathF.Max(side, MathF.Max(width, depth) / MaxCells); // a long thin spread
        originX = loX;
        originZ = loZ;
        inverseSize = 1f / side;
        nx = Math.Clamp((int)(width * inverseSize) + 1, 1, MaxCells);
        nz = Math.Clamp((int)(depth * inverseSize) + 1, 1, Math.Max(1, MaxCells / nx));
        int cells = nx * nz;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
            cellFill = new int[cellStart.Length];
        }
        Array.Clear(cellStart, 0, cells + 1);

        // Count each binned collider into the cells it covers, take the running sums (a cell's run
        // of entries from cellStart[cell] to cellStart[cell + 1]), then fill in ascending order.
        wideCount = 0;
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            var a = min[i];
            var b = max[i];
            bool finite = Finite(a, b);
            int cx0 = finite ? CellX(a.X) : 0, cx1 = finite ? CellX(b.X) : nx - 1;
            int cz0 = finite ? CellZ(a.Z) : 0, cz1 = finite ? CellZ(b.Z) : nz - 1;
            x0[i] = cx0; x1[i] = cx1; z0[i] = cz0; z1[i] = cz1;
            binned[i] = finite && cx1 - cx0 <= WideSpan && cz1 - cz0 <= WideSpan;
            if (!binned[i])
            {
                if (wideCount == wide.Length) Array.Resize(ref wide, wide.Length * 2);
                wide[wideCount++] = i;
                continue;
            }
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                    cellStart[cz * nx + cx + 1]++;
            total += (cx1 - cx0 + 1) * (cz1 - cz0 + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        Array.Copy(cellStart, cellFill, cells);
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            if (!binned[i]) continue;
            for (int cz = z0[i]; cz <= z1[i]; cz++)
                for (int cx = x0[i]; cx <= x1[i]; cx++)
                    entries[cellFill[cz * nx + cx]++] = i;
        }
    }

    private static bool Finite(Vector3 a, Vector3 b)
        => float.IsFinite(a.X) && float.IsFinite(a.Z) && float.IsFinite(b.X) && float.IsFinite(b.Z);

    private int CellX(float x) => Math.Clamp((int)((x - originX) * inverseSize), 0, nx - 1);

    private int CellZ(float z) => Math.Clamp((int)((z - originZ) * inverseSize), 0, nz - 1);
}
