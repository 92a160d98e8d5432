using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Audio;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// What sound costs: rendering the bank and the music at start (the bank must stay well under
/// 300 ms), one block of the music mix, and plays through the recorded service (every headless frame)
/// and through the window's device voices. The device benchmark needs an audio device; on a machine
/// without a sound card run it with ALSA's null device (HOME pointing at a folder whose .asoundrc says
/// <c>pcm.!default { type null }</c>).
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private readonly float[] block = new float[RaylibSound.MusicBlock];
    private MusicMixer? music;
    private HeadlessHost? host;
    private RaylibSound? device;
    private static readonly Vector3 left = new(-4f, 0f, 2f);

    /// <summary>Every effect of the bank rendered, as the window does once at start.</summary>
    [Benchmark]
    public SoundBank RenderBank() => new(SoundDesign.Effects());

    /// <summary>The three music loops rendered and set up with the arena variants.</summary>
    [Benchmark]
    public MusicMixer RenderMusic() => RaylibSound.BuildMusic();

    [GlobalSetup(Target = nameof(MixMusicBlock))]
    public void SetupMusic()
    {
        music = RaylibSound.BuildMusic();
        music.Want(SoundNames.MUSIC_MENU);
        music.Render(block, 1f);
        music.Want(SoundNames.MUSIC_PLAY[1]); // measured mid-crossfade: two loops mixed
    }

    /// <summary>One 93 ms block of the music stream.</summary>
    [Benchmark]
    public void MixMusicBlock() => music!.Render(block, 0.5f);

    [GlobalSetup(Target = nameof(RecordedPlays))]
    public void SetupRecorded() => host = new HeadlessHost(new HostOptions { Seed = 1 });

    /// <summary>Ten plays on the recorded service (what every headless frame with shots does).</summary>
    [Benchmark]
    public void RecordedPlays()
    {
        var s = host!.Scene.Sound;
        for (int i = 0; i < 5; i++)
        {
            s.Play(SoundNames.SHOT_RIFLE, left);
            s.Play(SoundNames.IMPACT_WALL, left);
        }
    }

    [GlobalSetup(Target = nameof(DevicePlays))]
    public void SetupDevice()
    {
        host = new HeadlessHost(new HostOptions { Seed = 1 });
        device = RaylibSound.TryOpen(() => host.Scene, Console.Error, verbose: false)
            ?? throw new InvalidOperationException("no audio device (see the class summary for ALSA's null device)");
    }

    /// <summary>A busy frame on the device voices: a placed shot and its impact (aliases, pan, volume,
    /// pitch), then the frame's update (volumes, the music stream). The frame counter moves on so each
    /// operation is a new frame.</summary>
    [Benchmark]
    public void DevicePlays()
    {
        host!.Scene.Time.Frame++;
        device!.Play(SoundNames.SHOT_RIFLE, left);
        device.Play(SoundNames.IMPACT_WALL, left);
        device.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        device?.Dispose();
        host?.Dispose();
    }
}
