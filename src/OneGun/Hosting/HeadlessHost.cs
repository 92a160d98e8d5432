using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>
/// Runs the real scene without a window at a fixed frame time of 1/60 s, with a seed and a
/// scripted pointer (or a pointer driver), as fast as the machine allows. The same seed and the
/// same input give the same run, frame for frame.
/// </summary>
/// <remarks>
/// Pointer calls each run frames: <see cref="Press"/> holds the pointer down at a point for one
/// frame, <see cref="DragTo(float, float)"/> moves the held pointer for one frame, <see cref="Release"/>
/// lets go for one frame and <see cref="Tap"/> is a press followed by a release (two frames).
/// <see cref="Step"/> runs one frame with the pointer as it was left. Positions are screen pixels
/// with y up from the bottom-left, as the game sees them.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The fixed frame time.</summary>
    public const float FrameTime = 1f / 60f;

    private PointerSample pointer;

    public HeadlessHost(int seed, Action<Scene>? build = null)
        : this(new HostOptions { Seed = seed, Build = build }) { }

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Driver = options.Driver;
        pointer = new PointerSample(false, options.ScreenWidth / 2f, options.ScreenHeight / 2f);
        Scene = SceneFactory.Create(options, options.ScreenWidth, options.ScreenHeight, drawn: false);
    }

    public Scene Scene { get; }

    /// <summary>When set, each frame's pointer comes from the driver instead of the script.</summary>
    public IPointerDriver? Driver { get; set; }

    /// <summary>The pointer the next scripted frame will use.</summary>
    public PointerSample Pointer => pointer;

    /// <summary>Frames run so far.</summary>
    public long Frames => Scene.Time.Frame;

    /// <summary>Game time so far, in seconds.</summary>
    public float Seconds => Scene.Time.Seconds;

    /// <summary>Trace lines kept in memory (needs <see cref="HostOptions.CaptureTrace"/> or <see cref="CaptureTrace"/>).</summary>
    public IReadOnlyList<string> TraceLines => (IReadOnlyList<string>?)Scene.Trace.Captured ?? Array.Empty<string>();

    /// <summary>Starts keeping trace lines in memory from now on.</summary>
    public void CaptureTrace() => Scene.Trace.Capture();

    /// <summary>Scripted keys (and pad buttons): press and release them here, in order; each frame takes
    /// one change per key, as the window does.</summary>
    public KeyEvents Keys { get; } = new();

    /// <summary>Presses <paramref name="key"/>, runs one frame, releases it and runs another.</summary>
    public void TapKey(Key key)
    {
        Keys.Press(key);
        Keys.Release(key);
        Step();
        Step();
    }

    /// <summary>When set, every frame is written to it as it runs.</summary>
    public Recorder? Recorder { get; set; }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step()
    {
        Keys.NextFrame(Scene.Keys);
        var sample = Driver is { } d ? d.NextSample(Scene) : pointer;
        Recorder?.Write(FrameInput.Of(Scene, FrameTime, sample));
        Scene.Step(FrameTime, sample);
    }

    /// <summary>Runs one frame exactly as given (a replay): its frame time, pointer, keys, pad and screen.</summary>
    public void Step(in FrameInput frame)
    {
        frame.ApplyTo(Scene);
        Recorder?.Write(frame);
        Scene.Step(frame.Dt, frame.Pointer);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (rounded to whole frames).</summary>
    public void RunFor(float seconds)
    {
        long frames = FramesIn(seconds);
        for (long i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before every frame) or
    /// <paramref name="maxSeconds"/> of game time have passed. Returns whether the condition held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        long frames = FramesIn(maxSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Puts the pointer down at (x, y) and runs one frame.</summary>
    public void Press(float x, float y)
    {
        pointer = new PointerSample(true, x, y);
        Step();
    }

    /// <summary>Moves the pointer (held or not) to (x, y) and runs one frame.</summary>
    public void DragTo(float x, float y)
    {
        pointer = pointer with { X = x, Y = y };
        Step();
    }

    /// <summary>Moves the pointer in a straight line to (x, y) over <paramref name="seconds"/>, one step per frame.</summary>
    public void DragTo(float x, float y, float seconds)
    {
        long frames = Math.Max(1, FramesIn(seconds));
        float x0 = pointer.X, y0 = pointer.Y;
        for (long i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            pointer = pointer with { X = x0 + (x - x0) * t, Y = y0 + (y - y0) * t };
            Step();
        }
    }

    /// <summary>Lifts the pointer where it is and runs one frame.</summary>
    public void Release()
    {
        pointer = pointer with { Held = false };
        Step();
    }

    /// <summary>Presses at (x, y) for one frame and releases there the next.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Resizes the screen as a desktop window is resized: its top edge stays, so the scripted
    /// pointer stays at the same place on the screen and its y-up height changes with the window's.
    /// The next frame sees the new size.</summary>
    public void Resize(int width, int height)
    {
        pointer = pointer with { Y = pointer.Y + (height - Scene.Screen.Height) };
        Scene.Screen.Resize(width, height);
    }

    /// <summary>Sets the scripted pointer without running a frame.</summary>
    public void SetPointer(PointerSample sample) => pointer = sample;

    private static long FramesIn(float seconds) => seconds <= 0f ? 0 : (long)Math.Round(seconds / (double)FrameTime);

    public void Dispose() => Scene.Dispose();
}
