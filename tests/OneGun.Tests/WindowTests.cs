/*
 * Runs the game as a separate process with a fixed seed and a set number of seconds, and judges it
 * from outside. The evidence is the exit code, the JSON summary on stdout, the messages on stderr
 * and the files left in a temporary directory. Whatever a run needs must be in that directory
 * before the process starts, and its results are checked once it has exited. One test also steps
 * in while the game is running, to take the screenshot's folder away.
 */
using System.Diagnostics;
using Raylib_cs;

namespace OneGun.Tests;

/// <summary>Opens the real window (needs a display: CI runs these under Xvfb) and looks at its screenshot.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no run finds another's settings,
    /// trace or screenshot here.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DisplayFact]
    public async Task A_screenshot_that_cannot_be_saved_at_the_end_says_so_in_one_line_after_the_run_s_summary()
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
        var trace = Path.Combine(dir, "trace.jsonl");
        var data = Path.Combine(dir, "data");
        // Ends by the return, by a failed assertion or after one retry: a second failure to open
        // the window falls through to the exit code check, which shows the error.
        for (int attempt = 0; ; attempt++)
        {
            // A first attempt has already deleted the folder, so the retry needs it made again.
            Directory.CreateDirectory(folder);
            using var p = AppProcess.Start(["--seconds", "4", "--seed", "1", "--window", "270x480", "--data-dir", data,
                "--trace", trace, "--screenshot", Path.Combine(folder, "shot.png")]);
            // Both pipes are drained while the game runs; a full one would block its writes, and
            // the wait for its exit would never end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // the screenshot's folder was checked before the window opened; once the menu shows, it goes
            var waited = Stopwatch.StartNew();
            // A process that dies early ends the wait at once, so the exit code check reports its
            // error instead of a 90 second timeout.
            while (!p.HasExited && !(File.Exists(trace) && File.ReadAllText(trace).Contains("\"from\":0,\"to\":1")))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(90), "the menu did not show");
                await Task.Delay(20);
            }
            Directory.Delete(folder, recursive: true);
            await p.WaitForExitAsync();
            string err = await stderr;
            if (attempt == 0 && p.ExitCode == 1 && err.Contains("could not open a window with OpenGL 3.3", StringComparison.Ordinal)) continue;
            Assert.True(p.ExitCode == 2, $"exit {p.ExitCode}: {err}");
            // TrimEnd drops the closing newline, so [^1] is the last message and not an empty
            // string; other lines may come before it.
            Assert.Equal($"OneGun: could not save the screenshot to {Path.Combine(folder, "shot.png")}", err.TrimEnd().Split('\n')[^1]);
            Assert.DoesNotContain("FILEIO", err); // said once, not again in raylib's words
            var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("{\"seconds\":", lines[0]);
            return;
        }
    }

    [DisplayFact]
    public async Task The_window_draws_a_picture_that_is_not_one_colour_and_exits_0()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, err) = await AppProcess.RunAsync(["--seconds", "1", "--seed", "1", "--window", "270x480", "--data-dir", dir, "--screenshot", shot]);
        Assert.True(code == 0, $"exit {code}: {err}");
        // a run that ends by --seconds closes with the summary line, plus its frame rate and frame times
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using (var summary = System.Text.Json.JsonDocument.Parse(lines[0]))
        {
            var root = summary.RootElement;
            Assert.True(root.GetProperty("seconds").GetDouble() >= 1.0);
            Assert.True(root.GetProperty("frames").GetInt32() > 0);
            Assert.True(root.GetProperty("fps").GetDouble() > 0);
            var frameMs = root.GetProperty("frameMs");
            double median = frameMs.GetProperty("median").GetDouble(), p95 = frameMs.GetProperty("p95").GetDouble();
            Assert.True(median > 0 && p95 >= median, $"frame times {median} / {p95}");
        }
        Assert.True(File.Exists(shot), "the screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((270, 480), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Every sixth pixel each way gives 45 x 80 = 3600 samples; a picture of one flat
            // colour would leave a single entry in the set.
            for (int y = 0; y < image.Height; y += 6)
                for (int x = 0; x < image.Width; x += 6)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture is blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public async Task The_3D_pass_of_a_round_with_ten_bots_stays_under_60_draw_calls()
    {
        // level 7 starts ten bots; the autopilot plays the round for the run's last seconds
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"Level": 7}""");
        var (code, stdout, err) = await AppProcess.RunAsync(["--autopilot", "--seconds", "9", "--seed", "1", "--window", "540x960",
            "--effects", "default", "--data-dir", dir, "--verbose"]);
        Assert.True(code == 0, $"exit {code}: {err}");
        // The run must still be in play when it ends, or a low count could come from a screen with
        // no round on it. Parsing the whole of stdout also fails on any extra line.
        using (var summary = System.Text.Json.JsonDocument.Parse(stdout.Trim()))
            Assert.Equal(OneGun.Game.States.PLAY_STATE, summary.RootElement.GetProperty("state").GetInt32());
        // Single throws if the line is missing or printed twice.
        var line = err.Split('\n').Single(l => l.StartsWith("OneGun: 3D pass draw calls a frame:", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"median (\d+), max (\d+) \((\d+) frames\)");
        Assert.True(m.Success, line);
        int median = int.Parse(m.Groups[1].Value), max = int.Parse(m.Groups[2].Value), frames = int.Parse(m.Groups[3].Value);
        Assert.True(frames > 0 && median > 0, line);
        // The limit holds for the worst frame, not the median: one frame with 60 calls fails, 59
        // passes.
        Assert.True(max < 60, line);
    }
}
