using System.Diagnostics;

namespace OneGun.Hosting;

/// <summary>
/// Keeps each frame's own cost (input, the scene's step, drawing and the buffer swap, without the
/// wait for the next frame), for the closing summary of a timed run.
/// </summary>
public sealed class FrameClock
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<double> costs = new(1 << 14);
    private readonly List<double> steps = new(1 << 14);
    private long frameStart, stepStart;

    /// <summary>The slowest step (the scene's update alone) and the slowest whole frame, with the
    /// scene's frame number, over the first minute of game time.</summary>
    public (long Frame, double Ms) SlowestStep, SlowestFrame;
    private long frameNumber;

    /// <summary>Frames drawn so far.</summary>
    public int Frames => costs.Count;

    /// <summary>Wall time since the clock started, in milliseconds.</summary>
    public double WallMs => wall.Elapsed.TotalMilliseconds;

    /// <summary>Frames drawn per second of wall time.</summary>
    public double FramesPerSecond => costs.Count == 0 ? 0 : costs.Count / wall.Elapsed.TotalSeconds;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        costs.Add(ms);
        if (frameNumber > 0 && frameNumber < FirstMinuteFrames && ms > SlowestFrame.Ms) SlowestFrame = (frameNumber, ms);
    }

    /// <summary>Frames of the first minute at 60 frames a second.</summary>
    public const long FirstMinuteFrames = 3600;

    /// <summary>Marks the start of the scene's step of frame <paramref name="frame"/>.</summary>
    public void BeginStep(long frame)
    {
        frameNumber = frame;
        stepStart = Stopwatch.GetTimestamp();
    }

    public void EndStep()
    {
        double ms = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        // The first frame builds the game; the slowest step after it shows a hitch in play.
        if (frameNumber == 0) return;
        steps.Add(ms);
        if (frameNumber < FirstMinuteFrames && ms > SlowestStep.Ms) SlowestStep = (frameNumber, ms);
    }

    /// <summary>The step cost below which <paramref name="q"/> of the steps fall, in milliseconds.</summary>
    public double StepPercentile(double q) => Percentile(steps, q);

    /// <summary>The frame cost below which <paramref name="q"/> of the frames fall (0.5 the median), in milliseconds.</summary>
    public double Percentile(double q) => Percentile(costs, q);

    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
