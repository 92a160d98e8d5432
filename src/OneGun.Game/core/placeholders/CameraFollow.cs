using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The main camera's follow. Stand-in: holds the weapon it frames in the round-ready state;
/// following, framing and the fall-out check are to be completed by the player subsystem.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? weaponObj;
    public Vector3 weaponPos;
    public bool isLongRange;

    /// <summary>Re-initialises the camera for a new level's positions. To be completed.</summary>
    public void InitCam() { }
}
