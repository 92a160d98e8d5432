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
        PhysicsWorld.CollidersChanged();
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
