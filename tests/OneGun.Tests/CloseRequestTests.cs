/*
 * Runs the real game as a child process, sends it a signal through libc's kill, and checks the
 * exit code, the time the exit took and the files left behind. Both tests go through
 * RunUntilSignal, which makes one or two attempts with TryRunUntilSignal: start the process, poll
 * its trace until the test's own condition holds, signal, wait. The temp folder ties the steps
 * together: the child writes its trace, recording and settings there, and the test reads the
 * recording and settings back once the child has ended.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the real game as closing its window does: exit 0 soon after, the
/// recording closed whole (it reads back), the summary printed headless, the window's place saved.
/// (CI also sends the window manager's close request to the window in the menu, in play and paused.)
/// </summary>
public sealed class CloseRequestTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-close-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [LinuxTheory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task A_signal_ends_a_headless_run_with_its_summary_and_a_whole_recording(int signal)
    {
        // The limit lies far off so that the signal, not the clock, ends the run; more than 50
        // trace lines show that play was under way when it was sent.
        var (code, stdout, took) = await RunUntilSignal(["--headless", "--autopilot", "--seconds", "100000", "--seed", "3"], signal,
            started: trace => File.ReadLines(trace).Count() > 50);
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(2), $"took {took.TotalSeconds:0.000} s to end");
        // All of standard output must parse as one JSON document, so a stray line beside the
        // summary fails here.
        using var summary = JsonDocument.Parse(stdout.Trim());
        var seconds = summary.RootElement.GetProperty("seconds").GetDouble();
        Assert.InRange(seconds, 0.01, 99999);
        using var recording = Recording.Load(Path.Combine(dir, "run.rec"));
        Assert.False(recording.EndedEarly, "the recording was closed, not cut");
        Assert.Equal(seconds, recording.Seconds, 2);
    }

    [DisplayTheory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task A_signal_closes_the_window_within_a_second_and_keeps_its_place(int signal)
    {
        var (code, _, took) = await RunUntilSignal(["--window", "270x480", "--seed", "1"], signal,
            started: trace => File.ReadAllText(trace).Contains("\"from\":0,\"to\":1"));
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1), $"took {took.TotalSeconds:0.000} s to close");
        var desk = new JsonFileDesktopSettings(Path.Combine(dir, JsonFileDesktopSettings.FileName), TextWriter.Null);
        // The fallback of 0 can't equal 270 or 480, so a size that was never saved fails the
        // comparison. A position may rightly be 0, which is why the next check asks for the keys
        // instead.
        Assert.Equal((270.0, 480.0), (desk.GetNumber(WindowPlacement.WidthKey, 0), desk.GetNumber(WindowPlacement.HeightKey, 0)));
        Assert.True(desk.HasKey(WindowPlacement.XKey) && desk.HasKey(WindowPlacement.YKey), "the window's place is saved");
        using var recording = Recording.Load(Path.Combine(dir, "run.rec"));
        Assert.False(recording.EndedEarly, "the recording was closed, not cut");
        Assert.True(recording.FrameCount > 0);
    }

    /// <summary>Starts the game with a trace and a recording, waits until <paramref name="started"/> holds for
    /// the trace, sends <paramref name="signal"/> and waits for the exit.</summary>
    private async Task<(int Code, string Stdout, TimeSpan Took)> RunUntilSignal(string[] args, int signal, Func<string, bool> started)
    {
        // A window that Mesa fails to make under heavy load gets one more try, as AppProcess.RunAsync gives it.
        if (await TryRunUntilSignal(args, signal, started, lastTry: false) is { } run) return run;
        await Task.Delay(500);
        // With lastTry set, the inner method returns a result or throws, never null, so the value
        // can be taken without a check.
        return (await TryRunUntilSignal(args, signal, started, lastTry: true))!.Value;
    }

    private async Task<(int Code, string Stdout, TimeSpan Took)?> TryRunUntilSignal(string[] args, int signal, Func<string, bool> started, bool lastTry)
    {
        string trace = Path.Combine(dir, "trace.jsonl");
        // A second attempt uses the same path, and a trace left by the first could satisfy the
        // start condition before the new process has written anything.
        File.Delete(trace);
        using var p = AppProcess.Start([.. args, "--data-dir", dir, "--trace", trace, "--record", Path.Combine(dir, "run.rec")]);
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never reach its exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!(File.Exists(trace) && Safe(() => started(trace))))
            {
                if (p.HasExited)
                {
                    string why = await stderr;
                    if (!lastTry && p.ExitCode == 1 && why.Contains("could not open a window with OpenGL 3.3", StringComparison.Ordinal)
                        && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
                        return null;
                    Assert.Fail($"the game ended before the signal: exit {p.ExitCode}, {why}");
                }
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), "the game did not start");
                await Task.Delay(50);
            }
            // The clock starts just before the signal, so the time returned covers the game's
            // shutdown but not its start.
            var sent = Stopwatch.StartNew();
            Assert.Equal(0, kill(p.Id, signal));
            using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await p.WaitForExitAsync(wait.Token);
            var took = sent.Elapsed;
            if (p.ExitCode != 0) Assert.Fail($"exit {p.ExitCode}: {await stderr}");
            return (p.ExitCode, await stdout, took);
        }
        finally
        {
            // Reached with a live process when an assertion fails or the 30 second wait is
            // cancelled; without it the game would outlive the test.
            if (!p.HasExited) p.Kill();
        }
    }

    private static bool Safe(Func<bool> check)
    {
        // The trace is read while the game may be writing or creating it, so an IOException counts
        // as "not yet" and the caller polls again.
        try { return check(); }
        catch (IOException) { return false; }
    }
}
