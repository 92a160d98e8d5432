using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// How the game-frame benchmarks get into a round worth measuring: the level with the most bots
/// (10) in play, nobody able to die and the round never running out, and the check at clean-up
/// that every measured frame was a play frame with the whole roster alive.
/// </summary>
internal static class PlayRound
{
    /// <summary>A host in play at the level with ten bots; <paramref name="inMenu"/> runs once the menu is up.</summary>
    /// <remarks>With <paramref name="arenas"/>, the game is built with those instead of its own.</remarks>
    public static HeadlessHost Start(int seed, Action<GameManager>? inMenu = null, IReadOnlyList<ArenaData>? arenas = null)
    {
        var host = Begin(seed, inMenu, arenas, States.PLAY_STATE);
        var gm = GameManager.INSTANCE!;
        gm.UIController.progressPanel.roundTime = 1e6f; // no timed end
        Immortal(gm.player);
        foreach (var b in gm.botManager.currentBots) Immortal(b);
        return host;
    }

    /// <summary>A host in the countdown at the level with ten bots, the countdown held so that it never ends.</summary>
    public static HeadlessHost StartCountdown(int seed) =>
        Begin(seed, gm => gm.UIController.roundCountdownPanel.duration = 1e6f, null, States.ROUND_READY_STATE);

    private static HeadlessHost Begin(int seed, Action<GameManager>? inMenu, IReadOnlyList<ArenaData>? arenas, int until)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // 10 bots
        var host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            Settings = settings,
            Build = arenas is null ? null : scene => GameContent.Build(scene, arenas),
        });
        if (!host.RunUntil(() => GameManager.INSTANCE?.gameStateController?.state == States.MENU_STATE, 10f))
            throw new InvalidOperationException("the game never reached the menu");
        var gm = GameManager.INSTANCE!;
        inMenu?.Invoke(gm);
        for (int i = 0; i < 5; i++) host.Step(); // the bots' set-up runs in a menu frame
        host.Tap(540f, 1000f);
        if (!host.RunUntil(() => gm.gameStateController.state == until, 10f))
            throw new InvalidOperationException($"the round never reached state {until}");
        return host;
    }

    /// <summary>A spare layer for a weapon kept free: it touches the arena's layer only.</summary>
    public const int FreeWeaponLayer = 20;

    /// <summary>Puts the round's weapon on a layer of its own that only the arena touches: it falls,
    /// lands and rests in the physics library as in a round, and nobody can pick it up.</summary>
    public static Engine.Transform KeepWeaponFree(GameManager gm)
    {
        var physics = gm.Scene.Physics;
        for (int layer = 1; layer < 32; layer++) physics.IgnoreLayerCollision(FreeWeaponLayer, layer);
        physics.IgnoreLayerCollision(FreeWeaponLayer, 0, false);
        var weapon = gm.weaponManager.activeWeapon!;
        weapon.GameObject.Layer = FreeWeaponLayer;
        return weapon;
    }

    /// <summary>Walks the first bot onto the round's weapon until it takes it.</summary>
    public static void ArmABot(HeadlessHost host, GameManager gm)
    {
        var bot = gm.botManager.currentBots[0].GameObject.GetComponent<BotController>()!;
        var weapon = gm.weaponManager.activeWeapon!;
        for (int i = 0; i < 120 && gm.weaponOwner is null; i++)
        {
            bot.agent!.Warp(weapon.Position);
            host.Step();
        }
        if (gm.weaponOwner is null) throw new InvalidOperationException("the bot never took the weapon");
    }

    /// <summary>Throws unless the game is still in play with ten bots and the player alive, and somebody holds the weapon.</summary>
    public static void CheckStillInPlayOwned(GameManager gm)
    {
        CheckStillInPlay(gm, 10);
        if (gm.weaponOwner is null) throw new InvalidOperationException("nobody held the weapon while measured");
    }

    /// <summary>Throws unless the round's weapon is free and on the arena (not fallen through it).</summary>
    public static void CheckWeaponFree(GameManager gm)
    {
        if (gm.weaponOwner is not null) throw new InvalidOperationException("the weapon was picked up while measured");
        var weapon = gm.weaponManager.activeWeapon!;
        if (weapon.Position.Y < -1f) throw new InvalidOperationException($"the free weapon fell through the arena (y {weapon.Position.Y})");
    }

    private static void Immortal(Engine.Transform character)
    {
        var bar = character.GameObject.GetComponentInChildren<HealthBar>(includeInactive: true)!;
        bar.health = 1e9f;
    }

    /// <summary>Throws unless the game is still in play with <paramref name="bots"/> living bots and the player alive.</summary>
    public static void CheckStillInPlay(GameManager gm, int bots)
    {
        int state = gm.gameStateController.state;
        if (state != States.PLAY_STATE) throw new InvalidOperationException($"left play (state {state}) while measured");
        int alive = 0;
        foreach (var b in gm.botManager.currentBots)
            if (b.GameObject.GetComponent<BotController>() is { isDied: false }) alive++;
        if (alive != bots) throw new InvalidOperationException($"{bots - alive} of {bots} bots died while measured");
        float playerHealth = gm.player.GameObject.GetComponentInChildren<HealthBar>(includeInactive: true)!.health;
        if (!(playerHealth > 0f)) throw new InvalidOperationException("the player died while measured");
    }
}
