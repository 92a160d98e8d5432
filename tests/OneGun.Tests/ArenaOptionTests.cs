using System.Text.RegularExpressions;

namespace OneGun.Tests;

/// <summary>--arena with the example of docs/arenas.md, and with broken copies of it.</summary>
public sealed class ArenaOptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-arena-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The JSON example of the arena format's documentation, as a reader would copy it.</summary>
    private static string DocumentedExample()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var doc = Path.Combine(d.FullName, "docs", "arenas.md");
            if (!File.Exists(doc)) continue;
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
        var built = File.ReadLines(trace).Where(l => l.Contains("\"event\":\"levelBuilt\"")).ToList();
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
    public void A_broken_copy_stops_with_one_line_naming_the_file_and_exit_2(string from, string to, string problem)
    {
        var text = DocumentedExample();
        Assert.Contains(from, text);
        var file = Path.Combine(dir, "broken.json");
        File.WriteAllText(file, text.Replace(from, to));
        var (code, stdout, stderr) = Cli.Run(["--headless", "--arena", file, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: " + file + ": ", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_missing_arena_file_is_named_too()
    {
        var file = Path.Combine(dir, "nowhere.json");
        var (code, _, stderr) = Cli.Run(["--headless", "--arena", file, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.StartsWith("OneGun: " + file + ": does not exist", stderr.Trim());
    }
}
