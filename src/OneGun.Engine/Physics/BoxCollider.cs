using System.Numerics;

namespace OneGun.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Touch(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var scale = t.LossyScale;
        s.SetBox(t.TransformPoint(Center), t.Rotation, size * scale * 0.5f);
    }
}
