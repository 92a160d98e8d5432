/*
 * Exercises the sound code from stored volumes through to rendered samples: mixer levels kept in a
 * settings file, panning by camera, music crossfades, tracing of plays, and synthesis of a recipe.
 * The tests build their own mixers, scenes or recipes and compare plain numbers, so no audio
 * device is involved. Only the settings test touches the disk, in a temporary folder. xUnit makes
 * a new instance of the class for each test case, so every case gets its own folder, and Dispose
 * deletes it.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Audio;

public sealed class SoundServiceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Volumes_and_mute_survive_a_restart_but_a_mute_for_one_run_is_not_stored()
    {
        var file = Path.Combine(dir, JsonFileDesktopSettings.FileName);
        // No file exists yet, so the mixer starts from its default constants, unmuted.
        var first = new SoundMixer(new JsonFileDesktopSettings(file));
        Assert.Equal((SoundMixer.DefaultMaster, SoundMixer.DefaultMusic, SoundMixer.DefaultEffects, false),
            (first.Master, first.Music, first.Effects, first.Muted));
        first.Master = 0.3f;
        first.Music = 0.25f;
        first.Effects = 1.7f; // a slider never goes past the end
        first.Muted = true;

        // A second mixer over the same file plays the part of a restart. It sees what the setters
        // stored, with 1.7 already cut to 1.
        var again = new SoundMixer(new JsonFileDesktopSettings(file));
        Assert.Equal((0.3f, 0.25f, 1f, true), (again.Master, again.Music, again.Effects, again.Muted));
        Assert.Equal(0f, again.EffectsGain);
        // ToggleMute returns the new state, so false means sound is on again. The change is stored
        // too, which the last assertion on the file depends on.
        Assert.False(again.ToggleMute());
        // The music gain is master times music, 0.3 * 0.25 = 0.075, while the effects gain is 0.3
        // * 1.
        Assert.Equal(0.3f * 0.25f, again.MusicGain, 5);
        Assert.Equal(0.3f, again.EffectsGain, 5);

        // The mute for one run makes Muted read true and silences the gains, but the file keeps
        // the false left by ToggleMute, so the third mixer starts unmuted.
        again.MutedForRun = true;
        Assert.True(again.Muted);
        Assert.Equal(0f, again.MusicGain);
        var third = new SoundMixer(new JsonFileDesktopSettings(file));
        Assert.False(third.Muted);
        Assert.Contains("\"audio.mute\": false", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(-6f, 0f, 0f, -1f, 1f)]   // to the camera's left: left of centre, near: full level
    [InlineData(6f, 0f, 0f, 1f, 1f)]     // to its right
    [InlineData(0f, -11f, 7.5f, 0f, 1f)] // straight below and ahead of it (where the player stands): centred
    [InlineData(-4f, -11f, 30f, -1f, 0.5f)] // far up the arena: quieter
    public void A_placed_sound_is_panned_to_its_side_of_the_camera_and_quieter_far_away(float x, float y, float z, float side, float maxGain)
    {
        var camera = new Vector3(0f, 11f, -7.5f);
        // The view direction is the same vector as the offset in the third row, so that sound lies
        // exactly on the view axis, about 13.3 units away. The fourth row is about 32.2 units
        // away.
        var look = MathX.LookRotation(new Vector3(0f, -11f, 7.5f));
        var s = new SpatialSettings(14f, 4f, 0.15f);
        var p = SpatialMix.Place(camera, look, camera + new Vector3(x, y, z), s);
        // A side of 0 asks for a pan within 0.01 of the centre. Otherwise the sign must match and
        // the pan must be more than halfway to that side.
        if (side == 0f) Assert.InRange(p.Pan, -0.01f, 0.01f);
        else Assert.True(MathF.Sign(p.Pan) == side && MathF.Abs(p.Pan) > 0.5f, $"pan {p.Pan}");
        Assert.InRange(p.Gain, s.MinGain, maxGain);
        if (maxGain < 1f) Assert.True(p.Gain < 0.6f, $"gain {p.Gain}");
    }

    [Fact]
    public void The_music_crossfades_and_a_loop_faded_out_continues_where_it_stopped()
    {
        // At 1000 samples a second a block of 100 is 0.1 s, so ten renders are one second. The
        // loops last 4 s and 3 s and hold constant values, which lets a single sample show the mix
        // level.
        const int rate = 1000;
        var a = Enumerable.Repeat(0.5f, 4 * rate).ToArray();
        var b = Enumerable.Repeat(-0.25f, 3 * rate).ToArray();
        var m = new MusicMixer(rate) { FadeSeconds = 0.5f };
        m.Add("a", a);
        m.Add("b", b);
        var block = new float[rate / 10];

        m.Want("a");
        for (int i = 0; i < 10; i++) m.Render(block, 1f);
        Assert.Equal(0.5f, block[^1], 4); // faded in within the first second
        Assert.Equal((1.0, 1f), m.State("a"));

        m.Want("b");
        // One block covers 0.1 s of the 0.5 s fade, so the last sample must lie strictly between
        // the two loop values.
        m.Render(block, 1f);
        float mid = block[^1];
        Assert.True(mid < 0.5f && mid > -0.25f, $"during the crossfade both are heard: {mid}");
        for (int i = 0; i < 9; i++) m.Render(block, 1f);
        Assert.Equal(-0.25f, block[^1], 4);
        var (aStopped, aLevel) = m.State("a");
        Assert.Equal(0f, aLevel);

        m.Render(block, 1f);
        Assert.Equal(aStopped, m.State("a").Seconds); // silent loops do not run on
        m.Want("a");
        m.Render(block, 1f);
        Assert.Equal(aStopped + 0.1, m.State("a").Seconds, 6); // and pick up where they were, not at 0
        m.Render(block, 0.5f);
        // Both loops may still sound here, so the bound is the gain 0.5 times the sum of their
        // absolute values, 0.5 + 0.25, plus a little for rounding.
        Assert.True(MathF.Abs(block[0]) <= 0.5f * 0.75f + 1e-4f, "the gain scales the mix");
    }

    [Fact]
    public void A_play_is_traced_with_its_name_and_place_and_a_music_change_only_once()
    {
        using var scene = new Scene();
        scene.Trace.Capture();
        scene.Sound.Play("ui.click");
        scene.Sound.Play("shot.pistol", new Vector3(1f, 2f, 3f));
        scene.Sound.PlayMusic("music.menu");
        // Asking for the music already wanted writes no trace line, so four calls give three
        // lines.
        scene.Sound.PlayMusic("music.menu");
        var lines = scene.Trace.Captured!;
        Assert.Equal(3, lines.Count);
        Assert.Contains("\"event\":\"sound\",\"name\":\"ui.click\"}", lines[0]);
        Assert.Contains("\"event\":\"sound\",\"name\":\"shot.pistol\",\"at\":[1,2,3]}", lines[1]);
        Assert.Contains("\"event\":\"music\",\"name\":\"music.menu\"}", lines[2]);
        var rec = (RecordingSound)scene.Sound;
        // The recorder's count covers placed and unplaced plays but not music.
        Assert.Equal(2, rec.Count);
        Assert.Equal(["ui.click", "shot.pistol"], rec.Recent.Select(p => p.Name));
    }

    [Fact]
    public void Rendering_is_exact_in_length_never_past_the_peak_and_the_same_every_time()
    {
        // The square voice runs 0.05 s past the recipe's 0.25 s, and the high gains push the mix
        // hard, so both the length and the peak have to be enforced by the renderer.
        var recipe = new SoundRecipe("test", "a loud noisy square", 0.25f, 0.9f,
        [
            new Voice { Wave = Osc.Square, Length = 0.3f, Pitch = 200f, PitchEnd = 50f, Gain = 5f, Drive = 3f },
            new Voice { Wave = Osc.Noise, Pitch = 0f, Length = 0.1f, Filter = FilterKind.BandPass, Cutoff = 3000f, CutoffEnd = 500f, Gain = 3f },
        ]);
        var one = Synth.Render(recipe);
        var two = Synth.Render(recipe);
        // The recipe's own length decides the sample count, not its longest voice.
        Assert.Equal((int)Math.Round(0.25 * Synth.SampleRate), one.Length);
        Assert.Equal(one, two);
        Assert.Equal(0.9f, one.Max(MathF.Abs), 4);
        var loop = Synth.Render(recipe with { Loop = true });
        Assert.NotEqual(0f, loop[10]); // the 0.05 s that ran past the end wrapped round to the start
    }
}
