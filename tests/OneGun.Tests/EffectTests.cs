using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Rendering;
using G = OneGun.Engine.GraphicsSettings;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace OneGun.Tests;

/// <summary>
/// Every shader compiles and links, and each effect changes a test picture where it should and
/// leaves it alone elsewhere: the picture drawn through the effect chain with the effect off and on,
/// compared pixel by pixel.
/// </summary>
public sealed class EffectTests : IClassFixture<GlWindow>, IDisposable
{
    private const int S = GlWindow.Size;
    private readonly GlWindow window;
    private readonly StringWriter errors = new();
    private readonly PostProcess post = new();

    public EffectTests(GlWindow window)
    {
        this.window = window;
        if (window.Available) post.Load(new ShaderFiles(errors));
    }

    public void Dispose()
    {
        if (window.Available) post.Dispose();
    }

    public static TheoryData<string, string?> Shaders()
    {
        var d = new TheoryData<string, string?>();
        foreach (var (f, v) in ShaderFiles.All) d.Add(f, v);
        return d;
    }

    [DisplayTheory]
    [MemberData(nameof(Shaders))]
    public void Each_shader_file_compiles_and_links(string fragment, string? vertex)
    {
        var log = new StringWriter();
        var shader = new ShaderFiles(log).Load(fragment, vertex);
        Assert.True(shader is not null, $"the shader {vertex ?? ""} {fragment} failed: {log}");
        Raylib.UnloadShader(shader!.Value);
    }

    [DisplayFact]
    public void A_shader_that_does_not_compile_is_switched_off_with_one_line_and_its_effects_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-shaders-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "shaders"))) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(dir, "composite.fs"), "#version 330\nvoid main() { this is not glsl }\n");
            var log = new StringWriter();
            using var broken = new PostProcess();
            broken.Load(new ShaderFiles(log, dir));
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("shader composite.fs switched off", lines[0]);

            var off = Render(post, []);
            var vignette = Render(broken, [G.VIGNETTE]);
            Assert.Equal(0, MaxDifference(off, vignette, 0, 0, S, S));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void Vignette_darkens_the_corners_and_leaves_the_centre()
    {
        var off = Render(post, []);
        var on = Render(post, [G.VIGNETTE]);
        Assert.True(Mean(off, 0, 0, 16, 16) - Mean(on, 0, 0, 16, 16) > 20, "the corner is darker");
        Assert.True(Mean(off, S - 16, S - 16, 16, 16) - Mean(on, S - 16, S - 16, 16, 16) > 20, "the opposite corner too");
        Assert.True(MaxDifference(off, on, S / 2 - 20, S / 2 - 20, 40, 40) <= 2, "the centre is left alone");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bloom_brightens_around_the_bright_marker_and_not_far_from_it(bool madeAfterEachFrame)
    {
        var off = Render(post, []);
        var on = Render(post, [G.BLOOM], afterFrame: madeAfterEachFrame);
        // the marker is the white square at 40..60; just outside it the dark plate glows
        double glow = Mean(on, 62, 44, 4, 12) - Mean(off, 62, 44, 4, 12);
        Assert.True(glow > 4, $"the glow spills past the marker ({glow:0.0}, centre {Mean(on, 45, 45, 10, 10) - Mean(off, 45, 45, 10, 10):0.0})");
        Assert.True(MaxDifference(off, on, 100, 100, 40, 40) <= 2, "far from any bright part nothing changes");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_glow_never_comes_from_a_frame_drawn_before_the_effects_were_switched_off(bool madeAfterEachFrame)
    {
        var plain = Render(post, [], marker: false);
        Render(post, [G.BLOOM], afterFrame: madeAfterEachFrame);
        // a frame with every effect off leaves the marker's frame in the render texture
        Render(post, [], marker: false, afterFrame: madeAfterEachFrame);
        var after = Render(post, [G.BLOOM], marker: false, frames: 1, afterFrame: madeAfterEachFrame);
        Assert.True(MaxDifference(plain, after, 20, 20, 70, 70) <= 2, "no glow where the marker was before the effects went off");
        var unchanged = Render(post, [G.BLOOM], marker: false, frames: 1, afterFrame: madeAfterEachFrame);
        Assert.True(MaxDifference(plain, unchanged, 20, 20, 70, 70) <= 2, "nor from the frame before, which had no marker");
    }

    [DisplayFact]
    public void The_neutral_lookup_leaves_every_pixel_within_one_step()
    {
        var off = Render(post, []);
        var neutral = Render(post, [G.GRADING], look: null);
        Assert.True(MaxDifference(off, neutral, 0, 0, S, S) <= 1);
        var look = Render(post, [G.GRADING], look: "rooftop");
        Assert.True(MaxDifference(off, look, 0, 0, S, S) >= 4, "an arena's look does grade the picture");
    }

    [DisplayFact]
    public void Each_arena_s_grading_on_screen_is_its_look_within_a_step_and_a_half()
    {
        // 256 patches of 16 x 16 pixels spread over the colour cube (8 reds, 8 greens, 4 blues, black and white among them);
        // the table's nearest entry is within a step of the look and the frame's bytes round by half a step
        static RColor Patch(int k) => new(k % 8 * 255 / 7, k / 8 % 8 * 255 / 7, k / 64 * 255 / 3, 255);
        void Palette()
        {
            for (int k = 0; k < 256; k++) Raylib.DrawRectangle(k % 16 * 16, k / 16 * 16, 16, 16, Patch(k));
        }
        foreach (var (name, look) in ColorLut.Looks)
        {
            var graded = Render(post, [G.GRADING], look: name, draw: Palette);
            float worst = 0f;
            for (int k = 0; k < 256; k++)
            {
                var p = Patch(k);
                var c = new Vector3(p.R, p.G, p.B) / 255f;
                var want = Vector3.Clamp(c + (look(c) - c) * EffectTuning.GradingAmount, Vector3.Zero, Vector3.One) * 255f;
                var got = Raylib.GetImageColor(graded, k % 16 * 16 + 8, k / 16 * 16 + 8);
                var d = Vector3.Abs(new Vector3(got.R, got.G, got.B) - want);
                worst = MathF.Max(worst, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
            }
            Assert.True(worst <= 1.5f, $"{name}: a patch is {worst:0.0} of 255 away from the look");
        }
    }

    [DisplayFact]
    public void The_colour_filter_makes_the_colour_patch_more_vivid()
    {
        var off = Render(post, []);
        var on = Render(post, [G.FILTER]);
        Assert.True(Saturation(on, 170, 40) > Saturation(off, 170, 40) + 5);
    }

    [DisplayFact]
    public void Chromatic_aberration_splits_colours_at_edges_away_from_the_centre_only()
    {
        var off = Render(post, []);
        var on = Render(post, [G.CHROMATIC]);
        // the black-and-white edge at x = 200 is grey-only without the effect
        int fringe = 0;
        for (int x = 194; x < 206; x++)
        {
            var c = Raylib.GetImageColor(on, x, 210);
            fringe = Math.Max(fringe, Math.Abs(c.R - c.B));
        }
        Assert.True(fringe > 40, $"red and blue part at the edge ({fringe})");
        Assert.True(MaxDifference(off, on, S / 2 - 4, S / 2 - 4, 8, 8) <= 2, "the centre stays put");
    }

    [DisplayFact]
    public void Lens_distortion_bends_the_edges_and_keeps_the_centre()
    {
        var off = Render(post, []);
        var on = Render(post, [G.LENS]);
        Assert.True(MaxDifference(off, on, S / 2 - 3, S / 2 - 3, 6, 6) <= 3, "the centre stays put");
        Assert.True(MaxDifference(off, on, 180, 190, 40, 40) > 60, "the edge near a corner moved");
    }

    [DisplayFact]
    public void A_paused_game_s_picture_is_blurred_behind_the_pause_screen()
    {
        var off = Render(post, []);
        var on = Render(post, [], paused: true);
        Assert.True(Math.Abs(Raylib.GetImageColor(on, 197, 210).R - Raylib.GetImageColor(off, 197, 210).R) > 30);
    }

    [DisplayFact]
    public void Depth_of_field_keeps_what_is_at_the_focus_sharp_and_softens_the_far_background()
    {
        var off = Render(post, [], with3D: true);
        var on = Render(post, [G.DOF], with3D: true);
        // the far edge (nothing drawn in depth there) goes soft
        Assert.True(Math.Abs(Raylib.GetImageColor(on, 197, 210).R - Raylib.GetImageColor(off, 197, 210).R) > 30, "the background is soft");
        // the boxes at the focus distance keep their edge
        Assert.True(MaxDifference(off, on, 40, 150, 40, 40) <= 12, "what is in focus stays sharp");
    }

    /// <summary>Black wedges (x0, y0, x1, y1, x2, y2, counter-clockwise) whose slanted edge runs over the grey,
    /// lower left: shallow, the old test's slope, steep, and both diagonals.</summary>
    public static TheoryData<string, float[]> SlantedEdges() => new()
    {
        { "shallow (1 in 6)", [10, 140, 10, 160, 130, 160] },
        { "1 in 2.2", [20, 110, 20, 160, 130, 160] },
        { "steep (3 in 1)", [20, 100, 20, 160, 40, 160] },
        { "diagonal falling", [20, 100, 20, 160, 80, 160] },
        { "diagonal rising", [20, 160, 80, 160, 80, 100] },
    };

    [DisplayTheory]
    [MemberData(nameof(SlantedEdges))]
    public void Anti_aliasing_softens_the_steps_of_a_slanted_edge_and_leaves_straight_edges_and_flat_parts(string edge, float[] wedge)
    {
        var off = Render(post, [], wedge: wedge);
        var on = Render(post, [G.FXAA], wedge: wedge);
        // the slanted edge of the black wedge over the grey (lower left): its staircase gets in-between tones
        int steps = 0, softened = 0;
        for (int y = 96; y < 164; y++)
            for (int x = 6; x < 134; x++)
            {
                int a = Raylib.GetImageColor(off, x, y).R, b = Raylib.GetImageColor(on, x, y).R;
                if (a != Raylib.GetImageColor(off, x + 1, y).R) steps++;
                if (Math.Abs(a - b) >= 8) softened++;
                // in between the two sides, never beyond them
                Assert.InRange(b, 0, 120);
            }
        Assert.True(steps > 20, $"{edge}: the test picture has its staircase ({steps} steps)");
        Assert.True(softened > steps / 2, $"{edge}: {softened} pixels of {steps} steps softened");
        // along the slanted side (first to last corner, its ends where it meets the others left out) no step keeps the whole jump from black
        // to grey across it: each is spread over the pixels beside it, a few pixels along the edge
        var (from, to) = (new Vector2(wedge[0], wedge[1]), new Vector2(wedge[4], wedge[5]));
        var side = to - from;
        var normal = Vector2.Normalize(new Vector2(-side.Y, side.X));
        var across = MathF.Abs(side.X) >= MathF.Abs(side.Y) ? (0, 1) : (1, 0);
        int hardest = 0;
        for (int y = 96; y < 164; y++)
            for (int x = 6; x < 134; x++)
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                float t = Vector2.Dot(c - from, side) / side.LengthSquared();
                if (t < 0.1f || t > 0.8f || MathF.Abs(Vector2.Dot(c - from, normal)) > 2.5f) continue;
                hardest = Math.Max(hardest, Math.Abs(Raylib.GetImageColor(on, x, y).R - Raylib.GetImageColor(on, x + across.Item1, y + across.Item2).R));
            }
        Assert.True(hardest <= 100, $"{edge}: a step of {hardest} of 120 across the edge is left");
        Assert.True(MaxDifference(off, on, 100, 100, 40, 20) <= 1, $"{edge}: flat grey stays");
        Assert.True(MaxDifference(off, on, 205, 180, 30, 60) <= 1, $"{edge}: inside the white patch nothing changes");
        // the straight edge between the black and the white (bottom right) stays straight: the columns either side keep their colours
        Assert.True(MaxDifference(off, on, 150, 175, 48, 70) <= 1 && MaxDifference(off, on, 202, 175, 48, 70) <= 1, $"{edge}: the straight edge stays");
    }

    [DisplayFact]
    public void Anti_aliasing_leaves_the_frame_s_outermost_pixels_as_they_are()
    {
        // a light frame edge to edge: nothing beyond the border may count as a dark neighbour
        var off = Render(post, [], clear: new RColor(235, 235, 235, 255), marker: false);
        var on = Render(post, [G.FXAA], clear: new RColor(235, 235, 235, 255), marker: false);
        foreach (var (x, y, w, h) in new[] { (0, 0, S, 2), (0, S - 2, S, 2), (0, 0, 2, S), (S - 2, 0, 2, S) })
            Assert.True(MaxDifference(off, on, x, y, w, h) <= 1, $"the border at {x},{y} ({w}x{h}) keeps its colour");
    }

    [DisplayFact]
    public void The_composite_program_of_each_effect_alone_of_the_default_set_and_of_all_at_once_compiles()
    {
        var log = new StringWriter();
        var files = new ShaderFiles(log);
        var sets = PostProcess.Defines.Select(d => new[] { d }).Append(PostProcess.Defines.ToArray())
            .Append(PostProcess.Defines.Where((_, i) => (PostProcess.DefaultMask & (1 << i)) != 0).ToArray());
        foreach (var set in sets)
        {
            var shader = files.LoadWith("composite.fs", set);
            Assert.True(shader is not null, $"composite.fs with {string.Join(",", set)}: {log}");
            Raylib.UnloadShader(shader!.Value);
        }
        Assert.Equal("", log.ToString());
    }

    // ----- the test picture -----

    private static Image Render(PostProcess p, string[] effects, string? look = null, bool with3D = false, bool paused = false, float[]? wedge = null,
        bool marker = true, int frames = 2, RColor? clear = null, bool afterFrame = true, Action? draw = null)
    {
        var settings = new MemoryDesktopSettings();
        foreach (var n in G.Names) G.Set(settings, n, effects.Contains(n));
        using var scene = new Scene(new SceneOptions { DesktopSettings = settings, ScreenWidth = S, ScreenHeight = S });
        scene.Lighting.Look = look;
        scene.Paused = paused;
        // the picture held for two frames, as the game draws it frame after frame (the glow is made from the frame
        // before: once it is shown, as the game does, or at the next one's start)
        for (int frame = 1; ; frame++)
        {
            Raylib.BeginDrawing();
            p.Begin(scene);
            Raylib.ClearBackground(clear ?? new RColor(120, 120, 120, 255));
            if (with3D) DrawInFocus();
            if (draw is not null) draw();
            else DrawPattern(marker);
            // a black wedge with a slanted edge, lower left
            if (wedge is { } v) Raylib.DrawTriangle(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5]), RColor.Black);
            p.End(scene);
            if (frame == frames) break;
            Raylib.EndDrawing();
            if (afterFrame) p.AfterFrame();
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (afterFrame) p.AfterFrame();
        return image;
    }

    /// <summary>A dark plate with a white marker (top left), a colour patch (top right), a black and
    /// white edge (bottom right), flat grey elsewhere.</summary>
    private static void DrawPattern(bool marker = true)
    {
        Raylib.DrawRectangle(20, 20, 70, 70, new RColor(30, 30, 40, 255));
        if (marker) Raylib.DrawRectangle(40, 40, 20, 20, RColor.White);
        Raylib.DrawRectangle(150, 20, 50, 50, new RColor(180, 90, 70, 255));
        Raylib.DrawRectangle(150, 170, 50, 80, RColor.Black);
        Raylib.DrawRectangle(200, 170, 50, 80, RColor.White);
    }

    /// <summary>Two boxes side by side at the default focus distance, lower left (a sharp edge in focus).</summary>
    private static void DrawInFocus()
    {
        var cam = new Camera3D(Vector3.Zero, new Vector3(0, 0, -1), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        float z = -G.FocusDefault;
        float half = MathF.Tan(30f * MathF.PI / 180f) * G.FocusDefault; // half the view's height at that distance
        // lower left quarter of the view: x -0.9..-0.1, y -0.9..-0.1 of half
        Raylib.DrawCube(new Vector3(-0.7f * half, -0.5f * half, z), 0.4f * half, 0.8f * half, 0.1f, RColor.Black);
        Raylib.DrawCube(new Vector3(-0.3f * half, -0.5f * half, z), 0.4f * half, 0.8f * half, 0.1f, RColor.White);
        Raylib.EndMode3D();
    }

    private static double Mean(Image img, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                sum += (c.R + c.G + c.B) / 3.0;
            }
        return sum / (w * h);
    }

    private static int MaxDifference(Image a, Image b, int x0, int y0, int w, int h)
    {
        int max = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                max = Math.Max(max, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        return max;
    }

    private static int Saturation(Image img, int x, int y)
    {
        var c = Raylib.GetImageColor(img, x, y);
        return Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
    }
}
