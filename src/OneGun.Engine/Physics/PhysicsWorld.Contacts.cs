using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace OneGun.Engine;

/// <summary>
/// Contact search (a sweep-and-prune over the colliders' bounds, grown by the contact margin and back
/// along a fast mover's sweep) and delivery in a stable order. The order pairs are found in does not
/// matter: contacts are delivered sorted. What the pair test asks of a collider is read once per step
/// into arrays, and the sweep runs over its bounds sorted in place, since a crowd's pairs are many.
/// </summary>
public sealed partial class PhysicsWorld
{
    // contacts
    private ContactKeys prevContacts = new();
    private ContactKeys curContacts = new();
    private readonly List<ContactEvent> events = new(256);
    private readonly Collision collision = new();
    private readonly ControllerColliderHit controllerHit = new();

    // this step's participants and what the pair test asks of them
    private Collider[] part = new Collider[256];
    private Vector3[] partMin = new Vector3[256], partMax = new Vector3[256], partSweep = new Vector3[256];
    private bool[] partMover = new bool[256], partTrigger = new bool[256], partController = new bool[256];
    private GameObject[] partOwner = new GameObject[256];
    private Rigidbody?[] partBody = new Rigidbody?[256];
    private int participantCount, participantsSeenAt = -1;
    private int[] partLayer = new int[256];
    // the sweep: the participants' bounds sorted by their low x, as four lanes (x, y, z, 0) so that
    // a pair's bounds are told apart in one comparison, and what kind each is (still, trigger)
    private int[] sortOrder = new int[256];
    private float[] sortMinX = new float[256];
    private Vector128<float>[] sortMin = new Vector128<float>[256], sortMax = new Vector128<float>[256];
    private byte[] sortKind = new byte[256];
    private const byte StillKind = 1, TriggerKind = 2;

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
        Array.Resize(ref partMin, size);
        Array.Resize(ref partMax, size);
        Array.Resize(ref partSweep, size);
        Array.Resize(ref partMover, size);
        Array.Resize(ref partTrigger, size);
        Array.Resize(ref partController, size);
        Array.Resize(ref partOwner, size);
        Array.Resize(ref partBody, size);
        Array.Resize(ref partLayer, size);
        Array.Resize(ref sortOrder, size);
        Array.Resize(ref sortMinX, size);
        Array.Resize(ref sortMin, size);
        Array.Resize(ref sortMax, size);
        Array.Resize(ref sortKind, size);
    }

    private void FindContacts()
    {
        events.Clear();
        int n = Gather();
        for (int i = 0; i < n; i++)
        {
            sortOrder[i] = i;
            sortMinX[i] = partMin[i].X;
        }
        Array.Sort(sortMinX, sortOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            int i = sortOrder[k];
            var lo = partMin[i];
            var hi = partMax[i];
            sortMin[k] = Vector128.Create(lo.X, lo.Y, lo.Z, 0f);
            sortMax[k] = Vector128.Create(hi.X, hi.Y, hi.Z, 0f);
            sortKind[k] = (byte)((partMover[i] ? 0 : StillKind) | (partTrigger[i] ? TriggerKind : 0));
        }

        // A still collider only pairs with movers, and without triggers meeting a trigger only with solids:
        // what the other may not be, as its kind's bits.
        int notWith = TriggersMeetTriggers ? StillKind : StillKind | TriggerKind;

        for (int k = 0; k < n; k++)
        {
            var minI = sortMin[k];
            var maxI = sortMax[k];
            float maxX = maxI.ToScalar();
            int excluded = sortKind[k] & notWith;
            for (int m = k + 1; m < n; m++)
            {
                if (sortMinX[m] > maxX) break;
                // Sorted by low x and not past the high one: the x ranges overlap, the comparison
                // tells whether the others do (a lane is set where one lies wholly above the other).
                var apart = Vector128.GreaterThan(minI, sortMax[m]) | Vector128.GreaterThan(sortMin[m], maxI);
                if ((sortKind[m] & excluded) != 0 | apart.ExtractMostSignificantBits() != 0) continue;
                TestPair(sortOrder[k], sortOrder[m]);
            }
        }

        (prevContacts, curContacts) = (curContacts, prevContacts);
        curContacts.Clear();
    }

    /// <summary>Takes this step's participants and what the pair test needs of them; returns how many.
    /// Who takes part and what they are (mover, trigger, owner, layer) stay as they were until a collider
    /// changes; only their bounds and sweeps are read every step.</summary>
    private int Gather()
    {
        int changes = Volatile.Read(ref colliderChanges);
        if (changes != participantsSeenAt)
        {
            EnsurePartCapacity(colliders.Count);
            int count = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!Participates(c)) continue;
                part[count] = c;
                partBody[count] = c.body;
                partMover[count] = IsMover(c);
                partTrigger[count] = c.IsTrigger;
                partController[count] = c.IsController;
                partOwner[count] = OwnerObject(c);
                partLayer[count] = c.GameObject.Layer;
                count++;
            }
            Array.Clear(part, count, Math.Max(0, participantCount - count));
            Array.Clear(partBody, count, Math.Max(0, participantCount - count));
            Array.Clear(partOwner, count, Math.Max(0, participantCount - count));
            participantCount = count;
            participantsSeenAt = changes;
        }
        int n = participantCount;
        var margin = new Vector3(ContactMargin);
        for (int k = 0; k < n; k++)
        {
            var c = part[k];
            var min = c.shape.Min - margin;
            var max = c.shape.Max + margin;
            var b = partBody[k];
            var d = b is not null && b.sweepStep == stepIndex ? b.sweepDelta : Vector3.Zero;
            if (d != Vector3.Zero)
            {
                min = Vector3.Min(min, min - d);
                max = Vector3.Max(max, max - d);
            }
            partMin[k] = min;
            partMax[k] = max;
            partSweep[k] = d;
        }
        return n;
    }

    private void TestPair(int i, int j)
    {
        bool trigger = partTrigger[i] || partTrigger[j];
        if (!trigger && (partController[i] || partController[j])) return; // controllers report hits from their moves instead
        if (partOwner[i] == partOwner[j]) return;
        if (!LayersTouch(partLayer[i], partLayer[j])) return;

        var a = part[i];
        var b = part[j];
        // the sweeping collider goes first (its contacts are ordered along its path), else the older one
        var da = partSweep[i];
        var db = partSweep[j];
        bool swap = da == Vector3.Zero ? (db != Vector3.Zero || b.id < a.id) : (db != Vector3.Zero && b.id < a.id);
        if (swap) { (a, b) = (b, a); (da, db) = (db, da); }

        ulong key = a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;
        float limit = trigger ? 0f : ContactMargin;
        // Most pairs that get this far rest on each other from step to step (characters on the floor,
        // crowded characters' boxes): while a contact lasts only whether it still touches matters, and
        // a cheap bound often tells. The point and normal are worked out only for a contact to report.
        // Without a sweep, a pair sure to be apart needs no more than that either.
        float exitAbove = float.PositiveInfinity;
        bool was = prevContacts.Contains(key);
        if (da == Vector3.Zero && db == Vector3.Zero)
        {
            if (was && ShapeMath.SurelyWithin(a.shape, b.shape, limit)) { curContacts.Add(key); return; }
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
        if (was) return;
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
