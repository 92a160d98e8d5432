using System.Numerics;
using System.Runtime.CompilerServices;

namespace OneGun.Engine;

internal static class ShapeMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Separation of two shapes (negative when they overlap), the normal pointing from
    /// <paramref name="b"/> towards <paramref name="a"/>, and a point on <paramref name="b"/>'s surface.
    /// With a finite <paramref name="exitAbove"/> the test may stop as soon as the separation is sure
    /// to exceed it, and then returns some value above it (normal and point meaningless).
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point, float exitAbove = float.PositiveInfinity)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var d = ca - cb;
            float len = d.Length();
            normal = len > 1e-6f ? d / len : Vector3.UnitY;
            point = cb + normal * b.Radius;
            return len - a.Radius - b.Radius;
        }
        if (exitAbove < float.PositiveInfinity && a.Kind != b.Kind
            && (a.Kind == ShapeKind.Box ? RoundBeyond(b, a, exitAbove) : RoundBeyond(a, b, exitAbove)))
        {
            normal = Vector3.UnitY;
            point = b.Center;
            return float.MaxValue;
        }
        if (a.Kind != ShapeKind.Box)
        {
            var p = DeepestOnSegment(a.P0, a.P1, b);
            float sd = b.Distance(p, out normal);
            point = p - normal * sd;
            return sd - a.Radius;
        }
        if (b.Kind != ShapeKind.Box)
        {
            var p = DeepestOnSegment(b.P0, b.P1, a);
            float sd = a.Distance(p, out var n);
            normal = -n;
            point = p;
            return sd - b.Radius;
        }
        return BoxBox(a, b, out normal, out point, exitAbove);
    }

    private const float Rounding = 1e-5f;

    /// <summary>
    /// A cheap verdict on whether <see cref="Separation"/> of the two shapes would come out at most
    /// <paramref name="limit"/>: +1 surely, -1 surely not, 0 when only the full test can tell.
    /// </summary>
    public static int QuickVerdict(in WorldShape a, in WorldShape b, float limit)
        => SurelyWithin(a, b, limit) ? 1 : SurelyBeyond(a, b, limit) ? -1 : 0;

    /// <summary>
    /// Whether <see cref="Separation"/> would surely come out at most <paramref name="limit"/>
    /// (false when it cannot tell cheaply). Used for a contact already known, where only whether it
    /// lasts matters. The bounds keep a margin well above rounding, so a sure answer never
    /// disagrees with the full test.
    /// </summary>
    public static bool SurelyWithin(in WorldShape a, in WorldShape b, float limit)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            // A point of one box inside the other by some depth puts every axis at that overlap or more.
            return limit >= -Rounding
                && (b.BoxDistance(a.ClosestInside(b.Center)) < -10f * Rounding || a.BoxDistance(b.ClosestInside(a.Center)) < -10f * Rounding);
        }
        if (a.Kind == ShapeKind.Box || b.Kind == ShapeKind.Box)
        {
            // A sphere or capsule against a box: the full test searches the segment for its deepest
            // point and ends at most at an end's value, or near the middle's.
            ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
            ref readonly var round = ref a.Kind == ShapeKind.Box ? ref b : ref a;
            float ends = MathF.Min(box.BoxDistance(round.P0), box.BoxDistance(round.P1)) - round.Radius;
            if (ends < limit - Rounding) return true;
            float len = Vector3.Distance(round.P0, round.P1);
            return box.BoxDistance((round.P0 + round.P1) * 0.5f) - round.Radius + 1e-3f * len < limit - Rounding;
        }
        return false;
    }

    /// <summary>Whether <see cref="Separation"/> would surely come out above <paramref name="limit"/>
    /// (false when it cannot tell cheaply).</summary>
    public static bool SurelyBeyond(in WorldShape a, in WorldShape b, float limit)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            // Any face axis that separates by more than the limit settles it (the full test takes the largest).
            var t = a.Center - b.Center;
            return FaceSeparation(a, b, t, a.AxisX) > limit + Rounding || FaceSeparation(a, b, t, a.AxisY) > limit + Rounding
                || FaceSeparation(a, b, t, a.AxisZ) > limit + Rounding || FaceSeparation(a, b, t, b.AxisX) > limit + Rounding
                || FaceSeparation(a, b, t, b.AxisY) > limit + Rounding || FaceSeparation(a, b, t, b.AxisZ) > limit + Rounding;
        }
        if (a.Kind == ShapeKind.Box) return RoundBeyond(b, a, limit);
        if (b.Kind == ShapeKind.Box) return RoundBeyond(a, b, limit);
        return false;
    }

    private static bool RoundBeyond(in WorldShape round, in WorldShape box, float limit)
    {
        // the distance changes at most as fast as the point moves along the segment
        float len = Vector3.Distance(round.P0, round.P1);
        if (box.BoxDistance((round.P0 + round.P1) * 0.5f) - round.Radius - 0.5f * len > limit + Rounding) return true;
        // both ends beyond one face's plane: so is the whole segment
        float reach = limit + round.Radius + Rounding;
        return Beyond(round, box.Center, box.AxisX, box.Half.X, reach) || Beyond(round, box.Center, box.AxisY, box.Half.Y, reach)
            || Beyond(round, box.Center, box.AxisZ, box.Half.Z, reach);
    }

    /// <summary>Whether a segment lies wholly beyond one of a box's face planes by more than <paramref name="reach"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Beyond(in WorldShape round, Vector3 center, Vector3 axis, float half, float reach)
    {
        float d0 = Vector3.Dot(round.P0 - center, axis), d1 = Vector3.Dot(round.P1 - center, axis);
        return MathF.Min(d0, d1) - half > reach || MathF.Max(d0, d1) + half < -reach;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float FaceSeparation(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis)
        => MathF.Abs(Vector3.Dot(t, axis)) - Project(a, axis) - Project(b, axis);

    /// <summary>The point of segment ab with the least signed distance to a box (convex along the segment).</summary>
    private static Vector3 DeepestOnSegment(Vector3 a, Vector3 b, in WorldShape box)
    {
        var ab = b - a;
        if (ab.LengthSquared() < 1e-10f) return a;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = box.BoxDistance(a + ab * x1), f2 = box.BoxDistance(a + ab * x2);
        for (int i = 0; i < 18; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = box.BoxDistance(a + ab * x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = box.BoxDistance(a + ab * x2); }
        }
        float t = (lo + hi) * 0.5f;
        float ft = box.BoxDistance(a + ab * t);
        float fa = box.BoxDistance(a), fb = box.BoxDistance(b);
        if (fa < ft && fa <= fb) return a;
        if (fb < ft) return b;
        return a + ab * t;
    }

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point, float exitAbove)
    {
        // The fifteen candidate axes of the separating-axis test, in a fixed order: the largest
        // separation wins, the first of equals. The best only grows, so once it passes exitAbove
        // (checked after the cheap face axes) the answer is settled.
        var t = a.Center - b.Center;
        float best = float.NegativeInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        SatAxis(a, b, t, a.AxisX, ref best, ref bestAxis);
        SatAxis(a, b, t, a.AxisY, ref best, ref bestAxis);
        SatAxis(a, b, t, a.AxisZ, ref best, ref bestAxis);
        SatAxis(a, b, t, b.AxisX, ref best, ref bestAxis);
        SatAxis(a, b, t, b.AxisY, ref best, ref bestAxis);
        SatAxis(a, b, t, b.AxisZ, ref best, ref bestAxis);
        if (best > exitAbove)
        {
            normal = bestAxis;
            point = b.Center;
            return best;
        }
        // Two upright boxes (characters' boxes turn about the vertical only): each edge-pair axis is
        // the vertical or one of the face axes again, so the face axes have settled it. Upright to
        // within rounding: a turn about the vertical rarely leaves the vertical axis exactly (0, 1, 0).
        if (Upright(a) && Upright(b))
        {
            normal = bestAxis;
            point = b.Center + bestAxis * Project(b, bestAxis);
            return best;
        }
        SatCross(a, b, t, a.AxisX, b.AxisX, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisX, b.AxisY, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisX, b.AxisZ, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisY, b.AxisX, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisY, b.AxisY, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisY, b.AxisZ, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisZ, b.AxisX, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisZ, b.AxisY, ref best, ref bestAxis);
        SatCross(a, b, t, a.AxisZ, b.AxisZ, ref best, ref bestAxis);
        normal = bestAxis;
        point = b.Center + bestAxis * Project(b, bestAxis);
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Upright(in WorldShape box) => MathF.Abs(box.AxisY.X) + MathF.Abs(box.AxisY.Z) < 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SatCross(in WorldShape a, in WorldShape b, Vector3 t, Vector3 u, Vector3 v, ref float best, ref Vector3 bestAxis)
    {
        var axis = Vector3.Cross(u, v);
        float l2 = axis.LengthSquared();
        if (l2 < 1e-6f) return; // parallel edges: the face axes cover them
        axis /= MathF.Sqrt(l2);
        SatAxis(a, b, t, axis, ref best, ref bestAxis);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SatAxis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis, ref float best, ref Vector3 bestAxis)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        float sep = MathF.Abs(dist) - ra - rb;
        if (sep > best)
        {
            best = sep;
            bestAxis = dist >= 0f ? axis : -axis;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Project(in WorldShape s, Vector3 axis)
        => s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, axis)) + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis)) + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="from"/> along
    /// <paramref name="dir"/> (unit) for <paramref name="length"/> against a shape by stepping along the
    /// shape's distance field; returns the travelled distance at first touch.
    /// </summary>
    public static bool SphereCast(Vector3 from, Vector3 dir, float length, float radius, in WorldShape s, out float t)
        => March(from, dir, length, radius, s, 48, touchesWhenOutOfSteps: false, out t);

    /// <summary>
    /// <see cref="SphereCast"/> for queries, where being sure matters more than the step budget: it
    /// follows a sweep that closes in on the shape at a grazing angle (many short steps) for up to
    /// 1024 steps, and counts one still closing in after that as touching.
    /// </summary>
    public static bool SphereCastPatient(Vector3 from, Vector3 dir, float length, float radius, in WorldShape s, out float t)
        => March(from, dir, length, radius, s, 1024, touchesWhenOutOfSteps: true, out t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool March(Vector3 from, Vector3 dir, float length, float radius, in WorldShape s, int steps, bool touchesWhenOutOfSteps, out float t)
    {
        t = 0f;
        for (int i = 0; i < steps; i++)
        {
            float d = s.Distance(from + dir * t) - radius;
            if (d < 1e-3f) return true;
            t += d;
            if (t > length) return false;
        }
        return touchesWhenOutOfSteps;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>Ray against a bounding box (slab test).</summary>
    public static bool RayAabb(Vector3 o, Vector3 invDir, float maxDist, Vector3 min, Vector3 max)
    {
        var t1 = (min - o) * invDir;
        var t2 = (max - o) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxDist));
        return enter <= exit;
    }
}
