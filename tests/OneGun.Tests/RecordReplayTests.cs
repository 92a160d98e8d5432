using System.Diagnostics;

namespace OneGun.Tests;

/// <summary>A recorded run plays back frame for frame: the replay's trace is the recorded run's, line for line.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string In(string name) => Path.Combine(dir, name);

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
        Assert.True(File.ReadAllLines(In("t1.jsonl")).Length > 5);
        Assert.Equal(WithoutWallClock(stdout), WithoutWallClock(stdout2));
        Assert.False(File.Exists(Path.Combine(In("replay-data"), "analytics.jsonl")), "a replay is not a game played");
    }

    [Fact]
    public void A_run_that_starts_from_saved_progress_replays_from_that_progress_not_the_players_current_one()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(Path.Combine(In("data"), "settings.json"), """{"isFirstTime":0,"Level":3,"Cash":90,"skinPurchased_Suit":1,"skin0":1}""");
        var (code, _, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", "12", "--seed", "2", "--data-dir", In("data"),
            "--trace", In("t1.jsonl"), "--record", In("run.rec")]);
        Assert.True(code == 0, stderr);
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
        Assert.Contains("\"desktop\":{\"ui.scale\":1.5}", File.ReadLines(In("run.rec")).First());
        var (code2, _, stderr2) = Replay(In("run.rec"), In("t2.jsonl"));
        Assert.True(code2 == 0, stderr2);
        Assert.Equal(File.ReadAllLines(In("t1.jsonl")), File.ReadAllLines(In("t2.jsonl")));
        Assert.Contains("0.75", File.ReadAllText(Path.Combine(In("replay-data"), "desktop.json")));
    }

    [Fact]
    public void The_kept_recording_still_plays_as_it_did()
    {
        // A played game pinned as a fixture. A change to the game's rules changes its trace: then raise
        // GameVersion and record it anew with
        //   OneGun --headless --autopilot --seconds 30 --seed 1 --record autopilot-seed1.recording.jsonl --trace autopilot-seed1.trace.jsonl
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var (code, _, stderr) = Replay(Path.Combine(fixtures, "autopilot-seed1.recording.jsonl"), In("t.jsonl"));
        Assert.True(code == 0, stderr);
        Assert.Equal(File.ReadAllLines(Path.Combine(fixtures, "autopilot-seed1.trace.jsonl")), File.ReadAllLines(In("t.jsonl")));
    }

    [Theory]
    [InlineData("version", "made by OneGun 0.0.1")]
    [InlineData("truncated", "is damaged (it ends early)")]
    [InlineData("altered", "is damaged (its frames do not match their checksum)")]
    [InlineData("extra frame", "is damaged (1801 frames where 1800 were recorded)")]
    [InlineData("garbage line", "is damaged (line 5 is not a frame)")]
    [InlineData("not a recording", "is not a OneGun recording")]
    [InlineData("empty", "is damaged (too short)")]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line_and_exit_2(string damage, string message)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "autopilot-seed1.recording.jsonl")).ToList();
        switch (damage)
        {
            case "version": lines[0] = lines[0].Replace($"\"version\":\"{OneGun.Game.GameVersion.Current}\"", "\"version\":\"0.0.1\""); break;
            case "truncated": lines.RemoveRange(900, lines.Count - 900); break;
            case "altered":
                int i = lines.FindIndex(1, l => l.Contains("\"p\":[1,"));
                lines[i] = lines[i].Replace("\"p\":[1,", "\"p\":[0,");
                break;
            case "extra frame": lines.Insert(lines.Count - 1, "{}"); break;
            case "garbage line": lines[4] = "{\"p\":[1,"; break;
            case "not a recording": lines = ["{\"name\":\"Yard\"}", "{}"]; break;
            case "empty": lines = []; break;
        }
        var file = In("bad.rec");
        File.WriteAllLines(file, lines);
        var (code, stdout, stderr) = Replay(file, In("t.jsonl"));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: ", line);
        Assert.Contains(file, line);
        Assert.Contains(message, line);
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
        Assert.True(frames.Count(l => l.Contains("\"dt\"")) > 10, "the window's frame times varied");

        var (code, _, stderr) = Replay(In("w.rec"), In("w2.jsonl"));
        Assert.True(code == 0, stderr);
        await App("--replay", In("w.rec"), "--data-dir", In("w3"), "--trace", In("w3.jsonl"));

        var recorded = File.ReadAllLines(In("w1.jsonl"));
        Assert.True(recorded.Length > 3);
        Assert.Equal(recorded, File.ReadAllLines(In("w2.jsonl")));
        Assert.Equal(recorded, File.ReadAllLines(In("w3.jsonl")));
    }

    private static async Task App(params string[] args)
    {
        var (code, _, stderr) = await AppProcess.RunAsync(args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    private static string WithoutWallClock(string summary) =>
        System.Text.RegularExpressions.Regex.Replace(summary, "\"wallMs\":[0-9.]+", "\"wallMs\":0");
}
