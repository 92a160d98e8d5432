using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Weapons;

/// <summary>The whole game on the headless host in play, with a chosen weapon lying free in front of
/// the player and helpers to pick it up, fire and put bots where a test wants them.</summary>
internal sealed class WeaponRig : IDisposable
{
    public readonly HeadlessHost Host;

    /// <param name="arenas">Every level's arena (the built-in list when not given).</param>
    public WeaponRig(int seed = 3, IReadOnlyList<ArenaData>? arenas = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            Settings = new MemorySettingsStore(),
            Build = arenas is null ? null : s => GameContent.Build(s, arenas),
        });
        StepUntil(() => GameManager.INSTANCE?.gameStateController?.state == States.MENU_STATE);
        Step(2);
        GM.gameStateController.isShop = false;
        GM.gameStateController.ChangeState();
        StepUntil(() => State == States.PLAY_STATE);
        GM.UIController.progressPanel.roundTime = 1e6f; // no timed end while a test runs
        Step();
        // Bots stand still where a test puts them.
        foreach (var bot in GM.botManager.currentBots) Park(bot, new Vector3(-6f, 0f, -6f));
    }

    public Scene Scene => Host.Scene;
    public GameManager GM => GameManager.INSTANCE!;
    public int State => GM.gameStateController.state;
    public Transform Player => GM.player;
    public PlayerController PC => Player.GameObject.GetComponent<PlayerController>()!;
    public MovementPlayer Movement => Player.GameObject.GetComponent<MovementPlayer>()!;
    public FieldOfView Fov => Player.GameObject.GetComponent<FieldOfView>()!;
    public CameraFollow Follow => Scene.MainCamera!.GameObject.GetComponent<CameraFollow>()!;
    public Transform WeaponT => GM.weaponManager.activeWeapon!;
    public Weapon Weapon => WeaponT.GameObject.GetComponent<Weapon>()!;
    public BulletShoot Shoot => WeaponT.GameObject.GetComponent<BulletShoot>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void StepUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Host.Step();
        }
        Assert.Fail($"not reached in {maxFrames} frames (state {GameManager.INSTANCE?.gameStateController?.state})");
    }

    /// <summary>A clear lane of the first arena: from here 15 units ahead (+z) are free of obstacles
    /// (in the Docks, the 5 units a pickup needs).</summary>
    public static readonly Vector3 Lane = new(3f, 0f, -6f);

    /// <summary>Replaces the round's weapon by a fresh copy of <paramref name="template"/> lying
    /// released at <paramref name="at"/>, the player standing at the arena's centre facing +z.</summary>
    public void LayWeapon(Template template, Vector3 at)
    {
        var wm = GM.weaponManager;
        wm.ResetWeapon();
        Step();
        wm.weapons = new[] { template };
        wm.dropHeight = 0.3f;
        wm.Init(at, Quaternion.Identity);
        WeaponT.GameObject.GetComponent<Weapon>()!.EnableWeapon();
        Place(Lane, 0f);
        Step(40); // it settles on the floor
    }

    /// <summary>Moves the player with its controller off around the move, turned to <paramref name="yaw"/> degrees.</summary>
    public void Place(Vector3 at, float yaw)
    {
        var cc = Player.GameObject.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        Player.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        cc.Enabled = true;
    }

    /// <summary>Runs the player straight up the screen (forward, +z) for some frames.</summary>
    public void RunForward(int frames)
    {
        float cx = GM.width / 2f, cy = GM.height / 2f;
        for (int i = 0; i < frames; i++)
        {
            PC.Move(new Vector3(cx, cy + 200f, 0f), new Vector3(cx, cy, 0f));
            Host.Step();
        }
    }

    /// <summary>Lays <paramref name="template"/> just ahead and runs into it; <paramref name="tune"/>
    /// may change the weapon's record before the pickup reads it.</summary>
    public void PickUp(Template template, Action<Weapon>? tune = null)
    {
        LayWeapon(template, Lane + new Vector3(0f, 0f, 1.5f));
        tune?.Invoke(Weapon);
        for (int i = 0; i < 120 && GM.weaponOwner is null; i++) RunForward(1);
        Assert.Same(Player, GM.weaponOwner);
        PC.animationRunSpeed = 0f;
        Step(60); // the shots of the run are gone and the fire interval has passed
    }

    /// <summary>Puts a bot on the floor at <paramref name="at"/> with a body that shots can hit, and
    /// keeps it there: its controller stops deciding and its agent stands still.</summary>
    public Transform Park(Transform bot, Vector3 at)
    {
        if (bot.GameObject.GetComponent<BotController>() is { } controller)
        {
            controller.Enabled = false;
            if (controller.agent is { } agent)
            {
                agent.Warp(at);
                agent.IsStopped = true;
                agent.Velocity = Vector3.Zero;
            }
        }
        bot.Position = at;
        if (bot.GameObject.GetComponent<CapsuleCollider>() is null)
        {
            var c = bot.GameObject.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        }
        return bot;
    }

    /// <summary>Lays <paramref name="template"/> ahead of the player and parks <paramref name="bot"/> on it:
    /// the bot's own pickup makes it the owner. The bot stays parked (its controller off), so a test
    /// opens and closes its trigger itself.</summary>
    public Transform ArmBot(Transform bot, Template template, Action<Weapon>? tune = null)
    {
        LayWeapon(template, Lane + new Vector3(0f, 0f, 4f));
        tune?.Invoke(Weapon);
        var at = WeaponT.Position;
        StepUntil(() =>
        {
            if (GM.weaponOwner is not null) return true;
            Park(bot, new Vector3(at.X, 0f, at.Z));
            return false;
        }, 60);
        Assert.Same(bot, GM.weaponOwner);
        Step(60); // settled, the first shots' interval has passed
        return bot;
    }

    /// <summary>Frames at which the weapon spawned shots of <paramref name="tag"/> (the pool's ring
    /// moves on by one object per shot), over <paramref name="frames"/> frames with
    /// <paramref name="beforeFrame"/> run before each.</summary>
    public List<long> ShotFrames(int frames, Action beforeFrame, string tag = PoolTags.BULLET)
    {
        var ring = ObjectPooler.INSTANCE!.poolDictionary[tag];
        var shots = new List<long>();
        var front = ring.Peek();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame();
            long frame = Scene.Time.Frame;
            Host.Step();
            if (!ReferenceEquals(ring.Peek(), front)) shots.Add(frame);
            front = ring.Peek();
        }
        return shots;
    }

    public Transform Bot(int i) => GM.botManager.currentBots[i];
    public HealthBar BarOf(Transform t) => t.GameObject.GetComponentInChildren<HealthBar>()!;

    /// <summary>The pooled objects of a tag that are in use.</summary>
    public List<GameObject> Active(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in ObjectPooler.INSTANCE!.poolDictionary[tag]) if (go.ActiveSelf) list.Add(go);
        return list;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Host.Dispose();
}
