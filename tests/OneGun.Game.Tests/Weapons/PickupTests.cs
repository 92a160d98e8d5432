/*
 * Checks what taking a weapon does to its owner and to the weapon: layer, speed, view, camera,
 * firing interval, grip and marker. Each test lets WeaponRig.PickUp carry out the grab, then reads
 * the resulting state from the player's components and the pool of markers. Later steps turn or
 * move the owner, or end the round, and a frame must pass before the weapon or marker is compared
 * again.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Weapons;

public class PickupTests
{
    public static TheoryData<string> WeaponNames => new() { "Pistol", "Rifle", "Shotgun", "Sniper" };

    /// <summary>
    /// Attribute data must be constant, so the theories pass names and this turns them into
    /// templates. Any name without its own arm gives the sniper, so a new weapon needs an arm here
    /// as well.
    /// </summary>
    private static Template ByName(string name) => name switch
    {
        "Pistol" => Templates.Pistol,
        "Rifle" => Templates.Rifle,
        "Shotgun" => Templates.Shotgun,
        _ => Templates.Sniper,
    };

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Running_into_the_weapon_makes_the_player_its_armed_owner(string name)
    {
        using var rig = new WeaponRig();
        rig.PickUp(ByName(name));
        var w = rig.Weapon;

        Assert.Equal(Layers.ATTACKER_LAYER, rig.Player.GameObject.Layer);
        Assert.Equal(w.weaponType == 1 ? 0.815f : 0.655f, rig.Movement.speedMultiplier, 4);
        bool sniper = w.bulletType == 1;
        Assert.Equal(sniper, rig.PC.viewSight!.GameObject.ActiveSelf);
        Assert.Equal(sniper, rig.Fov.Enabled);
        if (sniper)
        {
            Assert.Equal(w.viewRange, rig.Fov.viewRadius);
            Assert.Equal(w.viewAngle, rig.Fov.viewAngle);
        }
        // 7.5 (the rifle) exactly keeps the normal camera; only the sniper's 12 pulls it back.
        Assert.Equal(w.viewRange > 7.5f, rig.Follow.isLongRange);
        // Pins the rifle to the exact limit, so the strict comparison above is tested at equality.
        if (name == "Rifle") Assert.Equal(7.5f, w.viewRange);
        Assert.Equal("Player", w.ownerType);
        Assert.False(w.boxCollider!.Enabled);
        Assert.False(w.indicatorWeapon!.GameObject.ActiveSelf);
        Assert.Equal(w.fireRate / 1.85f, rig.Shoot.fireRate, 5);
        Assert.Equal(w.particleType == 1, rig.Shoot.automaticGunParticles is not null);
        // The aim point was brought to the weapon's height.
        Assert.InRange(rig.Shoot.targetForShoot!.Position.Y - rig.WeaponT.Position.Y, -0.3f, 0.3f); // set at the grab; the hand moves with the pose since

        // A second touch changes nothing.
        rig.PC.GrabWeapon(rig.WeaponT);
        // A slowdown multiplied in twice would read 0.655 × 0.655 ≈ 0.429 here, and a second
        // marker would break the single-item check below.
        Assert.Equal(w.weaponType == 1 ? 0.815f : 0.655f, rig.Movement.speedMultiplier, 4);
        Assert.Single(rig.Active(PoolTags.ATTACKER_INDICATOR));
    }

    [Theory]
    [InlineData("Pistol")]   // type 1: the owner's heading
    [InlineData("Shotgun")]  // type 2, standing: along the hold points
    [InlineData("Rifle")]    // type 0: the hand's pose
    public void The_carried_weapon_sits_in_the_right_hand_and_points_ahead(string name)
    {
        using var rig = new WeaponRig();
        rig.PickUp(ByName(name));
        var hold = WeaponManager.HoldPoints(rig.Player)!;
        Assert.Same(hold.anchorHold, rig.WeaponT.Parent);

        // The owner turns; the weapon goes along with the hand and ends up pointing the new way.
        rig.Place(new Vector3(2f, 0f, 0f), 90f);
        // Gives the pose time to carry the hand and weapon round to the new heading before they
        // are measured.
        rig.Step(30);
        Assert.True(Vector3.Distance(rig.WeaponT.Position, hold.anchorHold!.Position) < 1e-3f, "at the grip");
        var along = Vector3.Normalize(hold.anchorSupport!.Position - hold.anchorHold.Position);
        // Only the shotgun is held to the line between the two hold points; 0.98 allows about 11
        // degrees of deviation.
        if (name == "Shotgun") Assert.True(Vector3.Dot(rig.WeaponT.Forward, along) > 0.98f, "along the hold points");
        // A yaw of 90 faces +x, and 0.9 leaves at most about 26 degrees off it.
        Assert.True(Vector3.Dot(WeaponRig.Flat(rig.WeaponT.Forward), Vector3.UnitX) > 0.9f, $"points the owner's way: {rig.WeaponT.Forward}");
    }

    [Fact]
    public void The_marker_follows_the_owner_and_retires_when_the_round_ends()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        // The reference is kept because a retired marker no longer appears among the active ones.
        var marker = rig.Active(PoolTags.ATTACKER_INDICATOR)[0];
        rig.Place(new Vector3(3f, 0f, 2f), 0f);
        rig.Step();
        Assert.Equal(WeaponRig.Flat(rig.Player.Position), WeaponRig.Flat(marker.Transform.Position));

        rig.GM.gameStateController.isEnd = true;
        rig.GM.gameStateController.isWin = true;
        rig.GM.gameStateController.ChangeState();
        rig.Step();
        Assert.False(marker.ActiveSelf);
        // The marker last followed the owner to (3, 0, 2), so a zero position shows that it was
        // reset and not merely hidden.
        Assert.Equal(Vector3.Zero, marker.Transform.Position);
    }
}
