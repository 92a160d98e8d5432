using System.Text.Json;
using OneGun.Audio;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// What a player hears at the game's loudest moments, mixed the way the window mixes (voice volumes,
/// raylib's pan law, the music under its duck, the master limiter) from the sounds a real seeded run
/// plays: the frames around the player's death and around the level's win, at the default volumes and at full.
/// Set ONEGUN_MIX_OUT to a folder to keep the mixes as WAV files to listen to.
/// </summary>
public sealed class SoundMixTests
{
    private static readonly Lazy<SoundBank> Bank = new(() => new SoundBank(SoundDesign.Effects()));

    /// <summary>Autopilot runs of the real game, seed after seed, until one has a moment that <paramref name="isMoment"/>
    /// picks; its sounds from just before it, for <paramref name="seconds"/>, each with its time from there.</summary>
    private static List<(string Name, double At)> SoundsAround(string eventName, Func<JsonElement, bool> isMoment, double seconds)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var host = new HeadlessHost(new HostOptions
            {
                Seed = seed, Settings = new MemorySettingsStore(), CaptureTrace = true, Driver = new Autopilot(seed),
            });
            host.RunFor(150f);
            var events = host.TraceLines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            var moment = events.FirstOrDefault(e => e.GetProperty("event").GetString() == eventName && isMoment(e));
            if (moment.ValueKind != JsonValueKind.Object) continue;
            double start = moment.GetProperty("t").GetDouble() - 0.05;
            return events.Where(e => e.GetProperty("event").GetString() == "sound")
                .Select(e => (Name: e.GetProperty("name").GetString()!, At: e.GetProperty("t").GetDouble() - start))
                .Where(s => s.At >= 0 && s.At <= seconds).ToList();
        }
        Assert.Fail($"no autopilot run of seeds 1-12 has a {eventName} of that kind in 150 s");
        return [];
    }

    public static TheoryData<string, bool> Moments() => new()
    {
        { "the player's death", false }, { "the level's win", false }, { "the player's death", true }, { "the level's win", true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_loudest_moments_of_a_run_never_pass_full_scale(string moment, bool fullVolume)
    {
        var sounds = moment == "the player's death"
            ? SoundsAround("death", e => e.GetProperty("who").GetString() == "Player", 2.5)
            : SoundsAround("state", e => e.GetProperty("to").GetInt32() == States.WIN_STATE, 2.5);
        Assert.True(sounds.Count >= 3, $"only {sounds.Count} sounds at {moment}");
        var mixer = new SoundMixer(new MemoryDesktopSettings());
        if (fullVolume) mixer.Master = mixer.Effects = mixer.Music = 1f;
        // Every sound as if it were beside the camera: the loudest the moment can be.
        var mix = new OfflineMix(Bank.Value, SoundNames.MUSIC_RESULT);
        foreach (var (name, at) in sounds) mix.Add(name, at);
        var limited = mix.Render(2.5, mixer.EffectsGain, mixer.MusicGain);
        Assert.True(OfflineMix.Peak(limited) <= MasterLimiter.Ceiling, $"{moment} peaks at {OfflineMix.Peak(limited):F3}");

        if (Environment.GetEnvironmentVariable("ONEGUN_MIX_OUT") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            string file = (moment == "the player's death" ? "mix-death" : "mix-win") + (fullVolume ? "-full" : "");
            File.WriteAllBytes(Path.Combine(dir, file + ".wav"), Wav.Encode(limited, Synth.SampleRate, channels: 2));
            var raw = mix.Render(2.5, mixer.EffectsGain, mixer.MusicGain, limit: false);
            File.WriteAllLines(Path.Combine(dir, file + ".txt"),
                [.. sounds.Select(s => $"{s.At:F3} {s.Name}"), $"peak unlimited {OfflineMix.Peak(raw):F3}, limited {OfflineMix.Peak(limited):F3}"]);
        }
    }

    [Fact]
    public void The_failed_jingle_waits_for_the_death_to_be_heard()
    {
        var sounds = SoundsAround("death", e => e.GetProperty("who").GetString() == "Player", 1.5);
        double death = sounds.First(s => s.Name == SoundNames.DEATH_PLAYER).At;
        double fail = sounds.First(s => s.Name == SoundNames.RESULT_FAILED).At;
        Assert.InRange(fail - death, Tuning.FailJingleDelaySeconds - 0.02, Tuning.FailJingleDelaySeconds + 0.02);
    }
}
