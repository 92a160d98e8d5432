/*
 * Runs the game through its command line, records a run to a file, replays that file and compares
 * the two traces line by line. The recording comes first in those tests, because the replay reads
 * the file the first run left in the test's temporary folder. Other tests edit, cut or build
 * recordings by hand, to pin what the loader refuses, what it salvages and what it says on stderr.
 * The rest check that a replay leaves the player's files alone, and that recording and reading
 * keep working with a full disk or a very long file.
 */
using System.Diagnostics;

namespace OneGun.Tests;

/// <summary>A recorded run plays back frame for frame: the replay's trace is the recorded run's, line for line.</summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and the short names used below (run.rec, t1.jsonl) cannot collide between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string In(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Only the data folder's name goes through In; the recording and trace are used as given, so
    /// callers pass full paths. The default folder differs from the "data" folder that recording
    /// runs use, so a replay that matches cannot owe it to files the first run saved there.
    /// </summary>
    private (int Code, string Stdout, string Stderr) Replay(string recording, string trace, string data = "replay-data") =>
        Cli.Run(["--headless", "--replay", recording, "--data-dir", In(data), "--trace", trace]);

    [Fact]
    public void A_seeded_autopilot_run_replays_to_the_same_trace_and_summary()
    {
        var (code, stdout, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "20", "--seed", "5", "--data-dir", In("data"),
            "--trace", In("t1.jsonl"), "--record", In("run.rec")]);
        Assert.True(code == 0, stderr);
        var (code2, stdout2, stderr2) = Replay(In("run.rec"), In("t2.jsonl"));
        Assert.True(code2 == 0, stderr2);
        Assert.Equal(File.ReadAllLines(In("t1.jsonl")), File.ReadAllLines(In("t2.jsonl")));
        // Two empty traces would also compare equal, so the test insists on some lines.
        Assert.True(File.ReadAllLines(In("t1.jsonl")).Length > 5);
        // The summaries hold the time the run really took, which differs between runs; it is
        // blanked on both sides before comparing.
        Assert.Equal(WithoutWallClock(stdout), WithoutWallClock(stdout2));
        Assert.False(File.Exists(Path.Combine(In("replay-data"), "analytics.jsonl")), "a replay is not a game played");
    }

    [Fact]
    public void A_run_that_starts_from_saved_progress_replays_from_that_progress_not_the_players_current_one()
    {
        Directory.CreateDirectory(In("data"));
        // Saved progress away from a fresh start: if the recording did not carry it, a replay
        // begun from defaults would part from the trace at once.
        File.WriteAllText(Path.Combine(In("data"), "settings.json"), """{"isFirstTime":0,"Level":3,"Cash":90,"skinPurchased_Suit":1,"skin0":1}""");
        var (code, _, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "12", "--seed", "2", "--data-dir", In("data"),
            "--trace", In("t1.jsonl"), "--record", In("run.rec")]);
        Assert.True(code == 0, stderr);
        // Proves the recorded run really picked up the saved level; otherwise the comparison below
        // could pass with both runs starting at level 1.
        Assert.Contains(File.ReadLines(In("t1.jsonl")), l => l.Contains("\"level\":3"));
        // the player plays on meanwhile; the replay still starts where the recording did
        var (code2, _, stderr2) = Replay(In("run.rec"), In("t2.jsonl"), "data");
        Assert.True(code2 == 0, stderr2);
        Assert.Equal(File.ReadAllLines(In("t1.jsonl")), File.ReadAllLines(In("t2.jsonl")));
    }

    [Fact]
    public void A_run_at_one_ui_scale_replays_the_same_on_a_machine_set_to_another()
    {
        // the UI's size moves every button under the recorded pointer: the recording keeps it
        foreach (var (data, scale) in new[] { ("data", "1.5"), ("replay-data", "0.75") })
        {
            Directory.CreateDirectory(In(data));
            File.WriteAllText(Path.Combine(In(data), "desktop.json"), "{\"ui.scale\": " + scale + "}");
        }
        var (code, _, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "40", "--seed", "3", "--data-dir", In("data"),
            "--trace", In("t1.jsonl"), "--record", In("run.rec")]);
        Assert.True(code == 0, stderr);
        // The header is the first line of the recording, and the scale must be there for a replay
        // to use it in place of the local 0.75.
        Assert.Contains("\"desktop\":{\"ui.scale\":1.5}", File.ReadLines(In("run.rec")).First());
        var (code2, _, stderr2) = Replay(In("run.rec"), In("t2.jsonl"));
        Assert.True(code2 == 0, stderr2);
        Assert.Equal(File.ReadAllLines(In("t1.jsonl")), File.ReadAllLines(In("t2.jsonl")));
        // The replay ran at 1.5, yet the viewer's own file still says 0.75: the recorded scale is
        // not saved over the local one.
        Assert.Contains("0.75", File.ReadAllText(Path.Combine(In("replay-data"), "desktop.json")));
    }

    [Fact]
    public void A_played_run_counts_its_levels_in_stats_json_and_neither_its_replay_nor_a_showcase_writes_one()
    {
        var (code, stdout, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "90", "--seed", "4", "--data-dir", In("data"),
            "--record", In("run.rec")]);
        Assert.True(code == 0, stderr);
        using var summary = System.Text.Json.JsonDocument.Parse(stdout);
        int won = summary.RootElement.GetProperty("levelsWon").GetInt32(), failed = summary.RootElement.GetProperty("levelsFailed").GetInt32();
        // With no level finished, the comparisons below would be 0 against 0 and prove nothing.
        Assert.True(won + failed > 0, stdout);
        using (var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(In("data"), "stats.json"))))
        {
            var root = stats.RootElement;
            // A counter missing from stats.json counts as 0, so a run that won levels but failed
            // none passes without a levelsFailed entry, and the other way round.
            Assert.Equal(won, root.TryGetProperty("levelsWon", out var w) ? w.GetInt32() : 0);
            Assert.Equal(failed, root.TryGetProperty("levelsFailed", out var f) ? f.GetInt32() : 0);
            // A loose lower bound: the run lasts 90 seconds, but not all of it need count as play.
            Assert.True(root.GetProperty("secondsPlayed").GetInt32() > 10);
        }
        var (code2, _, stderr2) = Replay(In("run.rec"), In("t2.jsonl"));
        Assert.True(code2 == 0, stderr2);
        var (code3, _, stderr3) = Cli.Run(["--headless", "--showcase", "shotgun", "--seconds", "20", "--data-dir", In("showcase-data")]);
        Assert.True(code3 == 0, stderr3);
        Assert.False(File.Exists(Path.Combine(In("replay-data"), "stats.json")), "a replay is not a game played");
        Assert.False(File.Exists(Path.Combine(In("showcase-data"), "stats.json")), "nor is a showcase");
    }

    [Fact]
    public void Keys_recorded_under_remapped_bindings_replay_the_same_on_a_machine_with_other_bindings()
    {
        // a run whose player moved up with I (its keys.up): menu, a tap to start, then I held in play
        var bindings = new OneGun.Engine.KeyBindings(new OneGun.Engine.MemoryDesktopSettings()).Snapshot();
        bindings["keys.up"] = "I";
        using (var file = File.Create(In("keys.rec")))
        using (var rec = new OneGun.Hosting.Recorder(file, new OneGun.Hosting.RecordingHeader { Seed = 6, Width = 1080, Height = 1920, Keys = bindings }))
        {
            void Frames(int n, bool held = false, ulong keys = 0)
            {
                for (int i = 0; i < n; i++)
                    rec.Write(new OneGun.Hosting.FrameInput(1f / 60f, new OneGun.Engine.PointerSample(held, 540f, 960f), keys, false,
                        System.Numerics.Vector2.Zero, 1080, 1920, true));
            }
            Frames(300);
            Frames(1, held: true);
            Frames(300);
            // Held keys are a 64-bit mask with one bit per key, at the position of the key's enum
            // number. The shift must be on an unsigned long, since a plain 1 would wrap for
            // numbers of 32 and up.
            Frames(90, keys: 1ul << (int)OneGun.Engine.Key.I);
            Frames(30);
        }
        // this machine: I means nothing, up is W; the other: I is the shop
        Directory.CreateDirectory(In("other"));
        File.WriteAllText(Path.Combine(In("other"), "desktop.json"), "{\"keys.up\": \"W\", \"keys.shop\": \"I\"}");
        var (code1, out1, err1) = Cli.Run(["--headless", "--replay", In("keys.rec"), "--data-dir", In("data"), "--trace", In("t1.jsonl")]);
        var (code2, out2, err2) = Cli.Run(["--headless", "--replay", In("keys.rec"), "--data-dir", In("other"), "--trace", In("t2.jsonl")]);
        Assert.True(code1 == 0, err1);
        Assert.True(code2 == 0, err2);
        Assert.Equal(File.ReadAllLines(In("t1.jsonl")), File.ReadAllLines(In("t2.jsonl")));
        Assert.Equal(WithoutWallClock(out1), WithoutWallClock(out2));
        // and I did move the player: the run ends away from where a run without keys does
        using var moved = System.Text.Json.JsonDocument.Parse(out1);
        var still = new OneGun.Hosting.RecordingHeader { Seed = 6, Width = 1080, Height = 1920, Keys = bindings };
        using (var file = File.Create(In("still.rec")))
        using (var rec = new OneGun.Hosting.Recorder(file, still))
        {
            // The same 721 frames with the tap at the same index, 300, and the same seed and
            // bindings, but no keys. The held key is then the one difference between the two runs.
            for (int i = 0; i < 721; i++)
                rec.Write(new OneGun.Hosting.FrameInput(1f / 60f, new OneGun.Engine.PointerSample(i == 300, 540f, 960f), 0, false,
                    System.Numerics.Vector2.Zero, 1080, 1920, true));
        }
        var (code3, out3, err3) = Cli.Run(["--headless", "--replay", In("still.rec"), "--data-dir", In("data")]);
        Assert.True(code3 == 0, err3);
        using var stood = System.Text.Json.JsonDocument.Parse(out3);
        // The traces matching is not enough, as both replays could have ignored I. The third
        // number of the player's position must differ from the run without keys.
        Assert.NotEqual(stood.RootElement.GetProperty("player")[2].GetDouble(), moved.RootElement.GetProperty("player")[2].GetDouble());
    }

    [Fact]
    public void The_kept_recording_still_plays_as_it_did()
    {
        // A played game pinned as a fixture. A change to the game's rules changes its trace: then raise
        // GameVersion and record it anew with
        //   OneGun --headless --autopilot --seconds 30 --seed 1 --record autopilot-seed1.recording.jsonl --trace autopilot-seed1.trace.jsonl
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        // Compares against a trace stored beside the recording, not one made now, so a change in
        // behaviour shows even when recording and replaying still agree with each other.
        var (code, _, stderr) = Replay(Path.Combine(fixtures, "autopilot-seed1.recording.jsonl"), In("t.jsonl"));
        Assert.True(code == 0, stderr);
        Assert.Equal(File.ReadAllLines(Path.Combine(fixtures, "autopilot-seed1.trace.jsonl")), File.ReadAllLines(In("t.jsonl")));
    }

    /// <summary>
    /// Reads the file afresh on each call, so a test can edit the list freely. The layout matters
    /// below: index 0 is the header, then come frame lines with a "kept" line after each 60 of
    /// them, and the "end" line is last.
    /// </summary>
    private static List<string> FixtureLines() =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot-seed1.recording.jsonl")).ToList();

    private static void Header(List<string> lines, string from, string to)
    {
        // Checks that the text is there before replacing it. Replace does nothing when it finds no
        // match, and the test would then feed in an undamaged recording and fail for a confusing
        // reason.
        Assert.Contains(from, lines[0]);
        lines[0] = lines[0].Replace(from, to);
    }

    /// <summary>The lines with their kept and end lines made right again, as a recorder would have
    /// written them: a file whose every checksum holds, so only the loader's other checks can refuse it.</summary>
    private static List<string> Resigned(List<string> lines)
    {
        // The hash runs over the header and the frame lines, in order and without their line ends.
        // Kept and end lines state the hash so far and are not fed into it.
        var hash = OneGun.Hosting.Recording.Fnv.Start;
        long frames = 0;
        var result = new List<string>();
        foreach (var line in lines)
        {
            // The old count and checksum are thrown away and written anew from the running values:
            // after a header and 60 frames the line says 60, with the hash of those 61 lines.
            if (line.StartsWith("{\"kept\"", StringComparison.Ordinal)) result.Add($"{{\"kept\":{frames},\"checksum\":\"{hash.Hex}\"}}");
            else if (line.StartsWith("{\"end\"", StringComparison.Ordinal)) result.Add($"{{\"end\":true,\"frames\":{frames},\"checksum\":\"{hash.Hex}\"}}");
            else
            {
                hash.Add(System.Text.Encoding.UTF8.GetBytes(line));
                // Tested before the line is added, so the header, which finds the result empty, is
                // hashed but not counted as a frame.
                if (result.Count > 0) frames++;
                result.Add(line);
            }
        }
        return result;
    }

    [Theory]
    [InlineData("version", "made by OneGun 0.0.1")]
    [InlineData("terminal codes", "made by OneGun \\u001b[31mred\\u001b[0m")]
    [InlineData("older format", "is in recording format 1; this OneGun reads format 2 only, so record the run again")]
    [InlineData("cut in its first second", "is damaged (it ends early, before its first second was kept)")]
    [InlineData("altered frame", "is damaged (it does not match its checksum)")]
    [InlineData("seed", "is damaged (it does not match its checksum)")]
    [InlineData("width", "is damaged (it does not match its checksum)")]
    [InlineData("progress", "is damaged (it does not match its checksum)")]
    [InlineData("arena", "is damaged (it does not match its checksum)")]
    [InlineData("showcase", "is damaged (it does not match its checksum)")]
    [InlineData("kept line", "is damaged (it does not match its checksum)")]
    [InlineData("extra frame", "is damaged (1801 frames where 1800 were recorded)")]
    [InlineData("garbage line", "is damaged (line 5 is not a frame)")]
    [InlineData("unknown field", "is damaged (line 5 is not a frame)")]
    [InlineData("long line", "is damaged (line 5 is longer than 4096 bytes)")]
    [InlineData("not a recording", "is not a OneGun recording")]
    [InlineData("empty", "is damaged (too short)")]
    [InlineData("signed: huge window", "is damaged (its window size 100000x1920 is outside 64x64 to 16384x16384)")]
    [InlineData("signed: largest int window", "is damaged (its window size 1080x2147483647 is outside 64x64 to 16384x16384)")]
    [InlineData("signed: huge frame size", "is damaged (line 5 is not a frame)")]
    [InlineData("signed: tiny frame size", "is damaged (line 5 is not a frame)")]
    [InlineData("signed: unknown showcase", "is damaged (it names no showcase of this game, 'bogus')")]
    [InlineData("signed: oversized arena", "is damaged (its arena is longer than the 1048576 bytes an arena file may have)")]
    [InlineData("signed: a key bound twice", "is damaged (its first line is not a recording's header)")]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line_and_exit_2(string damage, string message)
    {
        // The cases fall in two groups. The plain ones leave the checksums as they were, so most
        // end in a checksum error unless an earlier check speaks first. The "signed" ones go
        // through Resigned, so the checksums hold and the loader must find the bad value itself.
        var lines = FixtureLines();
        switch (damage)
        {
            case "version": Header(lines, $"\"version\":\"{OneGun.Game.GameVersion.Current}\"", "\"version\":\"0.0.1\""); break;
            // The JSON escapes decode to real escape and newline characters. The message has to
            // show them as visible text, or a recording could colour the terminal or break the
            // one-line rule; the last assertion of this test looks for that.
            case "terminal codes": Header(lines, $"\"version\":\"{OneGun.Game.GameVersion.Current}\"", "\"version\":\"\\u001b[31mred\\u001b[0m\\n\""); break;
            case "older format": Header(lines, "\"format\":2", "\"format\":1"); break;
            // Leaves the header and 39 frames. The first kept line comes after 60 frames, so
            // nothing in the file is vouched for and there is nothing to replay.
            case "cut in its first second": lines.RemoveRange(40, lines.Count - 40); break;
            case "altered frame":
                // The search starts at 1 to skip the header. Turning the 1 into a 0 leaves a
                // well-formed frame of the same length, which just the checksum can tell from the
                // recorded one.
                int i = lines.FindIndex(1, l => l.Contains("\"p\":[1,"));
                lines[i] = lines[i].Replace("\"p\":[1,", "\"p\":[0,");
                break;
            // one flip in the header is a different run: the checksum covers the header too
            case "seed": Header(lines, "\"seed\":1,", "\"seed\":0,"); break;
            case "width": Header(lines, "\"width\":1080", "\"width\":1180"); break;
            case "progress": Header(lines, "\"progress\":{}", "\"progress\":{\"Cash\":9000}"); break;
            case "arena": Header(lines, "\"progress\":{}", "\"progress\":{},\"arena\":\"{}\""); break;
            case "showcase": Header(lines, "\"progress\":{}", "\"progress\":{},\"showcase\":\"shop\""); break;
            case "kept line":
                int k = lines.FindIndex(l => l.StartsWith("{\"kept\"", StringComparison.Ordinal));
                // The line ends in a checksum digit, a quote and a brace. Those three characters
                // are cut off and put back with the digit changed: a 0 becomes 1, anything else
                // becomes 0, so it is sure to differ.
                lines[k] = lines[k][..^3] + (lines[k][^3] == '0' ? "1" : "0") + "\"}";
                break;
            // Goes in just before the end line. An empty object reads as a frame, so the count
            // reaches 1801 against the 1800 the end line states, and that is reported rather than
            // the checksum.
            case "extra frame": lines.Insert(lines.Count - 1, "{}"); break;
            case "garbage line": lines[4] = "{\"p\":[1,"; break;
            case "unknown field": lines[4] = "{\"q\":1}"; break;
            // 5 + 5000 + 2 = 5007 characters, over the 4096 byte limit for a line, and refused for
            // its length before it is judged as a frame.
            case "long line": lines[4] = "{\"k\":" + new string('0', 5000) + "1}"; break;
            case "not a recording": lines = ["{\"name\":\"Yard\"}", "{}"]; break;
            case "empty": lines = []; break;
            case "signed: huge window": Header(lines, "\"width\":1080", "\"width\":100000"); lines = Resigned(lines); break;
            case "signed: largest int window": Header(lines, "\"height\":1920", "\"height\":2147483647"); lines = Resigned(lines); break;
            // The frame is replaced, not added, so the count stays at 1800 and the bad size is the
            // one thing wrong.
            case "signed: huge frame size": lines[4] = "{\"s\":[100000,100000]}"; lines = Resigned(lines); break;
            case "signed: tiny frame size": lines[4] = "{\"s\":[0,1920]}"; lines = Resigned(lines); break;
            case "signed: unknown showcase": Header(lines, "\"progress\":{}", "\"progress\":{},\"showcase\":\"bogus\""); lines = Resigned(lines); break;
            case "signed: a key bound twice":
                // into the header's keys where the recording has them (a fresh one lists every binding)
                if (lines[0].Contains("\"keys\":{", StringComparison.Ordinal)) Header(lines, "\"keys\":{", "\"keys\":{\"keys.up\":\"Z\",\"keys.up\":\"X\",");
                else Header(lines, "\"progress\":{}", "\"progress\":{},\"keys\":{\"keys.up\":\"W\",\"keys.up\":\"Z\"}");
                lines = Resigned(lines);
                break;
            // 1,100,000 spaces against a limit of 1,048,576. The error names the arena, so the
            // 4096 byte limit on frame lines does not apply to the header.
            case "signed: oversized arena": Header(lines, "\"progress\":{}", "\"progress\":{},\"arena\":\"" + new string(' ', 1_100_000) + "\""); lines = Resigned(lines); break;
        }
        var file = In("bad.rec");
        File.WriteAllLines(file, lines);
        var (code, stdout, stderr) = Replay(file, In("t.jsonl"));
        Assert.Equal(2, code);
        // Stdout stays empty on a refusal, so a script that reads the summary there gets nothing
        // instead of half a result.
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: ", line);
        Assert.Contains(file, line);
        Assert.Contains(message, line);
        Assert.DoesNotContain(stderr, c => char.IsControl(c) && c != '\n');
    }

    [Fact]
    public void A_recording_cut_short_plays_what_it_kept_to_the_same_trace_and_says_so_in_one_line()
    {
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var lines = FixtureLines();
        var file = In("cut.rec");
        // cut in the middle of a line, as a run killed while writing leaves it
        File.WriteAllText(file, string.Join("\n", lines.Take(900)) + "\n" + lines[900][..Math.Max(1, lines[900].Length / 2)]);
        var (code, stdout, stderr) = Replay(file, In("t.jsonl"));
        Assert.True(code == 0, stderr);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"OneGun: the recording {file} ended early (its run stopped without closing it); replaying the 840 frames (14.0 s) it kept", line);
        Assert.Contains("\"frames\":840,", stdout);
        var played = File.ReadAllLines(In("t.jsonl"));
        var recorded = File.ReadAllLines(Path.Combine(fixtures, "autopilot-seed1.trace.jsonl"));
        // At least one line short of the full trace, so the replay did stop early, and the next
        // line checks that what it played is an exact beginning of the recorded trace.
        Assert.InRange(played.Length, 5, recorded.Length - 1);
        Assert.Equal(recorded.Take(played.Length), played);
    }

    [Fact]
    public async Task A_run_killed_mid_game_leaves_a_recording_that_replays_all_but_its_last_second()
    {
        var rec = In("killed.rec");
        // SIGKILL: no handler, no flush, no closing line; the recorder's own flushes are all there is
        await AppProcess.RunAndKillAsync(["--headless", "--autopilot", "--seconds", "100000", "--seed", "3", "--data-dir", In("k"), "--record", rec],
            until: () => File.Exists(rec) && new FileInfo(rec).Length > 40_000);
        var written = File.ReadAllLines(rec);
        Assert.DoesNotContain(written, l => l.StartsWith("{\"end\"", StringComparison.Ordinal));
        // Counts the whole frame lines that reached the disk: the header is skipped, kept lines
        // are left out, and a last line torn by the kill is dropped for lacking its closing brace.
        long frameLines = written.Skip(1).Count(l => l.StartsWith('{') && !l.StartsWith("{\"kept\"", StringComparison.Ordinal) && l.EndsWith('}'));

        var (code, stdout, stderr) = Replay(rec, In("t.jsonl"));
        Assert.True(code == 0, stderr);
        Assert.Contains("ended early", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        long played = long.Parse(System.Text.RegularExpressions.Regex.Match(stdout, "\"frames\":([0-9]+)").Groups[1].Value);
        // Frames after the last kept line cannot be vouched for, so up to one kept interval may be
        // lost, and no more.
        Assert.InRange(played, frameLines - OneGun.Hosting.Recording.KeptEveryFrames, frameLines);
    }

    [Fact]
    public void A_long_recording_is_read_a_line_at_a_time_and_an_oversized_one_is_refused_by_its_length()
    {
        // 300 000 frames (an hour and a half of play): loading and playing them through takes no more
        // memory than a few lines, however long the file.
        var rec = In("long.rec");
        using (var recorder = new OneGun.Hosting.Recorder(File.Create(rec), new OneGun.Hosting.RecordingHeader { Seed = 1, Width = 1080, Height = 1920 }))
        {
            // The pointer changes from one frame to the next, so the frames differ and the file
            // grows to the size the test needs.
            for (int i = 0; i < 300_000; i++)
                recorder.Write(new OneGun.Hosting.FrameInput(1f / 60f, new OneGun.Engine.PointerSample(i % 2 == 0, i % 1080, 500f), 0, false,
                    System.Numerics.Vector2.Zero, 1080, 1920, true));
        }
        // Taken after the recording is written, so that work is not counted. The counter covers
        // the current thread, which is the one that loads and reads below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        using (var recording = OneGun.Hosting.Recording.Load(rec))
        {
            var reader = recording.ReadFrames();
            while (reader.Next(out var f)) { frames++; Assert.True(f.Pointer.Y == 500f); }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(300_000, frames);
        Assert.True(new FileInfo(rec).Length > 5_000_000);
        // The file is over 5,000,000 bytes and the ceiling is 1,000,000, so reading it whole, or
        // allocating even 4 bytes a frame, would fail here.
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated to read a {new FileInfo(rec).Length}-byte recording");

        var huge = In("huge.rec");
        // One byte over the limit, the smallest file that must be refused. Its content is no
        // recording either, so the message about size shows that the length is checked before
        // anything is read as one.
        using (var fs = File.Create(huge)) fs.SetLength(OneGun.Hosting.Recording.MaxBytes + 1); // sparse: no data behind it
        var (code, stdout, stderr) = Replay(huge, In("t.jsonl"));
        Assert.Equal(2, code);
        Assert.Equal($"OneGun: the recording {huge} is {OneGun.Hosting.Recording.MaxBytes + 1} bytes, more than the {OneGun.Hosting.Recording.MaxBytes} a recording may have; it cannot be replayed",
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>A disk that fills up in the middle of the run.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Both overloads are overridden because a writer may use either, and one left alone would
        /// let data past the limit. A write that does not fit throws before storing anything: with
        /// 4,900 of 5,000 bytes used, 200 more leave the length at 4,900.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_recording_whose_disk_fills_up_stops_with_one_line_and_the_game_goes_on()
    {
        var errors = new StringWriter();
        var disk = new FillingStream(5000);
        var recorder = new OneGun.Hosting.Recorder(disk, new OneGun.Hosting.RecordingHeader { Seed = 1, Width = 1080, Height = 1920 }, errors, "run.rec");
        // Keeps writing long after the 5,000 bytes are gone. Write must swallow the failure, since
        // an exception here would stop the game, and must report it once, not once per frame.
        for (int i = 0; i < 2000; i++)
            recorder.Write(new OneGun.Hosting.FrameInput(1f / 60f, new OneGun.Engine.PointerSample(true, i, 500f), 0, false, System.Numerics.Vector2.Zero, 1080, 1920, true));
        recorder.Dispose();
        Assert.True(recorder.Failed);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("^OneGun: could not write the recording run.rec \\(No space left on device\\); it stops at frame [0-9]+, the last one kept, and the game goes on$", line);
    }

    [Fact]
    public void A_replay_writes_nothing_the_player_keeps()
    {
        var data = In("viewer");
        Directory.CreateDirectory(data);
        // The values differ from a fresh game's and from the recording's, so a replay that saved
        // either its own progress or default settings would change these bytes.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"isFirstTime":0,"Level":5,"Cash":70}""");
        File.WriteAllText(Path.Combine(data, "desktop.json"), """{"audio.master":0.25,"effects.bloom":false,"window.width":300}""");
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);
        var (code, _, stderr) = Replay(Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot-seed1.recording.jsonl"), In("t.jsonl"), "viewer");
        Assert.True(code == 0, stderr);
        // the lock file comes and stays (its content does not matter); every other file is as it was
        var after = Directory.GetFiles(data).Where(f => Path.GetFileName(f) != "OneGun.lock").ToDictionary(f => f, File.ReadAllBytes);
        // Comparing the names catches a file that was added or deleted; the loop after it compares
        // contents byte for byte.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, after[file]);
    }

    [Fact]
    public void Desktop_settings_for_this_run_only_read_the_players_file_and_never_write_it()
    {
        var file = In("desktop.json");
        const string kept = """{"audio.master":0.25,"effects.bloom":false}""";
        File.WriteAllText(file, kept);
        var run = OneGun.Engine.JsonFileDesktopSettings.ForThisRunOnly(file, new StringWriter());
        Assert.Equal(0.25, run.GetNumber("audio.master", 1));
        Assert.False(run.GetBool("effects.bloom", true));
        run.SetNumber("audio.master", 0.9);
        run.SetBool("effects.bloom", true);
        // The new value is held in memory for this run, while the next line shows the file still
        // has the old one.
        Assert.Equal(0.9, run.GetNumber("audio.master", 1));
        Assert.Equal(kept, File.ReadAllText(file));
        File.WriteAllText(file, "{ broken");
        // Text that is not JSON counts as no settings, so the caller's default of 1 comes back
        // instead of an exception.
        Assert.Equal(1, OneGun.Engine.JsonFileDesktopSettings.ForThisRunOnly(file, new StringWriter()).GetNumber("audio.master", 1));
        Assert.Equal("{ broken", File.ReadAllText(file)); // left for the player's own next game to move aside
        // The pattern would also match a copy with a suffix, so this shows that the broken file
        // was not set aside under another name.
        Assert.Single(Directory.GetFiles(dir, "desktop.json*"));
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--autopilot", null)]
    [InlineData("--record", "x.rec")]
    [InlineData("--window", "300x500")]
    public void A_replay_brings_its_own_run_and_takes_no_options_that_would_change_it(string option, string? value)
    {
        var args = new List<string> { "--headless", "--replay", "r.rec", option };
        if (value is not null) args.Add(value);
        var (code, _, stderr) = Cli.Run(args.ToArray());
        Assert.Equal(2, code);
        // The file r.rec is not created here, and a bad recording also exits with 2, so the
        // message is what proves that the option was the cause.
        Assert.Contains($"{option} cannot be used with it", stderr);
    }

    [Fact]
    public void A_recording_is_never_written_over_a_file_the_game_keeps()
    {
        var data = In("data");
        var (code, _, stderr) = Cli.Run(["--headless", "--seconds", "1", "--data-dir", data, "--record", Path.Combine(data, "settings.json")]);
        Assert.Equal(2, code);
        Assert.Contains("would overwrite the game's own settings.json", stderr);
    }

    [DisplayFact]
    public async Task A_windowed_run_whose_frame_times_varied_replays_to_the_same_trace_headless_and_in_a_window()
    {
        await App("--autopilot", "--seconds", "6", "--seed", "4", "--window", "270x480", "--data-dir", In("w"),
            "--trace", In("w1.jsonl"), "--record", In("w.rec"));
        var frames = File.ReadAllLines(In("w.rec"));
        // If all frames had the same length, a replay with a fixed step would pass as well. More
        // than ten lines with a dt of their own make sure the replay had recorded times to follow.
        Assert.True(frames.Count(l => l.Contains("\"dt\"")) > 10, "the window's frame times varied");

        var (code, _, stderr) = Replay(In("w.rec"), In("w2.jsonl"));
        Assert.True(code == 0, stderr);
        // Without --headless this opens a window. It gets a fresh data folder, so neither the
        // recorded run's files nor its window size can help it match.
        await App("--replay", In("w.rec"), "--data-dir", In("w3"), "--trace", In("w3.jsonl"));

        var recorded = File.ReadAllLines(In("w1.jsonl"));
        Assert.True(recorded.Length > 3);
        Assert.Equal(recorded, File.ReadAllLines(In("w2.jsonl")));
        Assert.Equal(recorded, File.ReadAllLines(In("w3.jsonl")));
    }

    /// <summary>
    /// Runs the game as its own process and fails with its stderr unless it exits with 0, so the
    /// tests need not check the code after each windowed run.
    /// </summary>
    private static async Task App(params string[] args)
    {
        var (code, _, stderr) = await AppProcess.RunAsync(args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    /// <summary>
    /// Turns "wallMs":812.4 into "wallMs":0 and leaves the rest of the summary as it is, so any
    /// other difference still fails the comparison.
    /// </summary>
    private static string WithoutWallClock(string summary) =>
        System.Text.RegularExpressions.Regex.Replace(summary, "\"wallMs\":[0-9.]+", "\"wallMs\":0");
}
