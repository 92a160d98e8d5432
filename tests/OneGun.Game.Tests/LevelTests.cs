/*
 * Checks how a stored level index becomes a playable level and how spawn points are dealt out. The
 * first tests start a whole game from a settings store and inspect arena, bots, positions and
 * saved values, while the last ones build a small LevelSpecs and call its spawn methods directly.
 * Both rest on the same list, spawnPointsTemp: AssignLevel or ResetTempList fills it, and dealing
 * a normal or nearest point removes that point until the next refill.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class LevelTests
{
    /// <summary>
    /// The bot count is 2 × L + 2, capped at 10, with L the stored index raised to at least 0:
    /// index 3 gives 8, and 7 would give 16 but yields 10. For 1073741823 the sum is 2147483648,
    /// one more than an int can hold, so the cap has to work without overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(2, 0, 6)]
    [InlineData(3, 1, 8)]
    [InlineData(7, 0, 10)]
    [InlineData(9, 2, 10)]
    [InlineData(-3, 0, 2)] // a stored index below 0 plays the first level
    [InlineData(1073741823, 1, 10)] // where 2 × L + 2 no longer fits in 32 bits
    [InlineData(int.MaxValue, 0, 10)]
    public void LevelCreationPicksArenaAndBotCount(int storedLevel, int arena, int bots)
    {
        // The index has to be in the store before the host is created, because the game reads its
        // progress from there.
        var store = new MemorySettingsStore();
        store.SetInt("Level", storedLevel);
        using var host = new TestHost(store, trace: true).ToMenu();
        var lm = host.GM.levelManager;
        Assert.Equal(5, lm.environments.Count);
        Assert.Equal(Math.Max(0, storedLevel), lm.currentLevel);
        Assert.Same(lm.environments[arena], lm.currentEnvironment);
        for (int i = 0; i < lm.environments.Count; i++) Assert.Equal(i == arena, lm.environments[i].ActiveSelf);
        Assert.Equal(bots, host.GM.botManager.currentBots.Count);
        Assert.Equal(bots, host.GM.botManager.remainingCount);
        Assert.Equal(bots.ToString(), host.GM.UIController.remainingPanel.remainingText.Value);
        // The label counts from 1, and the cast to long lets the largest index be shown as
        // 2147483648.
        Assert.Equal("LEVEL " + ((long)Math.Max(0, storedLevel) + 1), host.GM.UIController.levelPanel.levelText.Value);

        // The weapon, the player and every bot stand on different spawn points of the arena.
        var specs = lm.currentEnvironment!.GetComponent<LevelSpecs>()!;
        var taken = new HashSet<GameObject>();
        // Single throws unless exactly one point matches, so the lookup also proves that the
        // object stands on a spawn point.
        GameObject PointAt(Vector3 p) => specs.spawnPoints.Single(s => Vector3.Distance(s.Transform.Position, p) < 1e-4f);
        // The weapon waits above its point, from where it drops when released.
        var weaponPoint = PointAt(host.GM.weaponManager.activeWeapon!.Position - Vector3.UnitY * host.GM.weaponManager.dropHeight);
        Assert.True(taken.Add(weaponPoint));
        var playerPoint = PointAt(host.GM.player.Position);
        Assert.True(taken.Add(playerPoint));
        foreach (var bot in host.GM.botManager.currentBots)
        {
            Assert.True(taken.Add(PointAt(bot.Position)));
            Assert.Same(specs.spawnPoints, bot.GameObject.GetComponent<BotController>()!.escapePoints);
            Assert.Equal("Bot", bot.GameObject.Tag);
        }
        // The deal has lost one point for the weapon, one for the player and one per bot, and
        // nothing else.
        Assert.Equal(specs.spawnPoints.Length - 2 - bots, specs.spawnPointsTemp!.Count);

        // At level creation the player starts on the free point nearest the weapon.
        float playerDistance = Vector3.Distance(playerPoint.Transform.Position, weaponPoint.Transform.Position);
        foreach (var p in specs.spawnPoints)
            if (p != weaponPoint) Assert.True(Vector3.Distance(p.Transform.Position, weaponPoint.Transform.Position) >= playerDistance);

        Assert.Contains(host.Scene.Trace.Captured!, l => l.Contains("\"event\":\"levelBuilt\"") &&
            l.Contains("\"bots\":" + bots) && l.Contains("\"arena\":\"" + lm.currentEnvironment.Name + "\""));
    }

    [Fact]
    public void The_largest_stored_level_and_balance_win_without_wrapping()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", int.MaxValue);
        // The win is worth 3 × 10 = 30, but just 5 fit below the limit. Both balance and level
        // index must stop at int.MaxValue, where plain addition would turn negative.
        store.SetInt("Cash", int.MaxValue - 5);
        using var host = new TestHost(store).CalmRounds().ToMenu();
        Assert.Equal("LEVEL 2147483648", host.GM.UIController.levelPanel.levelText.Value);
        host.StartRound();
        host.Player.killCount = 3;
        host.EndLevel(won: true);

        Assert.Equal(States.WIN_STATE, host.State);
        Assert.Equal(int.MaxValue, store.GetInt("Level"));
        Assert.Equal(int.MaxValue, store.GetInt("Cash"));
        Assert.Equal(int.MaxValue, host.GM.cash);
        Assert.Equal(new[] { "level_started 2147483648", "level_completed 2147483648-1" }, host.AnalyticsLines());
    }

    [Fact]
    public void WeaponOfALaterRoundLiesNearestThePlayerInTheFirstLevels()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        host.StepUntil(() => host.State == States.PAUSE_STATE, 1000);
        // A position off the spawn points makes sure the weapon is placed by the player's actual
        // place and not by where they first spawned.
        host.GM.player.Position = new Vector3(0.3f, 0f, -0.2f); // where the round left the player
        host.GM.levelManager.LevelAndRoundEndButton();
        var specs = host.GM.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!;
        // Subtracting the drop height gives the spawn point below the hanging weapon, so that
        // distances are compared on the ground.
        var weapon = host.GM.weaponManager.activeWeapon!.Position - Vector3.UnitY * host.GM.weaponManager.dropHeight;
        float d = Vector3.Distance(weapon, host.GM.player.Position);
        foreach (var p in specs.spawnPoints) Assert.True(Vector3.Distance(p.Transform.Position, host.GM.player.Position) >= d - 1e-4f);
        // Only the weapon takes a point in a later round; the player stays where they were, and
        // none is taken for bots.
        Assert.Equal(specs.spawnPoints.Length - 1, specs.spawnPointsTemp!.Count); // a fresh deal, minus the weapon's point
        Assert.Null(host.GM.weaponOwner);
    }

    /// <summary>
    /// Builds an arena whose points are named P0, P1 and so on in the order given, so a test can
    /// tell by name which one was dealt. The deal is not filled here: callers run AssignLevel
    /// first.
    /// </summary>
    private static LevelSpecs SpecsWith(Scene scene, params Vector3[] points)
    {
        LevelSpecs specs = null!;
        scene.Build(() =>
        {
            var root = scene.CreateObject("Arena");
            specs = root.AddComponent<LevelSpecs>();
            specs.spawnPoints = new GameObject[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                var p = scene.CreateObject("P" + i, root.Transform);
                p.Transform.Position = points[i];
                specs.spawnPoints[i] = p;
            }
        });
        return specs;
    }

    /// <summary>
    /// Twelve points are dealt, six by each method, in three passes; the first pass is filled by
    /// AssignLevel and the others by ResetTempList. As Add fails on a repeat, this shows both
    /// methods draw from one shared deal.
    /// </summary>
    [Fact]
    public void DealHandsOutEveryPointOnceUntilRefilled()
    {
        using var scene = new Scene(new SceneOptions { Seed = 7 });
        var pts = new Vector3[12];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(i, 0, 0);
        var specs = SpecsWith(scene, pts);
        for (int refill = 0; refill < 3; refill++)
        {
            if (refill == 0) specs.AssignLevel(); else specs.ResetTempList();
            var seen = new HashSet<Transform>();
            for (int i = 0; i < 6; i++) Assert.True(seen.Add(specs.GetNormalSpawn()));
            for (int i = 0; i < 6; i++) Assert.True(seen.Add(specs.GetWeaponNearSpawn(new Vector3(5, 0, 0))));
            Assert.Equal(12, seen.Count);
            Assert.Empty(specs.spawnPointsTemp!);
        }
        // Random points come from all points and leave the deal alone.
        specs.ResetTempList();
        // Fifty draws from twelve points would empty the deal if a random pick removed its point,
        // yet all twelve must remain.
        for (int i = 0; i < 50; i++) Assert.Contains(specs.GetRandomSpawn().GameObject, specs.spawnPoints);
        Assert.Equal(12, specs.spawnPointsTemp!.Count);
    }

    [Fact]
    public void NearestPointTieGoesToTheEarlierPoint()
    {
        using var scene = new Scene();
        // P1, P2 and P3 are all 2 units from the origin; P0 is farther.
        var specs = SpecsWith(scene, new Vector3(0, 0, 5), new Vector3(2, 0, 0), new Vector3(0, 0, -2), new Vector3(-2, 0, 0));
        // The order of the remaining points must survive removals. If the last point were moved
        // into P1's gap, P3 would come before P2 and win the next tie.
        specs.AssignLevel();
        Assert.Equal("P1", specs.GetWeaponNearSpawn(Vector3.Zero).Name);
        Assert.Equal("P2", specs.GetWeaponNearSpawn(Vector3.Zero).Name);
        Assert.Equal("P3", specs.GetWeaponNearSpawn(Vector3.Zero).Name);
        Assert.Equal("P0", specs.GetWeaponNearSpawn(Vector3.Zero).Name);
        // A refill restores the original order, so P1 wins again.
        specs.ResetTempList();
        Assert.Equal("P1", specs.GetWeaponNearSpawn(Vector3.Zero).Name);
    }
}
