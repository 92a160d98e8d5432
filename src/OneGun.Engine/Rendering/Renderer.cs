using System.Numerics;

namespace OneGun.Engine;

public enum Shape { Box, Sphere, Capsule, Cylinder, Plane, Mesh }

/// <summary>A mesh made at run time (for example the view cone): triangles in the object's local space.</summary>
public sealed class Mesh
{
    public List<Vector3> Vertices { get; } = new();
    /// <summary>Three indices per triangle, into <see cref="Vertices"/>.</summary>
    public List<int> Triangles { get; } = new();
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

    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool CastsShadow { get; set; }
}

/// <summary>The scene's light: one directional light and an ambient term.</summary>
public sealed class Lighting
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Color Ambient { get; set; } = new(0.36f, 0.38f, 0.44f);
    public Color Background { get; set; } = new(0.52f, 0.72f, 0.9f);
}
