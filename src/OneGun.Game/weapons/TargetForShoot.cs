using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Every character's aim point: its rotation is the direction of every shot, its position the
/// centre of a shotgun spread.</summary>
public sealed class TargetForShoot : Behaviour
{
    public Transform? targetForShoot;
}
