/*
 * Drives a headless game host frame by frame to check what blows and hits do to bots, the player,
 * the roster, the pay and the level state. `InPlay` brings a host to a running round, and `Ram`
 * presses a victim against the armed bot until a condition holds. The blow tests let the game
 * itself deal the damage; the others that need a hit lower `health` by hand and then call
 * `UpdateHealthBar`, the step that carries out a death. Each test builds and disposes its own
 * host, so no state passes between them.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Bots;

public class BotCombatTests
{
    /// <summary>
    /// The level goes into the store before the host is built on it, so the menu already opens on
    /// that level. The two frames spent there let the bots' set-up run before the round starts. A
    /// caller that passes its own store can read back what the game saved; the caller also disposes
    /// the host.
    /// </summary>
    internal static TestHost InPlay(int level = 0, MemorySettingsStore? settings = null, int seed = 2)
    {
        settings ??= new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        var host = new TestHost(settings, seed).ToMenu();
        host.Step(2);
        host.StartRound();
        return host;
    }

    /// <summary>Holds <paramref name="victim"/> against the armed bot's trigger box until <paramref name="done"/>.</summary>
    internal static void Ram(TestHost host, BotController armed, Func<bool> done, Action<Vector3> put)
    {
        // `done` is asked before each placement, so the victim is not moved again once the
        // condition holds. The spot half a unit ahead is worked out anew each time, because the
        // armed bot moves and turns between frames.
        host.StepUntil(() =>
        {
            if (done()) return true;
            put(armed.Transform.Position + armed.Transform.Forward * 0.5f);
            return false;
        }, 400);
    }

    [Fact]
    public void Two_blows_kill_a_full_bot_which_leaves_the_roster_stops_and_is_destroyed_at_the_next_menu()
    {
        using var host = InPlay(level: 1); // 4 bots
        var bots = host.Bots();
        var armed = bots[0];
        var victim = bots[1];
        host.GiveWeapon(armed);
        var bar = victim.Bar();

        Ram(host, armed, () => bar.health < 100f, victim.Put);
        Assert.Equal(50f, bar.health);
        // While the blow lasts the trigger box is off, so contact cannot start another one, and
        // the agent is held still.
        Assert.True(armed.isOnCloseCombat);
        Assert.False(armed.triggerObject!.Enabled);
        Assert.True(armed.agent!.IsStopped);
        Assert.True(bar.GameObject.GetComponentInChildren<Canvas>(includeInactive: true)!.GameObject.ActiveSelf);

        // No second blow within 0.65 s, whatever touches the armed bot.
        float start = armed.closeCombatStartTime;
        // The victim is still pushed at the armed bot all through the blow, so unchanged health
        // shows that contact alone does no harm. With frames of 1/60 s the blow takes 39 of them,
        // and the spare 1.5 frames widen the range from 0.65 to 0.675 s.
        Ram(host, armed, () => !armed.isOnCloseCombat, victim.Put);
        Assert.InRange(host.Scene.Time.Seconds - start, 0.65f, 0.65f + 1.5f * TestHost.Frame);
        Assert.Equal(50f, bar.health);
        Assert.True(armed.triggerObject.Enabled);

        Ram(host, armed, () => victim.isDied, victim.Put);
        Assert.True(bar.health <= 0f);
        // Death takes the bot off the roster during the round: list, counter and panel text all
        // drop from 4 to 3, although the object itself still exists.
        Assert.Equal(3, host.GM.botManager.currentBots.Count);
        Assert.DoesNotContain(victim.Transform, host.GM.botManager.currentBots);
        Assert.Equal(3, host.GM.botManager.remainingCount);
        Assert.Equal("3", host.GM.UIController.remainingPanel.remainingText.Value);
        Assert.Equal(LayerMask.NameToLayer(Layers.DEFAULT), victim.GameObject.Layer);
        Assert.False(victim.agent!.Enabled);
        Assert.False(victim.healthBar!.GameObject.ActiveSelf);
        Assert.Equal(0, host.Player.killCount); // a bot's kill earns the player nothing
        var at = victim.Transform.Position;
        // Half a second with its agent off must leave the body exactly where it fell, and three
        // living bots keep the round in play.
        host.Step(30);
        Assert.Equal(at, victim.Transform.Position);
        Assert.Equal(States.PLAY_STATE, host.State);

        // The round runs out; the body stays until the next menu opens.
        host.GM.UIController.progressPanel.roundTime = 0.1f;
        host.StepUntil(() => host.State == States.PAUSE_STATE, 60);
        Assert.False(victim.IsDestroyed);
        host.GM.levelManager.LevelAndRoundEndButton();
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        // Two menu frames give the clean-up and the survivors' reset time to run before they are
        // checked.
        host.Step(2);
        Assert.True(victim.IsDestroyed);
        // The survivors are back: full health, base speed, "Char".
        Assert.Equal(100f, armed.Bar().health);
        Assert.Equal(Tuning.BotSpeed, armed.agent.Speed);
        Assert.Equal(LayerMask.NameToLayer(Layers.CHAR), armed.GameObject.Layer);
    }

    [Fact]
    public void Four_blows_kill_the_player_and_fail_the_level_in_the_same_frame()
    {
        using var host = InPlay();
        var armed = host.Bots()[0];
        host.GiveWeapon(armed);
        var bar = host.PlayerBar();
        var seen = new List<float>();
        // A value is recorded when it differs from the last one, so the list ends up as one entry
        // per blow: 100, 75, 50, 25, 0. A blow that counted twice would skip a step and break the
        // comparison. The state is read in the same callback that first sees zero health, with no
        // frame in between, which is what ties the failure to the killing blow.
        host.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != bar.health) seen.Add(bar.health);
            if (bar.health <= 0f)
            {
                Assert.Equal(States.FAIL_STATE, host.State);
                return true;
            }
            Assert.Equal(States.PLAY_STATE, host.State);
            host.PutPlayer(armed.Transform.Position + armed.Transform.Forward * 0.5f);
            return false;
        }, 600);
        Assert.Equal(new[] { 100f, 75f, 50f, 25f, 0f }, seen);
        Assert.False(host.Player.animationController!.isAlive);
    }

    [Fact]
    public void The_last_bot_dying_wins_the_level_at_once_and_pays_ten_gold_per_kill_of_the_armed_player()
    {
        var settings = new MemorySettingsStore();
        using var host = InPlay(settings: settings);
        int cash = host.GM.cash;
        // The player holds the weapon (its own pickup is the player's work): kills are credited.
        host.GM.weaponOwner = host.GM.player;
        var bots = host.Bots();
        // `Bots()` returns a fresh list, so the loop can go on while each death shortens
        // `currentBots`. No frame is stepped here: the win has to come out of the last
        // `UpdateHealthBar` call itself, and the check at the top of the loop shows that it does
        // not come a bot too early.
        foreach (var b in bots)
        {
            Assert.Equal(States.PLAY_STATE, host.State);
            var bar = b.Bar();
            bar.health = -10f;          // as a shot would
            bar.UpdateHealthBar(bar.health);
        }
        Assert.Equal(States.WIN_STATE, host.State);
        Assert.Empty(host.GM.botManager.currentBots);
        Assert.Equal(0, host.GM.botManager.remainingCount);
        Assert.Equal(2, host.Player.killCount);
        Assert.Equal(cash + 20, host.GM.cash);
        // Two kills at ten gold each add 20, both to the running total and to the saved value.
        Assert.Equal(cash + 20, settings.GetInt(Utils.CASH_STRING, 0));
        Assert.True(host.GM.UIController.congratsPanel.isTextActive || host.GM.UIController.congratsPanel.text.Enabled);
    }

    [Fact]
    public void A_hit_shows_the_bar_which_hides_2_05_s_after_the_last_hit()
    {
        using var host = InPlay(level: 1);
        var bot = host.Bots()[2];
        host.GiveWeapon(bot); // the armed bot is rammed by nobody: only these hits show its bar
        host.PlayerBar().health = 1e6f; // and its blows do not end the level meanwhile
        var panel = bot.GetComponent<BotHealthBarView>()!.healthPanel!.GameObject;
        Assert.False(panel.ActiveSelf);
        var bar = bot.Bar();

        void Hit()
        {
            bar.health -= 5f;
            bar.UpdateHealthBar(bar.health);
            bar.ShowHealthBar();
        }

        Hit();
        float t0 = host.Scene.Time.Seconds;
        host.StepUntil(() => !panel.ActiveSelf, 300);
        // The upper bound leaves 3.5 frames, about 0.06 s, for the hiding to show up at a frame
        // boundary.
        Assert.InRange(host.Scene.Time.Seconds - t0, 2.05f, 2.05f + 3.5f * TestHost.Frame);

        Hit();
        t0 = host.Scene.Time.Seconds;
        host.Step(90);                  // 1.5 s later, a second hit restarts the wait
        Assert.True(panel.ActiveSelf);
        Hit();
        float t1 = host.Scene.Time.Seconds;
        // Without a restart the panel would go 2.05 s after the first of these two hits, only 0.55
        // s after the second, and the lower bound would fail. Health of 85 is 100 less three hits
        // of 5, so nothing else struck the bot.
        host.StepUntil(() => !panel.ActiveSelf, 300);
        Assert.Equal(85f, bar.health);
        Assert.InRange(host.Scene.Time.Seconds - t1, 2.05f, 2.05f + 3.5f * TestHost.Frame);
    }

    [Fact]
    public void No_bot_wears_the_players_skin()
    {
        var settings = new MemorySettingsStore();
        // Skin 3 is marked both purchased and selected before the host reads the store; the check
        // on `playerSkinIndex` confirms that this took effect, since otherwise the test would
        // prove nothing.
        settings.SetInt(Utils.IS_FIRST_TIME_STRING, 0);
        settings.SetInt(Utils.SKIN_PURCHASED_PREFIX + SkinCatalog.Name(3), 1);
        settings.SetInt(Utils.SKIN_PREFIX + 3, 1);
        settings.SetInt(Utils.LEVEL_STRING, 4);
        using var host = new TestHost(settings, 4).ToMenu();
        host.Step(2);
        Assert.Equal(3, host.GM.playerSkinIndex);
        var bots = host.Bots();
        Assert.Equal(10, bots.Count);
        foreach (var b in bots) Assert.NotEqual(SkinCatalog.Name(3), b.objectHolder!.GetChild(0).GameObject.Name);
        // Many more draws: never skin 3, and the model is always the holder's only child.
        var skins = bots[0].GetComponent<BotSkinManager>()!;
        for (int i = 0; i < 200; i++)
        {
            skins.Init();
            Assert.Equal(1, skins.objectHolder!.ChildCount);
            Assert.NotEqual(SkinCatalog.Name(3), skins.objectHolder.GetChild(0).GameObject.Name);
        }
    }

    [Fact]
    public void A_dead_bot_hit_again_dies_only_once_for_the_counter_the_kills_and_the_roster()
    {
        using var host = InPlay(level: 1); // 4 bots
        host.GiveWeaponToPlayer();
        var pc = host.Player;
        var victim = host.Bots()[1];
        var bar = victim.Bar();
        bar.health = 0f;
        bar.UpdateHealthBar(bar.health);
        Assert.True(victim.isDied);
        // The baseline is taken after the first death, at exactly zero health. The second hit
        // brings health to -30, which meets the death condition again, yet no count may move.
        int kills = pc.killCount, remaining = host.GM.botManager.remainingCount, roster = host.GM.botManager.currentBots.Count;
        Assert.Equal(1, kills);

        bar.health -= 30f; // a shot or a blow that still reaches the body
        bar.UpdateHealthBar(bar.health);
        Assert.Equal(kills, pc.killCount);
        Assert.Equal(remaining, host.GM.botManager.remainingCount);
        Assert.Equal(roster, host.GM.botManager.currentBots.Count);
        Assert.Equal(States.PLAY_STATE, host.State);
    }
}
