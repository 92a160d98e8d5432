namespace OneGun.Engine;

/// <summary>The scene's UI: layout in the portrait reference, raycasts, and button clicks.</summary>
public sealed class UISystem
{
    internal UISystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Delivers button clicks for this frame's pointer (pressed and released over the same button).</summary>
    internal void ProcessPointer(Pointer pointer) { }
}
