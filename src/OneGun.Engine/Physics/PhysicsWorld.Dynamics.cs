/*
 * Runs one step of rigid-body simulation in Jitter2 and carries the outcome back to the
 * transforms. StepJitter first gives each solid collider that has no body a static Jitter2 body,
 * then measures the region the simulated bodies occupy, then writes poses, forces and velocities
 * for the rigid bodies. After the Jitter2 step it reads dynamic poses and velocities back.
 * Transform versions tell its own writes from moves made elsewhere, so they are recorded after the
 * last write to a transform. The map from shape to collider, which the layer filter reads on each
 * candidate pair, must change together with the bodies' shapes.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OneGun.Engine;

/// <summary>
/// The Jitter2 side of the world: dynamic bodies simulated by Jitter2 against mirrored static
/// colliders and kinematic bodies. Only run in steps where something is dynamic; a mirrored body or
/// collider is written into Jitter2 only when its transform moved since it was last written, and a
/// body's Jitter2 shapes are rebuilt only when its solid colliders change (triggers have none).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Jitter2
    private World? jitter;
    private Action<int>? resizeJitterPairs;
    /// <summary>
    /// Keyed by the very shape object added to the Jitter2 body, the TransformedShape wrapper where
    /// there is one, because the broad phase hands that object to the filter.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(64);
    private readonly LayerFilter layerFilter;

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld w;
        public LayerFilter(PhysicsWorld w) => this.w = w;

        /// <summary>
        /// Returning true lets the pair go on to collide. Proxies that are not body shapes, or have
        /// no known owner, pass; only a pair with two known colliders is judged by their objects'
        /// current layers.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!w.shapeOwner.TryGetValue(sa, out var ca) || !w.shapeOwner.TryGetValue(sb, out var cb)) return true;
            return w.LayersTouch(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    /// <summary>The Jitter2 world, made when something first needs simulating.</summary>
    internal World? JitterWorld => jitter;

    /// <summary>Frees the dynamics world's native memory; called when the scene is disposed.</summary>
    internal void Dispose()
    {
        jitter?.Dispose();
        jitter = null;
        resizeJitterPairs = null;
    }

    private World EnsureJitter()
    {
        if (jitter is not null) return jitter;
        jitter = new World();
        jitter.SubstepCount = 2;
        jitter.SolverIterations = (6, 2);
        jitter.BroadPhaseFilter = layerFilter;
        resizeJitterPairs = JitterPairSet.ResizerOf(jitter);
        JitterPairSet.Fit(jitter, resizeJitterPairs);
        return jitter;
    }

    /// <summary>
    /// Components are copied one for one, with no change of axes, handedness or quaternion order.
    /// </summary>
    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private void StepJitter(float dt)
    {
        var w = EnsureJitter();
        bool staticsChanged = false;

        // static colliders
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A collider with a body is left out here because RebuildShapes adds it to that body;
            // mirroring it as a static too would make it collide twice.
            bool want = c.body is null && c.Live && !c.IsTrigger && !c.IsController;
            if (!want)
            {
                // RemoveShapes walks the body's shape list, so it comes before the body is removed
                // from the world.
                if (c.jitterStatic is not null) { RemoveShapes(c.jitterStatic); w.Remove(c.jitterStatic); c.jitterStatic = null; }
                continue;
            }
            int v = c.Transform.Version;
            if (c.jitterStatic is not null && v == c.jitterStaticVersion && !c.jitterDirty) continue;
            c.jitterDirty = false;
            // A static that moved is built anew rather than moved, which also picks up a new
            // scale, since MakeShape bakes the scale into the shape.
            if (c.jitterStatic is not null) { RemoveShapes(c.jitterStatic); w.Remove(c.jitterStatic); }
            var jb = w.CreateRigidBody();
            var t = c.Transform;
            jb.Position = J(t.Position);
            jb.Orientation = J(t.Rotation);
            // The Jitter2 body already stands at the collider's own position and rotation, so the
            // relative pose is identity and only the scaled centre can offset the shape.
            var s = MakeShape(c, Matrix4x4.Identity);
            shapeOwner[s] = c;
            jb.AddShape(s);
            jb.MotionType = MotionType.Static;
            jb.Tag = c;
            c.jitterStatic = jb;
            c.jitterStaticVersion = v;
            staticsChanged = true;
        }

        // Where the simulated bodies are: a kinematic body (a running character) far from all of
        // them cannot touch one this step, so it is left where Jitter2 last had it, asleep.
        // One that no simulated body's layers touch never needs to be up to date.
        var reach = NoReach;
        uint simulatedLayers = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Live || !IsSimulated(rb)) continue;
            reach = Union(reach, rb.jitter is { } jd ? Bounds(jd) : Around(rb.Transform.Position, UnknownReach));
            simulatedLayers |= rb.solidLayers;
        }
        // With nothing simulated the box stays inverted: float.MaxValue less 2 still rounds to
        // float.MaxValue, so no body overlaps it.
        reach = Grow(reach, KinematicMargin);
        uint touching = LayersTouching(simulatedLayers);
        bool written = staticsChanged, awake = false;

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
                // Both values force the first write below: the shapes are built, and int.MinValue
                // marks a body never placed, which the far-away shortcut must not skip.
                rb.shapesDirty = true;
                rb.writtenVersion = int.MinValue;
            }
            var jb = rb.jitter;
            if (rb.shapesDirty) RebuildShapes(rb);
            var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (jb.MotionType != motion) jb.MotionType = motion;
            // Only what falls and flies needs the sweep; a character is placed where it walked.
            bool ccd = motion == MotionType.Dynamic;
            if (jb.EnableCcd != ccd) jb.EnableCcd = ccd;
            // Both the old place in Jitter2 and the present one must be clear of the region. If it
            // spans x from -2 to 3 and a body goes from x 2.5 to 10, it is still written, or
            // Jitter2 would keep a ghost at 2.5; moving on from 10 to 12 is skipped. The written
            // version stays old, so the test is made again next step.
            if (rb.IsKinematic && rb.writtenVersion != int.MinValue && t.Version != rb.writtenVersion
                && ((rb.solidLayers & touching) == 0 || (!Overlaps(Bounds(jb), reach) && !Overlaps(Around(t.Position, rb.jitterReach), reach))))
            {
                // Far from everything simulated, where it is in Jitter2 and where it is now: no need
                // to move and wake it (it is written again once it comes near).
                rb.pendingForce = Vector3.Zero;
                rb.hasMoveTarget = false;
                rb.hasRotationTarget = false;
                continue;
            }
            // For a dynamic body the versions differ only when something besides the last
            // read-back moved the transform, so this is a teleport and the body is woken.
            if (t.Version != rb.writtenVersion)
            {
                jb.Position = J(t.Position);
                jb.Orientation = J(t.Rotation);
                jb.SetActivationState(true);
                written = true;
            }
            if (rb.IsKinematic)
            {
                if (jb.Velocity != JVector.Zero) jb.Velocity = JVector.Zero;
                if (jb.AngularVelocity != JVector.Zero) jb.AngularVelocity = JVector.Zero;
                // Kept so that a later step can estimate the box round the body's new position
                // without writing it into Jitter2 first.
                rb.jitterReach = ReachOf(Bounds(jb), t.Position);
                rb.pendingForce = Vector3.Zero;
                if (rb.hasMoveTarget)
                {
                    t.Position = rb.moveTarget;
                    jb.Position = J(rb.moveTarget);
                    rb.hasMoveTarget = false;
                    written = true;
                }
                if (rb.hasRotationTarget)
                {
                    t.Rotation = rb.rotationTarget;
                    jb.Orientation = J(rb.rotationTarget);
                    rb.hasRotationTarget = false;
                    written = true;
                }
                // Read after the targets are applied, since setting the transform changes its
                // version.
                rb.writtenVersion = t.Version;
                continue;
            }
            // Force over mass times dt: force 10 on mass 2 for 0.02 s adds 0.1 units per second.
            // The force is then cleared, so it acts for one step only.
            var vel = rb.velocity + rb.pendingForce * (dt / rb.Mass);
            // Dividing keeps the factor between 0 and 1 however large the drag or dt, so drag
            // slows a body but cannot reverse it. Drag 1 at 0.02 s gives 1 / 1.02, about 0.98.
            if (rb.Drag > 0f) vel *= 1f / (1f + rb.Drag * dt);
            rb.pendingForce = Vector3.Zero;
            if (rb.hasMoveTarget)
            {
                // Only Jitter2 gets the target here; the transform follows in the read-back, which
                // is why written must be set, or the early return could skip it.
                jb.Position = J(rb.moveTarget);
                rb.hasMoveTarget = false;
                written = true;
            }
            if (rb.hasRotationTarget)
            {
                jb.Orientation = J(rb.rotationTarget);
                rb.hasRotationTarget = false;
                written = true;
            }
            var jv = J(vel);
            // The limit is on squared speed, so a sleeping body wakes above 0.0001 units per
            // second.
            if (!jb.IsActive && vel.LengthSquared() > 1e-8f) { jb.SetActivationState(true); written = true; }
            if (jb.IsActive) awake = true;
            jb.Velocity = jv;
            jb.AngularVelocity = J(rb.angularVelocity);
            jb.AffectedByGravity = rb.UseGravity;
        }

        // With every simulated body asleep and nothing moved or woken in Jitter2, its step would
        // change nothing.
        if (!written && !awake) return;
        w.Gravity = J(Gravity);
        JitterPairSet.Fit(w, resizeJitterPairs);
        // The false keeps the step on the calling thread instead of Jitter2's worker threads.
        w.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jitter;
            // A kinematic body's transform is the source of its pose, so nothing is read back for
            // it.
            if (jb is null || rb.IsKinematic) continue;
            var t = rb.Transform;
            var from = t.Position;
            var to = N(jb.Position);
            t.Position = to;
            t.Rotation = N(jb.Orientation);
            rb.velocity = N(jb.Velocity);
            rb.angularVelocity = N(jb.AngularVelocity);
            // Without this the next step would take the read-back for a teleport and wake the body
            // each time, so it could never stay asleep.
            rb.writtenVersion = t.Version;
            // The stamp tells which step the delta belongs to; a body that stayed put keeps its
            // older pair.
            if (to != from) { rb.sweepStep = stepIndex; rb.sweepDelta = to - from; }
        }
    }

    /// <summary>Room kept round the simulated bodies within which a kinematic body is kept up to
    /// date in Jitter2, units: more than a character runs and a weapon falls in a step.</summary>
    private const float KinematicMargin = 2f;

    /// <summary>Reach assumed round a body not yet placed in Jitter2, units.</summary>
    private const float UnknownReach = 4f;

    /// <summary>
    /// An inverted box: Union with it gives the other box unchanged, and it overlaps nothing.
    /// </summary>
    private static readonly (Vector3 Min, Vector3 Max) NoReach = (new Vector3(float.MaxValue), new Vector3(float.MinValue));

    private static (Vector3 Min, Vector3 Max) Bounds(RigidBody jb)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < jb.Shapes.Count; i++)
        {
            var box = jb.Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, N(box.Min));
            max = Vector3.Max(max, N(box.Max));
        }
        // Without shapes the box would stay inverted, so it shrinks to the body's position.
        if (jb.Shapes.Count == 0) min = max = N(jb.Position);
        return (min, max);
    }

    private static (Vector3 Min, Vector3 Max) Around(Vector3 p, Vector3 reach) => (p - reach, p + reach);

    private static (Vector3 Min, Vector3 Max) Around(Vector3 p, float reach) => Around(p, new Vector3(reach));

    /// <summary>
    /// Takes the farther side on each axis, so that Around covers the box again. Bounds of 1 to 4
    /// about 2 reach 2, which gives 0 to 4.
    /// </summary>
    private static Vector3 ReachOf((Vector3 Min, Vector3 Max) b, Vector3 p) => Vector3.Max(b.Max - p, p - b.Min);

    private static (Vector3 Min, Vector3 Max) Union((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        (Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    private static (Vector3 Min, Vector3 Max) Grow((Vector3 Min, Vector3 Max) a, float by) => (a.Min - new Vector3(by), a.Max + new Vector3(by));

    private static bool Overlaps((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Builds the shape in the body's space, where relative is the collider's pose. Jitter2 bodies
    /// have no scale, so it goes into the sizes and the centre, and tiny or flat sizes are raised
    /// to 0.001.
    /// </summary>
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
        // W near 1 or -1 both mean almost no turn, as q and -q are the same rotation. Turns under
        // about half a degree with no offset need no wrapper.
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.99999f) return core;
        return new TransformedShape(core, J(offset), JMatrix.CreateFromQuaternion(J(rot)));
    }

    private static RigidBodyShape MakeCapsule(CapsuleCollider k, Vector3 sc)
    {
        float r = MathF.Max(1e-3f, k.Radius * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Z)));
        float h = MathF.Max(k.Height * MathF.Abs(sc.Y), 2f * r);
        // Jitter2 takes the length between the cap centres, not the full height: height 2 with
        // radius 0.5 gives 1. Height is at least twice the radius, so the length never goes below
        // 0.
        return new CapsuleShape(r, h - 2f * r);
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var jb = rb.jitter!;
        RemoveShapes(jb);
        jb.ClearShapes();
        // The body's pose without scale, inverted. A collider's world pose times this is its pose
        // relative to the body: a body at x 5 and a collider at x 7, both unrotated, give an
        // offset of 2.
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
        // Comes after the last shape is added because the inertia is worked out from the shapes;
        // with none there is nothing to work from.
        if (jb.Shapes.Count > 0) jb.SetMassInertia(rb.Mass);
        rb.shapesDirty = false;
    }

    /// <summary>
    /// Clears only the owner map; taking the shapes off the body or removing the body is left to
    /// the caller.
    /// </summary>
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
}
