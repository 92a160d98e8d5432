using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Plays the game's sounds by name: short effects, optionally at a world position (heard from the
/// camera: panned and quieter far away), and one music loop at a time (a change crossfades). A
/// desktop plays them through its audio device; a run without one records what was played.
/// Playing never allocates, so it may be called from any frame.
/// </summary>
public interface ISound
{
    /// <summary>Plays a bank sound once, not placed in the world (interface sounds, announcements).</summary>
    void Play(string name);

    /// <summary>Plays a bank sound once at a world position.</summary>
    void Play(string name, Vector3 at);

    /// <summary>Stops every voice of a sound that is still playing (a charge cut short).</summary>
    void Stop(string name);

    /// <summary>Makes <paramref name="name"/> the music loop: the current one fades out, the new one fades in
    /// and continues where it last stopped. Asking for the loop already playing changes nothing.</summary>
    void PlayMusic(string name);

    /// <summary>Pauses every voice and the music (true) or resumes them where they stopped (false).</summary>
    bool Paused { get; set; }
}

/// <summary>Records every sound asked for, with its game time, and forwards it to the trace:
/// <c>sound</c> (<c>name</c>, and <c>at</c> when placed) and <c>music</c> (<c>name</c>) when the loop changes.</summary>
public sealed class RecordingSound : ISound
{
    /// <summary>How many of the latest plays are kept (older ones are overwritten, so recording never allocates).</summary>
    public const int Kept = 512;

    private readonly Func<Scene?> scene;
    private readonly SoundPlay[] ring = new SoundPlay[Kept];
    private long count;

    public RecordingSound(Func<Scene?>? scene = null) => this.scene = scene ?? (() => null);

    /// <summary>Plays recorded since the start.</summary>
    public long Count => count;

    /// <summary>The music loop asked for last, or none.</summary>
    public string? Music { get; private set; }

    public bool Paused { get; set; }

    /// <summary>The latest plays, oldest first (at most <see cref="Kept"/>).</summary>
    public IReadOnlyList<SoundPlay> Recent
    {
        get
        {
            int n = (int)Math.Min(count, Kept);
            var list = new SoundPlay[n];
            for (int i = 0; i < n; i++) list[i] = ring[(count - n + i) % Kept];
            return list;
        }
    }

    public void Play(string name) => Record(name, default, false);

    public void Play(string name, Vector3 at) => Record(name, at, true);

    public void Stop(string name)
    {
    }

    public void PlayMusic(string name)
    {
        if (Music == name) return;
        Music = name;
        var s = scene();
        if (s is not null && s.Trace.Enabled) s.Trace.Begin("music").Field("name", name).End();
    }

    private void Record(string name, Vector3 at, bool placed)
    {
        var s = scene();
        ring[count % Kept] = new SoundPlay(name, at, placed, s?.Time.Seconds ?? 0f);
        count++;
        if (s is not null && s.Trace.Enabled)
        {
            var e = s.Trace.Begin("sound").Field("name", name);
            if (placed) e.Field("at", at);
            e.End();
        }
    }
}

/// <summary>One recorded play: the sound, where (when <see cref="Placed"/>) and the game time.</summary>
public readonly record struct SoundPlay(string Name, Vector3 At, bool Placed, float Time);
