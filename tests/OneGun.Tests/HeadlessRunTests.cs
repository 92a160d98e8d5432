/*
 * Runs the whole application through its command line, mostly headless, and checks what a caller
 * can observe: exit code, standard output, standard error and the files left behind. A good run
 * gives exit 0 and one JSON summary line; a path that can't be used gives exit 2, and a failure
 * inside the game exit 1, each with a line on standard error. The two longer autopilot tests read
 * the trace back line by line and keep their own tally of living bots, kills, gold and level to
 * compare with what the game wrote. Each test works in its own temporary folder.
 */
using System.Text.Json;

namespace OneGun.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// folder and Dispose removes it with all that the run wrote.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Compared as a sequence, so the order counts as well as the names. wallMs has to stay last:
    /// the comparison of two runs cuts the line there and would miss any key placed after it.
    /// </summary>
    private static readonly string[] SummaryKeys =
        ["seconds", "frames", "state", "level", "round", "cash", "kills", "roundsCompleted", "levelsWon", "levelsFailed", "player", "wallMs"];

    [Fact]
    public void A_headless_run_prints_exactly_one_summary_line_in_the_promised_shape()
    {
        // Neither data nor nested exists yet, so the run has to create the whole path and not just
        // its last folder.
        var data = Path.Combine(dir, "data", "nested");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "2", "--seed", "1", "--data-dir", data]);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(SummaryKeys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2.0, root.GetProperty("seconds").GetDouble(), 6);
        // Game time runs at 60 frames a second whatever the wall clock says: 2 s is 120 frames.
        Assert.Equal(120, root.GetProperty("frames").GetInt64());
        Assert.Equal(3, root.GetProperty("player").GetArrayLength());
        foreach (var k in new[] { "state", "level", "round", "cash", "kills", "roundsCompleted", "levelsWon", "levelsFailed" })
            Assert.Equal(JsonValueKind.Number, root.GetProperty(k).ValueKind);
        Assert.True(root.GetProperty("wallMs").GetDouble() >= 0);
        Assert.True(Directory.Exists(data), "the data folder is created");
    }

    /// <summary>A run that ends before its first frame: Ctrl+C or SIGTERM while the run still waits to
    /// start, or the replay of a recording whose run never drew a frame (its window did not open). It
    /// still ends as a stopped run does: exit 0 and the summary of a game not yet loaded.</summary>
    [Theory]
    [InlineData("stopped at once")]
    [InlineData("a recording of no frames")]
    public void A_run_that_ends_before_its_first_frame_exits_0_with_its_summary(string how)
    {
        int code;
        string stdout, stderr;
        if (how == "stopped at once")
        {
            using var close = new OneGun.Hosting.CloseRequest();
            // The request is made before Run is called, so the run finds itself already stopped
            // although it was asked for 60 s.
            close.Request();
            var o = new StringWriter();
            var e = new StringWriter();
            code = OneGun.Hosting.HeadlessRun.Run(new OneGun.Hosting.HostOptions { Seed = 1, Settings = new OneGun.Engine.MemorySettingsStore() },
                null, null, 60f, false, o, e, close);
            (stdout, stderr) = (o.ToString(), e.ToString());
        }
        else
        {
            string rec = Path.Combine(dir, "none.rec");
            // The recorder is opened and closed without a frame, which leaves a recording with no
            // frames in it. Both usings end before the replay starts, so the file is complete and
            // closed when it is read.
            using (var file = File.Create(rec))
            using (new OneGun.Hosting.Recorder(file, new OneGun.Hosting.RecordingHeader { Seed = 1, Width = 1080, Height = 1920 })) { }
            (code, stdout, stderr) = Cli.Run(["--headless", "--replay", rec, "--data-dir", Path.Combine(dir, "data")]);
        }
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        using var doc = JsonDocument.Parse(Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(SummaryKeys, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // No frame ran, and the state is still 0, the value before the game has loaded.
        Assert.Equal(0, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(0, doc.RootElement.GetProperty("state").GetInt32());
    }

    [Fact]
    public void A_verbose_headless_run_names_its_slowest_frame_on_standard_error_only()
    {
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "5", "--seed", "1", "--data-dir", dir, "--verbose"]);
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("OneGun: slowest frame "));
        // The pattern is anchored at both ends and wants a point with two decimals, so extra text
        // or a decimal comma from the machine's culture fails here.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^OneGun: slowest frame (\d+), (\d+\.\d\d) ms$");
        Assert.True(m.Success, line);
        long frame = long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Five seconds are 300 frames, numbered 0 to 299.
        Assert.InRange(frame, 1, 299); // never the first frame, which starts the game
    }

    [Fact]
    public void Trace_positions_name_every_living_character_every_sixth_frame_of_play()
    {
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, _, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "40", "--seed", "1", "--data-dir", Path.Combine(dir, "d"),
            "--trace", trace, "--trace-positions"]);
        Assert.True(code == 0, stderr);
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Ev(JsonElement e) => e.GetProperty("event").GetString()!;
        // The bots expected in the next positions line: those named in the last one, less the
        // deaths traced since. The player is not in it.
        var living = new HashSet<string>();
        bool inPlay = false;
        int samples = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (Ev(e))
            {
                // State 3 is play; a change to any other state ends it, and positions lines are
                // then not allowed until play resumes.
                case "state": inPlay = e.GetProperty("to").GetInt32() == 3; break;
                case "death": living.Remove(e.GetProperty("who").GetString()!); break;
                case "positions":
                    samples++;
                    Assert.True(inPlay, $"line {i + 1}: positions outside play");
                    Assert.Equal(0, e.GetProperty("frame").GetInt64() % 6);
                    var names = e.GetProperty("at").EnumerateObject().Select(p => p.Name).ToList();
                    // The player always comes first, so Skip(1) below leaves just the bots.
                    Assert.Equal("Player", names[0]);
                    foreach (var p in e.GetProperty("at").EnumerateObject()) Assert.Equal(3, p.Value.GetArrayLength());
                    // An empty set means there is nothing to compare with, as at the first sample
                    // of a level; that sample only sets the baseline. For example, after a sample
                    // naming A, B and C and a death of B, the next must name exactly A and C, in
                    // any order.
                    if (living.Count > 0) Assert.True(living.SetEquals(names.Skip(1)), $"line {i + 1}: {string.Join(",", names)} where {string.Join(",", living)} live");
                    // The next line says what each of those bots is doing.
                    var states = events[i + 1];
                    Assert.Equal("botStates", Ev(states));
                    // Unlike the check against living, this one compares order too: botStates must
                    // list the same bots in the same order as the positions line before it.
                    Assert.Equal(names.Skip(1), states.GetProperty("of").EnumerateObject().Select(p => p.Name));
                    Assert.All(states.GetProperty("of").EnumerateObject(), p => Assert.Contains(p.Value.GetString(), new[] { "flee", "race", "hunt", "blow" }));
                    living = names.Skip(1).ToHashSet();
                    break;
            }
            // A new level brings its own bots, so survivors of the last one must not be expected
            // in its first sample.
            if (Ev(e) == "levelBuilt") living.Clear();
        }
        // Guards against passing on a trace with hardly any samples. 40 s is 2400 frames, so at
        // one in six there can be about 400, fewer by the time spent outside play.
        Assert.True(samples > 100, $"{samples} samples");
    }

    [Fact]
    public void A_traced_autopilot_run_stores_the_gold_and_level_of_each_win_and_its_bots_walk_clear()
    {
        var data = Path.Combine(dir, "d");
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, stdout, _) = Cli.Run(["--headless", "--autopilot", "--seconds", "60", "--seed", "1", "--data-dir", data, "--trace", trace]);
        Assert.Equal(0, code);
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Ev(JsonElement e) => e.GetProperty("event").GetString()!;
        // Running totals rebuilt from the trace alone. Cash and level start at 0 because the data
        // folder is new, while kills counts for the current level only.
        int wins = 0, kills = 0, cash = 0, level = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (Ev(e) == "levelBuilt") kills = 0;
            if (Ev(e) == "death" && e.GetProperty("killer").GetString() == "Player") kills++;
            if (Ev(e) == "setting")
            {
                var key = e.GetProperty("key").GetString();
                int value = e.GetProperty("value").GetInt32();
                if (key == "Cash")
                {
                    // Gold is paid as the level is won: the next state change, in the same frame, is to the won state.
                    var next = events.Skip(i + 1).First(n => Ev(n) == "state");
                    Assert.Equal(e.GetProperty("frame").GetInt64(), next.GetProperty("frame").GetInt64());
                    Assert.Equal(5, next.GetProperty("to").GetInt32());
                    // Each kill by the player in this level pays 10 on top of the gold held
                    // before. With 40 in hand and 3 kills the stored value must be 70. The sum
                    // relies on the deaths being traced before the Cash line.
                    Assert.Equal(cash + 10 * kills, value);
                    cash = value;
                }
                // Level goes up by exactly one each time it is stored, so a skipped or repeated
                // write fails here.
                if (key == "Level") { Assert.Equal(level + 1, value); level = value; }
            }
            if (Ev(e) == "state" && e.GetProperty("to").GetInt32() == 5) wins++;
            // Neither event may appear anywhere in the trace; this is the check that the bots walk
            // clear.
            Assert.NotEqual("obstacleOverlap", Ev(e));
            Assert.NotEqual("cornerLoop", Ev(e));
        }
        Assert.True(wins > 0);
        // The wins counted from state changes must agree with the level last traced, with the
        // summary and with settings.json, so a win that is shown but not saved is caught.
        Assert.Equal(wins, level);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(wins, summary.RootElement.GetProperty("levelsWon").GetInt32());
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(cash, stored.RootElement.GetProperty("Cash").GetInt32());
        Assert.Equal(level, stored.RootElement.GetProperty("Level").GetInt32());
    }

    [Fact]
    public void The_same_seed_gives_the_same_summary()
    {
        // Wall-clock time differs from run to run, so the line is cut before it and everything
        // ahead of it must match.
        string Strip(string s) => s[..s.IndexOf("\"wallMs\"", StringComparison.Ordinal)];
        var a = Cli.Run(["--headless", "--seconds", "5", "--seed", "4", "--data-dir", dir]);
        var b = Cli.Run(["--headless", "--seconds", "5", "--seed", "4", "--data-dir", dir]);
        Assert.Equal(Strip(a.Stdout), Strip(b.Stdout));
    }

    [Fact]
    public void A_trace_file_is_written_and_a_trace_in_a_missing_folder_is_a_one_line_error()
    {
        var trace = Path.Combine(dir, "trace.jsonl");
        var ok = Cli.Run(["--headless", "--seconds", "1", "--seed", "1", "--data-dir", dir, "--trace", trace]);
        Assert.Equal(0, ok.Code);
        Assert.True(File.Exists(trace));
        foreach (var l in File.ReadAllLines(trace))
        {
            using var doc = JsonDocument.Parse(l);
            Assert.True(doc.RootElement.TryGetProperty("event", out _));
        }

        // The folders no and such don't exist and are not created for a trace, unlike the data
        // folder. Standard output must be empty: the run is refused and prints no summary.
        var bad = Cli.Run(["--headless", "--seconds", "1", "--data-dir", dir, "--trace", Path.Combine(dir, "no", "such", "t.jsonl")]);
        Assert.Equal(2, bad.Code);
        Assert.Equal("", bad.Stdout);
        var line = Assert.Single(bad.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: cannot write the trace file", line);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_one_line_error()
    {
        // A plain file already has the name given as the data folder, so the folder can't be
        // created there.
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "1", "--data-dir", file]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: cannot use the data folder", line);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_any_window_opens()
    {
        // No --headless here: this is a windowed run, yet it must end with exit 2 on the bad path
        // alone, which lets the test work on a machine without a display.
        var (code, _, stderr) = Cli.Run(["--seconds", "1", "--data-dir", dir, "--screenshot", Path.Combine(dir, "missing", "s.png")]);
        Assert.Equal(2, code);
        Assert.StartsWith("OneGun: cannot write the screenshot", stderr.Trim());
    }

    [Fact]
    public void A_failure_inside_the_game_is_one_line_and_exit_1_with_the_stack_only_when_verbose()
    {
        // Passed to Cli.Run in place of the game's content, so the run fails while the scene is
        // being built. The exception's message must reach the user behind the OneGun prefix.
        static void Boom(OneGun.Engine.Scene s) => throw new InvalidOperationException("the arena file is broken");
        var quiet = Cli.Run(["--headless", "--seconds", "1", "--data-dir", dir], Boom);
        Assert.Equal(1, quiet.Code);
        var line = Assert.Single(quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: the arena file is broken", line);

        var loud = Cli.Run(["--headless", "--seconds", "1", "--data-dir", dir, "--verbose"], Boom);
        Assert.Equal(1, loud.Code);
        // Stack trace lines contain " at " and the message itself does not, so finding it shows
        // that the stack was printed.
        Assert.Contains(" at ", loud.Stderr);
    }

    [Fact]
    public void A_broken_settings_file_is_moved_aside_and_the_run_goes_on()
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "1", "--seed", "1", "--data-dir", dir]);
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Standard error must hold one line only, the notice of the move, while the summary still
        // goes to standard output.
        Assert.Contains("moved to", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Only the start of the name is checked, so whatever follows the prefix is free to vary.
        Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("settings.json.unreadable", StringComparison.Ordinal));
    }
}
