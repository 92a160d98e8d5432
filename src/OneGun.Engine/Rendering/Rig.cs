using System.Numerics;
using System.Runtime.CompilerServices;

namespace OneGun.Engine;

/// <summary>One primitive of a <see cref="Rig"/>, fixed to a bone: shaped like a <see cref="Renderer"/>
/// (unit shape, offset and size in the bone's space, one colour).</summary>
public struct RigPart
{
    public string Name;
    public int Bone;
    public Shape Shape;
    public Vector3 Center;
    public Vector3 Size;
    public Color Color;
    public bool CastsShadow;
}

/// <summary>
/// A jointed model drawn from primitives without an object per joint: the bones live in arrays on
/// this one component (each under an earlier bone or under the rig's own object) and the parts are
/// fixed to them. The game poses the bones, the renderer draws the parts, and an object attached to a
/// bone (<see cref="Transform.AttachToBone"/>: a hand's grip) follows it as a child would.
/// </summary>
/// <remarks>
/// A figure's pose is written every frame, and a paced frame finds little of it in the caches: a
/// handful of arrays are a few lines of memory where an object per joint (with its transform, its
/// renderer and its list of children) were dozens. World poses are worked out only when asked for,
/// with the same arithmetic a child transform uses, so a point on a bone lands where it did when
/// the bones were objects.
/// </remarks>
public sealed class Rig : Component
{
    // The pose a figure writes every frame, apart from the world poses worked out from it when
    // asked for (by a hold point, by the renderer): posing touches a few lines of memory.
    private struct Bone
    {
        public Quaternion LocalRotation;
        public Vector3 LocalPosition;
        public int Parent;
    }

    // A turn given as Euler degrees, made a rotation only once the bone's pose is needed. Kept apart
    // from the bones: a figure writes every bone's turn every frame, four to a line of memory.
    private struct GivenTurn
    {
        public Vector3 Angles;
        public bool Pending;
    }

    // The world matrix and the world turn are worked out apart, and kept apart: setting a hold point's
    // turn needs only the turns down the chain, which then sit a few to a line of memory instead of
    // one each among the matrices.
    private struct WorldMatrix
    {
        public Matrix4x4 Matrix;
        // the Version it was worked out for; Known marks that it was
        public int Version;
        public bool Known;
    }

    private struct WorldTurn
    {
        public Quaternion Rotation;
        public int Version;
        public bool Known;
    }

    private Bone[] bones = new Bone[16];
    private GivenTurn[] turns = new GivenTurn[16];
    private WorldMatrix[] matrices = new WorldMatrix[16];
    private WorldTurn[] rotations = new WorldTurn[16];
    private int boneCount;
    private int poseVersion;

    private RigPart[] parts = new RigPart[32];
    private int partCount;

    public int BoneCount => boneCount;
    public int PartCount => partCount;

    /// <summary>Changes whenever a bone or the rig's object (or one of its parents) changes.</summary>
    public int Version => unchecked(Transform.Version + poseVersion);

    /// <summary>Own pose changes only (the transform's chain is counted by the attached objects themselves).</summary>
    internal int PoseVersion => poseVersion;

    /// <summary>Adds a bone under <paramref name="parent"/> (−1: the rig's own object) at <paramref name="at"/> in its
    /// parent's space, unturned, and returns its index.</summary>
    public int AddBone(int parent, Vector3 at)
    {
        if (parent < -1 || parent >= boneCount) throw new ArgumentOutOfRangeException(nameof(parent), parent, "a bone hangs under an earlier bone or the rig itself");
        if (boneCount == bones.Length)
        {
            Array.Resize(ref bones, boneCount * 2);
            Array.Resize(ref turns, boneCount * 2);
            Array.Resize(ref matrices, boneCount * 2);
            Array.Resize(ref rotations, boneCount * 2);
        }
        int i = boneCount++;
        bones[i] = new Bone { Parent = parent, LocalPosition = at, LocalRotation = Quaternion.Identity };
        turns[i] = default;
        matrices[i] = default;
        rotations[i] = default;
        poseVersion = unchecked(poseVersion + 1);
        return i;
    }

    /// <summary>Adds a part fixed to <paramref name="bone"/> and returns its index.</summary>
    public int AddPart(in RigPart part)
    {
        if ((uint)part.Bone >= (uint)boneCount) throw new ArgumentOutOfRangeException(nameof(part), part.Bone, "a part is fixed to one of the rig's bones");
        if (part.Shape is Shape.Mesh or Shape.Plane) throw new ArgumentException($"a rig's parts are solid primitives, not a {part.Shape}", nameof(part));
        if (partCount == parts.Length) Array.Resize(ref parts, partCount * 2);
        parts[partCount] = part;
        return partCount++;
    }

    public ref readonly RigPart GetPart(int index)
    {
        if ((uint)index >= (uint)partCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ref parts[index];
    }

    public void SetPartColor(int index, Color color)
    {
        if ((uint)index >= (uint)partCount) throw new ArgumentOutOfRangeException(nameof(index));
        parts[index].Color = color;
    }

    /// <summary>Index of the first part named <paramref name="name"/>, or −1.</summary>
    public int FindPart(string name)
    {
        for (int i = 0; i < partCount; i++)
            if (parts[i].Name == name) return i;
        return -1;
    }

    public int GetParent(int bone) => bones[Check(bone)].Parent;

    public Vector3 GetLocalPosition(int bone) => bones[Check(bone)].LocalPosition;
    public Quaternion GetLocalRotation(int bone) => Posed(Check(bone)).LocalRotation;

    public void SetLocalPosition(int bone, Vector3 value)
    {
        bones[Check(bone)].LocalPosition = value;
        poseVersion = unchecked(poseVersion + 1);
    }

    /// <summary>Sets a bone's turn relative to its parent (normalised, as a transform's is).</summary>
    public void SetLocalRotation(int bone, Quaternion value)
    {
        bones[Check(bone)].LocalRotation = Quaternion.Normalize(value);
        turns[bone].Pending = false;
        poseVersion = unchecked(poseVersion + 1);
    }

    /// <summary>As <see cref="SetLocalRotation"/> with <see cref="MathX.Euler(Vector3)"/> of
    /// <paramref name="eulerDegrees"/>, the rotation worked out only when the bone's pose is asked for
    /// (a figure nobody draws and nothing holds on that bone never needs it), to the same bits.</summary>
    public void SetLocalTurn(int bone, Vector3 eulerDegrees)
    {
        ref var t = ref turns[Check(bone)];
        t.Angles = eulerDegrees;
        t.Pending = true;
        poseVersion = unchecked(poseVersion + 1);
    }

    /// <summary>The Euler degrees last given to <see cref="SetLocalTurn"/> for the bone (zero if none
    /// was), whether or not a rotation was set since.</summary>
    public Vector3 GetLocalTurn(int bone) => turns[Check(bone)].Angles;

    private ref Bone Posed(int bone)
    {
        ref var b = ref bones[bone];
        ref var t = ref turns[bone];
        if (t.Pending)
        {
            b.LocalRotation = Quaternion.Normalize(MathX.Euler(t.Angles));
            t.Pending = false;
        }
        return ref b;
    }

    /// <summary>The bone's space in world space.</summary>
    public Matrix4x4 BoneToWorld(int bone)
    {
        RefreshMatrix(Check(bone), Version);
        return matrices[bone].Matrix;
    }

    public Quaternion BoneRotation(int bone)
    {
        RefreshRotation(Check(bone), Version);
        return rotations[bone].Rotation;
    }

    public Vector3 BonePosition(int bone) => BoneToWorld(bone).Translation;

    // The same arithmetic, in the same order, as a child transform's refresh (which works out the
    // matrix and the turn each from its parent's).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    private void RefreshMatrix(int bone, int version)
    {
        ref var w = ref matrices[bone];
        if (w.Known && w.Version == version) return;
        ref readonly var b = ref Posed(bone);
        Matrix4x4 parentWorld;
        if (b.Parent < 0) parentWorld = Transform.LocalToWorld;
        else
        {
            RefreshMatrix(b.Parent, version);
            parentWorld = matrices[b.Parent].Matrix;
        }
        var local = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(b.LocalRotation) * Matrix4x4.CreateTranslation(b.LocalPosition);
        w.Matrix = local * parentWorld;
        w.Version = version;
        w.Known = true;
    }

    private void RefreshRotation(int bone, int version)
    {
        ref var w = ref rotations[bone];
        if (w.Known && w.Version == version) return;
        ref readonly var b = ref Posed(bone);
        Quaternion parentRotation;
        if (b.Parent < 0) parentRotation = Transform.Rotation;
        else
        {
            RefreshRotation(b.Parent, version);
            parentRotation = rotations[b.Parent].Rotation;
        }
        w.Rotation = Quaternion.Normalize(parentRotation * b.LocalRotation);
        w.Version = version;
        w.Known = true;
    }

    private int Check(int bone)
    {
        if ((uint)bone >= (uint)boneCount) throw new ArgumentOutOfRangeException(nameof(bone), bone, $"the rig has {boneCount} bones");
        return bone;
    }
}
