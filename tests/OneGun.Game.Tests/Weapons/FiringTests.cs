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
        Assert.Empty(rig.Active("Bullet"));
        rig.PC.animationRunSpeed = runSpeed;
        rig.Step(2);
        Assert.Equal(fires, rig.Shoot.canShoot);
        Assert.Equal(fires ? 1 : 0, rig.Active("Bullet").Count);
        Assert.Equal(fires ? 1 : 0, rig.Active("GunShotParticles").Count);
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
        var shot = Assert.Single(rig.Active("Bullet"));
        Assert.Equal(100f, bar.health);
        rig.StepUntil(() => !shot.ActiveSelf, 60);
        Assert.Equal(100f - 1.395f * rig.Weapon.damage, bar.health, 3);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
        Assert.Single(rig.Active("SmallImpact"));

        // A shot that touches the owner (layer "Attacker") or another shot (layer "Bullet") flies on untouched.
        var handler = shot.GetComponent<Bullet>()!;
        Assert.False(ProjectileHit.Handle(shot, rig.Player.GameObject.GetComponent<CharacterController>()!, sniper: false));
        var other = ObjectPooler.INSTANCE!.poolDictionary["Bullet"].Peek().GetComponent<SphereCollider>()!;
        Assert.False(ProjectileHit.Handle(shot, other, sniper: false));
        Assert.NotNull(handler);
    }

    [Fact]
    public void A_shot_that_hits_nothing_returns_to_the_pool_after_two_and_a_half_seconds()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        // Aim at the open sky over the arena's wall: nothing in the way for 2.5 s.
        var shot = ObjectPooler.INSTANCE!.SpawnFromPool("Bullet", new Vector3(0f, 30f, 0f), Quaternion.Identity)!;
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
        var pellets = rig.Active("Bullet");
        Assert.Equal(5, pellets.Count);
        Assert.Single(rig.Active("HeavyGunParticles"));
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
}
