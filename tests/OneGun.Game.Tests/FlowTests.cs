/*
 * Plays the game through a test host to check what happens around the end of rounds and levels:
 * state changes, saved progress, analytics, confetti, coins and the result button. Tests bring the
 * host to the menu, start a round, force or await its end, and step frames until delayed effects
 * are due. Kill counts are written directly, so rewards can be tested without fighting. Object
 * pooling is tested on a bare scene. Timing is counted in frames at 60 per second, so the numbers
 * of steps matter.
 */
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class FlowTests
{
    [Fact]
    public void AnalyticsFollowRoundsAFailureARestartAndAWin()
    {
        // One host lives through the whole story, so every block below depends on the state the
        // previous one left: a round won, the level failed, restarted and won, and the next level
        // begun.
        using var host = new TestHost().CalmRounds().ToMenu();
        var lm = host.GM.levelManager;

        host.StartRound();                                           // level_started 1
        host.StepUntil(() => host.State == States.PAUSE_STATE, 1000); // level_completed 1-1
        lm.LevelAndRoundEndButton();
        host.Step();
        host.StartRound();                                           // round 2: no start event
        // Writing the counter kills no bot, so the panel below still reports 2 remaining.
        host.Player.killCount = 1;
        host.EndLevel(won: false);                                   // level_failed 1
        Assert.Equal(States.FAIL_STATE, host.State);
        Assert.Equal(1, host.GM.levelStatus);
        Assert.False(host.GM.gameStateController.isEnd);
        Assert.False(host.GM.gameStateController.isWin);
        Assert.Equal("LEVEL\nFAILED!", host.GM.UIController.resultPanel.statusInfoText.Value);
        Assert.Equal("REMAINING: 2", host.GM.UIController.resultPanel.resultRelatedText.Value);
        Assert.Equal(1, host.Haptics.Played.Count(p => p.Kind == HapticKind.Failure));

        // Copies the list, because the restart fills currentBots with new bots and the old ones
        // must still be reachable for the check.
        var oldBots = host.GM.botManager.currentBots.ToList();
        // After a failure the button leads back to the menu with the same level, but the round
        // returns to 1 and the kills to 0.
        lm.LevelAndRoundEndButton();
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.Equal(0, lm.currentLevel);
        Assert.Equal(1, lm.currentRound);
        Assert.Equal(0, host.Player.killCount);
        host.Step();
        Assert.All(oldBots, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.Equal(2, host.GM.botManager.currentBots.Count);

        host.StartRound();                                           // level_restarted 1
        // Three kills at 10 gold each make the 30 expected in the balance and on the panel.
        host.Player.killCount = 3;
        host.EndLevel(won: true);                                    // level_completed 1-1
        Assert.Equal(States.WIN_STATE, host.State);
        Assert.Equal(30, host.GM.cash);
        Assert.Equal(30, host.Settings.GetInt("Cash"));   // stored before the result button is pressed
        Assert.Equal(1, host.Settings.GetInt("Level"));
        Assert.Equal(0, host.GM.levelStatus);

        host.Step(3 * 60 + 1); // the level-completed panel comes up in the frame 3 s after the win
        var result = host.GM.UIController.resultPanel;
        Assert.Equal("LEVEL\nCOMPLETED!", result.statusInfoText.Value);
        Assert.Equal("LEVEL BONUS: 30", result.resultRelatedText.Value);
        // the old balance until the coins land, then counted up a kill's gold at a time
        var gold = host.GM.UIController.goldText;
        var shown = new List<string> { gold.Value };
        // Counting is not consulted during the first 31 frames, so a count-up that has yet to
        // begin does not end the loop. The limit of 240 frames (4 s) stops it if counting never
        // finishes.
        for (int i = 0; i < 240 && (i < 31 || host.GM.UIController.goldCountUp!.Counting); i++)
        {
            host.Step();
            // Records a text only when it changes, so the list holds the sequence of displayed
            // amounts however long each stays visible.
            if (shown[^1] != gold.Value) shown.Add(gold.Value);
        }
        Assert.Equal(new[] { "0", "10", "20", "30" }, shown);

        lm.LevelAndRoundEndButton();
        Assert.Equal(1, lm.currentLevel);
        // The new level has index 1 and therefore 2 × 1 + 2 = 4 bots, while its label counts from
        // 1.
        Assert.Equal(4, host.GM.botManager.currentBots.Count);
        Assert.Equal("LEVEL 2", host.GM.UIController.levelPanel.levelText.Value);
        host.Step();
        host.StartRound();                                           // level_started 2

        // A level's later rounds send no start event, and the attempt after a failure sends
        // level_restarted in place of level_started.
        Assert.Equal(new[]
        {
            "level_started 1", "level_completed 1-1", "level_failed 1", "level_restarted 1",
            "level_completed 1-1", "level_started 2",
        }, host.AnalyticsLines());
        // The parameter's type differs by event: a plain number when a level starts, but text when
        // it completes, as it then carries level and round ("1-1").
        Assert.IsType<int>(host.Analytics.Events[0].Params["level"]);
        Assert.IsType<string>(host.Analytics.Events[1].Params["level"]);
        Assert.Equal(1, host.GM.levelsWon);
        Assert.Equal(1, host.GM.levelsFailed);
        Assert.Equal(1, host.GM.roundsCompleted);

        var summary = GameContent.Summarize(host.Scene);
        Assert.Equal(new GameSummary(States.PLAY_STATE, 1, 1, 30, 0, 1, 1, 1, host.GM.player.Position), summary);
    }

    /// <summary>
    /// Seven bursts from five objects means two are used twice, so the pool must hand out ones
    /// still active instead of running dry.
    /// </summary>
    [Fact]
    public void WinThrowsSevenConfettiBurstsFromAPoolOfFive()
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        host.EndLevel(won: true);
        var bursts = host.GM.Scene.FindObjectOfType<ObjectPooler>()!.poolDictionary[PoolTags.CONFETTI].ToArray();
        Assert.Equal(5, bursts.Length);
        Assert.All(bursts, b => Assert.True(b.ActiveSelf));
        host.Step(30);
        var piece = bursts[0].Transform.GetChild(0);
        Assert.NotEqual(System.Numerics.Vector3.Zero, piece.LocalPosition); // the pieces fly
        int life = (int)MathF.Ceiling(Tuning.ConfettiSeconds * 60f);
        // With the 30 frames already stepped this lands 12 frames before the lifetime ends, and
        // the next step 2 frames after it. The lifetime has to exceed 42 frames (0.7 s) for this
        // count to be positive.
        host.Step(life - 30 - 12); // still falling just before its time is up
        Assert.All(bursts, b => Assert.True(b.ActiveSelf));
        host.Step(12 + 2); // its time after the burst (the re-used first two started at the same moment)
        Assert.All(bursts, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// Needs the trace switched on, since sounds are observed through its lines. The four kills
    /// stand for four coins.
    /// </summary>
    [Fact]
    public void Each_coin_that_lands_on_the_gold_counter_ticks()
    {
        using var host = new TestHost(trace: true).ToMenu();
        host.StartRound();
        host.Player.killCount = 4;
        host.EndLevel(won: true);
        host.Step(6 * 60);
        // Picks the tick sounds out of the trace and reads the frame number of each from its JSON.
        var ticks = host.Host.TraceLines.Where(l => l.Contains("\"event\":\"sound\"") && l.Contains("\"name\":\"" + SoundNames.GOLD_TICK + "\""))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt64()).ToList();
        Assert.Equal(4, ticks.Count);
        Assert.Equal(ticks.Order(), ticks);
        // Distinct frames prove the coins land one after another and not all at once.
        Assert.Equal(4, ticks.Distinct().Count());
        Assert.Equal("40", host.GM.UIController.goldText.Value);
    }

    [Fact]
    public void The_screens_confetti_flies_from_the_win_through_the_result_panel_until_it_is_closed()
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        var cannons = host.GM.UIController.confettiCannons!;
        Assert.False(cannons.Playing);
        host.EndLevel(won: true);
        host.Step(20);
        Assert.True(cannons.Playing);
        // After 20 frames at least 20 pieces must be up, and the total may not pass the configured
        // maximum.
        Assert.InRange(cannons.Flying, 20, Tuning.ConfettiScreenPieces);
        // pieces in the air every second until well after the panel came up (3 s after the win)
        for (int s = 1; s <= 6; s++)
        {
            host.Step(60);
            Assert.True(cannons.Flying > 10, $"{cannons.Flying} pieces flying {s} s after the win");
        }
        Assert.True(host.GM.UIController.resultPanel.statusButton.GameObject.ActiveSelf);
        // Closing the panel must clear the pieces by the next frame, not just stop new ones.
        host.GM.levelManager.LevelAndRoundEndButton();
        host.Step();
        Assert.False(cannons.Playing);
        Assert.Equal(0, cannons.Flying);
    }

    /// <summary>
    /// Each state is reached the way a player would get there; the menu needs no extra step. The
    /// button is then called directly, and state, round, weapon and bots must be unchanged.
    /// </summary>
    [Theory]
    [InlineData(States.MENU_STATE)]
    [InlineData(States.ROUND_READY_STATE)]
    [InlineData(States.PLAY_STATE)]
    [InlineData(States.SHOP_STATE)]
    public void EndButtonDoesNothingOutsideTheEndStates(int state)
    {
        using var host = new TestHost().ToMenu();
        if (state == States.ROUND_READY_STATE) host.PressInMenu();
        if (state == States.PLAY_STATE) host.StartRound();
        if (state == States.SHOP_STATE) host.PressInMenu(onShopButton: true);
        Assert.Equal(state, host.State);
        var weapon = host.GM.weaponManager.activeWeapon;
        // A copy is taken so that bots added, removed or replaced in the live list would show in
        // the comparison.
        var bots = host.GM.botManager.currentBots.ToList();
        host.GM.levelManager.LevelAndRoundEndButton();
        Assert.Equal(state, host.State);
        Assert.Equal(1, host.GM.levelManager.currentRound);
        Assert.Same(weapon, host.GM.weaponManager.activeWeapon);
        Assert.Equal(bots, host.GM.botManager.currentBots);
    }

    /// <summary>
    /// With three objects the fourth request must return the first one again, moved to its new
    /// place (x = 3) and still active. An unknown tag gives null.
    /// </summary>
    [Fact]
    public void PoolHandsOutItsObjectsInRingOrder()
    {
        using var scene = new Scene();
        var template = new Template("Dot", s => s.CreateObject("Dot"));
        ObjectPooler pooler = null!;
        scene.Build(() =>
        {
            pooler = scene.CreateObject("Pool").AddComponent<ObjectPooler>();
            pooler.pools.Add(new ObjectPooler.Pool("Dot", template, 3));
        });
        scene.Step(TestHost.Frame, default);
        var got = new List<GameObject>();
        for (int i = 0; i < 4; i++) got.Add(pooler.SpawnFromPool("Dot", new System.Numerics.Vector3(i, 0, 0), System.Numerics.Quaternion.Identity)!);
        Assert.Equal(3, got.Distinct().Count());
        Assert.Same(got[0], got[3]);
        Assert.True(got[3].ActiveSelf);
        Assert.Equal(3f, got[3].Transform.Position.X); // moved while it was still active
        Assert.Null(pooler.SpawnFromPool("NoSuchTag", default, System.Numerics.Quaternion.Identity));
    }
}
