using System.Numerics;
using OneGun.Engine;
using EColor = OneGun.Engine.Color;

namespace OneGun.Rendering;

/// <summary>
/// The renderer's work for one frame that needs no GPU: walks the scene's active renderers and blob
/// shadows, picks each one's mesh (lighter meshes for small round parts, the baked mesh for
/// light-mapped arena parts) and its model matrix, and sorts them into baked, lit/unlit and
/// see-through lists, so the drawing loop only hands matrices over and switches shader modes
/// as few times as possible. Allocates nothing once its lists have grown.
/// </summary>
public sealed class RenderQueue
{
    public const int ModeLit = 0, ModeUnlit = 1, ModeBaked = 2, ModeVertexColor = 3;

    /// <summary>World size (largest extent) below which a round part is drawn with the lighter meshes.</summary>
    public const float SmallPart = 0.3f, TinyPart = 0.08f;

    private DrawItem[] baked = new DrawItem[64], lit = new DrawItem[512], unlit = new DrawItem[64], transparent = new DrawItem[64], blobs = new DrawItem[16];
    private int bakedCount, litCount, unlitCount, transparentCount, blobCount;

    public ReadOnlySpan<DrawItem> Baked => baked.AsSpan(0, bakedCount);
    public ReadOnlySpan<DrawItem> Lit => lit.AsSpan(0, litCount);
    public ReadOnlySpan<DrawItem> Unlit => unlit.AsSpan(0, unlitCount);
    public ReadOnlySpan<DrawItem> Transparent => transparent.AsSpan(0, transparentCount);
    public ReadOnlySpan<DrawItem> Blobs => blobs.AsSpan(0, blobCount);

    public int Count => bakedCount + litCount + unlitCount + transparentCount + blobCount;

    /// <summary>How far a blob shadow reaches along the sun per unit of its radius, and its turn: set
    /// from the scene's light each frame, so characters' shadows fall the way the arena's do.</summary>
    private Vector2 sunFlat;
    private float sunSlope;

    /// <summary>A character's height in blob radii: how tall a shadow's caster is taken to be.</summary>
    public const float CasterHeightInRadii = 4f;

    public void Collect(Scene scene)
    {
        var toward = MathX.NormalizeSafe(scene.Lighting.Direction);
        var flat = new Vector2(toward.X, toward.Z);
        sunSlope = toward.Y < -0.05f ? MathF.Min(2f, flat.Length() / -toward.Y) : 0f;
        sunFlat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitX;
        bakedCount = litCount = unlitCount = transparentCount = blobCount = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Renderer r && !r.IsDestroyed && r.Enabled) Add(r);
            else if (c is Rig rig && !rig.IsDestroyed) Add(rig);
            else if (c is BlobShadow b && !b.IsDestroyed) AddBlob(b);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject);
    }

    private void Add(Renderer r)
    {
        if (r.Shape == Shape.Mesh && (r.Mesh is null || r.Mesh.Triangles.Count < 3)) return;
        if (r.Color.A <= 0.001f) return;
        var item = new DrawItem
        {
            Model = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * r.Transform.LocalToWorld,
            Color = r.Color,
            Mode = r.Unlit ? ModeUnlit : ModeLit,
            Source = r,
        };
        bool see = r.Color.A < 0.999f;
        // A static part whose light is in its vertices: a baked box, or a mesh that carries its own
        // light (the scenery round an arena).
        if (!see && ((r.LightMap is not null && r.Shape == Shape.Box) || (r.Shape == Shape.Mesh && r.Mesh!.Colors is not null)))
        {
            item.Kind = MeshKind.Baked;
            if (!r.Unlit) item.Mode = ModeBaked;
            Push(ref baked, ref bakedCount, item);
            return;
        }
        AddShaped(ref item, r.Shape, see);
    }

    /// <summary>A figure's parts, each placed on its bone.</summary>
    private void Add(Rig rig)
    {
        for (int i = 0; i < rig.PartCount; i++)
        {
            ref readonly var part = ref rig.GetPart(i);
            if (part.Color.A <= 0.001f) continue;
            var item = new DrawItem
            {
                Model = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Center) * rig.BoneToWorld(part.Bone),
                Color = part.Color,
                Mode = ModeLit,
            };
            AddShaped(ref item, part.Shape, part.Color.A < 0.999f);
        }
    }

    /// <summary>Picks the mesh of a primitive (lighter ones for small round parts) and files the item.</summary>
    private void AddShaped(ref DrawItem item, Shape shape, bool see)
    {
        switch (shape)
        {
            case Shape.Box: item.Kind = MeshKind.Box; break;
            case Shape.Sphere: { float e = Extent(item.Model); item.Kind = e < TinyPart ? MeshKind.SphereTiny : e < SmallPart ? MeshKind.SphereLow : MeshKind.Sphere; break; }
            case Shape.Capsule: item.Kind = Extent(item.Model) < SmallPart ? MeshKind.CapsuleLow : MeshKind.Capsule; break;
            case Shape.Cylinder: item.Kind = Extent(item.Model) < SmallPart ? MeshKind.CylinderLow : MeshKind.Cylinder; break;
            case Shape.Plane: item.Kind = MeshKind.Plane; item.TwoSided = true; break;
            default: item.Kind = MeshKind.Generated; item.TwoSided = true; break;
        }
        if (see) Push(ref transparent, ref transparentCount, item);
        else if (item.Mode == ModeUnlit) Push(ref unlit, ref unlitCount, item);
        else Push(ref lit, ref litCount, item);
    }

    /// <summary>A soft disc on the floor under the object, drawn out along the sun (the way the arena's
    /// baked shadows fall) from under the object's feet, fainter and wider as it rises, gone once it is
    /// well off the floor or below it.</summary>
    private void AddBlob(BlobShadow b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        var p = b.Transform.Position;
        float height = p.Y - b.FloorHeight;
        if (height < -0.2f || height > 3f) return;
        float fade = 1f - MathX.Clamp01(MathF.Max(0f, height) / 3f);
        float radius = b.Radius * (1f + 0.3f * (1f - fade));
        // half the shadow's length past the disc, in radii; it shortens as the caster leaves the floor
        float reach = 0.5f * CasterHeightInRadii * sunSlope * fade;
        Push(ref blobs, ref blobCount, new DrawItem
        {
            Model = Matrix4x4.CreateScale(radius * (1f + reach), 1f, radius) * Matrix4x4.CreateRotationY(MathF.Atan2(-sunFlat.Y, sunFlat.X)) *
                    Matrix4x4.CreateTranslation(p.X + sunFlat.X * radius * reach, b.FloorHeight + 0.012f, p.Z + sunFlat.Y * radius * reach),
            Color = new EColor(0.04f, 0.04f, 0.1f, b.Strength * fade),
            Kind = MeshKind.Blob,
            Mode = ModeVertexColor,
            TwoSided = true,
        });
    }

    /// <summary>The mesh that holds a baked part's light: its light map, or the mesh itself for one that
    /// carries its own light (the scenery).</summary>
    public static Mesh BakedMesh(Renderer r) => r.LightMap ?? r.Mesh!;

    private static void Push(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    /// <summary>The largest edge of the unit shape once placed (world units).</summary>
    public static float Extent(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
