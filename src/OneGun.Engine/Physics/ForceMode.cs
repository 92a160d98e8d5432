using System.Numerics;

namespace OneGun.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode : byte
{
    /// <summary>A force acting for one physics step: velocity gain = force × step ÷ mass.</summary>
    Force,
    /// <summary>An instant impulse: velocity gain = impulse ÷ mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange,
    /// <summary>An acceleration acting for one physics step, mass ignored.</summary>
    Acceleration,
}
