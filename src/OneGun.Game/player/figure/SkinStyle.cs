namespace OneGun.Game;

/// <summary>The outfit style of a skin: decides which extras (tie, hat, helmet…) the figure wears.</summary>
public enum SkinStyle { Suit, Cowboy, Soldier, Robot, Ninja }
