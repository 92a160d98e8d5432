using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// The CPU copy of one mesh a batch copies from: positions, normals (may be empty), vertex colours
/// (may be empty) and triangle indices (empty: every three vertices one triangle).
/// </summary>
internal readonly unsafe ref struct BatchSource
{
    public readonly ReadOnlySpan<Vector3> Positions;
    public readonly ReadOnlySpan<Vector3> Normals;
    public readonly ReadOnlySpan<RColor> Colors;
    public readonly ReadOnlySpan<ushort> Indices;

    public BatchSource(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<RColor> colors, ReadOnlySpan<ushort> indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    /// <summary>The CPU arrays raylib keeps beside an uploaded mesh.</summary>
    public static BatchSource Of(RMesh m) => new(
        new ReadOnlySpan<Vector3>(m.Vertices, m.Vertices is null ? 0 : m.VertexCount),
        new ReadOnlySpan<Vector3>(m.Normals, m.Normals is null ? 0 : m.VertexCount),
        new ReadOnlySpan<RColor>(m.Colors, m.Colors is null ? 0 : m.VertexCount),
        new ReadOnlySpan<ushort>(m.Indices, m.Indices is null ? 0 : m.TriangleCount * 3));

    public int IndexCount => Indices.Length > 0 ? Indices.Length : Positions.Length;
}

/// <summary>
/// Many meshes drawn as one: each is copied in world space (positions, normals, its colour times its
/// vertex colours) into a few large GPU meshes, so a frame's figures, markers and arena pieces cost a
/// handful of draw calls instead of one each. Chunks of at most 65 535 vertices (16-bit indices) are
/// made as the batch grows and kept; a frame that fits in what is there allocates nothing.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int ChunkVertices = 65535;
    public const int ChunkIndices = 3 * 65536;
    /// <summary>raylib's slot of a mesh's index buffer (after positions, texture coordinates, normals, colours, tangents, second coordinates).</summary>
    private const int IndexBuffer = 6;

    private readonly List<RMesh> chunks = new();
    private readonly List<(int Vertices, int Indices)> used = new();
    private int current = -1;

    /// <summary>Vertices and indices copied since <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Whether nothing was added since <see cref="Clear"/>.</summary>
    public bool IsEmpty => current < 0 || used[0].Indices == 0;

    public void Clear()
    {
        current = -1;
        VertexCount = IndexCount = 0;
        for (int i = 0; i < used.Count; i++) used[i] = (0, 0);
    }

    /// <summary>
    /// Copies <paramref name="source"/> placed by <paramref name="model"/> (row-vector, world space) in
    /// <paramref name="color"/>; its vertex colours multiply the colour when <paramref name="vertexColors"/>.
    /// </summary>
    public void Add(in BatchSource source, in Matrix4x4 model, RColor color, bool vertexColors)
    {
        int nv = source.Positions.Length, ni = source.IndexCount;
        if (nv == 0 || ni == 0 || nv > ChunkVertices || ni > ChunkIndices) return;
        if (current < 0 || used[current].Vertices + nv > ChunkVertices || used[current].Indices + ni > ChunkIndices) NextChunk();

        var chunk = chunks[current];
        var (v0, i0) = used[current];
        var pos = new Span<Vector3>(chunk.Vertices, ChunkVertices);
        var nor = new Span<Vector3>(chunk.Normals, ChunkVertices);
        var col = new Span<RColor>(chunk.Colors, ChunkVertices);
        var idx = new Span<ushort>(chunk.Indices, ChunkIndices);

        Place(source, model, color, vertexColors, pos.Slice(v0, nv), nor.Slice(v0, nv), col.Slice(v0, nv));
        if (source.Indices.Length > 0)
            for (int i = 0; i < ni; i++) idx[i0 + i] = (ushort)(v0 + source.Indices[i]);
        else
            for (int i = 0; i < ni; i++) idx[i0 + i] = (ushort)(v0 + i);

        used[current] = (v0 + nv, i0 + ni);
        VertexCount += nv;
        IndexCount += ni;
    }

    /// <summary>Writes <paramref name="source"/>'s vertices placed by <paramref name="model"/> into <paramref name="pos"/>,
    /// <paramref name="nor"/> and <paramref name="col"/> (as long as the source's vertices).</summary>
    public static void Place(in BatchSource source, in Matrix4x4 model, RColor color, bool vertexColors, Span<Vector3> pos, Span<Vector3> nor, Span<RColor> col)
    {
        int nv = source.Positions.Length;
        // normals go by the inverse transpose, so that a stretched part keeps them at right angles to its faces
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        bool hasNormals = source.Normals.Length >= nv;
        bool hasColors = vertexColors && source.Colors.Length >= nv;
        for (int i = 0; i < nv; i++)
        {
            pos[i] = Vector3.Transform(source.Positions[i], model);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
                float len = n.Length();
                nor[i] = len > 1e-12f ? n / len : Vector3.UnitY;
            }
            else nor[i] = Vector3.UnitY;
            col[i] = hasColors ? Multiply(color, source.Colors[i]) : color;
        }
    }

    /// <summary>Sends what was added to the GPU; with <paramref name="upload"/> false the chunks are drawn as they were last sent.</summary>
    public int Draw(Material material, bool upload = true)
    {
        int calls = 0;
        for (int c = 0; c <= current; c++)
        {
            var (nv, ni) = used[c];
            if (ni == 0) continue;
            var mesh = chunks[c];
            if (upload)
            {
                Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, nv * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, nv * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, nv * sizeof(RColor), 0);
                Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, ni * sizeof(ushort), 0);
            }
            // the chunk's buffers are full size; draw the part in use
            mesh.TriangleCount = ni / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    private void NextChunk()
    {
        current++;
        if (current < chunks.Count) return;
        var mesh = new RMesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        chunks.Add(mesh);
        used.Add((0, 0));
    }

    private static RColor Multiply(RColor a, RColor b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    public void Dispose()
    {
        foreach (var m in chunks) Raylib.UnloadMesh(m);
        chunks.Clear();
        used.Clear();
        current = -1;
    }
}

/// <summary>A primitive's CPU copy for batching, its shared corners welded (raylib's spheres come with
/// three corners per triangle; welded they copy several times faster).</summary>
internal sealed class WeldedMesh
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly RColor[] Colors;
    public readonly ushort[] Indices;

    public WeldedMesh(RMesh mesh)
    {
        var src = BatchSource.Of(mesh);
        var at = new Dictionary<(Vector3, Vector3, uint), ushort>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<RColor>();
        var idx = new ushort[src.IndexCount];
        for (int k = 0; k < idx.Length; k++)
        {
            int v = src.Indices.Length > 0 ? src.Indices[k] : k;
            var pos = src.Positions[v];
            var nor = src.Normals.Length > v ? src.Normals[v] : Vector3.Zero;
            var col = src.Colors.Length > v ? src.Colors[v] : new RColor(255, 255, 255, 255);
            uint key = (uint)(col.R | col.G << 8 | col.B << 16 | col.A << 24);
            if (!at.TryGetValue((pos, nor, key), out var i))
            {
                i = (ushort)p.Count;
                at[(pos, nor, key)] = i;
                p.Add(pos); n.Add(nor); c.Add(col);
            }
            idx[k] = i;
        }
        Positions = p.ToArray();
        Normals = src.Normals.Length > 0 ? n.ToArray() : [];
        Colors = src.Colors.Length > 0 ? c.ToArray() : [];
        Indices = idx;
    }

    public BatchSource Source => new(Positions, Normals, Colors, Indices);
}
