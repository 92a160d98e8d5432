using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// Frames of a round with the round's real weapon in the physics library, ten bots: the countdown
/// (held, the released weapon lying on the arena), the race for the free weapon while it falls and
/// while it lies on the floor, and the same round with a bot owning the weapon (the baseline). The
/// free weapon is kept free by a layer that touches only the arena, so it falls, lands and rests
/// as in a round while nobody picks it up. Clean-up fails the run unless every measured frame was
/// what the name says: the state, the weapon free and falling or lying still, or owned.
/// </summary>
[MemoryDiagnoser]
public class RoundFrameBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;
    private Transform weapon = null!;
    private Rigidbody body = null!;
    private Vector3 dropFrom;
    private float floorY;
    private int frames, falling, resting;
    private float angle;

    [GlobalSetup(Target = nameof(CountdownFrame))]
    public void SetupCountdown()
    {
        host = PlayRound.StartCountdown(seed: 3);
        gm = GameManager.INSTANCE!;
        KeepWeaponFree();
        SettleWeapon();
    }

    [GlobalSetup(Target = nameof(RaceFrameWeaponFalling))]
    public void SetupFalling()
    {
        StartRace();
        SettleWeapon();
        // Dropped again from its release height whenever it comes near the floor.
        dropFrom = weapon.Position + new Vector3(0f, 6f, 0f);
        weapon.Position = dropFrom;
        body.Velocity = Vector3.Zero;
    }

    [GlobalSetup(Target = nameof(RaceFrameWeaponResting))]
    public void SetupResting()
    {
        StartRace();
        SettleWeapon();
    }

    [GlobalSetup(Target = nameof(OwnedFrame))]
    public void SetupOwned()
    {
        host = PlayRound.Start(seed: 3);
        gm = GameManager.INSTANCE!;
        PlayRound.ArmABot(host, gm);
        for (int i = 0; i < 600; i++) Drag();
    }

    private void StartRace()
    {
        host = PlayRound.Start(seed: 3, inMenu: _ => KeepWeaponFree());
        gm = GameManager.INSTANCE!;
        host.Press(540f, 900f);
    }

    private void KeepWeaponFree() => weapon = PlayRound.KeepWeaponFree(GameManager.INSTANCE!);

    /// <summary>Runs until the released weapon lies still on the arena (the bots keep racing for it).</summary>
    private void SettleWeapon()
    {
        weapon = gm.weaponManager.activeWeapon!;
        body = weapon.GameObject.GetComponent<Rigidbody>()!;
        if (weapon.GameObject.Layer != PlayRound.FreeWeaponLayer) throw new InvalidOperationException("the weapon is not kept free");
        for (int i = 0; i < 600; i++) Drag();
        if (body.IsKinematic || body.Velocity.Length() > 0.01f) throw new InvalidOperationException($"the weapon never came to rest (speed {body.Velocity.Length()})");
        floorY = weapon.Position.Y;
        if (floorY < -1f) throw new InvalidOperationException($"the weapon fell through the arena (y {floorY})");
        frames = falling = resting = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            int state = gm.gameStateController.state;
            bool countdown = weapon is not null && dropFrom == default && state == States.ROUND_READY_STATE;
            if (!countdown) PlayRound.CheckStillInPlay(gm, 10);
            else if (gm.botManager.currentBots.Count != 10) throw new InvalidOperationException("the countdown lost bots");
            if (weapon is null)
            {
                if (gm.weaponOwner is null) throw new InvalidOperationException("the weapon was not owned while measured");
                return;
            }
            PlayRound.CheckWeaponFree(gm);
            if (frames == 0) throw new InvalidOperationException("no frame was measured");
            if (dropFrom != default)
            {
                if (falling < frames * 9 / 10) throw new InvalidOperationException($"the weapon fell in only {falling} of {frames} frames");
            }
            else if (resting != frames) throw new InvalidOperationException($"the weapon lay still in only {resting} of {frames} frames");
        }
        finally { host.Dispose(); }
    }

    private void Drag()
    {
        angle += 0.02f;
        host.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    private void Count()
    {
        frames++;
        if (body.Velocity.Y < -0.1f) falling++;
        if (body.Velocity.Length() < 0.01f && MathF.Abs(weapon.Position.Y - floorY) < 0.01f) resting++;
    }

    /// <summary>One frame of the countdown (held at its last number), the weapon lying on the arena.</summary>
    [Benchmark]
    public void CountdownFrame()
    {
        host.Step();
        Count();
    }

    /// <summary>One frame of play, the bots racing for the free weapon while it falls.</summary>
    [Benchmark]
    public void RaceFrameWeaponFalling()
    {
        if (weapon.Position.Y < floorY + 1.5f)
        {
            weapon.Position = dropFrom;
            body.Velocity = Vector3.Zero;
        }
        Drag();
        Count();
    }

    /// <summary>One frame of play, the bots racing for the free weapon lying on the floor.</summary>
    [Benchmark]
    public void RaceFrameWeaponResting()
    {
        Drag();
        Count();
    }

    /// <summary>One frame of play, a bot owning the weapon (hunting; the others flee).</summary>
    [Benchmark(Baseline = true)]
    public void OwnedFrame() => Drag();
}
