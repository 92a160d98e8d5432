using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One play frame of a crowded arena: the level with the most bots (10), its roster topped up past
/// the game's cap to <see cref="bots"/>, the player running in a circle with the rifle, firing, its
/// shots in flight. Nobody can die and the round does not run out; the clean-up checks that every
/// measured frame was a play frame with the whole roster alive, so the figures are what their name
/// says. Compare the rows for the cost of one more bot.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    private HeadlessHost host = null!;
    private float angle;

    [Params(10, 20, 50)]
    public int bots;

    [GlobalSetup]
    public void Setup()
    {
        host = PlayRound.Start(seed: 3, inMenu: gm => TopUp(gm, bots));
        var gm = GameManager.INSTANCE!;

        // The player takes the rifle from the start.
        var wm = gm.weaponManager;
        wm.ResetWeapon();
        host.Step();
        wm.weapons = new[] { Templates.Rifle };
        wm.Init(gm.player.Position, Quaternion.Identity);
        var weapon = wm.activeWeapon!;
        host.Step();
        gm.player.GameObject.GetComponent<PlayerController>()!.GrabWeapon(weapon);
        host.Press(540f, 900f);
        for (int i = 0; i < 600; i++) Drag(); // past the first decisions and paths, shots in flight
        if (gm.weaponOwner != gm.player) throw new InvalidOperationException("the player is not armed");
        // Shots in flight: the most seen over one more second of play.
        int flying = 0;
        for (int i = 0; i < 60; i++)
        {
            Drag();
            int now = 0;
            foreach (var go in ObjectPooler.INSTANCE!.poolDictionary["Bullet"]) if (go.ActiveSelf) now++;
            flying = Math.Max(flying, now);
        }
        if (flying < 2) throw new InvalidOperationException($"only {flying} shots in flight");
        Check(gm);
    }

    /// <summary>Adds bots beside the arena's spawn points until the roster holds <paramref name="count"/>.</summary>
    private static void TopUp(GameManager gm, int count)
    {
        var roster = gm.botManager;
        var specs = gm.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!;
        var points = specs.spawnPoints;
        for (int i = roster.currentBots.Count; i < count; i++)
        {
            var point = points[i % points.Length].Transform;
            // A ring of places round each point, so the extra bots do not start inside each other.
            float a = 2.4f * (i / points.Length);
            var at = point.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.2f;
            var bot = gm.Scene.Instantiate(roster.botPrefab, at, point.Rotation);
            bot.Name = "Bot" + (i + 1);
            roster.currentBots.Add(bot.Transform);
            bot.GetComponent<BotController>()!.escapePoints = points;
        }
        roster.remainingCount = roster.currentBots.Count;
        gm.UIController.remainingPanel.ModifyRemainingCount(roster.remainingCount);
    }

    private void Check(GameManager gm)
    {
        PlayRound.CheckStillInPlay(gm, bots);
        if (gm.weaponOwner != gm.player) throw new InvalidOperationException("the player lost the weapon while measured");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Check(GameManager.INSTANCE!); }
        finally { host.Dispose(); }
    }

    private void Drag()
    {
        angle += 0.02f;
        host.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    /// <summary>One 1/60 s frame of play: the player running in a circle and firing, the bots deciding and walking.</summary>
    [Benchmark]
    public void CrowdFrame() => Drag();
}
