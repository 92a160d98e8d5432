/*
 * Writes arena files into a temporary folder, runs the game on them with --arena through Cli.Run,
 * and checks the exit code and both streams. The good file is the JSON example cut out of
 * docs/arenas.md, so the documentation itself is under test. The broken ones are that example with
 * one piece of text swapped, a floor too narrow to walk on, and a path with no file. A good arena
 * gives exit 0 and shows up in the trace; a bad one gives exit 2 and a message that starts with
 * the file's path.
 */
using System.Text.RegularExpressions;

namespace OneGun.Tests;

/// <summary>--arena with the example of docs/arenas.md, and with broken copies of it.</summary>
public sealed class ArenaOptionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory gets its own folder
    /// and the fixed file names below cannot collide.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-arena-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The JSON example of the arena format's documentation, as a reader would copy it.</summary>
    private static string DocumentedExample()
    {
        // Climbs from the test's output folder towards the drive's root and takes the first folder
        // that holds docs/arenas.md; the parent of the root is null, which ends the loop and leads
        // to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var doc = Path.Combine(d.FullName, "docs", "arenas.md");
            if (!File.Exists(doc)) continue;
            // Singleline lets the dot match line breaks, and the lazy group stops at the first
            // closing fence, so only the first JSON block of the page is used.
            var m = Regex.Match(File.ReadAllText(doc), "```json\n(.*?)```", RegexOptions.Singleline);
            Assert.True(m.Success, "docs/arenas.md has a JSON example");
            return m.Groups[1].Value;
        }
        throw new Xunit.Sdk.XunitException("docs/arenas.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_documented_example_passes_the_checks_and_every_level_is_played_in_it()
    {
        var file = Path.Combine(dir, "yard.json");
        File.WriteAllText(file, DocumentedExample());
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--autopilot", "--arena", file, "--seconds", "40", "--seed", "1",
            "--data-dir", Path.Combine(dir, "data"), "--trace", trace]);
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        // The trace has one event per line, so picking out the levelBuilt events needs no JSON
        // parsing.
        var built = File.ReadLines(trace).Where(l => l.Contains("\"event\":\"levelBuilt\"")).ToList();
        // One levelBuilt event comes from the first level alone; a second needs a level won, and
        // without it the check on every level would say nothing about later ones.
        Assert.True(built.Count >= 2, "the autopilot wins at least one level in 40 s");
        Assert.All(built, l => Assert.Contains("\"arena\":\"Yard\"", l));
    }

    [Theory]
    [InlineData("\"fallOutHeight\": -6", "\"fallOutHeight\": 6", "fallOutHeight must be below the floor")]
    [InlineData("\"name\": \"Yard\",", "", "name is missing")]
    [InlineData("{ \"position\": [3, 0, -1], \"heading\": -90 }", "", "has 11 spawn points, needs at least 12")]
    [InlineData("\"name\": \"Yard\",", "\"name\": \"Yard\"", "is not valid JSON")]
    [InlineData("\"width\": 16", "\"width\": -16", "floor.width must be greater than 0")]
    [InlineData("\"position\": [0, 0, 6]", "\"position\": [0, 0, 60]", "is off the floor")]
    [InlineData("\"position\": [-6, 0, -6]", "\"position\": [-6, -5, -6]", "spawnPoints[0] at (-6, -5, -6) is under the floor (its top is at 0)")]
    [InlineData("\"name\": \"Yard\",", "\"name\": \"\\ud800\",", "name holds text that is not valid Unicode, \"\\ud800\"")]
    [InlineData("\"background\": \"#A7CBE8\"", "\"background\": \"#\\udfff\"", "colors.background holds text that is not valid Unicode")]
    [InlineData("\"sides\": [\"north\",", "\"sides\": [\"\\ud800\",", "walls.sides holds text that is not valid Unicode")]
    [InlineData("\"surroundings\": \"lawn\"", "\"surroundings\": \"moon\"", "surroundings must be one of plain, sand, city, water, lawn, river, found \"moon\"")]
    [InlineData("\"floorPattern\": \"pavers\"", "\"floorPattern\": null", "floorPattern must be one of none, tiles, planks, planks-z, pavers, found null")]
    // a pen in the south-west corner: the player dealt that point could never reach a bot
    [InlineData("{ \"center\": [4, 0.5, -4], \"size\": [1.5, 1, 1.5] }",
        "{ \"center\": [4, 0.5, -4], \"size\": [1.5, 1, 1.5] }, { \"center\": [-6, 0.5, -4.5], \"size\": [4, 1, 0.4] }, { \"center\": [-4.5, 0.5, -6], \"size\": [0.4, 1, 4] }",
        "spawnPoints[1] at (0, 0, -6) cannot be reached on foot from spawnPoints[0] at (-6, 0, -6) (walls or obstacles cut them apart)")]
    public void A_broken_copy_stops_with_one_line_naming_the_file_and_exit_2(string from, string to, string problem)
    {
        var text = DocumentedExample();
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reworded example would be run unbroken and the failure would point at the wrong thing.
        Assert.Contains(from, text);
        var file = Path.Combine(dir, "broken.json");
        File.WriteAllText(file, text.Replace(from, to));
        var (code, stdout, stderr) = Cli.Run(["--headless", "--arena", file, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Blank pieces are dropped before counting, so the line's own ending does not count as a
        // second line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: " + file + ": ", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_floor_narrower_than_a_character_is_refused_as_leaving_nowhere_to_walk()
    {
        // Twelve different points along x = 0, from z = -6 (i = 0) to z = 5 (i = 11), inside the
        // floor's depth of 16, which reaches 8 each way. The spawn points thus give no other
        // reason for refusal than the narrow width.
        var spawns = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"{{ \"position\": [0, 0, {i - 6}], \"heading\": 0 }}"));
        var file = Path.Combine(dir, "plank.json");
        // With two dollar signs single braces are plain JSON and only the doubled ones insert a
        // value. A width of 0.6 leaves 0.3 on each side of the points.
        File.WriteAllText(file, $$"""
            { "name": "Plank", "floor": { "width": 0.6, "depth": 16 }, "walls": { "sides": [] }, "fallOutHeight": -6,
              "colors": { "floor": "#DDE3C8", "wall": "#9DA88A", "obstacle": "#5C7A9E", "background": "#A7CBE8" },
              "obstacles": [], "spawnPoints": [ {{spawns}} ] }
            """);
        var (code, stdout, stderr) = Cli.Run(["--headless", "--arena", file, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("OneGun: " + file + ": leaves nowhere to walk: ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_missing_arena_file_is_named_too()
    {
        // The path is only named here; nothing writes the file.
        var file = Path.Combine(dir, "nowhere.json");
        var (code, _, stderr) = Cli.Run(["--headless", "--arena", file, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.StartsWith("OneGun: " + file + ": does not exist", stderr.Trim());
    }
}
