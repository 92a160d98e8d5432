using System.Numerics;

namespace OneGun.Engine;

/// <summary>What a host reports about the primary pointer (mouse button or first touch) for one frame.</summary>
public readonly record struct PointerSample(bool Held, float X, float Y);

/// <summary>
/// The primary pointer as the game sees it: held, pressed this frame, released this frame, and its
/// position in screen pixels with y up from the bottom-left, z 0.
/// </summary>
public sealed class Pointer
{
    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public Vector3 Position { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector3 PressPosition { get; private set; }

    internal void Apply(PointerSample s)
    {
        Pressed = s.Held && !Held;
        Released = !s.Held && Held;
        Held = s.Held;
        Position = new Vector3(s.X, s.Y, 0f);
        if (Pressed) PressPosition = Position;
    }
}
