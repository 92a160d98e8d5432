using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Physics;

/// <summary>
/// The contact search's ground grid must hand out exactly the pairs whose bounds overlap, each once,
/// whatever the crowd looks like: a pile in one cell, bounds meeting on cell edges, floors and walls
/// wider than the grid, a spread too long for its cells.
/// </summary>
public sealed class ContactGridTests
{
    private static float Range(Random rnd, float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);

    /// <summary>A scene's bounds: <paramref name="small"/> characters and shots over an area of
    /// <paramref name="extent"/> (quantised to <paramref name="snap"/> units so edges meet exactly when
    /// above 0), a floor and four walls round it, and <paramref name="wide"/> long obstacles.</summary>
    private static (Vector3[] Min, Vector3[] Max, bool[] Mover) Crowd(int seed, int small, Vector2 extent, float snap, int wide)
    {
        var rnd = new Random(seed);
        var min = new List<Vector3>();
        var max = new List<Vector3>();
        var mover = new List<bool>();
        float Snap(float v) => snap > 0f ? MathF.Round(v / snap) * snap : v;
        void Add(Vector3 lo, Vector3 hi, bool moves) { min.Add(lo); max.Add(hi); mover.Add(moves); }

        var half = new Vector3(extent.X * 0.5f, 0f, extent.Y * 0.5f);
        Add(new Vector3(-half.X, -1f, -half.Z), new Vector3(half.X, 0.02f, half.Z), false); // floor
        Add(new Vector3(-half.X - 1f, 0f, -half.Z), new Vector3(-half.X, 3f, half.Z), false); // walls
        Add(new Vector3(half.X, 0f, -half.Z), new Vector3(half.X + 1f, 3f, half.Z), false);
        Add(new Vector3(-half.X, 0f, -half.Z - 1f), new Vector3(half.X, 3f, -half.Z), false);
        Add(new Vector3(-half.X, 0f, half.Z), new Vector3(half.X, 3f, half.Z + 1f), false);
        for (int i = 0; i < wide; i++)
        {
            var c = new Vector3(Snap(Range(rnd, -half.X, half.X)), 0f, Snap(Range(rnd, -half.Z, half.Z)));
            var size = rnd.Next(2) == 0 ? new Vector3(Range(rnd, 6f, 14f), 2f, 1f) : new Vector3(1f, 2f, Range(rnd, 6f, 14f));
            // a moving wide one now and then (a long body carried through)
            Add(c - size * 0.5f, c + size * 0.5f, rnd.Next(4) == 0);
        }
        for (int i = 0; i < small; i++)
        {
            var c = new Vector3(Snap(Range(rnd, -half.X, half.X)), Range(rnd, 0f, 1.5f), Snap(Range(rnd, -half.Z, half.Z)));
            var size = new Vector3(Snap(Range(rnd, 0.2f, 1.6f)), Range(rnd, 0.2f, 1.8f), Snap(Range(rnd, 0.2f, 1.6f)));
            if (snap > 0f) size = Vector3.Max(size, new Vector3(snap, 0.2f, snap));
            // most move (characters, shots); a few small still boxes among them
            Add(c - size * 0.5f, c + size * 0.5f, rnd.Next(6) != 0);
        }
        return (min.ToArray(), max.ToArray(), mover.ToArray());
    }

    private static bool Overlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    [Theory]
    [InlineData(1, 100, 6f, 6f, 0f, 0)]      // a pile: a hundred in a few cells
    [InlineData(2, 200, 30f, 40f, 0f, 6)]    // an arena's crowd with long obstacles
    [InlineData(3, 150, 20f, 20f, 1f, 4)]    // every bound on whole units: edges meet on cell edges
    [InlineData(4, 150, 20f, 20f, 0.5f, 0)]  // and on half cells
    [InlineData(5, 300, 3000f, 2f, 0f, 3)]   // a line too long for the grid's cells
    [InlineData(6, 120, 150f, 130f, 0f, 10)] // arenas side by side: larger cells
    [InlineData(7, 1, 10f, 10f, 0f, 0)]      // one character alone with the arena
    [InlineData(8, 0, 10f, 10f, 0f, 2)]      // nobody small at all
    public void HandsOutEveryOverlappingPairWithAMoverExactlyOnce(int seed, int small, float width, float depth, float snap, int wide)
    {
        var (min, max, mover) = Crowd(seed, small, new Vector2(width, depth), snap, wide);
        int n = min.Length;
        var grid = new ContactGrid();
        // twice: the second build reuses what the first grew
        for (int round = 0; round < 2; round++)
        {
            var pairs = grid.Pairs(min, max, mover, n);
            var got = new HashSet<(int, int)>();
            for (int k = 0; k < pairs.Length; k += 2)
            {
                int i = pairs[k], j = pairs[k + 1];
                Assert.True(i < j, $"pair ({i}, {j}) not lower first");
                Assert.True(got.Add((i, j)), $"pair ({i}, {j}) handed out twice");
            }
            var expected = new HashSet<(int, int)>();
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                    if ((mover[i] || mover[j]) && Overlap(min[i], max[i], min[j], max[j])) expected.Add((i, j));
            Assert.Empty(expected.Except(got));
            Assert.Empty(got.Except(expected));
            Assert.True(grid.CellSize >= ContactGrid.MinCellSize);
        }
    }

    [Fact]
    public void BoundsThatOnlyTouchPairAndOnesACellApartDoNot()
    {
        // Three boxes on a line: the first two meet exactly on a cell edge, the third is one cell
        // beyond; and a box with no size at all sitting on the second's corner.
        var min = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(2f, 1f, 1f) };
        var max = new[] { new Vector3(1f, 1f, 1f), new Vector3(2f, 1f, 1f), new Vector3(4f, 1f, 1f), new Vector3(2f, 1f, 1f) };
        var mover = new[] { true, true, true, false };
        var pairs = new ContactGrid().Pairs(min, max, mover, 4).ToArray();
        Assert.Equal(new[] { 0, 1, 1, 3 }, Sorted(pairs));
    }

    private static int[] Sorted(int[] pairs)
    {
        var list = new List<(int, int)>();
        for (int k = 0; k < pairs.Length; k += 2) list.Add((pairs[k], pairs[k + 1]));
        list.Sort();
        return list.SelectMany(p => new[] { p.Item1, p.Item2 }).ToArray();
    }
}
