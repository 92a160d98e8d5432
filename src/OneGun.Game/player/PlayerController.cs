using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The hub of the player's character (on the root tagged "Player"): re-initialises it once per
/// menu visit, lets it move outside close combat, runs the run animation from the run speed, ends a
/// close combat after <see cref="closeCombatTime"/> and keeps the player's eliminations in the level.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public AnimationController? animationController;
    public MovementPlayer? movement;
    public Rotation? rotation;
    /// <summary>Init has run for the coming round; cleared on the first play frame.</summary>
    public bool isInitPlayer;
    public bool isOnCloseCombat;
    /// <summary>Seconds of one close combat.</summary>
    public float closeCombatTime = 0.65f;
    /// <summary>Game time at which the current close combat began, seconds (kept in the engine's
    /// integer game ticks, so the close combat ends on the exact frame it is due).</summary>
    public float closeCombatStartTime
    {
        get => GameTime.ToSeconds(closeCombatStartTicks);
        set => closeCombatStartTicks = GameTime.ToTicks(value);
    }
    private long closeCombatStartTicks;
    /// <summary>The close-combat trigger box; off during a close combat.</summary>
    public BoxCollider? triggerObject;
    /// <summary>Normalised run speed, 0 to 1.</summary>
    public float animationRunSpeed;
    /// <summary>The sight marker shown while the player carries a sniper weapon.</summary>
    public Transform? viewSight;
    /// <summary>Bots eliminated by the player in the current level.</summary>
    public int killCount;
    /// <summary>The object that holds the player's <see cref="HealthBar"/> (a direct child of the root).</summary>
    public Transform? healthBar;
    /// <summary>Holder of the character model: its first child is the current skin's model.</summary>
    public Transform? objectHolder;

    /// <summary>Run speed above which the player's weapon fires.</summary>
    public const float RUN_TO_SHOOT = 0.01f;
    /// <summary>Speed factor of the player carrying a weapon of type 1, and of any other type.</summary>
    public const float SPEED_FACTOR_TYPE_1 = 0.815f, SPEED_FACTOR_OTHER = 0.655f;
    /// <summary>Health a close-combat blow of the player takes from a bot.</summary>
    public const float CLOSE_COMBAT_DAMAGE = 50f;

    /// <summary>Seconds of the model's return to its rest pose.</summary>
    public float restPoseTime = 0.1f;

    private GameManager gm = null!;
    private SkinManagerPlayer? skinManager;
    private FieldOfView? fieldOfView;
    private Transform? shootOf;
    private BulletShoot? shootCache;

    protected override void Awake()
    {
        skinManager = GetComponent<SkinManagerPlayer>();
        fieldOfView = GetComponent<FieldOfView>();
    }

    /// <summary>The firing component of the round's weapon, or none.</summary>
    private BulletShoot? ActiveShoot()
    {
        var w = gm.weaponManager.activeWeapon;
        if (w is null) return null;
        if (!ReferenceEquals(w, shootOf))
        {
            shootOf = w;
            shootCache = w.GameObject.GetComponent<BulletShoot>();
        }
        return shootCache;
    }

    protected override void Start() => gm = GameManager.INSTANCE!;

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!isInitPlayer) Init();
                break;
            case States.PLAY_STATE:
                if (isInitPlayer) isInitPlayer = false;
                if (!isOnCloseCombat)
                {
                    animationController?.Run(animationRunSpeed);
                    // The player's weapon fires only while the player runs.
                    if (ReferenceEquals(gm.weaponOwner, Transform) && ActiveShoot() is { } shoot)
                        shoot.canShoot = animationRunSpeed > RUN_TO_SHOOT;
                }
                else if (Time.Ticks - closeCombatStartTicks >= GameTime.ToTicks(closeCombatTime))
                {
                    if (ActiveShoot() is { } shoot) shoot.canShoot = true;
                    isOnCloseCombat = false;
                    if (triggerObject is not null) triggerObject.Enabled = true;
                    RestPose();
                    animationController?.CloseCombatDisable();
                }
                break;
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                SightOff();
                break;
        }
    }

    /// <summary>Every frame of a drag: the stick's knob and base in screen pixels; ignored during a close combat.</summary>
    public void Move(Vector3 dragPos, Vector3 starterPos)
    {
        if (isOnCloseCombat) return;
        movement?.Move(dragPos, starterPos);
    }

    public void Rotate(Vector3 rotatePosition) => rotation?.Rotate(rotatePosition);

    /// <summary>Plays the death animation.</summary>
    public void Die() => animationController?.Die();

    /// <summary>Prepares the character for a round.</summary>
    public void Init()
    {
        skinManager?.Init();
        animationController?.Init();
        isInitPlayer = true;
        isOnCloseCombat = false;
        // A close combat cut short by the end of play would otherwise leave the trigger box off.
        if (triggerObject is not null) triggerObject.Enabled = true;
        if (movement is not null) movement.speedMultiplier = 1f;
        animationRunSpeed = 0f;
        var bar = healthBar?.GameObject.GetComponent<HealthBar>();
        bar?.Refill();
        GameObject.Layer = LayerMask.NameToLayer(Layers.CHAR);
        RestPose();
        SightOff();
    }

    /// <summary>Makes the player the owner of the round's weapon.</summary>
    public void GrabWeapon(Transform weapon)
    {
        if (gm.weaponOwner is not null) return;
        var go = weapon.GameObject;
        var weaponRecord = go.GetComponent<Weapon>();
        if (weaponRecord?.boxCollider is { } box) box.Enabled = false;
        else if (go.GetComponent<BoxCollider>() is { } anyBox) anyBox.Enabled = false;
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.DetectCollisions = false;
        }
        gm.weaponOwner = Transform;
        gm.weaponManager.AttachWeapon(Transform, Tags.PLAYER);

        var record = gm.weaponManager.activeWeapon?.GameObject.GetComponent<Weapon>();
        if (record is null) return;
        animationController?.GetWeapon(record.weaponType);
        GameObject.Layer = LayerMask.NameToLayer(Layers.ATTACKER);
        if (record.bulletType == 1)
        {
            viewSight?.GameObject.SetActive(true);
            if (fieldOfView is not null)
            {
                fieldOfView.Enabled = true;
                fieldOfView.viewRadius = record.viewRange;
                fieldOfView.viewAngle = record.viewAngle;
            }
        }
        else
        {
            viewSight?.GameObject.SetActive(false);
            if (fieldOfView is not null) fieldOfView.Enabled = false;
        }
        if (Scene.MainCamera?.GameObject.GetComponent<CameraFollow>() is { } follow)
            follow.isLongRange = CameraFollow.IsLongRangeView(record.viewRange);
        Vibration.HapticGetGun();
        if (movement is not null) movement.speedMultiplier *= record.weaponType == 1 ? SPEED_FACTOR_TYPE_1 : SPEED_FACTOR_OTHER;
        gm.UIController?.roundCommandPanel?.ShootEmAll();
        var marker = ObjectPooler.INSTANCE?.SpawnFromPool(PoolTags.ATTACKER_INDICATOR, Transform.Position, Quaternion.Identity);
        marker?.GetComponent<AttackerIndicator>()?.Activate(Transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Tags.WEAPON)) GrabWeapon(collision.Transform);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.GameObject.CompareTag(Tags.WEAPON)) GrabWeapon(hit.Transform);
    }

    /// <summary>A blow: the player runs into a living bot while carrying the weapon.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isOnCloseCombat || gm.gameStateController.state != States.PLAY_STATE) return;
        if (!ReferenceEquals(gm.weaponOwner, Transform)) return;
        if (!other.GameObject.CompareTag(Tags.BOT)) return;
        var bot = other.GameObject.GetComponent<BotController>();
        if (bot is null || bot.isDied) return;

        if (ActiveShoot() is { } shoot) shoot.canShoot = false;
        isOnCloseCombat = true;
        closeCombatStartTicks = Time.Ticks;
        animationController?.CloseCombatEnable();
        Vibration.HapticCloseCombat();
        Sounds.Play(SoundNames.BLOW, Transform.Position);
        other.GameObject.GetComponentInChildren<HealthBar>()?.TakeDamage(CLOSE_COMBAT_DAMAGE, DamageCause.Blow);
        if (triggerObject is not null) triggerObject.Enabled = false;
    }

    private void RestPose() => CharacterFigure.RestPose(Scene.Tweens, objectHolder, restPoseTime);

    private void SightOff()
    {
        if (fieldOfView is not null && fieldOfView.Enabled) fieldOfView.Enabled = false;
        if (viewSight is not null && viewSight.GameObject.ActiveSelf) viewSight.GameObject.SetActive(false);
    }
}
