/*
 * Builds small scenes, has a RenderQueue collect them and checks which list each object lands in,
 * with which mesh, matrix and colour. Collect fills separate lists for baked, lit, unlit and
 * see-through parts and for blob shadows, and starts them afresh on each call. The tests read the
 * lists only after Collect, because the queue does not follow later changes to the scene. Expected
 * matrices and shadow positions are worked out here by hand from the transforms and the sun's
 * direction.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Rendering;

namespace OneGun.Tests;

/// <summary>The renderer's per-frame draw list, which needs no window.</summary>
public sealed class RenderQueueTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The name is how the tests recognise a part in the lists later, and the renderer is returned
    /// so that a test can change one property, such as Unlit or Enabled, before collecting.
    /// </summary>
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
        // The parent doubles what the part halves, so the size in the world is the row's: for 0.25
        // the part's own scale is 0.125. A queue that looked at the local scale alone would judge
        // the part at half its size.
        parent.LocalScale = new Vector3(2f);
        Part("Part", shape, new Vector3(size * 0.5f), parent: parent);
        var q = new RenderQueue();
        q.Collect(scene);
        Assert.Equal(expected, Assert.Single(q.Lit.ToArray()).Kind);
    }

    [Fact]
    public void A_figure_draws_every_part_of_its_rig_on_its_bone_as_an_object_on_that_joint_would_be_drawn()
    {
        var model = OneGun.Game.CharacterFigure.Build(scene, OneGun.Game.SkinCatalog.Look(1));
        // Moved and turned away from the origin, so a part drawn without the figure's own
        // transform would not match.
        model.Transform.SetPositionAndRotation(new Vector3(3f, 0f, -2f), MathX.Euler(0f, 70f, 0f));
        var rig = model.GetComponent<Rig>()!;
        rig.SetLocalRotation((int)OneGun.Game.FigureJoint.ForearmR, MathX.Euler(-50f, 0f, 10f));
        rig.SetPartColor(0, new Color(1f, 1f, 1f, 0.5f)); // a see-through part goes with the see-through ones
        var q = new RenderQueue();
        q.Collect(scene);

        // Part 0 was made see-through and sits in the other list, so the two are joined before
        // being counted against the rig.
        var drawn = q.Lit.ToArray().Concat(q.Transparent.ToArray()).ToArray();
        Assert.Equal(rig.PartCount, drawn.Length);
        Assert.Single(q.Transparent.ToArray());
        for (int i = 0; i < rig.PartCount; i++)
        {
            var part = rig.GetPart(i);
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: size
            // the part, move it to its centre on the bone, then take the bone to the world. The
            // comparison below is exact, without tolerance, so a change to the order of
            // multiplication in the queue can fail it by rounding alone.
            var expected = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Center) * rig.BoneToWorld(part.Bone);
            Assert.Contains(drawn, d => d.Model == expected && d.Color == part.Color);
        }
        // the elbow ball is small and round: the lighter sphere, as for any small part
        var elbow = rig.GetPart(rig.FindPart("Elbow"));
        var elbowModel = Matrix4x4.CreateScale(elbow.Size) * Matrix4x4.CreateTranslation(elbow.Center) * rig.BoneToWorld(elbow.Bone);
        Assert.Equal(MeshKind.SphereLow, drawn.Single(d => d.Model == elbowModel).Kind);

        model.SetActive(false);
        q.Collect(scene);
        // The same queue is used again, so this also shows that the parts from the first Collect
        // are gone.
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Parts_are_sorted_by_how_they_are_shaded_and_hidden_ones_are_left_out()
    {
        var baked = Part("Floor", Shape.Box, new Vector3(10f, 1f, 10f));
        // An empty mesh is enough: having a light map at all is what makes the part baked.
        baked.LightMap = new Mesh();
        Part("Body", Shape.Capsule, Vector3.One);
        Part("Marker", Shape.Box, Vector3.One).Unlit = true;
        Part("Glass", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0.5f));
        Part("Clear", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0f));
        Part("Off", Shape.Box, Vector3.One).Enabled = false;
        Part("Hidden", Shape.Box, Vector3.One).GameObject.SetActive(false);
        Part("Empty mesh", Shape.Mesh, Vector3.One).Mesh = new Mesh();
        var see = Part("Baked but see-through", Shape.Box, Vector3.One, new Color(1f, 1f, 1f, 0.5f));
        // Has both a light map and half alpha. It is expected among the see-through parts, so
        // transparency wins over baking.
        see.LightMap = new Mesh();
        // a mesh that carries its own light in its vertices (the scenery) is drawn as baked
        var scenery = new Mesh { Colors = [Color.White, Color.White, Color.White] };
        scenery.Vertices.AddRange([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        scenery.Triangles.AddRange([0, 1, 2]);
        Part("Scenery", Shape.Mesh, Vector3.One).Mesh = scenery;

        var q = new RenderQueue();
        q.Collect(scene);
        // The expected order is the order in which the objects were created, and these comparisons
        // depend on it.
        Assert.Equal([("Floor", MeshKind.Baked), ("Scenery", MeshKind.Baked)], q.Baked.ToArray().Select(i => (i.Source!.GameObject.Name, i.Kind)));
        Assert.All(q.Baked.ToArray(), i => Assert.Equal(RenderQueue.ModeBaked, i.Mode));
        Assert.Equal(["Body"], q.Lit.ToArray().Select(i => i.Source!.GameObject.Name));
        Assert.Equal(["Marker"], q.Unlit.ToArray().Select(i => i.Source!.GameObject.Name));
        Assert.Equal(["Glass", "Baked but see-through"], q.Transparent.ToArray().Select(i => i.Source!.GameObject.Name));

        // the list is rebuilt each frame, not added to
        q.Collect(scene);
        // Ten parts were made and four left out (Clear, Off, Hidden, Empty mesh). The six are 2
        // baked, 1 lit, 1 unlit and 2 see-through; a list that was added to would give 12.
        Assert.Equal(6, q.Count);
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
        Assert.InRange(at.Y, 0f, 0.05f); // on the floor, whatever the height
        // drawn out from under the feet the way the sun throws the arena's shadows
        var sun = Vector3.Normalize(scene.Lighting.Direction);
        var along = Vector2.Normalize(new Vector2(sun.X, sun.Z));
        // The character stands at x 2, z -1, so this is the shadow's offset from its feet on the
        // floor plane.
        var off = new Vector2(at.X - 2f, at.Z + 1f);
        Assert.True(Vector2.Dot(off, along) > 0.05f, "the shadow's centre lies down-sun of the character, found " + off);
        // The cross product of the two directions is zero when they are parallel. With the
        // positive dot product above, the offset must point down-sun, not up-sun or sideways.
        Assert.Equal(0f, along.X * off.Y - along.Y * off.X, 3);
        // Half a unit along each axis of the shadow's own shape gives the ends of its half-length
        // and half-width in the world.
        var tip = Vector3.Transform(Vector3.UnitX * 0.5f, blob.Model);
        var side = Vector3.Transform(Vector3.UnitZ * 0.5f, blob.Model);
        float length = Vector2.Distance(new(tip.X, tip.Z), new(at.X, at.Z)), width = Vector2.Distance(new(side.X, side.Z), new(at.X, at.Z));
        Assert.True(length > width * 1.3f, $"longer along the sun ({length}) than across ({width})");
        // The second vector is the sun's direction turned a quarter, so a zero here means that the
        // long axis runs along the sun.
        Assert.Equal(0f, Vector2.Dot(Vector2.Normalize(new(tip.X - at.X, tip.Z - at.Z)), new Vector2(-along.Y, along.X)), 3);
    }

    [Fact]
    public void A_blob_shadow_under_a_sun_straight_overhead_stays_round_and_under_its_object()
    {
        // This sun has no sideways part, and normalising a zero vector gives NaN, so the stretch
        // along the sun needs its own answer here.
        scene.Lighting.Direction = -Vector3.UnitY;
        var go = scene.CreateObject("Character");
        go.Transform.LocalPosition = new Vector3(2f, 0f, -1f);
        go.AddComponent<BlobShadow>();
        var q = new RenderQueue();
        q.Collect(scene);
        var m = Assert.Single(q.Blobs.ToArray()).Model;
        var at = Vector3.Transform(Vector3.Zero, m);
        Assert.Equal(2f, at.X, 3);
        Assert.Equal(-1f, at.Z, 3);
        // TransformNormal leaves out the translation, so the two lengths are the shadow's scales
        // along its axes; equal ones mean a round shadow.
        Assert.Equal(Vector3.TransformNormal(Vector3.UnitX, m).Length(), Vector3.TransformNormal(Vector3.UnitZ, m).Length(), 3);
    }
}
