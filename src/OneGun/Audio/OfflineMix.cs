using OneGun.Engine;

namespace OneGun.Audio;

/// <summary>
/// The window's mix rendered to a buffer instead of the speakers, to measure what a player hears at a
/// given moment (a death and a jingle landing together, the win frame's pile of sounds): each sound at
/// its start with the voice volume and raylib's pan law the device gives it, the music at its gain and
/// under the same duck, then the same master limiter. Stereo, interleaved.
/// </summary>
internal sealed class OfflineMix(SoundBank bank, string? musicName = null)
{
    private readonly List<(int Sound, double Start, float Gain, float Pan)> plays = new();

    /// <summary>A sound starting <paramref name="seconds"/> into the mix, at a placed gain and pan (-1 left .. 1 right).</summary>
    public OfflineMix Add(string name, double seconds, float gain = 1f, float pan = 0f)
    {
        int i = bank.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no sound '{name}' in the bank");
        // As the device: one start of a sound per moment (seven confetti bursts on one frame are one pop).
        if (!plays.Exists(p => p.Sound == i && Math.Abs(p.Start - seconds) < 1e-4)) plays.Add((i, seconds, gain, pan));
        return this;
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix at the mixer's gains; without the limiter when
    /// <paramref name="limit"/> is false (to see what it saves).</summary>
    public float[] Render(double seconds, float effectsGain, float musicGain, bool limit = true)
    {
        int rate = bank.SampleRate, frames = (int)Math.Ceiling(seconds * rate);
        var output = new float[frames * 2];
        foreach (var (sound, start, gain, pan) in plays)
        {
            var s = bank.Samples(sound);
            var (l, r) = RaylibSound.RaylibChannelLevels(RaylibSound.RaylibPan(pan));
            float volume = gain * effectsGain;
            int at = (int)Math.Round(start * rate);
            for (int i = 0; i < s.Length && at + i < frames; i++)
            {
                if (at + i < 0) continue;
                output[2 * (at + i)] += s[i] * volume * l;
                output[2 * (at + i) + 1] += s[i] * volume * r;
            }
        }
        if (musicName is not null) AddMusic(RaylibSound.BuildMusic(), output, frames, musicGain);
        if (limit) new MasterLimiter(rate).ProcessStereo(output);
        return output;
    }

    private void AddMusic(MusicMixer music, float[] output, int frames, float musicGain)
    {
        music.Want(musicName!);
        var duck = new MusicDuck(Game.Tuning.MusicDuckDb, Game.Tuning.MusicDuckAttackSeconds, Game.Tuning.MusicDuckReleaseSeconds);
        var block = new float[RaylibSound.MusicBlock];
        var (l, r) = RaylibSound.RaylibChannelLevels(RaylibSound.RaylibPan(0f));
        double blockSeconds = block.Length / (double)music.SampleRate;
        for (int first = 0, n = 0; first < frames; first += block.Length, n++)
        {
            // As the device does: a big moment that started before this block ducks it.
            double blockStart = n * blockSeconds;
            foreach (var (sound, start, _, _) in plays)
            {
                var recipe = bank.Recipe(sound);
                if (start >= blockStart - blockSeconds && start < blockStart && Array.IndexOf(Game.SoundDesign.BigMoments, recipe.Name) >= 0)
                    duck.Trigger(recipe.Length);
            }
            music.Render(block, musicGain * duck.Advance((float)blockSeconds));
            for (int i = 0; i < block.Length && first + i < frames; i++)
            {
                output[2 * (first + i)] += block[i] * l;
                output[2 * (first + i) + 1] += block[i] * r;
            }
        }
    }

    /// <summary>The loudest sample of a rendered mix.</summary>
    public static float Peak(ReadOnlySpan<float> mix)
    {
        float peak = 0f;
        foreach (float v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }
}
