using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

public class SniperTests
{
    private static GameObject Wall(WeaponRig rig, Vector3 centre, Vector3 size)
    {
        var go = rig.Scene.CreateObject("TestWall");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void The_sniper_locks_a_target_in_view_and_its_homing_shot_follows_it()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(0.5f, 0f, 7f));
        var bar = rig.BarOf(bot);
        rig.Step(3);

        rig.PC.animationRunSpeed = 0.5f;
        rig.Step(4); // a scan every 0.05 s
        Assert.True(rig.Shoot.isFoundTarget);
        Assert.Same(bot, rig.Shoot.targetForSniper);
        Assert.True(bar.sniperHUD!.GameObject.ActiveSelf, "the locked bot is marked");

        rig.StepUntil(() => rig.Active(PoolTags.SNIPER_BULLET).Count == 1, 120);
        var shot = rig.Active(PoolTags.SNIPER_BULLET)[0];
        Assert.Same(bot, shot.GetComponent<SniperBullet>()!.target);
        float height = shot.Transform.Position.Y;
        // The target moves sideways; the shot bends after it, 1.5 units per physics step, at one height.
        bot.Position = WeaponRig.Lane + new Vector3(-1.5f, 0f, 7f);
        var before = shot.Transform.Position;
        rig.Step(2);
        var moved = shot.Transform.Position - before;
        Assert.True(moved.X < 0f, "turns towards the target");
        Assert.Equal(height, shot.Transform.Position.Y, 4);
        rig.StepUntil(() => !shot.ActiveSelf, 60);
        Assert.Equal(100f - 2.395f * rig.Weapon.damage, bar.health, 3);
    }

    [Fact]
    public void The_field_of_view_sees_only_targets_inside_the_cone_with_a_clear_line()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        var inView = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(0f, 0f, 6f));
        var behindWall = rig.Park(rig.Bot(1), WeaponRig.Lane + new Vector3(2f, 0f, 5f));
        Wall(rig, WeaponRig.Lane + new Vector3(1f, 1f, 2.5f), new Vector3(0.6f, 2f, 0.6f));
        rig.Step(2);
        var seen = rig.Fov.FindVisibleTargets();
        Assert.Contains(inView, seen);
        Assert.DoesNotContain(behindWall, seen);

        // Behind the player: not seen either.
        inView.Position = WeaponRig.Lane + new Vector3(0f, 0f, -3f);
        rig.Step();
        Assert.DoesNotContain(inView, rig.Fov.FindVisibleTargets());
    }

    [Fact]
    public void The_view_cone_mesh_is_a_fan_whose_outline_follows_a_wall_edge()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        var fov = rig.Fov;
        fov.viewAngle = 90f;
        fov.meshResolution = 0.5f;
        fov.viewRadius = 4f;
        rig.Step(2);
        fov.DrawFieldOfView();
        // Open ground: 46 rays, no edge, 45 triangles, every outer vertex at the full reach.
        Assert.Equal(47, fov.viewMesh.Vertices.Count);
        Assert.Equal(45 * 3, fov.viewMesh.Triangles.Count);
        for (int i = 1; i < fov.viewMesh.Vertices.Count; i++)
            Assert.Equal(4f, WeaponRig.Flat(fov.viewMesh.Vertices[i]).Length(), 2);

        // A wall across the right half of the cone (x > 0), 2 units ahead: one edge search adds two
        // points straddling the wall's left end at x = 0.
        Wall(rig, WeaponRig.Lane + new Vector3(2f, 1f, 2f), new Vector3(4f, 2f, 0.4f));
        rig.Step();
        fov.DrawFieldOfView();
        var verts = fov.viewMesh.Vertices;
        Assert.Equal(49, verts.Count);
        int nearEdge = 0;
        for (int i = 1; i < verts.Count; i++)
        {
            var v = verts[i];
            if (MathF.Abs(v.X) < 0.25f && (MathF.Abs(v.Z - 1.8f) < 0.1f || v.Z > 2.5f)) nearEdge++;
        }
        Assert.True(nearEdge >= 2, "two points close to the wall's end, one on each side");
        Assert.Equal((verts.Count - 2) * 3, fov.viewMesh.Triangles.Count);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-1f, 1f, 90f)]
    [InlineData(0f, 1f, 45f)]
    [InlineData(1f, 0f, 315f)]
    [InlineData(-1f, 0f, 135f)]
    [InlineData(0f, -1f, 225f)]
    public void The_off_screen_pointer_turns_towards_the_owner(float dx, float dz, float degrees)
    {
        var v = new Vector3((dx + dz) * 0.70710678f, 0f, (dz - dx) * 0.70710678f);
        Assert.Equal(degrees, WindowPointer.GetAngleFromVectorFloat(v), 2);
    }

    [Fact]
    public void The_off_screen_pointer_sits_on_the_screen_edge_only_while_the_owner_is_out_of_view()
    {
        using var rig = new WeaponRig();
        var pointer = rig.Scene.FindObjectOfType<WindowPointer>()!;
        var image = pointer.pointerRectTransform!.GameObject.GetComponent<Image>()!;
        rig.Place(WeaponRig.Lane, 0f);
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(1f, 0f, 2f));
        rig.GM.weaponOwner = bot;
        rig.Step(60); // the camera has come to the player
        rig.Step(2);
        Assert.False(image.Enabled, "in view: hidden");

        bot.Position = rig.Player.Position + new Vector3(40f, 0f, 0f);
        rig.Step(2);
        Assert.True(image.Enabled);
        var at = pointer.pointerRectTransform.ScreenPosition;
        float m = 1080f * 8.25f / 100f;
        Assert.Equal(1080f - m, at.X, 1);
        Assert.InRange(at.Y, m, 1920f - m);
        rig.GM.weaponOwner = null;
    }

    /// <summary>The player runs with the sniper weapon, a bot straight ahead gets locked and marked.</summary>
    private static (WeaponRig Rig, Transform Bot) Locked()
    {
        var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(0.5f, 0f, 7f));
        rig.Step(3);
        rig.PC.animationRunSpeed = 0.5f;
        rig.Step(4); // within one 0.05 s scan
        Assert.Same(bot, rig.Shoot.targetForSniper);
        Assert.True(rig.BarOf(bot).sniperHUD!.GameObject.ActiveSelf);
        return (rig, bot);
    }

    [Theory]
    [InlineData("the player stops")]
    [InlineData("the target leaves the cone")]
    [InlineData("the target hides behind a wall")]
    public void The_lock_and_its_mark_are_dropped_and_the_aiming_time_restarts_with_the_next_lock(string what)
    {
        var (rig, bot) = Locked();
        using var _ = rig;
        float firstLock = rig.Shoot.shotTime;
        GameObject? wall = null;
        switch (what)
        {
            case "the player stops": rig.PC.animationRunSpeed = 0f; break;
            case "the target leaves the cone": bot.Position = WeaponRig.Lane + new Vector3(7f, 0f, 0.5f); break;
            default: wall = Wall(rig, WeaponRig.Lane + new Vector3(0.25f, 1f, 3f), new Vector3(2f, 2f, 0.4f)); break;
        }
        rig.Step(4);
        Assert.False(rig.Shoot.isFoundTarget);
        Assert.Null(rig.Shoot.targetForSniper);
        Assert.False(rig.BarOf(bot).sniperHUD!.GameObject.ActiveSelf, "the mark is gone");
        Assert.Empty(rig.Active(PoolTags.SNIPER_BULLET));

        // Back in the open: a new lock, with the aiming time counted from it.
        rig.Step(20);
        if (what == "the player stops") rig.PC.animationRunSpeed = 0.5f;
        else if (what == "the target leaves the cone") bot.Position = WeaponRig.Lane + new Vector3(0.5f, 0f, 7f);
        else rig.Scene.Destroy(wall!);
        rig.Step(5);
        Assert.Same(bot, rig.Shoot.targetForSniper);
        float relock = rig.Shoot.shotTime;
        Assert.True(relock > firstLock + 0.3f, $"locked again at {relock}, first at {firstLock}");
        int aimFrames = 0;
        while (rig.Active(PoolTags.SNIPER_BULLET).Count == 0 && aimFrames < 120) { rig.Step(); aimFrames++; }
        Assert.InRange(rig.Scene.Time.Seconds - relock, rig.Shoot.fireRate, rig.Shoot.fireRate + 0.05f);
    }

    [Fact]
    public void A_homing_shot_whose_target_dies_in_flight_ends_and_hits_nobody_else()
    {
        var (rig, bot) = Locked();
        using var _ = rig;
        var other = rig.Bot(1);
        var otherBar = rig.BarOf(other);
        rig.StepUntil(() => rig.Active(PoolTags.SNIPER_BULLET).Count == 1, 120);
        var shot = rig.Active(PoolTags.SNIPER_BULLET)[0];
        rig.PC.animationRunSpeed = 0f; // no further lock

        // Struck dead while the shot is on its way; another bot steps onto the body's spot.
        var at = bot.Position;
        rig.BarOf(bot).TakeDamage(1000f, DamageCause.Blow);
        Assert.True(bot.GameObject.GetComponent<BotController>()!.isDied);
        Assert.Equal(States.PLAY_STATE, rig.State);
        rig.Park(other, at);
        rig.Step(2);
        Assert.False(shot.ActiveSelf, "the shot ends with its target");
        rig.Step(150);
        Assert.Equal(HealthBar.FULL_HEALTH, otherBar.health);
        Assert.False(other.GameObject.GetComponent<BotController>()!.isDied);
    }

    [Theory]
    [InlineData("the muzzle inside a crate", 0.5f, 1.5f)]
    [InlineData("a crate just ahead of the muzzle", 1f, 1.6f)]
    public void A_shot_the_lock_saw_through_is_not_lost_in_cover_the_muzzle_reaches_into(string what, float near, float far)
    {
        // The player faces +z with a 2-high crate where the muzzle reaches (from near to far ahead) but
        // clear of its body; the bot stands ahead to the left, in the cone and in clear sight of the body.
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        rig.Step(2);
        var muzzle = rig.Shoot.projectile!.Position - WeaponRig.Lane;
        Assert.True(muzzle.Z > 1.1f && MathF.Abs(muzzle.X) < 0.25f, $"the muzzle at {muzzle}");
        // The crate's left edge on the muzzle: the shot touches it there, the body's sight line passes it.
        Wall(rig, WeaponRig.Lane + new Vector3(muzzle.X + 0.1f, 1f, (near + far) / 2f), new Vector3(0.2f, 2f, far - near));
        var bot = rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(-1.5f, 0f, 6.5f));
        var bar = rig.BarOf(bot);
        rig.Step(3);
        Assert.Contains(bot, rig.Fov.FindVisibleTargets());

        rig.PC.animationRunSpeed = 0.5f;
        rig.StepUntil(() => rig.Active(PoolTags.SNIPER_BULLET).Count == 1, 120);
        rig.PC.animationRunSpeed = 0f;
        var shot = rig.Active(PoolTags.SNIPER_BULLET)[0];
        rig.StepUntil(() => !shot.ActiveSelf, 120);
        Assert.True(bar.health < HealthBar.FULL_HEALTH, $"{what}: the shot reached the bot ({bar.health})");
    }

    // The player stands by an arena's own cover with the muzzle in it, a bot in the cone beyond a corner
    // of that cover: the body's sight line passes the corner closer than the shot's radius (the lock's
    // ray is thin, the shot is not).
    [Theory]
    // Sight line 0.03 under the centre block's south corner (0, -1.556), the muzzle over the block.
    [InlineData("Courtyard", "the centre block", 1f, -1.586f, -70f, -1.9f, -1.586f)]
    // Sight line 0.05 under the south end block's corner (1.5, -6), rising 20°; the corner lies a
    // little past the muzzle's reach along the line.
    [InlineData("Courtyard", "an end block", 0.389f, -6.457f, 50f, 2.927f, -5.534f)]
    // Sight line 0.03 past the south-west corner (1, -1.3) of the crate east of the middle, falling 25°.
    [InlineData("Docks", "a crate", 0.081f, -0.904f, 95f, 2.799f, -2.173f)]
    public void A_shot_the_lock_saw_past_a_corner_of_the_cover_the_muzzle_is_in_reaches_the_bot(
        string arena, string cover, float px, float pz, float yaw, float tx, float tz)
    {
        using var rig = new WeaponRig(arenas: [ArenaLoader.LoadBuiltIn().Single(a => a.Name == arena)]);
        rig.PickUp(Templates.Sniper);
        rig.Place(new Vector3(px, 0f, pz), yaw);
        var bot = rig.Park(rig.Bot(0), new Vector3(tx, 0f, tz));
        var bar = rig.BarOf(bot);
        rig.Step(3);
        Assert.Contains(bot, rig.Fov.FindVisibleTargets());

        rig.PC.animationRunSpeed = 1f; // running flat out, as the player does (the arms hold the muzzle lower)
        var muzzle = Vector3.Zero;
        rig.StepUntil(() =>
        {
            muzzle = rig.Shoot.projectile!.Position; // where the frame that fires finds it
            return rig.Active(PoolTags.SNIPER_BULLET).Count == 1;
        }, 120);
        rig.PC.animationRunSpeed = 0f;
        var touched = new List<Collider>();
        int stops = ~((1 << Layers.CHAR_LAYER) | (1 << Layers.ATTACKER_LAYER) | (1 << Layers.BULLET_LAYER));
        rig.Scene.Physics.OverlapSphere(muzzle, Tuning.SniperBulletRadius, stops, touched, includeTriggers: false);
        Assert.True(touched.Count > 0, $"{arena}, {cover}: the muzzle at {muzzle} is in the cover");
        var shot = rig.Active(PoolTags.SNIPER_BULLET)[0];
        var start = shot.Transform.Position;
        rig.StepUntil(() => !shot.ActiveSelf, 120);
        Assert.True(bar.health < HealthBar.FULL_HEALTH, $"{arena}, {cover}: the shot from {start} reached the bot ({bar.health})");
    }

    [Fact]
    public void A_second_target_never_steals_the_lock()
    {
        var (rig, bot) = Locked();
        using var _ = rig;
        var second = rig.Park(rig.Bot(1), WeaponRig.Lane + new Vector3(-0.5f, 0f, 4f));
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            Assert.Same(bot, rig.Shoot.targetForSniper);
            Assert.False(rig.BarOf(second).sniperHUD!.GameObject.ActiveSelf);
        }
        Assert.Contains(second, rig.Fov.FindVisibleTargets());
        rig.StepUntil(() => rig.Active(PoolTags.SNIPER_BULLET).Count == 1, 60);
        Assert.Same(bot, rig.Active(PoolTags.SNIPER_BULLET)[0].GetComponent<SniperBullet>()!.target);
    }

    [Theory]
    [InlineData(-0.5f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-0.05f, true)]
    [InlineData(0.05f, false)]
    public void A_target_just_inside_half_the_view_angle_is_seen_and_just_outside_is_not(float pastEdge, bool seen)
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        rig.Place(WeaponRig.Lane, 0f);
        rig.Step(2);
        // Measured from the player's heading as it is now; 3 units ahead and to the left is open ground.
        var forward = WeaponRig.Flat(rig.Player.Forward);
        float heading = MathF.Atan2(forward.X, forward.Z);
        float yaw = heading - (rig.Fov.viewAngle / 2f + pastEdge) * MathX.Deg2Rad;
        var bot = rig.Park(rig.Bot(0), rig.Player.Position + 3f * new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)));
        Assert.Equal(seen, rig.Fov.FindVisibleTargets().Contains(bot));
    }
}
