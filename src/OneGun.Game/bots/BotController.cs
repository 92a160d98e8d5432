using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// One computer-controlled opponent (on every bot's root, tag "Bot"). Walks the bot with a
/// navigation agent and decides every 1 to 3 seconds what it does: while the weapon lies free, run
/// for it or flee to an escape point; once somebody holds it, the armed bot hunts and the others flee
/// from it. Prepares the bot for every round in the menu, holds it still outside play, deals the
/// armed bot's close-combat blows and runs the bot's death.
/// </summary>
public sealed class BotController : Behaviour
{
    /// <summary>Damage of the armed bot's blow to another bot, and to the player.</summary>
    public const float BLOW_DAMAGE_BOT = 50f, BLOW_DAMAGE_PLAYER = 25f;

    public GameManager gm = null!;
    /// <summary>Added by <see cref="ActivateAgent"/>; none when no walkable surface was near.</summary>
    public NavMeshAgent? agent;
    /// <summary>The arena's spawn points, the bot's flight destinations (set by the roster).</summary>
    public GameObject[] escapePoints = Array.Empty<GameObject>();
    /// <summary>What the bot is heading for: an escape point, the weapon, or the character it hunts.</summary>
    public GameObject? escapingPoint;
    /// <summary>Game time of the last decision, seconds (kept in the engine's integer game ticks, so the
    /// timer runs out on the exact frame it is due).</summary>
    public float decisionGivenTime
    {
        get => GameTime.ToSeconds(decisionGivenTicks);
        set => decisionGivenTicks = GameTime.ToTicks(value);
    }
    private long decisionGivenTicks;
    /// <summary>Seconds the last decision holds (1 to 3).</summary>
    public float decisionTime;
    public bool isDecisionGiven;
    public bool firstDecisionAfterWeaponGrab;
    public bool isRunningForWeapon;
    public BotAnimationController? animationController;
    /// <summary>Run speed handed to the animation, 0 to 1; the armed bot fires only while it is above 0.01.</summary>
    public float animationRunSpeed;
    public BotMovement? botMovement;
    /// <summary>The new-round set-up has run during this menu visit.</summary>
    public bool isStart;
    public bool isDied;
    /// <summary>Holder of the skin model; its first child is the current model.</summary>
    public Transform? objectHolder;
    /// <summary>The child carrying the bot's <see cref="HealthBar"/>.</summary>
    public Transform? healthBar;
    /// <summary>Every hunt decision whose counter is a multiple of 5 goes for the player.</summary>
    public int chaseDecisionRandomize;
    public bool canChangeSkin = true;
    public bool isOnCloseCombat;
    /// <summary>Seconds of one close-combat blow.</summary>
    public float closeCombatTime = 0.65f;
    /// <summary>Game time at which the current blow began, seconds (kept in the engine's integer game ticks, so the
    /// timer runs out on the exact frame it is due).</summary>
    public float closeCombatStartTime
    {
        get => GameTime.ToSeconds(closeCombatStartTicks);
        set => closeCombatStartTicks = GameTime.ToTicks(value);
    }
    private long closeCombatStartTicks;
    /// <summary>The close-combat trigger box; off during a blow.</summary>
    public BoxCollider? triggerObject;

    /// <summary>Seconds of the model's return to its rest pose.</summary>
    public float restPoseTime = 0.1f;

    private Rigidbody? body;
    private CapsuleCollider? capsule;
    private BotSkinManager? skinManager;
    private Transform? shooterWeapon;
    private BulletShoot? shooter;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        skinManager = GetComponent<BotSkinManager>();
    }

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        ActivateAgent();
    }

    /// <summary>Puts the bot on the nearest walkable point (within 500 units) and gives it an agent.</summary>
    public void ActivateAgent()
    {
        if (!Scene.Navigation.SamplePosition(Transform.Position, 500f, 1, out var hit)) return;
        Transform.Position = hit.Position;
        agent = GameObject.AddComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!isStart)
                {
                    isStart = true;
                    StartNewRound();
                }
                ZeroVelocity();
                canChangeSkin = false;
                break;
            case States.ROUND_READY_STATE:
                ZeroVelocity();
                break;
            case States.PLAY_STATE:
                PlayFrame();
                break;
            case States.PAUSE_STATE:
                isStart = false;
                ZeroVelocity();
                break;
            case States.WIN_STATE:
            case States.FAIL_STATE:
                isStart = false;
                ZeroVelocity();
                canChangeSkin = true;
                break;
        }
    }

    private void ZeroVelocity()
    {
        if (agent is { Enabled: true } a) a.Velocity = Vector3.Zero;
    }

    private void PlayFrame()
    {
        var a = agent;
        if (a is not null && a.Enabled)
        {
            if (isOnCloseCombat) CloseCombatEndCheck();
            else
            {
                if (a.IsStopped) a.IsStopped = false;
                if (gm.weaponOwner is not null && !firstDecisionAfterWeaponGrab)
                {
                    isDecisionGiven = false;
                    firstDecisionAfterWeaponGrab = true;
                }
                DecisionStep();
                CheckDistanceForEscapePoint();

                animationRunSpeed = Math.Clamp(a.Speed * 0.12f, 0f, 1f);
                animationController?.Run(animationRunSpeed);
                if (IsWeaponOwner)
                {
                    var shoot = WeaponShooter();
                    if (shoot is not null) shoot.canShoot = animationRunSpeed > 0.01f;
                    a.SetDestination(escapingPoint is not null ? escapingPoint.Transform.Position : gm.player.Position);
                }
            }
        }
        PinModel();
    }

    private bool IsWeaponOwner => gm.weaponOwner is not null && ReferenceEquals(gm.weaponOwner, Transform);

    private void DecisionStep()
    {
        if (isDecisionGiven)
        {
            if (Time.Ticks - decisionGivenTicks >= GameTime.ToTicks(decisionTime)) isDecisionGiven = false;
            return;
        }
        isDecisionGiven = true;
        decisionGivenTicks = Time.Ticks;
        decisionTime = Random.Range(1f, 3f);
        var owner = gm.weaponOwner;
        if (owner is not null)
        {
            if (ReferenceEquals(owner, Transform)) Chase();
            else EscapeFromAttacker();
            return;
        }
        int r = Random.Range(0, 2);
        var weapon = gm.weaponManager.activeWeapon;
        float d = weapon is null ? float.MaxValue : Vector3.Distance(Transform.Position, weapon.Position);
        if (weapon is not null && (r != 0 || d < 10f)) GoForWeapon();
        else Escape();
    }

    /// <summary>Flee to a random escape point.</summary>
    public void Escape()
    {
        if (escapePoints.Length == 0) return;
        escapingPoint = escapePoints[Random.Range(0, escapePoints.Length)];
        agent?.SetDestination(escapingPoint.Transform.Position);
    }

    /// <summary>Run for the free weapon.</summary>
    public void GoForWeapon()
    {
        var weapon = gm.weaponManager.activeWeapon;
        if (weapon is null) return;
        isRunningForWeapon = true;
        escapingPoint = weapon.GameObject;
        agent?.SetDestination(weapon.Position);
    }

    /// <summary>Arrival: within 0.5 units (on the ground plane) of the goal a new decision is due.</summary>
    private void CheckDistanceForEscapePoint()
    {
        if (isRunningForWeapon || escapingPoint is null) return;
        var p = Transform.Position;
        var q = escapingPoint.Transform.Position;
        float dx = p.X - q.X, dz = p.Z - q.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        // A fleeing bot sent where another already stands gets no nearer than the jostle round it: close
        // by, it has arrived as far as it can.
        if (d <= 0.5f || (d <= TAKEN_POINT_REACH && !IsWeaponOwner && EscapePointTaken(q))) isDecisionGiven = false;
    }

    /// <summary>Within this many units (on the ground plane) of an escape point another bot stands on, a fleeing bot has arrived.</summary>
    public const float TAKEN_POINT_REACH = 1.5f;

    /// <summary>Whether another living bot stands on the escape point at <paramref name="q"/> (within 0.5 units).</summary>
    private bool EscapePointTaken(Vector3 q)
    {
        var bots = gm.botManager.currentBots;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (ReferenceEquals(b, Transform)) continue;
            var p = b.Position;
            float dx = p.X - q.X, dz = p.Z - q.Z;
            if (dx * dx + dz * dz <= 0.25f) return true;
        }
        return false;
    }

    /// <summary>The armed bot chooses its quarry: the player every fifth time, else the nearest
    /// character (the player first, then the roster; ties keep the earlier one).</summary>
    private void Chase()
    {
        isRunningForWeapon = false;
        var player = gm.player;
        Transform quarry = player;
        if (chaseDecisionRandomize % 5 != 0)
        {
            var here = Transform.Position;
            float best = Vector3.Distance(here, player.Position);
            var bots = gm.botManager.currentBots;
            for (int i = 0; i < bots.Count; i++)
            {
                var b = bots[i];
                if (ReferenceEquals(b, Transform)) continue;
                float d = Vector3.Distance(here, b.Position);
                if (d < best)
                {
                    best = d;
                    quarry = b;
                }
            }
        }
        escapingPoint = quarry.GameObject;
        chaseDecisionRandomize += 1;
    }

    /// <summary>Flee to one of the three escape points farthest from the armed character, or to that
    /// point's nearest neighbour.</summary>
    private void EscapeFromAttacker()
    {
        isRunningForWeapon = false;
        if (escapePoints.Length == 0 || gm.weaponOwner is not { } owner) return;
        var from = owner.Position;
        int i1 = 0, i2 = 0, i3 = 0;
        float d1 = 0f, d2 = 0f, d3 = 0f;
        for (int i = 0; i < escapePoints.Length; i++)
        {
            float h = Vector3.Distance(from, escapePoints[i].Transform.Position);
            if (h > d1)
            {
                i3 = i2; d3 = d2;
                i2 = i1; d2 = d1;
                i1 = i; d1 = h;
            }
            else if (h > d2)
            {
                i3 = i2; d3 = d2;
                i2 = i; d2 = h;
            }
            else if (h > d3)
            {
                i3 = i; d3 = h;
            }
        }
        int r = Random.Range(0, 3);
        var chosen = r == 0 ? GetClosestEscapePoint(i1, d1) : r == 1 ? GetClosestEscapePoint(i2, d2) : GetClosestEscapePoint(i3, d3);
        escapingPoint = chosen.GameObject;
        agent?.SetDestination(chosen.Position);
    }

    /// <summary>The escape point <paramref name="index"/> or, with equal chances, its nearest neighbour
    /// among the points closer to it than <paramref name="_distance"/>.</summary>
    private Transform GetClosestEscapePoint(int index, float _distance)
    {
        int bestIndex = index, secondIndex = index;
        float best = _distance, second = _distance;
        var origin = escapePoints[index].Transform.Position;
        for (int i = 0; i < escapePoints.Length; i++)
        {
            float d = Vector3.Distance(origin, escapePoints[i].Transform.Position);
            if (d < best)
            {
                secondIndex = bestIndex; second = best;
                bestIndex = i; best = d;
            }
            else if (d < second)
            {
                secondIndex = i; second = d;
            }
        }
        return Random.Range(0, 2) == 0 ? escapePoints[bestIndex].Transform : escapePoints[secondIndex].Transform;
    }

    /// <summary>New-round set-up, run on the first menu frame of every round.</summary>
    public void StartNewRound()
    {
        if (isDied)
        {
            Scene.Destroy(GameObject);
            return;
        }
        if (canChangeSkin)
        {
            skinManager?.Init();
            animationController?.Init();
        }
        RestPose();
        animationRunSpeed = 0f;
        isOnCloseCombat = false;
        // A blow cut short by the end of play would otherwise leave the trigger box off all round.
        if (triggerObject is not null) triggerObject.Enabled = true;
        if (agent is not null) botMovement?.ResetMovement(agent);
        isRunningForWeapon = false;
        escapingPoint = escapePoints.Length > 0 ? escapePoints[0] : null;
        var bar = healthBar?.GameObject.GetComponent<HealthBar>();
        bar?.Refill();
        firstDecisionAfterWeaponGrab = false;
        chaseDecisionRandomize = Random.Range(0, 10);
        GameObject.Layer = LayerMask.NameToLayer(Layers.CHAR);
    }

    // ----- close combat -----

    /// <summary>A blow: the armed bot's trigger box touches a living bot or the player during play.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isOnCloseCombat || gm.gameStateController.state != States.PLAY_STATE || !IsWeaponOwner) return;
        var go = other.GameObject;
        if (go.CompareTag(Tags.BOT))
        {
            var victim = go.GetComponent<BotController>();
            if (victim is not null && victim.isDied) return;
            OpenBlow();
            var bar = go.GetComponentInChildren<HealthBar>();
            if (bar is not null)
            {
                if (agent is not null) agent.IsStopped = true;
                bar.TakeDamage(BLOW_DAMAGE_BOT, DamageCause.Blow);
            }
            if (triggerObject is not null) triggerObject.Enabled = false;
        }
        else if (go.CompareTag(Tags.PLAYER))
        {
            OpenBlow();
            var bar = gm.player.GameObject.GetComponentInChildren<HealthBar>();
            if (bar is not null)
            {
                if (agent is not null) agent.IsStopped = true;
                bar.TakeDamage(BLOW_DAMAGE_PLAYER, DamageCause.Blow);
            }
            if (triggerObject is not null) triggerObject.Enabled = false;
        }
    }

    private void OpenBlow()
    {
        var shoot = WeaponShooter();
        if (shoot is not null) shoot.canShoot = false;
        if (agent is { Enabled: true } a) a.Velocity = Vector3.Zero;
        isOnCloseCombat = true;
        closeCombatStartTicks = Time.Ticks;
        animationController?.CloseCombatEnable();
        Vibration.HapticCloseCombat();
        Sounds.Play(SoundNames.BLOW, Transform.Position);
    }

    private void CloseCombatEndCheck()
    {
        if (Time.Ticks - closeCombatStartTicks < GameTime.ToTicks(closeCombatTime)) return;
        var shoot = WeaponShooter();
        if (shoot is not null) shoot.canShoot = true;
        isOnCloseCombat = false;
        if (triggerObject is not null) triggerObject.Enabled = true;
        RestPose();
        animationController?.CloseCombatDisable();
    }

    // ----- death -----

    /// <summary>The bot's death: out of the roster, off the layers that are hit, and the level won
    /// when it was the last one.</summary>
    public void Die()
    {
        isDied = true;
        if (agent is not null) agent.Enabled = false;
        GameObject.Layer = LayerMask.NameToLayer(Layers.DEFAULT);
        if (body is not null) body.UseGravity = false;
        if (capsule is not null) capsule.Enabled = false;
        animationController?.Die();
        if (healthBar is not null && healthBar.GameObject.ActiveSelf) healthBar.GameObject.SetActive(false);
        var roster = gm.botManager.currentBots;
        roster.Remove(Transform);
        gm.UIController.remainingPanel.ModifyRemainingCount(roster.Count);
        if (roster.Count == 0) gm.gameStateController.EndRound(won: true);
    }

    // ----- helpers -----

    /// <summary>The round weapon's firing component (looked up once per weapon).</summary>
    private BulletShoot? WeaponShooter()
    {
        var w = gm.weaponManager.activeWeapon;
        if (w is null) return null;
        if (!ReferenceEquals(w, shooterWeapon))
        {
            shooterWeapon = w;
            shooter = w.GameObject.GetComponentInChildren<BulletShoot>(includeInactive: true);
        }
        return shooter;
    }

    private void RestPose() => CharacterFigure.RestPose(Scene.Tweens, objectHolder, restPoseTime);

    private void PinModel()
    {
        if (objectHolder is not { ChildCount: > 0 } holder) return;
        var model = holder.GetChild(0);
        if (model.LocalPosition != Vector3.Zero) model.LocalPosition = Vector3.Zero;
        if (model.LocalRotation != Quaternion.Identity) model.LocalRotation = Quaternion.Identity;
    }
}
