using System.Diagnostics;

namespace OneGun.Hosting;

/// <summary>A whole run without a window: a recording frame for frame, or a stretch of game time; then the summary line.</summary>
internal static class HeadlessRun
{
    /// <summary>Runs <paramref name="replay"/> to its end (or to <paramref name="seconds"/> of game time
    /// when given); without a replay, <paramref name="seconds"/> of game time; a <paramref name="close"/>
    /// request ends it early, after the frame it came in. Returns the exit code.</summary>
    public static int Run(HostOptions options, Recorder? recorder, Recording? replay, float? seconds, bool verbose, TextWriter stdout, TextWriter stderr,
        CloseRequest? close = null)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(options) { Recorder = recorder };
        // A run that ends in the splash never meets the code the warm-up compiles; a longer game plays
        // the splash while the warm-up ends, and waits for it as the splash ends.
        bool warming = replay is null && seconds > WarmUpAfterSeconds;
        if (replay is not null) WarmUp.Wait();
        double startedMs = clock.Elapsed.TotalMilliseconds;
        // The slowest frame after the first (which starts the game) shows hitches in play.
        var hitch = new FrameHitch();
        var firstMinute = new FrameHitch();
        if (replay is not null)
        {
            // Frame for frame as recorded, until the recording ends (or --seconds of game time).
            var frames = replay.ReadFrames();
            while (frames.Next(out var frame))
            {
                if ((seconds is { } limit && host.Seconds >= limit) || close is { Requested: true } || host.Scene.QuitRequested) break;
                host.Step(frame);
            }
        }
        else
        {
            // At least one frame, however short the time asked for.
            long frames = Math.Max(1, (long)Math.Round((seconds ?? 0f) / (double)HeadlessHost.FrameTime));
            for (long i = 0; i < frames && close is not { Requested: true } && !host.Scene.QuitRequested; i++)
            {
                if (warming && host.Seconds >= WarmUpAfterSeconds)
                {
                    WarmUp.Wait();
                    warming = false;
                }
                long frame = host.Scene.Time.Frame, start = Stopwatch.GetTimestamp();
                host.Step();
                if (i == 0) continue;
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                hitch.Add(frame, ms);
                if (frame < FrameClock.FirstMinuteFrames) firstMinute.Add(frame, ms);
            }
        }
        double wallMs = clock.Elapsed.TotalMilliseconds;
        stdout.WriteLine(RunSummary.Line(host.Scene, wallMs));
        if (verbose)
        {
            stderr.WriteLine(RunSummary.SlowestFrame(hitch));
            stderr.WriteLine(FormattableString.Invariant($"OneGun: first minute's slowest frame {firstMinute.Frame}, {firstMinute.Ms:0.00} ms"));
            stderr.WriteLine(FormattableString.Invariant($"OneGun: warm-up {WarmUp.LongestMs:0} ms, frames from {startedMs:0} ms to {wallMs:0} ms"));
        }
        return 0;
    }

    /// <summary>A headless run longer than this (game seconds: the splash) waits for the warm-up once
    /// this much game time has passed.</summary>
    public const float WarmUpAfterSeconds = 2f;
}
