using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Rendering;
using Color = OneGun.Engine.Color;
using Image = Raylib_cs.Image;

namespace OneGun.Tests;

/// <summary>
/// The drawn frame and the HUD agree on where a world point is: a small marker drawn by the scene
/// renderer is found in the picture where the engine's camera projects its centre (the HUD's
/// markers, health bars and aim are placed with that projection). Needs a display: CI runs it under Xvfb.
/// </summary>
public sealed class ProjectionTests : IClassFixture<GlWindow>, IDisposable
{
    private const float MarkerSize = 0.12f;
    private readonly GlWindow window;
    private readonly SceneRenderer renderer = new();

    public ProjectionTests(GlWindow window)
    {
        this.window = window;
        if (window.Available) renderer.Load(new ShaderFiles(new StringWriter()));
    }

    public void Dispose()
    {
        if (window.Available) renderer.Dispose();
    }

    /// <summary>Where the marker goes (spread over the frame, off its centre lines) and where the camera
    /// stands; drawn on the window itself (square) and into a tall render texture (another aspect).</summary>
    public static TheoryData<string, float, float, float, int, int> Cases()
    {
        var d = new TheoryData<string, float, float, float, int, int>();
        (float X, float Y, float Z)[] points = [(0f, 0f, 0f), (2.2f, 0f, 1.5f), (-1.8f, 0.6f, -1.2f), (0.9f, 1.4f, 2.6f), (-1.1f, 0f, 3.4f)];
        foreach (var (w, h) in new[] { (0, 0), (150, 256) })
            foreach (var p in points) d.Add(w == 0 ? "window" : "texture", p.X, p.Y, p.Z, w, h);
        return d;
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void A_world_point_is_drawn_on_the_pixel_the_camera_projects_it_to(string target, float x, float y, float z, int width, int height)
    {
        bool onWindow = target == "window";
        int w = onWindow ? GlWindow.Size : width, h = onWindow ? GlWindow.Size : height;
        var world = new Vector3(x, y, z);

        using var scene = new Scene(new SceneOptions { ScreenWidth = w, ScreenHeight = h });
        scene.Lighting.Background = new Color(0.1f, 0.1f, 0.12f);
        var camObject = scene.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(1.5f, 7f, -6f);
        camObject.Transform.EulerAngles = new Vector3(48f, -12f, 0f);
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var marker = scene.CreateObject("Marker");
        marker.Transform.Position = world;
        marker.Transform.LocalScale = new Vector3(MarkerSize);
        var r = marker.AddComponent<Renderer>();
        r.Shape = Shape.Box;
        r.Unlit = true;
        r.Color = new Color(1f, 0f, 0f);

        var expected = camera.WorldToScreenPoint(world);
        Assert.True(expected.Z > camera.Near && expected.X > 8 && expected.X < w - 8 && expected.Y > 8 && expected.Y < h - 8,
            $"the case's point {world} projects to {expected}, not well inside the {w}x{h} frame");

        var image = onWindow ? DrawOnWindow(scene) : DrawIntoTexture(scene, w, h);
        try
        {
            Assert.Equal((w, h), (image.Width, image.Height));
            var found = MarkerCentre(image);
            Assert.True(found is not null, $"no marker in the {target} picture (expected at {expected.X:0.0}, {expected.Y:0.0})");
            // the picture's rows run from the top, the camera's screen y from the bottom
            var drawn = new Vector2(found!.Value.X, h - found.Value.Y);
            var miss = Vector2.Distance(drawn, new Vector2(expected.X, expected.Y));
            Assert.True(miss <= 1f, $"{target}: the marker at {world} is drawn at ({drawn.X:0.0}, {drawn.Y:0.0}), the camera projects it to ({expected.X:0.0}, {expected.Y:0.0}): {miss:0.0} px apart");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private Image DrawOnWindow(Scene scene) => GlWindow.Drawn(renderer, scene);

    private Image DrawIntoTexture(Scene scene, int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            renderer.Draw(scene, w, h);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // a texture's rows are read from the bottom up
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The centre of the red pixels (pixel centres, rows from the top), or null when there are none.</summary>
    private static Vector2? MarkerCentre(Image image)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int py = 0; py < image.Height; py++)
            for (int px = 0; px < image.Width; px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                if (c.R > 160 && c.G < 90 && c.B < 90) { sx += px + 0.5; sy += py + 0.5; n++; }
            }
        return n == 0 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }
}
