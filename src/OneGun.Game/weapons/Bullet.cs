using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>An ordinary pooled shot: launched along its forward axis, it flies straight and returns to
/// its pool on the first stopping contact or 2.5 s after launch.</summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Seconds from launch until a shot returns to its pool.</summary>
    public const float LIFETIME = 2.5f;

    /// <summary>Magnitude of the launch force (acting for one physics step).</summary>
    public float speed = Tuning.BulletLaunchForce;
    public GameManager? gm;
    private Rigidbody? rb;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        RegisterCall(nameof(DisableObject), DisableObject);
    }

    protected override void Start() => gm = GameManager.INSTANCE;

    /// <summary>Launch: from rest, one step of force along the forward axis; the switch-off is scheduled.</summary>
    public void OnStart()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AddForce(Transform.Forward * speed, ForceMode.Force);
        }
        Invoke(nameof(DisableObject), LIFETIME);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ProjectileHit.Handle(GameObject, other, sniper: false)) DisableObject();
    }

    /// <summary>Back to the pool: inactive, at rest, at the origin.</summary>
    public void DisableObject()
    {
        GameObject.SetActive(false);
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
