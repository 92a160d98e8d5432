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
    /// <summary>Game time at which the current close combat began.</summary>
    public float closeCombatStartTime;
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

    /// <summary>Seconds of the model's return to its rest pose.</summary>
    public float restPoseTime = 0.1f;

    private GameManager gm = null!;
    private SkinManagerPlayer? skinManager;

    protected override void Awake() => skinManager = GetComponent<SkinManagerPlayer>();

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
                    // To be completed with the weapons: while the player owns the weapon, its
                    // BulletShoot.canShoot = animationRunSpeed > 0.01 (fire only while running).
                }
                else if (Time.Seconds >= closeCombatStartTime + closeCombatTime)
                {
                    // To be completed with the weapons: the active weapon's canShoot = true.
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
        if (bar is not null)
        {
            bar.health = HealthBar.FULL_HEALTH;
            bar.UpdateHealthBar(HealthBar.FULL_HEALTH);
        }
        GameObject.Layer = LayerMask.NameToLayer(Layers.CHAR);
        RestPose();
        SightOff();
    }

    /// <summary>Makes the player the owner of the round's weapon.</summary>
    public void GrabWeapon(Transform weapon)
    {
        // STUB, to be completed with the weapons: when nobody owns the weapon yet, switch its collider
        // off and its body to kinematic, weaponOwner = this transform, WeaponManager.AttachWeapon(this,
        // "Player"), animationController.GetWeapon(weaponType), layer "Attacker", sight and field of
        // view for a sniper weapon, CameraFollow.isLongRange = CameraFollow.IsLongRangeView(viewRange),
        // Vibration.HapticGetGun(), movement.speedMultiplier *= weaponType == 1 ? 0.815 : 0.655,
        // ShootEmAll() on the round announcement and an attacker indicator from the pool.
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

        // To be completed with the weapons: the active weapon's canShoot = false.
        isOnCloseCombat = true;
        closeCombatStartTime = Time.Seconds;
        animationController?.CloseCombatEnable();
        Vibration.HapticCloseCombat();
        var bar = other.GameObject.GetComponentInChildren<HealthBar>();
        if (bar is not null)
        {
            bar.health -= 50f;
            bar.UpdateHealthBar(bar.health);
            bar.ShowHealthBar();
        }
        if (triggerObject is not null) triggerObject.Enabled = false;
    }

    private void RestPose()
    {
        if (objectHolder is not { ChildCount: > 0 } holder) return;
        var model = holder.GetChild(0);
        Scene.Tweens.LocalMove(model, Vector3.Zero, restPoseTime);
        Scene.Tweens.LocalRotate(model, Vector3.Zero, restPoseTime);
    }

    private void SightOff()
    {
        // To be completed with the weapons: disable the FieldOfView on this object when it is enabled.
        if (viewSight is not null && viewSight.GameObject.ActiveSelf) viewSight.GameObject.SetActive(false);
    }
}
