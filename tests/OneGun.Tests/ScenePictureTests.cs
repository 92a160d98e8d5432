using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Rendering;
using Color = OneGun.Engine.Color;
using Image = Raylib_cs.Image;
using Mesh = OneGun.Engine.Mesh;

namespace OneGun.Tests;

/// <summary>
/// What the 3D pass does to save work leaves the picture as it was: a small scene holding a part of
/// every kind (a patterned and a plain baked floor, lit and flat parts one- and two-sided, a
/// see-through one, a blob shadow, a decal lying across the ground's cells) drawn pixel for pixel by
/// the program of each mode against the one general program, and leaving out what the camera cannot
/// see against drawing everything.
/// </summary>
public sealed class ScenePictureTests : IClassFixture<GlWindow>, IDisposable
{
    private const int S = GlWindow.Size;
    private readonly GlWindow window;
    private readonly SceneRenderer renderer = new();
    private readonly StringWriter log = new();

    public ScenePictureTests(GlWindow window)
    {
        this.window = window;
        if (window.Available) renderer.Load(new ShaderFiles(log));
    }

    public void Dispose()
    {
        if (window.Available) renderer.Dispose();
    }

    [DisplayTheory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 2.5f)]
    public void Every_kind_of_part_looks_the_same_drawn_by_its_own_program_as_by_the_general_one(float cameraTurn, float lift)
    {
        Assert.True(renderer.Lit, $"the lighting shader did not load: {log}");
        using var scene = TestScene(cameraTurn, lift);

        renderer.GeneralProgramOnly = true;
        var general = Draw(scene);
        renderer.GeneralProgramOnly = false;
        var own = Draw(scene);
        AssertSamePicture(general, own);
    }

    [DisplayTheory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 2.5f)]
    [InlineData(-60f, 0f)]
    public void Leaving_out_what_the_camera_cannot_see_leaves_the_picture_as_it_was(float cameraTurn, float lift)
    {
        Assert.True(renderer.Lit, $"the lighting shader did not load: {log}");
        using var scene = TestScene(cameraTurn, lift);
        // a ground far round it, as the scenery is, with a shadow lying on it across a cell's edge, and parts out of sight
        Baked(scene, "Ground", new Vector3(0f, 0f, 0f), 1f, halfSize: 40f, cells: 40);
        Baked(scene, "Shadow", new Vector3(CellBatch.CellSize, 0f, 1f), 1f, halfSize: 1.5f, cells: 1, shade: 0.4f);
        Part(scene, Shape.Box, new Vector3(0f, 1f, -20f), Vector3.One, new Color(1f, 0f, 0f));
        Part(scene, Shape.Sphere, new Vector3(25f, 1f, 3f), Vector3.One, new Color(0f, 1f, 0f));

        renderer.DrawUnseen = true;
        var everything = Draw(scene);
        renderer.DrawUnseen = false;
        var seen = Draw(scene);
        var (drawn, all) = renderer.StaticCells;
        Assert.True(drawn > 0 && drawn < all / 2, $"{drawn} of the ground's {all} cells drawn");
        AssertSamePicture(everything, seen);
    }

    private static void AssertSamePicture(Image general, Image own)
    {
        try
        {
            // the scene is really there: the floor's seams and the parts' colours make many shades
            var shades = new HashSet<uint>();
            for (int y = 0; y < S; y += 2)
                for (int x = 0; x < S; x += 2)
                {
                    var c = Raylib.GetImageColor(general, x, y);
                    shades.Add((uint)(c.R | c.G << 8 | c.B << 16));
                }
            Assert.True(shades.Count > 200, $"only {shades.Count} shades in the picture");

            int worst = 0, wx = 0, wy = 0;
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    var a = Raylib.GetImageColor(general, x, y);
                    var b = Raylib.GetImageColor(own, x, y);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > worst) (worst, wx, wy) = (d, x, y);
                }
            Assert.True(worst <= 1, $"the pictures differ by {worst} at ({wx}, {wy})");
        }
        finally
        {
            Raylib.UnloadImage(general);
            Raylib.UnloadImage(own);
        }
    }

    private Image Draw(Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static Scene TestScene(float cameraTurn, float lift)
    {
        var scene = new Scene(new SceneOptions { ScreenWidth = S, ScreenHeight = S });
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 6f + lift, -5.5f);
        cam.Transform.EulerAngles = new Vector3(45f, cameraTurn, 0f);
        cam.AddComponent<Camera>().FieldOfView = 60f;

        // baked floors: tiles on the left half, plain on the right
        Baked(scene, "Tiles", new Vector3(-2.5f, 0f, 0f), LightMapBaker.PatternAlpha(1));
        Baked(scene, "Plain", new Vector3(2.5f, 0f, 0f), 1f);

        Part(scene, Shape.Box, new Vector3(-1.2f, 0.5f, 0.5f), Vector3.One, new Color(0.8f, 0.3f, 0.2f));
        Part(scene, Shape.Sphere, new Vector3(1.2f, 0.6f, -0.2f), new Vector3(1.1f), new Color(0.2f, 0.5f, 0.9f));
        Part(scene, Shape.Capsule, new Vector3(0f, 1f, 1.5f), new Vector3(0.6f), new Color(0.3f, 0.8f, 0.3f));
        Part(scene, Shape.Plane, new Vector3(0.3f, 1.6f, -1.2f), new Vector3(1.2f), new Color(0.9f, 0.8f, 0.2f), turn: 70f);
        Part(scene, Shape.Cylinder, new Vector3(-0.6f, 0.3f, -1.8f), new Vector3(0.5f), new Color(1f, 0.5f, 0f), unlit: true);
        Part(scene, Shape.Sphere, new Vector3(2.2f, 1.2f, 1.6f), new Vector3(0.9f), new Color(0.9f, 0.2f, 0.9f, 0.5f));
        var shadowed = Part(scene, Shape.Sphere, new Vector3(-2.2f, 0.4f, -1f), new Vector3(0.6f), new Color(0.95f, 0.95f, 0.95f));
        shadowed.AddComponent<BlobShadow>().Radius = 0.5f;
        return scene;
    }

    /// <summary>A floor (4×6 m unless sized) that carries its own light (its vertices' colours), patterned where the alpha is below 1.</summary>
    private static void Baked(Scene scene, string name, Vector3 at, float alpha, float halfSize = 0f, int cells = 8, float shade = 1f)
    {
        var mesh = new Mesh { Colors = new List<Color>() };
        int N = cells;
        var (hx, hz) = halfSize > 0f ? (halfSize, halfSize) : (2f, 3f);
        for (int z = 0; z <= N; z++)
            for (int x = 0; x <= N; x++)
            {
                mesh.Vertices.Add(new Vector3(-hx + 2f * hx * x / N, 0f, -hz + 2f * hz * z / N));
                // a light that varies over the floor, as a baked one does
                mesh.Colors.Add(new Color((0.35f + 0.1f * x / N) * shade, 0.4f * shade, (0.3f + 0.15f * z / N) * shade, alpha));
            }
        for (int z = 0; z < N; z++)
            for (int x = 0; x < N; x++)
            {
                int i = z * (N + 1) + x;
                mesh.Triangles.AddRange([i, i + N + 1, i + 1, i + 1, i + N + 1, i + N + 2]);
            }
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<Renderer>();
        r.Shape = Shape.Mesh;
        r.Mesh = mesh;
        r.Color = new Color(0.9f, 0.85f, 0.75f);
    }

    private static GameObject Part(Scene scene, Shape shape, Vector3 at, Vector3 size, Color color, bool unlit = false, float turn = 0f)
    {
        var go = scene.CreateObject(shape.ToString());
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        go.Transform.EulerAngles = new Vector3(turn, 20f, 0f);
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = color;
        r.Unlit = unlit;
        return go;
    }
}
