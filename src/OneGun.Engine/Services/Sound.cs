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

/// <summary>
/// The player's volumes: master, music and effects (0 to 1) and the mute switch, kept in the desktop
/// settings (<c>audio.master</c>, <c>audio.music</c>, <c>audio.effects</c>, <c>audio.mute</c>) so they
/// survive a restart. A sound panel sets them here; the audio device reads the gains every frame.
/// </summary>
public sealed class SoundMixer
{
    public const string MasterKey = "audio.master", MusicKey = "audio.music", EffectsKey = "audio.effects", MuteKey = "audio.mute";
    public const float DefaultMaster = 0.8f, DefaultMusic = 0.55f, DefaultEffects = 0.9f;

    private readonly IDesktopSettings settings;

    public SoundMixer(IDesktopSettings settings) => this.settings = settings;

    /// <summary>Overall volume, 0 to 1 (stored).</summary>
    public float Master { get => Read(MasterKey, DefaultMaster); set => Write(MasterKey, value); }

    /// <summary>Music volume, 0 to 1, under the master (stored).</summary>
    public float Music { get => Read(MusicKey, DefaultMusic); set => Write(MusicKey, value); }

    /// <summary>Effects volume, 0 to 1, under the master (stored).</summary>
    public float Effects { get => Read(EffectsKey, DefaultEffects); set => Write(EffectsKey, value); }

    /// <summary>Silent for this run only (<c>--mute</c>); not stored.</summary>
    public bool MutedForRun { get; set; }

    /// <summary>Whether nothing is heard: the stored switch or this run's. Setting it stores the switch
    /// (and unmuting also lifts this run's mute).</summary>
    public bool Muted
    {
        get => MutedForRun || settings.GetBool(MuteKey, false);
        set
        {
            settings.SetBool(MuteKey, value);
            if (!value) MutedForRun = false;
        }
    }

    /// <summary>Flips <see cref="Muted"/> (the M key); returns the new value.</summary>
    public bool ToggleMute()
    {
        Muted = !Muted;
        return Muted;
    }

    /// <summary>The gain every effect is played with: 0 when muted, else master × effects.</summary>
    public float EffectsGain => Muted ? 0f : Master * Effects;

    /// <summary>The gain of the music: 0 when muted, else master × music.</summary>
    public float MusicGain => Muted ? 0f : Master * Music;

    private float Read(string key, float fallback)
    {
        double v = settings.GetNumber(key, fallback);
        return double.IsFinite(v) ? (float)Math.Clamp(v, 0.0, 1.0) : fallback;
    }

    private void Write(string key, float value)
    {
        if (!float.IsFinite(value)) return;
        // Two decimals are all a slider shows; rounding keeps the file readable and a write per drag step cheap.
        settings.SetNumber(key, Math.Round(Math.Clamp(value, 0f, 1f), 2));
    }
}
