using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The marker that follows the weapon's owner. Stand-in: it holds its anchor and switch; following
/// and the off-screen pointer are to be completed by the weapons work.
/// </summary>
public sealed class AttackerIndicator : Behaviour
{
    public Transform? anchor;
    public bool isActivated;
}
