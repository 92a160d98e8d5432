using OneGun.Engine;

namespace OneGun.Rendering;

/// <summary>Draws the scene's UI tree over the 3D picture, in window pixels.</summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Loads fonts and textures; call once the window exists.</summary>
    public void Load() { }

    /// <summary>Draws every visible widget in widget order. Call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw(Scene scene) { }

    public void Dispose() { }
}
