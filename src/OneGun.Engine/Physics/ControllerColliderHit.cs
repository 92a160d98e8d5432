using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// A collider hit by a character controller's move. The instance is reused for the next hit: read it
/// inside the handler, do not keep it.
/// </summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The controller that moved.</summary>
    public CharacterController Controller { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}
