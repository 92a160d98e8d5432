using System.Numerics;

namespace OneGun.Engine;

/// <summary>The character controller's moves: slide along what blocks, climb steps, report hits.</summary>
public sealed partial class PhysicsWorld
{
    // controller moves
    private readonly List<Collider> moveCandidates = new(64);
    private readonly List<MoveHit> moveHits = new(16);
    private bool moveGrounded;
    private CollisionFlags moveFlags;

    // What can block a controller (live, solid, its body detecting), in the colliders' order, with what
    // a move's scan asks of each kept side by side: a scan reads these and the transforms' versions.
    // The table is made again whenever anything it holds may have changed (see CollidersChanged).
    private Collider[] blockers = new Collider[256];
    private Transform[] blockerTransform = new Transform[256];
    private CharacterController?[] blockerController = new CharacterController?[256];
    private int[] blockerLayer = new int[256], blockerVersion = new int[256];
    private Vector3[] blockerMin = new Vector3[256], blockerMax = new Vector3[256];
    private int blockerCount;
    private int blockersSeenAt = -1;

    // Counts changes to what the tables of colliders hold (the blockers, the contact search's standing
    // part, the bodies' solid parts), for every world at once (the warm-up's worlds run on other
    // threads): a change in one world only costs the others new tables.
    private static int colliderChanges;

    /// <summary>Something kept of a collider other than its transform changed: whether it is live or a
    /// trigger, its size, its object's layer, its body or controller, or whether the body detects
    /// collisions or is live.</summary>
    internal static void CollidersChanged() => Interlocked.Increment(ref colliderChanges);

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
        RefreshBlockers();
        uint touching = ~ignoreMatrix[layer];
        for (int i = 0; i < blockerCount; i++)
        {
            // Read from the blockers' table: a collider's object, layer and body are not visited unless
            // its transform moved since it was last seen, or it is found.
            if (blockerController[i] == cc || blockers[i] == cc || (touching & (1u << blockerLayer[i])) == 0) continue;
            int v = blockerTransform[i].Version;
            if (v != blockerVersion[i])
            {
                var moved = blockers[i];
                EnsureShape(moved);
                blockerMin[i] = moved.shape.Min;
                blockerMax[i] = moved.shape.Max;
                blockerVersion[i] = v;
            }
            if (!ShapeMath.AabbOverlap(min, max, blockerMin[i], blockerMax[i])) continue;
            moveCandidates.Add(blockers[i]);
        }
    }

    private void RefreshBlockers()
    {
        int changes = Volatile.Read(ref colliderChanges);
        if (changes == blockersSeenAt) return;
        if (blockers.Length < colliders.Count)
        {
            int size = Math.Max(colliders.Count, blockers.Length * 2);
            Array.Resize(ref blockers, size);
            Array.Resize(ref blockerTransform, size);
            Array.Resize(ref blockerController, size);
            Array.Resize(ref blockerLayer, size);
            Array.Resize(ref blockerVersion, size);
            Array.Resize(ref blockerMin, size);
            Array.Resize(ref blockerMax, size);
        }
        Array.Clear(blockers, 0, blockerCount);
        Array.Clear(blockerTransform, 0, blockerCount);
        Array.Clear(blockerController, 0, blockerCount);
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Live || c.IsTrigger) continue;
            if (c.body is { } b && b.Live && !b.DetectCollisions) continue;
            EnsureShape(c);
            blockers[n] = c;
            blockerTransform[n] = c.Transform;
            blockerController[n] = c.controller;
            blockerLayer[n] = c.GameObject.Layer;
            blockerVersion[n] = c.shapeVersion;
            blockerMin[n] = c.shape.Min;
            blockerMax[n] = c.shape.Max;
            n++;
        }
        blockerCount = n;
        blockersSeenAt = changes;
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
                    float sep = ShapeMath.Separation(shape, c.shape, out var nrm, out var pt, exitAbove: 0f);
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
            float sep = ShapeMath.Separation(shape, c.shape, out var nrm, out _, exitAbove: 0f);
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
}
