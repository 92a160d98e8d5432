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
/// <para>
/// Two crowds. Piled (<see cref="spread"/> false): every bot in the level's own arena, all fleeing
/// the armed player to the same few far spawn points, so each added bot also adds contacts and pushes
/// for all the others there. Spread: the arena repeated side by side once per ten bots, each ten
/// placed on, and fleeing to, the spawn points of their own piece, so the crowd is as dense as the
/// game's own at every size and the rows show what one more bot costs by itself.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    private HeadlessHost host = null!;
    private float angle;

    [Params(2, 10, 20, 50, 100)]
    public int bots;

    [Params(false, true)]
    public bool spread;

    /// <summary>Bots per piece of the spread arena: the game's most.</summary>
    private const int PerPiece = BotManager.MAX_BOTS;

    [GlobalSetup]
    public void Setup()
    {
        int pieces = spread ? (bots + PerPiece - 1) / PerPiece : 1;
        host = pieces == 1
            ? PlayRound.Start(seed: 3, inMenu: gm => TopUp(gm, bots))
            : PlayRound.Start(seed: 3, inMenu: gm => Spread(gm, bots, pieces), arenas: new[] { Repeated(LevelArena(), pieces) });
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
        // Shots in flight: the most seen over two more seconds of play (in the pile of a hundred the
        // player is jostled and its blows close the trigger now and then).
        int flying = 0;
        for (int i = 0; i < 120; i++)
        {
            Drag();
            int now = 0;
            foreach (var go in ObjectPooler.INSTANCE!.poolDictionary["Bullet"]) if (go.ActiveSelf) now++;
            flying = Math.Max(flying, now);
        }
        if (flying < 2) throw new InvalidOperationException($"only {flying} shots in flight");
        Check(gm);
    }

    /// <summary>Adds bots beside the arena's spawn points (or takes the last away) until the roster holds <paramref name="count"/>.</summary>
    private static void TopUp(GameManager gm, int count)
    {
        var roster = gm.botManager;
        while (roster.currentBots.Count > count)
        {
            var last = roster.currentBots[^1];
            roster.currentBots.RemoveAt(roster.currentBots.Count - 1);
            gm.Scene.Destroy(last.GameObject);
        }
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

    /// <summary>The built-in arena the level with ten bots plays in.</summary>
    private static ArenaData LevelArena()
    {
        var all = ArenaLoader.LoadBuiltIn();
        return all[LevelManager.ArenaIndexFor(7, all.Count)];
    }

    /// <summary>
    /// <paramref name="arena"/> repeated <paramref name="pieces"/> times side by side, as near a square
    /// as whole pieces make, on one floor inside the arena's walls; the spawn points piece by piece.
    /// </summary>
    private static ArenaData Repeated(ArenaData arena, int pieces)
    {
        int cols = (int)MathF.Ceiling(MathF.Sqrt(pieces));
        int rows = (pieces + cols - 1) / cols;
        var obstacles = new List<ObstacleData>();
        var points = new List<SpawnPointData>();
        for (int p = 0; p < pieces; p++)
        {
            var offset = PieceOffset(arena, cols, rows, p);
            foreach (var o in arena.Obstacles) obstacles.Add(o with { Center = o.Center + offset });
            foreach (var sp in arena.SpawnPoints) points.Add(sp with { Position = sp.Position + offset });
        }
        return new ArenaData
        {
            File = arena.File,
            Name = $"{arena.Name} x{pieces}",
            FloorWidth = arena.FloorWidth * cols,
            FloorDepth = arena.FloorDepth * rows,
            WallHeight = arena.WallHeight,
            WallThickness = arena.WallThickness,
            WallSides = arena.WallSides,
            FallOutHeight = arena.FallOutHeight,
            FloorColor = arena.FloorColor,
            WallColor = arena.WallColor,
            ObstacleColor = arena.ObstacleColor,
            BackgroundColor = arena.BackgroundColor,
            Obstacles = obstacles,
            SpawnPoints = points,
        };
    }

    private static Vector3 PieceOffset(ArenaData arena, int cols, int rows, int piece)
        => new((piece % cols - (cols - 1) * 0.5f) * arena.FloorWidth, 0f, (piece / cols - (rows - 1) * 0.5f) * arena.FloorDepth);

    /// <summary>
    /// Tops the roster up to <paramref name="count"/> and puts every ten bots on the spawn points of
    /// their own piece of the repeated arena, to flee to those only.
    /// </summary>
    private static void Spread(GameManager gm, int count, int pieces)
    {
        TopUp(gm, count);
        var points = gm.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!.spawnPoints;
        int perPiece = points.Length / pieces;
        if (perPiece < PerPiece) throw new InvalidOperationException($"a piece has {perPiece} spawn points, fewer than its {PerPiece} bots");
        var roster = gm.botManager.currentBots;
        for (int i = 0; i < roster.Count; i++)
        {
            int piece = i / PerPiece;
            var own = points.AsSpan(piece * perPiece, perPiece).ToArray();
            var point = own[i % PerPiece].Transform;
            roster[i].Position = point.Position;
            roster[i].Rotation = point.Rotation;
            roster[i].GameObject.GetComponent<BotController>()!.escapePoints = own;
        }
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
