using System.Numerics;
using OneGun.Engine;
using EColor = OneGun.Engine.Color;

namespace OneGun.Rendering;

/// <summary>Which GPU mesh draws an item.</summary>
public enum MeshKind { Box, Sphere, SphereLow, SphereTiny, Capsule, CapsuleLow, Cylinder, CylinderLow, Plane, Generated, Baked, Blob }

/// <summary>One mesh to draw: where (model matrix, world space), in which colour, how lit.</summary>
public struct DrawItem
{
    public Matrix4x4 Model;
    public EColor Color;
    public MeshKind Kind;
    public int Mode;
    public bool TwoSided;
    public Renderer? Source;
}
