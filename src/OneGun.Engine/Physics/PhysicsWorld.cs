using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OneGun.Engine;

/// <summary>
/// The scene's physics, stepped by the scene at the fixed step: bodies advance, then contacts are
/// found and delivered in a stable order.
/// <para>
/// Split of the work: Jitter2 simulates what needs real dynamics, that is dynamic bodies with solid
/// colliders (the round's weapon falling onto the arena), against static colliders and kinematic
/// bodies mirrored into its world. Everything cheap and kinematic is done here on simple analytic
/// shapes (box, sphere, capsule as core plus radius): trigger contacts (Jitter2 has no triggers),
/// entry contacts of solid pairs, projectiles (bodies with only trigger colliders, integrated here
/// and swept every step so a small fast shot does not pass a thin wall or a character unseen), the
/// character controller's moves, and the overlap and ray queries. The Jitter2 world is only stepped
/// while a dynamic solid body exists.
/// </para>
/// <para>
/// Contacts: a pair reports once when it starts touching (trigger pairs when they overlap, solid pairs
/// when within a small contact margin); leaving and touching again reports again. A pair needs a body
/// or a controller on at least one side; parts of the same body (or of one controller's object) never
/// pair; layers ignored by the collision matrix never pair. A contact is delivered to the behaviours of
/// the object that owns the collider and of the object that owns its body or controller, if different.
/// Order: by the moving collider's creation order, then by time of impact along its sweep, then by the
/// other collider's creation order. A contact whose collider was switched off by an earlier handler in
/// the same step is dropped.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private const float ContactMargin = 0.02f;

    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> bodies = new(64);
    private readonly uint[] ignoreMatrix = new uint[32];
    private int nextId;
    private int stepIndex;
    private bool anyDead;
    private bool ownersDirty = true;

    // contacts
    private HashSet<ulong> prevContacts = new(1024);
    private HashSet<ulong> curContacts = new(1024);
    private readonly List<ContactEvent> events = new(256);
    private Collider[] part = new Collider[256];
    private float[] partMinX = new float[256];
    private int[] partOrder = new int[256];
    private Vector3[] partMin = new Vector3[256], partMax = new Vector3[256];
    private bool[] partMover = new bool[256];
    private readonly Collision collision = new();
    private readonly ControllerColliderHit controllerHit = new();

    // controller moves
    private readonly List<Collider> moveCandidates = new(64);
    private readonly List<MoveHit> moveHits = new(16);
    private bool moveGrounded;
    private CollisionFlags moveFlags;

    // queries: colliders in creation order with their layer bit as of the last step
    private struct QueryEntry { public int LayerBit; public Collider Collider; }
    private QueryEntry[] query = new QueryEntry[256];
    private int queryCount;
    private bool queryDirty = true;
    private Collider[] byLayer = new Collider[256];   // the same colliders grouped by layer
    private readonly int[] layerStart = new int[33];

    // Jitter2
    private World? jitter;
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(64);
    private readonly LayerFilter layerFilter;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        layerFilter = new LayerFilter(this);
    }

    public Scene Scene { get; }

    /// <summary>Acceleration of bodies that use gravity, and what the game reads as "the gravity vector".</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of physics steps taken so far.</summary>
    public int StepCount => stepIndex;

    // ===================================================================== layers

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or touch again).
    /// Takes effect at the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are numbered 0 to 31");
        if (ignore) { ignoreMatrix[a] |= 1u << b; ignoreMatrix[b] |= 1u << a; }
        else { ignoreMatrix[a] &= ~(1u << b); ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are numbered 0 to 31");
        return (ignoreMatrix[a] & (1u << b)) != 0;
    }

    private bool LayersTouch(int a, int b) => (ignoreMatrix[a] & (1u << b)) == 0;

    // ===================================================================== scene hooks

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col:
                col.id = nextId++;
                col.registered = true;
                col.activeInHierarchy = col.GameObject.ActiveInHierarchy;
                colliders.Add(col);
                queryDirty = true;
                if (col is CharacterController) ownersDirty = true;
                break;
            case Rigidbody rb:
                rb.id = nextId++;
                rb.registered = true;
                rb.activeInHierarchy = rb.GameObject.ActiveInHierarchy;
                rb.writtenVersion = int.MinValue;
                bodies.Add(rb);
                ownersDirty = true;
                break;
        }
    }

    internal void OnActiveChanged(Component c, bool active)
    {
        switch (c)
        {
            case Collider col:
                col.activeInHierarchy = active;
                col.paramsDirty = true;
                if (col.body is not null) col.body.shapesDirty = true;
                break;
            case Rigidbody rb:
                rb.activeInHierarchy = active;
                rb.shapesDirty = true;
                rb.writtenVersion = int.MinValue;
                break;
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Collider col:
                col.activeInHierarchy = false;
                if (col.body is not null) col.body.shapesDirty = true;
                if (col.jitterStatic is not null) { RemoveShapes(col.jitterStatic); jitter?.Remove(col.jitterStatic); col.jitterStatic = null; }
                anyDead = true;
                ownersDirty = true;
                queryDirty = true;
                break;
            case Rigidbody rb:
                rb.activeInHierarchy = false;
                if (rb.jitter is not null) RemoveJitterBody(rb);
                anyDead = true;
                ownersDirty = true;
                break;
        }
    }

    private void Compact()
    {
        anyDead = false;
        colliders.RemoveAll(static c => c.IsDestroyed);
        bodies.RemoveAll(static b => b.IsDestroyed);
    }

    // ===================================================================== bookkeeping

    private static void EnsureShape(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        if (v == c.shapeVersion && !c.paramsDirty) return;
        c.BuildShape(t, ref c.shape);
        c.shapeVersion = v;
        c.paramsDirty = false;
    }

    private void RefreshOwners(bool all)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed) continue;
            int v = c.Transform.Version;
            if (!all && v == c.ownerVersion) continue;
            c.ownerVersion = v;
            var go = c.GameObject;
            var body = go.GetComponentInParent<Rigidbody>();
            if (body is not null && body.IsDestroyed) body = null;
            if (body != c.body)
            {
                if (c.body is not null) c.body.shapesDirty = true;
                if (body is not null) body.shapesDirty = true;
                c.body = body;
            }
            c.controller = c as CharacterController ?? go.GetComponentInParent<CharacterController>();
        }
    }

    /// <summary>The object that owns a collider's body or controller (the collider's own object when static).</summary>
    private static GameObject OwnerObject(Collider c)
    {
        if (c.body is { } b && b.Live) return b.GameObject;
        if (c.controller is { } cc && !cc.IsDestroyed) return cc.GameObject;
        return c.GameObject;
    }

    private static bool IsMover(Collider c)
        => (c.body is { } b && b.Live) || (c.controller is { } cc && cc.Live);

    /// <summary>Whether a live collider takes part in contacts (a body with detection off makes its colliders silent).</summary>
    private static bool Participates(Collider c)
    {
        if (!c.Live) return false;
        if (c.body is { } b && b.Live && !b.DetectCollisions) return false;
        return true;
    }

    // ===================================================================== the step

    /// <summary>Advances the world by one fixed step and finds the contacts to deliver.</summary>
    internal void Step(float dt)
    {
        stepIndex++;
        if (anyDead) Compact();
        RefreshOwners(ownersDirty);
        ownersDirty = false;

        // bodies the world integrates itself; count solid colliders per body
        for (int i = 0; i < bodies.Count; i++) bodies[i].shapeCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body is { } b && c.Live && !c.IsTrigger && !c.IsController) b.shapeCount++;
        }

        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Live) { if (rb.jitter is not null) RemoveJitterBody(rb); continue; }
            if (IsSimulated(rb)) { anyDynamic = true; continue; }
            IntegrateOwn(rb, dt);
        }

        if (anyDynamic || jitter is not null) StepJitter(dt, anyDynamic);

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Live) EnsureShape(c);
        }

        FindContacts();
        RebuildQuery();
    }

    private void RebuildQuery()
    {
        queryDirty = false;
        if (query.Length < colliders.Count) query = new QueryEntry[Math.Max(colliders.Count, query.Length * 2)];
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed) continue;
            query[n].Collider = c;
            query[n].LayerBit = 1 << c.GameObject.Layer;
            n++;
        }
        for (int i = n; i < queryCount; i++) query[i].Collider = null!;
        queryCount = n;

        if (byLayer.Length < n) byLayer = new Collider[query.Length];
        Array.Clear(layerStart);
        for (int i = 0; i < n; i++) layerStart[System.Numerics.BitOperations.TrailingZeroCount(query[i].LayerBit) + 1]++;
        for (int l = 1; l <= 32; l++) layerStart[l] += layerStart[l - 1];
        Span<int> fill = stackalloc int[32];
        for (int l = 0; l < 32; l++) fill[l] = layerStart[l];
        for (int i = 0; i < n; i++) byLayer[fill[System.Numerics.BitOperations.TrailingZeroCount(query[i].LayerBit)]++] = query[i].Collider;
        for (int i = n; i < byLayer.Length && byLayer[i] is not null; i++) byLayer[i] = null!;
    }

    private static bool IsSimulated(Rigidbody rb) => !rb.IsKinematic && rb.DetectCollisions && rb.shapeCount > 0;

    private void IntegrateOwn(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        Vector3 delta;
        if (rb.IsKinematic)
        {
            rb.pendingForce = Vector3.Zero;
            rb.pendingVelocityChange = Vector3.Zero;
            delta = rb.hasMoveTarget ? rb.moveTarget - t.Position : Vector3.Zero;
        }
        else
        {
            var v = rb.velocity + rb.pendingForce * (dt / rb.Mass);
            if (rb.UseGravity) v += Gravity * dt;
            if (rb.Drag > 0f) v *= 1f / (1f + rb.Drag * dt);
            rb.velocity = v;
            rb.pendingForce = Vector3.Zero;
            delta = rb.hasMoveTarget ? rb.moveTarget - t.Position : v * dt;
        }
        rb.hasMoveTarget = false;
        if (rb.hasRotationTarget) { t.Rotation = rb.rotationTarget; rb.hasRotationTarget = false; }
        if (delta != Vector3.Zero)
        {
            t.Position += delta;
            rb.sweepStep = stepIndex;
            rb.sweepDelta = delta;
        }
    }

    // ----- Jitter2 -----

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld w;
        public LayerFilter(PhysicsWorld w) => this.w = w;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!w.shapeOwner.TryGetValue(sa, out var ca) || !w.shapeOwner.TryGetValue(sb, out var cb)) return true;
            return w.LayersTouch(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    /// <summary>Frees the dynamics world's native memory; called when the scene is disposed.</summary>
    internal void Dispose()
    {
        jitter?.Dispose();
        jitter = null;
    }

    private World EnsureJitter()
    {
        if (jitter is not null) return jitter;
        jitter = new World();
        jitter.SubstepCount = 2;
        jitter.SolverIterations = (6, 2);
        jitter.BroadPhaseFilter = layerFilter;
        return jitter;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private void StepJitter(float dt, bool anyDynamic)
    {
        var w = EnsureJitter();

        // static colliders
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool want = c.body is null && c.Live && !c.IsTrigger && !c.IsController;
            if (!want)
            {
                if (c.jitterStatic is not null) { RemoveShapes(c.jitterStatic); w.Remove(c.jitterStatic); c.jitterStatic = null; }
                continue;
            }
            int v = c.Transform.Version;
            if (c.jitterStatic is not null && v == c.jitterStaticVersion && !c.jitterDirty) continue;
            c.jitterDirty = false;
            if (c.jitterStatic is not null) { RemoveShapes(c.jitterStatic); w.Remove(c.jitterStatic); }
            var jb = w.CreateRigidBody();
            var t = c.Transform;
            jb.Position = J(t.Position);
            jb.Orientation = J(t.Rotation);
            var s = MakeShape(c, Matrix4x4.Identity);
            shapeOwner[s] = c;
            jb.AddShape(s);
            jb.MotionType = MotionType.Static;
            jb.Tag = c;
            c.jitterStatic = jb;
            c.jitterStaticVersion = v;
        }

        // bodies
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool want = rb.Live && rb.DetectCollisions && rb.shapeCount > 0;
            if (!want) { if (rb.jitter is not null) RemoveJitterBody(rb); continue; }
            var t = rb.Transform;
            if (rb.jitter is null)
            {
                rb.jitter = w.CreateRigidBody();
                rb.jitter.Tag = rb;
                rb.jitter.EnableCcd = true;
                rb.shapesDirty = true;
                rb.writtenVersion = int.MinValue;
            }
            var jb = rb.jitter;
            if (rb.shapesDirty) RebuildShapes(rb);
            var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (jb.MotionType != motion) jb.MotionType = motion;
            if (t.Version != rb.writtenVersion)
            {
                jb.Position = J(t.Position);
                jb.Orientation = J(t.Rotation);
                jb.SetActivationState(true);
            }
            if (rb.IsKinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.pendingForce = Vector3.Zero;
                if (rb.hasMoveTarget)
                {
                    t.Position = rb.moveTarget;
                    jb.Position = J(rb.moveTarget);
                    rb.hasMoveTarget = false;
                }
                if (rb.hasRotationTarget)
                {
                    t.Rotation = rb.rotationTarget;
                    jb.Orientation = J(rb.rotationTarget);
                    rb.hasRotationTarget = false;
                }
                rb.writtenVersion = t.Version;
                continue;
            }
            var vel = rb.velocity + rb.pendingForce * (dt / rb.Mass);
            if (rb.Drag > 0f) vel *= 1f / (1f + rb.Drag * dt);
            rb.pendingForce = Vector3.Zero;
            if (rb.hasMoveTarget)
            {
                jb.Position = J(rb.moveTarget);
                rb.hasMoveTarget = false;
            }
            if (rb.hasRotationTarget)
            {
                jb.Orientation = J(rb.rotationTarget);
                rb.hasRotationTarget = false;
            }
            var jv = J(vel);
            if (!jb.IsActive && vel.LengthSquared() > 1e-8f) jb.SetActivationState(true);
            jb.Velocity = jv;
            jb.AngularVelocity = J(rb.angularVelocity);
            jb.AffectedByGravity = rb.UseGravity;
        }

        if (!anyDynamic) return;
        w.Gravity = J(Gravity);
        w.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jitter;
            if (jb is null || rb.IsKinematic) continue;
            var t = rb.Transform;
            var from = t.Position;
            var to = N(jb.Position);
            t.Position = to;
            t.Rotation = N(jb.Orientation);
            rb.velocity = N(jb.Velocity);
            rb.angularVelocity = N(jb.AngularVelocity);
            rb.writtenVersion = t.Version;
            if (to != from) { rb.sweepStep = stepIndex; rb.sweepDelta = to - from; }
        }
    }

    private RigidBodyShape MakeShape(Collider c, Matrix4x4 relative)
    {
        var t = c.Transform;
        var sc = t.LossyScale;
        RigidBodyShape core = c switch
        {
            BoxCollider b => new BoxShape(J(Vector3.Max(Vector3.Abs(b.Size * sc), new Vector3(1e-3f)))),
            SphereCollider s => new SphereShape(MathF.Max(1e-3f, s.Radius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z))))),
            CapsuleCollider k => MakeCapsule(k, sc),
            _ => new SphereShape(0.5f),
        };
        var offset = Vector3.Transform(c.Center * sc, relative);
        Quaternion rot = Quaternion.CreateFromRotationMatrix(relative);
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.99999f) return core;
        return new TransformedShape(core, J(offset), JMatrix.CreateFromQuaternion(J(rot)));
    }

    private static RigidBodyShape MakeCapsule(CapsuleCollider k, Vector3 sc)
    {
        float r = MathF.Max(1e-3f, k.Radius * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Z)));
        float h = MathF.Max(k.Height * MathF.Abs(sc.Y), 2f * r);
        return new CapsuleShape(r, h - 2f * r);
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var jb = rb.jitter!;
        RemoveShapes(jb);
        jb.ClearShapes();
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rb.Transform.Rotation) * Matrix4x4.CreateTranslation(rb.Transform.Position), out var inv);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body != rb || !c.Live || c.IsTrigger || c.IsController) continue;
            var ct = c.Transform;
            var rel = Matrix4x4.CreateFromQuaternion(ct.Rotation) * Matrix4x4.CreateTranslation(ct.Position) * inv;
            var s = MakeShape(c, rel);
            shapeOwner[s] = c;
            jb.AddShape(s);
        }
        if (jb.Shapes.Count > 0) jb.SetMassInertia(rb.Mass);
        rb.shapesDirty = false;
    }

    private void RemoveShapes(RigidBody jb)
    {
        for (int i = 0; i < jb.Shapes.Count; i++) shapeOwner.Remove(jb.Shapes[i]);
    }

    private void RemoveJitterBody(Rigidbody rb)
    {
        if (rb.jitter is null) return;
        RemoveShapes(rb.jitter);
        jitter?.Remove(rb.jitter);
        rb.jitter = null;
        rb.shapesDirty = true;
    }

    // ----- contacts -----

    private struct ContactEvent
    {
        public Collider A, B;    // A is the sweeping collider when the contact came from a sweep
        public int OrderA, OrderB;
        public float Toi;
        public bool Trigger;
        public Vector3 Point, Normal; // normal from B towards A
    }

    private static readonly Comparison<ContactEvent> eventOrder = CompareEvents;

    private static int CompareEvents(ContactEvent x, ContactEvent y)
    {
        {
            int c = x.OrderA.CompareTo(y.OrderA);
            if (c != 0) return c;
            c = x.Toi.CompareTo(y.Toi);
            if (c != 0) return c;
            return x.OrderB.CompareTo(y.OrderB);
        }
    }

    private void EnsurePartCapacity(int n)
    {
        if (part.Length >= n) return;
        int size = Math.Max(n, part.Length * 2);
        Array.Resize(ref part, size);
        Array.Resize(ref partMinX, size);
        Array.Resize(ref partOrder, size);
        Array.Resize(ref partMin, size);
        Array.Resize(ref partMax, size);
        Array.Resize(ref partMover, size);
    }

    private Vector3 SweepOf(Collider c)
    {
        var b = c.body;
        return b is not null && b.sweepStep == stepIndex ? b.sweepDelta : Vector3.Zero;
    }

    private void FindContacts()
    {
        events.Clear();
        EnsurePartCapacity(colliders.Count);
        int n = 0;
        var margin = new Vector3(ContactMargin);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Participates(c)) continue;
            var min = c.shape.Min - margin;
            var max = c.shape.Max + margin;
            var d = SweepOf(c);
            if (d != Vector3.Zero)
            {
                min = Vector3.Min(min, min - d);
                max = Vector3.Max(max, max - d);
            }
            part[n] = c;
            partMin[n] = min;
            partMax[n] = max;
            partMinX[n] = min.X;
            partOrder[n] = n;
            partMover[n] = IsMover(c);
            n++;
        }
        Array.Sort(partMinX, partOrder, 0, n);

        for (int oi = 0; oi < n; oi++)
        {
            int i = partOrder[oi];
            var maxI = partMax[i];
            var minI = partMin[i];
            for (int oj = oi + 1; oj < n; oj++)
            {
                if (partMinX[oj] > maxI.X) break;
                int j = partOrder[oj];
                if (!partMover[i] && !partMover[j]) continue;
                var minJ = partMin[j];
                var maxJ = partMax[j];
                if (minI.Y > maxJ.Y || maxI.Y < minJ.Y || minI.Z > maxJ.Z || maxI.Z < minJ.Z) continue;
                TestPair(part[i], part[j]);
            }
        }

        (prevContacts, curContacts) = (curContacts, prevContacts);
        curContacts.Clear();
    }

    private void TestPair(Collider a, Collider b)
    {
        bool trigger = a.IsTrigger || b.IsTrigger;
        bool ctlA = a.IsController, ctlB = b.IsController;
        if (!trigger && (ctlA || ctlB)) return; // controllers report hits from their moves instead
        var ownerA = OwnerObject(a);
        if (ownerA == OwnerObject(b)) return;
        if (!LayersTouch(a.GameObject.Layer, b.GameObject.Layer)) return;

        // the sweeping collider goes first (its contacts are ordered along its path), else the older one
        var da = SweepOf(a);
        var db = SweepOf(b);
        bool swap = da == Vector3.Zero ? (db != Vector3.Zero || b.id < a.id) : (db != Vector3.Zero && b.id < a.id);
        if (swap) { (a, b) = (b, a); (da, db) = (db, da); }

        float sep = ShapeMath.Separation(a.shape, b.shape, out var normal, out var point);
        bool touching = trigger ? sep <= 0f : sep <= ContactMargin;
        float toi = 1f;
        if (!touching)
        {
            if (da != Vector3.Zero && Swept(a, da, b, out toi)) touching = true;
            else if (db != Vector3.Zero && Swept(b, db, a, out toi)) touching = true;
            if (!touching) return;
        }

        ulong key = a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;
        curContacts.Add(key);
        if (prevContacts.Contains(key)) return;
        events.Add(new ContactEvent
        {
            A = a, B = b, OrderA = a.id, OrderB = b.id,
            Toi = toi, Trigger = trigger, Point = point, Normal = normal,
        });
    }

    /// <summary>Sweeps <paramref name="mover"/>'s inner sphere back along this step's motion against <paramref name="other"/>.</summary>
    private static bool Swept(Collider mover, Vector3 delta, Collider other, out float toi)
    {
        toi = 1f;
        float len = delta.Length();
        if (len < 1e-6f) return false;
        var dir = delta / len;
        var from = mover.shape.Center - delta;
        if (!ShapeMath.SphereCast(from, dir, len, mover.shape.InnerRadius, other.shape, out float t)) return false;
        toi = t / len;
        return true;
    }

    /// <summary>Delivers the contacts found in the last step.</summary>
    internal void DeliverContacts()
    {
        if (events.Count == 0) return;
        CollectionsMarshal.AsSpan(events).Sort(eventOrder);
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.A.Live || !e.B.Live) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendCollision(e.A, e.B, e.Point, e.Normal);
                SendCollision(e.B, e.A, e.Point, -e.Normal);
            }
        }
        events.Clear();
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        var go = self.GameObject;
        TriggerTo(go, other);
        var owner = OwnerObject(self);
        if (owner != go) TriggerTo(owner, other);
    }

    private static void TriggerTo(GameObject go, Collider other)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.awoken && !b.IsDestroyed) b.OnTriggerEnter(other);
    }

    private void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        var go = self.GameObject;
        CollisionTo(go, other, point, normal);
        var owner = OwnerObject(self);
        if (owner != go) CollisionTo(owner, other, point, normal);
    }

    private void CollisionTo(GameObject go, Collider other, Vector3 point, Vector3 normal)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            collision.Collider = other;
            collision.Rigidbody = other.body is { } ob && ob.Live ? ob : null;
            collision.Point = point;
            collision.Normal = normal;
            b.OnCollisionEnter(collision);
        }
    }

    // ===================================================================== character controller

    private struct MoveHit
    {
        public Collider Collider;
        public Vector3 Point, Normal;
    }

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        if (!cc.Live || !cc.registered) return CollisionFlags.None;
        var t = cc.Transform;
        var start = t.Position;
        EnsureShape(cc);
        var baseShape = cc.shape;
        float r = baseShape.Radius;
        float cosSlope = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        bool wasGrounded = cc.IsGrounded;
        float stepOff = MathF.Max(0f, cc.StepOffset);

        GatherCandidates(cc, baseShape, motion.Length() + cc.StepOffset + cc.SkinWidth + 0.05f);
        moveHits.Clear();
        moveFlags = CollisionFlags.None;
        moveGrounded = false;

        var p = Slide(baseShape, start, start, motion, r, cosSlope, stepOff);
        var horiz = new Vector3(motion.X, 0f, motion.Z);
        float hLen = horiz.Length();
        if (cc.StepOffset > 0f && wasGrounded && hLen > 1e-5f)
        {
            var hDir = horiz / hLen;
            float progress = Vector3.Dot(p - start, hDir);
            if (progress < hLen * 0.9f)
            {
                var keepFlags = moveFlags;
                bool keepGrounded = moveGrounded;
                int keepHits = moveHits.Count;
                moveGrounded = false;
                var q = Slide(baseShape, start, start, new Vector3(0f, cc.StepOffset, 0f), r, cosSlope, stepOff);
                q = Slide(baseShape, start, q, horiz, r, cosSlope, stepOff);
                moveGrounded = false;
                q = Slide(baseShape, start, q, new Vector3(0f, -cc.StepOffset - cc.SkinWidth + MathF.Min(0f, motion.Y), 0f), r, cosSlope, stepOff);
                if (moveGrounded && Vector3.Dot(q - start, hDir) > progress + 1e-4f)
                {
                    p = q;
                    moveFlags = keepFlags | CollisionFlags.Below;
                }
                else
                {
                    moveFlags = keepFlags;
                    moveGrounded = keepGrounded;
                    if (moveHits.Count > keepHits) moveHits.RemoveRange(keepHits, moveHits.Count - keepHits);
                }
            }
        }
        if (!moveGrounded) moveGrounded = Probe(baseShape, start, p, cc.SkinWidth, cosSlope);

        if (p != start) t.Position = p;
        EnsureShape(cc);
        float dt = Scene.Time.InFixedStep ? Scene.Time.FixedDelta : Scene.Time.Delta;
        cc.lastMoveVelocity = dt > 0f ? (p - start) / dt : Vector3.Zero;
        cc.IsGrounded = moveGrounded;
        cc.CollisionFlags = moveFlags;

        // report the hits to the moving object's behaviours
        int hitCount = moveHits.Count;
        if (hitCount > 0)
        {
            float mLen = motion.Length();
            var mDir = mLen > 1e-6f ? motion / mLen : Vector3.Zero;
            var go = cc.GameObject;
            for (int h = 0; h < hitCount && h < moveHits.Count; h++)
            {
                var hit = moveHits[h];
                if (!go.ActiveInHierarchy) break;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
                    controllerHit.Collider = hit.Collider;
                    controllerHit.Controller = cc;
                    controllerHit.Point = hit.Point;
                    controllerHit.Normal = hit.Normal;
                    controllerHit.MoveDirection = mDir;
                    controllerHit.MoveLength = mLen;
                    b.OnControllerColliderHit(controllerHit);
                }
            }
        }
        return moveFlags;
    }

    private void GatherCandidates(CharacterController cc, in WorldShape s, float reach)
    {
        moveCandidates.Clear();
        var min = s.Min - new Vector3(reach);
        var max = s.Max + new Vector3(reach);
        int layer = cc.GameObject.Layer;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == cc || !c.Live || c.IsTrigger) continue;
            if (c.controller == cc) continue;
            if (c.body is { } b && b.Live && !b.DetectCollisions) continue;
            if (!LayersTouch(layer, c.GameObject.Layer)) continue;
            EnsureShape(c);
            if (!ShapeMath.AabbOverlap(min, max, c.shape.Min, c.shape.Max)) continue;
            moveCandidates.Add(c);
        }
    }

    /// <summary>Moves the capsule (placed at <paramref name="basePos"/> as <paramref name="baseShape"/>) from
    /// <paramref name="pos"/> by <paramref name="motion"/> in short sub-steps, pushing it out of
    /// whatever it enters and sliding the rest of the motion along the contact.</summary>
    private Vector3 Slide(in WorldShape baseShape, Vector3 basePos, Vector3 pos, Vector3 motion, float r, float cosSlope, float stepOffset)
    {
        float len = motion.Length();
        int n = len < 1e-7f ? 1 : Math.Min(64, (int)MathF.Ceiling(len / MathF.Max(0.02f, r * 0.5f)));
        var step = motion / n;
        for (int s = 0; s < n; s++)
        {
            pos += step;
            for (int iter = 0; iter < 4; iter++)
            {
                bool any = false;
                var shape = baseShape;
                shape.Translate(pos - basePos);
                for (int k = 0; k < moveCandidates.Count; k++)
                {
                    var c = moveCandidates[k];
                    if (!ShapeMath.AabbOverlap(shape.Min, shape.Max, c.shape.Min, c.shape.Max)) continue;
                    float sep = ShapeMath.Separation(shape, c.shape, out var nrm, out var pt);
                    if (sep >= 0f) continue;
                    float depth = -sep + 1e-4f;
                    Vector3 push;
                    // ground: a walkable slope, or an edge within step height of the feet
                    bool ground = nrm.Y > 1e-3f && (nrm.Y >= cosSlope || (nrm.Y > 0.05f && pt.Y - (shape.P0.Y - r) <= stepOffset));
                    if (ground)
                    {
                        push = new Vector3(0f, MathF.Min(depth / nrm.Y, stepOffset + depth), 0f);
                        moveFlags |= CollisionFlags.Below;
                        moveGrounded = true;
                    }
                    else
                    {
                        push = nrm * depth;
                        moveFlags |= nrm.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    }
                    pos += push;
                    shape.Translate(push);
                    float into = Vector3.Dot(step, nrm);
                    if (into < 0f) step -= nrm * into;
                    AddHit(c, pt, nrm);
                    any = true;
                }
                if (!any) break;
            }
        }
        return pos;
    }

    private bool Probe(in WorldShape baseShape, Vector3 basePos, Vector3 pos, float skin, float cosSlope)
    {
        var shape = baseShape;
        shape.Translate(pos - basePos + new Vector3(0f, -MathF.Max(skin, 0.01f), 0f));
        for (int k = 0; k < moveCandidates.Count; k++)
        {
            var c = moveCandidates[k];
            if (!ShapeMath.AabbOverlap(shape.Min, shape.Max, c.shape.Min, c.shape.Max)) continue;
            float sep = ShapeMath.Separation(shape, c.shape, out var nrm, out _);
            if (sep < 0f && nrm.Y >= cosSlope) return true;
        }
        return false;
    }

    private void AddHit(Collider c, Vector3 point, Vector3 normal)
    {
        for (int i = 0; i < moveHits.Count; i++)
            if (moveHits[i].Collider == c) return;
        moveHits.Add(new MoveHit { Collider = c, Point = point, Normal = normal });
    }

    // ===================================================================== queries

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on an active object
    /// whose layer is in <paramref name="layerMask"/> and that overlaps the sphere, in creation order.
    /// Returns the count. Does not allocate once <paramref name="results"/> has grown. Shapes are
    /// taken at their current transforms; layers as of the last step (a collider moved out of the
    /// mask's layers is left out at once, one moved into them is found from the next step).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (queryDirty) RebuildQuery();
        var rv = new Vector3(radius);
        var min = center - rv;
        var max = center + rv;
        var q = query;
        for (int i = 0; i < queryCount; i++)
        {
            if ((layerMask & q[i].LayerBit) == 0) continue;
            var c = q[i].Collider;
            if (!c.Live || (!includeTriggers && c.IsTrigger)) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            EnsureShape(c);
            if (!ShapeMath.AabbOverlap(min, max, c.shape.Min, c.shape.Max)) continue;
            if (c.shape.Distance(center) <= radius) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> hit by the ray within
    /// <paramref name="maxDistance"/>. Triggers are ignored unless <paramref name="includeTriggers"/>;
    /// a collider the ray starts inside is not hit. Layers as for <see cref="OverlapSphere"/>.
    /// Does not allocate.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float l = direction.Length();
        if (l < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / l;
        var inv = new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        if (queryDirty) RebuildQuery();
        uint layers = (uint)layerMask;
        while (layers != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            for (int i = layerStart[layer], end = layerStart[layer + 1]; i < end; i++)
            {
                var c = byLayer[i];
                if (!c.Live || (!includeTriggers && c.IsTrigger)) continue;
                if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
                EnsureShape(c);
                if (!ShapeMath.RayAabb(origin, inv, best, c.shape.Min, c.shape.Max)) continue;
                if (c.shape.Raycast(origin, dir, best, out float t, out var nrm) && (bestC is null ? t <= best : t < best || (t == best && c.id < bestC.id)))
                {
                    best = t; bestC = c; bestN = nrm;
                }
            }
        }
        if (bestC is null) return false;
        hit = new RaycastHit { Point = origin + dir * best, Normal = bestN, Distance = best, Collider = bestC };
        return true;
    }

    /// <summary>Whether the ray hits anything (see <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit, bool)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = LayerMask.ALL)
        => Raycast(origin, direction, maxDistance, layerMask, out _);

    private static float Inv(float d) => MathF.Abs(d) < 1e-12f ? (d < 0f ? -1e12f : 1e12f) : 1f / d;

    // ===================================================================== debug view

    /// <summary>Appends the world wire shape of every enabled collider on an active object (not cleared first).</summary>
    public void GetDebugShapes(List<DebugShape> shapes)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Live) continue;
            EnsureShape(c);
            ref readonly var s = ref c.shape;
            var rot = new Matrix4x4(
                s.AxisX.X, s.AxisX.Y, s.AxisX.Z, 0f,
                s.AxisY.X, s.AxisY.Y, s.AxisY.Z, 0f,
                s.AxisZ.X, s.AxisZ.Y, s.AxisZ.Z, 0f,
                s.Center.X, s.Center.Y, s.Center.Z, 1f);
            if (s.Kind == ShapeKind.Capsule && c is not CharacterController)
            {
                // capsule axis may be tilted: build an orthonormal frame around it
                var up = s.AxisY;
                var side = MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
                var x = Vector3.Normalize(Vector3.Cross(up, side));
                var z = Vector3.Cross(x, up);
                rot = new Matrix4x4(x.X, x.Y, x.Z, 0f, up.X, up.Y, up.Z, 0f, z.X, z.Y, z.Z, 0f, s.Center.X, s.Center.Y, s.Center.Z, 1f);
            }
            shapes.Add(new DebugShape
            {
                Kind = c.DebugKind,
                World = rot,
                Size = s.Half * 2f,
                Radius = s.Radius,
                Height = s.Kind == ShapeKind.Capsule ? Vector3.Distance(s.P0, s.P1) + 2f * s.Radius : 0f,
                IsTrigger = c.IsTrigger,
                HasBody = c.body is not null,
            });
        }
    }

    /// <summary>Number of colliders known to the world (live or not, until compaction).</summary>
    internal int ColliderCount => colliders.Count;
}
