using System.Numerics;

namespace OneGun.Engine;

/// <summary>The kind of a collider's wire shape in the debug view.</summary>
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
