using System.Numerics;
using System.Runtime.InteropServices;

namespace OneGun.Engine;

/// <summary>Contact search (a sweep-and-prune over the colliders' bounds, swept for fast movers) and delivery in a stable order.</summary>
public sealed partial class PhysicsWorld
{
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

        ulong key = a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;
        float limit = trigger ? 0f : ContactMargin;
        // Most pairs that get this far rest on each other from step to step (characters on the floor,
        // crowded characters' boxes): while a contact lasts only whether it still touches matters, and
        // a cheap bound often tells. The point and normal are worked out only for a contact to report.
        // Without a sweep, a pair sure to be apart needs no more than that either.
        float exitAbove = float.PositiveInfinity;
        if (da == Vector3.Zero && db == Vector3.Zero)
        {
            if (prevContacts.Contains(key) && ShapeMath.SurelyWithin(a.shape, b.shape, limit)) { curContacts.Add(key); return; }
            exitAbove = limit;
        }

        float sep = ShapeMath.Separation(a.shape, b.shape, out var normal, out var point, exitAbove);
        bool touching = sep <= limit;
        float toi = 1f;
        if (!touching)
        {
            if (da != Vector3.Zero && Swept(a, da, b, out toi)) touching = true;
            else if (db != Vector3.Zero && Swept(b, db, a, out toi)) touching = true;
            if (!touching) return;
        }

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
}
