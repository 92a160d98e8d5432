using System.Numerics;
using System.Runtime.CompilerServices;

namespace OneGun.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new(2);
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world pose is worked out when asked for and kept with the Version it was made for: a
    // change costs one count, and nothing walks the children (a character's root carries dozens).
    private bool worldKnown;
    // Set when this object hangs from a bone of its parent's rig rather than from the parent itself.
    private Rig? boneRig;
    private int bone;
    private int worldVersion;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Changes on every change of this transform or a parent (and on a move to another parent);
    /// renderers and physics compare it with the value they last saw to skip work.</summary>
    /// <remarks>The sum of this transform's own change count and its parents' (and the pose count of a
    /// rig whose bone one of them hangs from), so a change never has to visit the children to be seen
    /// by them: moving a character or posing its figure stays cheap.</remarks>
    public int Version
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t.Parent)
            {
                v = unchecked(v + t.ownVersion);
                if (t.boneRig is not null) v = unchecked(v + t.boneRig.PoseVersion);
            }
            return v;
        }
    }

    // Changes of this transform itself; see Version.
    private int ownVersion;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else if (boneRig is not null) LocalPosition = InverseTransformPoint(boneRig.BoneToWorld(bone), value);
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (Parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(boneRig?.BoneRotation(bone) ?? Parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    // These are left out of the precompiled build (see WarmUp) and compiled optimised at once.
    public Vector3 Forward { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitZ, Rotation); }
    public Vector3 Right { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitX, Rotation); }
    public Vector3 Up { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitY, Rotation); }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world point in this object's local space. Under a zero scale (an object popping in
    /// from nothing) the squashed axes map to 0 instead of to NaN.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(LocalToWorld, out var inv)) return Vector3.Transform(world, inv);
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    // A point in the space of a bone (scale 1 all the way down a rig, so the inverse always exists).
    private static Vector3 InverseTransformPoint(Matrix4x4 toWorld, Vector3 world)
    {
        Matrix4x4.Invert(toWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, up);
    }

    /// <summary>Hangs this object, a child of the rig's object, from one of the rig's bones: from now
    /// on its local pose is taken in the bone's space and it follows the bone as a child would
    /// (until it is moved to another parent).</summary>
    public void AttachToBone(Rig rig, int bone)
    {
        if (rig.GameObject.Transform != Parent) throw new InvalidOperationException($"'{Name}' must be a child of the rig's object to hang from its bone");
        if ((uint)bone >= (uint)rig.BoneCount) throw new ArgumentOutOfRangeException(nameof(bone), bone, $"the rig has {rig.BoneCount} bones");
        int versionBefore = Version;
        boneRig = rig;
        this.bone = bone;
        GameObject.Scene.ParentChanges++;
        MarkDirty();
        ownVersion = unchecked(ownVersion + versionBefore + 1 - Version);
    }

    /// <summary>Moves the object under <paramref name="parent"/> (or to the root with null).
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own child");
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene)
            throw new InvalidOperationException("parent and child must be in the same scene");

        bool wasActive = GameObject.ActiveInHierarchy;
        int versionBefore = Version;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        DetachFromParent();
        boneRig = null;
        GameObject.Scene.ParentChanges++;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else parent.children.Add(this);
        Parent = parent;

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(ScaleDiv(ws.X, ps.X), ScaleDiv(ws.Y, ps.Y), ScaleDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        // The new parents' counts sum to anything: step on from the old version, so that nothing that
        // saw an earlier one (here or below) takes the new place for the old.
        ownVersion = unchecked(ownVersion + versionBefore + 1 - Version);

        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) GameObject.Scene.OnHierarchyActiveChanged(GameObject, isActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // Under a zero-scaled parent the child keeps its own scale rather than an infinite one.
    private static float ScaleDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
        Parent = null;
    }

    /// <summary>Index of this object among its parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        GameObject.Scene.TreeChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    private void MarkDirty() => ownVersion = unchecked(ownVersion + 1);

    private void Refresh() => Refresh(Version);

    // version: this transform's Version, worked out once for the whole chain (a parent's is this one's
    // less this transform's own count).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    private void Refresh(int version)
    {
        if (worldKnown && version == worldVersion) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else if (boneRig is not null)
        {
            localToWorld = local * boneRig.BoneToWorld(bone);
            worldRotation = Quaternion.Normalize(boneRig.BoneRotation(bone) * localRotation);
        }
        else
        {
            var parent = Parent;
            parent.Refresh(unchecked(version - ownVersion));
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        worldPosition = localToWorld.Translation;
        worldVersion = version;
        worldKnown = true;
    }

    public override string ToString() => $"{Name} {Position}";
}
