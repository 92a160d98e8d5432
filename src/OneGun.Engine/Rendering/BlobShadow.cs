namespace OneGun.Engine;

/// <summary>A soft round shadow on the floor under a moving object (a character, a weapon), cheaper
/// than a shadow map: one small disc per object, fading as the object rises or falls away from the floor.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the shadow at the floor, world units.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>Darkness at the shadow's centre, 0 to 1.</summary>
    public float Strength { get; set; } = 0.38f;

    /// <summary>Height of the floor the shadow falls on, world units.</summary>
    public float FloorHeight { get; set; }
}
