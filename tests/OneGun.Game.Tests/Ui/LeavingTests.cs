/*
 * Checks the ways out of a round and out of the game by pressing keys and tapping buttons as a
 * player would. Paused brings a host into a round and stops it with Esc, Menu and Child find the
 * panel and its buttons, and Click taps the centre of one. The tests then compare the game's state
 * with what was noted before leaving: stored settings, analytics lines and trace events. Hosts
 * that count trace events are built with the trace on.
 */
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Ui;

/// <summary>A player can always leave: the pause menu leaves a round for the menu or the level's start,
/// its SETTINGS open the menu's panel over the paused round, and the menu asks "QUIT?" before it ends
/// the game.</summary>
public class LeavingTests
{
    /// <summary>
    /// Looks only at direct children and returns the first with that name. A missing one fails the
    /// test with both names in the message, which says more than a null reference further on.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i).GameObject;
        throw new Xunit.Sdk.XunitException($"{parent.Name} has no {name}");
    }

    /// <summary>
    /// Takes the first text found on the button or below it.
    /// </summary>
    private static string LabelOf(GameObject button) => button.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Order matters: the round can start only from the menu, and Esc pauses only once play runs.
    /// By default two seconds are played first, so there is a round worth leaving. The host that
    /// comes back is the one passed in, and the caller disposes it.
    /// </summary>
    private static TestHost Paused(TestHost t, int playFrames = 120)
    {
        t.CalmRounds().ToMenu();
        t.StartRound();
        t.Step(playFrames);
        t.Host.TapKey(Key.Escape);
        Assert.True(t.Scene.Paused);
        return t;
    }

    private static PauseMenu Menu(TestHost t) => t.Scene.FindObjectOfType<PauseMenu>()!;

    /// <summary>
    /// The centre is worked out at the moment of the click, since a button's place depends on the
    /// current layout.
    /// </summary>
    private void Click(TestHost t, GameObject button)
    {
        var c = t.CentreOf(button);
        t.Tap(c.X, c.Y);
    }

    [Fact]
    public void The_pause_menu_offers_four_buttons_in_capitals_on_a_plate_the_round_does_not_show_through()
    {
        using var t = Paused(new TestHost());
        var panel = Menu(t).panel;
        string[] names = ["ResumeButton", "SettingsButton", "RestartButton", "QuitToMenuButton"];
        Assert.Equal(["RESUME", "SETTINGS", "RESTART LEVEL", "QUIT TO MENU"], names.Select(n => LabelOf(Child(panel, n))));
        // top to bottom, one under the other, none over another
        var rects = names.Select(n => t.CentreOf(Child(panel, n))).ToArray();
        // Screen Y grows upwards, so each button lower on the plate has a smaller Y. A gap of more
        // than 100 between centres keeps them from overlapping.
        for (int i = 1; i < rects.Length; i++) Assert.True(rects[i].Y < rects[i - 1].Y - 100f);

        var plate = Child(panel, "Plate");
        // Full alpha, so that nothing behind the plate shines through.
        Assert.Equal(1f, plate.GetComponent<Image>()!.Color.A);
        // the round's banner ("RUN!") sits behind the plate, in the top band or the lower one
        var plateRect = plate.GetComponent<RectTransform>()!.ScreenRect;
        var spot = t.GM.UIController.roundCommandPanel.GameObject.GetComponent<BannerSpot>()!;
        var banner = spot.GameObject.GetComponent<RectTransform>()!;
        // The banner is moved to both of its possible spots in turn. Both rectangles are upright,
        // so two opposite corners inside the plate mean that the whole banner is covered.
        foreach (var at in (System.Numerics.Vector2[])[spot.top, spot.low])
        {
            banner.AnchoredPosition = at;
            var r = banner.ScreenRect;
            Assert.True(plateRect.Contains(r.X, r.Y) && plateRect.Contains(r.X + r.Width, r.Y + r.Height), $"the banner at {at} is under the plate");
        }
    }

    /// <summary>
    /// Both buttons must drop the round without a trace in the store or the analytics and build the
    /// level afresh once. They differ only in where they end: in the menu, or in the countdown of
    /// the same level.
    /// </summary>
    [Theory]
    [InlineData("QuitToMenuButton", States.MENU_STATE)]
    [InlineData("RestartButton", States.ROUND_READY_STATE)]
    public void Leaving_a_round_stores_nothing_reports_nothing_and_plays_the_level_again_as_a_restart(string button, int state)
    {
        var store = new MemorySettingsStore();
        using var t = Paused(new TestHost(store, trace: true));
        // A copy taken before leaving, to be compared by content afterwards; the store's own
        // collection could change underneath.
        var stored = store.Values.ToDictionary();
        var analytics = t.AnalyticsLines();
        Assert.Equal(["level_started 1"], analytics);
        // Counted before and after, because the level was already built for the round being left;
        // exactly one more build is allowed.
        int built = t.Host.TraceLines.Count(l => l.Contains("\"event\":\"levelBuilt\""));
        // Kept to show later that the new level has a weapon of its own and that this one was
        // destroyed, not left in the scene.
        var oldWeapon = t.GM.weaponManager.activeWeapon;
        int bots = t.GM.botManager.botCount;

        Click(t, Child(Menu(t).panel, button));
        // Long enough for the restart to reach its countdown and short enough not to reach play.
        // The way to the menu waits just as long, so one test serves both.
        t.Step(PauseMenu.RestartMenuFrames + 2);

        Assert.False(t.Scene.Paused);
        Assert.False(Menu(t).panel.ActiveSelf);
        Assert.Equal(state, t.State);
        Assert.Equal(stored, store.Values.ToDictionary());
        Assert.Equal(analytics, t.AnalyticsLines());
        Assert.Equal(built + 1, t.Host.TraceLines.Count(l => l.Contains("\"event\":\"levelBuilt\"")));
        Assert.Equal(1, t.GM.levelManager.currentRound);
        Assert.Equal(bots, t.GM.botManager.currentBots.Count);
        Assert.NotSame(oldWeapon, t.GM.weaponManager.activeWeapon);
        Assert.True(oldWeapon!.GameObject.IsDestroyed, "the left round's weapon is gone");
        Assert.DoesNotContain(t.Host.TraceLines, l => l.Contains("\"to\":5") || l.Contains("\"to\":6"));

        // the next play of the level is a restart of it
        if (t.State == States.MENU_STATE) t.StartRound();
        else t.StepUntil(() => t.State == States.PLAY_STATE, 400);
        // The first line stays and a restart is added: leaving the round must not make the next
        // play count as a fresh start of the level.
        Assert.Equal(["level_started 1", "level_restarted 1"], t.AnalyticsLines());
    }

    [Fact]
    public void Settings_open_over_the_paused_round_and_Esc_or_close_come_back_to_the_pause_menu()
    {
        using var t = Paused(new TestHost());
        var menu = Menu(t);
        var settings = menu.settings!;
        // Compared again after both passes. The steps taken in between must not advance the
        // scene's time, since the round stays paused under the settings.
        float time = t.Scene.Time.Seconds;
        // The cast gives the collection expression a type, which foreach cannot work out by
        // itself.
        foreach (var back in (string[])["Esc", "CLOSE"])
        {
            Click(t, Child(menu.panel, "SettingsButton"));
            Assert.True(settings.IsOpen, "the settings panel is open");
            Assert.False(menu.panel.ActiveSelf);
            // Half a second of frames, to catch a panel that closes again by itself while the
            // scene is paused.
            t.Step(30);
            Assert.True(settings.IsOpen, "it stays open while the round is paused");
            if (back == "Esc") t.Host.TapKey(Key.Escape);
            else Click(t, Child(settings.panel, "CloseButton"));
            t.Step();
            Assert.False(settings.IsOpen);
            Assert.True(menu.panel.ActiveSelf, $"back to the pause menu by {back}");
            Assert.True(t.Scene.Paused);
            Assert.Equal(States.PLAY_STATE, t.State);
        }
        Assert.Equal(time, t.Scene.Time.Seconds);
        Click(t, Child(menu.panel, "ResumeButton"));
        Assert.False(t.Scene.Paused);
    }

    /// <summary>
    /// Esc opens the question and also refuses it, while Enter accepts. The rows pair both ways of
    /// opening with key and button answers.
    /// </summary>
    [Theory]
    // how the question is opened, how it is answered, whether the game ends
    [InlineData("Esc", "CANCEL", false)]
    [InlineData("Esc", "Esc", false)]
    [InlineData("button", "CANCEL", false)]
    [InlineData("button", "QUIT", true)]
    [InlineData("Esc", "Enter", true)]
    public void The_menu_asks_before_it_quits(string open, string answer, bool quits)
    {
        using var t = new TestHost(trace: true).CalmRounds().ToMenu();
        var prompt = t.Scene.FindObjectOfType<QuitPrompt>()!;
        Assert.True(prompt.button.ActiveSelf, "the menu shows its QUIT button");
        Assert.Equal("QUIT", LabelOf(prompt.button));
        if (open == "Esc") t.Host.TapKey(Key.Escape);
        else Click(t, prompt.button);
        Assert.True(prompt.IsOpen);
        Assert.Equal("QUIT?", Child(prompt.prompt, "QuitTitle").GetComponentInChildren<Text>()!.Value);
        Assert.Equal(["QUIT", "CANCEL"], new[] { "QuitYesButton", "QuitNoButton" }.Select(n => LabelOf(Child(prompt.prompt, n))));

        // the menu's tap and Space start nothing while it asks
        t.Host.TapKey(Key.Space);
        t.Tap(t.FreeSpot.X, t.FreeSpot.Y);
        Assert.Equal(States.MENU_STATE, t.State);
        Assert.True(prompt.IsOpen);

        switch (answer)
        {
            case "Esc": t.Host.TapKey(Key.Escape); break;
            case "Enter": t.Host.TapKey(Key.Enter); break;
            case "QUIT": Click(t, Child(prompt.prompt, "QuitYesButton")); break;
            default: Click(t, Child(prompt.prompt, "QuitNoButton")); break;
        }
        Assert.Equal(quits, t.Scene.QuitRequested);
        // The request and the trace event must agree: both present after a yes, both absent after
        // a refusal.
        Assert.Equal(quits, t.Host.TraceLines.Any(l => l.Contains("\"event\":\"quit\"")));
        Assert.Equal(States.MENU_STATE, t.State);
        // What follows holds only for a refusal: the question is gone, the button returns after a
        // frame and a round can still be started.
        if (quits) return;
        Assert.False(prompt.IsOpen);
        t.Step();
        Assert.True(prompt.button.ActiveSelf);
        t.StartRound(); // and the menu plays again
    }

    [Fact]
    public void Esc_that_closes_the_shop_does_not_ask_to_quit_and_Esc_in_play_pauses()
    {
        using var t = new TestHost().CalmRounds().ToMenu();
        var prompt = t.Scene.FindObjectOfType<QuitPrompt>()!;
        t.Host.TapKey(Key.S);
        Assert.Equal(States.SHOP_STATE, t.State);
        t.Host.TapKey(Key.Escape);
        Assert.Equal(States.MENU_STATE, t.State);
        // A few frames pass so that a question opened late by the same key press would be seen.
        t.Step(3);
        Assert.False(prompt.IsOpen);
        t.StartRound();
        // The menu's QUIT button must be gone in play, where Esc belongs to the pause menu.
        Assert.False(prompt.button.ActiveSelf);
        t.Host.TapKey(Key.Escape);
        Assert.True(t.Scene.Paused);
        Assert.False(prompt.IsOpen);
        Assert.False(t.Scene.QuitRequested);
    }
    /// <summary>
    /// One Esc has to close the settings and any page above them together, without also reaching
    /// the quit question. Only the second Esc, pressed in the bare menu, may open it.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("controls page")]
    [InlineData("progress page")]
    public void Esc_in_the_menu_s_settings_closes_them_with_their_page_and_asks_nothing_until_pressed_again(string open)
    {
        using var t = new TestHost().CalmRounds().ToMenu();
        var prompt = t.Scene.FindObjectOfType<QuitPrompt>()!;
        var settings = t.OpenSettings();
        // Stays null when only the settings are opened; the later check then counts the page as
        // closed.
        Func<bool>? pageOpen = null;
        if (open != "settings")
        {
            var at = t.CentreOf((open == "controls page" ? settings.controlsButton : settings.progressButton).GameObject);
            t.Tap(at.X, at.Y);
            if (open == "controls page") { var page = t.Scene.FindObjectOfType<ControlsPage>()!; pageOpen = () => page.IsOpen; }
            else { var page = t.Scene.FindObjectOfType<ProgressPage>()!; pageOpen = () => page.IsOpen; }
            Assert.True(pageOpen());
        }
        t.Host.TapKey(Key.Escape);
        t.Step(2);
        Assert.False(settings.IsOpen, "Esc closes the settings, as over a paused round");
        Assert.False(pageOpen?.Invoke() ?? false, "and the page with them");
        Assert.False(prompt.IsOpen, "the same Esc asks nothing");
        Assert.Equal(States.MENU_STATE, t.State);
        t.Host.TapKey(Key.Escape);
        Assert.True(prompt.IsOpen);
        Assert.False(t.Scene.QuitRequested);
    }
}
