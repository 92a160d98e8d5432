using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One frame of the real game in play: the level with the most bots (10), the player dragging the
/// stick, the round timer and HUD running. Measured after the round has started, so the figures are
/// what a running round costs.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost host = null!;
    private float angle;

    [GlobalSetup]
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

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Drag()
    {
        angle += 0.02f;
        host.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    /// <summary>One 1/60 s frame of play with the finger moving in a circle.</summary>
    [Benchmark]
    public void PlayFrame() => Drag();
}
