using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The firing component on every weapon. The owner's controller opens and closes the trigger
/// (<see cref="canShoot"/>) every frame; while it is open the weapon fires at its interval along
/// the owner's aim point: one bullet, a five-pellet shotgun volley, or (in the player's hands) a
/// sniper shot that locks the first target in the field of view, waits the aiming time and then
/// sends a homing bullet at it.
/// </summary>
public sealed class BulletShoot : Behaviour
{
    /// <summary>Shotgun pellets aim at the aim point offset sideways by k × its right axis, k from -1 to 1 in steps of this.</summary>
    public const float SHOTGUN_STEP = 0.5f;
    /// <summary>Seconds between two field-of-view scans of the sniper.</summary>
    public const float SCAN_INTERVAL = 0.05f;

    /// <summary>The owner's aim point: its rotation is every shot's direction, its position the shotgun spread's centre.</summary>
    public Transform? targetForShoot;
    /// <summary>The muzzle.</summary>
    public Transform? projectile;
    public int bulletType;
    public int particleType;
    /// <summary>Pool tag of an ordinary bullet.</summary>
    public string bullet = PoolTags.BULLET;
    /// <summary>Pool tag of the homing sniper bullet.</summary>
    public string sniperBullet = PoolTags.SNIPER_BULLET;
    /// <summary>Game time of the last shot (sniper: of the last lock), seconds. Kept in the engine's
    /// integer game ticks, so an interval lands on the exact frame it is due.</summary>
    public float shotTime { get => GameTime.ToSeconds(shotTicks); set => shotTicks = GameTime.ToTicks(value); }
    private long shotTicks;
    /// <summary>Seconds between shots (sniper: aiming time after a lock).</summary>
    public float fireRate;
    /// <summary>The trigger, written every frame by the owner's controller.</summary>
    public bool canShoot;
    /// <summary>Game time of the last field-of-view scan, seconds (kept in game ticks).</summary>
    public float checkTime { get => GameTime.ToSeconds(checkTicks); set => checkTicks = GameTime.ToTicks(value); }
    private long checkTicks;
    public Transform? targetForSniper;
    public bool isFoundTarget;
    /// <summary>The continuous muzzle effect of an automatic weapon, or none.</summary>
    public Transform? automaticGunParticles;

    private GameManager? gm;
    private FieldOfView? fov;

    protected override void Start() => gm = GameManager.INSTANCE;

    private FieldOfView? PlayerFieldOfView()
    {
        if (fov is null && gm is not null) fov = gm.player.GameObject.GetComponent<FieldOfView>();
        return fov;
    }

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null || g.gameStateController.state != States.PLAY_STATE) return;
        var view = PlayerFieldOfView();
        bool viewOn = view is not null && view.Enabled;
        long now = Time.Ticks;
        long interval = GameTime.ToTicks(fireRate);

        if (!canShoot || targetForShoot is null)
        {
            if (particleType == 1 && automaticGunParticles is { } fx && fx.GameObject.ActiveSelf) fx.GameObject.SetActive(false);
            if (viewOn && targetForSniper is not null) Unlock();
            return;
        }

        if (particleType == 1 && automaticGunParticles is { } auto && !auto.GameObject.ActiveSelf) auto.GameObject.SetActive(true);

        if (bulletType != 1)
        {
            if (now - shotTicks < interval) return;
            shotTicks = now;
            Sounds.Play(Sounds.ShotOf(bulletType, particleType), Transform.Position);
            if (bulletType == 2)
            {
                ShotgunShot();
                if (ReferenceEquals(g.weaponOwner, g.player)) ScreenShake.KickMain(Scene, Tuning.ShakeOnVolley, Tuning.ShakeOnVolleySeconds);
            }
            else Spawn(bullet, targetForShoot.Rotation);
            if (particleType == 2) Spawn(PoolTags.HEAVY_GUN_PARTICLES, targetForShoot.Rotation);
            else if (particleType == 0) Spawn(PoolTags.GUN_SHOT_PARTICLES, targetForShoot.Rotation);
            return;
        }

        if (!ReferenceEquals(g.weaponOwner, g.player))
        {
            // A bot with a sniper weapon: plain shots, no lock.
            if (now - shotTicks >= interval)
            {
                shotTicks = now;
                Sounds.Play(SoundNames.SHOT_SNIPER, Transform.Position);
                Spawn(bullet, targetForShoot.Rotation);
                Spawn(PoolTags.HEAVY_GUN_PARTICLES, targetForShoot.Rotation);
            }
        }
        else if (isFoundTarget && now - shotTicks >= interval)
        {
            isFoundTarget = false;
            if (view is not null && view.FindVisibleTargets().Count > 0)
            {
                var shot = ObjectPooler.INSTANCE?.SpawnFromPool(sniperBullet, SniperMuzzle(g.player, SniperBullet.Step), targetForShoot.Rotation);
                Sounds.Play(SoundNames.SHOT_SNIPER, Transform.Position);
                var sb = shot?.GetComponent<SniperBullet>();
                if (sb is not null) sb.target = targetForSniper;
                if (Scene.Trace.Enabled && shot is not null)
                    Scene.Trace.Begin("sniperShot").Field("at", shot.Transform.Position).Field("target", targetForSniper?.Name).End();
                Spawn(PoolTags.HEAVY_GUN_PARTICLES, targetForShoot.Rotation);
                DisableSniperHUD();
            }
        }

        // Scan step.
        if (!viewOn || view is null) return;
        if (now - checkTicks < ScanIntervalTicks) return;
        checkTicks = now;
        var seen = view.FindVisibleTargets();
        if (seen.Count == 0)
        {
            Unlock();
            return;
        }
        if (!isFoundTarget)
        {
            isFoundTarget = true;
            Sounds.Play(SoundNames.SNIPER_CHARGE, Transform.Position);
            shotTicks = now;
            targetForSniper = seen[0];
            EnableSniperHUD();
        }
        if (!Contains(seen, targetForSniper)) Unlock();
    }

    private static readonly long ScanIntervalTicks = GameTime.ToTicks(SCAN_INTERVAL);


    private static bool Contains(List<Transform> list, Transform? t)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], t)) return true;
        return false;
    }

    private void Unlock()
    {
        if (isFoundTarget) Sounds.Stop(SoundNames.SNIPER_CHARGE);
        isFoundTarget = false;
        DisableSniperHUD();
    }

    // Layers a shot flies through; it stops on anything else it touches.
    private static readonly int PassedLayers = (1 << Layers.CHAR_LAYER) | (1 << Layers.ATTACKER_LAYER) | (1 << Layers.BULLET_LAYER);
    private readonly List<Collider> blocking = new(4);

    /// <summary>
    /// Where the player's sniper shot starts: the muzzle, unless a wall, a crate or a block the
    /// player stands beside is in the shot's way there or on its first step towards the locked
    /// target (the muzzle pokes out well ahead of the body, and off its sight line); then the
    /// farthest point towards the target along the sight line from the player's own body, at the
    /// muzzle's height, where the shot is clear. The lock saw the target along that line, so the shot
    /// is never lost inside the shooter's own cover.
    /// </summary>
    private Vector3 SniperMuzzle(Transform shooter, float step)
    {
        var muzzle = projectile!.Position;
        if (targetForSniper is null) return muzzle;
        float radius = Tuning.SniperBulletRadius;
        var target = targetForSniper.Position;
        if (!PathBlocked(muzzle, target, step, radius)) return muzzle;
        var from = new Vector3(shooter.Position.X, muzzle.Y, shooter.Position.Z);
        var dir = MathX.NormalizeSafe(new Vector3(target.X - from.X, 0f, target.Z - from.Z));
        float reach = MathF.Sqrt((muzzle.X - from.X) * (muzzle.X - from.X) + (muzzle.Z - from.Z) * (muzzle.Z - from.Z));
        var best = from;
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            var p = from + dir * (reach * i / steps);
            if (Blocked(p, radius)) break;
            best = p;
        }
        return best;
    }

    /// <summary>Whether a shot of <paramref name="radius"/> touches an obstacle at <paramref name="from"/>
    /// or on the first <paramref name="length"/> units of its flat way towards <paramref name="target"/>.</summary>
    private bool PathBlocked(Vector3 from, Vector3 target, float length, float radius)
    {
        var dir = MathX.NormalizeSafe(new Vector3(target.X - from.X, 0f, target.Z - from.Z));
        float far = MathF.Min(length, MathF.Sqrt((target.X - from.X) * (target.X - from.X) + (target.Z - from.Z) * (target.Z - from.Z)));
        int n = (int)MathF.Ceiling(far / radius);
        for (int i = 0; i <= n; i++)
            if (Blocked(from + dir * (far * i / MathF.Max(1, n)), radius)) return true;
        return false;
    }

    private bool Blocked(Vector3 at, float radius) => Scene.Physics.OverlapSphere(at, radius, ~PassedLayers, blocking, includeTriggers: false) > 0;

    private GameObject? Spawn(string tag, Quaternion rotation)
    {
        if (projectile is null) return null;
        return ObjectPooler.INSTANCE?.SpawnFromPool(tag, projectile.Position, rotation);
    }

    /// <summary>Five pellets from the muzzle through points spread across the aim point.</summary>
    public void ShotgunShot()
    {
        if (targetForShoot is null || projectile is null) return;
        var centre = targetForShoot.Position;
        var right = targetForShoot.Right;
        var muzzle = projectile.Position;
        for (float k = -1f; k < 1.1f; k += SHOTGUN_STEP)
        {
            var point = centre + k * right;
            var dir = point - muzzle;
            var rot = dir.LengthSquared() > 1e-10f ? MathX.LookRotation(dir, Vector3.UnitY) : targetForShoot.Rotation;
            ObjectPooler.INSTANCE?.SpawnFromPool(bullet, muzzle, rot);
        }
    }

    /// <summary>Shows the sight over the locked target.</summary>
    public void EnableSniperHUD()
    {
        if (targetForSniper is null || targetForSniper.GameObject.IsDestroyed) return;
        var bar = targetForSniper.GameObject.GetComponentInChildren<HealthBar>();
        if (bar?.sniperHUD is { } hud && !hud.GameObject.ActiveSelf)
        {
            bar.isSniperHudOn = true;
            hud.GameObject.SetActive(true);
        }
    }

    /// <summary>Hides the sight over the locked target and forgets it.</summary>
    public void DisableSniperHUD()
    {
        if (targetForSniper is null || targetForSniper.GameObject.IsDestroyed) return;
        var bar = targetForSniper.GameObject.GetComponentInChildren<HealthBar>();
        if (bar?.sniperHUD is { } hud && hud.GameObject.ActiveSelf)
        {
            bar.isSniperHudOn = false;
            hud.GameObject.SetActive(false);
        }
        targetForSniper = null;
    }
}
