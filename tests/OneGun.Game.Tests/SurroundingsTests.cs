/*
 * Checks the scenery built round each arena and the pattern on its floor, mostly as bare mesh data
 * without drawing. The first two tests run once per built-in arena: they build the scenery and
 * measure its vertices and triangles against the floor's rectangle, which is centred on the
 * origin, and against the camera's line of sight. The others look at the built scene objects, at
 * the baked light that carries the floor's pattern, and at the content keys that choose both. For
 * those keys, ContentFixtures writes a small arena as JSON text.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game.Tests;

/// <summary>The scenery round each arena and the floors' patterns.</summary>
public class SurroundingsTests
{
    /// <summary>
    /// Hands out names, not the arenas themselves, so each case is listed under its arena and the
    /// test looks it up again.
    /// </summary>
    public static TheoryData<string> BuiltIn()
    {
        var d = new TheoryData<string>();
        foreach (var a in ArenaLoader.LoadBuiltIn()) d.Add(a.Name);
        return d;
    }

    /// <summary>
    /// Single throws if no arena or more than one has the name, so the built-in names have to be
    /// unique.
    /// </summary>
    private static ArenaData Arena(string name) => ArenaLoader.LoadBuiltIn().Single(a => a.Name == name);

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void The_scenery_fills_the_view_round_the_arena_and_keeps_out_of_the_play(string name)
    {
        var a = Arena(name);
        var mesh = ArenaSurroundings.Build(a, new Lighting());
        // whole (nothing cut off at the mesh's limit) and well formed
        Assert.InRange(mesh.Vertices.Count, 1000, ArenaSurroundings.MaxVertices - 1000);
        Assert.Equal(mesh.Vertices.Count, mesh.Colors!.Count);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Count - 1));
        // Full light is stored as 0.5 in each channel, so anything brighter was not halved. An
        // alpha of 1 means no floor pattern, as the floor's own test shows.
        Assert.All(mesh.Colors, c => Assert.True(c.A == 1f && c.R <= 0.5f && c.G <= 0.5f && c.B <= 0.5f, "light is halved, as in a light map: " + c));

        // reaches well past what the camera sees from any edge (about 75 units out)
        float minX = mesh.Vertices.Min(v => v.X), maxX = mesh.Vertices.Max(v => v.X);
        float minZ = mesh.Vertices.Min(v => v.Z), maxZ = mesh.Vertices.Max(v => v.Z);
        // Half sizes, because the floor runs from -hw to hw and from -hd to hd.
        float hw = a.FloorWidth * 0.5f, hd = a.FloorDepth * 0.5f;
        // All four sides have to pass: a floor 20 wide needs scenery beyond -90 and 90 on X.
        Assert.True(minX < -hw - 80f && maxX > hw + 80f && minZ < -hd - 80f && maxZ > hd + 80f, $"{minX}..{maxX} x {minZ}..{maxZ}");

        // nothing stands on the floor between the walls (only the flat trims lie on it)
        float inset = a.WallThickness + 0.05f;
        // The inset leaves out the walls and a small margin: a floor 20 wide with walls 0.5 thick
        // is checked where X is within 9.45 of the middle.
        var onFloor = mesh.Vertices.Where(v => MathF.Abs(v.X) < hw - inset && MathF.Abs(v.Z) < hd - inset && v.Y > 0.05f).ToList();
        Assert.Empty(onFloor);

        // just past an open edge nothing rises above the floor's underside: a falling character never lands on scenery
        foreach (var side in new[] { WallSide.North, WallSide.South, WallSide.East, WallSide.West }.Except(a.WallSides))
        {
            // Takes a strip 3 units wide outside the edge and 3 units past both corners. It starts
            // 0.01 out, so vertices on the edge itself do not count. The last arm is the west
            // side, the only one left of the four.
            var past = mesh.Vertices.Where(v => side switch
            {
                WallSide.North => v.Z > hd + 0.01f && v.Z < hd + 3f && MathF.Abs(v.X) < hw + 3f,
                WallSide.South => v.Z < -hd - 0.01f && v.Z > -hd - 3f && MathF.Abs(v.X) < hw + 3f,
                WallSide.East => v.X > hw + 0.01f && v.X < hw + 3f && MathF.Abs(v.Z) < hd + 3f,
                _ => v.X < -hw - 0.01f && v.X > -hw - 3f && MathF.Abs(v.Z) < hd + 3f,
            });
            Assert.All(past, v => Assert.True(v.Y <= -ArenaBuilder.FloorThickness + 0.01f, $"{side}: {v}"));
        }
    }

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void Nothing_round_the_arena_hides_a_player_at_its_south_edge_from_the_camera(string name)
    {
        // the camera stands south of the player, so scenery past the south edge (palms, trees, hedges,
        // boats) lies between them when the player stands by that edge
        var a = Arena(name);
        var mesh = ArenaSurroundings.Build(a, new Lighting());
        float hw = a.FloorWidth * 0.5f, hd = a.FloorDepth * 0.5f;
        // The closest the middle of the player's capsule gets to the south edge: its radius, plus
        // the wall's thickness if a wall stands there. The same distance is kept from both ends of
        // the sweep along X.
        float inset = (a.WallSides.Contains(WallSide.South) ? a.WallThickness : 0f) + Tuning.PlayerCapsuleRadius;
        for (float x = -hw + inset; x <= hw - inset; x += 0.5f)
        {
            // The sight line ends at the middle of the capsule, half its height above the floor.
            var body = new Vector3(x, Tuning.PlayerCapsuleHeight * 0.5f, -hd + inset);
            foreach (var offset in new[] { Tuning.CameraOffset, Tuning.CameraSniperOffset })
            {
                // The camera's offset counts from the player's feet, so the height is set to 0
                // before it is added. Both the normal and the sniper view are tried, as they look
                // past the scenery at different angles.
                var eye = body with { Y = 0f } + offset;
                for (int t = 0; t < mesh.Triangles.Count; t += 3)
                {
                    Vector3 p0 = mesh.Vertices[mesh.Triangles[t]], p1 = mesh.Vertices[mesh.Triangles[t + 1]], p2 = mesh.Vertices[mesh.Triangles[t + 2]];
                    if (Crosses(eye, body, p0, p1, p2))
                        Assert.Fail($"the scenery's triangle {p0} {p1} {p2} hides a player at {body} from a camera at {eye}");
                }
            }
        }
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the triangle.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, Vector3 a, Vector3 b, Vector3 c)
    {
        // The Möller–Trumbore test: it solves from + along × dir = a + u × e1 + v × e2 for along,
        // u and v, and accepts the point only if it lies within both the triangle and the segment.
        var dir = to - from;
        Vector3 e1 = b - a, e2 = c - a, h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // A determinant near zero means the segment runs parallel to the triangle or the triangle
        // has no area, and dividing by it would give useless numbers. Its sign is ignored, so a
        // triangle hides the player from either side.
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = from - a;
        float u = Vector3.Dot(s, h) / det;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        // u and v each have to be at least 0 and together at most 1: 0.7 and 0.5 are fine alone,
        // but their sum of 1.2 lies outside the triangle.
        if (v < 0f || u + v > 1f) return false;
        float along = Vector3.Dot(e2, q) / det;
        // The direction is not normalised, so this is a fraction of the segment, 0 at the camera
        // and 1 at the player. Triangles behind the camera or beyond the player hide nothing.
        return along > 0f && along < 1f;
    }

    [Fact]
    public void The_scenery_has_no_collider_and_costs_nothing_where_nothing_is_drawn()
    {
        using var host = new TestHost(seed: 3);
        // Arenas are found by their LevelSpecs component, and the check below keeps the loop from
        // passing with none found.
        var arenas = host.Scene.Roots.Where(r => r.GetComponent<LevelSpecs>() is not null).ToList();
        Assert.NotEmpty(arenas);
        foreach (var root in arenas)
        {
            var scenery = root.Transform.Find("Surroundings")!.GameObject;
            Assert.Null(scenery.GetComponent<Collider>());
            Assert.NotEqual(Tags.OBSTACLE, scenery.Tag);
            // the headless host bakes no light maps, so no scenery mesh is built either
            Assert.Null(scenery.GetComponent<ArenaSurroundings>()!.Mesh);
        }
    }

    [Fact]
    public void A_floors_pattern_travels_in_its_top_faces_baked_light_only()
    {
        using var scene = new Scene();
        var a = Arena("Docks");
        // The rest of the test expects this pattern's code, so a change to the arena's content
        // fails here with a plain reason.
        Assert.Equal(FloorPattern.PlanksAlongX, a.FloorPattern);
        var root = ArenaBuilder.Build(scene, a);
        root.SetActive(true);
        var map = root.GetComponent<BakedLighting>()!.Map!;
        var floor = root.Transform.Find("Floor")!.GameObject.GetComponent<Renderer>()!;
        var mesh = map.For(floor)!;
        // The pattern travels as an alpha below 1 in the baked colours, so the marked vertices are
        // found by alpha alone.
        float code = LightMapBaker.PatternAlpha((byte)FloorPattern.PlanksAlongX);
        var marked = Enumerable.Range(0, mesh.Vertices.Count).Where(i => mesh.Colors![i].A < 1f).ToList();
        Assert.True(marked.Count > 5000, $"{marked.Count} of the top's vertices carry the pattern");
        // Heights are in the box's own space, where the top face is at 0.5. Each marked vertex has
        // to be on that face and carry the same code.
        Assert.All(marked, i => Assert.Equal((0.5f, code), (mesh.Vertices[i].Y, mesh.Colors![i].A)));
        // Leaves out the top face with a margin of 0.01, so the sides' lower vertices and the
        // underside are shown to have no pattern.
        var below = Enumerable.Range(0, mesh.Vertices.Count).Where(i => mesh.Vertices[i].Y < 0.49f).ToList();
        Assert.All(below, i => Assert.Equal(1f, mesh.Colors![i].A));
        // an obstacle has no pattern
        var box = root.Transform.Find("Obstacle 1")!.GameObject.GetComponent<Renderer>()!;
        Assert.All(map.For(box)!.Colors!, c => Assert.Equal(1f, c.A));
    }

    [Theory]
    [InlineData("", SurroundingsKind.Plain, FloorPattern.Tiles)]
    [InlineData("\"surroundings\": \"river\", \"floorPattern\": \"planks-z\",", SurroundingsKind.River, FloorPattern.PlanksAlongZ)]
    [InlineData("\"surroundings\": \"city\", \"floorPattern\": \"none\",", SurroundingsKind.City, FloorPattern.None)]
    public void The_scenery_and_the_floor_pattern_are_optional_keys(string keys, SurroundingsKind kind, FloorPattern pattern)
    {
        // The keys are read by the real parser from JSON text, and the scenery is then built to
        // show that the chosen kind gives a real mesh.
        var a = ArenaLoader.Parse("a.json", ContentFixtures.Arena(keys));
        Assert.Equal((kind, pattern), (a.Surroundings, a.FloorPattern));
        Assert.True(ArenaSurroundings.Build(a, new Lighting()).Vertices.Count > 1000);
    }

    [Theory]
    [InlineData("\"surroundings\": \"moon\",", "surroundings must be one of plain, sand, city, water, lawn, river, found \"moon\"")]
    [InlineData("\"floorPattern\": 3,", "floorPattern must be one of none, tiles, planks, planks-z, pavers, found 3")]
    public void An_unknown_scenery_or_pattern_is_named(string keys, string problem)
    {
        // The file name given to Parse comes back at the head of the message, and the value found
        // is quoted as in the JSON: "moon" with its quotes, 3 without.
        var ex = Assert.Throws<ContentException>(() => ArenaLoader.Parse("a.json", ContentFixtures.Arena(keys)));
        Assert.Equal("a.json: " + problem, ex.Message);
    }
}

internal static class ContentFixtures
{
    /// <summary>A small sound arena with <paramref name="extraKeys"/> (each ending in a comma) added at its top.</summary>
    public static string Arena(string extraKeys)
    {
        // Twelve spawn points in a row, X from -6 to 5 at Z 5, which all lie on the 20 by 20 floor
        // below.
        var points = string.Join(", ", Enumerable.Range(0, 12).Select(i => "{ \"position\": [" + (i - 6) + ", 0, 5], \"heading\": 180 }"));
        // The extra keys go straight after the opening brace with "name" following, so a key
        // without its closing comma would break the JSON.
        return "{ " + extraKeys + """
          "name": "Test",
          "floor": { "width": 20, "depth": 20 },
          "walls": { "height": 1, "thickness": 0.5, "sides": ["north"] },
          "fallOutHeight": -5,
          "colors": { "floor": "#FFFFFF", "wall": "#000000", "obstacle": "#FF0000", "background": "#0000FF" },
          "obstacles": [],
          "spawnPoints": [ 
        """ + points + "] }";
    }
}
