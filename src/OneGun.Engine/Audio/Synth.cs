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
public sealed record SoundRecipe(string Name, string Description, float Length, float Peak, IReadOnlyList<Voice> Voices)
{
    public bool Loop { get; init; }
}

/// <summary>
/// Renders recipes into mono sample buffers: voices summed, then scaled so the loudest sample is the
/// recipe's peak (so nothing ever clips), with a few milliseconds of fade at each end of a one-shot.
/// The same recipe always gives the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    private const int CoefficientStep = 16;

    /// <summary>Samples of a recipe's length at the bank's rate.</summary>
    public static int SampleCount(SoundRecipe recipe, int sampleRate = SampleRate) =>
        Math.Max(1, (int)Math.Round(recipe.Length * (double)sampleRate));

    public static float[] Render(SoundRecipe recipe, int sampleRate = SampleRate)
    {
        if (recipe.Peak is <= 0f or > 1f) throw new ArgumentException($"sound '{recipe.Name}': peak {recipe.Peak} is outside (0, 1]");
        var buffer = new float[SampleCount(recipe, sampleRate)];
        foreach (var v in recipe.Voices) AddVoice(buffer, v, sampleRate, recipe.Loop);

        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        if (peak > 0f)
        {
            float scale = recipe.Peak / peak;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        if (!recipe.Loop) Fade(buffer, sampleRate);
        // Scaling can land a hair above the peak in float; the promise is never more than 1.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -recipe.Peak, recipe.Peak);
        return buffer;
    }

    private static void Fade(float[] buffer, int sampleRate)
    {
        int fadeIn = Math.Min(buffer.Length / 4, sampleRate / 1000);
        int fadeOut = Math.Min(buffer.Length / 4, sampleRate * 3 / 1000);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static void AddVoice(float[] buffer, Voice v, int sr, bool wrap)
    {
        int start = (int)Math.Round(v.Start * (double)sr);
        int n = Math.Max(1, (int)Math.Round(v.Length * (double)sr));
        float dt = 1f / sr;

        // Pitch: even glide multiplies the frequency by a constant per sample; an exponential approach
        // shrinks the distance to the end pitch by a constant.
        float f0 = v.Pitch, f1 = v.PitchEnd > 0f ? v.PitchEnd : v.Pitch;
        bool approach = v.Glide > 0f && f1 != f0;
        double freq = f0;
        double glideMul = !approach && f1 != f0 && f0 > 0f ? Math.Pow(f1 / (double)f0, 1.0 / n) : 1.0;
        double approachDist = f0 - f1;
        double approachMul = approach ? Math.Exp(-1.0 / (v.Glide * sr)) : 1.0;

        float c0 = v.Cutoff, c1 = v.CutoffEnd > 0f ? v.CutoffEnd : v.Cutoff;
        double cutoff = c0;
        double cutoffMul = Math.Pow(c1 / (double)c0, (double)CoefficientStep / n);
        float k = 1f / MathF.Max(0.05f, v.Resonance);
        float a1 = 0, a2 = 0, a3 = 0, ic1 = 0, ic2 = 0;

        int attack = Math.Max(1, (int)(v.Attack * sr));
        int holdEnd = attack + (int)(v.Hold * sr);
        float decayMul = float.IsPositiveInfinity(v.Decay) ? 1f : MathF.Exp(-1f / (v.Decay * sr));
        int release = Math.Max(1, (int)(v.Release * sr));
        float level = 1f;

        float drive = v.Drive;
        float driveNorm = drive > 0f ? 1f / MathF.Tanh(1f + drive) : 1f;

        uint rng = (uint)v.Seed * 2654435761u ^ 0x9E3779B9u;
        if (rng == 0) rng = 1;
        float noiseValue = 0f;
        double phase = 0.0;
        double vibPhase = 0.0;
        float vibDepth = v.VibratoDepth / 12f;

        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }

            // ---- oscillator
            double f = approach ? f1 + approachDist : freq;
            if (v.Vibrato > 0f)
            {
                f *= Math.Pow(2.0, vibDepth * Math.Sin(vibPhase * 2.0 * Math.PI));
                vibPhase += v.Vibrato * dt;
            }
            double inc = f * dt;
            float s;
            switch (v.Wave)
            {
                case Osc.Sine: s = MathF.Sin((float)(phase * 2.0 * Math.PI)); break;
                case Osc.Triangle: s = (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase); break;
                case Osc.Square:
                    s = phase < v.Duty ? 1f : -1f;
                    s += PolyBlep(phase, inc) - PolyBlep((phase - v.Duty + 1.0) % 1.0, inc);
                    break;
                case Osc.Saw: s = (float)(2.0 * phase - 1.0) - PolyBlep(phase, inc); break;
                default:
                    // Noise: a new random value each sample, or at the pitch when one is given (grainier).
                    if (f <= 0.0 || phase + inc >= 1.0 || i == 0)
                    {
                        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                        noiseValue = (rng >> 8) * (2f / 16777216f) - 1f;
                    }
                    s = noiseValue;
                    break;
            }
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            if (approach) approachDist *= approachMul;
            else freq *= glideMul;

            // ---- filter (Simper's state-variable form; coefficients refreshed every few samples)
            if (v.Filter != FilterKind.None)
            {
                if (i % CoefficientStep == 0)
                {
                    float fc = (float)Math.Min(cutoff, sr * 0.45);
                    float g = MathF.Tan(MathF.PI * fc / sr);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                    cutoff *= cutoffMul;
                }
                float v3 = s - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = v.Filter switch
                {
                    FilterKind.LowPass => v2,
                    FilterKind.HighPass => s - k * v1 - v2,
                    _ => v1 * k,
                };
            }

            if (drive > 0f) s = MathF.Tanh(s * (1f + drive)) * driveNorm;

            // ---- envelope
            float env;
            if (i < attack) env = i / (float)attack;
            else
            {
                if (i >= holdEnd) level *= decayMul;
                env = level;
            }
            int left = n - i;
            if (left < release) env *= left / (float)release;

            buffer[at] += s * env * v.Gain;
        }
    }

    /// <summary>The correction that takes the corner off a jump in a square or saw wave, so high notes do not alias.</summary>
    private static float PolyBlep(double t, double dt)
    {
        if (dt <= 0.0) return 0f;
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1.0);
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>A rendered bank: every recipe's samples by name, made once at start.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<(SoundRecipe Recipe, float[] Samples)> entries = new();

    public SoundBank(IEnumerable<SoundRecipe> recipes, int sampleRate = Synth.SampleRate)
    {
        SampleRate = sampleRate;
        foreach (var r in recipes)
        {
            if (!index.TryAdd(r.Name, entries.Count)) throw new ArgumentException($"the sound '{r.Name}' is in the bank twice");
            entries.Add((r, Synth.Render(r, sampleRate)));
        }
    }

    public int SampleRate { get; }
    public int Count => entries.Count;
    public SoundRecipe Recipe(int i) => entries[i].Recipe;
    public float[] Samples(int i) => entries[i].Samples;
    public int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;
    public bool Contains(string name) => index.ContainsKey(name);
    public float[] this[string name] => entries[index[name]].Samples;
}
