namespace OneGun.Engine;

/// <summary>
/// A short, small-room reverb (four damped comb filters in parallel, then two all-pass filters, the
/// classic Schroeder form) mixed into a rendered sound: shots and hits in the arena get a tail of
/// about 0.4 s that places them in a space. Rendered once into the bank, so it costs nothing in play.
/// </summary>
public static class SmallRoom
{
    // Comb delays in seconds, mutually prime in samples at 44.1 kHz so their echoes do not line up.
    private static readonly float[] CombSeconds = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
    private static readonly float[] AllPassSeconds = [0.005f, 0.0017f];

    /// <summary>Seconds for the tail to fall by 60 dB.</summary>
    public const float DecaySeconds = 0.45f;

    /// <summary>Adds the room to <paramref name="buffer"/> in place: the dry sound plus <paramref name="wet"/> of the tail.</summary>
    public static void Apply(float[] buffer, int sampleRate, float wet)
    {
        var tail = new float[buffer.Length];
        foreach (float seconds in CombSeconds)
        {
            int delay = Math.Max(1, (int)(seconds * sampleRate));
            // Feedback for the decay time: each pass round the loop loses 60 dB × delay / decay.
            float feedback = MathF.Pow(10f, -3f * seconds / DecaySeconds);
            var line = new float[delay];
            int at = 0;
            float damp = 0f;
            for (int i = 0; i < buffer.Length; i++)
            {
                float y = line[at];
                // A gentle low-pass in the loop: high frequencies die first, as in a real room.
                damp = y * 0.7f + damp * 0.3f;
                line[at] = buffer[i] + damp * feedback;
                tail[i] += y * 0.25f;
                if (++at == delay) at = 0;
            }
        }
        foreach (float seconds in AllPassSeconds)
        {
            int delay = Math.Max(1, (int)(seconds * sampleRate));
            const float g = 0.7f;
            var line = new float[delay];
            int at = 0;
            for (int i = 0; i < tail.Length; i++)
            {
                float d = line[at];
                float x = tail[i];
                float y = d - g * x;
                line[at] = x + g * y;
                tail[i] = y;
                if (++at == delay) at = 0;
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += tail[i] * wet;
    }
}
