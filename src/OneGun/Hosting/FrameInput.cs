using System.Numerics;
using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// What one frame hands the scene: its frame time, the pointer, the keys held, the pad, the window's
/// size and focus. A live host reads it from the window (or the autopilot); a replay reads it from
/// a recording. Either way <see cref="ApplyTo"/> then <see cref="Scene.Step"/> run the same frame.
/// </summary>
public readonly record struct FrameInput(float Dt, PointerSample Pointer, ulong Keys, bool PadPresent, Vector2 PadStick,
    int Width, int Height, bool Focused)
{
    /// <summary>The frame as the scene's input holds it now (keys, pad, screen already set for it).</summary>
    public static FrameInput Of(Scene scene, float dt, PointerSample pointer) =>
        new(dt, pointer, scene.Keys.HeldMask, scene.Pad.Present, scene.Pad.LeftStick, scene.Screen.Width, scene.Screen.Height, scene.Screen.Focused);

    /// <summary>Sets the scene's keys, pad and screen for this frame.</summary>
    public void ApplyTo(Scene scene)
    {
        scene.Screen.Resize(Width, Height);
        scene.Screen.Focused = Focused;
        scene.Keys.ApplyMask(Keys);
        scene.Pad.Present = PadPresent;
        scene.Pad.LeftStick = PadStick;
    }
}
