using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Builds the articulated character model of a skin out of primitives: hips, a spine carrying the
/// torso, head and arms (upper arm, forearm, hand), and two legs (thigh, shin, foot). Every joint is
/// a bone of the model's <see cref="Rig"/> with its pivot at the joint, so turning it swings the
/// limb, and every piece is a part fixed to a bone: the whole figure is one object, plus its three
/// hold points hanging from the head, the right hand and the chest. The model stands about 1.8 units
/// tall with its feet at y = 0 and faces +z. Its root carries the <see cref="Animator"/>, the
/// <see cref="WeaponHoldPos"/> and the <see cref="FigurePose"/> that poses it from the animator.
/// </summary>
public static class CharacterFigure
{
    /// <summary>Height of the hip joint above the soles.</summary>
    public const float HIP_HEIGHT = 0.95f;

    private const float UpperArm = 0.29f, Forearm = 0.26f, Thigh = 0.44f, Shin = 0.41f;
    private static readonly Vector3 SpineAt = new(0f, 0.05f, 0f);
    private static readonly Vector3 HeadAt = new(0f, 0.50f, 0f);
    private static readonly Vector3 ShoulderL = new(-0.21f, 0.45f, 0f);
    private static readonly Vector3 ShoulderR = new(0.21f, 0.45f, 0f);
    private const float HipWidth = 0.095f;

    /// <summary>Tweens the model under a character's <paramref name="holder"/> back to its rest place
    /// and turn (after a blow's lunge) over <paramref name="seconds"/>.</summary>
    public static void RestPose(TweenEngine tweens, Transform? holder, float seconds)
    {
        if (holder is not { ChildCount: > 0 }) return;
        var model = holder.GetChild(0);
        tweens.LocalMove(model, Vector3.Zero, seconds);
        tweens.LocalRotate(model, Vector3.Zero, seconds);
    }

    /// <summary>A template that builds the model of <paramref name="look"/> each time it is instantiated.</summary>
    public static Template CreateTemplate(SkinLook look) => new(look.Name, scene => Build(scene, look));

    /// <summary>Builds one model of <paramref name="look"/> as a new root object.</summary>
    public static GameObject Build(Scene scene, SkinLook look)
    {
        var root = scene.CreateObject(look.Name);
        root.AddComponent<Animator>();
        var hold = root.AddComponent<WeaponHoldPos>();
        var pose = root.AddComponent<FigurePose>();
        var rig = root.AddComponent<Rig>();
        bool robot = look.Style == SkinStyle.Robot;

        // Hips and spine.
        int hips = Joint(rig, FigureJoint.Hips, -1, new Vector3(0f, HIP_HEIGHT, 0f));
        Draw(rig, hips, FigureJoint.Hips, Shape.Box, Vector3.Zero, new Vector3(0.32f, 0.16f, 0.2f), look.Legs);
        int spine = Joint(rig, FigureJoint.Spine, hips, SpineAt);
        Draw(rig, spine, FigureJoint.Spine, Shape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.44f, 0.22f), look.Torso);

        // Head on its neck.
        int head = Joint(rig, FigureJoint.Head, spine, HeadAt);
        if (robot) Draw(rig, head, FigureJoint.Head, Shape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(0.24f, 0.24f, 0.24f), look.Skin);
        else Draw(rig, head, FigureJoint.Head, Shape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.25f, 0.26f, 0.25f), look.Skin);
        Part(rig, head, "Neck", Shape.Capsule, new Vector3(0f, 0.01f, 0f), new Vector3(0.09f, 0.04f, 0.09f), robot ? look.Detail : look.Skin);

        // Arms: shoulder → elbow → wrist.
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var upperJoint = left ? FigureJoint.UpperArmL : FigureJoint.UpperArmR;
            var foreJoint = left ? FigureJoint.ForearmL : FigureJoint.ForearmR;
            var handJoint = left ? FigureJoint.HandL : FigureJoint.HandR;
            int upper = Joint(rig, upperJoint, spine, left ? ShoulderL : ShoulderR);
            Draw(rig, upper, upperJoint, Shape.Capsule, new Vector3(0f, -UpperArm / 2f, 0f), new Vector3(0.1f, UpperArm / 2f, 0.1f), look.Arms);
            int fore = Joint(rig, foreJoint, upper, new Vector3(0f, -UpperArm, 0f));
            // a ball in the elbow, so a bent arm shows no gap between its two halves
            Part(rig, fore, "Elbow", Shape.Sphere, Vector3.Zero, new Vector3(0.095f), look.Arms);
            Draw(rig, fore, foreJoint, Shape.Capsule, new Vector3(0f, -Forearm / 2f, 0f), new Vector3(0.09f, Forearm / 2f, 0.09f), look.Arms);
            int hand = Joint(rig, handJoint, fore, new Vector3(0f, -Forearm, 0f));
            Draw(rig, hand, handJoint, robot ? Shape.Box : Shape.Sphere, new Vector3(0f, -0.045f, 0f), new Vector3(0.09f, 0.1f, 0.09f), look.Hands);
        }

        // Legs: hip → knee → ankle.
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var thighJoint = left ? FigureJoint.ThighL : FigureJoint.ThighR;
            var shinJoint = left ? FigureJoint.ShinL : FigureJoint.ShinR;
            var footJoint = left ? FigureJoint.FootL : FigureJoint.FootR;
            int thigh = Joint(rig, thighJoint, hips, new Vector3(left ? -HipWidth : HipWidth, -0.03f, 0f));
            Draw(rig, thigh, thighJoint, Shape.Capsule, new Vector3(0f, -Thigh / 2f, 0f), new Vector3(0.145f, Thigh / 2f, 0.145f), look.Legs);
            int shin = Joint(rig, shinJoint, thigh, new Vector3(0f, -Thigh, 0f));
            Part(rig, shin, "Knee", Shape.Sphere, Vector3.Zero, new Vector3(0.132f), look.Legs);
            Draw(rig, shin, shinJoint, Shape.Capsule, new Vector3(0f, -Shin / 2f, 0f), new Vector3(0.12f, Shin / 2f, 0.12f), look.Legs);
            int foot = Joint(rig, footJoint, shin, new Vector3(0f, -Shin, 0f));
            float ankle = HIP_HEIGHT - 0.03f - Thigh - Shin;
            Draw(rig, foot, footJoint, Shape.Box, new Vector3(0f, -ankle / 2f, 0.045f), new Vector3(0.11f, ankle, 0.24f), look.Feet);
        }

        Dress(rig, look);

        // Hold points: the head, the right hand's grip, and the point ahead that the weapon points at.
        hold.anchorHead = Anchor(scene, rig, "anchorHead", FigureJoint.Head, new Vector3(0f, 0.15f, 0f));
        hold.anchorHold = Anchor(scene, rig, "anchorHold", FigureJoint.HandR, new Vector3(0f, -0.05f, 0f));
        hold.anchorSupport = Anchor(scene, rig, "anchorSupport", FigureJoint.Spine, FigurePose.SupportPoint(0));

        pose.Bind(rig, ShoulderL, ShoulderR, UpperArm, Forearm);
        return root;
    }

    // Bones are added in the order of FigureJoint, so a joint's number is its bone.
    private static int Joint(Rig rig, FigureJoint joint, int parent, Vector3 at)
    {
        int bone = rig.AddBone(parent, at);
        if (bone != (int)joint) throw new InvalidOperationException($"joint {joint} built out of order");
        return bone;
    }

    /// <summary>The piece a joint is named for (it casts the figure's shadow).</summary>
    private static void Draw(Rig rig, int bone, FigureJoint joint, Shape shape, Vector3 center, Vector3 size, Color color) =>
        rig.AddPart(new RigPart { Name = joint.ToString(), Bone = bone, Shape = shape, Center = center, Size = size, Color = color, CastsShadow = true });

    /// <summary>An extra piece fixed to a joint (a tie, a hat brim…), drawn with the joint.</summary>
    private static void Part(Rig rig, int bone, string name, Shape shape, Vector3 center, Vector3 size, Color color) =>
        rig.AddPart(new RigPart { Name = name, Bone = bone, Shape = shape, Center = center, Size = size, Color = color });

    private static Transform Anchor(Scene scene, Rig rig, string name, FigureJoint joint, Vector3 at)
    {
        var t = scene.CreateObject(name, rig.Transform).Transform;
        t.AttachToBone(rig, (int)joint);
        t.LocalPosition = at;
        return t;
    }

    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    private static void Dress(Rig rig, SkinLook look)
    {
        const int hips = (int)FigureJoint.Hips, spine = (int)FigureJoint.Spine, head = (int)FigureJoint.Head;

        if (look.Style != SkinStyle.Robot && look.Style != SkinStyle.Ninja)
        {
            Part(rig, head, "EyeL", Shape.Sphere, new Vector3(-0.045f, 0.16f, 0.12f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
            Part(rig, head, "EyeR", Shape.Sphere, new Vector3(0.045f, 0.16f, 0.12f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
        }

        switch (look.Style)
        {
            case SkinStyle.Suit:
                // White shirt front, a tie, dark hair.
                Part(rig, spine, "Shirt", Shape.Box, new Vector3(0f, 0.34f, 0.112f), new Vector3(0.13f, 0.24f, 0.01f), look.Detail);
                Part(rig, spine, "Tie", Shape.Box, new Vector3(0f, 0.32f, 0.119f), new Vector3(0.045f, 0.24f, 0.01f), look.Accent);
                Part(rig, spine, "Collar", Shape.Box, new Vector3(0f, 0.46f, 0.06f), new Vector3(0.16f, 0.03f, 0.1f), look.Detail);
                Part(rig, head, "Hair", Shape.Sphere, new Vector3(0f, 0.22f, -0.03f), new Vector3(0.265f, 0.19f, 0.26f), new Color(0.18f, 0.12f, 0.08f));
                break;
            case SkinStyle.Cowboy:
                // Wide-brimmed hat, neckerchief, belt with a buckle.
                Part(rig, head, "HatBrim", Shape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.46f, 0.02f, 0.46f), look.Accent);
                Part(rig, head, "HatCrown", Shape.Cylinder, new Vector3(0f, 0.31f, 0f), new Vector3(0.22f, 0.1f, 0.22f), look.Accent);
                Part(rig, spine, "Neckerchief", Shape.Box, new Vector3(0f, 0.43f, 0.09f), new Vector3(0.18f, 0.07f, 0.06f), look.Detail);
                Part(rig, hips, "Belt", Shape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.34f, 0.05f, 0.22f), new Color(0.3f, 0.18f, 0.08f));
                Part(rig, hips, "Buckle", Shape.Box, new Vector3(0f, 0.06f, 0.113f), new Vector3(0.07f, 0.05f, 0.01f), new Color(0.9f, 0.75f, 0.2f));
                break;
            case SkinStyle.Soldier:
                // Round helmet, backpack, webbing belt.
                Part(rig, head, "Helmet", Shape.Sphere, new Vector3(0f, 0.225f, 0f), new Vector3(0.3f, 0.17f, 0.31f), look.Accent);
                Part(rig, spine, "Backpack", Shape.Box, new Vector3(0f, 0.27f, -0.16f), new Vector3(0.28f, 0.32f, 0.1f), look.Accent);
                Part(rig, spine, "Vest", Shape.Box, new Vector3(0f, 0.22f, 0.113f), new Vector3(0.3f, 0.2f, 0.02f), look.Detail);
                Part(rig, hips, "Belt", Shape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.34f, 0.05f, 0.22f), look.Detail);
                break;
            case SkinStyle.Robot:
                // Glowing visor, antenna with a light, chest panel.
                Part(rig, head, "Visor", Shape.Box, new Vector3(0f, 0.17f, 0.12f), new Vector3(0.19f, 0.06f, 0.02f), look.Accent);
                Part(rig, head, "Antenna", Shape.Cylinder, new Vector3(0f, 0.31f, 0f), new Vector3(0.02f, 0.08f, 0.02f), look.Detail);
                Part(rig, head, "AntennaLight", Shape.Sphere, new Vector3(0f, 0.36f, 0f), new Vector3(0.05f, 0.05f, 0.05f), new Color(0.95f, 0.2f, 0.15f));
                Part(rig, spine, "Panel", Shape.Box, new Vector3(0f, 0.3f, 0.112f), new Vector3(0.16f, 0.12f, 0.01f), look.Accent);
                break;
            case SkinStyle.Ninja:
                // Hood over the head, a slit of face for the eyes, a red sash and headband.
                Part(rig, head, "Hood", Shape.Sphere, new Vector3(0f, 0.155f, -0.005f), new Vector3(0.27f, 0.28f, 0.27f), look.Torso);
                Part(rig, head, "EyeSlit", Shape.Box, new Vector3(0f, 0.165f, 0.125f), new Vector3(0.15f, 0.045f, 0.04f), look.Skin);
                Part(rig, head, "EyeL", Shape.Sphere, new Vector3(-0.04f, 0.165f, 0.148f), new Vector3(0.03f, 0.03f, 0.01f), Eye);
                Part(rig, head, "EyeR", Shape.Sphere, new Vector3(0.04f, 0.165f, 0.148f), new Vector3(0.03f, 0.03f, 0.01f), Eye);
                Part(rig, head, "Headband", Shape.Box, new Vector3(0f, 0.23f, 0f), new Vector3(0.28f, 0.035f, 0.28f), look.Accent);
                Part(rig, hips, "Sash", Shape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.34f, 0.06f, 0.22f), look.Accent);
                break;
        }
    }
}
