using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The round: the round-ready countdown and the play HUD.
public static partial class UiContent
{
    private static void BuildRoundReady(Scene scene, Transform hud, UIController ui)
    {
        var tutorial = Widget(scene, hud, "TutorialPanel", Bottom, Bottom, new Vector2(0f, 260f), new Vector2(860f, 420f));
        tutorial.ShrinkToFit = true;
        tutorial.GameObject.SetActive(false);
        AddImage(tutorial, "rounded", Plate.WithAlpha(1f)); // opaque: the arena must not show through the lesson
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

        var info = Widget(scene, TopBar(scene, hud), "RoundInfoPanel", Top, Top, new Vector2(0f, -60f), new Vector2(400f, 110f));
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
        timer.ShrinkToFit = true;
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
        var remaining = Widget(scene, TopBar(scene, hud), "RemainingPanel", TopLeft, TopLeft, new Vector2(30f, -60f), new Vector2(240f, 110f));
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
        // the banners sit in the top band, under the counters, and drop to the lower band while that would
        // cover the player or the locked target
        var command = Widget(scene, hud, "RoundCommandPanel", Centre, Centre, BannerTop, new Vector2(900f, 170f));
        command.ShrinkToFit = true;
        var commandPlate = AddImage(command, "rounded", Red.WithAlpha(0.92f), raycast: false);
        commandPlate.Enabled = false;
        var commandText = Label(scene, command, "Text", "", 74f, White);
        commandText.Enabled = false;
        var rc = command.GameObject.AddComponent<RoundCommand>();
        rc.image = commandPlate;
        rc.textInfo = commandText;
        ui.roundCommandPanel = rc;
        Spot(command, commandPlate, BannerTop, BannerLow);

        // praise banner
        var congrats = Widget(scene, hud, "CongratsPanel", Centre, Centre, PraiseTop, new Vector2(700f, 140f));
        var congratsPlate = AddImage(congrats, "rounded", Gold.WithAlpha(0.95f), raycast: false);
        congratsPlate.Enabled = false;
        var congratsText = Label(scene, congrats, "Text", "", 70f, Navy);
        congratsText.Enabled = false;
        var ct = congrats.GameObject.AddComponent<CongratsText>();
        ct.image = congratsPlate;
        ct.text = congratsText;
        ui.congratsPanel = ct;
        Spot(congrats, congratsPlate, PraiseTop, PraiseLow);
    }

    /// <summary>Keeps both play banners under the HUD's counters along the top: the bots left, the timer,
    /// the round and the gold plate.</summary>
    private static void KeepBannersUnder(UIController ui, Graphic gold)
    {
        Graphic[] counters = [ui.remainingPanel.panel.GetComponent<Image>()!, ui.progressBG.bar, ui.roundInfoPanel.GetComponent<RoundInfo>()!.image, gold];
        ui.roundCommandPanel.GetComponent<BannerSpot>()!.counters = counters;
        var praise = ui.congratsPanel.GetComponent<BannerSpot>()!;
        praise.counters = counters;
        praise.givesWayTo = [ui.roundCommandPanel.GetComponent<BannerSpot>()!];
    }

    /// <summary>The banners' spots, reference pixels from the screen's centre: the announcement and the
    /// praise under the timer, and their places in the lower band.</summary>
    private static readonly Vector2 BannerTop = new(0f, 610f), PraiseTop = new(0f, 450f), BannerLow = new(0f, -470f), PraiseLow = new(0f, -630f);

    private static void Spot(RectTransform banner, Image plate, Vector2 top, Vector2 low)
    {
        var spot = banner.GameObject.AddComponent<BannerSpot>();
        spot.plate = plate;
        spot.top = top;
        spot.low = low;
    }

    // ----- result panel -----
}
