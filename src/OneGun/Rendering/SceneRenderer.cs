using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using EColor = OneGun.Engine.Color;
using EMesh = OneGun.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// Draws every active <see cref="Renderer"/> of a scene from its main camera, lit by the scene's
/// directional light and ambient term.
/// </summary>
/// <remarks>
/// Handedness: the game's world is left-handed (x right, y up, z forward) and every matrix here is
/// built in it: model matrices are the transforms' own, the light and the normals live in world
/// space. Only the last step to OpenGL's eye space (which looks down -z) flips z. That flip mirrors
/// the picture's winding, so faces that are counter-clockwise seen from outside (raylib's meshes and
/// ours) come out clockwise on screen: the renderer culls the other side (GL "front") instead of the
/// usual back side. Nothing is mirrored in x, so +x is on the right when looking along +z.
/// Matrices are System.Numerics (row vectors); raylib wants column-vector matrices, hence the
/// transposes at the hand-over.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int Slices = 24;

    private readonly RenderQueue queue = new();
    private readonly Dictionary<EMesh, (int Version, RMesh Mesh)> bakedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EMesh, (int Version, RMesh Mesh, long LastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> staleMeshes = new();
    private long drawCount;

    /// <summary>Frames a generated mesh may go undrawn before its GPU copy is freed (its object is gone or hidden).</summary>
    private const int MeshKeepFrames = 120;

    private RMesh box, sphere, capsule, cylinder, plane;
    private RMesh sphereLow, sphereTiny, capsuleLow, cylinderLow, blobDisc;
    private Material material;
    private Shader shader;
    private bool lit;
    private int locLightDir, locLightColor, locAmbient, locViewPos, locMode, locTwoSided;
    private int currentMode = -1, currentTwoSided = -1;
    private bool loaded;

    private const int ModeUnlit = RenderQueue.ModeUnlit;

    /// <summary>Draws the collider and path overlay on top of the scene (toggled with F1 in the window).</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>Whether the lighting shader compiled; false means flat, unlit colours.</summary>
    public bool Lit => lit;

    /// <summary>Creates the GPU meshes and the lighting shader. Needs an open window.</summary>
    public void Load(ShaderFiles? files = null)
    {
        files ??= new ShaderFiles();
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 16, Slices);
        sphereLow = Raylib.GenMeshSphere(0.5f, 8, 12);
        sphereTiny = Raylib.GenMeshSphere(0.5f, 5, 8);
        capsuleLow = Lathe(10, CapsuleProfile(4));
        cylinderLow = Lathe(10,
            [(0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f)],
            [(0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 0f)],
            [(0.5f, 0.5f, 0f, 1f), (0f, 0.5f, 0f, 1f)]);
        blobDisc = Disc(20);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        cylinder = Lathe(Slices,
            [(0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f)],
            [(0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 0f)],
            [(0.5f, 0.5f, 0f, 1f), (0f, 0.5f, 0f, 1f)]);
        capsule = Lathe(Slices, CapsuleProfile(8));

        material = Raylib.LoadMaterialDefault();
        var loadedShader = files.Load("scene.fs", "scene.vs");
        lit = loadedShader is not null;
        if (lit)
        {
            shader = loadedShader!.Value;
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
            locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
            locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(shader, "ambient");
            locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            locMode = Raylib.GetShaderLocation(shader, "mode");
            locTwoSided = Raylib.GetShaderLocation(shader, "twoSided");
            material.Shader = shader;
        }
        loaded = true;
    }

    /// <summary>Clears to the scene's background and draws the 3D pass. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene) => Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>As <see cref="Draw(Scene)"/>, for a target of <paramref name="width"/>×<paramref name="height"/> pixels (a render texture).</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var lighting = scene.Lighting;
        Raylib.ClearBackground(ToRaylib(lighting.Background));
        if (!loaded) return;
        var cam = scene.MainCamera;
        if (cam is null) return;

        queue.Collect(scene);

        int w = Math.Max(1, width), h = Math.Max(1, height);
        var camPos = cam.Transform.Position;
        var view = ViewMatrix(camPos, cam.Transform.Rotation);
        var proj = PerspectiveGl(cam.FieldOfView * MathX.Deg2Rad, w / (float)h, cam.Near, cam.Far);

        // BeginMode3D saves the 2D projection and EndMode3D restores it; the matrices it sets are replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        if (lit)
        {
            var dir = MathX.NormalizeSafe(lighting.Direction);
            if (dir == Vector3.Zero) dir = -Vector3.UnitY;
            Raylib.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locLightColor, Rgb(lighting.LightColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locAmbient, Rgb(lighting.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locViewPos, camPos, ShaderUniformDataType.Vec3);
        }
        currentMode = currentTwoSided = -1;

        foreach (ref readonly var item in queue.Baked) DrawItem(item);
        foreach (ref readonly var item in queue.Lit) DrawItem(item);
        foreach (ref readonly var item in queue.Unlit) DrawItem(item);
        if (queue.Blobs.Length + queue.Transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in queue.Blobs) DrawItem(item);
            foreach (ref readonly var item in queue.Transparent) DrawItem(item);
            Rlgl.EnableDepthMask();
        }

        if (DebugOverlay) DrawDebugOverlay(scene);
        PruneMeshes();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The debug overlay, drawn in world space with the scene's camera after the lit pass (F1 in the
    /// window). For now: every renderer's wireframe and the world axes (x red, y green, z blue).
    /// Physics colliders and navigation paths are drawn here too.
    /// </summary>
    private void DrawDebugOverlay(Scene scene)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableWireMode();
        var wire = new EColor(0.05f, 0.05f, 0.05f);
        foreach (ref readonly var item in queue.Baked) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Lit) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Unlit) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Transparent) DrawItem(item, wire);
        Rlgl.DisableWireMode();

        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitX * 2f, RColor.Red);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitY * 2f, RColor.Green);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitZ * 2f, RColor.Blue);

        DrawColliders(scene);
        DrawNavigation(scene);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly List<DebugShape> debugShapes = new(256);

    /// <summary>Colliders as wireframes: solid static ones green, bodies blue, triggers yellow.</summary>
    private void DrawColliders(Scene scene)
    {
        debugShapes.Clear();
        scene.Physics.GetDebugShapes(debugShapes);
        foreach (var d in debugShapes)
        {
            var c = d.IsTrigger ? new RColor(255, 210, 0, 255) : d.HasBody ? new RColor(40, 120, 255, 255) : new RColor(20, 190, 60, 255);
            switch (d.Kind)
            {
                case DebugShapeKind.Box: WireBox(d.World, d.Size * 0.5f, c); break;
                case DebugShapeKind.Sphere: WireSphere(d.World, d.Radius, c); break;
                default: WireCapsule(d.World, d.Radius, d.Height, c); break;
            }
        }
    }

    private readonly List<(Vector3 a, Vector3 b)> navSegments = new(1024);

    /// <summary>The walkable surface's outline (cyan, just above the floor) and each agent's path (magenta).</summary>
    private void DrawNavigation(Scene scene)
    {
        var lift = new Vector3(0f, 0.03f, 0f);
        navSegments.Clear();
        scene.Navigation.GetDebugSurface(navSegments);
        var surface = new RColor(0, 200, 220, 255);
        foreach (var (a, b) in navSegments) Raylib.DrawLine3D(a + lift, b + lift, surface);
        navSegments.Clear();
        scene.Navigation.GetDebugPaths(navSegments);
        var path = new RColor(230, 0, 200, 255);
        foreach (var (a, b) in navSegments)
        {
            Raylib.DrawLine3D(a + lift * 2f, b + lift * 2f, path);
            Raylib.DrawSphere(b + lift * 2f, 0.08f, path);
        }
    }

    private static void WireBox(Matrix4x4 world, Vector3 h, RColor c)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), world);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], c);
    }

    private static void WireCircle(Matrix4x4 world, Vector3 centre, Vector3 u, Vector3 v, float r, RColor c)
    {
        const int n = 20;
        var prev = Vector3.Transform(centre + u * r, world);
        for (int i = 1; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            var next = Vector3.Transform(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r, world);
            Raylib.DrawLine3D(prev, next, c);
            prev = next;
        }
    }

    private static void WireSphere(Matrix4x4 world, float r, RColor c)
    {
        WireCircle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, r, c);
    }

    private static void WireCapsule(Matrix4x4 world, float r, float height, RColor c)
    {
        float half = MathF.Max(0f, height * 0.5f - r);
        var top = Vector3.UnitY * half;
        var bottom = -top;
        WireCircle(world, top, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, bottom, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, top, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, bottom, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, top, Vector3.UnitZ, Vector3.UnitY, r, c);
        WireCircle(world, bottom, Vector3.UnitZ, Vector3.UnitY, r, c);
        for (int i = 0; i < 4; i++)
        {
            var d = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ } * r;
            Raylib.DrawLine3D(Vector3.Transform(top + d, world), Vector3.Transform(bottom + d, world), c);
        }
    }

    /// <summary>The GPU copy of a baked light map mesh: indexed, with the light in its vertex colours.</summary>
    private RMesh BakedMeshFor(EMesh m)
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
            col[i] = colours is not null && i < colours.Count ? ToRaylib(colours[i]) : new RColor(128, 128, 128, 255);
        }
        for (int i = 0; i < tris.Count; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref mesh, false);
        bakedMeshes[m] = (m.Version, mesh);
        return mesh;
    }

    /// <summary>Draws one mesh; the shader's mode and side switches are sent only when they change.</summary>
    private void DrawMesh(RMesh mesh, Matrix4x4 model, EColor color, int mode, bool twoSided)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        if (lit)
        {
            if (mode != currentMode)
            {
                Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
                currentMode = mode;
            }
            int ts = twoSided ? 1 : 0;
            if (ts != currentTwoSided)
            {
                Raylib.SetShaderValue(shader, locTwoSided, ts, ShaderUniformDataType.Int);
                currentTwoSided = ts;
            }
        }
        if (twoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws one queued item (in <paramref name="overrideColor"/>, flat, when given: the debug wireframe).</summary>
    private void DrawItem(in DrawItem item, EColor? overrideColor = null)
    {
        RMesh mesh = item.Kind switch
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
            MeshKind.Baked => overrideColor is null ? BakedMeshFor(item.Source!.LightMap!) : box,
            MeshKind.Blob => blobDisc,
            _ => MeshFor(item.Source!.Mesh!),
        };
        if (overrideColor is { } c) DrawMesh(mesh, item.Model, c, ModeUnlit, item.TwoSided);
        else DrawMesh(mesh, item.Model, item.Color, item.Mode, item.TwoSided);
    }

    /// <summary>The GPU copy of a generated mesh, uploaded again when its version changes.</summary>
    private RMesh MeshFor(EMesh m)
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

    /// <summary>Frees the GPU copies of generated meshes that have not been drawn for a while.</summary>
    private void PruneMeshes()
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

    // ----- matrices -----

    /// <summary>World (left-handed, +z forward) to OpenGL eye space (right-handed, looking down -z).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var toCamera);
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective projection (clip z from -1 to 1) in row-vector form.</summary>
    public static Matrix4x4 PerspectiveGl(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    // ----- primitive meshes -----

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

    /// <summary>A solid of revolution about y from strips of profile points (radius, height, normal).
    /// Triangles are wound counter-clockwise seen from outside, as raylib's own meshes.</summary>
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

    // ----- colours -----

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var kv in meshes) Raylib.UnloadMesh(kv.Value.Mesh);
        meshes.Clear();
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
        foreach (var kv in bakedMeshes) Raylib.UnloadMesh(kv.Value.Mesh);
        bakedMeshes.Clear();
        if (lit) Raylib.UnloadShader(shader);
    }
}
