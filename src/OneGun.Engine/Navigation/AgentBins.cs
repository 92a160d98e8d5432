using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The agents sorted into square bins over the surface, kept up to date as they move, so that an
/// agent looks only at those that can be near it. A look-up hands back the agents' indices in
/// ascending order, so whatever is summed over them adds up in the same order as over the whole list.
/// Positions off the surface go to its edge bins.
/// </summary>
internal sealed class AgentBins
{
    /// <summary>Side of a bin (units).</summary>
    public const float Size = 2f;

    private float originX, originZ;
    private int nx = 1, nz = 1;
    private int[] head = { -1 };
    // A bit per bin, row by row, set while anybody stands in it: a look-up over a sparse crowd skips
    // the empty bins a word at a time instead of visiting each.
    private ulong[] occupied = { 0UL };
    private int words = 1; // per row
    private int[] next = Array.Empty<int>(), prev = Array.Empty<int>(), binOf = Array.Empty<int>();
    // Where each agent was last put, across the ground: read by the look-ups' callers instead of
    // reaching into every agent for its position.
    private float[] xOf = Array.Empty<float>(), zOf = Array.Empty<float>();
    // One bit per agent, set while a look-up gathers it: read out in index order, no sort needed.
    private ulong[] taken = Array.Empty<ulong>();
    private int agentCount;
    private int[] all = Array.Empty<int>(); // 0, 1, 2, ...
    private int[] found = new int[32];

    /// <summary>Empties the bins and sizes them for a surface and a number of agents.</summary>
    public void Reset(NavGrid g, int agents)
    {
        originX = g.OriginX;
        originZ = g.OriginZ;
        nx = Math.Max(1, (int)MathF.Ceiling(g.Width * g.CellSize / Size));
        nz = Math.Max(1, (int)MathF.Ceiling(g.Depth * g.CellSize / Size));
        if (head.Length < nx * nz) head = new int[nx * nz];
        Array.Fill(head, -1, 0, nx * nz);
        words = (nx + 63) >> 6;
        if (occupied.Length < words * nz) occupied = new ulong[words * nz];
        Array.Clear(occupied, 0, words * nz);
        if (next.Length < agents)
        {
            int n = Math.Max(agents, next.Length * 2);
            next = new int[n];
            prev = new int[n];
            binOf = new int[n];
            xOf = new float[n];
            zOf = new float[n];
            taken = new ulong[(n + 63) >> 6];
        }
        Array.Fill(binOf, -1, 0, agents);
        if (all.Length < agents)
        {
            all = new int[next.Length];
            for (int i = 0; i < all.Length; i++) all[i] = i;
        }
        agentCount = agents;
    }

    private int BinX(float x) => Math.Clamp((int)MathF.Floor((x - originX) / Size), 0, nx - 1);
    private int BinZ(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / Size), 0, nz - 1);

    /// <summary>Puts agent <paramref name="i"/> into the bin of <paramref name="p"/> (out of its old one).</summary>
    public void Put(int i, Vector3 p)
    {
        xOf[i] = p.X;
        zOf[i] = p.Z;
        int bin = BinZ(p.Z) * nx + BinX(p.X);
        int old = binOf[i];
        if (old == bin) return;
        if (old >= 0)
        {
            if (prev[i] >= 0) next[prev[i]] = next[i];
            else head[old] = next[i];
            if (next[i] >= 0) prev[next[i]] = prev[i];
            if (head[old] < 0) occupied[OccupiedWord(old)] &= ~OccupiedBit(old);
        }
        binOf[i] = bin;
        prev[i] = -1;
        next[i] = head[bin];
        if (head[bin] >= 0) prev[head[bin]] = i;
        head[bin] = i;
        occupied[OccupiedWord(bin)] |= OccupiedBit(bin);
    }

    /// <summary>Where agent <paramref name="i"/> was last put, across the ground.</summary>
    public float X(int i) => xOf[i];

    /// <inheritdoc cref="X"/>
    public float Z(int i) => zOf[i];

    private int OccupiedWord(int bin) => bin / nx * words + (bin % nx >> 6);
    private ulong OccupiedBit(int bin) => 1UL << (bin % nx & 63);
    private bool Occupied(int z, int x) => (occupied[z * words + (x >> 6)] & (1UL << (x & 63))) != 0;

    /// <summary>The first occupied bin of row <paramref name="z"/> from <paramref name="x"/> to <paramref name="x1"/>, or -1.</summary>
    private int NextOccupied(int z, int x, int x1)
    {
        while (x <= x1)
        {
            ulong bits = occupied[z * words + (x >> 6)] >> (x & 63);
            if (bits != 0UL)
            {
                int found = x + System.Numerics.BitOperations.TrailingZeroCount(bits);
                return found <= x1 ? found : -1;
            }
            x = (x | 63) + 1; // the next word
        }
        return -1;
    }

    /// <summary>How many rings of bins round the bin of <paramref name="p"/> reach every bin (see <see cref="Ring"/>).</summary>
    public int RingCount(Vector3 p)
    {
        int bx = BinX(p.X), bz = BinZ(p.Z);
        return 1 + Math.Max(Math.Max(bx, nx - 1 - bx), Math.Max(bz, nz - 1 - bz));
    }

    /// <summary>
    /// How far from <paramref name="p"/> across the ground everybody stands who is not in the rings of
    /// bins round its bin up to <paramref name="m"/> (infinite once they cover every bin).
    /// </summary>
    public float BeyondRings(Vector3 p, int m)
    {
        int bx = BinX(p.X), bz = BinZ(p.Z);
        float d = float.PositiveInfinity;
        if (bx - m > 0) d = MathF.Min(d, p.X - (originX + (bx - m) * Size));
        if (bx + m < nx - 1) d = MathF.Min(d, originX + (bx + m + 1) * Size - p.X);
        if (bz - m > 0) d = MathF.Min(d, p.Z - (originZ + (bz - m) * Size));
        if (bz + m < nz - 1) d = MathF.Min(d, originZ + (bz + m + 1) * Size - p.Z);
        return MathF.Max(0f, d);
    }

    /// <summary>
    /// The agents in the bins <paramref name="m"/> bins away from the bin of <paramref name="p"/> (ring 0
    /// is its own bin), in no particular order; how near those not yet looked at can be, see
    /// <see cref="BeyondRings"/>. The span is valid until the next look-up.
    /// </summary>
    public ReadOnlySpan<int> Ring(Vector3 p, int m)
    {
        int bx = BinX(p.X), bz = BinZ(p.Z);
        int count = 0;
        int z0 = bz - m, z1 = bz + m, x0 = bx - m, x1 = bx + m;
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, nz - 1); z++)
        {
            if (z == z0 || z == z1)
            {
                CollectRow(z, Math.Max(x0, 0), Math.Min(x1, nx - 1), ref count);
            }
            else
            {
                if (x0 >= 0 && Occupied(z, x0)) Collect(z * nx + x0, ref count);
                if (x1 < nx && Occupied(z, x1)) Collect(z * nx + x1, ref count);
            }
        }
        return new ReadOnlySpan<int>(found, 0, count);
    }

    /// <summary>
    /// How near <paramref name="p"/> anybody in the bin <paramref name="ox"/>, <paramref name="oz"/>
    /// bins from its own can stand, squared (a shade under, never over); infinite for a bin off the
    /// surface or empty. Those standing off the surface are in its edge bins, beyond the bins' far
    /// sides only, so the near sides bound them too.
    /// </summary>
    public float Near2(Vector3 p, int ox, int oz)
    {
        int bx = BinX(p.X) + ox, bz = BinZ(p.Z) + oz;
        if (bx < 0 || bx >= nx || bz < 0 || bz >= nz || !Occupied(bz, bx)) return float.PositiveInfinity;
        float dx = ox < 0 ? p.X - (originX + (bx + 1) * Size) : ox > 0 ? originX + bx * Size - p.X : 0f;
        float dz = oz < 0 ? p.Z - (originZ + (bz + 1) * Size) : oz > 0 ? originZ + bz * Size - p.Z : 0f;
        // the margin covers the rounding of which bin a position falls in
        dx = MathF.Max(0f, dx - 1e-3f);
        dz = MathF.Max(0f, dz - 1e-3f);
        return dx * dx + dz * dz;
    }

    /// <summary>The agents in the bin <paramref name="ox"/>, <paramref name="oz"/> bins from the bin of
    /// <paramref name="p"/>, in no particular order (none off the surface). The span is valid until the next look-up.</summary>
    public ReadOnlySpan<int> Near(Vector3 p, int ox, int oz)
    {
        int bx = BinX(p.X) + ox, bz = BinZ(p.Z) + oz;
        int count = 0;
        if (bx >= 0 && bx < nx && bz >= 0 && bz < nz) Collect(bz * nx + bx, ref count);
        return new ReadOnlySpan<int>(found, 0, count);
    }

    /// <summary>
    /// The agents in the bins at least <paramref name="m"/> bins away from the bin of
    /// <paramref name="p"/> (rings <paramref name="m"/> and on) that can be within
    /// <paramref name="reach"/> of it, in no particular order. The span is valid until the next look-up.
    /// </summary>
    public ReadOnlySpan<int> BeyondRingsWithin(Vector3 p, int m, float reach)
    {
        int bx = BinX(p.X), bz = BinZ(p.Z);
        int x0 = 0, x1 = nx - 1, z0 = 0, z1 = nz - 1;
        if (reach < 1e6f) // anything else (infinite, not a number): every bin
        {
            x0 = BinX(p.X - reach); x1 = BinX(p.X + reach);
            z0 = BinZ(p.Z - reach); z1 = BinZ(p.Z + reach);
        }
        int count = 0;
        for (int z = z0; z <= z1; z++)
        {
            if (Math.Abs(z - bz) >= m) CollectRow(z, x0, x1, ref count);
            else
            {
                // the inner rings' rows: only the bins left and right of them
                CollectRow(z, x0, Math.Min(x1, bx - m), ref count);
                CollectRow(z, Math.Max(x0, bx + m), x1, ref count);
            }
        }
        return new ReadOnlySpan<int>(found, 0, count);
    }

    private void CollectRow(int z, int x0, int x1, ref int count)
    {
        for (int x = NextOccupied(z, x0, x1); x >= 0; x = NextOccupied(z, x + 1, x1)) Collect(z * nx + x, ref count);
    }

    private void Collect(int bin, ref int count)
    {
        for (int i = head[bin]; i >= 0; i = next[i])
        {
            if (count == found.Length) Array.Resize(ref found, found.Length * 2);
            found[count++] = i;
        }
    }

    /// <summary>
    /// The indices above <paramref name="after"/> of every agent within <paramref name="reach"/> of
    /// <paramref name="p"/> across the ground (and some a little farther), ascending. The span is
    /// valid until the next look-up.
    /// </summary>
    public ReadOnlySpan<int> Gather(Vector3 p, float reach, int after)
    {
        int x0 = 0, x1 = nx - 1, z0 = 0, z1 = nz - 1;
        if (reach < 1e6f) // anything else (infinite, not a number): every bin
        {
            x0 = BinX(p.X - reach); x1 = BinX(p.X + reach);
            z0 = BinZ(p.Z - reach); z1 = BinZ(p.Z + reach);
        }
        // Looking through more bins than there are agents left costs more than taking them all.
        int rest = agentCount - after - 1;
        if (rest <= 0) return ReadOnlySpan<int>.Empty;
        if ((x1 - x0 + 1) * (z1 - z0 + 1) >= rest) return new ReadOnlySpan<int>(all, after + 1, rest);
        int count = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = NextOccupied(z, x0, x1); x >= 0; x = NextOccupied(z, x + 1, x1))
            {
                for (int i = head[z * nx + x]; i >= 0; i = next[i])
                {
                    if (i <= after) continue;
                    taken[i >> 6] |= 1UL << (i & 63);
                    count++;
                }
            }
        }
        if (count > found.Length) Array.Resize(ref found, Math.Max(count, found.Length * 2));
        // in index order: the words from the first agent after `after`, each emptied as it is read
        int n = 0;
        for (int w = (after + 1) >> 6; n < count; w++)
        {
            ulong bits = taken[w];
            taken[w] = 0UL;
            while (bits != 0UL)
            {
                found[n++] = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
        return new ReadOnlySpan<int>(found, 0, count);
    }
}
