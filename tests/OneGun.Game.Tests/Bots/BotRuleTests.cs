using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Bots;

/// <summary>The bots' decision, combat and round rules, each driven through the real scene.</summary>
public class BotRuleTests
{
    private static TestHost InMenu(int level, int seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        var host = new TestHost(settings, seed).ToMenu();
        host.Step(2); // the bots' set-up runs in a menu frame
        return host;
    }

    private static TestHost InPlay(int level = 1, int seed = 3)
    {
        var host = InMenu(level, seed);
        host.StartRound();
        return host;
    }

    /// <summary>Holds the decision in force for its full three seconds from now.</summary>
    private static void HoldDecision(TestHost host, BotController b)
    {
        b.isDecisionGiven = true;
        b.decisionGivenTime = host.Scene.Time.Seconds;
        b.decisionTime = 3f;
    }

    [Theory]
    [InlineData(0, true)]   // a multiple of 5: the player, though a bot is nearer
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(1, false)]  // otherwise the nearest character: the bot beside the hunter
    [InlineData(3, false)]
    [InlineData(9, false)]
    public void Every_fifth_hunt_goes_for_the_player_and_the_others_for_the_nearest_character(int counter, bool hunts_player)
    {
        using var host = InPlay(level: 1); // 4 bots
        var bots = host.Bots();
        var hunter = bots[0];
        host.GiveWeapon(hunter);
        host.PlayerBar().health = 1e6f; // no blow ends the level meanwhile
        var near = bots[2];
        var spot = hunter.Transform.Position;
        // The other bot close by (out of reach of a blow), the player and the rest far off.
        near.Put(spot + new Vector3(2.5f, 0f, 0f));
        host.PutPlayer(spot + new Vector3(0f, 0.05f, -12f));
        bots[1].Put(spot + new Vector3(-12f, 0f, 10f));
        bots[3].Put(spot + new Vector3(12f, 0f, 10f));
        host.Step();
        hunter.chaseDecisionRandomize = counter;
        hunter.isDecisionGiven = false;
        host.Step();

        var quarry = hunts_player ? host.GM.player.GameObject : near.GameObject;
        Assert.Same(quarry, hunter.escapingPoint);
        Assert.Equal(counter + 1, hunter.chaseDecisionRandomize);
        Assert.False(hunter.isRunningForWeapon);
        // Re-targeted in the frame, before the quarry's own step of that frame.
        Assert.True(BotRig.Flat(hunter.agent!.Destination, quarry.Transform.Position) < 0.2f);
    }

    [Theory]
    [InlineData("GoForWeapon", false)]
    [InlineData("GoForWeapon Escape", false)] // the flag stays on through the escape
    [InlineData("Escape", true)]
    [InlineData("GoForWeapon Escape Escape", false)]
    public void Running_for_the_weapon_switches_the_arrival_check_off_until_another_kind_of_decision(string decisions, bool decides_on_arrival)
    {
        using var host = InPlay(level: 0);
        var bot = host.Bots()[0];
        // Nobody may take the weapon here: the bot is put right on it.
        host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        bot.isRunningForWeapon = false; // as the round's set-up leaves it
        foreach (var d in decisions.Split(' '))
        {
            if (d == "GoForWeapon") bot.GoForWeapon(); else bot.Escape();
        }
        HoldDecision(host, bot);
        float given = bot.decisionGivenTime;
        bot.Put(bot.escapingPoint!.Transform.Position);
        host.Step();

        Assert.True(BotRig.Flat(bot.Transform.Position, bot.escapingPoint!.Transform.Position) <= 0.5f);
        // Arrival clears the flag in this frame; the new decision comes in the next one.
        Assert.Equal(!decides_on_arrival, bot.isDecisionGiven);
        host.Step();
        Assert.Equal(decides_on_arrival, bot.decisionGivenTime != given);
    }

    [Theory]
    [InlineData(1.2f, true, true)]   // another bot stands on the point: as near as it gets
    [InlineData(1.2f, false, false)] // the point is free: it runs on
    [InlineData(2f, true, false)]    // farther off than the jostle round a taken point
    [InlineData(0.4f, false, true)]  // on the point itself, as ever
    public void A_fleeing_bot_near_an_escape_point_another_bot_stands_on_has_arrived(float away, bool taken, bool decides)
    {
        using var host = InPlay(level: 1); // 4 bots
        var bots = host.Bots();
        var (bot, other) = (bots[0], bots[1]);
        var point = bot.escapePoints[0];
        var at = point.Transform.Position;
        foreach (var b in bots) b.Put(at + new Vector3(6f, 0f, 6f) * (b == bot ? 0f : 1f) + new Vector3(bots.IndexOf(b), 0f, 0f));
        other.Put(taken ? at : at + new Vector3(0f, 0f, 4f));
        bot.Put(at + new Vector3(away, 0f, 0f));
        bot.escapingPoint = point; // fleeing to it
        bot.isRunningForWeapon = false;
        bot.agent!.SetDestination(at);
        HoldDecision(host, bot);
        HoldDecision(host, other);
        host.Step();
        Assert.True(!decides == bot.isDecisionGiven, $"state {host.State}, {BotRig.Flat(bot.Transform.Position, at)} from the point, the other {BotRig.Flat(other.Transform.Position, at)}");
    }

    [Fact]
    public void The_forced_re_decision_after_the_grab_happens_once_a_round()
    {
        using var host = InPlay(level: 2, seed: 8); // 6 bots
        var bots = host.Bots();
        host.PlayerBar().health = 1e6f;
        var forced = new int[bots.Count];
        void Watch(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                var held = bots.Select(b => (b.isDecisionGiven, b.decisionGivenTime)).ToArray();
                host.Step();
                for (int i = 0; i < bots.Count; i++)
                {
                    if (bots[i].isDied) continue;
                    // A decision taken in a frame that began with one in force was forced.
                    if (held[i].isDecisionGiven && bots[i].decisionGivenTime != held[i].decisionGivenTime) forced[i]++;
                }
            }
        }

        Watch(20);                                   // the weapon is free: nothing forces
        Assert.All(forced, n => Assert.Equal(0, n));
        host.GiveWeapon(bots[1]);
        Watch(60 * 4);
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].isDied) continue;
            Assert.True(bots[i].firstDecisionAfterWeaponGrab);
            Assert.InRange(forced[i], 0, 1); // (the grab's own frame may already have decided it)
        }
        // The next round clears it and forces again once the weapon is taken.
        host.GM.UIController.progressPanel.roundTime = 0.1f;
        host.StepUntil(() => host.State == States.PAUSE_STATE, 120);
        host.GM.levelManager.LevelAndRoundEndButton();
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        host.Step(2);
        Assert.All(host.Bots(), b => Assert.False(b.firstDecisionAfterWeaponGrab));
    }

    [Theory]
    [InlineData(false)] // the weapon free
    [InlineData(true)]  // a bot holds it
    public void A_decision_that_runs_out_clears_its_flag_in_that_frame_and_decides_in_the_next(bool armed)
    {
        using var host = InPlay(level: 1);
        var bots = host.Bots();
        host.PlayerBar().health = 1e6f;
        if (armed) host.GiveWeapon(bots[0]);
        host.Step(2);
        var bot = bots[2];
        // Far from its goal, so arrival plays no part.
        bot.isRunningForWeapon = true;
        bot.isDecisionGiven = true;
        bot.decisionTime = 1f;
        bot.decisionGivenTime = host.Scene.Time.Seconds - 1f; // runs out in the next frame
        float old = bot.decisionGivenTime;

        host.Step();
        Assert.False(bot.isDecisionGiven);
        Assert.Equal(old, bot.decisionGivenTime);
        float now = host.Scene.Time.Seconds;
        host.Step();
        Assert.True(bot.isDecisionGiven);
        Assert.Equal(now, bot.decisionGivenTime, 4);
        Assert.InRange(bot.decisionTime, 1f, 3f);
    }

    [Theory]
    [InlineData("Pistol", 0.815f)]
    [InlineData("Rifle", 0.655f)]
    [InlineData("Shotgun", 0.655f)]
    [InlineData("Sniper", 0.655f)]
    public void A_bot_with_the_weapon_runs_at_its_weapons_speed_factor_until_the_next_round(string weapon, float factor)
    {
        using var host = InMenu(level: 1, seed: 4);
        var wm = host.GM.weaponManager;
        var at = wm.activeWeapon!.Position - Vector3.UnitY * wm.dropHeight;
        var rot = wm.activeWeapon.Rotation;
        wm.ResetWeapon();
        wm.weapons = new[] { Templates.Weapons().Single(t => t.Name == weapon) };
        wm.Init(at, rot);
        host.Step();
        host.StartRound();
        host.PlayerBar().health = 1e6f;
        var bot = host.Bots()[1];
        host.GiveWeapon(bot);

        Assert.Equal(weapon == "Pistol" ? 1 : weapon == "Shotgun" ? 2 : 0, host.Weapon().GameObject.GetComponent<Weapon>()!.weaponType);
        Assert.Equal(Tuning.BotSpeed * factor, bot.agent!.Speed, 4);
        host.Step(30);
        Assert.Equal(Tuning.BotSpeed * factor, bot.agent.Speed, 4);
        Assert.Equal(Math.Clamp(Tuning.BotSpeed * factor * 0.12f, 0f, 1f), bot.animationRunSpeed, 4);
    }

    [Fact]
    public void A_bot_takes_the_weapon_during_the_countdown()
    {
        using var host = InMenu(level: 1, seed: 6);
        host.PressInMenu();
        host.Step();
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        var bot = host.Bots()[2];
        host.StepUntil(() =>
        {
            if (host.GM.weaponOwner is not null) return true;
            bot.Put(host.Weapon().Position);
            return false;
        }, 150);
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        Assert.Same(bot.Transform, host.GM.weaponOwner);
        Assert.Equal(LayerMask.NameToLayer(Layers.ATTACKER), bot.GameObject.Layer);
        // Play starts with it armed: it hunts and everybody else flees.
        host.StepUntil(() => host.State == States.PLAY_STATE, 400);
        host.Step();
        Assert.Contains(bot.escapingPoint!.Transform, host.Bots().Select(b => b.Transform).Append(host.GM.player));
        Assert.All(host.Bots().Where(b => b != bot), b => Assert.Contains(b.escapingPoint!, b.escapePoints));
    }

    [Theory]
    [InlineData(false)] // nobody armed
    [InlineData(true)]  // another bot armed, far away
    public void An_unarmed_bot_touching_anyone_hurts_nobody(bool someone_armed)
    {
        using var host = InPlay(level: 1);
        var bots = host.Bots();
        host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled = someone_armed;
        if (someone_armed)
        {
            host.GiveWeapon(bots[3]);
            // Kept out of it: parked where it stands with its gun silent.
            bots[3].agent!.Enabled = false;
            host.Weapon().GameObject.GetComponentInChildren<BulletShoot>(includeInactive: true)!.Enabled = false;
        }
        var toucher = bots[0];
        var others = new[] { bots[1], bots[2] };
        for (int f = 0; f < 90; f++)
        {
            var target = (f / 30) switch { 0 => others[0].Transform.Position, 1 => others[1].Transform.Position, _ => host.GM.player.Position };
            toucher.Put(target + new Vector3(0.3f, 0f, 0f));
            host.Step();
            Assert.False(toucher.isOnCloseCombat);
        }
        Assert.Equal(100f, host.PlayerBar().health);
        Assert.All(others, b => Assert.Equal(100f, b.Bar().health));
        Assert.Equal(100f, toucher.Bar().health);
        Assert.Equal(States.PLAY_STATE, host.State);
    }

    [Theory]
    [InlineData(0.65f)] // the bots' own blow: 39 frames
    [InlineData(0.55f)]
    [InlineData(1.1f)]
    [InlineData(0.4f)]
    public void A_blow_ends_on_the_exact_frame_its_length_is_due(float seconds)
    {
        using var host = InPlay(level: 1);
        var bots = host.Bots();
        var armed = bots[0];
        var victim = bots[1];
        host.GiveWeapon(armed);
        host.PlayerBar().health = 1e6f;
        victim.Bar().health = 1e6f;
        armed.closeCombatTime = seconds;
        host.StepUntil(() =>
        {
            if (armed.isOnCloseCombat) return true;
            victim.Put(armed.Transform.Position + armed.Transform.Forward * 0.5f);
            return false;
        }, 400);
        // Keep the victim clear so that no second blow starts on the frame the first one ends.
        victim.Put(armed.Transform.Position + new Vector3(8f, 0f, 8f));
        int frames = 0;
        while (armed.isOnCloseCombat && frames < 200)
        {
            host.Step();
            frames++;
        }
        Assert.Equal((int)Math.Round(seconds * 60), frames);
    }

    [Fact]
    public void During_a_blow_the_armed_bot_neither_moves_nor_fires_and_fires_again_after_it()
    {
        using var host = InPlay(level: 1);
        var bots = host.Bots();
        var armed = bots[0];
        var victim = bots[1];
        host.GiveWeapon(armed);
        host.PlayerBar().health = 1e6f;
        var bar = victim.Bar();
        host.StepUntil(() =>
        {
            if (armed.isOnCloseCombat) return true;
            victim.Put(armed.Transform.Position + armed.Transform.Forward * 0.5f);
            return false;
        }, 400);
        var shoot = host.Weapon().GameObject.GetComponentInChildren<BulletShoot>(includeInactive: true)!;
        var at = armed.Transform.Position;
        float shot = shoot.shotTime;
        float start = armed.closeCombatStartTime;
        while (host.Scene.Time.Seconds + TestHost.Frame < start + 0.65f - 1e-4f)
        {
            host.Step();
            Assert.True(armed.isOnCloseCombat);
            Assert.False(shoot.canShoot);
            Assert.Equal(shot, shoot.shotTime);
            Assert.True(BotRig.Flat(at, armed.Transform.Position) < 1e-4f, $"moved to {armed.Transform.Position}");
        }
        host.StepUntil(() => !armed.isOnCloseCombat, 5);
        Assert.True(shoot.canShoot);
        host.Step(10);
        Assert.True(armed.agent!.Velocity.Length() > 0.1f || BotRig.Flat(at, armed.Transform.Position) > 0.01f);
    }

    [Theory]
    [InlineData(false)] // the menu
    [InlineData(true)]  // the countdown
    public void Bot_bars_are_hidden_in_the_menu_and_the_countdown(bool countdown)
    {
        using var host = InPlay(level: 1, seed: 2);
        host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        var bots = host.Bots();
        var panels = bots.Select(b => b.GetComponent<BotHealthBarView>()!.healthPanel!.GameObject).ToList();
        // Two bots hit just before the round runs out: their bars still show on the result panel.
        foreach (var b in bots.Take(2))
        {
            var bar = b.Bar();
            bar.health -= 20f;
            bar.UpdateHealthBar(bar.health);
            bar.ShowHealthBar();
        }
        host.GM.UIController.progressPanel.roundTime = 0.05f;
        host.StepUntil(() => host.State == States.PAUSE_STATE, 60);
        host.GM.levelManager.LevelAndRoundEndButton();
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        host.Step();
        Assert.All(panels, p => Assert.False(p.ActiveSelf)); // hidden as the menu opens
        if (countdown)
        {
            host.PressInMenu();
            host.Step();
            Assert.Equal(States.ROUND_READY_STATE, host.State);
            bots[1].Bar().ShowHealthBar(); // even one shown there is hidden the next frame
            host.Step();
        }
        host.Step(30);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(countdown ? States.ROUND_READY_STATE : States.MENU_STATE, host.State);
    }

    [Fact]
    public void Survivors_keep_their_place_and_skin_into_the_next_round()
    {
        using var host = InPlay(level: 1, seed: 9);
        host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(90); // they walk off
        host.GM.UIController.progressPanel.roundTime = 0.05f;
        host.StepUntil(() => host.State == States.PAUSE_STATE, 60);
        host.Step(30);
        var bots = host.Bots();
        var places = bots.Select(b => b.Transform.Position).ToList();
        var skins = bots.Select(b => b.objectHolder!.GetChild(0).GameObject.Name).ToList();
        var models = bots.Select(b => b.objectHolder!.GetChild(0)).ToList();
        host.GM.levelManager.LevelAndRoundEndButton();
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        host.Step(3);
        Assert.Equal(bots, host.Bots());
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.True(BotRig.Flat(places[i], bots[i].Transform.Position) < 1e-3f, $"{bots[i].GameObject.Name} moved from {places[i]} to {bots[i].Transform.Position}");
            Assert.Equal(skins[i], bots[i].objectHolder!.GetChild(0).GameObject.Name);
            Assert.Same(models[i], bots[i].objectHolder!.GetChild(0)); // the same model, not a new draw
            Assert.Equal(100f, bots[i].Bar().health);
        }
    }

    [Theory]
    [InlineData(false)] // the level failed
    [InlineData(true)]  // a round completed
    public void In_the_result_states_bots_with_a_destination_stand_still(bool roundComplete)
    {
        using var host = InPlay(level: 2, seed: 5);
        host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(40);
        var bots = host.Bots();
        Assert.Contains(bots, b => b.agent!.Velocity.Length() > 0.5f); // they were running
        if (roundComplete)
        {
            host.GM.UIController.progressPanel.roundTime = 0.05f;
            host.StepUntil(() => host.State == States.PAUSE_STATE, 60);
        }
        else host.EndLevel(won: false);
        host.Step();
        var places = bots.Select(b => b.Transform.Position).ToList();
        foreach (var b in bots) b.agent!.SetDestination(b.escapePoints[^1].Transform.Position);
        host.Step(45);
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.Equal(Vector3.Zero, bots[i].agent!.Velocity);
            Assert.True(BotRig.Flat(places[i], bots[i].Transform.Position) < 1e-4f);
        }
    }
}
