/*
 * Supplies a world-space sphere from a local centre and radius, calling Touch on each radius
 * write.
 */
namespace OneGun.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        // A sphere cannot stretch, so the largest absolute scale wins: radius 0.5 at scale (1, 2,
        // -3) gives 1.5.
        s.SetSphere(t.TransformPoint(Center), radius * MathF.Max(MaxAbs(sc.X, sc.Y), MathF.Abs(sc.Z)));
    }
}
