using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Creates the round's single weapon and removes it when the round is over. Stand-in: creation and
/// removal are real; attachment to an owner and the firing set-up are to be completed by the
/// weapons subsystem.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    /// <summary>The weapon templates; one is drawn for every round.</summary>
    public Template[] weapons = Array.Empty<Template>();
    /// <summary>The current round's weapon, or none.</summary>
    public Transform? activeWeapon;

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

    /// <summary>Fits the weapon to the owner's hands and sets its shooting details for that owner
    /// ("Player" or "Bot"). To be completed by the weapons work (with SetWeaponDetails).</summary>
    public void AttachWeapon(Transform owner, string ownerType) { }
}
