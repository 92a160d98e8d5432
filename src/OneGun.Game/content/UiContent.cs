using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The screen: every panel, label, bar and button of the game, laid out for the portrait 1080×1920
/// reference and anchored to the window's edges where it matters (top bar, bottom buttons), with
/// the components that drive them wired to the <see cref="UIController"/>.
/// Font sizes are chosen so that the longest text of each label fits its plate (the text renderer
/// neither wraps nor shrinks).
/// </summary>
public static class UiContent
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

        var shop = scene.UI.CreateCanvas("ShopCanvas", 20).Transform;
        BuildShopPanel(scene, shop, ui, shopManager);

        var top = scene.UI.CreateCanvas("GoldCanvas", 50).Transform;
        BuildGold(scene, top, ui);

        var pause = scene.UI.CreateCanvas("PauseCanvas", 60).Transform;
        BuildPausePanel(scene, pause, input);

        var splash = scene.UI.CreateCanvas("SplashCanvas", 100).Transform;
        BuildSplash(scene, splash);
    }

    // ----- menu -----

    private static void BuildMenu(Scene scene, Transform hud, UIController ui)
    {
        // level label, top centre
        var level = Widget(scene, hud, "LevelPanel", Top, Top, new Vector2(0f, -60f), new Vector2(420f, 120f));
        var levelPlate = AddImage(level, "rounded", Plate);
        var levelText = Label(scene, level, "LevelText", "LEVEL 1", 64f, White);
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
        tapText.Color = Navy;
        tap.GameObject.AddComponent<TapToStart>();

        // the shop entry, bottom centre
        var panel = Widget(scene, hud, "ShopMenuPanel", Bottom, Bottom, new Vector2(0f, 150f), new Vector2(420f, 170f));
        panel.GameObject.SetActive(false);
        var button = Widget(scene, panel.Transform, "ShopButton", Centre, Centre, Vector2.Zero, new Vector2(400f, 150f));
        button.GameObject.Tag = Tags.SHOP;
        AddImage(button, "rounded", Purple);
        var shine = Widget(scene, button.Transform, "Shine", Top, Top, new Vector2(0f, -12f), new Vector2(360f, 50f));
        AddImage(shine, "rounded", White.WithAlpha(0.16f), raycast: false);
        var icon = Widget(scene, button.Transform, "Icon", new Vector2(0f, 0.5f), Centre, new Vector2(80f, 0f), new Vector2(84f, 84f));
        AddRaw(icon, "star", Gold, raycast: false);
        var shopLabel = Label(scene, button, "Label", "SHOP", 72f, White);
        shopLabel.RectTransform!.AnchoredPosition = new Vector2(40f, 0f);
        var shopButton = button.GameObject.AddComponent<Button>();
        var menuPanel = panel.GameObject.AddComponent<ShopMenuPanel>();
        menuPanel.button = shopButton;
        ui.shopMenuPanel = panel.GameObject;
    }

    // ----- round ready -----

    private static void BuildRoundReady(Scene scene, Transform hud, UIController ui)
    {
        var tutorial = Widget(scene, hud, "TutorialPanel", Bottom, Bottom, new Vector2(0f, 260f), new Vector2(860f, 420f));
        tutorial.GameObject.SetActive(false);
        AddImage(tutorial, "rounded", Plate.WithAlpha(0.95f));
        var drag = Label(scene, tutorial, "DragText", "DRAG TO RUN", 76f, White);
        Place(drag.RectTransform!, Top, new Vector2(0f, -80f), new Vector2(800f, 100f));
        // the hint: a stick base, a knob pulled to the right and an arrow along the drag
        var hintBase = Widget(scene, tutorial.Transform, "HintBase", Centre, Centre, new Vector2(-120f, -30f), new Vector2(150f, 150f));
        AddImage(hintBase, "stick-base", White.WithAlpha(0.7f), raycast: false);
        var hintArrow = Widget(scene, tutorial.Transform, "HintArrow", Centre, Centre, new Vector2(30f, -30f), new Vector2(90f, 70f));
        AddImage(hintArrow, "arrow", Gold, raycast: false);
        var hintKnob = Widget(scene, tutorial.Transform, "HintKnob", Centre, Centre, new Vector2(150f, -30f), new Vector2(80f, 80f));
        AddImage(hintKnob, "stick-knob", White, raycast: false);
        var grab = Label(scene, tutorial, "GrabText", "GRAB THE GUN FIRST", 52f, Gold);
        Place(grab.RectTransform!, Bottom, new Vector2(0f, 70f), new Vector2(800f, 70f));
        ui.tutorialPanel = tutorial.GameObject;

        var info = Widget(scene, hud, "RoundInfoPanel", Top, Top, new Vector2(0f, -60f), new Vector2(400f, 110f));
        info.GameObject.SetActive(false);
        var infoPlate = AddImage(info, "rounded", Plate);
        var infoText = Label(scene, info, "RoundInfoText", "round: 1", 60f, White, bold: false);
        var roundInfo = info.GameObject.AddComponent<RoundInfo>();
        roundInfo.image = infoPlate;
        roundInfo.roundInfoText = infoText;
        ui.roundInfoPanel = info.GameObject;

        // countdown: the number on the panel's first child, the disc on the panel itself
        var countdown = Widget(scene, hud, "RoundCountdownPanel", Centre, Centre, new Vector2(0f, 200f), new Vector2(320f, 320f));
        var disc = AddImage(countdown, "circle", Orange, raycast: false);
        disc.Enabled = false;
        var number = Label(scene, countdown, "Text", "3", 210f, White);
        number.Enabled = false;
        var cd = countdown.GameObject.AddComponent<RoundCountdown>();
        cd.image = disc;
        cd.textInfo = number;
        ui.roundCountdownPanel = cd;
    }

    // ----- play -----

    private static void BuildPlayHud(Scene scene, Transform hud, UIController ui)
    {
        // round timer: the seconds in a badge-like slot at the bar's left, the bar to its right
        var timer = Widget(scene, hud, "Timer", Top, Top, new Vector2(0f, -210f), new Vector2(820f, 76f));
        var track = Widget(scene, timer.Transform, "TimerTrack", Centre, Centre, Vector2.Zero, new Vector2(820f, 76f));
        var trackImage = AddImage(track, "rounded", Plate, raycast: false);
        trackImage.Enabled = false;
        var fill = Widget(scene, timer.Transform, "TimerFill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(688f, 48f));
        fill.Pivot = new Vector2(0f, 0.5f);
        var fillImage = AddImage(fill, "rounded", Tuning.TimerGreen, raycast: false);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        fillImage.Enabled = false;
        var secs = Label(scene, timer, "TimerSeconds", "15", 54f, White);
        Place(secs.RectTransform!, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(110f, 76f));
        secs.Enabled = false;
        var progress = timer.GameObject.AddComponent<Progress>();
        progress.fillBar = fillImage;
        progress.secondsText = secs;
        var progressBg = timer.GameObject.AddComponent<ProgressBG>();
        progressBg.bar = trackImage;
        ui.progressPanel = progress;
        ui.progressBG = progressBg;

        // remaining bots, top left
        var remaining = Widget(scene, hud, "RemainingPanel", TopLeft, TopLeft, new Vector2(30f, -60f), new Vector2(240f, 110f));
        var counter = Widget(scene, remaining.Transform, "Counter", Centre, Centre, Vector2.Zero, new Vector2(240f, 110f));
        counter.GameObject.SetActive(false);
        AddImage(counter, "rounded", Plate, raycast: false);
        var skull = Widget(scene, counter.Transform, "Skull", new Vector2(0f, 0.5f), Centre, new Vector2(64f, 0f), new Vector2(80f, 80f));
        AddRaw(skull, "skull", White, raycast: false);
        var count = Label(scene, counter, "RemainingText", "0", 64f, White);
        Place(count.RectTransform!, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(130f, 100f));
        var rem = remaining.GameObject.AddComponent<Remaining>();
        rem.panel = counter.GameObject;
        rem.remainingText = count;
        ui.remainingPanel = rem;

        // announcement banner: the plate on the panel, the message on its first child
        var command = Widget(scene, hud, "RoundCommandPanel", Centre, Centre, new Vector2(0f, 430f), new Vector2(900f, 170f));
        var commandPlate = AddImage(command, "rounded", Red.WithAlpha(0.92f), raycast: false);
        commandPlate.Enabled = false;
        var commandText = Label(scene, command, "Text", "", 74f, White);
        commandText.Enabled = false;
        var rc = command.GameObject.AddComponent<RoundCommand>();
        rc.image = commandPlate;
        rc.textInfo = commandText;
        ui.roundCommandPanel = rc;

        // praise banner
        var congrats = Widget(scene, hud, "CongratsPanel", Centre, Centre, new Vector2(0f, 250f), new Vector2(700f, 140f));
        var congratsPlate = AddImage(congrats, "rounded", Gold.WithAlpha(0.95f), raycast: false);
        congratsPlate.Enabled = false;
        var congratsText = Label(scene, congrats, "Text", "", 70f, Navy);
        congratsText.Enabled = false;
        var ct = congrats.GameObject.AddComponent<CongratsText>();
        ct.image = congratsPlate;
        ct.text = congratsText;
        ui.congratsPanel = ct;
    }

    // ----- result panel -----

    private static void BuildResultPanel(Scene scene, Transform canvas, UIController ui, LevelManager levelManager)
    {
        var panel = Widget(scene, canvas, "ResultPanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        AddImage(panel, "rect", Color.FromHex("#050A14").WithAlpha(0.62f)).Enabled = false;
        var end = panel.GameObject.AddComponent<EndStatus>();

        // title: a coloured frame around a white card, the title in the kind's colour
        var info = Widget(scene, panel.Transform, "StatusInfo", Centre, Centre, new Vector2(0f, 430f), new Vector2(860f, 340f));
        info.GameObject.SetActive(false);
        end.statusInfoFG = AddImage(info, "rounded", Green, raycast: false);
        var card = Widget(scene, info.Transform, "Card", Centre, Centre, Vector2.Zero, new Vector2(820f, 300f));
        AddImage(card, "rounded", White, raycast: false);
        end.statusInfoText = Label(scene, card, "StatusInfoText", "", 96f, Green);
        end.statusInfo = info.GameObject;

        var kills = Widget(scene, panel.Transform, "KilledCount", Centre, Centre, new Vector2(0f, 150f), new Vector2(780f, 130f));
        kills.GameObject.SetActive(false);
        AddImage(kills, "rounded", Plate, raycast: false);
        end.killCountText = Label(scene, kills, "KillCountText", "", 62f, White);
        end.killedCount = kills.GameObject;

        var related = Widget(scene, panel.Transform, "ResultRelated", Centre, Centre, new Vector2(0f, -10f), new Vector2(780f, 130f));
        related.GameObject.SetActive(false);
        AddImage(related, "rounded", Plate, raycast: false);
        var iconBg = Widget(scene, related.Transform, "IconBG", new Vector2(0f, 0.5f), Centre, new Vector2(78f, 0f), new Vector2(96f, 96f));
        end.resultRelatedIconBG = AddRaw(iconBg, "skull", White, raycast: false);
        var iconSelf = Widget(scene, related.Transform, "IconSelf", new Vector2(0f, 0.5f), Centre, new Vector2(78f, 0f), new Vector2(52f, 52f));
        end.resultRelatedIconSelf = AddRaw(iconSelf, "star", Gold, raycast: false);
        end.resultRelatedIconSelf.Enabled = false;
        var relatedText = Label(scene, related, "ResultRelatedText", "", 54f, White);
        Place(relatedText.RectTransform!, new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(620f, 120f));
        end.resultRelatedText = relatedText;
        end.resultRelated = related.GameObject;

        // the button: its label on its first child, an image, an animator (off until 1.5 s) and the pulse it drives
        var buttonRect = Widget(scene, panel.Transform, "StatusButton", Centre, Centre, new Vector2(0f, -250f), new Vector2(580f, 160f));
        buttonRect.GameObject.SetActive(false);
        Label(scene, buttonRect, "Label", "", 66f, White);
        AddImage(buttonRect, "rounded", Orange);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var animator = buttonRect.GameObject.AddComponent<Animator>();
        animator.Enabled = false;
        buttonRect.GameObject.AddComponent<ButtonPulse>().animator = animator;
        end.statusButton = button;
        button.OnClick.AddListener(levelManager.LevelAndRoundEndButton);

        end.levelCompletedColor = Green;
        end.levelFailedColor = Red;
        end.roundCompletedColor = Blue;
        end.levelCompletedButtonSprite = "rounded";
        end.levelFailedButtonSprite = "rounded";
        end.roundCompletedButtonSprite = "rounded";
        end.levelCompletedButtonColor = Color.FromHex("#22B35E");
        end.levelFailedButtonColor = Orange;
        end.roundCompletedButtonColor = Color.FromHex("#FF9F1C");
        end.remainingIcon = "skull";
        end.moneyIconBG = "coin";
        end.colorWhite = White;
        end.colorBlue = Color.FromHex("#5AB4FF");
        ui.resultPanel = end;
    }

    // ----- pause -----

    /// <summary>"PAUSED" over a dimmed game, with the Resume button; hidden until a pause.</summary>
    private static void BuildPausePanel(Scene scene, Transform canvas, InputManager input)
    {
        var panel = Widget(scene, canvas, "PausePanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        AddImage(panel, "rect", Color.FromHex("#050A14").WithAlpha(0.62f));
        var plate = Widget(scene, panel.Transform, "Plate", Centre, Centre, new Vector2(0f, 40f), new Vector2(820f, 600f));
        AddImage(plate, "rounded", Plate, raycast: false);
        var title = Widget(scene, panel.Transform, "PausedTitle", Centre, Centre, new Vector2(0f, 200f), new Vector2(860f, 200f));
        Label(scene, title, "Text", "PAUSED", 130f, White);
        var resume = Widget(scene, panel.Transform, "ResumeButton", Centre, Centre, new Vector2(0f, -120f), new Vector2(520f, 160f));
        AddImage(resume, "rounded", Green);
        Label(scene, resume, "Label", "Resume", 72f, White);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.panel = panel.GameObject;
        menu.inputManager = input;
        resume.GameObject.AddComponent<Button>().OnClick.AddListener(menu.Resume);
        panel.GameObject.SetActive(false);
    }

    // ----- shop -----

    /// <summary>The shop panel over the 3D stand: the title, the close button, and at the bottom a
    /// grid with one button per skin (three a row), each handed to <paramref name="shopManager"/>
    /// with its <see cref="ItemInfo"/> and bound to <see cref="ShopManager.SelectSkin"/> with its index.
    /// The gold display stays above it (its own canvas draws on top).</summary>
    private static void BuildShopPanel(Scene scene, Transform canvas, UIController ui, ShopManager? shopManager)
    {
        var panel = Widget(scene, canvas, "ShopPanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        panel.GameObject.SetActive(false);
        var header = Widget(scene, panel.Transform, "Header", Top, Top, new Vector2(0f, -60f), new Vector2(440f, 120f));
        AddImage(header, "rounded", Purple, raycast: false);
        Label(scene, header, "Title", "SKINS", 80f, White);

        var close = Widget(scene, panel.Transform, "CloseButton", TopLeft, TopLeft, new Vector2(30f, -50f), new Vector2(130f, 130f));
        AddImage(close, "circle", Red);
        Label(scene, close, "X", "X", 76f, White);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(ui.DisableShopState);
        ui.shopPanel = panel.GameObject;

        // the grid's plate, bottom centre
        const int columns = 3;
        const float cardW = 300f, cardH = 330f, gap = 26f, pad = 30f;
        int n = SkinCatalog.Count;
        int rows = (n + columns - 1) / columns;
        float gridW = columns * cardW + (columns - 1) * gap, gridH = rows * cardH + (rows - 1) * gap;
        var grid = Widget(scene, panel.Transform, "SkinGrid", Bottom, Bottom, new Vector2(0f, 50f), new Vector2(gridW + 2f * pad, gridH + 2f * pad));
        AddImage(grid, "rounded", Plate.WithAlpha(1f), raycast: false); // opaque: nothing of the HUD beneath shows through

        var buttons = new Button[n];
        for (int i = 0; i < n; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, n - row * columns);
            float rowW = inRow * cardW + (inRow - 1) * gap;
            float x = -rowW * 0.5f + cardW * 0.5f + col * (cardW + gap);
            float y = gridH * 0.5f - cardH * 0.5f - row * (cardH + gap);
            buttons[i] = SkinButton(scene, grid.Transform, i, new Vector2(x, y), new Vector2(cardW, cardH));
        }

        if (shopManager is null) return;
        shopManager.buttons = buttons;
        for (int i = 0; i < n; i++)
        {
            int index = i;
            buttons[i].OnClick.AddListener(() => shopManager.SelectSkin(index));
        }
    }

    /// <summary>One skin's card: a plate that takes the press, the locked face ("?", coin and price), the
    /// bought face (the skin's colour, a little figure and its name) and the selection mark over both.</summary>
    private static Button SkinButton(Scene scene, Transform grid, int index, Vector2 position, Vector2 size)
    {
        var card = Widget(scene, grid, "Skin " + SkinCatalog.Name(index), Centre, Centre, position, size);
        AddImage(card, "rounded", Navy);
        var item = card.GameObject.AddComponent<ItemInfo>();
        item.buttonName = SkinCatalog.Name(index);
        item.price = SkinCatalog.Price(index);

        // locked: a grey face with a big "?" and the price under a coin
        var unknown = Widget(scene, card.Transform, "Unknown", Centre, Centre, Vector2.Zero, size - new Vector2(16f, 16f));
        item.unknown = AddImage(unknown, "rounded", Color.FromHex("#34405A"), raycast: false);
        var mark = Label(scene, unknown, "Question", "?", 170f, White.WithAlpha(0.85f));
        Place(mark.RectTransform!, Centre, new Vector2(0f, 40f), new Vector2(240f, 200f));
        var coin = Widget(scene, unknown.Transform, "Coin", Bottom, Centre, new Vector2(-62f, 52f), new Vector2(58f, 58f));
        AddRaw(coin, "coin", White, raycast: false);
        var price = Label(scene, unknown, "Price", SkinCatalog.Price(index).ToString(), 54f, Gold);
        Place(price.RectTransform!, Bottom, new Vector2(30f, 52f), new Vector2(130f, 70f));

        // bought: the skin's colour, a small figure and the name
        var face = Widget(scene, card.Transform, "Character", Centre, Centre, Vector2.Zero, size - new Vector2(16f, 16f));
        var swatch = SkinCatalog.ButtonColor(index);
        item.character = AddImage(face, "rounded", swatch, raycast: false);
        // dark ink on a pale colour, white on the rest, so the name stays readable
        bool pale = 0.3f * swatch.R + 0.59f * swatch.G + 0.11f * swatch.B > 0.6f;
        var ink = pale ? Navy : White;
        var head = Widget(scene, face.Transform, "Head", Centre, Centre, new Vector2(0f, 92f), new Vector2(74f, 74f));
        AddImage(head, "circle", ink.WithAlpha(pale ? 0.7f : 0.9f), raycast: false);
        var body = Widget(scene, face.Transform, "Body", Centre, Centre, new Vector2(0f, 8f), new Vector2(110f, 90f));
        AddImage(body, "rounded", ink.WithAlpha(pale ? 0.7f : 0.9f), raycast: false);
        var name = Label(scene, face, "Name", SkinCatalog.Name(index).ToUpperInvariant(), 50f, ink);
        Place(name.RectTransform!, Bottom, new Vector2(0f, 100f), new Vector2(280f, 64f));

        // selected: a green tick strip along the bottom, over either face
        var selected = Widget(scene, card.Transform, "Selected", Bottom, Bottom, new Vector2(0f, 18f), new Vector2(size.X - 48f, 66f));
        item.selected = AddImage(selected, "rounded", Green, raycast: false);
        Label(scene, selected, "SelectedText", "SELECTED", 42f, White);

        item.unknown.GameObject.SetActive(false);
        item.selected.GameObject.SetActive(false);
        return card.GameObject.AddComponent<Button>();
    }

    // ----- gold -----

    private static void BuildGold(Scene scene, Transform canvas, UIController ui)
    {
        var plate = Widget(scene, canvas, "GoldPanel", TopRight, TopRight, new Vector2(-30f, -60f), new Vector2(270f, 110f));
        AddImage(plate, "rounded", Plate, raycast: false);
        var coin = Widget(scene, plate.Transform, "Coin", new Vector2(0f, 0.5f), Centre, new Vector2(60f, 0f), new Vector2(76f, 76f));
        AddRaw(coin, "coin", White, raycast: false);
        var text = Widget(scene, plate.Transform, "GoldText", new Vector2(0f, 0.5f), Centre, new Vector2(178f, 0f), new Vector2(150f, 100f));
        var label = text.GameObject.AddComponent<Text>();
        label.Value = "0";
        label.FontSize = 48f;
        label.Bold = true;
        label.Color = Gold;
        text.GameObject.AddComponent<GoldText>();
        ui.goldText = label;
    }

    // ----- splash -----

    private static void BuildSplash(Scene scene, Transform canvas)
    {
        var splash = Widget(scene, canvas, "SplashScreen", Centre, Centre, Vector2.Zero, Vector2.Zero);
        splash.Stretch();
        AddImage(splash, "rect", Navy);
        var sight = Widget(scene, splash.Transform, "Sight", Centre, Centre, new Vector2(0f, 330f), new Vector2(260f, 260f));
        AddImage(sight, "ring", Orange, raycast: false);
        var dot = Widget(scene, splash.Transform, "SightDot", Centre, Centre, new Vector2(0f, 330f), new Vector2(60f, 60f));
        AddImage(dot, "circle", Orange, raycast: false);
        var title = Label(scene, splash, "Title", "ONE GUN", 160f, White);
        Place(title.RectTransform!, Centre, new Vector2(0f, 60f), new Vector2(1000f, 200f));
        var tagline = Label(scene, splash, "Tagline", "GRAB IT. KEEP IT.", 52f, Gold, bold: false);
        Place(tagline.RectTransform!, Centre, new Vector2(0f, -80f), new Vector2(900f, 80f));
        var loading = Label(scene, splash, "LoadingText", "LOADING...", 56f, White);
        Place(loading.RectTransform!, Bottom, new Vector2(0f, 260f), new Vector2(800f, 90f));
        loading.GameObject.SetActive(false);
        var screen = splash.GameObject.AddComponent<SplashScreen>();
        screen.loadingText = loading.GameObject;
        screen.isSplashOn = true;
    }

    // ----- building helpers -----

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

    /// <summary>A text filling its parent's rectangle, centred.</summary>
    private static Text Label(Scene scene, RectTransform parent, string name, string value, float size, Color color, bool bold = true)
    {
        var rt = scene.UI.CreateWidget(name, parent.Transform);
        rt.Stretch();
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
        return t;
    }
}
