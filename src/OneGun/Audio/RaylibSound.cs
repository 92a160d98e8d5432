using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Audio;

/// <summary>
/// The sound service of the window: the bank rendered once into raylib sounds, each with a few
/// aliases so one sound overlaps itself (a rifle's rattle); placed sounds panned and attenuated from
/// the camera; the music mixed by our own <see cref="MusicMixer"/> into one raylib audio stream, so it
/// crossfades and never restarts. Every play is also recorded (and traced) as in a headless run.
/// Volumes and mute come from the scene's <see cref="SoundMixer"/> every frame. Playing allocates nothing.
/// </summary>
internal sealed unsafe class RaylibSound : ISound, IDisposable
{
    /// <summary>Voices of one sound that can sound at once; a further play takes over the oldest.</summary>
    public const int VoicesPerSound = 6;

    /// <summary>Frames in each half of the music stream's buffer (about 93 ms): long enough that a slow frame never starves it.</summary>
    public const int MusicBlock = 4096;

    private readonly Func<Scene?> scene;
    private readonly RecordingSound record;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly Sound[][] voices;
    private readonly float[][] voiceLevel;
    private readonly bool[][] heldByPause;
    private readonly VoiceState[][] voiceState;
    private readonly int[] nextVoice;
    private readonly long[] startedFrame;
    private readonly MusicMixer music;
    private readonly float[] musicBlock = new float[MusicBlock];
    private readonly short[] musicPcm = new short[MusicBlock];
    private readonly SpatialSettings spatial = new(Tuning.SoundNearDistance, Tuning.SoundPanSpread, Tuning.SoundMinGain);
    private readonly float[] lengths;
    private readonly MusicDuck duck = new(Tuning.MusicDuckDb, Tuning.MusicDuckAttackSeconds, Tuning.MusicDuckReleaseSeconds);
    private readonly bool[] ducks;
    private AudioStream stream;
    private float effectsGain = -1f;
    private bool paused;
    private uint jitter = 0x2545F491;

    private RaylibSound(Func<Scene?> scene, SoundBank bank, MusicMixer music)
    {
        this.scene = scene;
        record = new RecordingSound(scene);
        this.music = music;
        voices = new Sound[bank.Count][];
        voiceLevel = new float[bank.Count][];
        heldByPause = new bool[bank.Count][];
        voiceState = new VoiceState[bank.Count][];
        nextVoice = new int[bank.Count];
        lengths = new float[bank.Count];
        ducks = new bool[bank.Count];
        startedFrame = new long[bank.Count];
        Array.Fill(startedFrame, -1L);
        for (int i = 0; i < bank.Count; i++)
        {
            index[bank.Recipe(i).Name] = i;
            lengths[i] = bank.Recipe(i).Length;
            ducks[i] = Array.IndexOf(SoundDesign.BigMoments, bank.Recipe(i).Name) >= 0;
            var source = LoadSound(bank.Samples(i), bank.SampleRate);
            var set = new Sound[VoicesPerSound];
            set[0] = source;
            for (int v = 1; v < VoicesPerSound; v++) set[v] = Raylib.LoadSoundAlias(source);
            voices[i] = set;
            voiceLevel[i] = new float[VoicesPerSound];
            heldByPause[i] = new bool[VoicesPerSound];
            voiceState[i] = new VoiceState[VoicesPerSound];
            for (int v = 0; v < VoicesPerSound; v++) voiceState[i][v] = new VoiceState { Volume = 1f, Pan = 0.5f, Pitch = 1f };
        }
        Raylib.SetAudioStreamBufferSizeDefault(MusicBlock);
        stream = Raylib.LoadAudioStream((uint)music.SampleRate, 16, 1);
        Raylib.PlayAudioStream(stream);
        limiter = new MasterLimiter(Synth.SampleRate);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>The master bus's limiter: raylib hands it every mixed block, on its audio thread.</summary>
    private static MasterLimiter? limiter;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        // The device mixes in 32-bit float stereo: two values a frame.
        limiter?.ProcessStereo(new Span<float>(buffer, (int)frames * 2));
    }

    /// <summary>Opens the audio device and loads the bank and the music; none when no device opens
    /// (then the game runs silent, with one line on <paramref name="errors"/> only when verbose).</summary>
    public static RaylibSound? TryOpen(Func<Scene?> scene, TextWriter errors, bool verbose)
    {
        // raylib reports a missing device as a warning of its own; a silent run is no fault of the player's.
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.All : TraceLogLevel.None);
        QuietAlsa();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.All : TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            if (verbose) errors.WriteLine("OneGun: no audio device could be opened; the game runs without sound");
            return null;
        }
        try
        {
            var bank = new SoundBank(SoundDesign.Effects());
            return new RaylibSound(scene, bank, BuildMusic());
        }
        catch
        {
            Raylib.CloseAudioDevice();
            throw;
        }
    }

    /// <summary>On Linux the ALSA library prints its own lines straight to standard error while the device
    /// is probed (a machine without a sound card gets a screenful); its error handler is swapped for
    /// one that says nothing, before the audio library loads it.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&SayNothing);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SayNothing(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>The menu and result loops and one play loop per arena variant, at its own rate.</summary>
    public static MusicMixer BuildMusic()
    {
        var mixer = new MusicMixer { FadeSeconds = Tuning.MusicFadeSeconds };
        foreach (var r in SoundDesign.Music())
        {
            var samples = Synth.Render(r);
            if (r.Name == SoundDesign.PlayScore)
            {
                for (int i = 0; i < SoundNames.MUSIC_PLAY.Length; i++)
                    mixer.Add(SoundNames.MUSIC_PLAY[i], samples, SoundDesign.PlayLoopRates[i % SoundDesign.PlayLoopRates.Length]);
            }
            else mixer.Add(r.Name, samples);
        }
        return mixer;
    }

    private static Sound LoadSound(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = Wav.ToPcm16(samples[i]);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>raylib's pan is the share of the left channel (1 all left, 0.5 centre, 0 all right);
    /// ours runs from -1 (left) to 1 (right).</summary>
    public static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <summary>The levels raylib's mixer gives the left and right channel of a voice at a raylib pan
    /// (its fast sine pan law), for a voice at full volume.</summary>
    public static (float Left, float Right) RaylibChannelLevels(float raylibPan)
    {
        float l = raylibPan, r = 1f - raylibPan;
        return (0.5f * l * (3f - l * l), 0.5f * r * (3f - r * r));
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            record.Paused = value;
            for (int i = 0; i < voices.Length; i++)
            {
                for (int v = 0; v < VoicesPerSound; v++)
                {
                    if (value && Raylib.IsSoundPlaying(voices[i][v]))
                    {
                        Raylib.PauseSound(voices[i][v]);
                        heldByPause[i][v] = true;
                    }
                    else if (!value && heldByPause[i][v])
                    {
                        Raylib.ResumeSound(voices[i][v]);
                        heldByPause[i][v] = false;
                    }
                }
            }
            if (value) Raylib.PauseAudioStream(stream);
            else Raylib.ResumeAudioStream(stream);
        }
    }

    public void Play(string name)
    {
        record.Play(name);
        Start(name, 0f, 1f, 0f);
    }

    public void Play(string name, Vector3 at)
    {
        record.Play(name, at);
        var s = scene();
        var cam = s?.MainCamera?.Transform;
        var place = cam is null ? new Placement(0f, 1f) : SpatialMix.Place(cam.Position, cam.Rotation, at, spatial);
        Start(name, place.Pan, place.Gain, 0.04f);
    }

    private void Start(string name, float pan, float gain, float pitchSpread)
    {
        if (!index.TryGetValue(name, out int i)) return;
        // One start of a sound per frame: five pellets hitting at once, or the bursts of confetti, would
        // only stack the same wave into one louder, phasey copy.
        long frame = scene()?.Time.Frame ?? -1;
        if (frame >= 0 && startedFrame[i] == frame) return;
        startedFrame[i] = frame;
        if (ducks[i]) duck.Trigger(lengths[i]);
        int v = nextVoice[i];
        nextVoice[i] = (v + 1) % VoicesPerSound;
        var sound = voices[i][v];
        heldByPause[i][v] = false;
        voiceLevel[i][v] = gain;
        float pitch = 1f;
        if (pitchSpread > 0f)
        {
            // A touch of pitch difference between repeats keeps a rattle from sounding like one sample looped.
            jitter ^= jitter << 13; jitter ^= jitter >> 17; jitter ^= jitter << 5;
            pitch = 1f + ((jitter >> 8) / 16777216f * 2f - 1f) * pitchSpread;
        }
        // Each setting takes the audio thread's lock: only what changed is sent. Playing a voice that
        // still sounds starts it again from the beginning.
        ref var last = ref voiceState[i][v];
        float volume = gain * CurrentEffectsGain(), rpan = RaylibPan(pan);
        if (volume != last.Volume) Raylib.SetSoundVolume(sound, last.Volume = volume);
        if (rpan != last.Pan) Raylib.SetSoundPan(sound, last.Pan = rpan);
        if (pitch != last.Pitch) Raylib.SetSoundPitch(sound, last.Pitch = pitch);
        Raylib.PlaySound(sound);
    }

    private struct VoiceState
    {
        public float Volume, Pan, Pitch;
    }

    public void Stop(string name)
    {
        if (!index.TryGetValue(name, out int i)) return;
        for (int v = 0; v < VoicesPerSound; v++)
        {
            Raylib.StopSound(voices[i][v]);
            heldByPause[i][v] = false;
        }
    }

    public void PlayMusic(string name)
    {
        record.PlayMusic(name);
        music.Want(name);
    }

    private float CurrentEffectsGain() => scene()?.Mixer.EffectsGain ?? 1f;

    /// <summary>Once a frame: follows the volumes and mute, and keeps the music stream fed.</summary>
    public void Update()
    {
        var mixer = scene()?.Mixer;
        if (mixer is null) return;
        float fx = mixer.EffectsGain;
        if (fx != effectsGain)
        {
            effectsGain = fx;
            for (int i = 0; i < voices.Length; i++)
                for (int v = 0; v < VoicesPerSound; v++)
                    Raylib.SetSoundVolume(voices[i][v], voiceState[i][v].Volume = voiceLevel[i][v] * fx);
        }
        if (paused) return;
        float gain = mixer.MusicGain;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            music.Render(musicBlock, gain * duck.Advance(MusicBlock / (float)music.SampleRate));
            for (int i = 0; i < MusicBlock; i++) musicPcm[i] = Wav.ToPcm16(musicBlock[i]);
            fixed (short* p = musicPcm) Raylib.UpdateAudioStream(stream, p, MusicBlock);
        }
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        limiter = null;
        Raylib.UnloadAudioStream(stream);
        foreach (var set in voices)
        {
            for (int v = 1; v < set.Length; v++) Raylib.UnloadSoundAlias(set[v]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
