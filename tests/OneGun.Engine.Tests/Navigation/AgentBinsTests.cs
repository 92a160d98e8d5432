/*
 * Checks the bins that sort agents by place on a navigation grid, by comparing each kind of
 * look-up with a plain pass over all agents. Each test builds a grid, resets the bins to it with
 * the agent count, puts every agent in, then over many rounds asks about random points, in most
 * tests moving some agents first. An array of positions is kept in step with the bins and serves
 * as the truth. Look-ups may return agents beyond the reach asked for, but must not miss one
 * within it.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

/// <summary>The agents' bins: a look-up finds everyone near enough, once each, in list order.</summary>
public sealed class AgentBinsTests
{
    [Theory]
    [InlineData(8, 1f)]     // a few, a short reach: sorted one by one
    [InlineData(60, 3f)]    // a crowd: sorted in one go
    [InlineData(60, 40f)]   // a reach past the whole arena
    public void ALookUpFindsEveryoneWithinReachInOrderAsTheyMove(int count, float reach)
    {
        var grid = NavGrid.Build(NavTestArena.Source());
        var bins = new AgentBins();
        bins.Reset(grid, count);
        // Seeded from the row's own values, so a failure repeats with the same positions.
        var rnd = new Random(count * 7 + (int)reach);
        // some stand off the surface, even far off it: they go to the edge bins
        Vector3 Somewhere() => rnd.Next(10) == 0
            ? new Vector3((float)(rnd.NextDouble() * 200 - 100), 0f, (float)(rnd.NextDouble() * 200 - 100))
            : new Vector3((float)(rnd.NextDouble() * 30 - 15), 0f, (float)(rnd.NextDouble() * 40 - 20));
        var at = new Vector3[count];
        // The assignment inside the call gives the array and the bins the same value; every later
        // Put does likewise, or the comparisons would mean nothing.
        for (int i = 0; i < count; i++) bins.Put(i, at[i] = Somewhere());

        for (int round = 0; round < 300; round++)
        {
            // a few move: most a step, some far
            for (int m = 0; m < 5; m++)
            {
                int i = rnd.Next(count);
                // One move in four jumps anywhere; the others shift by at most half a unit on each
                // axis, so an agent often stays in its bin or crosses to the next.
                at[i] = rnd.Next(4) == 0 ? Somewhere() : at[i] + new Vector3((float)rnd.NextDouble() - 0.5f, 0f, (float)rnd.NextDouble() - 0.5f);
                bins.Put(i, at[i]);
            }
            var p = Somewhere();
            // Only agents numbered above this are wanted: -1 admits everyone, and count - 1 admits
            // nobody, so the result must then be empty.
            int after = rnd.Next(-1, count);
            // Agents off the surface go to edge bins, yet their coordinates must come back exactly
            // as put, not pulled in to the edge.
            for (int i = 0; i < count; i++) Assert.Equal((at[i].X, at[i].Z), (bins.X(i), bins.Z(i)));
            var found = bins.Gather(p, reach, after).ToArray();
            for (int k = 1; k < found.Length; k++) Assert.True(found[k - 1] < found[k], "not in ascending order, or twice");
            Assert.All(found, i => Assert.True(i > after));
            for (int i = after + 1; i < count; i++)
            {
                float dx = at[i].X - p.X, dz = at[i].Z - p.Z;
                // Checked one way only: an agent within reach must be found, but one further off
                // may be found too, so a caller has to test the distance itself.
                if (MathF.Sqrt(dx * dx + dz * dz) <= reach) Assert.Contains(i, found);
            }
        }
    }
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void RingsOutwardHoldEveryoneOnceAndNobodyNearerThanTheirBound(int count)
    {
        var grid = NavGrid.Build(NavTestArena.Source());
        var bins = new AgentBins();
        bins.Reset(grid, count);
        var rnd = new Random(count);
        Vector3 Somewhere() => rnd.Next(10) == 0
            ? new Vector3((float)(rnd.NextDouble() * 200 - 100), 0f, (float)(rnd.NextDouble() * 200 - 100))
            : new Vector3((float)(rnd.NextDouble() * 30 - 15), 0f, (float)(rnd.NextDouble() * 40 - 20));
        var at = new Vector3[count];
        for (int i = 0; i < count; i++) bins.Put(i, at[i] = Somewhere());
        for (int round = 0; round < 100; round++)
        {
            var p = Somewhere();
            var ringOf = new int[count];
            // -1 marks an agent not met in any ring yet, which both the once-only check and the
            // in-no-ring check rely on.
            Array.Fill(ringOf, -1);
            int rings = bins.RingCount(p);
            for (int m = 0; m < rings; m++)
                foreach (int i in bins.Ring(p, m).ToArray())
                {
                    Assert.Equal(-1, ringOf[i]); // once only
                    ringOf[i] = m;
                }
            // Asking one ring past the last is allowed and gives nothing.
            Assert.True(bins.Ring(p, rings).IsEmpty);
            for (int i = 0; i < count; i++)
            {
                Assert.True(ringOf[i] >= 0, $"agent {i} at {at[i]} in no ring round {p}");
                // An agent in ring 3 is held against the bounds of rings 0, 1 and 2; one in ring 0
                // has none to meet. The 1e-4 allows for float rounding.
                float d = NavTestArena.Flat(at[i], p);
                // everyone outside rings 0..m stands at least BeyondRings(m) away
                for (int m = 0; m < ringOf[i]; m++) Assert.True(d >= bins.BeyondRings(p, m) - 1e-4f, $"agent {i} in ring {ringOf[i]} only {d} from {p}");
            }
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 80)]
    [InlineData(true, 120)]
    public void TheBinsRoundTheOwnOneHoldRingsZeroAndOneAndNobodyNearerThanTheirBound(bool wide, int count)
    {
        var grid = Floor(wide);
        var bins = new AgentBins();
        bins.Reset(grid, count);
        var crowd = new Scatter(bins, wide, count, new Random(count + (wide ? 1 : 0)), onBinEdges: true);
        var at = crowd.At;
        for (int round = 0; round < 200; round++)
        {
            crowd.Move(5);
            var p = crowd.Somewhere();
            // Rings 0 and 1 together should be the three by three block of bins round the point.
            // Both sides are sorted since only membership is compared, and duplicates are kept so
            // an agent held twice shows up.
            var inRings = bins.Ring(p, 0).ToArray().Concat(bins.Ring(p, 1).ToArray()).OrderBy(i => i).ToArray();
            var round9 = new List<int>();
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    var inBin = bins.Near(p, ox, oz).ToArray();
                    // The bound is a squared distance, so it is compared without a root, and
                    // infinity stands for an empty bin. An empty bin with a finite bound would
                    // still pass.
                    float bound = bins.Near2(p, ox, oz);
                    Assert.True(inBin.Length == 0 || bound < float.PositiveInfinity, $"bin {ox}, {oz} holds agents but is said to be empty");
                    foreach (int i in inBin)
                    {
                        float dx = at[i].X - p.X, dz = at[i].Z - p.Z;
                        Assert.True(dx * dx + dz * dz >= bound, $"agent {i} at {at[i]} nearer {p} than the bound {MathF.Sqrt(bound)} of bin {ox}, {oz}");
                    }
                    round9.AddRange(inBin);
                }
            Assert.Equal(inRings, round9.OrderBy(i => i).ToArray());
        }
    }

    /// <summary>Agents put into bins over one of the <see cref="Floor"/>s: some stand off the surface
    /// (they go to the edge bins), and with <c>onBinEdges</c> some on whole units, the bins' very edges.</summary>
    private sealed class Scatter
    {
        private readonly AgentBins bins;
        /// <summary>
        /// Half the floor's size along each axis, matching what Floor builds: 30 by 40 for the
        /// arena, 300 by 20 for the wide one.
        /// </summary>
        private readonly float halfX, halfZ;
        private readonly bool onBinEdges;
        /// <summary>
        /// Shared with the tests, so that positions and the tests' own draws come from one seeded
        /// sequence.
        /// </summary>
        public readonly Random Random;
        public readonly Vector3[] At;

        public Scatter(AgentBins bins, bool wide, int count, Random random, bool onBinEdges)
        {
            this.bins = bins;
            this.onBinEdges = onBinEdges;
            Random = random;
            halfX = wide ? 150f : 15f;
            halfZ = wide ? 10f : 20f;
            At = new Vector3[count];
            // Runs last because Somewhere reads the fields set above. The bins must have been
            // reset for this count already.
            for (int i = 0; i < count; i++) bins.Put(i, At[i] = Somewhere());
        }

        public Vector3 Somewhere()
        {
            var rnd = Random;
            // With edges on, one draw in eight is kind 0, one is kind 1 and the rest fall on the
            // floor; with edges off, one in ten is kind 0 and kind 1 never comes up. Kind 0 spans
            // twice the floor each way, -30 to 30 for a half of 15, so some of its points still
            // land on the floor.
            int kind = onBinEdges ? rnd.Next(8) : rnd.Next(10) == 0 ? 0 : 2;
            return kind switch
            {
                0 => new Vector3((float)(rnd.NextDouble() * 4 * halfX - 2 * halfX), 0f, (float)(rnd.NextDouble() * 4 * halfZ - 2 * halfZ)),
                1 => new Vector3(MathF.Round((float)(rnd.NextDouble() * 2 * halfX - halfX)), 0f, MathF.Round((float)(rnd.NextDouble() * 2 * halfZ - halfZ))),
                _ => new Vector3((float)(rnd.NextDouble() * 2 * halfX - halfX), 0f, (float)(rnd.NextDouble() * 2 * halfZ - halfZ)),
            };
        }

        /// <summary>Puts <paramref name="moves"/> agents picked at random somewhere else.</summary>
        public void Move(int moves)
        {
            for (int k = 0; k < moves; k++)
            {
                int i = Random.Next(At.Length);
                bins.Put(i, At[i] = Somewhere());
            }
        }
    }

    /// <summary>Floors for the look-ups: the test arena, and one so wide that a row of bins takes
    /// several words of the occupied bits.</summary>
    private static NavGrid Floor(bool wide)
    {
        if (!wide) return NavGrid.Build(NavTestArena.Source());
        var s = new NavSurfaceSource { AgentRadius = 0.5f };
        s.AddFloor(new NavFloor(-150f, -10f, 150f, 10f, 0f));
        return NavGrid.Build(s);
    }

    [Theory]
    [InlineData(false, 40, 6f)]
    [InlineData(true, 60, 9f)]
    [InlineData(true, 200, 40f)]
    public void TheSweepBeyondTheInnerRingsHoldsEveryoneWithinReachThereAndNobodyInside(bool wide, int count, float reach)
    {
        var grid = Floor(wide);
        var bins = new AgentBins();
        bins.Reset(grid, count);
        var crowd = new Scatter(bins, wide, count, new Random(count), onBinEdges: false);
        var at = crowd.At;
        var rnd = crowd.Random;
        for (int round = 0; round < 200; round++)
        {
            // moves empty some bins and fill others: the occupied bits must follow
            crowd.Move(10);
            var p = crowd.Somewhere();
            // The rings are the reference here; that they hold everyone once is checked by the
            // rings test above.
            var ringOf = new int[count];
            for (int m = 0; m < bins.RingCount(p); m++)
                foreach (int i in bins.Ring(p, m).ToArray()) ringOf[i] = m;
            // 0 leaves no ring out, so the sweep must then find everyone within reach; 3 skips
            // rings 0 to 2.
            int from = rnd.Next(0, 4);
            var beyond = bins.BeyondRingsWithin(p, from, reach).ToArray();
            // No order is asked of the sweep, only that nobody comes twice.
            Assert.Equal(beyond.Length, beyond.Distinct().Count());
            Assert.All(beyond, i => Assert.True(ringOf[i] >= from, $"agent {i} of ring {ringOf[i]} is inside ring {from}"));
            for (int i = 0; i < count; i++)
            {
                if (ringOf[i] >= from && NavTestArena.Flat(at[i], p) <= reach) Assert.Contains(i, beyond);
            }
            // and a look-up finds everyone within reach of the same point
            var near = bins.Gather(p, reach, -1).ToArray();
            for (int i = 0; i < count; i++)
                if (NavTestArena.Flat(at[i], p) <= reach) Assert.Contains(i, near);
        }
    }
}
