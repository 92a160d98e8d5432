using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// An arena's baked static light: for every box part under the arena's root, a mesh of its faces cut
/// into cells about <see cref="LightMapBaker.CellSize"/> wide whose vertices carry the light there.
/// </summary>
public sealed class LightMap
{
    private readonly Dictionary<Renderer, Mesh> meshes = new(ReferenceEqualityComparer.Instance);

    internal void Add(Renderer r, Mesh m) => meshes[r] = m;

    /// <summary>The baked mesh of a part, or null for a part the map does not cover.</summary>
    public Mesh? For(Renderer r) => meshes.TryGetValue(r, out var m) ? m : null;

    public int PartCount => meshes.Count;

    /// <summary>Vertices over every part.</summary>
    public int VertexCount { get { int n = 0; foreach (var m in meshes.Values) n += m.Vertices.Count; return n; } }
}
