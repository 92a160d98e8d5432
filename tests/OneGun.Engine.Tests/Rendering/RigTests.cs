using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Rendering;

/// <summary>
/// A rig's bones and what hangs from them behave as a tree of objects would: a point on a bone, and
/// an object attached to it (a hand's grip carrying a weapon), land exactly where they did when every
/// joint was an object of its own, through every kind of change, and their versions move on so that
/// physics and the renderer see the change.
/// </summary>
public class RigTests
{
    /// <summary>The same three-joint arm twice: as a rig on one object, and as a chain of objects.</summary>
    private sealed class Arm
    {
        public readonly Scene Scene = new();
        public readonly Transform Root, Model;
        public readonly Rig Rig;
        public readonly Transform[] Chain = new Transform[3];
        public readonly Transform Grip, ChainGrip, Carried, ChainCarried;
        private static readonly Vector3[] At = { new(0f, 1f, 0f), new(0.2f, 0.4f, 0f), new(0f, -0.3f, 0f) };

        public Arm()
        {
            Root = Scene.CreateObject("character").Transform;
            Model = Scene.CreateObject("model", Root).Transform;
            Rig = Model.GameObject.AddComponent<Rig>();
            var chainModel = Scene.CreateObject("chain model", Root).Transform;
            var parent = chainModel;
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(i, Rig.AddBone(i - 1, At[i]));
                Chain[i] = Scene.CreateObject($"joint {i}", parent).Transform;
                Chain[i].LocalPosition = At[i];
                parent = Chain[i];
            }
            Grip = Scene.CreateObject("grip", Model).Transform;
            Grip.AttachToBone(Rig, 2);
            Grip.LocalPosition = new Vector3(0f, -0.05f, 0f);
            ChainGrip = Scene.CreateObject("chain grip", Chain[2]).Transform;
            ChainGrip.LocalPosition = new Vector3(0f, -0.05f, 0f);
            Carried = Scene.CreateObject("weapon", Grip).Transform;
            Carried.LocalPosition = new Vector3(0f, 0f, 0.3f);
            ChainCarried = Scene.CreateObject("chain weapon", ChainGrip).Transform;
            ChainCarried.LocalPosition = new Vector3(0f, 0f, 0.3f);
        }

        public void Turn(int bone, Quaternion q)
        {
            Rig.SetLocalRotation(bone, q);
            Chain[bone].LocalRotation = q;
        }
    }

    public static TheoryData<string> Changes => new() { "bone turn", "bone turn by angles", "bone move", "root move and turn", "grip turned to the world", "nothing" };

    private static void Change(Arm arm, string kind, int step)
    {
        switch (kind)
        {
            case "bone turn": arm.Turn(step % 3, MathX.Euler(10f * step, -7f * step, 3f * step)); break;
            case "bone turn by angles": // the rotation is worked out when asked for, to the same bits
                var angles = new Vector3(10f * step, -7f * step, 3f * step);
                arm.Rig.SetLocalTurn(step % 3, angles);
                arm.Chain[step % 3].LocalRotation = MathX.Euler(angles);
                if (step % 2 == 0) Assert.Equal(arm.Chain[step % 3].LocalRotation, arm.Rig.GetLocalRotation(step % 3)); // odd steps: first asked for by a world pose
                Assert.Equal(angles, arm.Rig.GetLocalTurn(step % 3)); // what was given, as given
                break;
            case "bone move":
                arm.Rig.SetLocalPosition(0, new Vector3(0.01f * step, 1f, 0f));
                arm.Chain[0].LocalPosition = new Vector3(0.01f * step, 1f, 0f);
                break;
            case "root move and turn":
                arm.Root.SetPositionAndRotation(new Vector3(step, 0f, -step), MathX.Euler(0f, 33f * step, 0f));
                break;
            case "grip turned to the world":
                arm.Turn(1, MathX.Euler(20f * step, 0f, 0f));
                arm.Grip.Rotation = arm.Root.Rotation;
                arm.ChainGrip.Rotation = arm.Root.Rotation;
                break;
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void A_bone_and_what_hangs_from_it_land_exactly_where_a_chain_of_objects_puts_them(string kind)
    {
        var arm = new Arm();
        for (int step = 1; step <= 4; step++)
        {
            int gripVersion = arm.Grip.Version, carriedVersion = arm.Carried.Version, rigVersion = arm.Rig.Version;
            Change(arm, kind, step);
            // Turns and matrices are worked out apart: on odd steps the deepest bone's turn is asked first.
            for (int k = 0; k < 3; k++)
            {
                int bone = step % 2 == 0 ? k : 2 - k;
                if (step % 2 == 0) Assert.Equal(arm.Chain[bone].LocalToWorld, arm.Rig.BoneToWorld(bone));
                Assert.Equal(arm.Chain[bone].Rotation, arm.Rig.BoneRotation(bone));
                Assert.Equal(arm.Chain[bone].LocalToWorld, arm.Rig.BoneToWorld(bone));
            }
            Assert.Equal(arm.ChainGrip.LocalToWorld, arm.Grip.LocalToWorld);
            Assert.Equal(arm.ChainGrip.Rotation, arm.Grip.Rotation);
            Assert.Equal(arm.ChainCarried.Position, arm.Carried.Position);
            Assert.Equal(arm.ChainCarried.Rotation, arm.Carried.Rotation);
            bool changed = kind != "nothing";
            Assert.Equal(changed, gripVersion != arm.Grip.Version);
            Assert.Equal(changed, carriedVersion != arm.Carried.Version);
            Assert.Equal(changed, rigVersion != arm.Rig.Version);
        }
    }

    [Fact]
    public void An_object_moved_off_the_bone_keeps_its_place_and_no_longer_follows_it()
    {
        var arm = new Arm();
        arm.Turn(2, MathX.Euler(40f, 0f, 0f));
        var where = arm.Carried.Position;
        arm.Carried.SetParent(null);
        Assert.True(Vector3.Distance(where, arm.Carried.Position) < 1e-5f);

        arm.Grip.SetParent(arm.Root);      // off the bone: now a plain child of the character
        var gripAt = arm.Grip.Position;
        int version = arm.Grip.Version;
        arm.Turn(2, MathX.Euler(-60f, 0f, 0f));
        Assert.Equal(gripAt, arm.Grip.Position);
        Assert.Equal(version, arm.Grip.Version);
    }

    [Fact]
    public void Attaching_needs_the_rigs_own_object_as_parent_and_a_real_bone_and_parts_are_solid_primitives()
    {
        var arm = new Arm();
        var stranger = arm.Scene.CreateObject("stranger", arm.Root).Transform;
        Assert.Throws<InvalidOperationException>(() => stranger.AttachToBone(arm.Rig, 0));
        var child = arm.Scene.CreateObject("child", arm.Model).Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => child.AttachToBone(arm.Rig, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => arm.Rig.AddBone(5, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => arm.Rig.AddPart(new RigPart { Bone = 3, Shape = Shape.Box }));
        Assert.Throws<ArgumentException>(() => arm.Rig.AddPart(new RigPart { Bone = 0, Shape = Shape.Mesh }));

        int part = arm.Rig.AddPart(new RigPart { Name = "Hand", Bone = 2, Shape = Shape.Sphere, Size = new Vector3(0.1f), Color = Color.White });
        Assert.Equal(part, arm.Rig.FindPart("Hand"));
        Assert.Equal(-1, arm.Rig.FindPart("Foot"));
        arm.Rig.SetPartColor(part, Color.Black);
        Assert.Equal(Color.Black, arm.Rig.GetPart(part).Color);
    }
}
