using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// The window's frame pacing: a loop of frames that each cost some milliseconds and a wait that wakes
/// a little late, run on a simulated clock through the real pacer, counts the frames a second it makes.
/// </summary>
public sealed class FramePacerTests
{
    /// <summary>Frames drawn in <paramref name="seconds"/> by a loop whose frames cost <paramref name="costs"/>
    /// ms in turn and whose wait wakes <paramref name="late"/> ms after the frame is due.</summary>
    private static (int Frames, double ShortestGapMs) Run(double seconds, double[] costs, double late, int fps = 60)
    {
        var pacer = new FramePacer();
        double now = 0.0, lastStart = double.NaN, shortest = double.MaxValue;
        int frames = 0;
        while (now < seconds)
        {
            double start = now;
            if (!double.IsNaN(lastStart)) shortest = Math.Min(shortest, (start - lastStart) * 1000.0);
            lastStart = start;
            now += costs[frames % costs.Length] / 1000.0;
            frames++;
            double due = pacer.NextDue(start, fps);
            if (now < due) now = due + late / 1000.0;
        }
        return (frames, shortest);
    }

    [Theory]
    // frames well inside the beat keep 60 a second though every wait wakes late
    [InlineData(new[] { 8.0 }, 0.0, 59.5, 60.5)]
    [InlineData(new[] { 12.4 }, 1.1, 59.5, 60.5)]
    [InlineData(new[] { 6.0, 15.0, 9.0 }, 0.6, 59.5, 60.5)]
    // frames longer than the beat run as fast as they can, and no faster
    [InlineData(new[] { 20.0 }, 1.0, 49.5, 50.5)]
    // a slow frame now and then costs only its own overrun
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 30.0 }, 0.8, 58.5, 60.5)]
    public void Frames_a_second_keep_to_the_beat_whatever_the_wait_overshoots(double[] costs, double late, double min, double max)
    {
        var (frames, _) = Run(10.0, costs, late);
        Assert.InRange(frames / 10.0, min, max);
    }

    [Fact]
    public void After_a_stall_frames_start_a_new_beat_instead_of_rushing_to_make_up_for_it()
    {
        // 9 ms frames with one of 200 ms: afterwards the frames are no closer than 9 ms apart, and at most
        // one frame is less than a beat after the one before
        var costs = new double[120];
        Array.Fill(costs, 9.0);
        costs[30] = 200.0;
        var pacer = new FramePacer();
        double now = 0.0;
        var starts = new List<double>();
        for (int i = 0; i < costs.Length; i++)
        {
            starts.Add(now);
            double start = now;
            now += costs[i] / 1000.0;
            double due = pacer.NextDue(start, 60);
            if (now < due) now = due + 0.0008;
        }
        int quick = 0;
        for (int i = 32; i < starts.Count; i++)
            if (starts[i] - starts[i - 1] < 1.0 / 60 - 1e-9) quick++;
        Assert.True(quick <= 1, $"{quick} frames came early after the stall");
    }

    [Fact]
    public void A_change_of_rate_starts_the_new_beat_from_the_frame_that_changes_it()
    {
        var pacer = new FramePacer();
        Assert.Equal(1.0 + 1.0 / 60, pacer.NextDue(1.0, 60), 9);
        Assert.Equal(1.0 + 2.0 / 60, pacer.NextDue(1.0 + 1.0 / 60 + 0.001, 60), 9);
        // paused: 15 a second, from this frame on
        Assert.Equal(1.05 + 1.0 / 15, pacer.NextDue(1.05, 15), 9);
        Assert.Equal(1.05 + 2.0 / 15, pacer.NextDue(1.05 + 1.0 / 15 + 0.002, 15), 9);
    }
}
