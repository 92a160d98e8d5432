namespace OneGun.Game;

/// <summary>The game's version, as recordings carry it: raise it whenever a change makes the same
/// seed and input play differently, so an older recording is refused instead of replaying wrong.</summary>
public static class GameVersion
{
    public const string Current = "0.9.1";
}
