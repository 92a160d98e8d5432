using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Creates the round's single weapon, fits it to the hands of the character that takes it (with
/// its firing details for that owner) and removes it when the round is over.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    /// <summary>How much more often the player fires than a bot with the same weapon.</summary>
    public const float PLAYER_FIRE_RATE_FACTOR = 1.85f;

    /// <summary>The weapon templates; one is drawn for every round.</summary>
    public Template[] weapons = Array.Empty<Template>();
    /// <summary>The current round's weapon, or none.</summary>
    public Transform? activeWeapon;
    /// <summary>The continuous muzzle effect of automatic weapons (particle type 1).</summary>
    public Template? automaticGunParticles;

    /// <summary>Height above its spawn point from which the released weapon drops onto the arena, units.</summary>
    public float dropHeight = Tuning.WeaponDropHeight;

    /// <summary>Creates the round's weapon above the given pose (it stays hidden until the round-ready state).</summary>
    public void Init(Vector3 pos, Quaternion rot)
    {
        if (weapons.Length == 0) return;
        int index = Scene.Random.Range(0, weapons.Length);
        var go = Scene.Instantiate(weapons[index], pos + Vector3.UnitY * dropHeight, rot);
        activeWeapon = go.Transform;
        var follow = Scene.MainCamera?.GameObject.GetComponent<CameraFollow>();
        if (follow is not null)
        {
            follow.weaponObj = activeWeapon;
            follow.weaponPos = activeWeapon.Position;
        }
    }

    /// <summary>Destroys the round's weapon.</summary>
    public void ResetWeapon()
    {
        if (activeWeapon is not null) Scene.Destroy(activeWeapon.GameObject);
        activeWeapon = null;
        var follow = Scene.MainCamera?.GameObject.GetComponent<CameraFollow>();
        if (follow is not null)
        {
            follow.weaponObj = null;
            follow.weaponPos = Vector3.Zero;
        }
    }

    /// <summary>Fits the weapon to the owner's right hand and sets its shooting details for that owner
    /// ("Player" or "Bot"). The caller has already made it the weapon owner and switched the weapon's
    /// collider and physics off.</summary>
    public void AttachWeapon(Transform owner, string ownerType)
    {
        if (activeWeapon is null) return;
        var weapon = activeWeapon.GameObject.GetComponent<Weapon>()!;
        weapon.ownerType = ownerType;
        var trace = Scene.Trace;
        if (trace.Enabled) trace.Begin("pickup").Field("who", owner.Name).Field("weapon", activeWeapon.Name).End();
        Sounds.Play(SoundNames.WEAPON_PICKUP, owner.Position);

        var hold = HoldPoints(owner);
        if (hold is null) return;
        weapon.anchorHead = hold.anchorHead;
        weapon.anchorHold = hold.anchorHold;
        weapon.anchorSupport = hold.anchorSupport;

        weapon.indicatorWeapon?.GameObject.SetActive(false);

        var t = activeWeapon;
        t.SetParent(hold.anchorHold, worldPositionStays: true);
        t.Position = hold.anchorHold!.Position;

        var aim = owner.GameObject.GetComponent<TargetForShoot>()!.targetForShoot!;
        var a = aim.Position;
        aim.Position = new Vector3(a.X, t.Position.Y, a.Z);

        SetWeaponDetails(owner);
    }

    /// <summary>The hold points of the owner's current model: on the first child of its first child
    /// (the model under the model holder); a character whose first child is something else (the
    /// player's close-combat box comes first) has them found below it.</summary>
    public static WeaponHoldPos? HoldPoints(Transform owner)
    {
        if (owner.ChildCount > 0 && owner.GetChild(0) is { ChildCount: > 0 } first &&
            first.GetChild(0).GameObject.GetComponent<WeaponHoldPos>() is { } hold)
            return hold;
        return owner.GameObject.GetComponentInChildren<WeaponHoldPos>();
    }

    /// <summary>Copies the record's firing values to the weapon's <see cref="BulletShoot"/> for this owner.</summary>
    public void SetWeaponDetails(Transform owner)
    {
        if (activeWeapon is null) return;
        var weapon = activeWeapon.GameObject.GetComponent<Weapon>()!;
        var shoot = activeWeapon.GameObject.GetComponent<BulletShoot>()!;
        float rate = weapon.fireRate;
        var gm = GameManager.INSTANCE;
        if (gm is not null && ReferenceEquals(owner, gm.player)) rate /= PLAYER_FIRE_RATE_FACTOR;
        shoot.fireRate = rate;
        shoot.projectile = weapon.projectile;
        shoot.bulletType = weapon.bulletType;
        shoot.particleType = weapon.particleType;
        var aim = owner.GameObject.GetComponent<TargetForShoot>()!.targetForShoot;
        shoot.targetForShoot = aim;
        if (weapon.particleType == 1 && automaticGunParticles is not null && weapon.projectile is { } muzzle)
        {
            var fx = Scene.Instantiate(automaticGunParticles, muzzle.Position, aim?.Rotation ?? Quaternion.Identity);
            fx.Transform.SetParent(muzzle, worldPositionStays: true);
            shoot.automaticGunParticles = fx.Transform;
        }
    }
}
