using System.Numerics;

namespace OneGun.Engine;

public enum Shape { Box, Sphere, Capsule, Cylinder, Plane, Mesh }

/// <summary>A mesh made at run time (for example the view cone): triangles in the object's local space.</summary>
public sealed class Mesh
{
    public List<Vector3> Vertices { get; } = new();
    /// <summary>Three indices per triangle, into <see cref="Vertices"/>.</summary>
    public List<int> Triangles { get; } = new();

    /// <summary>One colour per vertex when set (a baked light map's light at each vertex).</summary>
    public List<Color>? Colors { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload when it changes.</summary>
    public int Version { get; private set; }
    public void Clear() { Vertices.Clear(); Triangles.Clear(); Version++; }
    public void MarkChanged() => Version++;
}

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
}

/// <summary>The scene's light: one directional light and an ambient term.</summary>
public sealed class Lighting
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Color Ambient { get; set; } = new(0.36f, 0.38f, 0.44f);
    public Color Background { get; set; } = new(0.52f, 0.72f, 0.9f);

    /// <summary>The colour grading's look (an arena's name); none grades neutrally.</summary>
    public string? Look { get; set; }

    /// <summary>Whether arenas bake their light maps when first shown. A host that draws nothing (the
    /// headless one) turns it off, so even the largest arena starts at once there.</summary>
    public bool BakesLightMaps { get; set; } = true;
}

/// <summary>A soft round shadow on the floor under a moving object (a character, a weapon), cheaper
/// than a shadow map: one small disc per object, fading as the object rises or falls away from the floor.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the shadow at the floor, world units.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>Darkness at the shadow's centre, 0 to 1.</summary>
    public float Strength { get; set; } = 0.38f;

    /// <summary>Height of the floor the shadow falls on, world units.</summary>
    public float FloorHeight { get; set; }
}
