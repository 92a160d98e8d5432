using System.Numerics;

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
/// <para>
/// Files: this one holds the colliders and bodies, their bookkeeping and the step;
/// <c>PhysicsWorld.Dynamics.cs</c> the Jitter2 bridge, <c>PhysicsWorld.Contacts.cs</c> the contact
/// search and delivery, <c>PhysicsWorld.Controller.cs</c> the character controller's moves and
/// <c>PhysicsWorld.Queries.cs</c> the overlap and ray queries.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float ContactMargin = 0.02f;

    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> bodies = new(64);
    private readonly uint[] ignoreMatrix = new uint[32];
    private int nextId;
    private int stepIndex;
    private bool anyDead;
    private bool ownersDirty = true;
    // Owners are looked up again only when an object moved to another parent or a collider came.
    private int ownersSeenAt = -1;
    private bool newColliders = true;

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

    /// <summary>Whether two triggers report entering each other (they do unless turned off). A game whose
    /// trigger handlers only ever react to solid colliders turns it off: the contact search then leaves
    /// every pair of two triggers out, which in a crowd of characters with trigger boxes is most pairs.
    /// Takes effect at the next step; pairs of triggers already in each other then report as new.</summary>
    public bool TriggersMeetTriggers { get; set; } = true;

    private bool LayersTouch(int a, int b) => (ignoreMatrix[a] & (1u << b)) == 0;

    /// <summary>The layers that touch any of <paramref name="layers"/>.</summary>
    private uint LayersTouching(uint layers)
    {
        uint touching = 0;
        for (int l = 0; layers != 0; l++, layers >>= 1)
            if ((layers & 1u) != 0) touching |= ~ignoreMatrix[l];
        return touching;
    }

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
                CollidersChanged();
                newColliders = true;
                queryDirty = true;
                if (col is CharacterController) ownersDirty = true;
                break;
            case Rigidbody rb:
                rb.id = nextId++;
                rb.registered = true;
                rb.activeInHierarchy = rb.GameObject.ActiveInHierarchy;
                rb.writtenVersion = int.MinValue;
                bodies.Add(rb);
                CollidersChanged();
                ownersDirty = true;
                break;
        }
    }

    internal void OnActiveChanged(Component c, bool active)
    {
        if (c is Collider or Rigidbody) CollidersChanged();
        switch (c)
        {
            case Collider col:
                col.activeInHierarchy = active;
                col.paramsDirty = true;
                if (col.body is not null && !col.IsTrigger && !col.IsController) col.body.shapesDirty = true;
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
        if (c is Collider or Rigidbody) CollidersChanged();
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
        CollidersChanged();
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
        // Without a new collider or a change of parents anywhere no collider's owners can have changed.
        int parents = Scene.ParentChanges;
        if (!all && !newColliders && parents == ownersSeenAt) return;
        ownersSeenAt = parents;
        newColliders = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed) continue;
            int v = c.Transform.Version;
            if (!all && v == c.ownerVersion) continue;
            c.ownerVersion = v;
            // A moved collider keeps its owners unless its chain of parents changed (bodies and
            // controllers coming or going set every collider to be looked at again).
            if (!all && SameAncestors(c)) continue;
            RecordAncestors(c);
            var go = c.GameObject;
            var body = go.GetComponentInParent<Rigidbody>();
            if (body is not null && body.IsDestroyed) body = null;
            if (body != c.body)
            {
                if (c.body is not null) c.body.shapesDirty = true;
                if (body is not null) body.shapesDirty = true;
                c.body = body;
                CollidersChanged();
            }
            var controller = c as CharacterController ?? go.GetComponentInParent<CharacterController>();
            if (controller != c.controller) { c.controller = controller; CollidersChanged(); }
        }
    }

    private static bool SameAncestors(Collider c)
    {
        int n = c.ownerPathLength;
        if (n < 0) return false;
        var t = c.Transform;
        var path = c.ownerPath;
        for (int i = 0; i < n; i++)
        {
            t = t.Parent!;
            if (!ReferenceEquals(t, path[i])) return false;
        }
        return t.Parent is null;
    }

    private static void RecordAncestors(Collider c)
    {
        int n = 0;
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
        {
            if (n == c.ownerPath.Length) Array.Resize(ref c.ownerPath, Math.Max(4, n * 2));
            c.ownerPath[n++] = p;
        }
        for (int i = n; i < c.ownerPath.Length; i++) c.ownerPath[i] = null!;
        c.ownerPathLength = n;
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

        // who is live, and each body's solid colliders: looked at again only after a collider changed
        RefreshRoster();

        bool anyDynamic = false;
        var live = liveBodies;
        for (int i = 0; i < liveBodyCount; i++)
        {
            var rb = live[i];
            if (IsSimulated(rb)) { anyDynamic = true; continue; }
            IntegrateOwn(rb, dt);
        }

        // Jitter2 is only synced and stepped while something in it is dynamic: once the weapon is
        // carried, the moving characters are not mirrored into a world that does not move. They are
        // synced by their transform versions when a dynamic body appears again.
        if (anyDynamic) StepJitter(dt);

        var shaped = liveColliders;
        for (int i = 0; i < liveColliderCount; i++) EnsureShape(shaped[i]);

        FindContacts();
        RefreshQuery();
    }

    // The live bodies and colliders in creation order, and the bodies' solid collider counts and
    // layers: none of it can change without a collider or body changing (which bumps the counter), so a
    // step reads only the live ones, not every pooled shot and effect waiting switched off.
    private Rigidbody[] liveBodies = new Rigidbody[64];
    private Collider[] liveColliders = new Collider[256];
    private int liveBodyCount, liveColliderCount, rosterSeenAt = -1;

    private void RefreshRoster()
    {
        int changes = Volatile.Read(ref colliderChanges);
        if (changes == rosterSeenAt) return;
        rosterSeenAt = changes;

        if (liveBodies.Length < bodies.Count) Array.Resize(ref liveBodies, Math.Max(bodies.Count, liveBodies.Length * 2));
        int nb = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.shapeCount = 0;
            rb.solidLayers = 0;
            if (rb.Live) liveBodies[nb++] = rb;
            else if (rb.jitter is not null) RemoveJitterBody(rb);
        }
        Array.Clear(liveBodies, nb, Math.Max(0, liveBodyCount - nb));
        liveBodyCount = nb;

        if (liveColliders.Length < colliders.Count) Array.Resize(ref liveColliders, Math.Max(colliders.Count, liveColliders.Length * 2));
        int nc = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Live) continue;
            liveColliders[nc++] = c;
            if (c.body is { } b && !c.IsTrigger && !c.IsController)
            {
                b.shapeCount++;
                b.solidLayers |= 1u << c.GameObject.Layer;
            }
        }
        Array.Clear(liveColliders, nc, Math.Max(0, liveColliderCount - nc));
        liveColliderCount = nc;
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
}
