namespace OneGun.Engine;

/// <summary>
/// Turns the music down under a big moment (the player's death, a result jingle) so that the moment
/// is heard, then brings it back: down to <see cref="DepthDb"/> over <see cref="AttackSeconds"/>, held
/// while the moment sounds, back up over <see cref="ReleaseSeconds"/>. Advanced by the music's own
/// clock (the seconds of music rendered), so it follows what is heard, not the frame rate.
/// </summary>
public sealed class MusicDuck(float depthDb = -9f, float attackSeconds = 0.08f, float releaseSeconds = 0.8f)
{
    public float DepthDb { get; } = depthDb;
    public float AttackSeconds { get; } = attackSeconds;
    public float ReleaseSeconds { get; } = releaseSeconds;

    private float holdLeft;
    private float level = 1f;

    /// <summary>The gain the music has now (1 = not ducked).</summary>
    public float Gain => level;

    /// <summary>A big moment of <paramref name="seconds"/> starts: the music stays down at least that long.</summary>
    public void Trigger(float seconds) => holdLeft = MathF.Max(holdLeft, seconds);

    /// <summary>Moves the duck on by <paramref name="seconds"/> of music and returns the gain then.</summary>
    public float Advance(float seconds)
    {
        float low = MathF.Pow(10f, DepthDb / 20f);
        if (holdLeft > 0f)
        {
            holdLeft = MathF.Max(0f, holdLeft - seconds);
            level = MathF.Max(low, level - (1f - low) * seconds / MathF.Max(1e-4f, AttackSeconds));
        }
        else level = MathF.Min(1f, level + (1f - low) * seconds / MathF.Max(1e-4f, ReleaseSeconds));
        return level;
    }
}
