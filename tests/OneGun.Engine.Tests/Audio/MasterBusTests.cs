/*
 * Feeds short synthetic signals through the limiter, the music duck and the music mixer, and
 * checks the samples or gains that come out. The limiter tests build interleaved buffers with
 * Stereo, and the theory takes its signals by name from Loud through Signal. Each test makes its
 * own processor, so no gain or envelope carries over between tests, but within a test the order of
 * calls matters because the processors keep state from one call to the next.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Audio;

/// <summary>The last stages of the mix: the limiter that keeps stacked sounds under full scale without
/// touching a mix that fits, the music's duck under big moments, and the music's gain changes ramped.</summary>
public sealed class MasterBusTests
{
    private const int Rate = 44100;

    /// <summary>Interleaved stereo of <paramref name="seconds"/>, each frame from <paramref name="f"/>(time).</summary>
    private static float[] Stereo(double seconds, Func<double, (float L, float R)> f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[2 * n];
        for (int i = 0; i < n; i++) (s[2 * i], s[2 * i + 1]) = f(i / (double)Rate);
        return s;
    }

    /// <summary>
    /// Each name must match an arm of Signal exactly, except the last, which is served by the
    /// default arm; a misspelt name would silently test the one-channel signal instead.
    /// </summary>
    public static TheoryData<string> Loud() => new() { "sine at twice full scale", "a burst out of silence", "a death and a jingle stacked", "one channel only" };

    private static float[] Signal(string name) => name switch
    {
        "sine at twice full scale" => Stereo(0.5, t => { float v = 2f * MathF.Sin((float)(t * 2 * Math.PI * 220)); return (v, v); }),
        "a burst out of silence" => Stereo(0.5, t => t is > 0.2 and < 0.201 ? (3f, -3f) : (0f, 0f)),
        "a death and a jingle stacked" => Stereo(1.0, t =>
        {
            float thump = (float)(1.2 * Math.Exp(-t / 0.1) * Math.Sin(t * 2 * Math.PI * 90));
            float jingle = (float)(0.7 * Math.Sin(t * 2 * Math.PI * 523) * (t > 0.05 ? 1 : 0));
            return (thump + jingle, thump - jingle * 0.5f);
        }),
        _ => Stereo(0.5, t => (0f, 1.6f * MathF.Sin((float)(t * 2 * Math.PI * 330)))),
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void No_sample_of_a_loud_mix_leaves_above_the_ceiling(string signal)
    {
        var s = Signal(signal);
        // Measured first because the limiter overwrites the buffer; the check that it exceeds 1
        // keeps the test from passing on a signal that needed no limiting.
        float before = s.Max(MathF.Abs);
        new MasterLimiter(Rate).ProcessStereo(s);
        Assert.True(before > 1f);
        Assert.True(s.Max(MathF.Abs) <= MasterLimiter.Ceiling, $"{signal}: {s.Max(MathF.Abs)}");
    }

    [Fact]
    public void A_mix_that_fits_passes_untouched_only_a_moment_later()
    {
        var s = Stereo(0.3, t => (0.8f * MathF.Sin((float)(t * 2 * Math.PI * 440)), -0.5f * MathF.Sin((float)(t * 2 * Math.PI * 97))));
        var original = (float[])s.Clone();
        var limiter = new MasterLimiter(Rate);
        limiter.ProcessStereo(s);
        // The limiter delays by Window - 1 frames, doubled here because a frame is two samples: a
        // window of 3 would shift by 4. The last samples of the input are still held back at the
        // end, so the loop stops short of them.
        int delay = 2 * (limiter.Window - 1);
        for (int i = 0; i + delay < s.Length; i++) Assert.Equal(original[i], s[i + delay], 6);
        Assert.Equal(1f, limiter.Gain, 6);
    }

    [Fact]
    public void After_a_peak_the_gain_comes_back_up_smoothly()
    {
        var limiter = new MasterLimiter(Rate);
        var s = Stereo(1.0, t => t < 0.1 ? (2f, 2f) : (0.1f, 0.1f));
        var gains = new List<float>();
        for (int at = 0; at < s.Length; at += 2)
        {
            // One frame per call, so Gain can be read after each and gains is indexed by frame.
            limiter.ProcessStereo(s.AsSpan(at, 2));
            gains.Add(limiter.Gain);
        }
        float low = gains.Take((int)(0.1 * Rate)).Min();
        Assert.InRange(low, 0.43f, 0.46f); // 0.891 / 2
        Assert.True(gains[^1] > 0.99f, $"the gain stayed down at {gains[^1]}");
        // Up over about a tenth of a second, never a jump.
        for (int i = 1; i < gains.Count; i++) Assert.True(gains[i] - gains[i - 1] < 0.002f, $"gain jumps at {i}");
        // About frame 7056, 60 ms after the loud part of the input ends: recovery must be under
        // way but not finished.
        Assert.InRange(gains[(int)(0.16 * Rate)], 0.55f, 0.9f);
    }

    [Fact]
    public void The_music_ducks_under_a_big_moment_and_comes_back_after_it()
    {
        var duck = new MusicDuck(depthDb: -9f, attackSeconds: 0.08f, releaseSeconds: 0.8f);
        Assert.Equal(1f, duck.Advance(0.1f));
        duck.Trigger(1.0f);
        float down = 0f;
        // Ten steps of 0.1 s span the 1 s trigger; -9 dB is a gain of about 0.355.
        for (int i = 0; i < 10; i++) down = duck.Advance(0.1f);
        Assert.Equal(MathF.Pow(10f, -9f / 20f), down, 3);
        float back = 0f;
        for (int i = 0; i < 4; i++) back = duck.Advance(0.1f);
        Assert.InRange(back, down + 0.1f, 0.999f); // on its way up, not jumped
        // With the four steps before, 1 s has passed, longer than the 0.8 s release, so the gain
        // is exactly 1 again.
        for (int i = 0; i < 6; i++) back = duck.Advance(0.1f);
        Assert.Equal(1f, back);
    }

    [Fact]
    public void A_change_of_music_gain_is_a_ramp_over_the_block_not_a_step()
    {
        var mixer = new MusicMixer(Rate);
        // A constant 0.5 makes each output sample half the gain in force.
        mixer.Add("hum", Enumerable.Range(0, Rate).Select(i => 0.5f).ToArray());
        mixer.FadeSeconds = 0f;
        mixer.Want("hum");
        var block = new float[1024];
        // Sets the gain the next block ramps from. Falling from 0.5 to 0.1 over 1024 samples moves
        // about 0.0004 per sample, while a step would jump 0.4.
        mixer.Render(block, 1f);
        mixer.Render(block, 0.2f);
        Assert.Equal(0.5f, block[0], 2);
        Assert.Equal(0.1f, block[^1], 2);
        for (int i = 1; i < block.Length; i++) Assert.True(MathF.Abs(block[i] - block[i - 1]) < 0.001f);
    }
}
