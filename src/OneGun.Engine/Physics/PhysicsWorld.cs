using System.Numerics;

namespace OneGun.Engine;

// Placeholder physics surface: the scene's step calls into it at the physics moment.
// The real world on Jitter2 replaces the bodies of these types.

/// <summary>Base of every collider component.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
}

/// <summary>A collision contact as delivered to both objects' components.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
}

/// <summary>A collider hit by a character controller's move.</summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
}

/// <summary>The scene's physics: stepped by the scene at the fixed step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Advances the world by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers the contacts found in the last step.</summary>
    internal void DeliverContacts() { }

    internal void OnComponentAdded(Component c) { }
    internal void OnActiveChanged(Component c, bool active) { }
    internal void OnComponentDestroyed(Component c) { }
}
