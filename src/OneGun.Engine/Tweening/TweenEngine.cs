namespace OneGun.Engine;

/// <summary>The scene's running tweens, advanced once per frame.</summary>
public sealed class TweenEngine
{
    internal TweenEngine(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Update(float dt) { }
    internal void OnObjectDestroyed(GameObject go) { }
}
