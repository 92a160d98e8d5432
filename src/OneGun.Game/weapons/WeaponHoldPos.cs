using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The hold points of a character model: where a carried weapon sits and which way it points.
/// Lives on the model root (the first child of the character's model holder), so every skin
/// model brings its own.
/// </summary>
public sealed class WeaponHoldPos : Behaviour
{
    /// <summary>At the head: the height of the character's eyes.</summary>
    public Transform? anchorHead;

    /// <summary>At the right hand: a picked-up weapon is parented here.</summary>
    public Transform? anchorHold;

    /// <summary>Ahead of the hold point, where the left hand reaches: the weapon points from the hold towards it.</summary>
    public Transform? anchorSupport;
}
