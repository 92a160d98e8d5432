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
    private long frameStart;

    /// <summary>Frames drawn so far.</summary>
    public int Frames => costs.Count;

    /// <summary>Wall time since the clock started, in milliseconds.</summary>
    public double WallMs => wall.Elapsed.TotalMilliseconds;

    /// <summary>Frames drawn per second of wall time.</summary>
    public double FramesPerSecond => costs.Count == 0 ? 0 : costs.Count / wall.Elapsed.TotalSeconds;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        costs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
    }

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
