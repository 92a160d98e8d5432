/*
 * Checks the player's lifetime figures: how they are counted over levels, kept in a store of their
 * own, shown on the progress page and erased by its reset button. PlayLevel runs one level from
 * the menu to its end and back, with a chosen result and number of kills. Tests that care about
 * saving use a JSON file in a temporary directory and read it after the host is disposed; the
 * others use memory stores filled with chosen values.
 */
using OneGun.Engine;
using OneGun.Game;
using P = OneGun.Game.ProgressStats;

namespace OneGun.Game.Tests.Ui;

public sealed class ProgressPageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own directory and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-progress-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string StatsFile => Path.Combine(dir, "stats.json");

    /// <summary>Plays a level to its end with the player having eliminated <paramref name="kills"/> bots, then
    /// presses the result button back to the menu.</summary>
    private static void PlayLevel(TestHost h, bool won, int kills, int frames)
    {
        h.StartRound();
        h.Step(frames);
        // Set just before the end, so the count is exact whatever happened in the frames played.
        h.Player.killCount = kills;
        h.EndLevel(won);
        h.StepUntil(() => h.State == (won ? States.WIN_STATE : States.FAIL_STATE));
        // The result button appears only some time after the level ends, and later for a win, so
        // the wait is for the button itself and not for a number of frames.
        h.StepUntil(() => h.GM.UIController.resultPanel.statusButton is { IsActiveAndEnabled: true, Interactable: true });
        // Raises the click directly, without a tap on the screen.
        h.GM.UIController.resultPanel.statusButton!.OnClick.Invoke();
        h.StepUntil(() => h.State == States.MENU_STATE);
        h.Step();
    }

    [Fact]
    public void Levels_won_and_failed_bots_gold_best_level_and_time_are_counted_and_kept_in_their_own_file()
    {
        // The block's end disposes the host, and the file is read only after that.
        using (var h = new TestHost(stats: new JsonFileSettingsStore(StatsFile)).CalmRounds().ToMenu())
        {
            PlayLevel(h, won: true, kills: 3, frames: 300);   // level 1: 30 gold
            PlayLevel(h, won: false, kills: 1, frames: 240);  // level 2 lost
            PlayLevel(h, won: true, kills: 2, frames: 120);   // level 2 again: 20 gold
            // Each kill in a won level is worth 10 gold: 30 for the first and 20 for the last. The
            // lost level pays nothing, though its one kill still counts below, as 3 + 1 + 2 = 6.
            Assert.Equal(50, h.GM.cash);
            var st = h.Scene.Stats;
            Assert.Equal(2, st.GetInt(P.LevelsWon));
            Assert.Equal(1, st.GetInt(P.LevelsFailed));
            Assert.Equal(6, st.GetInt(P.BotsEliminated));
            // Level 2 counts because it was won at the second try.
            Assert.Equal(2, st.GetInt(P.BestLevel));
            Assert.Equal(50, st.GetInt(P.GoldEarned));
            // the countdowns and the play: at least the 660 frames played, whole seconds
            int seconds = st.GetInt(P.SecondsPlayed);
            // The lower end is 660 / 60 = 11 s of play; the upper adds 5 s of countdown for each
            // of the three levels, which makes 26.
            Assert.InRange(seconds, 660 / 60, 660 / 60 + 3 * 5);
            Assert.False(h.Scene.Settings.HasKey(P.LevelsWon), "the figures stay out of the game's own store");
        }
        var text = File.ReadAllText(StatsFile);
        foreach (var (key, value) in new[] { (P.LevelsWon, 2), (P.LevelsFailed, 1), (P.BotsEliminated, 6), (P.BestLevel, 2), (P.GoldEarned, 50) })
            Assert.Contains($"\"{key}\": {value}", text);
    }

    /// <summary>
    /// A file can hold any number, even the smallest integer. Such figures must read as 0 and be
    /// counted on from 0; adding to the stored value would leave them negative, so two eliminated
    /// bots and then one more must give exactly 3.
    /// </summary>
    [Fact]
    public void Figures_edited_below_zero_show_as_none_and_count_on_from_zero()
    {
        var stats = new MemorySettingsStore(new Dictionary<string, int>
        {
            [P.LevelsWon] = -3, [P.LevelsFailed] = -1, [P.BotsEliminated] = int.MinValue, [P.BestLevel] = -7, [P.GoldEarned] = -50, [P.SecondsPlayed] = -100,
        });
        using var h = new TestHost(stats: stats).CalmRounds().ToMenu();
        // Goes through the settings panel to the page as a player does, reads the figures and
        // closes the panel again, so that a level can be started afterwards.
        string[] Shown()
        {
            var settings = h.OpenSettings();
            var progress = h.CentreOf(settings.progressButton.GameObject);
            h.Tap(progress.X, progress.Y);
            var shown = h.Scene.FindObjectOfType<ProgressPage>()!.values.Select(v => v.Value).ToArray();
            settings.Close();
            h.Step();
            return shown;
        }
        Assert.Equal(["0", "0", "0", "0", "0", "0 s"], Shown());

        PlayLevel(h, won: true, kills: 2, frames: 120);
        PlayLevel(h, won: false, kills: 1, frames: 120);
        Assert.Equal(1, stats.GetInt(P.LevelsWon));
        Assert.Equal(1, stats.GetInt(P.LevelsFailed));
        Assert.Equal(3, stats.GetInt(P.BotsEliminated));
        // Only level 1 was won; reaching level 2 and losing it does not raise the best level.
        Assert.Equal(1, stats.GetInt(P.BestLevel));
        Assert.Equal(20, stats.GetInt(P.GoldEarned));
        Assert.InRange(stats.GetInt(P.SecondsPlayed), 240 / 60, 240 / 60 + 2 * 5);
        // The time is cut off, since the countdowns make it vary; the range above covers it.
        Assert.Equal(["1", "1", "3", "1", "20"], Shown()[..5]);
    }

    /// <summary>
    /// Five seconds are played and the host is disposed without the round ending. A second store
    /// opened on the same file must find that time, with up to 5 s more for the countdown.
    /// </summary>
    [Fact]
    public void Time_in_a_round_is_kept_when_the_game_closes_mid_round()
    {
        using (var h = new TestHost(stats: new JsonFileSettingsStore(StatsFile)).CalmRounds().ToMenu())
        {
            h.StartRound();
            h.Step(60 * 5);
        }
        using var again = new JsonFileSettingsStore(StatsFile);
        Assert.InRange(again.GetInt(P.SecondsPlayed), 5, 10);
    }

    [Fact]
    public void Reset_progress_asks_twice_then_erases_the_store_the_figures_and_the_skins_as_a_first_start()
    {
        // A game well under way: not the first start, with gold, a later level, and a second skin
        // both bought and worn. Each value differs from what a first start leaves, so the reset
        // has something to change.
        var store = new MemorySettingsStore(new Dictionary<string, int>
        {
            ["isFirstTime"] = 0, ["Cash"] = 480, ["Level"] = 6,
            ["skinPurchased_Suit"] = 1, [Utils.SKIN_PURCHASED_PREFIX + SkinCatalog.Name(2)] = 1, ["skin0"] = 0, ["skin2"] = 1,
        });
        var stats = new MemorySettingsStore(new Dictionary<string, int>
        {
            [P.LevelsWon] = 6, [P.LevelsFailed] = 2, [P.BotsEliminated] = 25, [P.BestLevel] = 6, [P.GoldEarned] = 900, [P.SecondsPlayed] = 3725,
        });
        using var h = new TestHost(store, stats: stats).ToMenu();
        Assert.Equal(2, h.GM.playerSkinIndex);
        Assert.Equal(6, h.GM.levelManager.currentLevel);

        var settings = h.OpenSettings();
        var progress = h.CentreOf(settings.progressButton.GameObject);
        h.Tap(progress.X, progress.Y);
        var page = h.Scene.FindObjectOfType<ProgressPage>()!;
        Assert.True(page.IsOpen);
        // 3725 s are 1 h, 2 min and 5 s; from an hour upwards the seconds are dropped and the
        // minutes get two digits.
        Assert.Equal(["6", "2", "25", "6", "900", "1 h 02 min"], page.values.Select(v => v.Value));

        void PressReset() { var at = h.CentreOf(page.resetButton.GameObject); h.Tap(at.X, at.Y); }
        // Takes one or two values from each store as a sample, enough to notice an erasure that
        // comes too early.
        void Untouched(string when)
        {
            Assert.True(store.GetInt("Cash") == 480 && store.GetInt("Level") == 6 && stats.GetInt(P.LevelsWon) == 6, $"nothing erased {when}");
        }

        // asked once, then backed out of: nothing changes, and the next visit starts asking afresh
        PressReset();
        Assert.Equal(ProgressPage.FirstQuestion, page.message.Value);
        Untouched("after one press");
        var back = h.CentreOf(page.backButton.GameObject);
        h.Tap(back.X, back.Y);
        Assert.False(page.IsOpen);
        Assert.True(settings.IsOpen, "back to the settings panel");
        h.Tap(progress.X, progress.Y);
        // Leaving the page must forget the first press; otherwise two presses on the next visit
        // would already erase everything.
        Assert.Equal(0, page.resetStage);

        PressReset();
        PressReset();
        Assert.Equal(ProgressPage.SecondQuestion, page.message.Value);
        Assert.Equal(ProgressPage.SecondAsk, page.resetLabel.Value);
        Untouched("after two presses");
        // Noted before the third press, the one that erases, to show that the erasure is written
        // to the store.
        int writes = store.Writes.Count;
        PressReset();
        Assert.Equal(ProgressPage.Done, page.message.Value);

        // the store as a first start leaves it, the figures at 0
        Assert.Equal(0, store.GetInt("Cash"));
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(1, store.GetInt("skinPurchased_Suit"));
        Assert.Equal(1, store.GetInt("skin0"));
        Assert.Equal(0, store.GetInt(Utils.SKIN_PURCHASED_PREFIX + SkinCatalog.Name(2)));
        Assert.Equal(0, store.GetInt("skin2"));
        // The default of -1 tells a missing key from a stored 0: each figure has to be present and
        // 0.
        Assert.All(P.Keys, k => Assert.Equal(0, stats.GetInt(k, -1)));
        Assert.Equal(["0", "0", "0", "0", "0", "0 s"], page.values.Select(v => v.Value));
        Assert.True(store.Writes.Count > writes);

        // and the menu shows it: no gold, level 1 in the first arena, the starting skin
        h.Step();
        Assert.Equal(0, h.GM.cash);
        Assert.Equal("0", h.GM.UIController.goldText.Value);
        // Levels count from 0 in the store and the level manager but from 1 on the label, so level
        // 0 reads "LEVEL 1".
        Assert.Equal(0, h.GM.levelManager.currentLevel);
        Assert.Equal("LEVEL 1", h.GM.UIController.levelPanel.levelText.Value);
        Assert.Equal(0, h.GM.playerSkinIndex);
        Assert.Equal(States.MENU_STATE, h.State);

        // the game plays on from there
        h.Tap(back.X, back.Y);
        settings.Close();
        h.Step();
        h.StartRound();
        Assert.Equal(States.PLAY_STATE, h.State);
    }
}
