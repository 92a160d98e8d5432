using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// A collision contact as delivered to both objects' behaviours. The instance is reused for the next
/// contact: read it inside the handler, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 Point { get; internal set; }
    /// <summary>Points from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; internal set; }
}
