using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One frame of the real game in play: the level with the most bots (10), the player dragging the
/// stick, the round timer and HUD running. Measured after the round has started, so the figures are
/// what a running round costs. <see cref="ArmedFrame"/> is the same frame with the player holding
/// the rifle (automatic fire) and its shots in flight.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost? host;
    private HeadlessHost? armed;
    private float angle, armedAngle;

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void Setup()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // 10 bots
        host = new HeadlessHost(new HostOptions { Seed = 3, Settings = settings });
        if (!host.RunUntil(() => GameManager.INSTANCE?.gameStateController?.state == States.MENU_STATE, 10f))
            throw new InvalidOperationException("the game never reached the menu");
        host.Tap(540f, 1000f);
        if (!host.RunUntil(() => GameManager.INSTANCE!.gameStateController.state == States.PLAY_STATE, 10f))
            throw new InvalidOperationException("the round never started");
        host.Press(540f, 900f);
        for (int i = 0; i < 30; i++) Drag();
        // Keep the round from ending while it is measured.
        GameManager.INSTANCE!.UIController.progressPanel.roundTime = 1e6f;
    }

    /// <summary>The same round with the player holding the rifle (hosts run one at a time: the game's
    /// singletons belong to the newest scene).</summary>
    [GlobalSetup(Target = nameof(ArmedFrame))]
    public void SetupArmed()
    {
        armed = Start();
        var gm = GameManager.INSTANCE!;
        var wm = gm.weaponManager;
        wm.ResetWeapon();
        armed!.Step();
        wm.weapons = new[] { Templates.Rifle };
        wm.Init(gm.player.Position, System.Numerics.Quaternion.Identity);
        var weapon = wm.activeWeapon!;
        armed!.Step();
        gm.player.GameObject.GetComponent<PlayerController>()!.GrabWeapon(weapon);
        armed!.Press(540f, 900f);
        // Shots in flight and impacts in play: run on until a few are in the air (bots come and go in view).
        int flying = 0;
        for (int i = 0; i < 600 && (i < 240 || flying < 3); i++)
        {
            ArmedDrag();
            flying = 0;
            foreach (var go in ObjectPooler.INSTANCE!.poolDictionary["Bullet"]) if (go.ActiveSelf) flying++;
        }
        if (gm.weaponOwner != gm.player) throw new InvalidOperationException("the player is not armed");
        if (flying < 3) throw new InvalidOperationException($"only {flying} shots in flight");
    }

    private static HeadlessHost Start()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // 10 bots
        var h = new HeadlessHost(new HostOptions { Seed = 3, Settings = settings });
        if (!h.RunUntil(() => GameManager.INSTANCE?.gameStateController?.state == States.MENU_STATE, 10f))
            throw new InvalidOperationException("the game never reached the menu");
        h.Tap(540f, 1000f);
        if (!h.RunUntil(() => GameManager.INSTANCE!.gameStateController.state == States.PLAY_STATE, 10f))
            throw new InvalidOperationException("the round never started");
        GameManager.INSTANCE!.UIController.progressPanel.roundTime = 1e6f;
        return h;
    }

    private void ArmedDrag()
    {
        armedAngle += 0.02f;
        armed!.DragTo(540f + 150f * MathF.Cos(armedAngle), 900f + 150f * MathF.Sin(armedAngle));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        armed?.Dispose();
        host?.Dispose();
    }

    private void Drag()
    {
        angle += 0.02f;
        host!.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    /// <summary>One 1/60 s frame of play with the finger moving in a circle.</summary>
    [Benchmark]
    public void PlayFrame() => Drag();

    /// <summary>One frame of play with the player running in a circle, firing the rifle, shots in flight.</summary>
    [Benchmark]
    public void ArmedFrame() => ArmedDrag();
}
