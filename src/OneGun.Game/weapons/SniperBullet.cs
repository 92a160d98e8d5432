using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The player's homing sniper shot: every physics step it moves 1.5 units towards its target
/// in the horizontal plane, keeping its height; it vanishes at once when the round ends, and when its
/// target dies before it lands (the body no longer stops shots, and a shot left hovering over it would
/// hit whoever walked in, unaimed).</summary>
public sealed class SniperBullet : Behaviour
{
    /// <summary>Units moved per physics step.</summary>
    public const float Step = 1.5f;
    /// <summary>Units moved per physics step.</summary>
    public readonly float speed = Step;
    public GameManager? gm;
    /// <summary>The character the shot homes on.</summary>
    public Transform? target;
    public Rigidbody? rb;
    // Where the shot left the muzzle (for the trace's account of where it ended).
    private System.Numerics.Vector3 launchedAt;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        RegisterCall(nameof(DisableObject), DisableObject);
    }

    protected override void Start() => gm = GameManager.INSTANCE;

    /// <summary>Launch: at rest (the shooter then gives it its target); the switch-off is scheduled.</summary>
    public void OnStart()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null) rb.Velocity = Vector3.Zero;
        launchedAt = Transform.Position;
        Invoke(nameof(DisableObject), Bullet.LIFETIME);
    }

    protected override void FixedUpdate()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        int s = g.gameStateController.state;
        if (s == States.PAUSE_STATE || s == States.WIN_STATE || s == States.FAIL_STATE)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        if (s != States.PLAY_STATE || target is null || rb is null) return;
        if (target.GameObject.IsDestroyed || target.GameObject.GetComponent<BotController>() is { isDied: true })
        {
            DisableObject();
            return;
        }
        var p = Transform.Position;
        var t = target.Position;
        var flat = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        var dir = MathX.NormalizeSafe(flat);
        rb.MovePosition(p + dir * speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        bool body = other.GameObject.Layer == Layers.CHAR_LAYER; // before the hit: a death moves the body off it
        if (!ProjectileHit.Handle(GameObject, other, sniper: true)) return;
        if (Scene.Trace.Enabled)
            Scene.Trace.Begin("sniperEnd").Field("hit", body ? other.GameObject.Name : "wall")
                .Field("travelled", Vector3.Distance(launchedAt, Transform.Position)).End();
        DisableObject();
    }

    /// <summary>Back to the pool: no target, inactive, at rest, at the origin.</summary>
    public void DisableObject()
    {
        target = null;
        GameObject.SetActive(false);
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
