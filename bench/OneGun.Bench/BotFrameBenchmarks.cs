using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One play frame with 10 bots deciding and walking: the weapon still free (they race for it or
/// flee), or held by a bot (it hunts, the others flee and decide again on arrival). Nobody can die
/// and the round does not run out, so every measured frame is a play frame.
/// </summary>
[MemoryDiagnoser]
public class BotFrameBenchmarks
{
    private HeadlessHost host = null!;
    private int rosterSize;

    [Params(false, true)]
    public bool armed;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // 10 bots
        host = new HeadlessHost(new HostOptions { Seed = 5, Settings = settings });
        if (!host.RunUntil(() => GameManager.INSTANCE?.gameStateController?.state == States.MENU_STATE, 10f))
            throw new InvalidOperationException("the game never reached the menu");
        for (int i = 0; i < 5; i++) host.Step(); // the bots' set-up runs in a menu frame
        host.Tap(540f, 1000f);
        if (!host.RunUntil(() => GameManager.INSTANCE!.gameStateController.state == States.PLAY_STATE, 10f))
            throw new InvalidOperationException("the round never started");
        var gm = GameManager.INSTANCE!;
        gm.UIController.progressPanel.roundTime = 1e6f;
        Immortal(gm.player);
        foreach (var b in gm.botManager.currentBots) Immortal(b);
        var weapon = gm.weaponManager.activeWeapon!;
        if (armed)
        {
            var bot = gm.botManager.currentBots[0].GameObject.GetComponent<BotController>()!;
            for (int i = 0; i < 120 && gm.weaponOwner is null; i++)
            {
                bot.agent!.Warp(weapon.Position);
                host.Step();
            }
            if (gm.weaponOwner is null) throw new InvalidOperationException("the bot never took the weapon");
        }
        else weapon.GameObject.GetComponent<BoxCollider>()!.Enabled = false; // stays free
        for (int i = 0; i < 600; i++) host.Step(); // past the first decisions and paths
        rosterSize = gm.botManager.currentBots.Count;
        if (rosterSize != 10) throw new InvalidOperationException($"{rosterSize} bots in play, not 10");
    }

    private static void Immortal(Engine.Transform character)
    {
        var bar = character.GameObject.GetComponentInChildren<HealthBar>(includeInactive: true)!;
        bar.health = 1e9f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var gm = GameManager.INSTANCE!;
        int state = gm.gameStateController.state;
        // A dead bot leaves the roster.
        int alive = 0;
        foreach (var b in gm.botManager.currentBots)
            if (!b.GameObject.GetComponent<BotController>()!.isDied) alive++;
        host.Dispose();
        if (state != States.PLAY_STATE) throw new InvalidOperationException($"left play (state {state}) while measured");
        if (alive != rosterSize) throw new InvalidOperationException($"{rosterSize - alive} of {rosterSize} bots died while measured");
    }

    /// <summary>One 1/60 s frame of play.</summary>
    [Benchmark]
    public void BotsFrame() => host.Step();
}
