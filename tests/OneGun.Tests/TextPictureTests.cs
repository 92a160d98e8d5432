using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Rendering;
using Color = OneGun.Engine.Color;
using RImage = Raylib_cs.Image;
using UiImage = OneGun.Engine.Image;

namespace OneGun.Tests;

/// <summary>
/// Outlined text drawn in one pass from the font's distance fields looks like the text drawn the old
/// way, as eight outline copies and the fill: the same letters in the same place, an outline as thick,
/// nothing round it (no halo, no glyph boxes), edges at least as crisp. A real window's picture, at
/// the sizes the game's texts take from a small window to 150 %.
/// </summary>
public sealed class TextPictureTests : IClassFixture<GlWindow>, IDisposable
{
    private const int S = GlWindow.Size;
    private readonly GlWindow window;
    private readonly UiRenderer onePass = new(), copies = new();
    private readonly StringWriter log = new();
    private static readonly Color Sky = new(0.45f, 0.7f, 0.95f);

    public TextPictureTests(GlWindow window)
    {
        this.window = window;
        if (!window.Available) return;
        onePass.Load(new ShaderFiles(log));
        copies.Load();
    }

    public void Dispose()
    {
        if (!window.Available) return;
        onePass.Dispose();
        copies.Dispose();
    }

    /// <summary>Kinds of pixel: the sky round the text (untouched), the letter (past halfway from the outline's
    /// dark to white), the outline (past halfway from the sky to the outline's dark), or the sky's side of the
    /// outline's soft edge.</summary>
    private enum Kind { Sky, Outline, Fill, Blend }

    [DisplayTheory]
    [InlineData("GOLD 15", 17f, 1.5f, false)]   // a small window's HUD label
    [InlineData("RUN!", 30f, 3f, true)]
    [InlineData("WOW 3", 52f, 5f, true)]        // a bold banner
    [InlineData("3G", 110f, 7.5f, true)]         // the countdown at 150 %
    public void One_pass_outlined_text_covers_what_the_eight_copies_did_with_the_same_outline(string value, float pixels, float edge, bool bold)
    {
        Assert.True(onePass.DrawsDistanceFields, $"texts are not drawn from distance fields: {log}");
        using var scene = TextScene(value, pixels, edge, bold);
        var before = Kinds(copies, scene);
        var after = Kinds(onePass, scene);

        // as much letter and as much outline, edge to edge, each edge taken where its soft pixels are half way
        // across (half a pixel more or less outline moves these by far more than they may move)
        int fillBefore = Count(before, Kind.Fill), fillAfter = Count(after, Kind.Fill);
        int textBefore = fillBefore + Count(before, Kind.Outline), textAfter = fillAfter + Count(after, Kind.Outline);
        int edgeBefore = textBefore - fillBefore, edgeAfter = textAfter - fillAfter;
        Assert.True(fillBefore > 40 && edgeBefore > 40, $"the old text is not there: letter {fillBefore}, outline {edgeBefore}");
        Assert.InRange(fillAfter, fillBefore * 0.92, fillBefore * 1.08);
        Assert.InRange(textAfter, textBefore * 0.95, textBefore * 1.05);
        Assert.InRange(edgeAfter, edgeBefore * 0.88, edgeBefore * 1.12);

        // in the same place: the fill where the fill was, the outline where the outline was
        int fillOff = 0, edgeOff = 0, halo = 0, reach = 1 + (int)MathF.Ceiling(edge * 0.08f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                var a = after[y * S + x];
                if (a == Kind.Fill && !Near(before, x, y, Kind.Fill, 1)) fillOff++;
                if (a == Kind.Outline && !Near(before, x, y, Kind.Outline, 1) && !Near(before, x, y, Kind.Fill, 1)) edgeOff++;
                // nothing but sky beyond what the old text touched (its eight copies fall short of a round
                // outline by 8 % of its width between their directions)
                if (a != Kind.Sky && !Near(before, x, y, null, reach)) halo++;
            }
        Assert.True(fillOff <= fillBefore / 50, $"{fillOff} fill pixels away from the old letters");
        Assert.True(edgeOff <= edgeBefore / 50, $"{edgeOff} outline pixels away from the old outline");
        Assert.Equal(0, halo);

        // crisp: no more soft pixels round the outline than before
        Assert.True(Count(after, Kind.Blend) <= Count(before, Kind.Blend) * 1.1 + 10,
            $"{Count(after, Kind.Blend)} soft pixels against {Count(before, Kind.Blend)}");
    }

    [DisplayFact]
    public void A_fading_text_fades_with_its_outline_and_an_unoutlined_text_has_none()
    {
        Assert.True(onePass.DrawsDistanceFields, $"texts are not drawn from distance fields: {log}");
        using var faded = TextScene("RUN!", 30f, 3f, bold: true, alpha: 0f);
        Assert.Equal(0, S * S - Count(Kinds(onePass, faded), Kind.Sky));

        using var plain = TextScene("RUN!", 30f, 0f, bold: true);
        var kinds = Kinds(onePass, plain);
        Assert.Equal(0, Count(kinds, Kind.Outline));
        Assert.True(Count(kinds, Kind.Fill) > 100);
    }

    private static Scene TextScene(string value, float pixels, float edge, bool bold, float alpha = 1f)
    {
        var scene = new Scene(new SceneOptions { ScreenWidth = S, ScreenHeight = S });
        float k = scene.UI.ScaleFactor;
        var canvas = scene.UI.CreateCanvas("Canvas");
        var back = scene.UI.CreateWidget("Sky", canvas.Transform);
        back.Stretch();
        back.GameObject.AddComponent<UiImage>().Color = Sky;
        var label = scene.UI.CreateWidget("Label", canvas.Transform);
        label.Stretch();
        var text = label.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = pixels / k;
        text.Outline = edge / k;
        text.Bold = bold;
        text.Color = new Color(1f, 1f, 1f, alpha);
        return scene;
    }

    private static Kind[] Kinds(UiRenderer ui, Scene scene)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        RImage image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var kinds = new Kind[S * S];
            var sky = new Vector3(Sky.R, Sky.G, Sky.B) * 255f;
            var dark = new Vector3(0.03f, 0.05f, 0.1f) * 255f;
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var v = new Vector3(c.R, c.G, c.B);
                    // towards the sky the blue runs ahead of the red; towards the letter both rise together
                    float skyward = (c.B - c.R - (dark.Z - dark.X)) / (sky.Z - sky.X - (dark.Z - dark.X));
                    kinds[y * S + x] =
                        Vector3.Distance(v, sky) < 6f ? Kind.Sky
                        : skyward >= 0.5f ? Kind.Blend
                        : c.R > (dark.X + 255f) * 0.5f ? Kind.Fill
                        : Kind.Outline;
                }
            return kinds;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Count(Kind[] kinds, Kind kind) => kinds.Count(k => k == kind);

    /// <summary>Whether a pixel of <paramref name="kind"/> (null: anything but sky) lies within <paramref name="r"/> of (x, y).</summary>
    private static bool Near(Kind[] kinds, int x, int y, Kind? kind, int r)
    {
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if ((uint)px < S && (uint)py < S && (kind is { } k ? kinds[py * S + px] == k : kinds[py * S + px] != Kind.Sky)) return true;
            }
        return false;
    }
}
