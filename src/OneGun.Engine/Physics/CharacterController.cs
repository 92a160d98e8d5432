using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls and over the floor, climbs
/// steps up to <see cref="StepOffset"/>, stands on slopes up to <see cref="SlopeLimit"/> and never ends
/// a move inside static or body colliders (the move is cut into short sub-steps, each followed by
/// depenetration). Every collider hit during a move is reported to the behaviours of the controller's
/// object (<see cref="Behaviour.OnControllerColliderHit"/>) before <see cref="Move"/> returns.
/// <para>
/// The controller neither pushes rigid bodies nor is pushed by them: bodies' colliders are obstacles
/// to it, it is not part of the rigid-body simulation. It reports no collision contacts (its hits are
/// the controller hits), but its capsule takes part in trigger contacts like any collider, and
/// triggers on child objects report to the controller's object too.
/// </para>
/// <para>
/// While <see cref="Collider.Enabled"/> is off the controller takes part in nothing; writing the
/// transform then places it exactly where written.
/// </para>
/// </summary>
public sealed class CharacterController : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    internal Vector3 lastMoveVelocity;

    public float Radius { get => radius; set { radius = value; Touch(); } }

    /// <summary>Full height including both rounded ends.</summary>
    public float Height { get => height; set { height = value; Touch(); } }

    /// <summary>Highest step the controller climbs while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Distance below the capsule within which the ground still counts as under the feet.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Touched walkable ground in the last move (or stands on it).</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>Displacement actually made by the last move divided by the frame (or step) time.</summary>
    public Vector3 Velocity => lastMoveVelocity;

    /// <summary>Moves by <paramref name="motion"/> (world units) with collision. Does nothing while disabled.</summary>
    public CollisionFlags Move(Vector3 motion) => Scene.Physics.MoveController(this, motion);

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        float r = radius * MaxAbs(sc.X, sc.Z);
        s.SetCapsule(t.Position + t.Rotation.Rotate(Center * sc), Vector3.UnitY, r, MathF.Max(height * MathF.Abs(sc.Y), 2f * r));
    }
}

internal static class QuaternionRotateExtensions
{
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
