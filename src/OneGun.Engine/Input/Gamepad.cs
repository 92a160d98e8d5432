namespace OneGun.Engine;

/// <summary>The first gamepad's left stick this frame (x right, y up, each -1..1); zero without a pad.</summary>
public sealed class Gamepad
{
    public bool Present { get; set; }
    public System.Numerics.Vector2 LeftStick { get; set; }
}
