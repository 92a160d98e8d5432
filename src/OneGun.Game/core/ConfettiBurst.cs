using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The victory confetti: a handful of coloured pieces thrown up from the burst's point that fall,
/// spin and then vanish; after <see cref="lifetime"/> seconds the burst returns to its pool by
/// deactivating itself. The pieces are the object's children, made once by its template.
/// </summary>
public sealed class ConfettiBurst : Behaviour
{
    /// <summary>Seconds from the burst to its return to the pool.</summary>
    public float lifetime = Tuning.ConfettiSeconds;
    /// <summary>Upward launch speed range of a piece, in units per second.</summary>
    public float minUpSpeed = Tuning.ConfettiUpSpeedMin, maxUpSpeed = Tuning.ConfettiUpSpeedMax;
    /// <summary>Sideways launch speed of a piece at most, in units per second.</summary>
    public float sideSpeed = Tuning.ConfettiSideSpeed;

    private Vector3[] velocities = Array.Empty<Vector3>();
    private Vector3[] spins = Array.Empty<Vector3>();
    private long startTicks;
    /// <summary>A burst is running (set by <see cref="OnStart"/>).</summary>
    public bool isPlaying;

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        velocities = new Vector3[n];
        spins = new Vector3[n];
    }

    /// <summary>Starts (or restarts) the burst at the object's current place.</summary>
    public void OnStart()
    {
        var rnd = Scene.Random;
        for (int i = 0; i < velocities.Length; i++)
        {
            var piece = Transform.GetChild(i);
            piece.LocalPosition = Vector3.Zero;
            piece.LocalRotation = Quaternion.Identity;
            velocities[i] = new Vector3(rnd.Range(-sideSpeed, sideSpeed), rnd.Range(minUpSpeed, maxUpSpeed), rnd.Range(-sideSpeed, sideSpeed));
            spins[i] = new Vector3(rnd.Range(-8f, 8f), rnd.Range(-8f, 8f), rnd.Range(-8f, 8f));
        }
        startTicks = Time.Ticks;
        isPlaying = true;
        Sounds.Play(SoundNames.CONFETTI, Transform.Position);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        if (Time.SecondsSince(startTicks) >= lifetime)
        {
            isPlaying = false;
            GameObject.SetActive(false);
            return;
        }
        float dt = Time.Delta;
        var gravity = new Vector3(0f, -Tuning.ConfettiGravity, 0f);
        for (int i = 0; i < velocities.Length; i++)
        {
            var piece = Transform.GetChild(i);
            // Air drag keeps the pieces fluttering instead of dropping like stones.
            velocities[i] = (velocities[i] + gravity * dt) * (1f - Tuning.ConfettiDrag * dt);
            piece.LocalPosition += velocities[i] * dt;
            var s = spins[i] * dt;
            piece.LocalRotation = Quaternion.Normalize(piece.LocalRotation * Quaternion.CreateFromYawPitchRoll(s.Y, s.X, s.Z));
        }
    }
}
