using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The weapon record on every weapon template: its tuning, its parts (model, marker, muzzle,
/// pickup collider) and, once carried, its owner's hold points. Hidden and frozen until the
/// round-ready state releases it; while carried it is kept pointing the right way every frame.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>The weapon's visible model.</summary>
    public GameObject? physicalObject;
    /// <summary>Handling class: 1 follows the owner's heading, 2 follows it while moving and otherwise
    /// points along the hold points, any other value keeps the pose its hand gives it.</summary>
    public int weaponType;
    /// <summary>Health taken by one hit (before the shooter/victim factors).</summary>
    public float damage;
    /// <summary>Seconds between two shots; for a sniper, the aiming time after a lock.</summary>
    public float fireRate;
    /// <summary>Carried with the record; nothing reads it.</summary>
    public float cooldownTimeframe;
    /// <summary>Reach in world units (the sniper's field of view; above 7.5 the camera pulls back).</summary>
    public float viewRange;
    /// <summary>Full opening angle of the sniper's field of view, degrees.</summary>
    public float viewAngle;
    /// <summary>Muzzle effect: 0 light flash per shot, 1 continuous automatic effect, 2 heavy flash per shot.</summary>
    public int particleType;
    /// <summary>Firing mode: 1 sniper, 2 shotgun, anything else one bullet per shot.</summary>
    public int bulletType;
    /// <summary>0 small impact effect, anything else large.</summary>
    public int impactType;
    public Transform? anchorHead;
    public Transform? anchorSupport;
    public Transform? anchorHold;
    /// <summary>"Player" or "Bot", set at attachment.</summary>
    public string ownerType = "Player";
    /// <summary>The muzzle: bullets and flashes appear here.</summary>
    public Transform? projectile;
    /// <summary>The pickup collider.</summary>
    public BoxCollider? boxCollider;
    /// <summary>The marker shown while the weapon lies free.</summary>
    public Transform? indicatorWeapon;
    /// <summary>The weapon's rigid body (on the same object).</summary>
    public Rigidbody? body;
    /// <summary>Released into the arena (so a release before the first frame is not undone by the hide).</summary>
    public bool isReleased;

    private GameManager? gm;
    private PlayerController? ownerPlayer;
    private BotController? ownerBot;
    private NavMeshAgent? ownerAgent;
    private Transform? ownerSeen;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    protected override void Start()
    {
        gm = GameManager.INSTANCE;
        if (isReleased) return;
        // Hidden and frozen until the round-ready state.
        physicalObject?.SetActive(false);
        indicatorWeapon?.GameObject.SetActive(false);
        if (boxCollider is not null) boxCollider.Enabled = false;
        if (body is not null)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>Releases the weapon: it shows with its marker and drops onto the arena.</summary>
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

    /// <summary>The first touch of the released weapon with anything before it is carried: it has landed.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isReleased || hasLanded || gm?.weaponOwner is not null) return;
        hasLanded = true;
        Sounds.Play(SoundNames.WEAPON_LAND, Transform.Position);
    }

    private bool hasLanded;

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null || g.weaponOwner is not { } owner) return;
        if (anchorHead is null || anchorHold is null || anchorSupport is null) return;
        if (anchorHold.GameObject.IsDestroyed || anchorSupport.GameObject.IsDestroyed) return;

        int s = g.gameStateController.state;
        if (s == States.MENU_STATE || s == States.ROUND_READY_STATE || s == States.PAUSE_STATE || s == States.WIN_STATE || s == States.FAIL_STATE)
        {
            if (weaponType == 1) Transform.Rotation = owner.Rotation;
            else RotationAssign();
            return;
        }

        CacheOwner(owner);
        bool isPlayer = ownerType == Tags.PLAYER;
        bool inCloseCombat = isPlayer ? ownerPlayer?.isOnCloseCombat ?? false : ownerBot?.isOnCloseCombat ?? false;
        if (weaponType == 1)
        {
            Transform.Rotation = owner.Rotation;
        }
        else if (weaponType == 2)
        {
            if (inCloseCombat) RotationAssign();
            else if (isPlayer) RotationCheck(ownerPlayer?.animationRunSpeed ?? 0f);
            else if (ownerAgent is not null) RotationCheck(ownerAgent.Speed);
            else RotationAssign();
        }
    }

    private void CacheOwner(Transform owner)
    {
        if (ReferenceEquals(owner, ownerSeen)) return;
        ownerSeen = owner;
        ownerPlayer = owner.GameObject.GetComponent<PlayerController>();
        ownerBot = owner.GameObject.GetComponent<BotController>();
        ownerAgent = owner.GameObject.GetComponent<NavMeshAgent>();
    }

    /// <summary>Moving owner: the weapon takes the owner's heading; standing: it points along the hold points.</summary>
    public void RotationCheck(float speed)
    {
        if (speed > 0f && gm?.weaponOwner is { } owner) Transform.Rotation = owner.Rotation;
        else RotationAssign();
    }

    /// <summary>Points the weapon from the hold anchor towards the support anchor: at once during the
    /// countdown, otherwise a fixed fraction (the maximum frame time, clamped to 0..1) per frame.</summary>
    public void RotationAssign()
    {
        if (anchorHold is null || anchorSupport is null) return;
        var dir = anchorSupport.Position - anchorHold.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var target = MathX.LookRotation(dir, Vector3.UnitY);
        if (gm is not null && gm.gameStateController.state == States.ROUND_READY_STATE) Transform.Rotation = target;
        else Transform.Rotation = MathX.Slerp(Transform.Rotation, target, MathX.Clamp01(Time.MaxDelta));
    }
}
