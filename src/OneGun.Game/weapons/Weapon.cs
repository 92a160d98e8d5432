using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The weapon record on every weapon template. Stand-in: hide until the round-ready state, then
/// show; the record's tuning, physics release and carried orientation are to be completed by the
/// weapons subsystem.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>The weapon's visible model.</summary>
    public GameObject? physicalObject;
    /// <summary>The marker shown while the weapon lies free.</summary>
    public Transform? indicatorWeapon;
    public int weaponType;
    public float damage;
    public float fireRate;
    public float viewRange;
    public float viewAngle;
    public int particleType;
    public int bulletType;
    public int impactType;
    public string ownerType = "Player";
    /// <summary>The pickup's collider: off while hidden, on once released.</summary>
    public BoxCollider? boxCollider;
    public Rigidbody? body;
    /// <summary>Released into the arena (visible, collectable).</summary>
    public bool isReleased;

    protected override void Start()
    {
        // Hidden and frozen until the round-ready state. A weapon released before its first frame
        // stays released.
        if (isReleased) return;
        physicalObject?.SetActive(false);
        indicatorWeapon?.GameObject.SetActive(false);
        if (boxCollider is not null) boxCollider.Enabled = false;
        if (body is not null)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>Releases the weapon into the arena.</summary>
    public void EnableWeapon()
    {
        isReleased = true;
        physicalObject?.SetActive(true);
        indicatorWeapon?.GameObject.SetActive(true);
        if (boxCollider is not null) boxCollider.Enabled = true;
        if (body is not null)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }
}
