using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Turns its object about the vertical axis, a fixed fraction of the remaining angle per call,
/// so that its forward axis points away from a given point.</summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Turn gain: the fraction of the remaining turn done per call is this × the maximum frame time.</summary>
    public float smoothRotationTime = Tuning.PlayerSmoothRotationTime;

    public void Rotate(Vector3 rotatePosition)
    {
        var t = Transform;
        var d = t.Position - rotatePosition;
        if (MathX.Approximately(d, Vector3.Zero)) return;
        var look = MathX.LookRotation(d, Vector3.UnitY);
        var target = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
        t.Rotation = MathX.Slerp(t.Rotation, target, Math.Clamp(smoothRotationTime * Time.MaxDelta, 0f, 1f));
    }
}
