using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Keeps its object turned horizontally away from the main camera: the camera-relative frame
/// in which the player's drag is read.</summary>
public sealed class BaseRotationAssign : Behaviour
{
    public Transform? camRef;

    protected override void Start() => camRef = Scene.MainCamera?.Transform;

    protected override void Update()
    {
        if (camRef is null) return;
        var t = Transform;
        var d = t.Position - camRef.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        t.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }
}
