using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The scene an editor would have built: the entry point every host uses.</summary>
public static class GameContent
{
    /// <summary>Builds the whole scene into <paramref name="scene"/> (inside one batch).</summary>
    public static void Build(Scene scene) => scene.Build(() => DemoScene.Build(scene));

    /// <summary>The figures of a headless run's closing line.</summary>
    public static GameSummary Summarize(Scene scene) => DemoScene.Summarize(scene);
}
