/*
 * Turns the argument list into a CommandLineOptions, or into one sentence that says why the
 * arguments cannot be used. Parse works in two passes: a loop reads the arguments from left to
 * right and checks each value by itself, then a series of checks refuses options that do not go
 * together. The first problem found ends the parse, so a caller gets one reason and no half-filled
 * options. Combinations are judged after the loop, which is why the order of options on the
 * command line does not matter to them. WindowOnly is a separate question asked of finished
 * options, and its answer is a list for a note, not an error.
 */
using System.Globalization;

namespace OneGun.Cli;

/// <summary>The outcome of reading the arguments: the options, or the reason they are wrong.</summary>
public readonly record struct ParseResult(CommandLineOptions? Options, string? Error)
{
    /// <summary>
    /// Judged by Error alone: Parse leaves it null when it hands back options, and Fail sets it
    /// while leaving Options null, so test this before reading Options.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the command line. Knows every option, its value and its limits.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not derived from the switch in Parse, so an option, limit or default
    /// changed there has to be changed in this text as well.
    /// </summary>
    public const string Usage =
        """
        Usage: OneGun [options]
          (from the sources: dotnet run --project src/OneGun -c Release -- [options])

        OneGun: a single-player 3D arena shooter. One weapon per round; steer with one finger
        (the mouse): press anywhere and drag.

        Options:
          --headless          no window: simulate at a fixed 1/60 s frame as fast as possible,
                              then print one JSON summary line on standard output
          --seconds S         stop after S seconds of game time (both modes; headless default 60)
          --seed N            seed every random draw (default: from the clock)
          --autopilot         the built-in player plays: starts rounds, steers, presses the result button
          --data-dir DIR      where settings.json, stats.json, desktop.json and analytics.jsonl live
                              (default: the per-user application data folder + OneGun)
          --trace FILE        write game events as JSON lines to FILE
          --trace-positions   with --trace: also every 6th frame of play, where every living
                              character stands (and what each bot is doing)
          --screenshot FILE   desktop: save a PNG of the last frame before exiting
          --window WxH        desktop window size in pixels (default: as last left, else 540x960)
          --fullscreen        desktop: start fullscreen (F11 or Alt+Enter toggles it)
          --verbose           also show the renderer's own log lines (on standard error)
          --debug             desktop: start with the debug view on (colliders, paths; F1 toggles it)
          --record FILE       write a recording of the run (seed, window, every frame's time and input)
          --replay FILE       play a recording back, headless or in a window, frame for frame
          --arena FILE        play every level in the arena of FILE (format: docs/arenas.md)
          --showcase NAME     instead of the game, a small scene of one part of it: figures, navigation,
                              shop, shotgun or sniper (the game in play, the player firing that weapon)
          --mute              desktop: no sound for this run (M in the window toggles the stored mute)
          --export-sounds DIR write every sound of the bank and the music loops as 16-bit WAV files
                              into DIR (made if missing) and exit
          --export-icons DIR  write the game's icon (PNG at 16 to 512 pixels, .ico, .icns, .svg) into DIR
                              (made if missing) and exit; the packaging script uses it
          --effects LIST      desktop: the picture's effects for this run: none, default, or a comma
                              list of bloom, grading, filter, chromatic, lens, vignette, dof, fxaa
          --version           print the version (such as OneGun 1.2.3) and exit
          --help              show this text

        Controls: in the window, F3 (or ?) shows every control for keyboard, mouse and pad, and
        lets you choose the keys for moving, pause, shop, mute and fullscreen; the gear in the menu
        opens the settings (picture, sound, UI scale, colour-blind-safe look, reduced motion) and
        the controls and progress pages. The README's Controls section lists them too.

        Exit codes: 0 done, 1 the game failed, 2 bad command line or unusable file or folder
        (including an output file aimed at the game's own data, or a data folder another game is using).
        """;

    /// <summary>The longest --seconds, game time (the frame counter and the clock's precision hold far past it).</summary>
    public const double MaxSeconds = 1e6;

    /// <summary>
    /// Starts from fresh options and fills them as it goes. A value that is refused returns through
    /// Fail at once, so the partly filled object never reaches the caller.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        // Names of the options with a value seen so far, filled by Value. Flags are not entered:
        // repeating one sets the same property to true again, which changes nothing.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // The index also moves inside the body: Value steps it forward when it takes the following
        // argument, so that argument is not read again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = a.IndexOf('=');
                // Splits at the first '=' alone, so a value may contain more of them: --trace=a=b
                // gives --trace and a=b. The name needs at least one character after the dashes;
                // --=x stays whole and ends as an unknown option. --seed= yields an empty value,
                // not a missing one.
                if (eq > 2) { inlineValue = a[(eq + 1)..]; a = a[..eq]; }
            }

            // Has to list the same flags as the switch below. A flag left out here would still
            // work, but --flag=no would then switch it on with its value ignored.
            bool isFlag = a is "--headless" or "--autopilot" or "--verbose" or "--debug" or "--mute" or "--fullscreen" or "--trace-positions" or "--help" or "-h" or "--version";
            if (isFlag && inlineValue is not null) return Fail($"{a} takes no value");

            // Fetches the value of the option now in a, from behind its '=' or from the next
            // argument. It marks the name as given and may advance i, so a case calls it once and
            // checks the error before using the result.
            string? Value(out string? error)
            {
                error = null;
                // An option with a value is given once: of two values (a script's default and the user's,
                // say) the run could not tell which one was meant.
                if (!given.Add(a))
                {
                    error = $"{a} is given twice; give it once";
                    return null;
                }
                if (inlineValue is not null) return inlineValue;
                // A following argument that begins with two dashes counts as the next option, so
                // --seed --mute reports a missing value. One dash is let through, which makes
                // --seed -5 work. A file name that begins with two dashes has to be written as
                // --trace=--name.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{a} needs a value";
                    return null;
                }
                return args[++i];
            }

            string? v, err;
            // Matching is exact and case-sensitive: --Seed reaches the default case.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--debug": o.Debug = true; break;
                case "--mute": o.Mute = true; break;
                case "--trace-positions": o.TracePositions = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--seconds":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    // The invariant culture keeps the decimal point the same on every machine, and
                    // exponents are accepted (1e3 is 1000). NaN and infinity are refused by name,
                    // since NaN would pass both comparisons. A tiny value such as 1e-60 is valid
                    // here but becomes 0 as a float, which the Max below lifts back above zero.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0 || s > MaxSeconds)
                        return Fail($"--seconds wants a positive number of seconds up to {MaxSeconds:0} (11 days of game time), not '{v}'");
                    // the shortest run is one frame, however short a time is asked for
                    o.Seconds = MathF.Max((float)s, float.Epsilon);
                    break;
                case "--seed":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    // Negative seeds are allowed. A number outside the int range fails to parse
                    // and gets the same message as text that is no number.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed wants a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    // Value refuses a missing value but not an empty one, so --data-dir= or a
                    // quoted blank gets this far; the other path options repeat the check for the
                    // same reason.
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir wants a folder");
                    o.DataDir = v;
                    break;
                case "--trace":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--trace wants a file");
                    o.TracePath = v;
                    break;
                case "--screenshot":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot wants a file");
                    o.ScreenshotPath = v;
                    break;
                case "--export-sounds":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--export-sounds wants a folder");
                    o.ExportSoundsDir = v;
                    break;
                case "--export-icons":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--export-icons wants a folder");
                    o.ExportIconsDir = v;
                    break;
                case "--record" or "--replay":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} wants a file");
                    // Both names share the case, and a tells them apart. They count as different
                    // options in the duplicate check, so giving both is caught later, among the
                    // replay clashes.
                    if (a == "--record") o.RecordPath = v;
                    else o.ReplayPath = v;
                    break;
                case "--arena":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--arena wants an arena file");
                    o.ArenaPath = v;
                    break;
                case "--showcase":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    // Looked up now so that a misspelt name fails here with the list of valid
                    // ones. The value cannot be null once err is null.
                    if (OneGun.Game.Showcases.Find(v!) is null)
                        return Fail($"--showcase wants one of {string.Join(", ", OneGun.Game.Showcases.Names)}, not '{v}'");
                    o.Showcase = v;
                    break;
                case "--effects":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    // A null result means the list was refused, and effectsError then carries the
                    // reason; an accepted list is stored as parsed.
                    var effects = OneGun.Engine.GraphicsSettings.ParseList(v!, out string? effectsError);
                    if (effects is null) return Fail($"--effects: {effectsError}");
                    o.Effects = effects;
                    break;
                case "--window":
                    v = Value(out err);
                    if (err is not null) return Fail(err);
                    if (!TryParseSize(v!, out int w, out int h))
                        return Fail($"--window wants a size WxH from {CommandLineOptions.MinWindowSide}x{CommandLineOptions.MinWindowSide} to {CommandLineOptions.MaxWindowSide}x{CommandLineOptions.MaxWindowSide}, such as 540x960, not '{v}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    // Lets the later checks and WindowOnly know that a size was asked for, without
                    // having to guess it from the width and height.
                    o.WindowSizeGiven = true;
                    break;
                default:
                    // The name has already been cut at its '=', so --foo=1 is reported as --foo. A
                    // lone word without a dash lands here too, because no positional arguments
                    // exist.
                    return Fail(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        // Comes before the combination checks, so --help together with options that clash still
        // shows the help. A bad value elsewhere on the line has already failed in the loop.
        if (o.Help || o.Version) return new ParseResult(o, null);
        if ((o.ExportSoundsDir ?? o.ExportIconsDir) is not null)
        {
            // An export writes its files and exits: an option for a run would be left out unseen.
            string? play = o.Headless ? "--headless" : o.Seconds is not null ? "--seconds" : o.Seed is not null ? "--seed"
                : o.Autopilot ? "--autopilot" : o.DataDir is not null ? "--data-dir" : o.TracePath is not null ? "--trace"
                : o.ScreenshotPath is not null ? "--screenshot" : o.WindowSizeGiven ? "--window" : o.Fullscreen ? "--fullscreen"
                : o.RecordPath is not null ? "--record" : o.ReplayPath is not null ? "--replay" : o.ArenaPath is not null ? "--arena"
                : o.Showcase is not null ? "--showcase" : o.Debug ? "--debug" : o.Mute ? "--mute" : o.Effects is not null ? "--effects" : null;
            // Names one offender, the first in the chain above and not the first typed: --mute
            // --seed 3 complains about --seed. A new option for a run has to join that chain to be
            // refused here.
            if (play is not null)
                return Fail($"{(o.ExportSoundsDir is not null ? "--export-sounds" : "--export-icons")} writes its files and exits without playing; {play} cannot be used with it");
        }
        // Tested after the loop so that --trace may come before or after --trace-positions.
        if (o.TracePositions && o.TracePath is null) return Fail("--trace-positions adds to a trace; give --trace FILE too");
        if (o.Headless && o.ScreenshotPath is not null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (o.ReplayPath is not null)
        {
            // A recording brings its own seed, arena, window and input.
            string? clash = o.RecordPath is not null ? "--record" : o.Seed is not null ? "--seed" : o.Autopilot ? "--autopilot"
                : o.ArenaPath is not null ? "--arena" : o.Showcase is not null ? "--showcase" : o.WindowSizeGiven ? "--window" : null;
            // Seed is compared with null and not with zero, so an explicit --seed 0 clashes too.
            // Options outside the list, such as --headless, --seconds and --trace, may accompany a
            // replay.
            if (clash is not null) return Fail($"--replay plays the recording as it was; {clash} cannot be used with it");
        }
        // a showcase builds a scene of its own, in one of the game's arenas
        if (o.Showcase is not null && o.ArenaPath is not null) return Fail("--showcase plays a scene of its own; --arena cannot be used with it");
        if (o.Headless && o.Fullscreen) return Fail("--fullscreen needs a window; it cannot be used with --headless");
        return new ParseResult(o, null);
    }

    /// <summary>The options given that only a window uses and a headless run leaves alone (said in a
    /// note, not refused: a script may pass one set of options to both kinds of run).</summary>
    public static List<string> WindowOnly(CommandLineOptions o)
    {
        // --screenshot and --fullscreen need no entry, because Parse refuses them outright with
        // --headless.
        var given = new List<string>(4);
        if (o.WindowSizeGiven) given.Add("--window");
        if (o.Effects is not null) given.Add("--effects");
        if (o.Mute) given.Add("--mute");
        if (o.Debug) given.Add("--debug");
        return given;
    }

    /// <summary>
    /// Reads sizes such as 540x960: the x is found at index 3, and the digits on either side become
    /// width and height. The out values may be set even when the result is false, so use them after
    /// true alone.
    /// </summary>
    private static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        // Refuses a missing separator (-1), an empty width (x960) and an empty height (540x).
        if (x <= 0 || x == v.Length - 1) return false;
        // NumberStyles.None takes digits alone: signs and spaces fail, as does a number too large
        // for an int. A second x fails as well, since 5x6x7 leaves 6x7 for the height.
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        if (!int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        // Both limits are inclusive and apply to each side separately.
        return w is >= CommandLineOptions.MinWindowSide and <= CommandLineOptions.MaxWindowSide
            && h is >= CommandLineOptions.MinWindowSide and <= CommandLineOptions.MaxWindowSide;
    }

    private static ParseResult Fail(string reason) => new(null, reason);
}
