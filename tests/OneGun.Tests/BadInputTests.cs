/*
 * Runs the game with unusable or dangerous input and checks its exit code, its output and the data
 * folder afterwards. The constructor lays out a temporary folder with a saved game, an analytics
 * log and several links to them; the tests then start the game through Cli.Run, or through
 * AppProcess or a shell where a separate process is needed. Exit 2 goes with a refused command
 * line or folder, 1 with a bad arena given through the build callback, and 0 with a run that goes
 * on. Where progress must survive, settings.json is compared with Saved as whole text.
 */
using System.Text.Json;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>
/// What a hostile or careless user can hand the game (command lines, settings files, arena files,
/// a second game on the same folder), each with the exit code and the one line it must give. The
/// saved progress must come through every one of them.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance from xUnit and so its own folder, which is why a test
    /// may delete or replace the files laid out here without disturbing another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-bad-input-").FullName;
    private string Data => Path.Combine(dir, "data");
    private string Settings => Path.Combine(Data, "settings.json");
    /// <summary>
    /// Tests compare the file with this exact text, so spacing and key order count as well as
    /// values. The cash of 300 and level of 4 are also what a run's summary must report when it has
    /// read this file.
    /// </summary>
    private const string Saved = "{\n  \"Cash\": 300,\n  \"Level\": 4,\n  \"isFirstTime\": 0,\n  \"skin0\": 1,\n  \"skinPurchased_Suit\": 1\n}";

    public BadInputTests()
    {
        // The order matters: the folder must exist before files go into it, and a hard link can
        // only be made to a file that is already there.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Settings, Saved);
        File.WriteAllText(Path.Combine(Data, "analytics.jsonl"), "{\"time\":\"t\",\"event\":\"level_started\",\"params\":{\"level\":1}}\n");
        // These links give the same files other names: one symbolic link to the settings file, one
        // to the whole data folder, and hard links to the settings and the analytics log.
        // Comparing path texts alone would miss them.
        File.CreateSymbolicLink(Path.Combine(dir, "link.jsonl"), Settings);
        Directory.CreateSymbolicLink(Path.Combine(dir, "datalink"), Data);
        HardLink(Settings, Path.Combine(dir, "hard.jsonl"));
        // The name ends in .png so that the screenshot option gets past its check of the ending
        // and has to notice that the file is the analytics log.
        HardLink(Path.Combine(Data, "analytics.jsonl"), Path.Combine(dir, "hard-analytics.png"));
        // /dev/full exists on Linux and fails each write for lack of space. The .png name again
        // gets it past the check of the ending, so the refusal is about the kind of file.
        if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(Path.Combine(dir, "full.png"), "/dev/full");
    }

    /// <summary>A second name for the file: the same file, by another path that no link resolves.</summary>
    private static void HardLink(string target, string link)
    {
        // The two commands take their arguments in opposite order: mklink wants the new name
        // first, ln wants the existing file first.
        using var ln = OperatingSystem.IsWindows()
            ? System.Diagnostics.Process.Start("cmd", ["/c", "mklink", "/H", link, target])
            : System.Diagnostics.Process.Start("ln", [target, link]);
        // ExitCode can only be read once the process has ended. Checking it here makes a failed
        // link show up as such, and not as an odd result in some later test.
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not go into what it points at, so
    /// the links to /dev files and the one that leads back to this folder do no harm.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_folder_in_the_place_of_the_lock_file_is_named_as_such_and_the_progress_is_kept()
    {
        // A folder under the lock file's name cannot be opened as a file, which makes the locking
        // fail although no other game is running.
        var lockFolder = Directory.CreateDirectory(Path.Combine(Data, "OneGun.lock")).FullName;
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "1", "--data-dir", Data]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"OneGun: cannot lock the data folder {Path.GetFullPath(Data)}: {lockFolder} is a folder, where the game keeps its lock file; move it away", LastLine(stderr));
        Assert.Equal(Saved, File.ReadAllText(Settings));
    }

    /// <summary>A named pipe as the trace or the recording: with nobody reading it the run stops at once
    /// with one line (it used to wait for a reader for ever, before its first frame, saying nothing); with
    /// a reader it gets the trace from its first line, no stray test byte before it.</summary>
    [LinuxTheory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public async Task A_pipe_nobody_reads_is_refused_at_once_and_one_that_is_read_gets_the_output_whole(string option)
    {
        var pipe = Path.Combine(dir, "pipe");
        // Nothing opens the pipe for reading in this first half, and a plain open for writing
        // would wait until somebody does.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [pipe])) mk.WaitForExit();
        // The helper kills the run after 30 seconds and then returns false for exited, so a game
        // that waits for a reader gives a failed test and not a hung one.
        var (exited, code, stderr) = await AppProcess.RunAndKillAsync(["--headless", "--seconds", "1", "--data-dir", Data, option, pipe],
            after: TimeSpan.FromSeconds(30));
        Assert.True(exited, $"the run waited for a reader of {pipe}");
        Assert.Equal(2, code);
        Assert.Equal($"OneGun: cannot write the {(option == "--trace" ? "trace file" : "recording")} {pipe}: it is a pipe that no program is reading; start the reader first", LastLine(stderr));
        Assert.Equal(Saved, File.ReadAllText(Settings));

        // a shell's >(…): a pipe whose reader is there from the start
        var copy = Path.Combine(dir, "copy");
        // Process substitution is a feature of bash, so the second half goes through a shell,
        // which connects a cat to the pipe before the game starts.
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        // After -c and the script, bash fills $0 with the game's path, $1 with the data folder and
        // $2 with the copy. The exit code is stored before wait, which would replace it; wait
        // gives cat time to finish the copy before the test reads it.
        psi.ArgumentList.Add($"dotnet \"$0\" --headless --seconds 1 --seed 1 --data-dir \"$1\" {option} >(cat > \"$2\"); code=$?; wait; exit $code");
        psi.ArgumentList.Add(AppProcess.App);
        psi.ArgumentList.Add(Data);
        psi.ArgumentList.Add(copy);
        using var run = System.Diagnostics.Process.Start(psi)!;
        string runErr = await run.StandardError.ReadToEndAsync();
        await run.WaitForExitAsync();
        Assert.True(run.ExitCode == 0, runErr);
        // The first line must be a whole JSON object: a stray byte in front fails the check of the
        // brace, and a cut line makes Parse throw.
        string first = File.ReadAllText(copy).Split('\n')[0];
        Assert.StartsWith("{", first);
        using (JsonDocument.Parse(first)) { }
    }

    /// <summary>
    /// The placeholders are filled in before the line is split, so neither they nor an argument may
    /// hold a space. Only spaces split, which is why a row can carry a line break or an escape
    /// character inside one argument.
    /// </summary>
    private string[] Args(string line) =>
        line.Replace("{data}", Data).Replace("{dir}", dir).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Trailing white space goes first, as otherwise the text after the final line break, which is
    /// empty, would be taken as the last line.
    /// </summary>
    private static string LastLine(string s) => s.TrimEnd().Split('\n')[^1];

    /// <summary>Command lines that must not cost the player anything: the exit code and the last line of standard error.</summary>
    [Theory]
    [InlineData("--headless --data-dir {data} --trace {data}/settings.json", 2, "would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {data} --trace {data}/../data/analytics.jsonl", 2, "would overwrite the game's own analytics.jsonl")]
    [InlineData("--headless --data-dir {data} --trace {data}/SETTINGS.JSON", 2, "would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {data} --trace {data}/desktop.json", 2, "would overwrite the game's own desktop.json")]
    [InlineData("--headless --data-dir {data} --trace {data}/settings.json.tmp", 2, "would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {data} --trace {data}/OneGun.lock", 2, "would overwrite the game's own OneGun.lock")]
    [InlineData("--headless --data-dir {data} --trace {dir}/link.jsonl", 2, "would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {data} --trace {dir}/datalink/settings.json", 2, "would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {dir}/datalink --trace {data}/analytics.jsonl", 2, "would overwrite the game's own analytics.jsonl")]
    [InlineData("--data-dir {data} --screenshot {data}/settings.json", 2, "the screenshot {data}/settings.json would overwrite")]
    [InlineData("--headless --data-dir {data} --trace {dir}/hard.jsonl", 2, "OneGun: the trace file {dir}/hard.jsonl would overwrite the game's own settings.json in the data folder {data}; choose a file elsewhere")]
    [InlineData("--headless --data-dir {data} --record {dir}/hard.jsonl", 2, "OneGun: the recording {dir}/hard.jsonl would overwrite the game's own settings.json in the data folder {data}; choose a file elsewhere")]
    [InlineData("--data-dir {data} --screenshot {dir}/hard-analytics.png", 2, "OneGun: the screenshot {dir}/hard-analytics.png would overwrite the game's own analytics.jsonl in the data folder {data}; choose a file elsewhere")]
    [InlineData("--headless --data-dir {dir}/datalink --trace {dir}/hard.jsonl", 2, "the trace file {dir}/hard.jsonl would overwrite the game's own settings.json")]
    [InlineData("--headless --data-dir {data} --trace /proc/version", 2, "cannot write the trace file /proc/version: ")]
    [InlineData("--headless --data-dir {data} --trace {dir}/no/such/t.jsonl", 2, "cannot write the trace file ")]
    // every output is found unusable before the first frame, not after the whole run
    [InlineData("--headless --data-dir {data} --trace /dev/full", 2, "cannot write the trace file /dev/full: No space left on device")]
    [InlineData("--headless --data-dir {data} --record /dev/full", 2, "cannot write the recording /dev/full: No space left on device")]
    [InlineData("--data-dir {data} --screenshot {dir}/shot.txt", 2, "OneGun: the screenshot {dir}/shot.txt needs a name ending in .png (the picture is saved as PNG)")]
    [InlineData("--data-dir {data} --screenshot {dir}/shot", 2, "needs a name ending in .png")]
    [InlineData("--data-dir {data} --screenshot {dir}/full.png", 2, "OneGun: cannot write the screenshot {dir}/full.png: it is not a regular file")]
    [InlineData("--data-dir {data} --screenshot {dir}/no/such/shot.png", 2, "cannot write the screenshot {dir}/no/such/shot.png: the folder {dir}/no/such does not exist")]
    [InlineData("--headless --data-dir {data}/settings.json", 2, "it is a file")]
    [InlineData("--headless --data-dir {data} --seconds 1e7", 2, "--seconds wants a positive number")]
    // what a name holds is printed as escapes: the message stays one line and cannot steer the terminal
    [InlineData("--headless --data-dir {data} --trace {dir}/no\u001b[31m/t.jsonl", 2, "cannot write the trace file {dir}/no\\u001b[31m/t.jsonl: ")]
    [InlineData("--headless --data-dir {data} --trace {dir}/a\nb/t.jsonl", 2, "cannot write the trace file {dir}/a\\nb/t.jsonl: Could not find a part of the path '{dir}/a\\nb/t.jsonl'.")]
    [InlineData("--headless --data-dir {data} --effects bloom,\u009b31m", 2, "unknown effect '\\u009b31m'")]
    [InlineData("--headless --data-dir {data} --seconds 0.008", 0, "")]
    [InlineData("--headless --data-dir {data} --seconds 0.5 --trace {dir}/t.jsonl", 0, "")]
    [InlineData("--headless --data-dir {data} --seconds 0.5 --trace {data}/trace.jsonl", 0, "")]
    public void A_bad_command_line_gives_its_exit_code_and_one_line_and_keeps_the_save(string line, int code, string message)
    {
        // These rows need device files, or the full.png link that the constructor makes only on
        // Linux; elsewhere they return early and count as passed.
        if ((line.Contains("/proc/") || line.Contains("/dev/") || line.Contains("full.png")) && !OperatingSystem.IsLinux()) return;
        var args = Args(line);
        var run = Cli.Run(args);
        Assert.Equal(code, run.Code);
        if (code == 2)
        {
            Assert.Equal("", run.Stdout);
            // The message is looked for in the last line only; earlier lines are not matched
            // against it, but the two checks at the end of this branch cover the whole stream.
            var last = LastLine(run.Stderr);
            Assert.StartsWith("OneGun: ", last);
            // The expected text uses the same placeholders as the command line, so it is filled in
            // the same way before comparing. Doubled backslashes in the rows stand for escapes
            // that the game must print as visible characters.
            Assert.Contains(message.Replace("{data}", Data).Replace("{dir}", dir), last);
            Assert.DoesNotContain("Exception", run.Stderr);
            // IsControl also covers U+0080 to U+009F, so the row with U+009B is checked as well as
            // the ones with an escape or a line break in a name. Line feed is let through because
            // it ends the lines themselves.
            Assert.DoesNotContain(run.Stderr, c => char.IsControl(c) && c != '\n');
        }
        else
        {
            Assert.Equal("", run.Stderr);
            using var summary = JsonDocument.Parse(Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            // The row with 0.008 seconds is the edge here: at 60 frames a second that is about
            // half a frame (0.48), and still at least one must be played.
            Assert.True(summary.RootElement.GetProperty("frames").GetInt64() >= 1);
            // 300 is the cash in Saved, so the run has read the player's file and not started from
            // nothing.
            Assert.Equal(300, summary.RootElement.GetProperty("cash").GetInt32());
        }
        Assert.Equal(Saved, File.ReadAllText(Settings));
        // Only the beginning is compared, because a run may add events to the log; the line
        // written by the constructor must still come first.
        Assert.StartsWith("{\"time\"", File.ReadAllText(Path.Combine(Data, "analytics.jsonl")));
        // The part .unreadable- is how the game names a file it has moved aside, as the test of
        // the figures file shows. None may appear, since the settings were readable all along.
        Assert.DoesNotContain(Directory.GetFiles(Data), f => f.Contains(".unreadable-", StringComparison.Ordinal));
    }

    /// <summary>Outputs never land on each other nor on a file the run reads: a trace over the recording
    /// being replayed, or over the player's own arena, would empty it before it is read.</summary>
    [Theory]
    [InlineData("--headless --record {dir}/run.rec --trace {dir}/run.rec", "the trace file and the recording are the same file")]
    [InlineData("--headless --record {dir}/run.rec --trace {dir}/datalink/../run.rec", "the trace file and the recording are the same file")]
    [InlineData("--headless --replay {dir}/mine.rec --trace {dir}/mine.rec", "would overwrite the recording being replayed")]
    [InlineData("--replay {dir}/mine.rec --screenshot {dir}/./mine.rec", "would overwrite the recording being replayed")]
    [InlineData("--headless --arena {dir}/mine.json --trace {dir}/dirlink/mine.json", "would overwrite the arena file being played")]
    [InlineData("--screenshot {dir}/mine.json --arena {dir}/mine.json", "would overwrite the arena file being played")]
    [InlineData("--headless --replay {dir}/mine.rec --trace {dir}/hard.rec", "OneGun: the trace file {dir}/hard.rec would overwrite the recording being replayed; choose another file")]
    [InlineData("--headless --arena {dir}/mine.json --record {dir}/hard.json", "OneGun: the recording {dir}/hard.json would overwrite the arena file being played; choose another file")]
    [InlineData("--replay {dir}/hard.rec --screenshot {dir}/mine.rec", "would overwrite the recording being replayed")]
    [InlineData("--headless --trace {dir}/mine.rec --record {dir}/hard.rec", "the trace file and the recording are the same file {dir}/mine.rec")]
    public void An_output_never_overwrites_another_output_or_an_input(string line, string message)
    {
        // Plain sentences do as contents, because each run is expected to stop at the clash of
        // names before it makes use of either file.
        File.WriteAllText(Path.Combine(dir, "mine.rec"), "a player's recording");
        File.WriteAllText(Path.Combine(dir, "mine.json"), "a player's arena");
        // The hard links are made per test, after their targets exist. They have paths of their
        // own, so the game has to compare the files and not just resolved names.
        HardLink(Path.Combine(dir, "mine.rec"), Path.Combine(dir, "hard.rec"));
        HardLink(Path.Combine(dir, "mine.json"), Path.Combine(dir, "hard.json"));
        // The link leads back to the folder it lies in, so {dir}/dirlink/mine.json is mine.json by
        // a detour.
        Directory.CreateSymbolicLink(Path.Combine(dir, "dirlink"), dir);
        // The data folder is the same for each row, so it is added here and not repeated in them.
        var run = Cli.Run(Args(line + " --data-dir {data}"));
        Assert.Equal(2, run.Code);
        Assert.Contains(message.Replace("{dir}", dir), LastLine(run.Stderr));
        Assert.Equal("a player's recording", File.ReadAllText(Path.Combine(dir, "mine.rec")));
        Assert.Equal("a player's arena", File.ReadAllText(Path.Combine(dir, "mine.json")));
        // A refusal must come before any output is created: the rows that name run.rec for both
        // outputs may not leave even an empty file behind.
        Assert.False(File.Exists(Path.Combine(dir, "run.rec")));
    }

    [Fact]
    public async Task An_analytics_log_that_is_a_named_pipe_never_holds_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The constructor has already put a normal log here, and mkfifo refuses a name that is
        // taken.
        File.Delete(Path.Combine(Data, "analytics.jsonl"));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(Data, "analytics.jsonl")])) mk.WaitForExit();
        // the autopilot starts a level within its first seconds: a level event to log
        var run = Task.Run(() => Cli.Run(Args("--headless --autopilot --seconds 20 --seed 1 --data-dir {data}")));
        // WhenAny returns whichever task ends first. If that is the 60-second delay, the game is
        // stuck on the pipe and the test fails here; awaiting the run directly would hang with it.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))));
        var (code, stdout, stderr) = await run;
        Assert.Equal(0, code);
        // Single also demands that the warning comes once, not again for each event that cannot be
        // written.
        Assert.Equal($"OneGun: could not write analytics to {Data}/analytics.jsonl (it is a named pipe that nothing reads); the game goes on without it.",
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // 20 seconds at 60 frames each make 1200, so the run was played to its end without the
        // log.
        Assert.Contains("\"frames\":1200,", stdout);
    }

    /// <summary>No usable per-user folder: one line naming the folder tried and --data-dir, exit 2.</summary>
    [Theory]
    [InlineData("/proc/x", "OneGun: cannot use the data folder /proc/x/OneGun: ")]
    [InlineData("/dev/null", "OneGun: cannot use the data folder /dev/null/OneGun: ")]
    public async Task An_unusable_home_folder_names_the_data_folder_and_data_dir(string configHome, string start)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A child process is used because the changed variables then apply to the game alone and
        // not to the process that runs the tests.
        var (code, stdout, stderr) = await AppProcess.RunAsync(["--headless", "--seconds", "1"], env =>
        {
            // With HOME gone the game cannot fall back on it, and XDG_CONFIG_HOME decides the
            // folder. The game adds its own name to it: /proc/x gives /proc/x/OneGun, which cannot
            // be created.
            env.Remove("HOME");
            env["XDG_CONFIG_HOME"] = configHome;
        });
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line);
        Assert.EndsWith("; give the game another folder with --data-dir DIR", line);
        Assert.DoesNotContain("Exception", line);
    }

    [Fact]
    public void A_recording_that_is_a_device_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/zero never comes to an end, so reading it whole would not finish; the message shows
        // that the game gives up once it gets more than the size the file reports.
        var run = Cli.Run(Args("--headless --replay /dev/zero --data-dir {data}"));
        Assert.Equal(2, run.Code);
        Assert.Equal("OneGun: cannot read the recording /dev/zero: it is not a regular file (it reads on past its size)", LastLine(run.Stderr));
    }

    /// <summary>Settings files as editors, old versions, accidents and mischief leave them, read through the
    /// real command line: the run goes on (exit 0) with what can be kept, saying so in at most one line.</summary>
    [Theory]
    [InlineData("bom", 300, 4, "")]
    [InlineData("{\"Cash\": 50.0, \"Level\": 2}", 50, 2, "")]
    [InlineData("{\"Cash\": 70, \"Level\": 2, \"note\": \"mine\"}", 70, 2, "dropped 'note' (not a whole number)")]
    [InlineData("{\"Cash\": 70, \"Level\": 2.5}", 70, 0, "dropped 'Level'")]
    [InlineData("{\"Cash\": 2147483647, \"Level\": 2147483647}", 2147483647, 2147483647, "")]
    [InlineData("{\"Cash\": -5}", 0, 0, "")]
    [InlineData("{ not json", 0, 0, "(line 1, column 3: ")]
    [InlineData("fifo", 0, 0, "it is not a regular file")]
    [InlineData("zero", 0, 0, "larger than 1048576 bytes")]
    [InlineData("folder", 0, 0, "it is a folder")]
    public void A_bad_settings_file_keeps_what_it_can_and_the_run_goes_on(string content, int cash, int level, string message)
    {
        // The pattern groups both names before the && applies, so either row is skipped when not
        // on Linux.
        if (content is "fifo" or "zero" && !OperatingSystem.IsLinux()) return;
        // The saved file has to go first, since a pipe, a link or a folder cannot be created under
        // a name in use.
        File.Delete(Settings);
        switch (content)
        {
            // The encoding made with true puts a byte order mark in front of the same saved text,
            // so this row expects the saved 300 and 4 and no message.
            case "bom": File.WriteAllText(Settings, Saved, new System.Text.UTF8Encoding(true)); break;
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [Settings])) mk.WaitForExit();
                break;
            case "zero": File.CreateSymbolicLink(Settings, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(Settings); break;
            // Any row that is not one of the four keywords is itself the text of the file.
            default: File.WriteAllText(Settings, content); break;
        }

        var run = Cli.Run(["--headless", "--seconds", "3", "--seed", "1", "--data-dir", Data]);
        Assert.Equal(0, run.Code);
        using var summary = JsonDocument.Parse(Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The rows show what is kept: 50.0 counts as the whole number 50, a level of 2.5 is
        // dropped and reads as 0 while the cash beside it stays, and a cash of -5 comes out as 0.
        Assert.Equal(cash, summary.RootElement.GetProperty("cash").GetInt32());
        Assert.Equal(level, summary.RootElement.GetProperty("level").GetInt32());
        // A row without a message demands silence; one with a message demands exactly one line,
        // however much was wrong with the file.
        if (message == "") Assert.Equal("", run.Stderr);
        else Assert.Contains(message, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("Exception", run.Stderr);

        // Whatever happened, the next start reads a clean store and says nothing.
        var next = Cli.Run(["--headless", "--seconds", "0.1", "--seed", "1", "--data-dir", Data]);
        Assert.Equal(0, next.Code);
        // Silence on the second start means the first one did not leave the damaged file in place
        // to be reported again.
        Assert.Equal("", next.Stderr);
    }

    /// <summary>The progress page's figures, damaged or hand-edited: the line names that file for what it is,
    /// never as the settings, and the saved progress beside it is untouched.</summary>
    [Theory]
    [InlineData("{ \"levelsWon\": 4", "OneGun: the progress figures file {file} could not be read (", "; it was moved to {file}.unreadable-", "and the figures start from 0.")]
    [InlineData("{\"levelsWon\": 4, \"goldEarned\": \"lots\"}", "OneGun: in the progress figures file {file}, dropped 'goldEarned' (not a whole number)", "", "")]
    public void A_bad_figures_file_is_named_as_such_and_the_progress_is_kept(string content, string start, string middle, string end)
    {
        string stats = Path.Combine(Data, "stats.json");
        // The settings from the constructor stay as they are, so whatever the game reports here
        // can only come from the figures file.
        File.WriteAllText(stats, content);
        var run = Cli.Run(["--headless", "--seconds", "1", "--seed", "1", "--data-dir", Data]);
        Assert.Equal(0, run.Code);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The line is checked in three pieces because the reason in brackets and what follows
        // .unreadable- vary. In the second row the start holds all there is to check.
        Assert.StartsWith(start.Replace("{file}", stats), line);
        Assert.Contains(middle.Replace("{file}", stats), line);
        Assert.EndsWith(end, line);
        using var summary = JsonDocument.Parse(Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The saved 300 and 4 must come through even when the figures beside them start again from
        // 0.
        Assert.Equal(300, summary.RootElement.GetProperty("cash").GetInt32());
        Assert.Equal(4, summary.RootElement.GetProperty("level").GetInt32());
    }

    /// <summary>Arena files that would break a later stage, read through the one entry point for a file on
    /// disk and run through the real command line: exit 1 and one line naming the file and the problem.</summary>
    [Theory]
    [InlineData("\"width\": 20", "\"width\": 3000", "floor.width must be at most 200, found 3000")]
    [InlineData("[1, 1, 1]", "[1, 1e30, 1]", "obstacles[0].size must be at most")]
    [InlineData("\"thickness\": 0.5", "\"thickness\": 1e30", "walls.thickness must be at most 10")]
    [InlineData("[-6, 0, 5]", "[-6, -9, 5]", "spawnPoints[0] at (-6, -9, 5) is below the fall-out height -5")]
    [InlineData("[-5, 0, 5]", "[-6, 0, 5]", "spawnPoints[1] at (-6, 0, 5) is the same point as spawnPoints[0]")]
    [InlineData("[0, 0.5, 0]", "[0, 40, 0]", "obstacles[0] floats 39.5 above the floor")]
    [InlineData("\"floor\": {", "\"floor\": {,", "is not valid JSON at line 3, column 13: ")]
    public void A_bad_arena_file_stops_the_game_with_one_line_naming_it(string from, string to, string problem)
    {
        string arena = Path.Combine(dir, "arena.json");
        string json = GoodArena();
        // Without this check a piece that no longer occurs in GoodArena would leave the file
        // intact, and the run would end with 0 for no visible reason.
        Assert.Contains(from, json);
        File.WriteAllText(arena, json.Replace(from, to));

        // The arena is loaded inside the build callback and not through --arena, which is why a
        // bad file ends with exit 1 here and with 2 in the tests of that option.
        var run = Cli.Run(["--headless", "--seconds", "1", "--data-dir", Data], s => GameContent.Build(s, [ArenaLoader.LoadFile(arena)]));
        Assert.Equal(1, run.Code);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: " + arena + ": ", line);
        // Some numbers in the rows are derived. A box of height 1 with its centre at 40 has its
        // underside at 40 - 0.5 = 39.5. In the broken third line, two spaces, "floor", the colon,
        // a space and the brace fill columns 1 to 12, so the extra comma is at 13.
        Assert.Contains(problem, line);
        Assert.DoesNotContain("Exception", line);
        Assert.Equal(Saved, File.ReadAllText(Settings));

        // The same call on the unchanged text must succeed, which shows that the edit alone caused
        // the refusal above.
        File.WriteAllText(arena, json);
        Assert.Equal(0, Cli.Run(["--headless", "--seconds", "1", "--data-dir", Data], s => GameContent.Build(s, [ArenaLoader.LoadFile(arena)])).Code);
    }

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_and_exits_2_while_other_folders_run()
    {
        // The test itself takes the folder, standing in for a first game, and holds it until the
        // end of the using block.
        Assert.True(DataFolder.TryOpen(Data, out var held, out _));
        using (held)
        {
            var second = Cli.Run(["--headless", "--seconds", "1", "--data-dir", Data]);
            Assert.Equal(2, second.Code);
            Assert.Equal("", second.Stdout);
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"OneGun: another OneGun is already running on the data folder {Data}; close it first, or give this one another --data-dir", line);
            // The same folder by another name is the same folder.
            Assert.Equal(2, Cli.Run(["--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "datalink")]).Code);

            // This runs while the first folder is still held, so the lock belongs to one folder
            // and not to the whole machine.
            var other = Cli.Run(["--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "other")]);
            Assert.Equal(0, other.Code);
        }
        // The using block has let go of the folder by now, so the same command that was refused
        // above has to work.
        Assert.Equal(0, Cli.Run(["--headless", "--seconds", "1", "--data-dir", Data]).Code);
        Assert.Equal(Saved, File.ReadAllText(Settings));
    }

    private static string GoodArena()
    {
        var pts = new List<string>();
        // Twelve points from x = -6 to x = 5 at z = 5, just the minimum the game accepts. The
        // first two are [-6, 0, 5] and [-5, 0, 5], which the broken rows look for by their text,
        // so a change here must be made there too.
        for (int i = 0; i < 12; i++) pts.Add("{ \"position\": [" + (i - 6) + ", 0, 5], \"heading\": 180 }");
        // The raw string has no dollar sign, so its braces are plain JSON and the points go in
        // afterwards through Replace. That is case-sensitive, so the key spawnPoints is left
        // alone.
        return """
        {
          "name": "Test",
          "floor": { "width": 20, "depth": 20 },
          "walls": { "height": 1, "thickness": 0.5, "sides": ["north"] },
          "fallOutHeight": -5,
          "colors": { "floor": "#FFFFFF", "wall": "#000000", "obstacle": "#FF0000", "background": "#0000FF" },
          "obstacles": [ { "center": [0, 0.5, 0], "size": [1, 1, 1], "yaw": 45 } ],
          "spawnPoints": [ POINTS ]
        }
        """.Replace("POINTS", string.Join(", ", pts));
    }
}
