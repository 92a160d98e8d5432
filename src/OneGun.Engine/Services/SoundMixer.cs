namespace OneGun.Engine;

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
