using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The built-in player: plays through the same pointer a person uses.</summary>
public sealed class Autopilot : IPointerDriver
{
    public PointerSample NextSample(Scene scene) => new(false, scene.Screen.Width / 2f, scene.Screen.Height / 2f);
}
