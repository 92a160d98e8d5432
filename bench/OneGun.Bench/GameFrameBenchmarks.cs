using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One frame of the real game in play: the level with the most bots (10), the player dragging the
/// stick, the bots deciding and running, the round timer and HUD running; in <see cref="PlayFrame"/>
/// a bot takes the weapon in the first frames and hunts (the frames of the race for a free weapon
/// are in <see cref="RoundFrameBenchmarks"/>). Measured after the round
/// has started; every character is immortal and the round does not run out, so every measured frame
/// is a play frame (the cleanup fails the benchmark otherwise). <see cref="ArmedFrame"/> is the same
/// frame with the player holding the rifle (automatic fire) and its shots in flight, and
/// <see cref="ShotgunVolleyFrame"/> a frame in which the player's shotgun fires a whole volley.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost? host;
    private float angle;

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void Setup()
    {
        host = Start();
        host.Press(540f, 900f);
        for (int i = 0; i < 30; i++) Drag();
    }

    [GlobalSetup(Target = nameof(ArmedFrame))]
    public void SetupArmed() => Arm(Templates.Rifle, volleyEveryFrame: false);

    [GlobalSetup(Target = nameof(ShotgunVolleyFrame))]
    public void SetupShotgun() => Arm(Templates.Shotgun, volleyEveryFrame: true);

    /// <summary>The round with the player holding <paramref name="template"/>, running and firing.</summary>
    private void Arm(Template template, bool volleyEveryFrame)
    {
        host = Start();
        var gm = GameManager.INSTANCE!;
        var wm = gm.weaponManager;
        wm.ResetWeapon();
        host.Step();
        wm.weapons = new[] { template };
        wm.Init(gm.player.Position, System.Numerics.Quaternion.Identity);
        var weapon = wm.activeWeapon!;
        host.Step();
        gm.player.GameObject.GetComponent<PlayerController>()!.GrabWeapon(weapon);
        var pc = gm.player.GameObject.GetComponent<PlayerController>()!;
        if (volleyEveryFrame)
        {
            // The shortest interval there is: a volley on every frame. The player's close-combat box
            // is off, so no blow closes the trigger and every measured frame fires.
            weapon.GameObject.GetComponent<BulletShoot>()!.fireRate = 0f;
            pc.triggerObject!.Enabled = false;
        }
        host.Press(540f, 900f);
        var ring = ObjectPooler.INSTANCE!.poolDictionary["Bullet"];
        int firing = 0, inFlight = 0;
        const int warmUp = 240;
        for (int i = 0; i < warmUp; i++) // shots in flight and impacts in play
        {
            var front = ring.Peek();
            Drag();
            if (i >= 10 && !ReferenceEquals(front, ring.Peek())) firing++; // the trigger opens a frame after the run starts
            foreach (var go in ring) if (go.ActiveSelf) { inFlight++; break; }
        }
        if (gm.weaponOwner != gm.player) throw new InvalidOperationException("the player is not armed");
        // Blows against the immortal bots close the rifle's trigger now and then; most frames still have shots out.
        if (inFlight < warmUp / 2) throw new InvalidOperationException($"shots in flight in only {inFlight} of {warmUp} frames");
        if (volleyEveryFrame && firing != warmUp - 10) throw new InvalidOperationException($"a volley in only {firing} of {warmUp - 10} frames");
    }

    private static HeadlessHost Start() => PlayRound.Start(seed: 3);

    /// <summary>Fails the run unless the game is still in play with all ten bots and the player alive.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        try { PlayRound.CheckStillInPlayOwned(GameManager.INSTANCE!); }
        finally { host?.Dispose(); }
    }

    private void Drag()
    {
        angle += 0.02f;
        host!.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    /// <summary>One 1/60 s frame of play with the finger moving in a circle, a bot armed.</summary>
    [Benchmark]
    public void PlayFrame() => Drag();

    /// <summary>One frame of play with the player running in a circle, firing the rifle, shots in flight.</summary>
    [Benchmark]
    public void ArmedFrame() => Drag();

    /// <summary>One frame of play in which the player's shotgun fires a five-pellet volley.</summary>
    [Benchmark]
    public void ShotgunVolleyFrame() => Drag();
}
