using System.Numerics;

namespace OneGun.Engine;

/// <summary>The result of sampling the walkable surface.</summary>
public struct NavHit
{
    /// <summary>The walkable point found (y = surface height).</summary>
    public Vector3 Position;
    /// <summary>Distance from the sampled point to <see cref="Position"/>.</summary>
    public float Distance;
    /// <summary>Area mask of the surface found (1: the walkable area).</summary>
    public int Mask;
    /// <summary>Whether a point was found.</summary>
    public bool Hit;
}
