/*
 * Wraps a scene holding one skinned character and offers stepping and measuring helpers to tests.
 * The constructor builds the hierarchy and fetches the components from the model; after that a
 * test sets animator parameters, calls Step and reads the joints. Time moves only through Step,
 * which Range also calls, so measuring a range advances the animation.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Figure;

/// <summary>A real scene with one character: character root → model holder → skin model.</summary>
internal sealed class FigureRig
{
    public readonly Scene Scene = new();
    public readonly GameObject Character;
    public readonly GameObject Model;
    public readonly Animator Animator;
    public readonly FigurePose Pose;
    public readonly WeaponHoldPos Hold;

    public FigureRig(int skin = 0)
    {
        Character = Scene.CreateObject("Player");
        var holder = Scene.CreateObject("ObjectHolder", Character.Transform);
        Model = Scene.Instantiate(SkinCatalog.Template(skin), holder.Transform);
        Animator = Model.GetComponent<Animator>()!;
        Pose = Model.GetComponent<FigurePose>()!;
        Hold = Model.GetComponent<WeaponHoldPos>()!;
        // One frame runs here, so a test's first reading comes from a scene that has already been
        // stepped.
        Step();
    }

    public void Step(float seconds = 1f / 60f)
    {
        // Rounds to whole frames, at least one: 0.3 s gives 18, and 0.005 s would round to 0 but
        // still steps once.
        int frames = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int i = 0; i < frames; i++) Scene.Step(1f / 60f, default);
    }

    public Vector3 At(FigureJoint joint) => Pose.JointPosition(joint);
    public float HeadHeight => Hold.anchorHead!.Position.Y;

    /// <summary>Range (max − min) of a joint's world coordinate, sampled every frame for <paramref name="seconds"/>.</summary>
    public float Range(FigureJoint joint, Func<Vector3, float> axis, float seconds)
    {
        // Start values are reversed so the first sample replaces both. A duration below 1/60 s
        // takes no sample and yields negative infinity.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            Step();
            float v = axis(At(joint));
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return max - min;
    }

    public Vector3[] Snapshot()
    {
        // The array index is the joint's enum value, so entries of two snapshots can be compared
        // pairwise.
        var all = new Vector3[FigurePose.JOINT_COUNT];
        for (int i = 0; i < all.Length; i++) all[i] = At((FigureJoint)i);
        return all;
    }
}
