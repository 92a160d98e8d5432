using System.Numerics;
using System.Runtime.CompilerServices;

namespace OneGun.Engine;

/// <summary>The core of a world shape: a box, or a point (sphere) or segment (capsule) with a radius.</summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space. Every shape is a core (a point, a segment or a box) plus a
/// radius: a sphere is a point with a radius, a capsule a segment with a radius, a box a box with
/// none. Distances between shapes come from the distances between their cores.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box axes (unit)
    public Vector3 Half;                // box half extents
    public float Radius;                // sphere, capsule
    public Vector3 P0, P1;              // capsule segment (sphere: both the centre)
    public Vector3 Min, Max;            // bounding box

    /// <summary>Radius of the largest sphere inside the shape, used for swept tests.</summary>
    public readonly float InnerRadius => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public void SetBox(Vector3 center, Quaternion rot, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rot);
        AxisY = Vector3.Transform(Vector3.UnitY, rot);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        Half = Vector3.Abs(half);
        Radius = 0f;
        P0 = P1 = center;
        var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Min = center - e;
        Max = center + e;
    }

    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = center;
        AxisX = Vector3.UnitX; AxisY = Vector3.UnitY; AxisZ = Vector3.UnitZ;
        Half = new Vector3(radius);
        Radius = radius;
        P0 = P1 = center;
        Min = center - new Vector3(radius);
        Max = center + new Vector3(radius);
    }

    public void SetCapsule(Vector3 center, Vector3 axis, float radius, float height)
    {
        Kind = ShapeKind.Capsule;
        Center = center;
        AxisX = Vector3.UnitX; AxisY = axis; AxisZ = Vector3.UnitZ;
        Radius = radius;
        float h = MathF.Max(0f, height * 0.5f - radius);
        Half = new Vector3(radius, h + radius, radius);
        P0 = center - axis * h;
        P1 = center + axis * h;
        var r = new Vector3(radius);
        Min = Vector3.Min(P0, P1) - r;
        Max = Vector3.Max(P0, P1) + r;
    }

    public void Translate(Vector3 d)
    {
        Center += d; P0 += d; P1 += d; Min += d; Max += d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector3 ToWorldDir(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>The point of a box nearest <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
    public readonly Vector3 ClosestInside(Vector3 p)
    {
        var l = Vector3.Clamp(ToLocal(p), -Half, Half);
        return Center + ToWorldDir(l);
    }

    /// <summary>Signed distance from <paramref name="p"/> to the surface (negative inside).</summary>
    public readonly float Distance(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return Vector3.Distance(p, Center) - Radius;
            case ShapeKind.Capsule: return Vector3.Distance(p, ShapeMath.ClosestOnSegment(p, P0, P1)) - Radius;
            default: return BoxDistance(p);
        }
    }

    /// <summary><see cref="Distance(Vector3)"/> of a box, for callers that know it is one: the contact
    /// tests search along a segment with it many times a pair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float BoxDistance(Vector3 p)
    {
        var q = Vector3.Abs(ToLocal(p)) - Half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>Signed distance and the outward surface normal at the point nearest <paramref name="p"/>.</summary>
    public readonly float Distance(Vector3 p, out Vector3 normal)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var c = Kind == ShapeKind.Sphere ? Center : ShapeMath.ClosestOnSegment(p, P0, P1);
                var d = p - c;
                float len = d.Length();
                normal = len > 1e-6f ? d / len : Vector3.UnitY;
                return len - Radius;
            }
            default:
            {
                var l = ToLocal(p);
                var q = Vector3.Abs(l) - Half;
                if (q.X > 0f || q.Y > 0f || q.Z > 0f)
                {
                    var clamped = Vector3.Clamp(l, -Half, Half);
                    var d = l - clamped;
                    float len = d.Length();
                    normal = ToWorldDir(d / len);
                    return len;
                }
                // inside: leave through the nearest face
                if (q.X >= q.Y && q.X >= q.Z) { normal = AxisX * (l.X >= 0f ? 1f : -1f); return q.X; }
                if (q.Y >= q.Z) { normal = AxisY * (l.Y >= 0f ? 1f : -1f); return q.Y; }
                normal = AxisZ * (l.Z >= 0f ? 1f : -1f);
                return q.Z;
            }
        }
    }

    /// <summary>Ray against the surface; a ray starting inside does not hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    public readonly bool Raycast(Vector3 o, Vector3 dir, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                var oc = o - Center;
                float b = Vector3.Dot(oc, dir);
                float c = oc.LengthSquared() - Radius * Radius;
                if (c < 0f) return false;
                float h = b * b - c;
                if (h < 0f) return false;
                t = -b - MathF.Sqrt(h);
                if (t < 0f || t > maxDist) return false;
                normal = Vector3.Normalize(o + dir * t - Center);
                return true;
            }
            case ShapeKind.Capsule:
            {
                if (Distance(o) < 0f) return false;
                var ba = P1 - P0;
                var oa = o - P0;
                float baba = Vector3.Dot(ba, ba);
                float bard = Vector3.Dot(ba, dir);
                float baoa = Vector3.Dot(ba, oa);
                float rdoa = Vector3.Dot(dir, oa);
                float oaoa = Vector3.Dot(oa, oa);
                float a = baba - bard * bard;
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - Radius * Radius * baba;
                float h = b * b - a * c;
                if (a > 1e-9f && h >= 0f)
                {
                    float tt = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + tt * bard;
                    if (y > 0f && y < baba)
                    {
                        if (tt < 0f || tt > maxDist) return false;
                        t = tt;
                        var p = o + dir * t;
                        normal = Vector3.Normalize(p - ShapeMath.ClosestOnSegment(p, P0, P1));
                        return true;
                    }
                }
                // the caps
                bool hit = false;
                float best = float.MaxValue;
                for (int i = 0; i < 2; i++)
                {
                    var cc = i == 0 ? P0 : P1;
                    var oc = o - cc;
                    float bb = Vector3.Dot(oc, dir);
                    float c2 = oc.LengthSquared() - Radius * Radius;
                    float hh = bb * bb - c2;
                    if (hh < 0f) continue;
                    float tt = -bb - MathF.Sqrt(hh);
                    if (tt >= 0f && tt < best) { best = tt; hit = true; }
                }
                if (!hit || best > maxDist) return false;
                t = best;
                var hp = o + dir * t;
                normal = Vector3.Normalize(hp - ShapeMath.ClosestOnSegment(hp, P0, P1));
                return true;
            }
            default:
            {
                var lo = ToLocal(o);
                var ld = new Vector3(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));
                float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
                int axis = -1; float sign = 0f;
                for (int i = 0; i < 3; i++)
                {
                    float oi = lo[i], di = ld[i], hi = Half[i];
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -hi || oi > hi) return false;
                        continue;
                    }
                    float inv = 1f / di;
                    float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
                    float s = -1f;
                    if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
                    if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
                    if (t2 < tmax) tmax = t2;
                    if (tmin > tmax) return false;
                }
                if (axis < 0 || tmin < 0f || tmin > maxDist) return false;
                t = tmin;
                var ln = Vector3.Zero;
                ln[axis] = sign;
                normal = ToWorldDir(ln);
                return true;
            }
        }
    }
}
