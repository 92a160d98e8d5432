using OneGun.Engine;

namespace OneGun.Game;

/// <summary>How a character was hurt: an ordinary bullet or shotgun pellet, the player's homing sniper
/// shot, or a close-combat blow.</summary>
public enum DamageCause { Shot, Sniper, Blow }
