using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// A rigid body: its object's colliders and those of its children make one (compound) body.
/// Dynamic bodies with solid colliders are simulated (gravity, contacts with everything solid);
/// a body with only trigger colliders (a projectile) flies on its velocity under gravity and is swept
/// every step, so a small fast body does not pass through thin walls or characters unseen.
/// A kinematic body moves only when told: <see cref="MovePosition"/> or a write to its transform.
/// Writing the transform of any body teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool detectCollisions = true;

    internal bool registered;
    internal bool activeInHierarchy;
    internal int id;
    internal Vector3 velocity;
    internal Vector3 angularVelocity;
    internal Vector3 pendingVelocityChange;   // impulses and velocity changes
    internal Vector3 pendingForce;            // forces and accelerations × mass, for one step
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool hasRotationTarget;
    internal Quaternion rotationTarget;
    internal bool shapesDirty = true;
    internal Jitter2.Dynamics.RigidBody? jitter;
    internal int writtenVersion = int.MinValue;
    internal Vector3 jitterReach;             // half-size of its Jitter2 bounds round its position
    internal int shapeCount;
    internal uint solidLayers;                // the layers of its solid colliders, as a bit each
    internal int sweepStep = -1;
    internal Vector3 sweepDelta;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be positive");
            mass = value;
            shapesDirty = true;
        }
    }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>A kinematic body ignores forces and gravity and moves only by <see cref="MovePosition"/> or its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; shapesDirty = true; } }
    }

    /// <summary>When off, the body's colliders take part in no contacts and block nothing (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set { if (detectCollisions != value) { detectCollisions = value; shapesDirty = true; PhysicsWorld.CollidersChanged(); } }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    /// <summary>The body's position (its object's world position).</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> acts for the next physics step only:
    /// the velocity gained is force × step ÷ mass. <see cref="ForceMode.Impulse"/> and
    /// <see cref="ForceMode.VelocityChange"/> act at once. A kinematic body ignores forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: if (!isKinematic) velocity += force / mass; break;
            case ForceMode.VelocityChange: if (!isKinematic) velocity += force; break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step, sweeping its
    /// colliders along the way (so contacts on the path are reported).</summary>
    public void MovePosition(Vector3 position)
    {
        hasMoveTarget = true;
        moveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        hasRotationTarget = true;
        rotationTarget = rotation;
    }

    internal bool Live => activeInHierarchy && !IsDestroyed;
}
