using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Crowd avoidance: an agent bends its way sideways round others it would run into within a second
/// (in a large crowd, round its nearest few only, found by bins), and overlapping agents are pushed
/// apart over walkable cells after the frame's steps.
/// </summary>
public sealed partial class NavigationWorld
{
    // Agents look this far ahead in time for others in their way (seconds).
    private const float AvoidHorizon = 1f;
    private const float AvoidMargin = 0.1f;
    // In a crowd of more than NearestByBins agents, an agent steers round its AvoidNeighbours nearest
    // others within reach, no more: the ones beyond are screened by them, and looking at all of them
    // would make every step cost the whole crowd. Up to that many, checking everybody costs less
    // than picking the nearest.
    internal const int AvoidNeighbours = 10;
    internal const int NearestByBins = 32;
    // The nearest others are looked for ring by ring of bins this far out, then in one sweep.
    private const int NearRings = 2;
    // Pushing overlapping agents apart looks this much beyond the radii for who else to push (units).
    private const float SeparateSlack = 0.5f;

    // The nearest others of the agent now steering, by distance (squared), then their indices in list order.
    private readonly int[] nearIndex = new int[AvoidNeighbours];
    private readonly float[] nearDistance2 = new float[AvoidNeighbours];
    // Whether each agent, by index, is held still while overlapping ones are pushed apart.
    private bool[] separateHeld = Array.Empty<bool>();

    /// <summary>Bends the desired velocity sideways away from agents it would run into within the horizon.</summary>
    private Vector3 Avoid(int index, NavMeshAgent a, Vector3 desired)
    {
        float dl = desired.Length();
        if (dl < 1e-4f) return desired;
        var f = desired / dl;
        var right = new Vector3(f.Z, 0f, -f.X);
        float side = 0f;
        // Only others closer than the radii, the margin and the closing speed can be in the way
        // within the horizon (a second).
        float reach = a.Radius + maxRadius + AvoidMargin + dl + maxSpeed + 0.01f;
        var p = a.position;
        var near = agents.Count > NearestByBins ? NearestOthers(index, p, reach) : bins.Gather(p, reach, -1);
        for (int k = 0; k < near.Length; k++)
        {
            int j = near[k];
            if (j == index || !crowd.Moving(j)) continue;
            var d = new Vector3(bins.X(j) - p.X, 0f, bins.Z(j) - p.Z);
            float r = a.Radius + crowd.Radius(j);
            var rel = desired - crowd.Velocity(j);
            float closing = Vector3.Dot(d, rel);
            if (closing <= 0f) continue; // not getting closer
            float rl2 = rel.LengthSquared();
            float t = MathF.Min(closing / rl2, AvoidHorizon);
            float miss = (d - rel * t).Length();
            if (miss >= r + AvoidMargin) continue;
            float urgency = 1f - t / AvoidHorizon;
            float lateral = Vector3.Dot(d, right);
            // The other is on my right: pass it on the left; head on: everybody keeps right.
            float sign = lateral > 0.05f * r ? -1f : 1f;
            side += sign * urgency * (r + AvoidMargin - miss) / r * 2f;
        }
        if (side == 0f) return desired;
        side = Math.Clamp(side, -2f, 2f);
        var nd = Vector3.Normalize(f + right * side);
        return nd * dl;
    }

    /// <summary>
    /// The indices, ascending, of the <see cref="AvoidNeighbours"/> moving others nearest to agent
    /// <paramref name="index"/> (at <paramref name="p"/>) within <paramref name="reach"/> (all of them
    /// when there are no more), found ring by ring of bins outwards until nobody farther out can be nearer.
    /// </summary>
    private ReadOnlySpan<int> NearestOthers(int index, Vector3 p, float reach)
    {
        float reach2 = reach * reach;
        int count = 0;
        int rings = bins.RingCount(p);
        for (int m = 0; m < rings; m++)
        {
            if (m > 0)
            {
                float unseen = bins.BeyondRings(p, m - 1); // nobody not yet looked at is nearer than this
                if (unseen > reach) break;
                if (count == AvoidNeighbours && nearDistance2[count - 1] < unseen * unseen) break;
            }
            if (m == NearRings)
            {
                // Not settled this close: the crowd is thin here, and everybody left within reach
                // costs less to take in one sweep of the bins than ring by ring.
                var rest = bins.BeyondRingsWithin(p, m, reach);
                for (int k = 0; k < rest.Length; k++) count = TakeIfNearest(index, rest[k], p, reach2, count);
                break;
            }
            if (m == 1)
            {
                count = TakeRoundOwnBin(index, p, reach2, count);
                continue;
            }
            var ring = bins.Ring(p, m);
            for (int k = 0; k < ring.Length; k++) count = TakeIfNearest(index, ring[k], p, reach2, count);
        }
        // In list order, so that the dodges add up in the same order as over everybody.
        for (int k = 1; k < count; k++)
        {
            int v = nearIndex[k], s = k - 1;
            while (s >= 0 && nearIndex[s] > v) { nearIndex[s + 1] = nearIndex[s]; s--; }
            nearIndex[s + 1] = v;
        }
        return new ReadOnlySpan<int>(nearIndex, 0, count);
    }

    /// <summary>
    /// Looks through the eight bins round the own one nearest first, until the nearest others are
    /// known to be nearer than anybody in the bins left: in a crowd the far corners are seldom needed.
    /// </summary>
    private int TakeRoundOwnBin(int index, Vector3 p, float reach2, int count)
    {
        Span<float> near2 = stackalloc float[8];
        Span<int> bin = stackalloc int[8];
        int bins8 = 0;
        for (int oz = -1; oz <= 1; oz++)
        {
            for (int ox = -1; ox <= 1; ox++)
            {
                if (ox == 0 && oz == 0) continue;
                float d2 = bins.Near2(p, ox, oz);
                if (d2 > reach2) continue; // off the surface, empty, or out of reach
                int s = bins8++;
                while (s > 0 && near2[s - 1] > d2) { near2[s] = near2[s - 1]; bin[s] = bin[s - 1]; s--; }
                near2[s] = d2;
                bin[s] = (oz + 1) * 3 + ox + 1;
            }
        }
        for (int b = 0; b < bins8; b++)
        {
            if (count == AvoidNeighbours && nearDistance2[count - 1] < near2[b]) break;
            var inBin = bins.Near(p, bin[b] % 3 - 1, bin[b] / 3 - 1);
            for (int k = 0; k < inBin.Length; k++) count = TakeIfNearest(index, inBin[k], p, reach2, count);
        }
        return count;
    }

    /// <summary>Keeps agent <paramref name="j"/> among the nearest others of agent <paramref name="index"/> (at
    /// <paramref name="p"/>) when it is one of them; returns how many are kept.</summary>
    private int TakeIfNearest(int index, int j, Vector3 p, float reach2, int count)
    {
        float dx = bins.X(j) - p.X, dz = bins.Z(j) - p.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > reach2) return count;
        if (count == AvoidNeighbours && !Nearer(d2, j, nearDistance2[count - 1], nearIndex[count - 1])) return count;
        if (j == index || !crowd.Moving(j)) return count;
        int s = count < AvoidNeighbours ? count++ : count - 1;
        while (s > 0 && Nearer(d2, j, nearDistance2[s - 1], nearIndex[s - 1]))
        {
            nearDistance2[s] = nearDistance2[s - 1];
            nearIndex[s] = nearIndex[s - 1];
            s--;
        }
        nearDistance2[s] = d2;
        nearIndex[s] = j;
        return count;
    }

    private static bool Nearer(float d2, int i, float otherD2, int other) => d2 < otherD2 || (d2 == otherD2 && i < other);

    /// <summary>Pushes overlapping agents apart, over walkable cells only; an agent held still (stopped, or
    /// stopped for going round in a circle) stays where it is.</summary>
    private void Separate(NavGrid g)
    {
        // Most of those looked at are not near enough to overlap, and telling so needs no more than
        // where the bins have them and what the crowd state says of them: an agent is reached into
        // only to be pushed.
        if (separateHeld.Length < agents.Count) separateHeld = new bool[Math.Max(agents.Count, 2 * separateHeld.Length)];
        for (int i = 0; i < agents.Count; i++) separateHeld[i] = agents[i].IsStopped || agents[i].inCircle;
        for (int pass = 0; pass < 2; pass++)
        {
            bool any = false;
            for (int i = 0; i < agents.Count; i++)
            {
                if (!crowd.Moving(i)) continue;
                var a = agents[i];
                // Those later in the list within reach, looked up again should this one be pushed
                // far from where it was looked up from: only they can overlap it.
                var from = a.position;
                var near = bins.Gather(from, a.Radius + maxRadius + SeparateSlack, i);
                bool pushed = false;
                for (int k = 0; k < near.Length; k++)
                {
                    int j = near[k];
                    if (pushed && FlatDistance(a.position, from) > 0.5f * SeparateSlack)
                    {
                        from = a.position;
                        near = bins.Gather(from, a.Radius + maxRadius + SeparateSlack, j - 1);
                        pushed = false;
                        k = -1;
                        continue;
                    }
                    var d = new Vector3(bins.X(j) - a.position.X, 0f, bins.Z(j) - a.position.Z);
                    float r = crowd.Radius(i) + crowd.Radius(j);
                    float d2 = d.LengthSquared();
                    if (d2 >= r * r || !crowd.Moving(j)) continue;
                    float dist = MathF.Sqrt(d2);
                    var n = dist > 1e-5f ? d / dist : new Vector3(1f, 0f, 0f);
                    // The one walking into the other gives way the more: somebody standing is not
                    // shoved about by every passer-by, and one held still (stopped, or braking and standing
                    // out of a circle, where every push would swing it further round) is not moved at all.
                    bool heldA = separateHeld[i], heldB = separateHeld[j];
                    if (heldA && heldB) continue;
                    float overlap = r - dist + 2e-4f;
                    float sa = heldA ? 0f : Flat(crowd.Velocity(i)).Length() + 0.5f, sb = heldB ? 0f : Flat(crowd.Velocity(j)).Length() + 0.5f;
                    var b = agents[j];
                    float pushA = overlap * sa / (sa + sb), pushB = overlap - pushA;
                    var ma = MoveOnSurface(g, a, -n * pushA);
                    var mb = MoveOnSurface(g, b, n * pushB);
                    // Where one side is held by an edge, the other takes the rest.
                    float shortA = pushA - ma.Length(), shortB = pushB - mb.Length();
                    if (shortA > 1e-5f && !heldB) MoveOnSurface(g, b, n * shortA);
                    if (shortB > 1e-5f && !heldA) MoveOnSurface(g, a, -n * shortB);
                    bins.Put(i, a.position);
                    bins.Put(j, b.position);
                    any = true;
                    pushed = true;
                }
            }
            if (!any) break;
        }
    }
}
