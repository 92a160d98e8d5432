using System.Diagnostics;

namespace OneGun.Hosting;

/// <summary>
/// Paces the window at 60 frames a second and keeps each frame's own cost (input, the scene's step,
/// drawing and the buffer swap, without the wait), for the closing summary of a timed run.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The frame rate the window is paced at.</summary>
    public const double TargetFps = 60.0;

    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<double> costs = new(1 << 14);
    private long frameStart;
    private long lastFrameEnd;

    /// <summary>Frames drawn so far.</summary>
    public int Frames => costs.Count;

    /// <summary>Wall time since the clock started, in milliseconds.</summary>
    public double WallMs => wall.Elapsed.TotalMilliseconds;

    /// <summary>Frames drawn per second of wall time.</summary>
    public double FramesPerSecond => costs.Count == 0 ? 0 : costs.Count / wall.Elapsed.TotalSeconds;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        lastFrameEnd = Stopwatch.GetTimestamp();
        costs.Add(Stopwatch.GetElapsedTime(frameStart, lastFrameEnd).TotalMilliseconds);
    }

    /// <summary>Sleeps until this frame's slot of 1/60 s is over. Slots follow each other on a fixed
    /// schedule, so a wait that oversleeps a little is made up by the next one; a frame that ran
    /// late by more than a slot starts the schedule afresh rather than rushing to catch up.</summary>
    public void Wait()
    {
        long period = (long)(Stopwatch.Frequency / TargetFps);
        long now = Stopwatch.GetTimestamp();
        if (deadline == 0 || now - deadline > period) deadline = now;
        deadline += period;
        double left = (deadline - now) / (double)Stopwatch.Frequency;
        if (left > 0) Raylib_cs.Raylib.WaitTime(left);
    }

    private long deadline;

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
