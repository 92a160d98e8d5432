using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using EColor = OneGun.Engine.Color;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// Draws every active <see cref="Renderer"/> of a scene from its main camera, lit by the scene's
/// directional light and ambient term.
/// </summary>
/// <remarks>
/// The view and the projection are the camera's own (<see cref="Camera.ViewMatrix"/>,
/// <see cref="Camera.ProjectionMatrixFor"/>), the same the HUD places its markers with, so a point is
/// drawn where the HUD thinks it is. Handedness: the game's world is left-handed (x right, y up,
/// z forward) and model matrices, the light and the normals live in it; the camera's view flips z
/// into OpenGL's eye space (which looks down -z). That flip mirrors the picture's winding, so faces
/// that are counter-clockwise seen from outside (raylib's meshes and ours) come out clockwise on
/// screen: the renderer culls the other side (GL "front") instead of the usual back side. Nothing is
/// mirrored in x, so +x is on the right when looking along +z. Matrices are System.Numerics (row
/// vectors); raylib wants column-vector matrices, hence the transposes at the hand-over.
/// </remarks>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int ModeUnlit = RenderQueue.ModeUnlit, ModeBaked = RenderQueue.ModeBaked, ModeVertexColor = RenderQueue.ModeVertexColor;
    /// <summary>Lit by the sun like <see cref="RenderQueue.ModeLit"/>, its colour in the vertex colours (the batches).</summary>
    private const int ModeLitVertexColor = 4;

    private readonly RenderQueue queue = new();
    private readonly PrimitiveMeshes primitives = new();
    private readonly GpuMeshCache sceneMeshes = new();
    /// <summary>The arena's baked parts in cells of the ground: those that carry a floor pattern's code and the
    /// plain rest apart, so that only the patterned ones pay for the pattern.</summary>
    private readonly CellBatch staticCells = new();
    private readonly MeshBatch litBatch = new(), litTwoSidedBatch = new(), unlitBatch = new(), unlitTwoSidedBatch = new(), blobBatch = new();
    /// <summary>What the static batches hold: each baked part, its light map's version, its place and colour.</summary>
    private readonly List<(Renderer Source, int Version, Matrix4x4 Model, EColor Color)> staticParts = new(64);
    private int drawCalls;

    private Material material;
    /// <summary>The lighting shader with its mode as uniforms (any mode; what a specialised program that
    /// failed to compile falls back to), and one program per mode the frame draws with.</summary>
    private SceneProgram? general;
    private readonly SceneProgram?[] programs = new SceneProgram?[ProgramSlots];
    private SceneProgram? current;
    private bool lit;
    private bool loaded;

    /// <summary>Draws every mode with the one general program, as before there were specialised ones (tests compare the two).</summary>
    internal bool GeneralProgramOnly { get; set; }

    /// <summary>Draws every part, seen or not, the arena's in the order they come, in one batch (tests compare the picture with
    /// the one that leaves out what the camera cannot see and draws the arena cell by cell).</summary>
    internal bool DrawUnseen
    {
        get => asAdded is not null;
        set
        {
            if (value == DrawUnseen) return;
            asAdded?.Dispose();
            asAdded = value ? new MeshBatch() : null;
            // fill the batches again
            staticParts.Clear();
        }
    }
    private MeshBatch? asAdded;
    private Frustum? frustum;

    /// <summary>The arena's cells and how many of them the last frame drew.</summary>
    internal (int Drawn, int All) StaticCells { get; private set; }

    /// <summary>Draws the collider and path overlay on top of the scene (toggled with F1 in the window).</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>Draw calls of the last 3D pass (the debug overlay's own lines not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>"draw calls N" for the debug overlay; the text is made again only when the count changes.</summary>
    public string DrawCallText
    {
        get
        {
            if (drawCallText is null || drawCallTextFor != DrawCalls) { drawCallTextFor = DrawCalls; drawCallText = $"draw calls {DrawCalls}"; }
            return drawCallText;
        }
    }
    private string? drawCallText;
    private int drawCallTextFor = -1;

    /// <summary>Whether the lighting shader compiled; false means flat, unlit colours.</summary>
    public bool Lit => lit;

    /// <summary>Creates the GPU meshes and the lighting shaders. Needs an open window.</summary>
    public void Load(ShaderFiles? files = null)
    {
        files ??= new ShaderFiles();
        primitives.Load();

        material = Raylib.LoadMaterialDefault();
        var loadedShader = files.Load("scene.fs", "scene.vs");
        lit = loadedShader is not null;
        if (lit)
        {
            general = new SceneProgram(loadedShader!.Value, general: true);
            for (int slot = 0; slot < ProgramSlots; slot++)
            {
                var (mode, twoSided, pattern) = SlotMeaning(slot);
                string[] defines = [$"MODE {mode}", $"TWO_SIDED {(twoSided ? 1 : 0)}", $"PATTERN {(pattern ? 1 : 0)}"];
                programs[slot] = files.LoadWith("scene.fs", defines, quietly: true, vertex: "scene.vs") is { } sh ? new SceneProgram(sh, general: false) : null;
            }
            material.Shader = general.Shader;
        }
        loaded = true;
    }

    // ----- the programs -----

    /// <summary>Specialised programs: lit and lit by vertex colour, each one- and two-sided; flat; vertex
    /// colour; baked, plain and patterned.</summary>
    private const int ProgramSlots = 8;

    private static (int Mode, bool TwoSided, bool Pattern) SlotMeaning(int slot) => slot switch
    {
        0 => (RenderQueue.ModeLit, false, false),
        1 => (RenderQueue.ModeLit, true, false),
        2 => (ModeLitVertexColor, false, false),
        3 => (ModeLitVertexColor, true, false),
        4 => (ModeUnlit, false, false),
        5 => (ModeVertexColor, false, false),
        6 => (ModeBaked, false, false),
        _ => (ModeBaked, false, true),
    };

    /// <summary>The slot of the program for a mode (two-sidedness only matters to the lit ones, the pattern only to the baked).</summary>
    private static int SlotOf(int mode, bool twoSided, bool pattern) => mode switch
    {
        RenderQueue.ModeLit => twoSided ? 1 : 0,
        ModeLitVertexColor => twoSided ? 3 : 2,
        ModeUnlit => 4,
        ModeVertexColor => 5,
        _ => pattern ? 7 : 6,
    };

    /// <summary>One scene program and where its uniforms are (-1: it has none of that name).</summary>
    private sealed class SceneProgram
    {
        public readonly Shader Shader;
        public readonly bool General;
        public readonly int LightDir, LightColor, Ambient, ViewPos, Mode, TwoSided;
        public int CurrentMode = -1, CurrentTwoSided = -1;

        public SceneProgram(Shader shader, bool general)
        {
            Shader = shader;
            General = general;
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            Mode = Raylib.GetShaderLocation(shader, "mode");
            TwoSided = Raylib.GetShaderLocation(shader, "twoSided");
        }

        /// <summary>Sends this frame's light and eye to the program (those it reads).</summary>
        public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient, Vector3 viewPos)
        {
            if (LightDir >= 0) Raylib.SetShaderValue(Shader, LightDir, dir, ShaderUniformDataType.Vec3);
            if (LightColor >= 0) Raylib.SetShaderValue(Shader, LightColor, color, ShaderUniformDataType.Vec3);
            if (Ambient >= 0) Raylib.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            if (ViewPos >= 0) Raylib.SetShaderValue(Shader, ViewPos, viewPos, ShaderUniformDataType.Vec3);
            CurrentMode = CurrentTwoSided = -1;
        }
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
        var view = cam.DrawViewMatrix;
        var proj = WithGlDepth(cam.ProjectionMatrixFor(w / (float)h));

        // BeginMode3D saves the 2D projection and EndMode3D restores it; the matrices it sets are replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        frustum = DrawUnseen ? null : new Frustum(view * cam.ProjectionMatrixFor(w / (float)h));
        var eye = cam.Transform.Position;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        if (lit)
        {
            var dir = MathX.NormalizeSafe(lighting.Direction);
            if (dir == Vector3.Zero) dir = -Vector3.UnitY;
            var (color, ambient) = (Rgb(lighting.LightColor), Rgb(lighting.Ambient));
            general!.SetLight(dir, color, ambient, eye);
            foreach (var p in programs) p?.SetLight(dir, color, ambient, eye);
        }
        current = null;
        drawCalls = 0;

        // the arena's baked parts stand still: merged once, sent again only when one of them changes;
        // the plain ones first, so that the floor's pattern is not worked out where a wall or a prop hides it
        bool bakedChanged = FillStatic();
        if (asAdded is not null) DrawBatch(asAdded, ModeBaked, twoSided: false, upload: bakedChanged);
        else if (!staticCells.IsEmpty)
        {
            int before = drawCalls;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            for (int layer = 0; layer <= CellBatch.Layers; layer++)
                foreach (bool pattern in (ReadOnlySpan<bool>)[false, true])
                {
                    // the last layer is drawn in one go, with the patterned program (which draws a plain part as the plain one does)
                    if (layer == CellBatch.Layers && !pattern) continue;
                    SetMode(ModeBaked, twoSided: false, pattern);
                    drawCalls += staticCells.Draw(material, frustum, eye, layer, pattern);
                }
            StaticCells = (drawCalls - before, staticCells.Cells.Count);
        }

        FillDynamic();
        DrawBatch(litBatch, ModeLitVertexColor, twoSided: false);
        DrawBatch(litTwoSidedBatch, ModeLitVertexColor, twoSided: true);
        DrawBatch(unlitBatch, ModeVertexColor, twoSided: false);
        DrawBatch(unlitTwoSidedBatch, ModeVertexColor, twoSided: true);
        if (queue.Blobs.Length + queue.Transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            DrawBatch(blobBatch, ModeVertexColor, twoSided: true);
            // see-through parts keep their own draws, in their order
            foreach (ref readonly var item in queue.Transparent) DrawItem(item);
            Rlgl.EnableDepthMask();
        }
        DrawCalls = drawCalls;

        if (DebugOverlay) DrawDebugOverlay(scene);
        sceneMeshes.EndFrame();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Draws one mesh on its own (see-through parts, the debug wireframe).</summary>
    private void DrawMesh(RMesh mesh, Matrix4x4 model, EColor color, int mode, bool twoSided)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        SetMode(mode, twoSided);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        drawCalls++;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Picks the program for a mode (and, for the general one, sends its mode and side switches when they change).</summary>
    private void SetMode(int mode, bool twoSided, bool pattern = true)
    {
        if (!lit) return;
        var program = GeneralProgramOnly ? general! : programs[SlotOf(mode, twoSided, pattern)] ?? general!;
        if (!ReferenceEquals(program, current))
        {
            material.Shader = program.Shader;
            current = program;
        }
        if (!program.General) return;
        if (mode != program.CurrentMode)
        {
            Raylib.SetShaderValue(program.Shader, program.Mode, mode, ShaderUniformDataType.Int);
            program.CurrentMode = mode;
        }
        int ts = twoSided ? 1 : 0;
        if (ts != program.CurrentTwoSided)
        {
            Raylib.SetShaderValue(program.Shader, program.TwoSided, ts, ShaderUniformDataType.Int);
            program.CurrentTwoSided = ts;
        }
    }

    /// <summary>Draws a batch in white (its colours are in its vertices) with the given mode.</summary>
    private void DrawBatch(MeshBatch batch, int mode, bool twoSided, bool upload = true, bool pattern = true)
    {
        if (batch.IsEmpty) return;
        // without the lighting shader the flat colours are the vertex colours
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        SetMode(mode, twoSided, pattern);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        drawCalls += batch.Draw(material, upload);
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Refills the static batch when the baked parts differ from what it holds; true when it did.</summary>
    private bool FillStatic()
    {
        var baked = queue.Baked;
        int n = 0;
        bool same = true;
        foreach (ref readonly var item in baked)
        {
            if (item.Mode != ModeBaked) continue;
            var r = item.Source!;
            if (n >= staticParts.Count || !ReferenceEquals(staticParts[n].Source, r) || staticParts[n].Version != RenderQueue.BakedMesh(r).Version
                || staticParts[n].Model != item.Model || staticParts[n].Color != item.Color) { same = false; break; }
            n++;
        }
        if (same && n == staticParts.Count) return false;

        staticParts.Clear();
        staticCells.Clear();
        asAdded?.Clear();
        foreach (ref readonly var item in baked)
        {
            if (item.Mode != ModeBaked) continue;
            var r = item.Source!;
            staticParts.Add((r, RenderQueue.BakedMesh(r).Version, item.Model, item.Color));
            var source = BatchSource.Of(sceneMeshes.Baked(RenderQueue.BakedMesh(r)));
            staticCells.Add(source, item.Model, ToRaylib(item.Color), CarriesPattern(source.Colors));
            asAdded?.Add(source, item.Model, ToRaylib(item.Color), vertexColors: true);
        }
        staticCells.Build();
        return true;
    }

    /// <summary>Copies this frame's moving and unbaked parts and the blob shadows into their batches.</summary>
    private void FillDynamic()
    {
        litBatch.Clear(); litTwoSidedBatch.Clear(); unlitBatch.Clear(); unlitTwoSidedBatch.Clear(); blobBatch.Clear();
        // a baked part drawn flat keeps its colour, not its light
        foreach (ref readonly var item in queue.Baked)
            if (item.Mode != ModeBaked) unlitBatch.Add(BatchSource.Of(sceneMeshes.Baked(RenderQueue.BakedMesh(item.Source!))), item.Model, ToRaylib(item.Color), vertexColors: false);
        foreach (ref readonly var item in queue.Lit)
            if (Seen(item)) (item.TwoSided ? litTwoSidedBatch : litBatch).Add(SourceOf(item), item.Model, ToRaylib(item.Color), vertexColors: false);
        foreach (ref readonly var item in queue.Unlit)
            if (Seen(item)) (item.TwoSided ? unlitTwoSidedBatch : unlitBatch).Add(SourceOf(item), item.Model, ToRaylib(item.Color), vertexColors: false);
        foreach (ref readonly var item in queue.Blobs)
            if (Seen(item)) blobBatch.Add(primitives.Source(MeshKind.Blob), item.Model, ToRaylib(item.Color), vertexColors: true);
    }

    /// <summary>Whether the camera may see a primitive (the ball round its mesh, placed); the scene's own meshes are always drawn.</summary>
    private bool Seen(in DrawItem item)
    {
        if (frustum is not { } f || item.Kind is MeshKind.Generated or MeshKind.Baked) return true;
        var m = item.Model;
        // the root of the sum of the axes' squared lengths: never less than the most the part is stretched in any direction
        float stretch = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23
                                   + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        return f.Sees(new Vector3(m.M41, m.M42, m.M43), primitives.Radius(item.Kind) * stretch);
    }

    /// <summary>Whether any vertex carries a floor pattern's code (an alpha below 1; a baked part's colour is opaque,
    /// so the batch keeps the vertex's alpha).</summary>
    internal static bool CarriesPattern(ReadOnlySpan<RColor> colors)
    {
        foreach (var c in colors)
            if (c.A < 255) return true;
        return false;
    }

    private BatchSource SourceOf(in DrawItem item) => item.Kind switch
    {
        MeshKind.Generated => BatchSource.Of(sceneMeshes.Generated(item.Source!.Mesh!)),
        MeshKind.Baked => BatchSource.Of(sceneMeshes.Baked(RenderQueue.BakedMesh(item.Source!))),
        _ => primitives.Source(item.Kind),
    };

    /// <summary>Draws one queued item (in <paramref name="overrideColor"/>, flat, when given: the debug wireframe).</summary>
    private void DrawItem(in DrawItem item, EColor? overrideColor = null)
    {
        RMesh mesh = item.Kind switch
        {
            MeshKind.Generated => sceneMeshes.Generated(item.Source!.Mesh!),
            MeshKind.Baked => overrideColor is not null && item.Source!.Shape == Shape.Box ? primitives.Box : sceneMeshes.Baked(RenderQueue.BakedMesh(item.Source!)),
            _ => primitives.For(item.Kind),
        };
        if (overrideColor is { } c) DrawMesh(mesh, item.Model, c, ModeUnlit, item.TwoSided);
        else DrawMesh(mesh, item.Model, item.Color, item.Mode, item.TwoSided);
    }

    /// <summary>
    /// The one place the camera's projection meets OpenGL: the camera's clip depth runs from 0 (near)
    /// to 1 (far), OpenGL's from -1 to 1, so the clip z becomes 2z - w; x, y and w are left as they are.
    /// </summary>
    public static Matrix4x4 WithGlDepth(Matrix4x4 projection) => projection * ZeroToOneDepthToGl;

    private static readonly Matrix4x4 ZeroToOneDepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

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
        sceneMeshes.Dispose();
        primitives.Dispose();
        staticCells.Dispose();
        asAdded?.Dispose();
        foreach (var b in (ReadOnlySpan<MeshBatch>)[litBatch, litTwoSidedBatch, unlitBatch, unlitTwoSidedBatch, blobBatch]) b.Dispose();
        if (general is not null) Raylib.UnloadShader(general.Shader);
        foreach (var p in programs) if (p is not null) Raylib.UnloadShader(p.Shader);
        general = null;
        Array.Clear(programs);
    }
}
