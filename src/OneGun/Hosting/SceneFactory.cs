using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>Makes a scene the way every host does: services, trace, then the content build.</summary>
internal static class SceneFactory
{
    /// <param name="drawn">Whether a renderer shows the scene: only then are the arenas' light maps baked
    /// and the picture-only work done.</param>
    public static Scene Create(HostOptions options, int screenWidth, int screenHeight, bool drawn, ISound? sound = null)
    {
        var scene = new Scene(new SceneOptions
        {
            Seed = options.Seed,
            Settings = options.Settings,
            Stats = options.Stats,
            Haptics = options.Haptics,
            Analytics = options.Analytics,
            DesktopSettings = options.DesktopSettings,
            Sound = sound ?? options.Sound,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        if (options.TraceOutput is not null) scene.Trace.Open(options.TraceOutput, options.TraceFailed);
        if (options.CaptureTrace) scene.Trace.Capture();
        if (options.Mute) scene.Mixer.MutedForRun = true;
        scene.IsDrawn = drawn;
        scene.Lighting.BakesLightMaps = drawn;
        try
        {
            options.SceneCreated?.Invoke(scene);
            (options.Build ?? GameContent.Build)(scene);
            if (options.TracePositions) GameContent.TracePositions(scene);
        }
        catch
        {
            // What was traced up to the failure is kept (the trace is closed with the scene).
            scene.Dispose();
            throw;
        }
        return scene;
    }
}
