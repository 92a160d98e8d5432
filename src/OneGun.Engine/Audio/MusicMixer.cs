namespace OneGun.Engine;

/// <summary>
/// The music: named loops, one of them wanted at a time. Rendering blocks of samples fades the wanted
/// loop in and the others out over <see cref="FadeSeconds"/>; a loop that has faded out keeps its
/// place and continues from there when it is wanted again, so it never restarts. A loop may play at
/// another speed than it was rendered at (a different key and tempo from the same score).
/// Rendering allocates nothing.
/// </summary>
public sealed class MusicMixer
{
    private sealed class Track
    {
        public required string Name;
        public required float[] Samples;
        public double Rate;
        public double Position;
        public float Level;
    }

    private readonly List<Track> tracks = new();
    private Track? wanted;

    public MusicMixer(int sampleRate = Synth.SampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Seconds a crossfade takes.</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    /// <summary>The loop asked for last, or none.</summary>
    public string? Wanted => wanted?.Name;

    /// <summary>Adds a loop under <paramref name="name"/>; <paramref name="rate"/> 1 plays it as rendered.</summary>
    public void Add(string name, float[] samples, double rate = 1.0)
    {
        if (samples.Length == 0) throw new ArgumentException($"the music '{name}' has no samples");
        if (Find(name) is not null) throw new ArgumentException($"the music '{name}' is there twice");
        tracks.Add(new Track { Name = name, Samples = samples, Rate = rate });
    }

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>Wants the loop of that name (an unknown name fades everything out).</summary>
    public void Want(string name) => wanted = Find(name);

    /// <summary>Where a loop stands, in seconds of its score, and how loud it is now (0..1).</summary>
    public (double Seconds, float Level) State(string name)
    {
        var t = Find(name) ?? throw new ArgumentException($"no music '{name}'");
        return (t.Position / SampleRate, t.Level);
    }

    private float lastGain = -1f;

    /// <summary>Mixes the next block of music into <paramref name="output"/> (overwritten), scaled by
    /// <paramref name="gain"/>; a gain that differs from the last block's is reached by a ramp over the
    /// block, so a volume slider or a duck never steps (a step would be heard as a click).</summary>
    public void Render(Span<float> output, float gain)
    {
        output.Clear();
        float from = lastGain < 0f ? gain : lastGain;
        lastGain = gain;
        float gainStep = output.Length > 0 ? (gain - from) / output.Length : 0f;
        float step = 1f / MathF.Max(1f, FadeSeconds * SampleRate);
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var t = tracks[ti];
            float goal = ReferenceEquals(t, wanted) ? 1f : 0f;
            if (t.Level == 0f && goal == 0f) continue;
            var s = t.Samples;
            int len = s.Length;
            double pos = t.Position;
            float level = t.Level;
            float g = from;
            for (int i = 0; i < output.Length; i++)
            {
                if (level < goal) level = MathF.Min(goal, level + step);
                else if (level > goal) level = MathF.Max(goal, level - step);
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 == len ? 0 : i0 + 1;
                output[i] += (s[i0] + (s[i1] - s[i0]) * frac) * level * g;
                g += gainStep;
                pos += t.Rate;
                if (pos >= len) pos -= len;
            }
            t.Position = pos;
            t.Level = level;
        }
    }

    private Track? Find(string name)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Name == name) return tracks[i];
        return null;
    }
}
