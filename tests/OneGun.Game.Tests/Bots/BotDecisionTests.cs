/*
 * Checks where bots decide to go, when they decide again and when they may walk, by reading their
 * decision fields and agent destinations between frames of a headless host. `InPlay` starts a
 * round on a chosen level and seed, and the seed fixes the random choices a test sees. The tests
 * follow the round's course: the weapon lies free, then a bot takes it and the rest flee, and last
 * come the states in which nobody may move.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Bots;

public class BotDecisionTests
{
    private static TestHost InPlay(int level = 4, int seed = 5)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        var host = new TestHost(settings, seed).ToMenu();
        host.Step(2); // the bots' set-up runs in a menu frame
        host.StartRound();
        return host;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void While_the_weapon_is_free_every_bot_races_for_it_or_flees_and_decides_again_within_one_to_three_seconds(int seed)
    {
        using var host = InPlay(seed: seed);
        var bots = host.Bots();
        Assert.Equal(10, bots.Count);
        var weapon = host.Weapon().GameObject;
        var last = new float[bots.Count];
        // NaN equals nothing, itself included, so the first look at each bot counts as a new
        // decision and skips the check on the gap.
        for (int i = 0; i < bots.Count; i++) last[i] = float.NaN;
        int decisions = 0, forWeapon = 0, flights = 0;
        // The first play frame decides; then watch for 4 s while the weapon is still free.
        for (int frame = 0; frame < 240 && host.GM.weaponOwner is null; frame++)
        {
            for (int i = 0; i < bots.Count; i++)
            {
                var b = bots[i];
                // A changed start time is the sign of a new decision; the flag would not do, as it
                // can be cleared and set between looks.
                if (b.decisionGivenTime == last[i]) continue;
                // (the flag may already be clear: a bot that chose the escape point it stands on arrives at once)
                Assert.InRange(b.decisionTime, 1f, 3f);
                // Arrival can cut a decision short, hence the lower bound of 0. A decision that
                // runs its full 3 s clears its flag in one frame and is replaced in the next,
                // which the extra 2.5 frames cover.
                if (!float.IsNaN(last[i])) Assert.InRange(b.decisionGivenTime - last[i], 0f, 3f + 2.5f * TestHost.Frame);
                last[i] = b.decisionGivenTime;
                decisions++;
                // `escapingPoint` holds the weapon itself when the bot races for it, so comparing
                // the two tells the kinds of decision apart.
                var goal = b.escapingPoint!;
                if (goal == weapon)
                {
                    forWeapon++;
                    Assert.True(b.isRunningForWeapon);
                    Assert.True(BotRig.Flat(b.agent!.Destination, weapon.Transform.Position) < 0.01f);
                }
                else
                {
                    flights++;
                    Assert.Contains(goal, b.escapePoints);
                    Assert.True(BotRig.Flat(b.agent!.Destination, goal.Transform.Position) < 0.01f);
                }
            }
            host.Step();
        }
        Assert.True(decisions >= bots.Count);
        Assert.True(forWeapon > 0);
        // A bot farther than 10 from the weapon flees half the time: over ten bots some flee.
        Assert.True(flights > 0 || host.GM.weaponOwner is not null);
        // They walk: at least one bot moved off its spawn point.
        Assert.Contains(bots, b => b.agent!.Velocity.Length() > 0.5f);
    }

    [Fact]
    public void A_bot_touching_the_free_weapon_owns_it_the_others_flee_at_once_and_the_armed_bot_hunts_its_quarry_every_frame()
    {
        using var host = InPlay();
        var bots = host.Bots();
        var armed = bots[3];
        float baseSpeed = armed.agent!.Speed;
        Assert.Equal(Tuning.BotSpeed, baseSpeed);
        // A counter that is a multiple of 5 sends the hunt after the player. It has to be set
        // before the weapon is handed over, since the grab brings on the hunting decision and each
        // hunt raises the counter.
        armed.chaseDecisionRandomize = 0; // this hunt goes for the player
        host.GiveWeapon(armed);

        Assert.Equal(LayerMask.NameToLayer(Layers.ATTACKER), armed.GameObject.Layer);
        // Weapon type 1 slows its holder to 0.815 of base speed, the other types to 0.655; the
        // seed settles which one lies there.
        float factor = host.Weapon().GameObject.GetComponent<Weapon>()!.weaponType == 1 ? 0.815f : 0.655f;
        Assert.Equal(baseSpeed * factor, armed.agent.Speed, 4);
        Assert.False(host.Weapon().GameObject.GetComponent<BoxCollider>()!.Enabled);
        var banner = host.GM.UIController.roundCommandPanel;
        host.Step();
        Assert.Equal("RUN!", banner.textInfo.Value);
        Assert.True(banner.textInfo.Enabled);

        // The frame that first saw the owner made every bot decide again.
        foreach (var b in bots)
        {
            Assert.True(b.firstDecisionAfterWeaponGrab);
            // 2.5 frames is about 0.04 s, far below the 1 s minimum of a decision, so the old
            // decisions were cut off and did not just run out.
            Assert.True(host.Scene.Time.Seconds - b.decisionGivenTime < 2.5f * TestHost.Frame);
            if (b == armed) continue;
            Assert.False(b.isRunningForWeapon);
            Assert.Contains(b.escapingPoint!, b.escapePoints);
        }
        Assert.Same(host.GM.player.GameObject, armed.escapingPoint);

        // The armed bot heads for its quarry wherever it goes.
        for (int i = 0; i < 20; i++)
        {
            host.PutPlayer(host.GM.player.Position + new Vector3(0.05f, 0f, 0f));
            host.Step();
            if (armed.escapingPoint != host.GM.player.GameObject || armed.isOnCloseCombat) break;
            Assert.True(BotRig.Flat(armed.agent.Destination, host.GM.player.Position) < 0.01f);
        }
    }

    [Fact]
    public void Outside_play_a_bot_with_a_destination_does_not_walk()
    {
        var settings = new MemorySettingsStore();
        using var host = new TestHost(settings, 3).ToMenu();
        var bot = host.Bots()[0];
        var far = bot.escapePoints[^1].Transform.Position;

        // The destination is set afresh for each state, so the bot has somewhere to go and it is
        // the state that holds it back.
        void Holds(int frames)
        {
            bot.agent!.SetDestination(far);
            var at = bot.Transform.Position;
            host.Step(frames);
            Assert.Equal(Vector3.Zero, bot.agent.Velocity);
            Assert.True(Vector3.Distance(at, bot.Transform.Position) < 1e-4f);
        }

        Holds(30);                       // menu
        host.PressInMenu();
        host.Step();
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        Holds(30);                       // countdown
        host.StepUntil(() => host.State == States.PLAY_STATE, 400);
        host.GM.UIController.progressPanel.roundTime = 0.5f;
        // Waiting for any state but play, then checking which one came, makes a win or a failure
        // show up as a wrong state and not as a timeout.
        host.StepUntil(() => host.State != States.PLAY_STATE, 120);
        Assert.Equal(States.PAUSE_STATE, host.State);
        Holds(30);                       // round complete
    }
}
