using System.Numerics;
using OneGun.Engine;
using OneGun.Rendering;
using RColor = Raylib_cs.Color;

namespace OneGun.Tests;

/// <summary>
/// What the 3D pass leaves out and in which order it draws the arena's cells: the camera's frustum
/// tells seen from unseen, and the static geometry's cells keep every triangle once, in its order,
/// with faces lying over one another in another cell drawn after what they lie on.
/// </summary>
public sealed class CellBatchTests
{
    /// <summary>The game's camera: above and behind the player at (0, 0, 0), looking down at it, a portrait view.</summary>
    private static Frustum GameView()
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var go = scene.CreateObject("Camera");
        go.Transform.Position = new Vector3(0f, 11f, -7.5f);
        go.Transform.Rotation = MathX.LookRotation(-go.Transform.Position, Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return new Frustum(cam.ViewMatrix * cam.ProjectionMatrixFor(1080f / 1920f));
    }

    public static TheoryData<string, float, float, float, float, bool> Balls() => new()
    {
        { "the player", 0f, 0.5f, 0f, 0.5f, true },
        { "far ahead on the ground", 0f, 0f, 12f, 0.5f, true },
        { "behind the camera", 0f, 11f, -12f, 1f, false },
        { "well off to the side", 14f, 0f, 0f, 1f, false },
        { "off to the side, reaching in", 5.2f, 0f, 0f, 3f, true },
        { "past the far plane", 0f, 0f, 900f, 5f, false },
        { "above the top edge", 0f, 30f, 25f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void The_frustum_sees_a_ball_that_reaches_into_the_view_and_no_other(string what, float x, float y, float z, float radius, bool seen)
    {
        var f = GameView();
        Assert.True(f.Sees(new Vector3(x, y, z), radius) == seen, $"{what}: seen {!seen}, expected {seen}");
        var r = new Vector3(radius);
        Assert.True(f.Sees(new Vector3(x, y, z) - r, new Vector3(x, y, z) + r) == seen, $"{what} as a box: seen {!seen}, expected {seen}");
    }

    [Fact]
    public void A_ground_of_shared_corners_goes_whole_into_the_first_layer_each_triangle_once_in_its_order()
    {
        var batch = new CellBatch();
        var ground = Grid(-30f, -30f, 60f, 24, 0f);
        batch.Add(ground, Matrix4x4.Identity, new RColor(255, 255, 255, 255), pattern: false);
        batch.Share();

        Assert.True(batch.Cells.Count >= 25, $"only {batch.Cells.Count} cells for a 60 m ground");
        Assert.All(batch.Cells, c => Assert.Equal(0, c.Layer));
        // where each triangle came in the ground (its centre names it)
        var came = new Dictionary<Vector3, int>();
        for (int i = 0; i < ground.Indices.Length; i += 3)
            came[(ground.Positions[ground.Indices[i]] + ground.Positions[ground.Indices[i + 1]] + ground.Positions[ground.Indices[i + 2]]) / 3f] = i / 3;
        var seen = new HashSet<int>();
        foreach (var cell in batch.Cells)
        {
            int before = -1;
            for (int i = 0; i < cell.Indices.Count; i += 3)
            {
                var centre = (cell.Positions[cell.Indices[i]] + cell.Positions[cell.Indices[i + 1]] + cell.Positions[cell.Indices[i + 2]]) / 3f;
                Assert.Equal(cell.X, (int)MathF.Floor(centre.X / CellBatch.CellSize));
                Assert.Equal(cell.Z, (int)MathF.Floor(centre.Z / CellBatch.CellSize));
                Assert.True(Vector3.Clamp(centre, cell.Min, cell.Max) == centre, "a triangle outside its cell's bounds");
                Assert.True(came.TryGetValue(centre, out int at), $"a triangle at {centre} that was never added");
                Assert.True(at > before, $"cell ({cell.X}, {cell.Z}): triangle {at} drawn after {before}");
                Assert.True(seen.Add(at), $"triangle {at} twice");
                before = at;
            }
        }
        Assert.Equal(came.Count, seen.Count);
    }

    /// <summary>A decal (a flat quad) over the ground, over another decal, somewhere: which layer its triangles land in.</summary>
    public static TheoryData<string, float, float, float, int> Decals() => new()
    {
        // the ground's own cell keeps the order: no later layer
        { "on the ground inside one cell", 2f, 2f, 0.005f, 0 },
        // across a cell's edge the decal lies on ground of another cell: drawn after it
        { "on the ground across a cell's edge", CellBatch.CellSize - 1f, 2f, 0.005f, 1 },
        // well clear of the ground, depth tells them apart: any order
        { "half a metre above the ground across a cell's edge", CellBatch.CellSize - 1f, 2f, 0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Decals))]
    public void A_face_lying_on_one_in_another_cell_is_drawn_after_it(string what, float x, float z, float lift, int layer)
    {
        var batch = new CellBatch();
        batch.Add(Grid(-24f, -24f, 48f, 16, 0f), Matrix4x4.Identity, new RColor(200, 200, 200, 255), pattern: false);
        batch.Add(Grid(x - 1.5f, z - 1.5f, 3f, 1, lift), Matrix4x4.Identity, new RColor(40, 40, 40, 255), pattern: false);
        batch.Share();

        var decal = batch.Cells.Where(c => c.Colors.Any(k => k.R == 40)).ToList();
        Assert.NotEmpty(decal);
        Assert.True(decal.Max(c => c.Layer) == layer, $"{what}: the decal in layers {string.Join(",", decal.Select(c => c.Layer))}, expected {layer}");
        Assert.All(batch.Cells.Where(c => c.Colors.Any(k => k.R == 200)), c => Assert.Equal(0, c.Layer));
    }

    [Fact]
    public void A_plain_face_lying_on_a_patterned_one_inside_one_square_is_drawn_after_it()
    {
        var batch = new CellBatch();
        batch.Add(Grid(1f, 1f, 6f, 12, 0f), Matrix4x4.Identity, new RColor(200, 200, 200, 254), pattern: true);
        batch.Add(Grid(2.2f, 2.2f, 2f, 1, 0f), Matrix4x4.Identity, new RColor(40, 40, 40, 255), pattern: false);
        batch.Share();

        Assert.All(batch.Cells.Where(c => c.Pattern && c.Colors.Any(k => k.R == 200)), c => Assert.Equal(0, c.Layer));
        Assert.All(batch.Cells.Where(c => c.Colors.Any(k => k.R == 40)), c => Assert.Equal(1, c.Layer));
    }

    [Fact]
    public void Decals_piled_past_the_last_layer_are_drawn_last_in_the_order_they_came()
    {
        var batch = new CellBatch();
        // each over the one before, on the other side of a cell's edge from it
        float edge = CellBatch.CellSize;
        for (int i = 0; i <= CellBatch.Layers + 1; i++)
            batch.Add(Grid(edge - 2.5f + (i % 2) * 1.6f + i * 0.01f, 1f, 3f, 1, 0f), Matrix4x4.Identity, new RColor((byte)(10 + i), (byte)0, (byte)0, (byte)255), pattern: false);
        batch.Share();

        var last = batch.Cells.Where(c => c.Layer == CellBatch.Layers).ToList();
        Assert.Single(last);
        var reds = last[0].Colors.Select(c => (int)c.R).Distinct().ToList();
        Assert.Equal(reds.OrderBy(r => r), reds);
        Assert.Contains(10 + CellBatch.Layers + 1, reds);
        Assert.True(batch.AsideCount > 0);
    }

    /// <summary>A square grid of n×n quads from (x, z) with side <paramref name="size"/> at height y, corners shared, row by row.</summary>
    private static BatchSource Grid(float x, float z, float size, int n, float y)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                pos.Add(new Vector3(x + size * i / n, y, z + size * j / n));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i;
                idx.AddRange([(ushort)a, (ushort)(a + n + 1), (ushort)(a + 1), (ushort)(a + 1), (ushort)(a + n + 1), (ushort)(a + n + 2)]);
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray();
        var colors = Enumerable.Repeat(new RColor(255, 255, 255, 255), pos.Count).ToArray();
        return new BatchSource(pos.ToArray(), normals, colors, idx.ToArray());
    }
}
