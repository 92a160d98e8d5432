namespace OneGun.Engine;

/// <summary>
/// A capsule along the object's local y axis: <see cref="Height"/> is the full height including both
/// rounded ends, <see cref="Radius"/> the radius of the ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { radius = value; Touch(); } }
    public float Height { get => height; set { height = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        float r = radius * MaxAbs(sc.X, sc.Z);
        s.SetCapsule(t.TransformPoint(Center), t.Up, r, MathF.Max(height * MathF.Abs(sc.Y), 2f * r));
    }
}
