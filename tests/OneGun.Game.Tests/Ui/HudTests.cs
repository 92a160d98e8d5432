/*
 * Drives the whole game through a TestHost and checks what the player sees: splash, menu, round
 * HUD, drag stick, result panel and an autopilot run. Each test builds its own host, moves it to
 * the state it needs with calls such as ToMenu and StartRound, then steps frames and reads the
 * scene's objects. Sixty steps make one second of game time, so frame counts stand for exact
 * moments, and many checks look one frame before and one frame after a change. A changed duration
 * in the game therefore moves the numbers here too.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class SplashAndMenuTests
{
    /// <summary>
    /// The count is one first frame, which schedules the check, plus 150 frames for 2.5 s at 60 a
    /// second, which gives 151. The limit of 400 only bounds the wait.
    /// </summary>
    [Fact]
    public void SplashClosesAtItsFirstCheckWhenStartUpIsDone()
    {
        using var host = new TestHost();
        var splash = host.Scene.FindObjectOfType<SplashScreen>()!;
        int frames = host.StepUntil(() => host.State == States.MENU_STATE, 400);
        Assert.Equal(151, frames); // 2.5 s after the splash's first frame
        Assert.False(splash.loadingText.ActiveSelf);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Loading is made to finish between two checks: the flag turns true at 3 s, after the failed
    /// check at 2.5 s and before the one at 5 s. The splash must then wait for that later check, so
    /// it closes at frame 1 + 300 = 301 and not as soon as loading is done.
    /// </summary>
    [Fact]
    public void LateLoadingKeepsTheSplashUpWithItsLoadingTextUntilTheNextCheck()
    {
        using var host = new TestHost();
        var splash = host.Scene.FindObjectOfType<SplashScreen>()!;
        host.Step(); // the first frame: the pool reports ready, the splash schedules its check
        int frames = 1;
        host.GM.isAssetsLoaded = false;
        while (host.State == States.LOAD_STATE && frames < 600)
        {
            host.Step();
            frames++;
            // Set after the step, so a check sees the value left by the frame before it.
            host.GM.isAssetsLoaded = host.Scene.Time.Seconds >= 3f;
            if (frames == 150) Assert.False(splash.loadingText.ActiveSelf);
            if (frames == 151) Assert.True(splash.loadingText.ActiveSelf); // shown by the failed check at 2.5 s
        }
        Assert.Equal(301, frames); // the next check, 5 s after the first frame
        Assert.True(splash.isSplashFinished);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Public and static because MemberData reads it by name without an instance of the class.
    /// </summary>
    public static TheoryData<string, int> MenuPresses => new()
    {
        { "shop", States.SHOP_STATE },
        { "centre", States.ROUND_READY_STATE },
        { "level label", States.ROUND_READY_STATE }, // another widget, not tagged "Shop"
    };

    [Theory]
    [MemberData(nameof(MenuPresses))]
    public void AMenuPressOpensTheShopOnlyOnTheShopButton(string where, int expected)
    {
        using var host = new TestHost().ToMenu();
        var ui = host.GM.UIController;
        // "centre" has no arm of its own and takes the default one, the host's free spot.
        Vector2 at = where switch
        {
            "shop" => host.CentreOf(ui.shopMenuPanel.GetComponent<ShopMenuPanel>()!.button.GameObject),
            "level label" => host.CentreOf(ui.levelPanel.GameObject),
            _ => host.FreeSpot,
        };
        // The state must change on the press itself; the second check after the release proves
        // that lifting the finger neither undoes the change nor triggers another.
        host.Press(at.X, at.Y);
        Assert.Equal(expected, host.State);
        host.Release();
        Assert.Equal(expected, host.State);
    }

    [Fact]
    public void ShopCloseButtonReturnsToTheMenu()
    {
        using var host = new TestHost().ToMenu();
        host.PressInMenu(onShopButton: true);
        host.Step();
        var ui = host.GM.UIController;
        Assert.True(ui.shopPanel.ActiveSelf);
        var close = ui.shopPanel.GetComponentInChildren<Button>()!;
        var c = host.CentreOf(close.GameObject);
        host.Tap(c.X, c.Y);
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(ui.shopPanel.ActiveSelf);
        Assert.True(ui.levelPanel.image.Enabled);
        // Five more frames give a late reaction to the same tap time to show, such as the menu
        // taking it as a start.
        host.Step(5);
        Assert.Equal(States.MENU_STATE, host.State); // the close tap starts nothing
    }

    /// <summary>
    /// The finger goes down while the splash is still up and stays down into the menu. Neither that
    /// hold, 30 frames long in the menu, nor its release may count as a start; only a new press
    /// does.
    /// </summary>
    [Fact]
    public void APressHeldFromLoadingDoesNothingUntilItIsLifted()
    {
        using var host = new TestHost();
        var spot = host.FreeSpot;
        host.Press(spot.X, spot.Y);
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        host.Step(30);
        Assert.Equal(States.MENU_STATE, host.State);
        host.Release();
        Assert.Equal(States.MENU_STATE, host.State);
        host.Press(spot.X, spot.Y);
        Assert.Equal(States.ROUND_READY_STATE, host.State);
    }

    [Fact]
    public void TapToStartPulsesInTheMenuAndHidesForTheCountdown()
    {
        using var host = new TestHost().ToMenu(); // the menu's first frame has run
        var tap = host.Scene.FindObjectOfType<TapToStart>()!.text;
        Assert.True(tap.Enabled);
        // One fade takes the text from visible to almost transparent, a second one brings it back.
        // The cast cuts off a part frame, so the way back gets two spare frames, and the alpha
        // limits of 0.05 and 0.9 leave room for not landing exactly on the ends.
        host.Step((int)(Tuning.TapToStartFadeSeconds * 60));
        Assert.True(tap.Color.A < 0.05f);
        host.Step((int)(Tuning.TapToStartFadeSeconds * 60) + 2);
        Assert.True(tap.Color.A > 0.9f);
        host.PressInMenu();
        host.Step();
        Assert.False(tap.Enabled);
    }

    /// <summary>
    /// The size follows the number of characters: three keep 48, four give 44 and five give 36. The
    /// text is set directly, without touching the player's cash, and one frame is stepped before
    /// the size is read.
    /// </summary>
    [Theory]
    [InlineData("999", 48f)]
    [InlineData("1000", 44f)]
    [InlineData("10000", 36f)]
    public void GoldFontShrinksWithTheNumber(string value, float size)
    {
        using var host = new TestHost().ToMenu();
        host.GM.UIController.goldText.Value = value;
        host.Step();
        Assert.Equal(size, host.GM.UIController.goldText.FontSize);
    }
}

public class RoundHudTests
{
    /// <summary>
    /// Play lasts 900 frames, or 15 s. After 450 the bar is half full and yellow; after 449 more,
    /// 899 in all, 1/900 of it is left, well under the 0.02 limit, and play still runs. The one
    /// further frame ends the round and hides the bar's background.
    /// </summary>
    [Fact]
    public void TimerBarSweepsGreenYellowRedAndEmpties()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        var p = host.GM.UIController.progressPanel;
        AssertClose(Tuning.TimerGreen, p.fillBar.Color);
        Assert.True(host.GM.UIController.progressBG.bar.Enabled);
        host.Step(450); // half-way
        AssertClose(Tuning.TimerYellow, p.fillBar.Color);
        Assert.InRange(p.fillBar.FillAmount, 0.48f, 0.52f);
        host.Step(449); // the last play frame
        Assert.Equal(States.PLAY_STATE, host.State);
        AssertClose(Tuning.TimerRed, p.fillBar.Color);
        Assert.InRange(p.fillBar.FillAmount, 0f, 0.02f);
        host.Step();
        Assert.Equal(States.PAUSE_STATE, host.State);
        Assert.False(host.GM.UIController.progressBG.bar.Enabled);
    }

    /// <summary>
    /// Compares each colour channel within 0.02, because a frame seldom lands exactly on a key
    /// colour of the sweep. Alpha is left out.
    /// </summary>
    private static void AssertClose(Color want, Color got)
    {
        Assert.InRange(got.R, want.R - 0.02f, want.R + 0.02f);
        Assert.InRange(got.G, want.G - 0.02f, want.G + 0.02f);
        Assert.InRange(got.B, want.B - 0.02f, want.B + 0.02f);
    }

    [Fact]
    public void PlayStartAnnouncesGetTheGunAndShowsTheCounter()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        var ui = host.GM.UIController;
        host.Step();
        Assert.True(ui.roundCommandPanel.textInfo.Enabled);
        Assert.Equal(Tuning.AnnouncementMessages[0], ui.roundCommandPanel.textInfo.Value);
        Assert.True(ui.remainingPanel.panel.ActiveSelf);
        Assert.Equal("2", ui.remainingPanel.remainingText.Value);
        // The announcement's length in frames plus one, so the check falls just past its end.
        host.Step((int)(Tuning.AnnouncementSeconds * 60) + 1);
        Assert.False(ui.roundCommandPanel.textInfo.Enabled);
        // Called directly so that the test needs no kill. The message may be any one of the list,
        // hence the test for membership and not for a fixed text.
        ui.congratsPanel.Congrats();
        Assert.Contains(ui.congratsPanel.text.Value, Tuning.CongratsMessages);
        Assert.True(ui.congratsPanel.image.Enabled);
    }
}

public class StickTests
{
    /// <summary>
    /// The base is the point where the finger went down and the knob follows the finger. Up to
    /// clampMagnitude the base stays put; beyond it the base is dragged along behind the knob, so
    /// the distance between them never exceeds the radius.
    /// </summary>
    [Fact]
    public void BaseStaysInsideTheRadiusAndIsPulledToExactlyTheRadiusBeyondIt()
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        var input = host.Scene.FindObjectOfType<InputManager>()!;
        Assert.Equal(1080f / Tuning.StickPercentageDivider, input.clampMagnitude, 3);
        host.Press(500f, 800f);
        Assert.Equal(new Vector3(500f, 800f, 0f), input.starterPos);
        Assert.True(host.GM.UIController.starterHUD.Enabled);
        Assert.True(host.GM.UIController.directorHUD.Enabled);

        // The finger has moved 60 across and 20 up, about 63 in all.
        host.DragTo(560f, 820f); // inside the radius: the base stays where the finger went down
        Assert.Equal(new Vector3(500f, 800f, 0f), input.starterPos);

        host.DragTo(1000f, 800f); // far outside: the base lies exactly the radius behind the knob
        Assert.Equal(input.clampMagnitude, Vector3.Distance(input.dragPos, input.starterPos), 2);
        // The base has not moved yet, so the pull runs along the line from the first press to the
        // finger, here straight to the right. With a radius r the base must end at (1000 - r,
        // 800).
        var along = Vector3.Normalize(new Vector3(1000f, 800f, 0f) - new Vector3(500f, 800f, 0f));
        Assert.Equal(new Vector3(1000f, 800f, 0f) - along * input.clampMagnitude, input.starterPos);

        // Lifting the finger must clear everything the drag set: images, velocities, positions,
        // the player's run speed and the flag that a base is assigned. A value left over would
        // carry into the next drag.
        host.Release();
        var s = input.starterMove; var d = input.directorMove;
        Assert.False(s.image.Enabled);
        Assert.False(d.image.Enabled);
        Assert.Equal(Vector3.Zero, s.velocity);
        Assert.Equal(Vector3.Zero, d.velocity);
        Assert.Equal(Vector3.Zero, s.image.RectTransform!.ScreenPosition);
        Assert.Equal(Vector3.Zero, input.starterPos);
        Assert.Equal(0f, host.Player.animationRunSpeed);
        Assert.False(input.isStarterPosAssigned);
    }

    /// <summary>
    /// The press that starts the countdown is never lifted. The stick must ignore it until play
    /// runs, then take the finger's place at that moment, (600, 700), as its base and not the point
    /// of the first press, (540, 900).
    /// </summary>
    [Fact]
    public void APressHeldThroughTheCountdownBecomesADragOnTheFirstPlayFrame()
    {
        using var host = new TestHost().ToMenu();
        host.Press(540f, 900f);
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        var input = host.Scene.FindObjectOfType<InputManager>()!;
        host.DragTo(600f, 700f);
        while (host.State == States.ROUND_READY_STATE) host.DragTo(600f, 700f);
        // Play has begun during the last drag of the loop, yet no base is assigned until a whole
        // play frame has run.
        Assert.False(input.isStarterPosAssigned);
        host.DragTo(600f, 700f); // the first whole play frame
        Assert.True(input.isStarterPosAssigned);
        Assert.Equal(new Vector3(600f, 700f, 0f), input.starterPos);
        // leaving play with the finger down hides the stick
        host.EndLevel(won: false);
        Assert.False(host.GM.UIController.starterHUD.Enabled);
        Assert.False(host.GM.UIController.directorHUD.Enabled);
    }
}

public class ResultPanelTests
{
    public enum Kind { RoundComplete, LevelWon, LevelFailed }

    /// <summary>
    /// No bot is killed, so the kill count is 0 in each case, and a completed round or failed level
    /// still reports two remaining. Only a won level shows its bonus instead, with the coin and the
    /// second icon.
    /// </summary>
    [Theory]
    [InlineData(Kind.RoundComplete, "ROUND\nCOMPLETED!", "REMAINING: 2", "NEXT ROUND", "skull", false)]
    [InlineData(Kind.LevelFailed, "LEVEL\nFAILED!", "REMAINING: 2", "TRY AGAIN", "skull", false)]
    [InlineData(Kind.LevelWon, "LEVEL\nCOMPLETED!", "LEVEL BONUS: 0", "NEXT LEVEL", "coin", true)]
    public void EachKindShowsItsTextsAndRevealsItsGroupsInTurn(Kind kind, string title, string second, string label, string icon, bool secondIcon)
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        var end = host.GM.UIController.resultPanel;
        // A completed round comes from the state controller's own next step out of play; a won or
        // lost level is forced by the host.
        if (kind == Kind.RoundComplete) host.GM.gameStateController.ChangeState();
        else host.EndLevel(won: kind == Kind.LevelWon);

        // The end state began between two frames, at the time of the next frame.
        if (kind == Kind.LevelWon)
        {
            // A win holds its panel back for 3 s. The first step falls at 0 s of the end state, so
            // 180 steps reach only 179/60 s and the 181st is the frame at 3 s, when the panel
            // appears and the gold label must match the cash.
            host.Step(180);
            Assert.False(end.statusInfo.ActiveSelf);
            host.Step(); // the frame 3 s after the win
            Assert.Equal(host.GM.cash.ToString(), host.GM.UIController.goldText.Value);
        }
        else host.Step(); // the frame in which the reveal began
        Assert.True(end.backdrop.Enabled);
        Assert.Equal(title, end.statusInfoText.Value);
        Assert.Equal("KILL COUNT: 0", end.killCountText.Value);
        Assert.Equal(second, end.resultRelatedText.Value);
        Assert.Equal(label, end.statusButton.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(icon, end.resultRelatedIconBG.Texture);
        Assert.Equal(secondIcon, end.resultRelatedIconSelf.Enabled);
        Assert.Equal(end.statusInfoFG.Color, end.statusInfoText.Color);

        // Listed in the order they are revealed. The first is up as soon as the reveal begins and
        // each next one follows 15 frames later, so the 14th step must still find it hidden.
        var groups = new[] { end.statusInfo, end.killedCount, end.resultRelated, end.statusButton.GameObject };
        Assert.True(groups[0].ActiveSelf);
        for (int g = 1; g < 4; g++)
        {
            host.Step(14);
            Assert.False(groups[g].ActiveSelf);
            host.Step(); // 0.25 s later
            Assert.True(groups[g].ActiveSelf);
        }
        var animator = end.statusButton.GetComponent<Animator>()!;
        // The three waits above used 45 frames, or 0.75 s; 44 and one more make 90, which is 1.5 s
        // after the reveal began.
        host.Step(44);
        Assert.False(animator.Enabled);
        host.Step(); // 1.5 s after the reveal began
        Assert.True(animator.Enabled);
        host.Step(20);
        Assert.NotEqual(Vector3.One, end.statusButton.Transform.LocalScale); // pulsing
    }

    [Fact]
    public void ResultButtonClickGoesBackToTheMenuWithoutStartingARound()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        // The round runs out by itself, which takes 900 play frames, so 1000 is enough as a limit.
        // The 60 frames after it let the button appear, as it is revealed 45 frames into the
        // panel.
        host.StepUntil(() => host.State == States.PAUSE_STATE, 1000);
        host.Step(60);
        var end = host.GM.UIController.resultPanel;
        var at = host.CentreOf(end.statusButton.GameObject);
        // A click needs press and release: the press alone must leave the state as it is.
        host.Press(at.X, at.Y);
        Assert.Equal(States.PAUSE_STATE, host.State);
        host.Release();
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(end.backdrop.Enabled);
        Assert.False(end.statusButton.GameObject.ActiveSelf);
        // The panel's scale has to be back at one, or its next reveal would start from a leftover
        // size.
        Assert.Equal(Vector3.One, end.statusInfo.Transform.LocalScale);
        // Half a second in the menu shows that the click was not also taken as a tap to start. The
        // next round is already the current one, but waits for the player.
        host.Step(30);
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.Equal(2, host.GM.levelManager.currentRound);
    }
}

public class AutopilotTests
{
    [Fact]
    public void AutopilotPlaysThreeRoundsInARow()
    {
        using var test = new TestHost(seed: 3).CalmRounds();
        var host = test.Host;
        var rounds = new List<int>();
        int last = -1;
        // The condition also records: a round is added when it is seen in play with a number other
        // than the last one, so many frames of one round give one entry. It ends only back in the
        // menu, once the third result is dismissed, or gives up after 120 s.
        bool done = test.PlayUntil(new Autopilot(), () =>
        {
            var gm = GameManager.INSTANCE!;
            // The controller may not exist yet when the condition is first asked.
            if (gm.gameStateController is null) return false;
            if (gm.gameStateController.state == States.PLAY_STATE && gm.levelManager.currentRound != last)
            {
                last = gm.levelManager.currentRound;
                rounds.Add(last);
            }
            return gm.roundsCompleted >= 3 && gm.gameStateController.state == States.MENU_STATE;
        }, 120f);
        Assert.True(done, $"rounds played: {string.Join(",", rounds)}");
        Assert.Equal(new[] { 1, 2, 3 }, rounds);
        Assert.True(host.Scene.FindObjectOfType<InputManager>()!.isStarterPosAssigned == false);
    }
}
