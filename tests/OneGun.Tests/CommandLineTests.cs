/*
 * Tests the command line at two depths: CommandLine.Parse alone for what the options come to, and
 * Cli.Run for the exit code and the text on each output stream. Refused arguments go through both,
 * so the parser's reason and the line the user sees can't drift apart. Other tests cover the
 * effect list's override of stored settings, the export modes, very short headless runs and the
 * help text. VersionTests then compares the version in the build's props file with the one the
 * program prints and carries.
 */
using OneGun.Cli;

namespace OneGun.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_a_540_by_960_window_with_nothing_else_asked()
    {
        var r = CommandLine.Parse([]);
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.False(o.Headless);
        Assert.Null(o.Seconds);
        Assert.Null(o.Seed);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void The_desktop_options_are_read()
    {
        var r = CommandLine.Parse(["--fullscreen", "--record", "r.rec", "--arena", "a.json"]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Fullscreen);
        // Full screen alone must not count as a size request. The default 540 by 960 is filled in
        // either way, so only this flag tells a size that was asked for from one that wasn't.
        Assert.False(o.WindowSizeGiven);
        Assert.Equal(("r.rec", "a.json"), (o.RecordPath, o.ArenaPath));
        Assert.Equal("shop", CommandLine.Parse(["--showcase", "shop", "--record", "r.rec"]).Options!.Showcase);
        Assert.Equal("x.rec", CommandLine.Parse(["--replay=x.rec"]).Options!.ReplayPath);
        Assert.True(CommandLine.Parse(["--window", "600x900"]).Options!.WindowSizeGiven);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed's value starts with a dash and must still be read as a value, while an option
        // name in that place, as in "--seconds --headless", is refused as a missing value.
        var r = CommandLine.Parse(["--headless", "--seconds", "2.5", "--seed", "-7", "--autopilot", "--data-dir", "d",
            "--trace", "t.jsonl", "--trace-positions", "--window", "720x1280", "--verbose"]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Headless && o.Autopilot && o.Verbose && o.TracePositions);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
    }

    /// <summary>
    /// Each row is a whole command line that is only parsed, so no window opens and no file is
    /// written. Between them the rows cover both spellings, "--name value" and "--name=value", and
    /// combinations that must stay allowed, such as --replay with --seconds and --trace.
    /// </summary>
    [Theory]
    [InlineData("--seconds=3", "--seed=9")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--window", "64x64")]
    [InlineData("--debug", "--showcase", "figures")]
    [InlineData("--showcase=navigation", "--headless")]
    [InlineData("--mute", "--seconds", "1")]
    [InlineData("--export-sounds=out")]
    [InlineData("--export-icons", "icons")]
    [InlineData("--version")]
    [InlineData("--showcase", "sniper", "--seconds", "8")]
    [InlineData("--showcase", "shop")]
    [InlineData("--fullscreen", "--window", "720x1280")]
    [InlineData("--headless", "--record", "r.rec", "--autopilot", "--seed", "3")]
    [InlineData("--replay", "r.rec", "--seconds", "5", "--trace", "t.jsonl")]
    [InlineData("--arena", "mine.json", "--headless")]
    public void Good_forms_are_accepted(params string[] args) => Assert.True(CommandLine.Parse(args).Ok);

    /// <summary>
    /// The first string of a row is a piece of the expected reason, and the rest are the arguments.
    /// For "size WxH", "--window", "540" the parser is given just the last two and its error must
    /// contain the first.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--bogus")]
    [InlineData("give --trace FILE too", "--headless", "--trace-positions")]
    [InlineData("takes no value", "--trace-positions=1", "--trace", "t.jsonl")]
    [InlineData("unexpected argument", "play")]
    [InlineData("needs a value", "--seconds")]
    [InlineData("needs a value", "--seconds", "--headless")]
    [InlineData("positive number", "--seconds", "0")]
    [InlineData("positive number", "--seconds", "-1")]
    [InlineData("positive number", "--seconds", "abc")]
    [InlineData("positive number", "--seconds", "NaN")]
    [InlineData("up to 1000000", "--seconds", "1000001")]
    [InlineData("up to 1000000", "--seconds", "1e308")]
    [InlineData("--seconds is given twice; give it once", "--seconds", "1", "--seconds", "2")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir=b")]
    [InlineData("--seed is given twice", "--seed", "1", "--headless", "--seed", "1")]
    [InlineData("--effects is given twice", "--effects", "none", "--effects", "bloom")]
    [InlineData("--window is given twice", "--window=300x500", "--window", "600x900")]
    [InlineData("whole number", "--seed", "1.5")]
    [InlineData("whole number", "--seed", "99999999999")]
    [InlineData("size WxH", "--window", "540")]
    [InlineData("size WxH", "--window", "0x960")]
    [InlineData("size WxH", "--window", "540x")]
    [InlineData("size WxH", "--window", "-540x960")]
    [InlineData("needs a value", "--data-dir")]
    [InlineData("figures, navigation, shop, shotgun, sniper", "--showcase", "arena")]
    [InlineData("takes no value", "--debug=1")]
    [InlineData("the effects are bloom, grading, filter, chromatic, lens, vignette, dof, fxaa", "--effects", "sparkle")]
    [InlineData("unknown effect 'glow'", "--effects", "bloom,glow")]
    [InlineData("unknown effect ''", "--effects", "bloom,,vignette")]
    [InlineData("'none' stands alone: give none by itself, or a comma list of effects", "--effects", "none,bloom")]
    [InlineData("'default' stands alone", "--effects", "vignette,default")]
    [InlineData("needs a value", "--effects")]
    [InlineData("needs a value", "--trace")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("takes no value", "--mute=1")]
    [InlineData("--export-sounds writes its files and exits without playing; --headless cannot be used with it", "--export-sounds", "s", "--headless", "--seconds", "1")]
    [InlineData("--export-icons writes its files and exits without playing; --data-dir cannot be used with it", "--export-icons", "i", "--data-dir", "d")]
    [InlineData("--export-sounds writes its files and exits without playing; --replay cannot be used with it", "--replay", "r.rec", "--export-sounds", "s")]
    [InlineData("--showcase plays a scene of its own; --arena cannot be used with it", "--showcase", "navigation", "--arena", "mine.json")]
    [InlineData("needs a value", "--export-sounds")]
    [InlineData("wants a folder", "--export-sounds=")]
    [InlineData("needs a value", "--export-icons")]
    [InlineData("wants a folder", "--export-icons=")]
    [InlineData("takes no value", "--version=2")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("cannot be used with --headless", "--headless", "--fullscreen")]
    [InlineData("takes no value", "--fullscreen=1")]
    [InlineData("needs a value", "--record")]
    [InlineData("needs a value", "--replay", "--headless")]
    [InlineData("needs a value", "--arena")]
    [InlineData("--seed cannot be used with it", "--replay", "r.rec", "--seed", "1")]
    [InlineData("--arena cannot be used with it", "--replay", "r.rec", "--arena", "a.json")]
    [InlineData("--showcase cannot be used with it", "--replay", "r.rec", "--showcase", "shop")]
    public void Bad_options_exit_2_with_the_usage_and_a_one_line_reason(string reason, params string[] args)
    {
        // The parser is asked first, so a wrong reason shows up here, apart from any fault in how
        // the program prints it.
        var parsed = CommandLine.Parse(args);
        Assert.False(parsed.Ok);
        Assert.Contains(reason, parsed.Error);

        var (code, stdout, stderr) = Cli.Run(args);
        Assert.Equal(2, code);
        // Standard output stays empty on a refusal, so a script that reads the summary from it
        // never takes usage text for a result.
        Assert.Equal("", stdout);
        Assert.Contains("Usage: OneGun", stderr);
        // The usage comes first and the reason last, where it stays in view in a terminal.
        // Trimming the end drops the final newline, which would otherwise make the last piece
        // empty.
        var last = stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("OneGun: ", last);
        Assert.Contains(reason, last);
    }

    /// <summary>
    /// Names are matched without regard to case or to spaces after a comma, and a repeated name
    /// counts once. "none" and a list holding just a retired name both give an empty set, which is
    /// a valid answer and not an error.
    /// </summary>
    [Theory]
    [InlineData("none", "")]
    [InlineData("default", "bloom,filter,fxaa,grading,vignette")]
    [InlineData("DOF, Vignette", "dof,vignette")]
    [InlineData("lens,lens", "lens")]
    // blur is no longer a player's effect: an old list that names it still reads, without it
    [InlineData("blur,bloom", "bloom")]
    [InlineData("Blur", "")]
    public void Effect_lists_are_read(string list, string expected)
    {
        var r = CommandLine.Parse(["--effects", list]);
        Assert.True(r.Ok, r.Error);
        // The effects are sorted before joining because the order of the list given doesn't
        // matter: "blur,bloom" loses blur and compares as "bloom".
        Assert.Equal(expected, string.Join(",", r.Options!.Effects!.Order()));
    }

    [Fact]
    public void The_run_s_effect_list_reads_back_until_the_player_flips_a_switch_and_is_never_stored_by_itself()
    {
        var stored = new OneGun.Engine.MemoryDesktopSettings();
        OneGun.Engine.GraphicsSettings.Set(stored, "bloom", true);
        // The override wraps the stored settings. Bloom is on in the store but not in the run's
        // list, so the run reads it as off; vignette is the reverse.
        var run = new OneGun.Engine.EffectsOverride(stored, new HashSet<string> { "vignette" });
        Assert.False(OneGun.Engine.GraphicsSettings.IsOn(run, "bloom"));
        Assert.True(OneGun.Engine.GraphicsSettings.IsOn(run, "vignette"));
        // Asks for the key and not its value, since even a stored "false" would mean that the
        // run's list had leaked into the player's settings.
        Assert.False(stored.HasKey("effects.vignette"));
        // Setting bloom through the override is the player's flip: from then on the run follows
        // that choice although its list leaves bloom out.
        OneGun.Engine.GraphicsSettings.Set(run, "bloom", false);
        OneGun.Engine.GraphicsSettings.Set(run, "bloom", true);
        Assert.True(OneGun.Engine.GraphicsSettings.IsOn(run, "bloom"));
        Assert.True(stored.GetBool("effects.bloom", false));
        // Settings other than the effect switches pass straight through; the fallback of 0 shows
        // that the 9 was really stored.
        run.SetNumber("dof.focus", 9);
        Assert.Equal(9, stored.GetNumber("dof.focus", 0));
    }

    [Fact]
    public void Both_exports_asked_at_once_are_both_written()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-exports-").FullName;
        try
        {
            // Each export has its own subfolder, neither of which exists yet, so the program has
            // to create them. One file from each proves that the first export doesn't end the run
            // before the second.
            var (code, stdout, stderr) = Cli.Run(["--export-sounds", Path.Combine(dir, "s"), "--export-icons", Path.Combine(dir, "i"), "--verbose"]);
            Assert.True(code == 0, stderr);
            Assert.Contains("sounds to", stdout);
            Assert.Contains("icon files to", stdout);
            Assert.True(File.Exists(Path.Combine(dir, "s", "shot.pistol.wav")));
            Assert.True(File.Exists(Path.Combine(dir, "i", "onegun.ico")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_time_too_short_for_a_frame_still_plays_one()
    {
        // 1e-300 is above zero, so it passes the check that refuses 0, yet it is far shorter than
        // any frame. The run must still play one frame and not end with none.
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "1e-300", "--seed", "1", "--data-dir", Directory.CreateTempSubdirectory("onegun-short-").FullName]);
        Assert.True(code == 0, stderr);
        Assert.Contains("\"frames\":1,", stdout);
    }

    /// <summary>
    /// The note has to agree in number with the options it names: one option "has no effect", two
    /// are joined by "and" and "have no effect".
    /// </summary>
    [Theory]
    [InlineData("--window and --mute have no effect in a headless run", "--window", "300x500", "--mute")]
    [InlineData("--effects and --debug have no effect in a headless run", "--effects", "none", "--debug")]
    [InlineData("--mute has no effect in a headless run", "--mute")]
    public void A_headless_run_says_in_one_line_which_window_options_it_leaves_out(string note, params string[] options)
    {
        var (code, stdout, stderr) = Cli.Run(["--headless", "--seconds", "0.1", "--seed", "1", "--data-dir", Directory.CreateTempSubdirectory("onegun-window-only-").FullName, .. options]);
        Assert.Equal(0, code);
        // Comparing all of standard error, not a part of it, holds the run to this single line,
        // and the summary on standard output stays free of the note.
        Assert.Equal($"OneGun: {note} (no window, no sound); the run goes on without", stderr.TrimEnd());
        Assert.StartsWith("{\"seconds\":0.1,", stdout);
    }

    [Fact]
    public void Help_prints_the_usage_on_standard_output_and_exits_0()
    {
        var (code, stdout, stderr) = Cli.Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        foreach (var option in new[] { "--headless", "--seconds", "--seed", "--autopilot", "--data-dir", "--trace", "--screenshot", "--window", "--verbose", "--effects",
                     "--mute", "--export-sounds", "--export-icons", "--version", "--fullscreen", "--record", "--replay", "--arena", "--showcase", "--help" })
            Assert.Contains(option, stdout);
        Assert.Contains("F3 (or ?) shows every control", stdout); // the way to the controls page
    }

    [Fact]
    public void Help_lists_the_effects_the_option_takes_and_no_retired_one()
    {
        var (_, stdout, _) = Cli.Run(["--help"]);
        int at = stdout.IndexOf("--effects", StringComparison.Ordinal);
        // The entry runs to the next line that begins with two spaces and "--", so its wrapped
        // lines are included. Another option must follow --effects in the usage, or the search
        // gives -1 and the slice throws.
        int end = stdout.IndexOf("\n  --", at + 1, StringComparison.Ordinal);
        // Runs of white space become one space, so the place where the usage wraps its lines has
        // no bearing on the match.
        string entry = System.Text.RegularExpressions.Regex.Replace(stdout[at..end], @"\s+", " ");
        // The names come from the settings class, so an effect added there without a word in the
        // help fails here. The word boundaries keep a name from matching inside a longer word.
        foreach (var name in OneGun.Engine.GraphicsSettings.Names)
            Assert.Matches($@"\b{name}\b", entry);
        foreach (var name in OneGun.Engine.GraphicsSettings.Retired)
            Assert.DoesNotMatch($@"\b{name}\b", entry);
    }
}

public sealed class VersionTests
{
    [Fact]
    public void Version_prints_the_one_version_of_the_build_and_exits_0()
    {
        // The one place: <Version> in Directory.Build.props, found above the test's own folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        // The climb ends with null when it passes the root of the drive, so the test has to run
        // from a folder somewhere below the props file.
        Assert.NotNull(dir);
        var props = File.ReadAllText(Path.Combine(dir!.FullName, "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A missing version tag leaves the captured text empty, which this pattern refuses. It has
        // no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);

        var (code, stdout, stderr) = Cli.Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal($"OneGun {version}", stdout.TrimEnd());
        Assert.Equal(OneGun.Game.GameVersion.Current, version);
        // The program's own file version says the same (what Windows shows in the file's properties).
        var informational = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // The match is exact, so a build that appends "+" and a commit id to the informational
        // version, as the .NET SDK can, fails here.
        Assert.Equal(version, informational);
    }
}
