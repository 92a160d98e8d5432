using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Base of every collider component. A collider follows its object's transform (also when a parent
/// moves it). A collider without a <see cref="Rigidbody"/> on its object or a parent is static
/// (floor, walls, obstacles); with one it is part of that body (several colliders on a body's object
/// and its children make one compound body). A disabled collider, or one on an inactive object,
/// takes part in nothing: no contacts, no queries, no blocking.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private Vector3 center;

    // ----- world bookkeeping (owned by PhysicsWorld) -----
    internal int id = -1;             // creation order, stable
    internal bool registered;
    internal bool activeInHierarchy;
    internal int shapeVersion = int.MinValue;
    internal bool paramsDirty = true;
    internal WorldShape shape;
    internal Rigidbody? body;          // nearest body in this object or a parent
    internal CharacterController? controller; // nearest controller in this object or a parent
    internal int ownerVersion = int.MinValue;
    internal Transform[] ownerPath = Array.Empty<Transform>(); // the ancestors seen when body and controller were looked up
    internal int ownerPathLength = -1;
    internal Jitter2.Collision.Shapes.RigidBodyShape? jitterShape;
    internal Jitter2.Dynamics.RigidBody? jitterStatic;
    internal int jitterStaticVersion = int.MinValue;
    internal bool jitterDirty = true;

    /// <summary>A disabled collider reports no contacts, is not hit and blocks nothing.</summary>
    public bool Enabled { get => enabled; set { if (enabled != value) { enabled = value; Touch(); } } }

    /// <summary>A trigger reports entry contacts and never blocks or pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Touch();
            if (body is not null) body.shapesDirty = true; // solid now, or no longer
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; Touch(); } }

    /// <summary>The body this collider belongs to (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => body ?? GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The collider's world bounds as last seen by physics.</summary>
    public Vector3 BoundsMin => shape.Min;
    public Vector3 BoundsMax => shape.Max;

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    internal bool Live => enabled && activeInHierarchy && !IsDestroyed;

    internal bool IsController => this is CharacterController;

    /// <summary>The world is told the shape or flags changed. Only a solid collider is part of its
    /// body's Jitter2 shapes: a trigger (the close-combat boxes switched on and off with every blow)
    /// leaves the body's shapes alone.</summary>
    protected void Touch()
    {
        paramsDirty = true;
        jitterDirty = true;
        if (body is not null && !isTrigger && !IsController) body.shapesDirty = true;
    }

    /// <summary>Builds the world shape from the object's current transform.</summary>
    internal abstract void BuildShape(Transform t, ref WorldShape s);

    internal DebugShapeKind DebugKind => this switch
    {
        BoxCollider => DebugShapeKind.Box,
        SphereCollider => DebugShapeKind.Sphere,
        _ => DebugShapeKind.Capsule,
    };

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var scale = t.LossyScale;
        s.SetBox(t.TransformPoint(Center), t.Rotation, size * scale * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        s.SetSphere(t.TransformPoint(Center), radius * MathF.Max(MaxAbs(sc.X, sc.Y), MathF.Abs(sc.Z)));
    }
}

/// <summary>
/// A capsule along the object's local y axis: <see cref="Height"/> is the full height including both
/// rounded ends, <see cref="Radius"/> the radius of the ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { radius = value; Touch(); } }
    public float Height { get => height; set { height = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        float r = radius * MaxAbs(sc.X, sc.Z);
        s.SetCapsule(t.TransformPoint(Center), t.Up, r, MathF.Max(height * MathF.Abs(sc.Y), 2f * r));
    }
}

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

/// <summary>The first hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
}

public enum DebugShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// One collider's wire shape in world space for the debug view. <see cref="World"/> places a unit
/// shape (rotation and centre, no scale); <see cref="Size"/> is the box's full size,
/// <see cref="Radius"/> and <see cref="Height"/> (full, with ends) size spheres and capsules.
/// </summary>
public struct DebugShape
{
    public DebugShapeKind Kind;
    public Matrix4x4 World;
    public Vector3 Size;
    public float Radius;
    public float Height;
    public bool IsTrigger;
    public bool HasBody;
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode : byte
{
    /// <summary>A force acting for one physics step: velocity gain = force × step ÷ mass.</summary>
    Force,
    /// <summary>An instant impulse: velocity gain = impulse ÷ mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange,
    /// <summary>An acceleration acting for one physics step, mass ignored.</summary>
    Acceleration,
}

/// <summary>Which sides a character controller touched in its last move.</summary>
[Flags]
public enum CollisionFlags : byte { None = 0, Sides = 1, Above = 2, Below = 4 }
