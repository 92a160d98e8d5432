/*
 * Runs the game in a TestHost and follows it from the first frame through splash, menu, countdown,
 * a timed round and its result, with the shop as a detour. Tests drive the host by frames or
 * button calls, then compare the game state with what the panels, settings store, haptics and
 * analytics show. Time is counted in frames of 1/60 s, so the expected frame counts are exact and
 * shift with any change to the order in which timers and states are updated.
 */
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class BootAndProgressTests
{
    [Fact]
    public void FirstRunWritesDefaultsOnceAndShowsLevelOne()
    {
        // The store outlives both hosts, which is what makes the second one a later run of the
        // same installation.
        var store = new MemorySettingsStore();
        using (var host = new TestHost(store).ToMenu())
        {
            // The fallback here is 1, so reading 0 proves that the value was really written.
            Assert.Equal(0, store.GetInt("isFirstTime", 1));
            Assert.Equal(1, store.GetInt("skinPurchased_Suit"));
            Assert.Equal(1, store.GetInt("skin0"));
            Assert.Equal(0, host.GM.cash);
            Assert.Equal(0, host.GM.levelManager.currentLevel);
            Assert.Equal("LEVEL 1", host.GM.UIController.levelPanel.levelText.Value);
            Assert.True(host.GM.UIController.levelPanel.image.Enabled);
            Assert.True(host.GM.UIController.shopMenuPanel.ActiveSelf);
        }

        // Second run: a skin chosen since then stays chosen.
        store.SetInt("skin0", 0);
        store.SetInt("skin2", 1);
        store.SetInt("Cash", 120);
        using (var host = new TestHost(store).ToMenu())
        {
            // Writing the defaults again would have put skin0 back to 1.
            Assert.Equal(0, store.GetInt("skin0"));
            Assert.Equal(1, store.GetInt("skin2"));
            Assert.Equal(120, host.GM.cash);
        }
    }

    [Fact]
    public void SecondManagerDestroysItselfAndKeepsTheFirst()
    {
        using var host = new TestHost().ToMenu();
        var first = host.GM;
        var other = host.Scene.CreateObject("Another manager");
        var second = other.AddComponent<GameManager>();
        // No frame is stepped after AddComponent, so the second manager has to give way, object
        // included, while it is being added.
        Assert.Same(first, GameManager.INSTANCE);
        Assert.True(other.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    public void StoredVibrationSettingSwitchesHaptics(int stored, bool on, int startupPulses)
    {
        // The setting is stored before the host exists, because it has to be picked up during
        // startup.
        var store = new MemorySettingsStore();
        store.SetInt("isVibrationOn", stored);
        using var host = new TestHost(store).CalmRounds().ToMenu();
        Assert.Equal(on, Utils.IS_VIBRATION_ON);
        int transient = 0;
        // Reaching the menu gives one faint pulse with vibration on and none with it off. The
        // count is taken before the round starts, so that pulses from play do not mix in.
        foreach (var p in host.Haptics.Played)
            if (p.Kind == HapticKind.Transient) { transient++; Assert.Equal(0.01f, p.Intensity); }
        Assert.Equal(startupPulses, transient);

        host.StartRound();
        host.StepUntil(() => host.State == States.PAUSE_STATE, 1000);
        // Finishing the round plays one success haptic, again just when the setting is on.
        Assert.Equal(on ? 1 : 0, host.Haptics.Played.Count(p => p.Kind == HapticKind.Success));
    }

    [Fact]
    public void SplashClosesAtItsFirstCheckAfterTwoAndAHalfSeconds()
    {
        using var host = new TestHost(trace: true);
        host.Step(); // the first frame: every before-first-frame hook runs, the splash schedules its check
        Assert.True(host.GM.isAssetsLoaded);
        Assert.True(host.GM.isGameManagerLoaded);
        Assert.Equal(States.LOAD_STATE, host.State);

        host.Step(149); // 2.4833 s after the splash's first frame
        Assert.Equal(States.LOAD_STATE, host.State);
        host.Step(); // 2.5 s after
        Assert.Equal(States.MENU_STATE, host.State);

        var splash = host.Scene.FindObjectOfType<SplashScreen>();
        Assert.Null(splash); // its object is switched off
        var all = new List<GameObject>();
        // FindObjectOfType passes over objects that are switched off, as the line above shows, so
        // the loading text is looked up by walking the scene's objects instead.
        host.Scene.ForEachObject(all.Add);
        var loading = all.Single(o => o.Name == "LoadingText");
        Assert.False(loading.ActiveSelf);
        Assert.Contains(host.Scene.Trace.Captured!, l => l.Contains("\"event\":\"state\"") && l.Contains("\"from\":0") && l.Contains("\"to\":1"));
    }

    [Fact]
    public void CountdownShowsThreeTwoOneAndStartsPlayAfterThreeSeconds()
    {
        using var host = new TestHost().ToMenu();
        host.PressInMenu();
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        var ui = host.GM.UIController;
        Assert.True(ui.tutorialPanel.ActiveSelf);
        Assert.True(ui.roundInfoPanel.ActiveSelf);
        Assert.False(ui.levelPanel.image.Enabled);
        Assert.False(ui.shopMenuPanel.ActiveSelf);
        var countdown = ui.roundCountdownPanel;

        var shown = new List<string>();
        int frames = 0;
        while (host.State == States.ROUND_READY_STATE)
        {
            host.Step();
            frames++;
            // Samples the text on frames 1, 61 and 121, the first frame of each second. Frame 180
            // ends the countdown and is not sampled.
            if (frames % 60 == 1) shown.Add(countdown.textInfo.Value);
        }
        Assert.Equal(180, frames);
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.Equal(States.PLAY_STATE, host.State);
        Assert.False(ui.tutorialPanel.ActiveSelf);
        Assert.False(countdown.textInfo.Enabled);
        // The counter is back at 3, ready for the next round's countdown.
        Assert.Equal(3, countdown.seconds);
    }

    [Fact]
    public void TimerEndsTheRoundAtExactlyTheRoundTime()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        var progress = host.GM.UIController.progressPanel;
        Assert.Equal("15", progress.secondsText.Value);
        Assert.True(progress.fillBar.Enabled);
        Assert.True(host.GM.UIController.remainingPanel.panel.ActiveSelf);

        var shown = new HashSet<string>();
        int frames = 0;
        while (host.State == States.PLAY_STATE)
        {
            host.Step();
            frames++;
            // Read after each step, the one that ends the round included, so a "0" flashing up in
            // the last frame would be caught.
            shown.Add(progress.secondsText.Value);
            if (frames == 60) Assert.Equal("14", progress.secondsText.Value);
            if (frames == 14 * 60) Assert.Equal("1", progress.secondsText.Value);
        }
        // The 15 seconds shown at the start make 15 × 60 = 900 frames. The text reads "14" after
        // 60 frames and "1" after 840, so it rounds the time left up.
        Assert.Equal(15 * 60, frames);
        Assert.DoesNotContain("0", shown);
        Assert.Equal(States.PAUSE_STATE, host.State);
        Assert.False(progress.fillBar.Enabled);
        Assert.False(host.GM.UIController.remainingPanel.panel.ActiveSelf);
        // Running out of time completes the round without setting isEnd.
        Assert.False(host.GM.gameStateController.isEnd);
        var result = host.GM.UIController.resultPanel;
        Assert.True(result.backdrop.Enabled);
        Assert.Equal("ROUND\nCOMPLETED!", result.statusInfoText.Value);
        Assert.Equal("REMAINING: 2", result.resultRelatedText.Value);
        Assert.Equal(1, host.GM.roundsCompleted);
    }

    [Fact]
    public void RoundNumbersCountOnAcrossTimedOutRounds()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        var lm = host.GM.levelManager;
        var roundInfo = host.GM.UIController.roundInfoPanel.GetComponent<RoundInfo>()!;
        for (int round = 1; round <= 4; round++)
        {
            // The number has already moved on when the next round is about to start; after the
            // fourth round it stands at 5.
            Assert.Equal(round, lm.currentRound);
            host.StartRound();
            Assert.Equal("round: " + round, roundInfo.roundInfoText.Value);
            host.StepUntil(() => host.State == States.PAUSE_STATE, 1000);
            // Kept before the button call, which returns to the menu and swaps the weapon at once,
            // without a frame in between.
            var weapon = host.GM.weaponManager.activeWeapon;
            lm.LevelAndRoundEndButton();
            Assert.Equal(States.MENU_STATE, host.State);
            Assert.False(host.GM.UIController.resultPanel.backdrop.Enabled);
            Assert.NotSame(weapon, host.GM.weaponManager.activeWeapon); // a new weapon for every round
            host.Step();
        }
        Assert.Equal(5, lm.currentRound);
        Assert.Equal(0, lm.currentLevel);
        Assert.Equal(2, host.GM.botManager.currentBots.Count); // nobody is replaced between rounds
        // Four rounds in the same level log one start but a completion each, written as
        // level-round. The level is 1 here while currentLevel is 0, as that counts from zero.
        Assert.Equal(
            new[] { "level_started 1", "level_completed 1-1", "level_completed 1-2", "level_completed 1-3", "level_completed 1-4" },
            host.AnalyticsLines());
    }

    [Fact]
    public void ShopIsASideBranchOfTheMenu()
    {
        using var host = new TestHost().ToMenu();
        host.PressInMenu(onShopButton: true);
        Assert.Equal(States.SHOP_STATE, host.State);
        var ui = host.GM.UIController;
        Assert.True(ui.shopPanel.ActiveSelf);
        Assert.False(ui.levelPanel.image.Enabled);
        Assert.True(host.GM.shopManager.shopScene!.ActiveSelf);

        ui.DisableShopState(); // the shop's close button
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(host.GM.gameStateController.isShop);
        Assert.False(ui.shopPanel.ActiveSelf);
        Assert.True(ui.levelPanel.image.Enabled);
        // Starting a round after the visit shows that the shop leaves nothing behind that blocks
        // the way from menu to play.
        host.StartRound();
        Assert.Equal(States.PLAY_STATE, host.State);
    }
}
