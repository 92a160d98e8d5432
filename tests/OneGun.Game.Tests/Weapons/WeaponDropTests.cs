/*
 * Steps a game through TestHost from the menu to ROUND_READY_STATE, and compares the active
 * weapon's height and its physical object's active flag before and after that change.
 */
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class WeaponDropTests
{
    [Fact]
    public void The_weapon_stays_hidden_and_frozen_until_round_ready_then_falls_and_rests_on_the_floor()
    {
        using var host = new TestHost();
        host.ToMenu();
        var weapon = host.GM.weaponManager.activeWeapon!;
        float startY = weapon.Position.Y;
        // The exact comparison below passes only if these 30 menu steps leave the height
        // untouched.
        host.Step(30);
        Assert.Equal(startY, weapon.Position.Y);
        Assert.False(weapon.GetComponent<Weapon>()!.physicalObject!.ActiveSelf);

        host.PressInMenu();
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        host.Step(120);
        // Resting on the floor (top at height 0), a little above it by the collider's half height.
        Assert.InRange(weapon.Position.Y, -0.05f, 0.2f);
        float restY = weapon.Position.Y;
        host.Step(30);
        // Two decimals leave room for a tiny settling movement.
        Assert.Equal(restY, weapon.Position.Y, 2);
        Assert.True(weapon.GetComponent<Weapon>()!.physicalObject!.ActiveSelf);
    }
}
