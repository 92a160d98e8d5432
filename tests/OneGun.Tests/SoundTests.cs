using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using OneGun.Audio;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Tests;

public sealed class SoundTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Export_sounds_writes_every_sound_as_a_16_bit_wav_and_exits_0()
    {
        var folder = Path.Combine(dir, "bank", "new");
        var (code, stdout, stderr) = Cli.Run(["--export-sounds", folder]);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var recipes = SoundDesign.Effects().Concat(SoundDesign.Music()).ToList();
        Assert.StartsWith($"OneGun: wrote {recipes.Count} sounds to ", stdout);
        Assert.Equal(recipes.Select(r => r.Name + ".wav").Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        foreach (var r in recipes)
        {
            var b = File.ReadAllBytes(Path.Combine(folder, r.Name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));          // mono
            Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
            int frames = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 2;
            Assert.Equal(Synth.SampleCount(r), frames);
            int peak = 0;
            for (int i = 0; i < frames; i++) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))));
            // The file holds the rendered sound: its loudest sample is the bank's, to 16-bit rounding.
            Assert.InRange(peak / 32767f, Synth.Render(r).Max(MathF.Abs) - 0.002f, r.Peak + 0.0001f);
        }
    }

    [Fact]
    public void Export_sounds_to_a_folder_that_cannot_be_made_exits_2_with_one_line()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        foreach (var target in new[] { file, Path.Combine(file, "below") })
        {
            var (code, stdout, stderr) = Cli.Run(["--export-sounds", target]);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.TrimEnd().Split('\n'));
            Assert.StartsWith("OneGun: cannot export the sounds to ", line);
        }
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(5f, false)]
    public void A_source_on_the_left_of_the_camera_is_heard_in_the_left_channel(float side, bool left)
    {
        // The game's camera behind and above the player, looking down the arena.
        var camera = new Vector3(0f, 11f, -7.5f);
        var look = MathX.LookRotation(-camera);
        var place = SpatialMix.Place(camera, look, new Vector3(side, 0f, 0f), new SpatialSettings(Tuning.SoundNearDistance, Tuning.SoundPanSpread, Tuning.SoundMinGain));
        var (l, r) = RaylibSound.RaylibChannelLevels(RaylibSound.RaylibPan(place.Pan));
        Assert.True(left ? l > 1.5f * r : r > 1.5f * l, $"pan {place.Pan}: left {l}, right {r}");
        var (cl, cr) = RaylibSound.RaylibChannelLevels(RaylibSound.RaylibPan(0f));
        Assert.Equal(cl, cr, 5);
    }

    [DisplayTheory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task A_window_run_exits_0_with_or_without_an_audio_device_and_says_nothing_about_it_unless_verbose(bool nullDevice, bool verbose)
    {
        var args = new List<string> { "--seconds", nullDevice ? "9" : "2", "--seed", "1", "--autopilot", "--window", "270x480", "--data-dir", dir };
        if (verbose) args.Add("--verbose");
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        // ALSA's null device takes the sound and drops it: the device path (the bank on voices and
        // aliases, the music stream) runs without a sound card, long enough for a round's countdown
        // and first shots. Without it, a machine with no sound card (CI) opens nothing.
        if (nullDevice) File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, stdout, err) = await AppProcess.RunAsync(args, e =>
        {
            e["HOME"] = home;
            e["DOTNET_CLI_HOME"] = home;
        });
        Assert.True(code == 0, $"exit {code}: {err}");
        // A timed window run prints its summary line and nothing else.
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("{\"seconds\":"));
        Assert.DoesNotContain("ALSA lib", err);
        if (!verbose) Assert.DoesNotContain("audio", err, StringComparison.OrdinalIgnoreCase);
        else
        {
            // Where no device opens, exactly one line of ours says so (raylib's own lines come too under --verbose).
            var ours = err.Split('\n').Where(l => l.StartsWith("OneGun: ", StringComparison.Ordinal) && l.Contains("audio", StringComparison.Ordinal)).ToList();
            Assert.True(ours.Count <= 1, err);
            if (!err.Contains("AUDIO: Device initialized successfully", StringComparison.Ordinal)) Assert.Single(ours);
        }
    }
}
