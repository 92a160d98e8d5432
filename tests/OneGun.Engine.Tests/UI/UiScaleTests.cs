using System.Numerics;

namespace OneGun.Engine.Tests.UI;

public class UiScaleTests
{
    private static Scene SceneAt(int w, int h, double? scale)
    {
        var desktop = new MemoryDesktopSettings();
        if (scale is { } s) desktop.SetNumber(AccessibilitySettings.ScaleKey, s);
        return new Scene(new SceneOptions { ScreenWidth = w, ScreenHeight = h, DesktopSettings = desktop });
    }

    // window, stored scale, expected scale factor (fit × the scale the range allows)
    [Theory]
    [InlineData(1080, 1920, null, 1f)]
    [InlineData(1080, 1920, 1.5, 1.5f)]
    [InlineData(540, 960, 1.5, 0.75f)]
    [InlineData(540, 960, 0.75, 0.375f)]
    [InlineData(540, 960, 3.0, 0.75f)]   // out of range: the largest
    [InlineData(540, 960, 0.1, 0.375f)]  // out of range: the smallest
    public void The_stored_ui_scale_multiplies_the_fitted_scale_within_its_range(int w, int h, double? stored, float expected)
    {
        using var scene = SceneAt(w, h, stored);
        Assert.Equal(expected, scene.UI.ScaleFactor, 4);
        // a corner widget grows with it and stays on its corner
        RectTransform corner = null!;
        scene.Build(() =>
        {
            var canvas = scene.UI.CreateCanvas("HUD");
            corner = scene.UI.CreateWidget("Gold", canvas.Transform, new Vector2(-30f, -60f), new Vector2(270f, 110f));
            corner.SetAnchors(Vector2.One, Vector2.One);
            corner.Pivot = Vector2.One;
        });
        var r = corner.ScreenRect;
        Assert.Equal(270f * expected, r.Width, 2);
        Assert.Equal(w - 30f * expected, r.XMax, 2);
        Assert.Equal(h - 60f * expected, r.YMax, 2);
    }

    [Fact]
    public void A_change_of_scale_takes_effect_with_the_next_frame_so_a_frame_lays_out_at_one_size()
    {
        using var scene = SceneAt(1080, 1920, null);
        AccessibilitySettings.SetScale(scene.DesktopSettings, 1.25f);
        Assert.Equal(1f, scene.UI.ScaleFactor);
        scene.Step(1f / 60f, new PointerSample(false, 0f, 0f));
        Assert.Equal(1.25f, scene.UI.ScaleFactor);
        Assert.Equal(1.25, scene.DesktopSettings.GetNumber(AccessibilitySettings.ScaleKey, 0));
    }

    // a panel that would overflow the window at a large scale: a fixed one shrinks to 96 % of the window,
    // a stretched one lays its content out in at least the 1080×1920 reference
    [Theory]
    [InlineData(1.0, 960f, 1700f)]   // fits: left as it is
    [InlineData(1.5, 960f, 1700f)]   // too tall: shrinks to 96 % of the window's height
    [InlineData(1.5, 1000f, 400f)]   // too wide
    [InlineData(0.75, 960f, 1700f)]
    public void Panels_that_would_not_fit_shrink_to_the_window(double scale, float w, float h)
    {
        using var scene = SceneAt(1080, 1920, scale);
        RectTransform panel = null!, button = null!, stretched = null!, card = null!;
        scene.Build(() =>
        {
            var canvas = scene.UI.CreateCanvas("HUD");
            panel = scene.UI.CreateWidget("Panel", canvas.Transform, Vector2.Zero, new Vector2(w, h));
            panel.ShrinkToFit = true;
            button = scene.UI.CreateWidget("Close", panel.Transform, new Vector2(0f, 50f), new Vector2(280f, 120f));
            button.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            button.Pivot = new Vector2(0.5f, 0f);
            stretched = scene.UI.CreateWidget("Shop", canvas.Transform);
            stretched.Stretch();
            stretched.ShrinkToFit = true;
            card = scene.UI.CreateWidget("Card", stretched.Transform, Vector2.Zero, new Vector2(1000f, 300f));
        });
        var p = panel.ScreenRect;
        float k = (float)scale;
        float expected = MathF.Min(1f, MathF.Min(1080f * 0.96f / (w * k), 1920f * 0.96f / (h * k)));
        Assert.Equal(h * k * expected, p.Height, 1);
        Assert.Equal(w * k * expected, p.Width, 1);
        Assert.True(p.X >= 0f && p.XMax <= 1080f && p.Y >= 0f && p.YMax <= 1920f, $"the panel {p} lies in the window");
        Assert.True(expected < 1f == (scale > 1.0), "only the large scale needs shrinking");
        // what is on it shrinks with it and keeps its place on it
        var b = button.ScreenRect;
        Assert.Equal(120f * k * expected, b.Height, 1);
        Assert.Equal(p.Y + 50f * k * expected, b.Y, 1);
        // the stretched panel covers the window; its card is never wider than at the reference layout
        Assert.Equal(1080f, stretched.ScreenRect.Width, 1);
        Assert.Equal(1000f * MathF.Min(k, 1f), card.ScreenRect.Width, 1);
    }
}
