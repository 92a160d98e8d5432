/*
 * Builds three pieces of the interface in code: the menu widgets, the gold counter and the splash
 * screen. Each builder creates widgets under the parent it is given, adds images, texts and
 * behaviour components, then stores the references that other code needs. The menu and gold
 * builders hand theirs to the UIController, while the splash keeps its own on its SplashScreen
 * component. The level label and gold counter hang from TopBar, the rest directly from the passed
 * parent. Texts such as "LEVEL 1" and "0" are only starting values.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The menu: the level label, tap-to-start, the shop entry, the version, the gold counter and the splash screen.
public static partial class UiContent
{
    private static void BuildMenu(Scene scene, Transform hud, UIController ui)
    {
        // level label, top centre
        var level = Widget(scene, TopBar(scene, hud), "LevelPanel", Top, Top, new Vector2(0f, -60f), new Vector2(420f, 120f));
        var levelPlate = AddImage(level, "rounded", Plate);
        var levelText = Label(scene, level, "LevelText", "LEVEL 1", 64f, White);
        // The component sits on the plate's own object and is given its image and text here, so
        // both must exist before these assignments.
        var levelComponent = level.GameObject.AddComponent<Level>();
        levelComponent.image = levelPlate;
        levelComponent.levelText = levelText;
        ui.levelPanel = levelComponent;

        // the pulsing prompt, lower middle
        var tap = Widget(scene, hud, "TapToStart", Bottom, Bottom, new Vector2(0f, 520f), new Vector2(900f, 110f));
        var tapText = tap.GameObject.AddComponent<Text>();
        tapText.Value = "TAP TO START";
        tapText.FontSize = 76f;
        tapText.Bold = true;
        // white on a dark edge: it reads over any arena, also while it fades
        tapText.Color = White;
        tapText.Outline = TextOutlineBold;
        tap.GameObject.AddComponent<TapToStart>();

        // the shop entry, bottom centre
        var panel = Widget(scene, hud, "ShopMenuPanel", Bottom, Bottom, new Vector2(0f, 150f), new Vector2(420f, 170f));
        // The whole entry starts hidden. The controller receives this outer panel, not the button,
        // so activating that one object brings up the plate, shine, icon and label together.
        panel.GameObject.SetActive(false);
        var button = Widget(scene, panel.Transform, "ShopButton", Centre, Centre, Vector2.Zero, new Vector2(400f, 150f));
        // No click listener is added here; the SHOP tag is what marks this object as the shop's
        // button, so keep it on the object that carries the Button.
        button.GameObject.Tag = Tags.SHOP;
        AddImage(button, "rounded", Purple);
        var shine = Widget(scene, button.Transform, "Shine", Top, Top, new Vector2(0f, -12f), new Vector2(360f, 50f));
        // The shine and the icon lie over the button, so they take no raycasts and leave the press
        // to the plate beneath.
        AddImage(shine, "rounded", White.WithAlpha(0.16f), raycast: false);
        var icon = Widget(scene, button.Transform, "Icon", new Vector2(0f, 0.5f), Centre, new Vector2(80f, 0f), new Vector2(84f, 84f));
        AddRaw(icon, "star", Gold, raycast: false);
        var shopLabel = Label(scene, button, "Label", "SHOP", 72f, White);
        // Moves the word right to make room for the star, which is centred 80 from the left edge
        // and 84 wide, so it spans 38 to 122 of the button's 400.
        shopLabel.RectTransform!.AnchoredPosition = new Vector2(40f, 0f);
        var shopButton = button.GameObject.AddComponent<Button>();
        var menuPanel = panel.GameObject.AddComponent<ShopMenuPanel>();
        menuPanel.button = shopButton;
        ui.shopMenuPanel = panel.GameObject;

        // the version, small in the lower left corner
        var version = Widget(scene, hud, "VersionText", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 24f), new Vector2(320f, 56f));
        // No value is set here, unlike the other texts; the VersionLabel added below shares this
        // object with the text.
        var versionText = version.GameObject.AddComponent<Text>();
        versionText.FontSize = 34f;
        versionText.Alignment = TextAlignment.LowerLeft;
        versionText.Color = Navy.WithAlpha(0.6f);
        version.GameObject.AddComponent<VersionLabel>();
    }

    // ----- graphics panel -----

    private static void BuildGold(Scene scene, Transform canvas, UIController ui)
    {
        // Across the 270 wide plate the coin spans 22 to 98 and the text box 103 to 253, so
        // widening either one means moving the other.
        var plate = Widget(scene, TopBar(scene, canvas), "GoldPanel", TopRight, TopRight, new Vector2(-30f, -60f), new Vector2(270f, 110f));
        var goldPlate = AddImage(plate, "rounded", Plate, raycast: false);
        var coin = Widget(scene, plate.Transform, "Coin", new Vector2(0f, 0.5f), Centre, new Vector2(60f, 0f), new Vector2(76f, 76f));
        AddRaw(coin, "coin", White, raycast: false);
        var text = Widget(scene, plate.Transform, "GoldText", new Vector2(0f, 0.5f), Centre, new Vector2(178f, 0f), new Vector2(150f, 100f));
        var label = text.GameObject.AddComponent<Text>();
        label.Value = "0";
        label.FontSize = 48f;
        label.Bold = true;
        label.Color = Gold;
        label.Outline = TextOutline;
        text.GameObject.AddComponent<GoldText>();
        // The controller gets the Text itself, whereas GoldText is reached only through the object
        // they share.
        ui.goldText = label;
        KeepBannersUnder(ui, goldPlate);
    }

    // ----- splash -----

    private static void BuildSplash(Scene scene, Transform canvas)
    {
        // The zero size is only a placeholder, since Stretch on the next line sets the real
        // extent.
        var splash = Widget(scene, canvas, "SplashScreen", Centre, Centre, Vector2.Zero, Vector2.Zero);
        splash.Stretch();
        AddImage(splash, "rect", Navy);
        var sight = Widget(scene, splash.Transform, "Sight", Centre, Centre, new Vector2(0f, 330f), new Vector2(260f, 260f));
        AddImage(sight, "ring", Orange, raycast: false);
        // Shares the ring's centre at 330, so move both together to keep the sight concentric.
        var dot = Widget(scene, splash.Transform, "SightDot", Centre, Centre, new Vector2(0f, 330f), new Vector2(60f, 60f));
        AddImage(dot, "circle", Orange, raycast: false);
        var title = Label(scene, splash, "Title", "ONE GUN", 160f, White);
        Place(title.RectTransform!, Centre, new Vector2(0f, 60f), new Vector2(1000f, 200f));
        var tagline = Label(scene, splash, "Tagline", "GRAB IT. KEEP IT.", 52f, Gold, bold: false);
        // The title's box runs from 160 down to -40 and this one from -40 to -120, so they meet
        // without overlapping.
        Place(tagline.RectTransform!, Centre, new Vector2(0f, -80f), new Vector2(900f, 80f));
        var loading = Label(scene, splash, "LoadingText", "LOADING...", 56f, White);
        Place(loading.RectTransform!, Bottom, new Vector2(0f, 260f), new Vector2(800f, 90f));
        // Hidden at first; the screen component keeps the object so that it can be shown later.
        loading.GameObject.SetActive(false);
        var screen = splash.GameObject.AddComponent<SplashScreen>();
        screen.loadingText = loading.GameObject;
        screen.isSplashOn = true;
    }

    // ----- building helpers -----
}
