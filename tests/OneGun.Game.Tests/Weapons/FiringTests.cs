using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

public class FiringTests
{
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.0101f, true)]
    public void The_player_fires_only_while_running(float runSpeed, bool fires)
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        rig.Step(60);
        Assert.Empty(rig.Active(PoolTags.BULLET));
        rig.PC.animationRunSpeed = runSpeed;
        rig.Step(2);
        Assert.Equal(fires, rig.Shoot.canShoot);
        Assert.Equal(fires ? 1 : 0, rig.Active(PoolTags.BULLET).Count);
        Assert.Equal(fires ? 1 : 0, rig.Active(PoolTags.GUN_SHOT_PARTICLES).Count);
    }

    [Fact]
    public void A_bullet_hurts_a_bot_by_the_weapon_damage_passes_the_owner_and_other_shots_and_returns_to_the_pool()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        rig.Place(WeaponRig.Lane, 0f);
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(0f, 0f, 6f));
        rig.Step(10);
        var bar = rig.BarOf(bot);

        rig.PC.animationRunSpeed = 0.5f;
        rig.Step();
        rig.PC.animationRunSpeed = 0f;
        rig.Step();
        var shot = Assert.Single(rig.Active(PoolTags.BULLET));
        Assert.Equal(100f, bar.health);
        rig.StepUntil(() => !shot.ActiveSelf, 60);
        Assert.Equal(100f - 1.395f * rig.Weapon.damage, bar.health, 3);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
        Assert.Single(rig.Active(PoolTags.SMALL_IMPACT));

        // A shot that touches the owner (layer "Attacker") or another shot (layer "Bullet") flies on untouched.
        var own = rig.BarOf(rig.Player);
        float ownHealth = own.health;
        Assert.False(ProjectileHit.Handle(shot, rig.Player.GameObject.GetComponent<CharacterController>()!, sniper: false));
        var other = ObjectPooler.INSTANCE!.poolDictionary[PoolTags.BULLET].Peek().GetComponent<SphereCollider>()!;
        Assert.False(ProjectileHit.Handle(shot, other, sniper: false));
        Assert.Equal(ownHealth, own.health);
        Assert.Single(rig.Active("SmallImpact"));
    }

    [Fact]
    public void A_shot_that_hits_nothing_returns_to_the_pool_after_two_and_a_half_seconds()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        // Aim at the open sky over the arena's wall: nothing in the way for 2.5 s.
        var shot = ObjectPooler.INSTANCE!.SpawnFromPool(PoolTags.BULLET, new Vector3(0f, 30f, 0f), Quaternion.Identity)!;
        var start = rig.Scene.Time.Seconds;
        rig.StepUntil(() => !shot.ActiveSelf, 400);
        Assert.InRange(rig.Scene.Time.Seconds - start, 2.5f - 0.02f, 2.5f + 0.04f);
    }

    [Fact]
    public void The_shotgun_fans_five_pellets_across_the_aim_point()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Shotgun);
        rig.Place(WeaponRig.Lane, 0f);
        rig.Step(5);
        rig.PC.animationRunSpeed = 0.5f;
        rig.Step();
        rig.PC.animationRunSpeed = 0f;
        var pellets = rig.Active(PoolTags.BULLET);
        Assert.Equal(5, pellets.Count);
        Assert.Single(rig.Active(PoolTags.HEAVY_GUN_PARTICLES));
        var aim = rig.Shoot.targetForShoot!;
        var sideways = new List<float>();
        foreach (var p in pellets)
        {
            // Each pellet heads from the muzzle through aim + k × right.
            var f = p.Transform.Forward;
            var from = p.Transform.Position;
            var along = Vector3.Dot(aim.Position - from, aim.Forward) / Vector3.Dot(f, aim.Forward);
            var through = from + f * along;
            sideways.Add(Vector3.Dot(through - aim.Position, aim.Right));
        }
        sideways.Sort();
        float[] expected = { -1f, -0.5f, 0f, 0.5f, 1f };
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], sideways[i], 1);
    }

    /// <summary>Record interval (seconds), owner, and the frame gap (1/60 s frames) between shots: the
    /// first frame at or after the last shot + the interval, the player's interval being the record's ÷ 1.85.</summary>
    public static TheoryData<float, bool, int> Cadences => new()
    {
        { 0.6f, false, 36 },   // the pistol in a bot's hands: exactly 36 frames, never 37
        { 1.1f, false, 66 },   // the shotgun's interval
        { 0.25f, false, 15 },  // the rifle's
        { 0.61f, false, 37 },  // 36.6 frames: the 37th
        { 0.6f, true, 20 },    // 0.324 s: 19.46 frames, so the 20th
        { 1.1f, true, 36 },    // 0.595 s: 35.7 frames
        { 0.925f, true, 30 },  // 0.5 s exactly after ÷ 1.85
        { 0.25f, true, 9 },    // 0.135 s: 8.1 frames
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Shots_leave_on_exact_frames_while_the_trigger_stays_open(float fireRate, bool player, int gap)
    {
        using var rig = new WeaponRig();
        Action open;
        if (player)
        {
            rig.PickUp(Templates.Pistol, w => w.fireRate = fireRate);
            open = () => rig.PC.animationRunSpeed = 0.5f;
        }
        else
        {
            rig.ArmBot(rig.Bot(0), Templates.Pistol, w => w.fireRate = fireRate);
            open = () => rig.Shoot.canShoot = true;
        }
        var frames = rig.ShotFrames(6 * gap + 2, open);
        Assert.Equal(7, frames.Count);
        for (int i = 1; i < frames.Count; i++) Assert.Equal(gap, frames[i] - frames[i - 1]);
    }

    [Fact]
    public void The_bullet_pool_holds_every_shot_alive_at_once_of_any_weapon_in_the_players_hands()
    {
        using var rig = new WeaponRig();
        foreach (var template in Templates.Weapons())
        {
            var w = rig.Scene.Instantiate(template).GetComponent<Weapon>()!;
            // The player's sniper shots come from their own pool, one per aiming time at most.
            int pool = ObjectPooler.INSTANCE!.poolDictionary[w.bulletType == 1 ? "SniperBullet" : "Bullet"].Count;
            float interval = w.fireRate / 1.85f;
            int alive = (int)MathF.Ceiling(2.5f / interval) * (w.bulletType == 2 ? 5 : 1);
            Assert.True(alive <= pool, $"{template.Name}: {alive} shots alive at once, the pool holds {pool}");
        }
    }
}
