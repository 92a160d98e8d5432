using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The screen: every panel, label, bar and button of the game, laid out for the portrait 1080×1920
/// reference and anchored to the window's edges where it matters (top bar, bottom buttons), with
/// the components that drive them wired to the <see cref="UIController"/>.
/// Font sizes are chosen so that the longest text of each label fits its plate (the text renderer
/// neither wraps nor shrinks).
/// (One file per screen part; this one holds the palette, the entry point and the layout helpers.)
/// </summary>
public static partial class UiContent
{
    // ----- palette -----
    private static readonly Color Plate = Color.FromHex("#15233A").WithAlpha(0.86f);
    private static readonly Color PlateEdge = Color.FromHex("#FFFFFF").WithAlpha(0.18f);
    private static readonly Color White = Color.White;
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Orange = Color.FromHex("#FF8A1F");
    private static readonly Color Red = Color.FromHex("#F0443A");
    private static readonly Color Green = Color.FromHex("#2FCB6B");
    private static readonly Color Blue = Color.FromHex("#2F80ED");
    private static readonly Color Purple = Color.FromHex("#8E44EC");
    private static readonly Color Navy = Color.FromHex("#0F1A2E");

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>Builds the UI into the scene (inside the content's build batch) and wires it to
    /// <paramref name="ui"/>; the drag input is wired to <paramref name="playerController"/> and the result
    /// button to <paramref name="levelManager"/>, the shop's skin buttons to <paramref name="shopManager"/>.</summary>
    public static void Build(Scene scene, UIController ui, PlayerController playerController, LevelManager levelManager,
        ShopManager? shopManager = null)
    {
        var hud = scene.UI.CreateCanvas("HUD", 0).Transform;

        // stick images first, so every panel draws over them
        var starter = Widget(scene, hud, "StickBase", Centre, Centre, Vector2.Zero, new Vector2(300f, 300f));
        var starterImage = AddImage(starter, "stick-base", Navy.WithAlpha(0.55f), raycast: false);
        starterImage.Enabled = false;
        var starterMove = starter.GameObject.AddComponent<HUDMove>();
        var director = Widget(scene, hud, "StickKnob", Centre, Centre, Vector2.Zero, new Vector2(130f, 130f));
        var directorImage = AddImage(director, "stick-knob", Orange.WithAlpha(0.92f), raycast: false);
        directorImage.Enabled = false;
        var directorMove = director.GameObject.AddComponent<HUDMove>();
        ui.starterHUD = starterImage;
        ui.directorHUD = directorImage;

        var inputObject = scene.CreateObject("InputManager");
        var input = inputObject.AddComponent<InputManager>();
        input.playerController = playerController;
        input.starterMove = starterMove;
        input.directorMove = directorMove;

        var desktop = inputObject.AddComponent<DesktopControls>();
        desktop.inputManager = input;
        desktop.playerController = playerController;
        desktop.ui = ui;

        BuildMenu(scene, hud, ui);
        BuildRoundReady(scene, hud, ui);
        BuildPlayHud(scene, hud, ui);

        WindowPointer.Build(scene, hud);
        var results = scene.UI.CreateCanvas("ResultCanvas", 10).Transform;
        BuildResultPanel(scene, results, ui, levelManager);
        var party = scene.UI.CreateCanvas("CelebrationCanvas", 12).Transform;
        BuildCelebration(scene, party, ui);

        var shop = scene.UI.CreateCanvas("ShopCanvas", 20).Transform;
        BuildShopPanel(scene, shop, ui, shopManager);

        // over the gold: the open panel covers the top bar
        var graphics = scene.UI.CreateCanvas("GraphicsCanvas", 52).Transform;
        input.graphicsPanel = BuildGraphicsPanel(scene, graphics);

        var top = scene.UI.CreateCanvas("GoldCanvas", 50).Transform;
        BuildGold(scene, top, ui);


        var pause = scene.UI.CreateCanvas("PauseCanvas", 60).Transform;
        BuildPausePanel(scene, pause, input);
        input.quitPrompt = BuildQuit(scene, hud, pause, input.graphicsPanel);

        // the settings panel's pages, over the gold and the pause
        var pages = scene.UI.CreateCanvas("PagesCanvas", 65).Transform;
        BuildProgressPage(scene, pages, input.graphicsPanel);
        BuildControlsPage(scene, pages, input.graphicsPanel);

        var splash = scene.UI.CreateCanvas("SplashCanvas", 100).Transform;
        BuildSplash(scene, splash);
    }

    // ----- menu -----

    private static RectTransform Widget(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = scene.UI.CreateWidget(name, parent, position, size);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    private static Image AddImage(RectTransform rt, string sprite, Color color, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    private static RawImage AddRaw(RectTransform rt, string texture, Color color, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<RawImage>();
        img.Texture = texture;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A bar across the top of <paramref name="canvas"/> for the labels that share the top edge
    /// (gear, level, gold; round, bots left): at a large UI scale on a narrow window it keeps them side by
    /// side instead of growing into each other (see <see cref="RectTransform.ShrinkToFit"/>).</summary>
    private static Transform TopBar(Scene scene, Transform canvas)
    {
        var bar = scene.UI.CreateWidget("TopBar", canvas);
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, TopBarHeight);
        bar.ShrinkToFit = true;
        return bar.Transform;
    }

    /// <summary>Height of the top bar, reference pixels (its labels sit 50–60 below the edge, 110–130 high).</summary>
    private const float TopBarHeight = 220f;

    /// <summary>The dark edge round every text, reference pixels: readable over the 3D picture as on a plate.</summary>
    public const float TextOutline = 3f, TextOutlineBold = 5f;

    /// <summary>A text filling its parent's rectangle, centred, with the dark edge round its letters.</summary>
    private static Text Label(Scene scene, RectTransform parent, string name, string value, float size, Color color, bool bold = true)
    {
        var rt = scene.UI.CreateWidget(name, parent.Transform);
        rt.Stretch();
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
        t.Outline = TextOutline;
        return t;
    }
}
