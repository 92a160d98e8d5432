using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;
using OneGun.Rendering;

namespace OneGun.Bench;

/// <summary>
/// The renderer's work that is not the GPU's: baking an arena's light map (once per arena, when it is
/// first shown), and the per-frame draw list of a running round with ten bots (walking the scene,
/// choosing meshes, building model matrices, sorting by shader mode).
/// </summary>
[MemoryDiagnoser]
public class LightMapBenchmarks
{
    private HeadlessHost? host;
    private GameObject? arena;

    [Params(0, 1, 2, 3, 4)]
    public int ArenaIndex { get; set; }

    [GlobalSetup]
    public void SetupBake()
    {
        host = new HeadlessHost(new HostOptions { Seed = 3 });
        arena = ArenaBuilder.Build(host.Scene, ArenaLoader.LoadBuiltIn()[ArenaIndex]);
        arena.SetActive(true);
    }

    /// <summary>Baking one arena's light map from its parts (what happens the first time it is shown).</summary>
    [Benchmark]
    public LightMap BakeArenaLightMap() => LightMapBaker.Bake(arena!, host!.Scene.Lighting);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

/// <summary>The renderer's per-frame preparation of a running round with ten bots.</summary>
[MemoryDiagnoser]
public class RenderQueueBenchmarks
{
    private HeadlessHost? host;
    private readonly RenderQueue queue = new();

    [GlobalSetup]
    public void SetupFrame()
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
        for (int i = 0; i < 30; i++) host.DragTo(540f + i, 1000f);
        // Headless bakes nothing; a window draws the arena's baked meshes, so bake them as it would.
        host.Scene.Lighting.BakesLightMaps = true;
        GameManager.INSTANCE!.levelManager.currentEnvironment!.GetComponent<BakedLighting>()!.Apply();
        queue.Collect(host.Scene);
    }

    /// <summary>One play frame's draw list (ten bots, the player, the arena, the HUD's world parts).</summary>
    [Benchmark]
    public int PrepareFrame()
    {
        queue.Collect(host!.Scene);
        return queue.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
