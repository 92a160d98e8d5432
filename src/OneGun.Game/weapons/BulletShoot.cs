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
                var shot = ObjectPooler.INSTANCE?.SpawnFromPool(sniperBullet, SniperMuzzle(g.player), targetForShoot.Rotation);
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

    /// <summary>Spacing of the points tried along the body's sight line, units.</summary>
    private const float SniperStartSpacing = 0.05f;
    /// <summary>How far past the muzzle's reach along the sight line a shot may start, units: its first two steps.</summary>
    private const float SniperStartBeyond = 2f * SniperBullet.Step;
    /// <summary>Sideways offsets from the sight line tried in turn, units (the line itself first).</summary>
    private static readonly float[] SniperStartAside = { 0f, 0.1f, -0.1f, 0.2f, -0.2f };
    /// <summary>Room kept beyond the shot's radius when its way is judged clear, units.</summary>
    private const float SniperWayRoom = 0.05f;
    /// <summary>Seconds the target is led by when the shot's way is judged: the shot homes on where the
    /// target is at each physics step, and a running bot moves on before the first one.</summary>
    private const float SniperLead = 0.05f;

    /// <summary>
    /// Where the player's sniper shot starts. The shot flies level at the muzzle's height, a sphere of
    /// its radius, homing on the target; the lock saw the target along a thin line from the player's
    /// body, lower down, and the muzzle pokes out well ahead of the body and off that line. So the shot
    /// leaves the muzzle only where its way from there to the target is clear of walls, crates and
    /// blocks. Otherwise it leaves from the body's sight line to the target, at the muzzle's height: the
    /// farthest point within the muzzle's reach from which its way is clear, else the nearest one up to
    /// two steps beyond (the line passed a corner of the cover closer than the shot's radius, so the
    /// shot starts past it); failing that, the same a little to either side of the line (the line runs
    /// along a face of the cover). A shot the lock saw through is never lost inside the shooter's own
    /// cover. Where no start has a clear way (the target has just run behind something, or the way
    /// slips by cover far off), the first of them whose first two steps are clear, else the start within
    /// the muzzle's reach on the sight line from which the shot gets nearest to the target, the muzzle
    /// first.
    /// </summary>
    private Vector3 SniperMuzzle(Transform shooter)
    {
        var muzzle = projectile!.Position;
        if (targetForSniper is null) return muzzle;
        var target = targetForSniper.Position;
        var led = target;
        if (targetForSniper.GameObject.GetComponent<BotController>()?.agent is { Enabled: true } agent) led += agent.Velocity * SniperLead;
        float shortOf = WayShort(muzzle, target, led);
        if (shortOf <= 0f) return muzzle;
        var best = muzzle;
        Vector3? nearClear = NearWayClear(muzzle, target, shortOf) ? muzzle : null;
        var from = new Vector3(shooter.Position.X, muzzle.Y, shooter.Position.Z);
        var line = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        float length = line.Length();
        var dir = MathX.NormalizeSafe(line);
        var aside = new Vector3(-dir.Z, 0f, dir.X);
        float reach = MathF.Sqrt((muzzle.X - from.X) * (muzzle.X - from.X) + (muzzle.Z - from.Z) * (muzzle.Z - from.Z));
        int within = (int)(reach / SniperStartSpacing);
        int beyond = (int)(MathF.Min(reach + SniperStartBeyond, length - Tuning.SniperBulletRadius) / SniperStartSpacing);
        foreach (float w in SniperStartAside)
        {
            // Back from the muzzle's reach to the body, then on past the reach.
            for (int k = 0; k <= Math.Max(within, beyond); k++)
            {
                int i = k <= within ? within - k : k;
                var p = from + dir * (i * SniperStartSpacing) + aside * w;
                float s = WayShort(p, target, led);
                if (s <= 0f) return p;
                if (nearClear is null && NearWayClear(p, target, s)) nearClear = p;
                if (w == 0f && i <= within && s < shortOf - SniperStartSpacing)
                {
                    shortOf = s;
                    best = p;
                }
            }
        }
        return nearClear ?? best;
    }

    /// <summary>Whether a sniper shot from <paramref name="from"/> stopped <paramref name="shortOf"/> short
    /// of the target still gets clear of the shooter's surroundings: its first two steps are free.</summary>
    private static bool NearWayClear(Vector3 from, Vector3 target, float shortOf)
    {
        float far = MathF.Sqrt((target.X - from.X) * (target.X - from.X) + (target.Z - from.Z) * (target.Z - from.Z));
        return far - shortOf >= 2f * SniperBullet.Step;
    }

    /// <summary>How far short of the target a sniper shot leaving <paramref name="from"/> is stopped by an
    /// obstacle on its level way, towards where the target is and where it runs to (<paramref name="led"/>);
    /// 0 when nothing stops it.</summary>
    private float WayShort(Vector3 from, Vector3 target, Vector3 led) => MathF.Max(WayShort(from, target), WayShort(from, led));

    private float WayShort(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float far = flat.Length();
        float radius = Tuning.SniperBulletRadius + SniperWayRoom;
        if (far < 1e-4f) return Scene.Physics.OverlapSphere(from, radius, ~PassedLayers, blocking, includeTriggers: false) > 0 ? 1e-4f : 0f;
        return Scene.Physics.SphereCast(from, radius, flat, far, ~PassedLayers, out float reached) ? MathF.Max(far - reached, 1e-4f) : 0f;
    }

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
