using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Sounds on game events, like <see cref="Vibration"/>: every event point calls one of these in one line.
/// Placed sounds are heard from the camera (panned, quieter far away).
/// </summary>
public static class Sounds
{
    private static ISound? Service => GameManager.INSTANCE?.Scene.Sound;

    public static void Play(string name) => Service?.Play(name);

    public static void Play(string name, Vector3 at) => Service?.Play(name, at);

    public static void Stop(string name) => Service?.Stop(name);

    /// <summary>The shot of a weapon by its firing mode and muzzle effect: shotgun, sniper, automatic rifle or pistol.</summary>
    public static string ShotOf(int bulletType, int particleType) => bulletType switch
    {
        2 => SoundNames.SHOT_SHOTGUN,
        1 => SoundNames.SHOT_SNIPER,
        _ => particleType == 1 ? SoundNames.SHOT_RIFLE : SoundNames.SHOT_PISTOL,
    };
}
