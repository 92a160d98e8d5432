using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// The GPU meshes of the unit primitives every <see cref="OneGun.Engine.Renderer"/> shape is drawn
/// with (box 1×1×1, sphere of diameter 1, cylinder of diameter and height 1, capsule of diameter 1 and
/// height 2, plane 1×1 facing up), the lighter ones for small round parts, and the blob shadow's disc.
/// Triangles are wound counter-clockwise seen from outside, as raylib's own meshes.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private const int Slices = 24;

    private RMesh box, sphere, capsule, cylinder, plane;
    private RMesh sphereLow, sphereTiny, capsuleLow, cylinderLow, blobDisc;
    private bool loaded;
    private readonly WeldedMesh?[] welded = new WeldedMesh?[Enum.GetValues<MeshKind>().Length];

    public RMesh Box => box;

    private readonly float[] radius = new float[Enum.GetValues<MeshKind>().Length];

    /// <summary>How far a primitive kind's mesh reaches from its own origin (the ball that holds it), unit size.</summary>
    public float Radius(MeshKind kind) => radius[(int)kind];

    /// <summary>The CPU copy of a primitive kind's mesh for the batches, its corners shared.</summary>
    public BatchSource Source(MeshKind kind) => welded[(int)kind]!.Source;

    /// <summary>Makes and uploads the meshes. Needs an open window.</summary>
    public void Load()
    {
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 16, Slices);
        sphereLow = Raylib.GenMeshSphere(0.5f, 8, 12);
        sphereTiny = Raylib.GenMeshSphere(0.5f, 5, 8);
        capsuleLow = Lathe(10, CapsuleProfile(4));
        cylinderLow = Lathe(10, CylinderProfile);
        blobDisc = Disc(20);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        cylinder = Lathe(Slices, CylinderProfile);
        capsule = Lathe(Slices, CapsuleProfile(8));
        foreach (var kind in Enum.GetValues<MeshKind>())
            if (kind is not (MeshKind.Generated or MeshKind.Baked))
            {
                var w = welded[(int)kind] = new WeldedMesh(For(kind));
                foreach (var p in w.Positions) radius[(int)kind] = MathF.Max(radius[(int)kind], p.Length());
            }
        loaded = true;
    }

    /// <summary>The mesh of a primitive kind (not <see cref="MeshKind.Generated"/> or <see cref="MeshKind.Baked"/>, which are the scene's own).</summary>
    public RMesh For(MeshKind kind) => kind switch
    {
        MeshKind.Box => box,
        MeshKind.Sphere => sphere,
        MeshKind.SphereLow => sphereLow,
        MeshKind.SphereTiny => sphereTiny,
        MeshKind.Capsule => capsule,
        MeshKind.CapsuleLow => capsuleLow,
        MeshKind.Cylinder => cylinder,
        MeshKind.CylinderLow => cylinderLow,
        MeshKind.Plane => plane,
        MeshKind.Blob => blobDisc,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a primitive mesh"),
    };

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(capsule);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMesh(sphereLow);
        Raylib.UnloadMesh(sphereTiny);
        Raylib.UnloadMesh(capsuleLow);
        Raylib.UnloadMesh(cylinderLow);
        Raylib.UnloadMesh(blobDisc);
    }

    /// <summary>A closed cylinder's profile: the bottom cap, the side, the top cap.</summary>
    private static readonly (float R, float Y, float NR, float NY)[][] CylinderProfile =
    [
        [(0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f)],
        [(0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 0f)],
        [(0.5f, 0.5f, 0f, 1f), (0f, 0.5f, 0f, 1f)],
    ];

    /// <summary>A capsule's profile from the bottom pole to the top one, each half-sphere in <paramref name="steps"/> steps.</summary>
    private static (float R, float Y, float NR, float NY)[] CapsuleProfile(int steps)
    {
        var list = new List<(float, float, float, float)>();
        for (int i = 0; i <= steps; i++)
        {
            float phi = -MathF.PI / 2f + i * (MathF.PI / 2f) / steps;
            list.Add((0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = 0; i <= steps; i++)
        {
            float phi = i * (MathF.PI / 2f) / steps;
            list.Add((0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        return list.ToArray();
    }

    /// <summary>A solid of revolution about y from strips of profile points (radius, height, normal).</summary>
    private static RMesh Lathe(int slices, params (float R, float Y, float NR, float NY)[][] strips)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        foreach (var strip in strips)
        {
            int start = pos.Count;
            foreach (var p in strip)
            {
                for (int s = 0; s <= slices; s++)
                {
                    float a = s * 2f * MathF.PI / slices;
                    float c = MathF.Cos(a), sn = MathF.Sin(a);
                    pos.Add(new Vector3(p.R * c, p.Y, p.R * sn));
                    nor.Add(Vector3.Normalize(new Vector3(p.NR * c, p.NY, p.NR * sn)));
                }
            }
            for (int i = 0; i + 1 < strip.Length; i++)
            {
                for (int s = 0; s < slices; s++)
                {
                    int a = start + i * (slices + 1) + s, b = a + 1;
                    int c = a + slices + 1, d = c + 1;
                    AddTriangle(pos, nor, idx, a, c, b);
                    AddTriangle(pos, nor, idx, b, c, d);
                }
            }
        }
        var mesh = new RMesh(pos.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var pv = mesh.VerticesAs<Vector3>();
        var nv = mesh.NormalsAs<Vector3>();
        var iv = mesh.IndicesAs<ushort>();
        for (int i = 0; i < pos.Count; i++) { pv[i] = pos[i]; nv[i] = nor[i]; }
        for (int i = 0; i < idx.Count; i++) iv[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A flat disc of radius 1 facing up, opaque at the centre and clear at the rim (vertex alpha).</summary>
    private static RMesh Disc(int segments)
    {
        var mesh = new RMesh(segments * 2 + 1, segments * 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pv = mesh.VerticesAs<Vector3>();
        var cv = mesh.ColorsAs<RColor>();
        var iv = mesh.IndicesAs<ushort>();
        pv[0] = Vector3.Zero;
        cv[0] = new RColor(255, 255, 255, 255);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            pv[1 + i] = new Vector3(MathF.Cos(a) * 0.55f, 0f, MathF.Sin(a) * 0.55f);
            cv[1 + i] = new RColor(255, 255, 255, 190);
            pv[1 + segments + i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            cv[1 + segments + i] = new RColor(255, 255, 255, 0);
        }
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            iv[k++] = 0; iv[k++] = (ushort)(1 + j); iv[k++] = (ushort)(1 + i);
            // the outer ring fades to clear
            iv[k++] = (ushort)(1 + i); iv[k++] = (ushort)(1 + j); iv[k++] = (ushort)(1 + segments + i);
            iv[k++] = (ushort)(1 + j); iv[k++] = (ushort)(1 + segments + j); iv[k++] = (ushort)(1 + segments + i);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void AddTriangle(List<Vector3> pos, List<Vector3> nor, List<int> idx, int a, int b, int c)
    {
        var cross = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (cross.LengthSquared() < 1e-12f) return; // the pole of a cap
        if (Vector3.Dot(cross, nor[a] + nor[b] + nor[c]) < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }
}
