using System.Numerics;

namespace OneGun.Engine.Tests.Rendering;

public class LightMapTests
{
    /// <summary>A 10×10 floor (top at 0) with a 2 units tall pillar at its centre, the light falling
    /// steeply and travelling towards +x, under an arena root that carries <see cref="BakedLighting"/>.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Scene Scene = new();
        public GameObject Root = null!;
        public Renderer Floor = null!, Pillar = null!;
        public BakedLighting Baked = null!;

        public Fixture()
        {
            Scene.Lighting.Direction = Vector3.Normalize(new Vector3(0.6f, -1f, 0f));
            Scene.Build(() =>
            {
                Root = Scene.CreateObject("Arena");
                Floor = Box("Floor", new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
                Pillar = Box("Pillar", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
                Root.SetActive(false);
                Baked = Root.AddComponent<BakedLighting>();
                Baked.Sky = new Color(0.9f, 0.5f, 0.2f);
            });
        }

        private Renderer Box(string name, Vector3 at, Vector3 size)
        {
            var go = Scene.CreateObject(name, Root.Transform);
            go.Transform.LocalPosition = at;
            go.Transform.LocalScale = size;
            var r = go.AddComponent<Renderer>();
            r.Shape = Shape.Box;
            r.CastsShadow = true;
            return r;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>The baked light (summed channels) of the floor's top vertex nearest to the world point.</summary>
    private static float FloorLight(Renderer floor, float x, float z)
    {
        var mesh = floor.LightMap!;
        var model = floor.Transform.LocalToWorld;
        float best = float.MaxValue, light = 0f;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            var w = Vector3.Transform(mesh.Vertices[i], model);
            if (MathF.Abs(w.Y) > 0.01f) continue;
            float d = (w.X - x) * (w.X - x) + (w.Z - z) * (w.Z - z);
            if (d < best) { best = d; var c = mesh.Colors![i]; light = c.R + c.G + c.B; }
        }
        return light;
    }

    [Fact]
    public void The_pillar_s_shadow_and_occlusion_darken_the_floor_where_they_should_and_nowhere_else()
    {
        using var f = new Fixture();
        f.Root.SetActive(true);
        float open = FloorLight(f.Floor, -4f, -4f);
        float inShadow = FloorLight(f.Floor, 1.2f, 0f); // the light travels towards +x, so the shadow falls there
        float sunSideFoot = FloorLight(f.Floor, -0.65f, 0f); // lit, but next to the pillar's foot
        float otherOpen = FloorLight(f.Floor, 4f, 4f);
        Assert.True(inShadow < open * 0.75f, $"shadow {inShadow} vs open {open}");
        Assert.True(sunSideFoot < open && sunSideFoot > inShadow, $"occlusion at the foot {sunSideFoot}");
        Assert.Equal(open, otherOpen, 3);
        Assert.All(f.Floor.LightMap!.Colors!, c => Assert.InRange(c.R, 0f, 1f));
    }

    [Fact]
    public void A_tall_part_s_shadow_falls_far_across_a_large_floor_and_its_far_side_stays_open()
    {
        // A 30 units tall mast on a 90×90 floor, the light travelling towards +x at 0.6 across per 1
        // down: the top's shadow lands about 18 units east, far from the mast and from most of the floor.
        using var scene = new Scene();
        scene.Lighting.Direction = Vector3.Normalize(new Vector3(0.6f, -1f, 0f));
        Renderer floor = null!;
        scene.Build(() =>
        {
            var root = scene.CreateObject("Arena");
            floor = Part(scene, root, new Vector3(0f, -0.25f, 0f), new Vector3(90f, 0.5f, 90f));
            Part(scene, root, new Vector3(0f, 15f, 0f), new Vector3(2f, 30f, 2f));
            for (int i = 0; i < 40; i++) // small crates along the south edge, out of the way
                Part(scene, root, new Vector3(-40f + i * 2f, 0.25f, -40f), new Vector3(0.5f, 0.5f, 0.5f));
            root.AddComponent<BakedLighting>();
        });
        float open = FloorLight(floor, -18f, 0f);
        Assert.True(FloorLight(floor, 17f, 0f) < open * 0.8f, "the mast's top shades the floor far east of it");
        Assert.True(FloorLight(floor, 9f, 0f) < open * 0.8f, "and all the way back to its foot");
        Assert.Equal(open, FloorLight(floor, 17f, 20f), 3);
        Assert.Equal(open, FloorLight(floor, 30f, 0f), 3);
    }

    private static Renderer Part(Scene scene, GameObject root, Vector3 at, Vector3 size)
    {
        var go = scene.CreateObject("Part", root.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = Shape.Box;
        return r;
    }

    [Fact]
    public void The_light_map_is_baked_once_per_arena_and_handed_back_every_time_the_arena_is_enabled()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Baked.Bakes); // nothing until the arena is shown
        f.Root.SetActive(true);
        Assert.Equal((1, 1), (f.Baked.Bakes, f.Baked.Applications));
        var floorMap = f.Floor.LightMap;
        Assert.NotNull(floorMap);
        Assert.NotNull(f.Pillar.LightMap);
        Assert.Equal(new Color(0.9f, 0.5f, 0.2f), f.Scene.Lighting.Background);
        Assert.Equal("Arena", f.Scene.Lighting.Look);

        f.Root.SetActive(false);
        f.Floor.LightMap = null;
        f.Scene.Lighting.Background = Color.Black;
        f.Root.SetActive(true);
        Assert.Equal((1, 2), (f.Baked.Bakes, f.Baked.Applications));
        Assert.Same(floorMap, f.Floor.LightMap);
        Assert.Equal(new Color(0.9f, 0.5f, 0.2f), f.Scene.Lighting.Background);
    }

    [Fact]
    public void Faces_are_cut_into_cells_of_about_the_cell_size_and_the_unseen_underside_is_one_cell()
    {
        using var f = new Fixture();
        f.Root.SetActive(true);
        var map = f.Baked.Map!;
        Assert.Equal(2, map.PartCount);
        int cells = (int)MathF.Ceiling(10f / LightMapBaker.CellSize);
        // top: (cells+1)² vertices; bottom: 4; four sides: (cells+1)·(ceil(0.5/size)+1) each
        int side = (cells + 1) * ((int)MathF.Ceiling(0.5f / LightMapBaker.CellSize) + 1);
        Assert.Equal((cells + 1) * (cells + 1) + 4 + 4 * side, f.Floor.LightMap!.Vertices.Count);
        Assert.True(f.Floor.LightMap.Vertices.Count < 65536, "fits 16-bit indices");
    }
}
