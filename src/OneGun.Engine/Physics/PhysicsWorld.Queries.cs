using System.Numerics;

namespace OneGun.Engine;

/// <summary>Overlap, ray and sphere-sweep queries over the colliders grouped by layer, and the debug view's shapes.</summary>
public sealed partial class PhysicsWorld
{
    // queries: colliders in creation order with their layer bit as of the last step
    private struct QueryEntry { public int LayerBit; public Collider Collider; }
    private QueryEntry[] query = new QueryEntry[256];
    private int queryCount;
    private bool queryDirty = true;
    private int queryLayersSeenAt = -1;
    private Collider[] byLayer = new Collider[256];   // the same colliders grouped by layer
    private readonly int[] layerStart = new int[33];

    /// <summary>Brings the query groups up to the step: rebuilt only when colliders came or went or
    /// one's object changed layer.</summary>
    private void RefreshQuery()
    {
        // A change of layer bumps the colliders' counter: while it stands still, no layer moved.
        int changes = Volatile.Read(ref colliderChanges);
        if (!queryDirty && changes == queryLayersSeenAt) return;
        queryLayersSeenAt = changes;
        if (!queryDirty)
        {
            var q = query;
            for (int i = 0; i < queryCount; i++)
            {
                if (q[i].LayerBit != 1 << q[i].Collider.GameObject.Layer) { queryDirty = true; break; }
            }
            if (!queryDirty) return;
        }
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

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> moved from <paramref name="origin"/> along
    /// <paramref name="direction"/> touches a collider on a layer of <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>, and how far it gets (<paramref name="distance"/>; 0 when it touches
    /// one where it starts). It sweeps as the contact search sweeps a moving body, more patiently: a
    /// body moved that way meets nothing this misses. Triggers and layers as for the ray. Does not allocate.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out float distance, bool includeTriggers = false)
    {
        distance = 0f;
        float l = direction.Length();
        if (l < 1e-9f || !(maxDistance >= 0f)) return false;
        var dir = direction / l;
        var rv = new Vector3(radius);
        var end = origin + dir * maxDistance;
        var min = Vector3.Min(origin, end) - rv;
        var max = Vector3.Max(origin, end) + rv;
        float best = float.PositiveInfinity;
        if (queryDirty) RebuildQuery();
        uint layers = (uint)layerMask;
        while (layers != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            for (int i = layerStart[layer], stop = layerStart[layer + 1]; i < stop; i++)
            {
                var c = byLayer[i];
                if (!c.Live || (!includeTriggers && c.IsTrigger)) continue;
                if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
                EnsureShape(c);
                if (!ShapeMath.AabbOverlap(min, max, c.shape.Min, c.shape.Max)) continue;
                if (ShapeMath.SphereCastPatient(origin, dir, MathF.Min(maxDistance, best), radius, c.shape, out float t) && t < best) best = t;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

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
