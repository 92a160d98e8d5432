namespace OneGun.Engine;

/// <summary>Which sides a character controller touched in its last move.</summary>
[Flags]
public enum CollisionFlags : byte { None = 0, Sides = 1, Above = 2, Below = 4 }
