using System.Numerics;
using OneGun.Engine;
using OneGun.Rendering;

namespace OneGun.Tests;

/// <summary>The renderer's per-frame draw list, which needs no window.</summary>
public sealed class RenderQueueTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    private Renderer Part(string name, Shape shape, Vector3 size, Color? colour = null, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = colour ?? Color.White;
        return r;
    }

    [Theory]
    [InlineData(Shape.Sphere, 1.0f, MeshKind.Sphere)]
    [InlineData(Shape.Sphere, 0.25f, MeshKind.SphereLow)]
    [InlineData(Shape.Sphere, 0.035f, MeshKind.SphereTiny)]
    [InlineData(Shape.Capsule, 0.5f, MeshKind.Capsule)]
    [InlineData(Shape.Capsule, 0.1f, MeshKind.CapsuleLow)]
    [InlineData(Shape.Cylinder, 0.12f, MeshKind.CylinderLow)]
    [InlineData(Shape.Box, 0.05f, MeshKind.Box)]
    public void Small_round_parts_get_the_lighter_meshes_by_their_size_in_the_world(Shape shape, float size, MeshKind expected)
    {
        // half of it comes from a scaled parent, as a figure's joints do
        var parent = scene.CreateObject("Parent").Transform;
        parent.LocalScale = new Vector3(2f);
        Part("Part", shape, new Vector3(size * 0.5f), parent: parent);
        var q = new RenderQueue();
        q.Collect(scene);
        Assert.Equal(expected, Assert.Single(q.Lit.ToArray()).Kind);
    }

    [Fact]
    public void Parts_are_sorted_by_how_they_are_shaded_and_hidden_ones_are_left_out()
    {
        var baked = Part("Floor", Shape.Box, new Vector3(10f, 1f, 10f));
        baked.LightMap = new Mesh();
        Part("Body", Shape.Capsule, Vector3.One);
        Part("Marker", Shape.Box, Vector3.One).Unlit = true;
        Part("Glass", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0.5f));
        Part("Clear", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0f));
        Part("Off", Shape.Box, Vector3.One).Enabled = false;
        Part("Hidden", Shape.Box, Vector3.One).GameObject.SetActive(false);
        Part("Empty mesh", Shape.Mesh, Vector3.One).Mesh = new Mesh();
        var see = Part("Baked but see-through", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0.5f));
        see.LightMap = new Mesh();

        var q = new RenderQueue();
        q.Collect(scene);
        Assert.Equal([MeshKind.Baked], q.Baked.ToArray().Select(i => i.Kind));
        Assert.Equal(RenderQueue.ModeBaked, q.Baked[0].Mode);
        Assert.Equal(["Body"], q.Lit.ToArray().Select(i => i.Source!.GameObject.Name));
        Assert.Equal(["Marker"], q.Unlit.ToArray().Select(i => i.Source!.GameObject.Name));
        Assert.Equal(["Glass", "Baked but see-through"], q.Transparent.ToArray().Select(i => i.Source!.GameObject.Name));

        // the list is rebuilt each frame, not added to
        q.Collect(scene);
        Assert.Equal(5, q.Count);
    }

    [Theory]
    [InlineData(0f, 0.38f)]
    [InlineData(1.5f, 0.19f)]
    [InlineData(3.5f, -1f)]
    [InlineData(-0.5f, -1f)]
    public void A_blob_shadow_fades_as_its_object_rises_and_is_gone_off_the_floor(float height, float alpha)
    {
        var go = scene.CreateObject("Character");
        go.Transform.LocalPosition = new Vector3(2f, height, -1f);
        go.AddComponent<BlobShadow>();
        var q = new RenderQueue();
        q.Collect(scene);
        if (alpha < 0f) { Assert.Empty(q.Blobs.ToArray()); return; }
        var blob = Assert.Single(q.Blobs.ToArray());
        Assert.Equal(alpha, blob.Color.A, 3);
        var at = Vector3.Transform(Vector3.Zero, blob.Model);
        Assert.Equal(2f, at.X, 3);
        Assert.Equal(-1f, at.Z, 3);
        Assert.InRange(at.Y, 0f, 0.05f); // on the floor, whatever the height
    }
}
