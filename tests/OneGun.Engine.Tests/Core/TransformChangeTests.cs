using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

/// <summary>
/// Changes to a transform tree reach everything below: the world pose of a deep child follows every
/// change of its parents, and its version (what physics and the renderer use to skip work) moves on
/// with each of them, even when nobody looked at the child in between.
/// </summary>
public class TransformChangeTests
{
    private static (Scene scene, Transform root, Transform mid, Transform leaf) Chain()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root").Transform;
        var mid = scene.CreateObject("mid", root).Transform;
        var leaf = scene.CreateObject("leaf", mid).Transform;
        mid.LocalPosition = new Vector3(0f, 1f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 2f);
        return (scene, root, mid, leaf);
    }

    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "world position", "reparent" };

    private static void Change(string kind, Transform root, Transform mid, Scene scene, int step)
    {
        switch (kind)
        {
            case "position": root.LocalPosition = new Vector3(step, 0f, 0f); break;
            case "rotation": mid.LocalRotation = MathX.Euler(0f, 30f * step, 0f); break;
            case "scale": root.LocalScale = new Vector3(1f + step, 1f, 1f); break;
            case "world position": mid.Position = new Vector3(0f, step, 3f); break;
            case "reparent":
                var other = scene.CreateObject("other" + step).Transform;
                other.LocalPosition = new Vector3(0f, 0f, -step);
                mid.SetParent(step < 10 ? other : root, worldPositionStays: false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_deep_child_sees_every_change_above_it_even_unread(string kind)
    {
        var (scene, root, mid, leaf) = Chain();
        var seen = new HashSet<int> { leaf.Version };
        _ = leaf.Position;
        for (int step = 1; step <= 4; step++)
        {
            // The leaf is read only every other step: an unread child must still move on.
            Change(kind, root, mid, scene, step);
            Assert.True(seen.Add(leaf.Version), $"{kind} step {step}: version {leaf.Version} was seen before");
            Change(kind, root, mid, scene, step + 10);
            Assert.True(seen.Add(leaf.Version), $"{kind} step {step}+10: version {leaf.Version} was seen before");
            var expected = Vector3.Transform(new Vector3(0f, 0f, 2f), mid.LocalToWorld);
            Assert.True(MathX.Approximately(leaf.Position, expected, 1e-4f), $"{kind} step {step}: leaf at {leaf.Position}, expected {expected}");
        }
    }

    [Fact]
    public void A_change_of_a_child_leaves_its_parents_version_alone()
    {
        var (_, root, mid, leaf) = Chain();
        int rootVersion = root.Version, midVersion = mid.Version;
        leaf.LocalRotation = MathX.Euler(10f, 0f, 0f);
        leaf.LocalPosition = Vector3.One;
        Assert.Equal(rootVersion, root.Version);
        Assert.Equal(midVersion, mid.Version);
    }

    [Fact]
    public void Posing_a_chain_joint_by_joint_gives_the_world_pose_of_its_angles()
    {
        // An arm of three joints set from the shoulder down, then the shoulder again, frame after
        // frame, against the same angles composed by hand.
        var scene = new Scene();
        var body = scene.CreateObject("body").Transform;
        var joints = new Transform[3];
        var parent = body;
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i] = scene.CreateObject("j" + i, parent).Transform;
            joints[i].LocalPosition = new Vector3(0f, -0.3f, 0f);
            parent = joints[i];
        }
        var tip = scene.CreateObject("tip", parent).Transform;
        tip.LocalPosition = new Vector3(0f, -0.1f, 0f);

        for (int frame = 0; frame < 5; frame++)
        {
            body.Position = new Vector3(frame, 0f, 0f);
            for (int i = 0; i < joints.Length; i++) joints[i].LocalRotation = MathX.Euler(10f * frame + i, 5f * i, 0f);
            joints[0].LocalPosition = new Vector3(0f, -0.3f + 0.01f * frame, 0f);
            if (frame % 2 == 1) continue; // a frame nobody reads

            var m = Matrix4x4.CreateTranslation(frame, 0f, 0f);
            for (int i = 0; i < joints.Length; i++)
            {
                var at = i == 0 ? new Vector3(0f, -0.3f + 0.01f * frame, 0f) : new Vector3(0f, -0.3f, 0f);
                m = Matrix4x4.CreateFromQuaternion(MathX.Euler(10f * frame + i, 5f * i, 0f)) * Matrix4x4.CreateTranslation(at) * m;
            }
            var expected = Vector3.Transform(new Vector3(0f, -0.1f, 0f), m);
            Assert.True(MathX.Approximately(tip.Position, expected, 1e-4f), $"frame {frame}: tip at {tip.Position}, expected {expected}");
        }
    }
}
