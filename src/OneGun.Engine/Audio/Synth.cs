namespace OneGun.Engine;

/// <summary>
/// Renders recipes into mono sample buffers: voices summed (and put in a small room when the recipe
/// asks), then levelled — to the recipe's loudness where it gives one, else so the loudest sample is
/// the recipe's peak — never above the peak, so nothing ever clips; a few milliseconds of fade at
/// each end of a one-shot. The same recipe always gives the same samples.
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
        if (recipe.Room > 0f) SmallRoom.Apply(buffer, sampleRate, recipe.Room);
        RemoveOffset(buffer, sampleRate, recipe.Loop);

        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        if (peak > 0f)
        {
            float scale = recipe.Peak / peak;
            if (recipe.Loudness is float loudness)
            {
                float rms = GatedRms(buffer, sampleRate);
                if (rms > 0f) scale = MathF.Min(scale, MathF.Pow(10f, loudness / 20f) / rms);
            }
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        if (!recipe.Loop) Fade(buffer, sampleRate);
        // Scaling can land a hair above the peak in float; the promise is never more than 1.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -recipe.Peak, recipe.Peak);
        return buffer;
    }

    /// <summary>Block length and gate of <see cref="GatedRms"/>: 50 ms blocks, and only blocks within 20 dB of
    /// the loudest count, so a sound's silent start or long quiet tail does not make it read quieter.</summary>
    public const float LoudnessBlockSeconds = 0.05f, LoudnessGateDb = 20f;

    /// <summary>How loud a sound sounds: the RMS over its 50 ms blocks (half-overlapping) that are within
    /// 20 dB of its loudest block. Two sounds of the same gated RMS sound about as loud, whatever their
    /// peaks, which a peak level does not promise (a bright jingle and a held chord differ by 5 dB).</summary>
    public static float GatedRms(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        if (samples.Length == 0) return 0f;
        int block = Math.Clamp((int)(LoudnessBlockSeconds * sampleRate), 1, samples.Length);
        int hop = Math.Max(1, block / 2);
        double top = 0;
        for (int at = 0; at + block <= samples.Length; at += hop) top = Math.Max(top, MeanSquare(samples.Slice(at, block)));
        if (top <= 0) return 0f;
        double gate = top * Math.Pow(10, -LoudnessGateDb / 10), sum = 0;
        int kept = 0;
        for (int at = 0; at + block <= samples.Length; at += hop)
        {
            double m = MeanSquare(samples.Slice(at, block));
            if (m < gate) continue;
            sum += m;
            kept++;
        }
        return (float)Math.Sqrt(sum / kept);
    }

    private static double MeanSquare(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return sum / s.Length;
    }

    /// <summary>Takes away what would push the speaker to one side (a thin square's lean, a saturated low
    /// note's asymmetry): a loop loses its mean, which keeps it seamless; a one-shot goes through a gentle
    /// high-pass at <see cref="OffsetCutoffHz"/>, far below anything heard.</summary>
    private static void RemoveOffset(float[] buffer, int sampleRate, bool loop)
    {
        if (loop)
        {
            double mean = 0;
            foreach (float v in buffer) mean += v;
            mean /= buffer.Length;
            for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
            return;
        }
        float r = 1f - 2f * MathF.PI * OffsetCutoffHz / sampleRate;
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>Corner of the high-pass that takes a one-shot's offset away, Hz.</summary>
    public const float OffsetCutoffHz = 20f;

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
                    // A square that is not half high carries an offset of 2·duty − 1; centred, a thin
                    // square pushes the speaker both ways instead of leaning on one side.
                    s -= 2f * v.Duty - 1f;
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
