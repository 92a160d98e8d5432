using System.Numerics;

namespace OneGun.Engine;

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
