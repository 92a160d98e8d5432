namespace OneGun.Game;

/// <summary>The game's version, as <c>--version</c>, the menu and recordings show it. Its value,
/// <c>Current</c>, is the build's <c>Version</c> in Directory.Build.props, written as a constant at
/// build time: raise it there whenever a change makes the same seed and input play differently, so
/// an older recording is refused instead of replaying wrong.</summary>
public static partial class GameVersion
{
}
