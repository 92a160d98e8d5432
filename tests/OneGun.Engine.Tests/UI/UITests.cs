/*
 * Checks the engine's UI through Scene.UI: raycast order, button clicks, layout in window pixels,
 * world-space canvases and the draw list. The raycast, click and draw-order tests share a Fixture
 * with two overlapping canvases; they turn reference offsets into window points with At and feed
 * the pointer in through Step, one frame per call. The layout and world-space tests build small
 * scenes of their own, since they need other window sizes, anchors or a camera. Each test gets a
 * fresh scene, so click counts and switched-off widgets do not carry over.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.UI;

public class UITests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Siblings stack in the order they are created, later ones in front, so the order of calls to
    /// this helper is part of what the tests assert. Position and size are in reference pixels.
    /// </summary>
    private static Image AddImage(Scene scene, string name, Transform parent, Vector2 pos, Vector2 size, string tag = "Untagged")
    {
        var rt = scene.UI.CreateWidget(name, parent, pos, size);
        rt.GameObject.Tag = tag;
        return rt.GameObject.AddComponent<Image>();
    }

    // Reference 1080×1920 on a 540×960 window: scale 0.5, centre of the window (270, 480).
    private sealed class Fixture : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        /// <summary>
        /// Assigned inside the Build callback, where the compiler cannot count them as set by the
        /// constructor, hence null!.
        /// </summary>
        public Canvas Hud = null!, Popup = null!;
        public Image Panel = null!, ShopButtonImage = null!, Hidden = null!, Disabled = null!, Dialog = null!;
        public Text Label = null!;
        public Button Shop = null!, Close = null!;
        public int ShopClicks, CloseClicks;

        public Fixture()
        {
            Scene.Build(() =>
            {
                Hud = Scene.UI.CreateCanvas("HUD", 0);
                // 800×800 reference pixels become 400×400 in the window, x 70 to 470 and y 280 to
                // 680. The shop button on it covers x 195 to 345, y 550 to 610.
                Panel = AddImage(Scene, "Panel", Hud.Transform, Vector2.Zero, new Vector2(800, 800));
                ShopButtonImage = AddImage(Scene, "ShopButton", Panel.Transform, new Vector2(0, 200), new Vector2(300, 120), "Shop");
                Shop = ShopButtonImage.GameObject.AddComponent<Button>();
                Shop.OnClick.AddListener(() => ShopClicks++);
                var labelRt = Scene.UI.CreateWidget("Label", ShopButtonImage.Transform);
                Label = labelRt.GameObject.AddComponent<Text>();
                Label.Value = "SHOP";
                // Hidden and Disabled lie over the shop button and come after it in the tree, so
                // they would be hit first if an inactive object or a disabled component still
                // counted.
                Hidden = AddImage(Scene, "Hidden", Panel.Transform, new Vector2(0, 200), new Vector2(100, 100));
                Hidden.GameObject.SetActive(false);
                Disabled = AddImage(Scene, "Disabled", Panel.Transform, new Vector2(0, 200), new Vector2(100, 100));
                Disabled.Enabled = false;

                // a second canvas drawn above, covering only the lower half of the panel
                Popup = Scene.UI.CreateCanvas("Popup", 5);
                // Covers x 170 to 370, y 330 to 430 in the window: over the panel but clear of the
                // shop button, so either button can be hit without the other.
                Dialog = AddImage(Scene, "Dialog", Popup.Transform, new Vector2(0, -200), new Vector2(400, 200));
                Close = Dialog.GameObject.AddComponent<Button>();
                Close.OnClick.AddListener(() => CloseClicks++);
            });
        }

        // screen point of a reference offset from the centre
        public static Vector3 At(float refX, float refY) => new(270f + refX * 0.5f, 480f + refY * 0.5f, 0f);

        public void Step(bool held, Vector3 p) => Scene.Step(Dt, new PointerSample(held, p.X, p.Y));

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Raycast_lists_targets_topmost_first_and_skips_hidden_ones()
    {
        using var f = new Fixture();
        var results = new List<UIRaycastResult>();

        f.Scene.UI.RaycastAll(Fixture.At(0, 200), results);
        Assert.Equal(new[] { "ShopButton", "Panel" }, results.Select(r => r.GameObject.Name));
        Assert.Equal("Shop", results[0].GameObject.Tag);
        Assert.Equal(LayerMask.UI, results[0].GameObject.Layer);
        Assert.Equal(LayerMask.NameToLayer("UI"), results[1].GameObject.Layer);

        // The higher sorting order puts the dialog ahead of the panel. The list still holds the
        // previous hits, so the call has to replace them.
        f.Scene.UI.RaycastAll(Fixture.At(0, -200), results);
        Assert.Equal(new[] { "Dialog", "Panel" }, results.Select(r => r.GameObject.Name));
        Assert.Same(f.Popup, results[0].Canvas);

        f.Hidden.GameObject.SetActive(true);
        f.Disabled.Enabled = true;
        // The label was missing from the first raycast because it was no target. With these three
        // switched on, the hits are the exact reverse of the tree order Panel, ShopButton, Label,
        // Hidden, Disabled.
        f.Label.RaycastTarget = true;
        f.Scene.UI.RaycastAll(Fixture.At(0, 200), results);
        Assert.Equal(new[] { "Disabled", "Hidden", "Label", "ShopButton", "Panel" }, results.Select(r => r.GameObject.Name));

        // Switching off the parent takes its children out too, though their own active flags are
        // untouched.
        f.Panel.GameObject.SetActive(false);
        f.Scene.UI.RaycastAll(Fixture.At(0, 200), results);
        Assert.Empty(results);
        f.Scene.UI.RaycastAll(new Vector3(5, 5, 0), results);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData("on", "on", 1)]
    [InlineData("on", "off", 0)]
    [InlineData("off", "on", 0)]
    [InlineData("on", "covered", 0)]
    public void Button_clicks_only_when_pressed_and_released_over_it(string press, string release, int clicks)
    {
        using var f = new Fixture();
        // The default case lands at (95, 305), still on the panel but on no button; "covered"
        // lands on the dialog's button at (270, 380).
        Vector3 Where(string w) => w switch
        {
            "on" => Fixture.At(0, 200),
            "covered" => Fixture.At(0, -200),
            _ => Fixture.At(-350, -350),
        };
        // A frame with the pointer up comes first, so that the next one is a fresh press at that
        // point.
        f.Step(false, Where(press));
        f.Step(true, Where(press));
        Assert.Equal(0, f.ShopClicks);
        Assert.Equal(press == "on", f.Shop.IsPressed);
        f.Step(true, Where(release));
        f.Step(false, Where(release));
        Assert.Equal(clicks, f.ShopClicks);
        Assert.False(f.Shop.IsPressed);
        // In the "covered" case the pointer is let go over Close, which must not click because the
        // press began on another button.
        Assert.Equal(0, f.CloseClicks);
    }

    [Fact]
    public void A_button_on_top_takes_the_click_and_a_disabled_one_takes_none()
    {
        using var f = new Fixture();
        f.Step(true, Fixture.At(0, -200));
        f.Step(false, Fixture.At(0, -200));
        Assert.Equal(1, f.CloseClicks);

        f.Close.Interactable = false;
        f.Step(true, Fixture.At(0, -200));
        f.Step(false, Fixture.At(0, -200));
        Assert.Equal(1, f.CloseClicks);

        f.Shop.GameObject.SetActive(false);
        f.Step(true, Fixture.At(0, 200));
        f.Step(false, Fixture.At(0, 200));
        Assert.Equal(0, f.ShopClicks);
    }

    [Theory]
    // window, then the expected rectangle of a 200×100 widget anchored to the top-right corner,
    // pivot at its top-right, 20 in and 30 down (reference pixels); scale = min(w/1080, h/1920)
    [InlineData(1080, 1920, 1080 - 20 - 200, 1920 - 30 - 100, 200, 100)]
    [InlineData(540, 960, 540 - 10 - 100, 960 - 15 - 50, 100, 50)]
    [InlineData(1920, 1080, 1920 - 11.25f - 112.5f, 1080 - 16.875f - 56.25f, 112.5f, 56.25f)]
    public void Anchored_widget_follows_the_window_corner(int w, int h, float x, float y, float width, float height)
    {
        // For 1920×1080 the scale is min(1920/1080, 1080/1920) = 0.5625, so 20 in becomes 11.25,
        // 30 down becomes 16.875 and the size 112.5×56.25. The expected X and Y are the lower-left
        // corner, as y grows upwards.
        using var scene = new Scene(new SceneOptions { ScreenWidth = w, ScreenHeight = h });
        var canvas = scene.UI.CreateCanvas("HUD");
        var rt = scene.UI.CreateWidget("Gold", canvas.Transform, new Vector2(-20, -30), new Vector2(200, 100));
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = Vector2.One;

        var r = scene.UI.GetScreenRect(rt);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void Layout_honours_stretching_parents_pivots_and_transform_scale()
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = scene.UI.CreateCanvas("HUD");
        var bar = scene.UI.CreateWidget("Bar", canvas.Transform);
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f)); // across the top
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-100f, 80f);                 // 50 in on each side, 80 high
        var fill = scene.UI.CreateWidget("Fill", bar.Transform);
        fill.Stretch();
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);   // a health bar at half

        // At scale 0.5 the bar is (1080 - 100) × 0.5 = 490 wide from x 25, and its top pivot hangs
        // it from 960 down to 920. The fill is halved about its left-edge pivot, so its x stays
        // 25; a centred pivot would move it to 147.5.
        Assert.Equal(new UIRect(25f, 920f, 490f, 40f), scene.UI.GetScreenRect(bar));
        Assert.Equal(new UIRect(25f, 920f, 245f, 40f), scene.UI.GetScreenRect(fill));

        // pointer positions put straight on a widget land its pivot there
        var knob = scene.UI.CreateWidget("Knob", canvas.Transform);
        knob.ScreenPosition = new Vector3(100f, 200f, 0f);
        Assert.Equal(new Vector3(100f, 200f, 0f), knob.ScreenPosition);
        // Measured from the window's centre: (100 - 270) / 0.5 = -340 and (200 - 480) / 0.5 =
        // -560.
        Assert.Equal(new Vector2(-340f, -560f), knob.AnchoredPosition);

        // The anchored offset is what stays fixed, not the screen point: at scale 1 the centre is
        // (540, 960), so the knob moves to 540 - 340 = 200 and 960 - 560 = 400.
        scene.Screen.Resize(1080, 1920);
        Assert.Equal(new Vector3(200f, 400f, 0f), knob.ScreenPosition);
    }

    [Fact]
    public void World_space_bar_floats_over_its_object_and_hides_behind_the_camera()
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var bot = scene.CreateObject("Bot");
        bot.Transform.Position = new Vector3(0f, 0f, 10f);
        var canvas = scene.UI.CreateCanvas("HealthBar", 0, bot.Transform);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(100f, 20f);
        var img = canvas.GameObject.AddComponent<Image>();

        var items = new List<UIDrawItem>();
        scene.UI.CollectDrawList(items);
        var item = Assert.Single(items);
        Assert.Same(img, item.Graphic);
        Assert.Equal(270f, item.Rect.Center.X, 2);
        Assert.Equal(480f, item.Rect.Center.Y, 2);
        // The image sits on the canvas object itself and takes its 100×20 world size, so the ratio
        // 5 must survive the projection. The size in pixels depends on the camera and is not
        // checked.
        Assert.Equal(5f, item.Rect.Width / item.Rect.Height, 3);

        var hits = new List<UIRaycastResult>();
        scene.UI.RaycastAll(new Vector3(270f, 480f, 0f), hits);
        Assert.Single(hits);

        // Moving the bot is enough, as the canvas is parented to it. Both lists still hold the
        // earlier entry, so they end up empty only if the calls also clear them.
        bot.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.UI.CollectDrawList(items);
        Assert.Empty(items);
        scene.UI.RaycastAll(new Vector3(270f, 480f, 0f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Draw_list_is_in_canvas_order_then_tree_order()
    {
        using var f = new Fixture();
        var items = new List<UIDrawItem>();
        f.Scene.UI.CollectDrawList(items);
        // Back to front, the opposite of the raycast order. The label is drawn although it takes
        // no raycasts.
        Assert.Equal(new[] { "Panel", "ShopButton", "Label", "Dialog" }, items.Select(i => i.Graphic.GameObject.Name));

        // -1 is below the HUD's 0, so the dialog is now drawn first, underneath the panel.
        f.Popup.SortingOrder = -1;
        f.Scene.UI.CollectDrawList(items);
        Assert.Equal("Dialog", items[0].Graphic.GameObject.Name);
    }
}
