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

    public void Collect(Scene scene)
    {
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
        if (!see && r.LightMap is not null && r.Shape == Shape.Box)
        {
            item.Kind = MeshKind.Baked;
            if (!r.Unlit) item.Mode = ModeBaked;
            Push(ref baked, ref bakedCount, item);
            return;
        }
        switch (r.Shape)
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

    /// <summary>A soft disc on the floor under the object, fainter and wider as it rises, gone once it is well off the floor or below it.</summary>
    private void AddBlob(BlobShadow b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        var p = b.Transform.Position;
        float height = p.Y - b.FloorHeight;
        if (height < -0.2f || height > 3f) return;
        float fade = 1f - MathX.Clamp01(MathF.Max(0f, height) / 3f);
        float radius = b.Radius * (1f + 0.3f * (1f - fade));
        Push(ref blobs, ref blobCount, new DrawItem
        {
            Model = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(p.X, b.FloorHeight + 0.012f, p.Z),
            Color = new EColor(0.04f, 0.04f, 0.1f, b.Strength * fade),
            Kind = MeshKind.Blob,
            Mode = ModeVertexColor,
            TwoSided = true,
        });
    }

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
