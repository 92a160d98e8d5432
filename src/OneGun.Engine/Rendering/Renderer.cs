using System.Numerics;

namespace OneGun.Engine;

public enum Shape { Box, Sphere, Capsule, Cylinder, Plane, Mesh }

/// <summary>
/// Makes its object seen: a primitive of unit size (box 1×1×1, sphere of diameter 1, cylinder of
/// diameter 1 and height 1, capsule of diameter 1 and height 2, plane 1×1 facing up) scaled by the transform, in one colour.
/// </summary>
public sealed class Renderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Color Color { get; set; } = Color.White;
    public Mesh? Mesh { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Extra offset and size inside the object (so one object can carry a shaped part).</summary>
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Drawn without light (markers, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Casts a shadow: baked into the light map for static arena parts; moving objects show
    /// theirs through a <see cref="BlobShadow"/>.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The baked light of a static part: the same shape as a mesh in the object's local space,
    /// each vertex carrying its light (ambient occlusion, the sun and the shadows of the arena, halved
    /// so that 1 fits), multiplied by <see cref="Color"/> when drawn. Set by <see cref="BakedLighting"/>.</summary>
    public Mesh? LightMap { get; set; }

    /// <summary>A pattern the renderer draws on the part's upward faces once it is baked (0: none; the
    /// game's floors use 1 to 4). It travels in the alpha of the baked light of those faces' vertices.</summary>
    public byte Pattern { get; set; }
}
