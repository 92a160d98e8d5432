/*
 * Runs fights in a WeaponRig: it arms the player or a bot, places the characters, and steps the
 * game until a shot, a blow or a pickup has happened. Health is read from the victim's bar, pooled
 * shots and effects from the active objects of their tag, and deaths and pickups from the trace.
 * CaptureTrace has to come before the event it should record. Characters are parked on the rig's
 * lane, since a wall or a stray bot in the way would spoil the numbers.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

/// <summary>Damage, the round's end for shots in flight, the player's close combat and the pickup
/// race, on the real game in play.</summary>
public class CombatTests
{
    /// <summary>
    /// Clears isEnd before changing the state, and the assert makes sure the round was completed
    /// and the level neither won nor lost. Tests use it to end a round without playing out the
    /// timer.
    /// </summary>
    private static void EndRound(WeaponRig rig)
    {
        rig.GM.gameStateController.isEnd = false;
        rig.GM.gameStateController.ChangeState(); // the timer's end: round complete
        Assert.Equal(States.PAUSE_STATE, rig.State);
    }

    /// <summary>Shooter, shot kind, victim, and the factor on the weapon's damage.</summary>
    public static TheoryData<string, string, string, float> DamageRows => new()
    {
        { "player", "Bullet", "bot", 1.395f },
        { "player", "SniperBullet", "bot", 2.395f },
        { "bot", "Bullet", "player", 1f },
        { "bot", "SniperBullet", "player", 1f },
        { "bot", "Bullet", "bot", 1.2f },
        { "bot", "SniperBullet", "bot", 1f },
    };

    /// <summary>
    /// Spawns the shot at the victim and calls the hit handler directly, so neither aim nor flight
    /// matters. The weapon is a pistol in all rows; the kind only picks the pooled shot and the
    /// sniper flag. With a damage of 10, for example, the row of 1.395 leaves 100 − 13.95 = 86.05.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamageRows))]
    public void A_hit_takes_the_weapon_damage_times_the_factor_of_its_row(string shooter, string kind, string victim, float factor)
    {
        using var rig = new WeaponRig();
        if (shooter == "player") rig.PickUp(Templates.Pistol);
        else rig.ArmBot(rig.Bot(0), Templates.Pistol);
        rig.Place(WeaponRig.Lane + new Vector3(-3f, 0f, 0f), 0f);
        // The player is hit through a CharacterController and a bot through a CapsuleCollider. The
        // victim is Bot(1) because Bot(0) may be the shooter.
        Collider target = victim == "player"
            ? rig.Player.GameObject.GetComponent<CharacterController>()!
            : rig.Park(rig.Bot(1), WeaponRig.Lane + new Vector3(2f, 0f, 6f)).GameObject.GetComponent<CapsuleCollider>()!;
        rig.Step(2);
        var bar = rig.BarOf(target.Transform);
        Assert.Equal(Layers.CHAR_LAYER, target.GameObject.Layer);

        var shot = ObjectPooler.INSTANCE!.SpawnFromPool(kind, target.Transform.Position + Vector3.UnitY, Quaternion.Identity)!;
        Assert.True(ProjectileHit.Handle(shot, target, sniper: kind == "SniperBullet"), "a character on \"Char\" stops the shot");
        Assert.Equal(100f - factor * rig.Weapon.damage, bar.health, 4);
    }

    [Theory]
    [InlineData("bot", 1.2f)]
    [InlineData("player", 1f)]
    public void A_bot_with_the_sniper_weapon_fires_plain_shots_with_the_heavy_flash_and_no_lock(string victim, float factor)
    {
        using var rig = new WeaponRig();
        var armed = rig.ArmBot(rig.Bot(0), Templates.Sniper);
        rig.Park(armed, WeaponRig.Lane);
        armed.Rotation = Quaternion.Identity; // facing +z, down the clear lane
        Transform target;
        if (victim == "player")
        {
            rig.Place(WeaponRig.Lane + new Vector3(0f, 0f, 5f), 180f);
            target = rig.Player;
        }
        else
        {
            // With a bot as the victim, the player is moved aside so that the shot meets the bot
            // and not the player.
            rig.Place(new Vector3(-6f, 0f, 6f), 0f);
            target = rig.Park(rig.Bot(1), WeaponRig.Lane + new Vector3(0f, 0f, 5f));
        }
        rig.Step(30);
        var bar = rig.BarOf(target);

        // The trigger is open for a single frame, so exactly one shot leaves and the damage below
        // is that of one hit.
        rig.Shoot.canShoot = true;
        rig.Step();
        rig.Shoot.canShoot = false;
        var shot = Assert.Single(rig.Active(PoolTags.BULLET));
        Assert.Empty(rig.Active(PoolTags.SNIPER_BULLET));
        Assert.Single(rig.Active(PoolTags.HEAVY_GUN_PARTICLES));
        Assert.False(rig.Fov.Enabled, "the player's field of view stays off");
        Assert.False(rig.Shoot.isFoundTarget);
        Assert.False(bar.sniperHUD!.GameObject.ActiveSelf, "no mark");

        rig.StepUntil(() => !shot.ActiveSelf, 60);
        // These are the factors of the plain "Bullet" rows above, 1.2 against a bot and 1 against
        // the player, although the weapon is the sniper.
        Assert.Equal(100f - factor * rig.Weapon.damage, bar.health, 4);
    }

    [Fact]
    public void A_bot_shot_that_takes_the_player_to_exactly_zero_ends_the_level_on_that_frame()
    {
        using var rig = new WeaponRig();
        rig.Host.CaptureTrace();
        var armed = rig.ArmBot(rig.Bot(0), Templates.Pistol);
        rig.Park(armed, WeaponRig.Lane);
        armed.Rotation = Quaternion.Identity;
        rig.Place(WeaponRig.Lane + new Vector3(0f, 0f, 5f), 180f);
        rig.Step(30);
        var bar = rig.BarOf(rig.Player);
        // A bot's shot hits the player with factor 1, so damage − damage gives exactly 0; the test
        // is about reaching zero, not passing it.
        bar.health = rig.Weapon.damage; // one shot left

        rig.Shoot.canShoot = true;
        rig.Step();
        rig.Shoot.canShoot = false;
        float full = bar.health;
        // Stepping stops on the frame the health falls, so the state checked next must already
        // have changed in that same frame.
        rig.StepUntil(() => bar.health < full, 60);
        Assert.Equal(0f, bar.health);
        Assert.Equal(States.FAIL_STATE, rig.State);
        var death = Assert.Single(rig.Host.TraceLines, l => l.Contains("\"event\":\"death\""));
        Assert.Contains("\"who\":\"Player\"", death);
        Assert.Contains($"\"killer\":\"{armed.Name}\"", death);
        Assert.Contains("\"cause\":\"shot\"", death);
    }

    [Fact]
    public void At_the_rounds_end_sniper_shots_vanish_and_bullets_fly_on_harmlessly()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        var pool = ObjectPooler.INSTANCE!;
        // Both shots start at a height of 30, far above the characters, so they hit nothing before
        // the round ends.
        var sniper = pool.SpawnFromPool(PoolTags.SNIPER_BULLET, new Vector3(0f, 30f, 0f), Quaternion.Identity)!;
        var bullet = pool.SpawnFromPool(PoolTags.BULLET, new Vector3(0f, 30f, 0f), Quaternion.Identity)!;
        float launched = rig.Scene.Time.Seconds;
        rig.Step(5);
        EndRound(rig);
        var before = bullet.Transform.Position;
        rig.Step(2);
        Assert.False(sniper.ActiveSelf, "the sniper shot is gone in the first physics step");
        Assert.True(bullet.ActiveSelf);
        Assert.NotEqual(before, bullet.Transform.Position);

        // Touching a character after the round hurts nobody and does not stop the shot.
        var bot = rig.Bot(0);
        Assert.False(ProjectileHit.Handle(bullet, bot.GameObject.GetComponent<CapsuleCollider>()!, sniper: false));
        Assert.Equal(100f, rig.BarOf(bot).health);
        rig.StepUntil(() => !bullet.ActiveSelf, 200);
        // The bullet keeps its life of 2.5 s, counted from its launch and not from the round's
        // end; the margins allow for about a frame before and two after.
        Assert.InRange(rig.Scene.Time.Seconds - launched, 2.5f - 0.02f, 2.5f + 0.04f);
    }

    [Fact]
    public void The_automatic_effect_shows_exactly_while_the_trigger_is_open_and_is_gone_at_the_rounds_end()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Rifle);
        var fx = rig.Shoot.automaticGunParticles!;
        Assert.Same(rig.Shoot.projectile, fx.Parent);
        var seen = new List<(bool Open, bool Shown)>();
        // The pattern opens, holds, closes and reopens the trigger, and ends open because the last
        // part needs a showing effect when the round ends.
        bool[] pattern = { true, true, false, true, false, false, true };
        foreach (bool run in pattern)
        {
            rig.PC.animationRunSpeed = run ? 0.5f : 0f;
            rig.Step(2); // the controller opens the trigger, then the weapon shows the effect
            seen.Add((rig.Shoot.canShoot, fx.GameObject.ActiveSelf));
        }
        foreach (var (open, shown) in seen) Assert.Equal(open, shown);
        // The automatic weapon shows its own effect, which hangs on the muzzle transform, and
        // takes none of the pooled shot flashes.
        Assert.Empty(rig.Active(PoolTags.GUN_SHOT_PARTICLES));

        Assert.True(fx.GameObject.ActiveSelf);
        EndRound(rig);
        rig.Step();
        Assert.True(fx.GameObject.IsDestroyed, "a showing effect is destroyed when the round ends");
    }

    [Fact]
    public void The_pointer_stays_hidden_while_the_player_owns_the_weapon()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        var pointer = rig.Scene.FindObjectOfType<WindowPointer>()!;
        var image = pointer.pointerRectTransform!.GameObject.GetComponent<Image>()!;
        // The player runs on for a second and the image is checked after each frame, so even a
        // one-frame flicker fails.
        for (int i = 0; i < 60; i++)
        {
            rig.RunForward(1);
            Assert.False(image.Enabled, $"frame {i}");
        }
    }

    [Fact]
    public void Two_characters_touching_the_free_weapon_in_the_same_step_give_it_exactly_one_owner()
    {
        using var rig = new WeaponRig();
        rig.Host.CaptureTrace();
        rig.LayWeapon(Templates.Shotgun, WeaponRig.Lane + new Vector3(0f, 0f, 4f));
        rig.Place(new Vector3(-6f, 0f, 6f), 0f);
        var at = rig.WeaponT.Position;
        Transform a = rig.Bot(0), b = rig.Bot(1);
        // The condition also does work: until someone owns the weapon it puts both bots back, 0.2
        // to either side of it, before the next frame. Without that they could walk off, or one
        // could arrive first.
        rig.StepUntil(() =>
        {
            if (rig.GM.weaponOwner is not null) return true;
            rig.Park(a, new Vector3(at.X - 0.2f, 0f, at.Z));
            rig.Park(b, new Vector3(at.X + 0.2f, 0f, at.Z));
            return false;
        }, 60);
        var owner = rig.GM.weaponOwner!;
        Assert.True(ReferenceEquals(owner, a) || ReferenceEquals(owner, b));
        var other = ReferenceEquals(owner, a) ? b : a;
        // The owner moves to the attacker layer and the loser stays on the character layer; one
        // indicator and one pickup event show that the second touch was turned away.
        Assert.Equal(Layers.ATTACKER_LAYER, owner.GameObject.Layer);
        Assert.Equal(Layers.CHAR_LAYER, other.GameObject.Layer);
        Assert.Single(rig.Active(PoolTags.ATTACKER_INDICATOR));
        var pickup = Assert.Single(rig.Host.TraceLines, l => l.Contains("\"event\":\"pickup\""));
        Assert.Contains($"\"who\":\"{owner.Name}\"", pickup);
        Assert.Contains("\"weapon\":\"Shotgun\"", pickup);
        // The loser still stands close by, so half a second more proves that it cannot take the
        // weapon over.
        rig.Step(30);
        Assert.Same(owner, rig.GM.weaponOwner);
        Assert.Single(rig.Host.TraceLines, l => l.Contains("\"event\":\"pickup\""));
    }

    /// <summary>
    /// Runs the same touch under five conditions; only "armed" may start a blow. The other four
    /// leave the bot at full health and return early, and the rest of the method follows the blow
    /// to its end.
    /// </summary>
    [Theory]
    [InlineData("armed")]
    [InlineData("unarmed")]
    [InlineData("dead bot")]
    [InlineData("already in close combat")]
    [InlineData("after the round")]
    public void The_players_blow_starts_only_armed_in_play_against_a_living_bot(string when)
    {
        using var rig = new WeaponRig();
        rig.Host.CaptureTrace();
        if (when != "unarmed") rig.PickUp(Templates.Pistol);
        rig.Place(WeaponRig.Lane, 0f);
        rig.Step(30);
        var bot = rig.Bot(0);
        var bar = rig.BarOf(bot);
        var trigger = rig.PC.triggerObject!;
        if (when == "dead bot") bot.GameObject.GetComponent<BotController>()!.isDied = true;
        if (when == "already in close combat")
        {
            // The start time is set with the flag, so the close combat lasts from now and is still
            // running when the bot touches the box.
            rig.PC.isOnCloseCombat = true;
            rig.PC.closeCombatStartTime = rig.Scene.Time.Seconds;
        }
        if (when == "after the round") EndRound(rig);
        // Armed, the trigger is open (it must close at the blow); otherwise no shot muddles the health.
        rig.PC.animationRunSpeed = when == "armed" ? 0.5f : 0f;

        // The bot steps into the player's close-combat box.
        rig.Park(bot, WeaponRig.Lane + new Vector3(0f, 0f, 0.7f));
        long touched = rig.Scene.Time.Frame;
        // && binds before ||: waiting ends when a blow starts, or 7 frames after the touch. The
        // flag is ignored where it was already set, as it would end the wait at once.
        rig.StepUntil(() => rig.PC.isOnCloseCombat && when != "already in close combat" || rig.Scene.Time.Frame > touched + 6, 10);
        if (when != "armed")
        {
            Assert.Equal(100f, bar.health);
            if (when != "after the round") Assert.True(trigger.Enabled);
            return;
        }

        long started = rig.Scene.Time.Frame;
        Assert.True(rig.PC.isOnCloseCombat);
        // A blow takes 50 of the 100, and the same value after the loop shows that it struck once.
        Assert.Equal(50f, bar.health);
        Assert.False(trigger.Enabled, "the box is off during the close combat");
        Assert.False(rig.Shoot.canShoot, "the weapon holds its fire");
        // The head of the bullet pool's queue is remembered; while it stays the same object, no
        // bullet has been drawn from the pool.
        var ring = ObjectPooler.INSTANCE!.poolDictionary[PoolTags.BULLET].Peek();
        // The second touch while it lasts does nothing; the close combat ends on the 0.65 s frame.
        while (rig.PC.isOnCloseCombat)
        {
            Assert.Same(ring, ObjectPooler.INSTANCE!.poolDictionary[PoolTags.BULLET].Peek());
            rig.Step();
        }
        Assert.Equal(39, rig.Scene.Time.Frame - started); // 0.65 s of 1/60 s frames from the blow's frame
        Assert.Equal(50f, bar.health);
        Assert.True(trigger.Enabled);
        // The run speed is still 0.5, so the trigger opens again by itself once the close combat
        // is over.
        Assert.True(rig.Shoot.canShoot);
        Assert.Contains(rig.Host.TraceLines, l => l.Contains("\"event\":\"haptic\""));
    }

    [Fact]
    public void Two_blows_kill_a_full_bot_and_its_death_names_the_blow()
    {
        using var rig = new WeaponRig();
        rig.Host.CaptureTrace();
        rig.PickUp(Templates.Pistol);
        rig.Place(WeaponRig.Lane, 0f);
        var bot = rig.Bot(0);
        for (int blow = 0; blow < 2; blow++)
        {
            // The bot is taken out of the box for 45 frames, longer than the 39 of a close combat,
            // so the box is on again and the next parking counts as a new touch. Two blows of 50
            // then use up the 100.
            rig.Park(bot, new Vector3(-6f, 0f, -6f));
            rig.Step(45); // the last close combat is over
            rig.Park(bot, WeaponRig.Lane + new Vector3(0f, 0f, 0.7f));
            rig.StepUntil(() => rig.PC.isOnCloseCombat, 10);
        }
        Assert.True(bot.GameObject.GetComponent<BotController>()!.isDied);
        var death = Assert.Single(rig.Host.TraceLines, l => l.Contains("\"event\":\"death\""));
        Assert.Contains("\"killer\":\"Player\"", death);
        Assert.Contains("\"cause\":\"blow\"", death);
    }
}
