using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Turns the shop's stand slowly about the vertical, so the skin on show is seen from every side.
/// Faces the camera again each time the shop opens.</summary>
public sealed class ShopStand : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = Tuning.ShopStandTurnSpeed;

    private float angle;

    protected override void OnEnable()
    {
        angle = 0f;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        angle = (angle + turnSpeed * Time.Delta) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad);
    }
}
