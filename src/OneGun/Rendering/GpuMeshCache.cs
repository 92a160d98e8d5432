using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using EMesh = OneGun.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// The GPU copies of the scene's own meshes: generated ones (the view cone…), uploaded again when their
/// version changes and freed once they go undrawn for a while, and baked light map meshes.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a generated mesh may go undrawn before its GPU copy is freed (its object is gone or hidden).</summary>
    private const int MeshKeepFrames = 120;

    private readonly Dictionary<EMesh, (int Version, RMesh Mesh)> bakedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EMesh, (int Version, RMesh Mesh, long LastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> staleMeshes = new();
    private long drawCount;

    /// <summary>The GPU copy of a baked light map mesh: indexed, with the light in its vertex colours.</summary>
    public RMesh Baked(EMesh m)
    {
        if (bakedMeshes.TryGetValue(m, out var entry) && entry.Version == m.Version) return entry.Mesh;
        if (bakedMeshes.ContainsKey(m)) Raylib.UnloadMesh(entry.Mesh);
        var verts = m.Vertices;
        var colours = m.Colors;
        var tris = m.Triangles;
        var mesh = new RMesh(verts.Count, tris.Count / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var col = mesh.ColorsAs<RColor>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            pos[i] = verts[i];
            col[i] = colours is not null && i < colours.Count ? SceneRenderer.ToRaylib(colours[i]) : new RColor(128, 128, 128, 255);
        }
        for (int i = 0; i < tris.Count; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref mesh, false);
        bakedMeshes[m] = (m.Version, mesh);
        return mesh;
    }

    /// <summary>The GPU copy of a generated mesh (flat shaded: each triangle its own normal), uploaded again when its version changes.</summary>
    public RMesh Generated(EMesh m)
    {
        if (meshes.TryGetValue(m, out var entry) && entry.Version == m.Version)
        {
            meshes[m] = (entry.Version, entry.Mesh, drawCount);
            return entry.Mesh;
        }
        if (meshes.ContainsKey(m)) Raylib.UnloadMesh(entry.Mesh);

        var verts = m.Vertices;
        var tris = m.Triangles;
        int triangles = tris.Count / 3;
        var mesh = new RMesh(triangles * 3, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        for (int t = 0; t < triangles; t++)
        {
            var a = At(verts, tris[3 * t]);
            var b = At(verts, tris[3 * t + 1]);
            var c = At(verts, tris[3 * t + 2]);
            var n = MathX.NormalizeSafe(Vector3.Cross(b - a, c - a));
            if (n == Vector3.Zero) n = Vector3.UnitY;
            pos[3 * t] = a; pos[3 * t + 1] = b; pos[3 * t + 2] = c;
            nor[3 * t] = n; nor[3 * t + 1] = n; nor[3 * t + 2] = n;
        }
        Raylib.UploadMesh(ref mesh, false);
        meshes[m] = (m.Version, mesh, drawCount);
        return mesh;
    }

    /// <summary>Ends a drawn frame: frees the GPU copies of generated meshes that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        drawCount++;
        if (drawCount % MeshKeepFrames != 0 || meshes.Count == 0) return;
        foreach (var kv in meshes)
            if (drawCount - kv.Value.LastUsed > MeshKeepFrames) staleMeshes.Add(kv.Key);
        foreach (var m in staleMeshes)
        {
            Raylib.UnloadMesh(meshes[m].Mesh);
            meshes.Remove(m);
        }
        staleMeshes.Clear();
    }

    private static Vector3 At(List<Vector3> v, int i) => (uint)i < (uint)v.Count ? v[i] : Vector3.Zero;

    public void Dispose()
    {
        foreach (var kv in meshes) Raylib.UnloadMesh(kv.Value.Mesh);
        meshes.Clear();
        foreach (var kv in bakedMeshes) Raylib.UnloadMesh(kv.Value.Mesh);
        bakedMeshes.Clear();
    }
}
