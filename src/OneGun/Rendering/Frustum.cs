using System.Numerics;

namespace OneGun.Rendering;

/// <summary>
/// What a camera sees: the six planes of its view-projection (row vectors, clip depth 0 at the near
/// plane to 1 at the far one), each facing inward, so that a part wholly behind one of them is
/// left out of the frame.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip x, y, z and w as planes in world space (the matrix's columns)
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(w + x);
        right = Normalized(w - x);
        bottom = Normalized(w + y);
        top = Normalized(w - y);
        near = Normalized(z);
        far = Normalized(w - z);
    }

    private static Vector4 Normalized(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-20f ? p / len : p;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="centre"/> may be seen.</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Ahead(left, centre, radius) && Ahead(right, centre, radius) && Ahead(bottom, centre, radius)
        && Ahead(top, centre, radius) && Ahead(near, centre, radius) && Ahead(far, centre, radius);

    /// <summary>Whether the box from <paramref name="min"/> to <paramref name="max"/> may be seen.</summary>
    public bool Sees(Vector3 min, Vector3 max) =>
        Ahead(left, min, max) && Ahead(right, min, max) && Ahead(bottom, min, max)
        && Ahead(top, min, max) && Ahead(near, min, max) && Ahead(far, min, max);

    private static bool Ahead(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;

    /// <summary>The box's corner furthest along the plane's normal is on its inner side.</summary>
    private static bool Ahead(Vector4 p, Vector3 min, Vector3 max) =>
        p.X * (p.X >= 0 ? max.X : min.X) + p.Y * (p.Y >= 0 ? max.Y : min.Y) + p.Z * (p.Z >= 0 ? max.Z : min.Z) + p.W >= 0;
}
