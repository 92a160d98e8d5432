namespace OneGun.Engine;

/// <summary>
/// The last stage before the speakers: a look-ahead peak limiter on the mixed stereo signal. When a
/// player death, a result jingle and a few shots land together their sum can pass full scale; the
/// limiter turns the whole mix down just before such a peak (1.5 ms ahead, so the turn is a short
/// ramp, not a click) and lets it back up over <see cref="ReleaseSeconds"/>. No sample ever leaves
/// above <see cref="Ceiling"/>. Processing allocates nothing (it runs on the audio thread).
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The loudest a sample leaves the limiter: 1 dB under full scale.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Seconds the gain takes to come back up by about 63% of the way after a peak.</summary>
    public const float ReleaseSeconds = 0.12f;

    /// <summary>Frames the signal is held back, and the width of the window the gain looks ahead over.</summary>
    public readonly int Window;

    private readonly float[] delayL, delayR, held;
    // The window's lowest need, kept as a rising queue of (frame, need) so each frame costs a few steps.
    private readonly float[] queueNeed;
    private readonly long[] queueFrame;
    private int queueHead, queueCount;
    private long frame;
    private readonly float releaseStep;
    private int at;
    private float release = 1f;
    private double heldSum;

    public MasterLimiter(int sampleRate = Synth.SampleRate)
    {
        Window = Math.Max(2, sampleRate * 3 / 2000);
        delayL = new float[Window];
        delayR = new float[Window];
        held = new float[Window];
        queueNeed = new float[Window + 1];
        queueFrame = new long[Window + 1];
        Array.Fill(held, 1f);
        heldSum = Window;
        releaseStep = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Takes the newest frame's need and gives the lowest need of the last <see cref="Window"/> frames.</summary>
    private float LowestNeed(float need)
    {
        int size = queueNeed.Length;
        // Needs no lower than the newest can never be the window's lowest again.
        while (queueCount > 0 && queueNeed[(queueHead + queueCount - 1) % size] >= need) queueCount--;
        int tail = (queueHead + queueCount) % size;
        queueNeed[tail] = need;
        queueFrame[tail] = frame;
        queueCount++;
        while (queueFrame[queueHead] <= frame - Window)
        {
            queueHead = (queueHead + 1) % size;
            queueCount--;
        }
        frame++;
        return queueNeed[queueHead];
    }

    /// <summary>Limits interleaved stereo frames in place (left, right, left, right, …).</summary>
    public void ProcessStereo(Span<float> frames)
    {
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            float l = frames[i], r = frames[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float low = LowestNeed(peak > Ceiling ? Ceiling / peak : 1f);

            // The lowest gain any frame in the window needs; the gain falls to it at once and rises
            // back slowly. Averaged over the window, it is a ramp that is at or under every need.
            release = low < release ? low : release + (low - release) * releaseStep;
            heldSum += release - held[at];
            held[at] = release;
            float gain = (float)(heldSum / Window);

            // The frame leaving now came in a window ago.
            int oldest = at + 1 == Window ? 0 : at + 1;
            float outL = delayL[oldest] * gain, outR = delayR[oldest] * gain;
            delayL[at] = l;
            delayR[at] = r;
            // Rounding in the running sum must never let a peak through.
            frames[i] = Math.Clamp(outL, -Ceiling, Ceiling);
            frames[i + 1] = Math.Clamp(outR, -Ceiling, Ceiling);
            Gain = gain;
            at = oldest;
        }
    }
}
