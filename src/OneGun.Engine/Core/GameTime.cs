namespace OneGun.Engine;

/// <summary>
/// Game time, frame time and the fixed physics step. Time is counted in integer ticks so that
/// fixed frames (1/60 s) and physics steps (1/50 s) add up exactly: 15 s of 1/60 s frames is 15.0.
/// </summary>
public sealed class GameTime
{
    /// <summary>Ticks in one second; 1/60 s and 1/50 s are both whole numbers of ticks.</summary>
    public const long TicksPerSecond = 3_000_000;

    private float maxDelta = 1f / 3f;

    /// <summary>Game time in ticks since the scene started: the start of the current frame.</summary>
    public long Ticks { get; private set; }

    /// <summary>Game time in seconds.</summary>
    public float Seconds => ToSeconds(Ticks);

    public double SecondsAsDouble => Ticks / (double)TicksPerSecond;

    /// <summary>Seconds from a tick stamp to now, exact for stamps taken at frame boundaries.</summary>
    public double SecondsSince(long stampTicks) => (Ticks - stampTicks) / (double)TicksPerSecond;

    /// <summary>Time of the current frame in seconds (the fixed step while a physics step runs).</summary>
    public float Delta { get; private set; }

    public long DeltaTicks { get; private set; }

    /// <summary>Upper bound on one frame's time; longer frames are clamped to it (default 1/3 s).</summary>
    public float MaxDelta
    {
        get => maxDelta;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the maximum frame time must be positive");
            maxDelta = value;
        }
    }

    /// <summary>The physics step in seconds (0.02).</summary>
    public float FixedDelta => FixedDeltaTicks / (float)TicksPerSecond;

    public long FixedDeltaTicks { get; } = TicksPerSecond / 50;

    /// <summary>Number of frames completed before the current one.</summary>
    public long Frame { get; internal set; }

    /// <summary>True while the physics step's hooks and contacts run.</summary>
    public bool InFixedStep { get; private set; }

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>A tick count (a stamp or a span) in seconds.</summary>
    public static float ToSeconds(long ticks) => (float)(ticks / (double)TicksPerSecond);

    internal long BeginFrame(float rawDelta)
    {
        if (!(rawDelta >= 0f)) rawDelta = 0f; // NaN or negative from a broken clock
        float d = MathF.Min(rawDelta, maxDelta);
        DeltaTicks = ToTicks(d);
        Delta = DeltaTicks / (float)TicksPerSecond;
        return DeltaTicks;
    }

    /// <summary>The frame is over: game time moves on by its length. A frame therefore runs at the time
    /// it starts (the first frame at 0), so a call due at 2.5 s runs in the frame that starts at 2.5 s.</summary>
    internal void EndFrame()
    {
        Ticks += DeltaTicks;
        Frame++;
    }

    private float savedDelta;

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        savedDelta = Delta;
        Delta = FixedDelta;
    }

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        Delta = savedDelta;
    }
}
