namespace OneGun.Engine;

/// <summary>The scene's navigation: moves agents every frame after the every-frame hooks.</summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Update(float dt) { }
    internal void OnComponentAdded(Component c) { }
    internal void OnComponentDestroyed(Component c) { }
}
