using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The firing component on every weapon. Stand-in: it carries the fire switch that the owners'
/// controllers set; the firing itself is to be completed by the weapons work.
/// </summary>
public sealed class BulletShoot : Behaviour
{
    /// <summary>The owner lets the weapon fire (the player only while running; nobody during a close combat).</summary>
    public bool canShoot;
}
