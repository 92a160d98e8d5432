namespace OneGun.Engine;

/// <summary>The shape of a voice's oscillator.</summary>
public enum Osc { Sine, Triangle, Square, Saw, Noise }

/// <summary>The filter a voice passes through.</summary>
public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>
/// One layer of a sound: an oscillator (or noise) with a pitch that glides, an envelope, an optional
/// resonant filter whose cutoff sweeps, and soft saturation. Times in seconds from the sound's start,
/// pitches and cutoffs in hertz.
/// </summary>
public sealed record Voice
{
    public Osc Wave { get; init; } = Osc.Sine;
    /// <summary>When the voice begins, seconds from the sound's start.</summary>
    public float Start { get; init; }
    /// <summary>How long it lasts, seconds (the envelope ends at zero there).</summary>
    public float Length { get; init; } = 0.2f;
    /// <summary>Pitch at the start, Hz (noise: the rate new random values are drawn at; 0 = every sample).</summary>
    public float Pitch { get; init; } = 440f;
    /// <summary>Pitch the glide ends at, Hz; 0 keeps <see cref="Pitch"/>.</summary>
    public float PitchEnd { get; init; }
    /// <summary>Time constant of an exponential approach to <see cref="PitchEnd"/>, seconds; 0 glides evenly
    /// (in octaves per second) over the whole length.</summary>
    public float Glide { get; init; }
    /// <summary>Vibrato rate, Hz, and depth, semitones.</summary>
    public float Vibrato { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>Square wave: the share of a period spent high.</summary>
    public float Duty { get; init; } = 0.5f;
    public float Gain { get; init; } = 1f;
    /// <summary>Linear rise at the start, seconds.</summary>
    public float Attack { get; init; } = 0.002f;
    /// <summary>Full level after the attack, seconds.</summary>
    public float Hold { get; init; }
    /// <summary>Time constant of the fall after the hold, seconds (infinite: stays at full level).</summary>
    public float Decay { get; init; } = float.PositiveInfinity;
    /// <summary>Linear fade to silence at the voice's end, seconds.</summary>
    public float Release { get; init; } = 0.01f;
    public FilterKind Filter { get; init; }
    /// <summary>Filter cutoff (band-pass: centre) at the start, Hz.</summary>
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Cutoff at the end, Hz (swept evenly in octaves); 0 keeps <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }
    /// <summary>Filter resonance (Q); 0.707 is flat.</summary>
    public float Resonance { get; init; } = 0.707f;
    /// <summary>Soft saturation amount; 0 is clean.</summary>
    public float Drive { get; init; }
    /// <summary>Seed of the noise (the same seed, the same sound).</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>
/// A recipe for one sound of the bank: its name, what it should sound like, its exact length, the
/// level of its loudest sample and its voices. A looping recipe wraps voices that run past the end
/// round to the start, so the loop has no seam.
/// </summary>
/// <remarks>
/// With a <see cref="Loudness"/> the sound is levelled by how loud it sounds (its gated RMS, see
/// <see cref="Synth.GatedRms"/>), not by its loudest sample: <see cref="Peak"/> is then only the
/// ceiling the loudest sample never passes. Without one the loudest sample is scaled to the peak.
/// </remarks>
public sealed record SoundRecipe(string Name, string Description, float Length, float Peak, IReadOnlyList<Voice> Voices)
{
    public bool Loop { get; init; }

    /// <summary>How loud the sound should sound: its gated RMS in dB below full scale (e.g. -16); null
    /// levels it by its peak instead.</summary>
    public float? Loudness { get; init; }

    /// <summary>How much of a small room's reverb is mixed in (0 dry; 0.2 a clear short tail), so a
    /// sound in the arena sits in a space instead of in the player's ear. The tail fits in the length.</summary>
    public float Room { get; init; }
}
