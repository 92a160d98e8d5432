/*
 * Checks which arena files the loader accepts, how it words its refusals, and that accepted arenas
 * can be built and played. Most tests start from the small JSON text in Good: WithPoints fills in
 * a row of spawn points, a test swaps one fragment for a bad or extreme value, and
 * ArenaLoader.Parse takes the resulting text. A refusal must be a ContentException whose message
 * opens with the file's name and then states the problem. The folder and single-file tests work on
 * real files in temporary directories, which they delete in a finally block. The others build an
 * arena into a scene or hand it to a TestHost.
 */
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class ContentTests
{
    /// <summary>
    /// The theories below find their fragments in this text by exact match, so spacing and number
    /// format matter as much as the values: writing 20.0 for 20 would leave the width cases with
    /// nothing to replace. POINTS is the slot WithPoints fills; the replacement is case-sensitive,
    /// so the spawnPoints key is left alone.
    /// </summary>
    private const string Good = """
    {
      "name": "Test",
      "floor": { "width": 20, "depth": 20 },
      "walls": { "height": 1, "thickness": 0.5, "sides": ["north"] },
      "fallOutHeight": -5,
      "colors": { "floor": "#FFFFFF", "wall": "#000000", "obstacle": "#FF0000", "background": "#0000FF" },
      "obstacles": [ { "center": [0, 0.5, 0], "size": [1, 1, 1], "yaw": 45 } ],
      "spawnPoints": [ POINTS ]
    }
    """;

    /// <summary>
    /// Lays n points along z = 5 with x counting up from -6, so 12 points run from x = -6 to x = 5,
    /// on the 20 by 20 floor and clear of the obstacle at the origin. Zero gives an empty list,
    /// which is still valid JSON. Points 0 and 1 come out as [-6, 0, 5] and [-5, 0, 5], the
    /// fragments that the spawn point cases replace.
    /// </summary>
    private static string WithPoints(int n)
    {
        var pts = new List<string>();
        for (int i = 0; i < n; i++) pts.Add("{ \"position\": [" + (i - 6) + ", 0, 5], \"heading\": 180 }");
        return Good.Replace("POINTS", string.Join(", ", pts));
    }

    [Fact]
    public void BuiltInArenasLoadWithEnoughPointsAndSomeOpenEdges()
    {
        var arenas = ArenaLoader.LoadBuiltIn();
        Assert.True(arenas.Count >= 5);
        Assert.All(arenas, a => Assert.True(a.SpawnPoints.Count >= 12, a.File));
        Assert.Contains(arenas, a => a.WallSides.Count < 4);
        // Distinct drops repeated names, so the counts agree only when no two arenas share one.
        Assert.Equal(arenas.Count, arenas.Select(a => a.Name).Distinct().Count());

        using var scene = new Scene();
        var root = ArenaBuilder.Build(scene, arenas[0]);
        // Build hands back a root that is switched off; its components can be read all the same,
        // which the checks below depend on.
        Assert.False(root.ActiveSelf);
        var specs = root.GetComponent<LevelSpecs>()!;
        Assert.Equal(arenas[0].SpawnPoints.Count, specs.spawnPoints.Length);
        Assert.All(specs.spawnPoints, p => Assert.Equal("Spawn", p.Tag));
        Assert.Equal("Killzone", specs.killzone.GameObject.Tag);
        // The kill zone has to sit at the height the arena file gives, or characters would be
        // caught too early or too late when they fall.
        Assert.Equal(arenas[0].FallOutHeight, specs.killzone.Position.Y);
    }

    [Fact]
    public void GoodFileParses()
    {
        // Twelve is the smallest count accepted; the next test shows 11 being refused.
        var a = ArenaLoader.Parse("good.json", WithPoints(12));
        Assert.Equal(12, a.SpawnPoints.Count);
        Assert.Equal(new[] { WallSide.North }, a.WallSides);
    }

    [Theory]
    [InlineData(11, "has 11 spawn points, needs at least 12")]
    [InlineData(0, "has 0 spawn points, needs at least 12")]
    public void ShortArenaIsRejectedWithItsName(int points, string problem)
    {
        // The JSON is passed in as text, so no file has to exist at this path; it is there to show
        // up at the start of the message.
        var ex = Assert.Throws<ContentException>(() => ArenaLoader.Parse("content/arenas/09_short.json", WithPoints(points)));
        Assert.StartsWith("content/arenas/09_short.json: ", ex.Message);
        Assert.Contains(problem, ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\" ", "is not valid JSON")]
    [InlineData("[]", "must hold one JSON object")]
    [InlineData("\"spawnPoints\": [", "has no spawnPoints list")]
    [InlineData("\"fallOutHeight\": -5", "fallOutHeight must be below the floor")]
    [InlineData("\"#FF0000\"", "colors.obstacle must be a colour")]
    [InlineData("\"width\": 20", "floor.width must be greater than 0")]
    [InlineData("[\"north\"]", "walls.sides: \"up\" is not one of")]
    [InlineData("[1, 1, 1]", "obstacles[0].size must be positive")]
    [InlineData("[-6, 0, 5]", "spawnPoints[0] at (0, 0, 0) is inside obstacles[0]")]
    [InlineData("[-5, 0, 5]", "spawnPoints[1] at (30, 0, 5) is off the floor")]
    public void BrokenFilesNameTheProblem(string breakThis, string problem)
    {
        string json = WithPoints(12);
        // Each case name doubles as the fragment to spoil. The first two stand as the whole
        // document instead, and the default arm serves [-5, 0, 5], moving the second point to x =
        // 30 when the floor ends at 10. In the [-6, 0, 5] case the first point lands on the
        // origin, inside the obstacle, which is centred there.
        json = breakThis switch
        {
            "{ \"name\": \"x\" " or "[]" => breakThis,
            "\"spawnPoints\": [" => json.Replace("\"spawnPoints\": [", "\"points\": ["),
            "\"fallOutHeight\": -5" => json.Replace(breakThis, "\"fallOutHeight\": 1"),
            "\"#FF0000\"" => json.Replace(breakThis, "\"red\""),
            "\"width\": 20" => json.Replace(breakThis, "\"width\": 0"),
            "[\"north\"]" => json.Replace(breakThis, "[\"up\"]"),
            "[1, 1, 1]" => json.Replace(breakThis, "[1, 0, 1]"),
            "[-6, 0, 5]" => json.Replace(breakThis, "[0, 0, 0]"),
            _ => json.Replace(breakThis, "[30, 0, 5]"),
        };
        var ex = Assert.Throws<ContentException>(() => ArenaLoader.Parse("bad.json", json));
        Assert.StartsWith("bad.json: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void ArenaFolderWithAShortFileNamesThatFile()
    {
        // The random suffix keeps test runs that overlap from sharing, and then deleting, one
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "onegun-arenas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "01_ok.json"), WithPoints(12));
            File.WriteAllText(Path.Combine(dir, "02_short.json"), WithPoints(4));
            var ex = Assert.Throws<ContentException>(() => ArenaLoader.LoadDirectory(dir));
            // The good file beside it must not blur the blame: File carries the full path of the
            // short one.
            Assert.Equal(Path.Combine(dir, "02_short.json"), ex.File);
            Assert.Contains("02_short.json: has 4 spawn points", ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void GameRunsOnArenasGivenByTheHost()
    {
        var arenas = new[] { ArenaLoader.Parse("only.json", WithPoints(12)) };
        var store = new MemorySettingsStore();
        store.SetInt("Level", 4);
        using var host = new TestHost(store, arenas: arenas).ToMenu();
        // Ten bots use ten of the twelve points; the empty spawnPointsTemp below shows that the
        // other two were taken as well.
        Assert.Equal(10, host.GM.botManager.currentBots.Count); // all 12 points dealt
        Assert.Empty(host.GM.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!.spawnPointsTemp!);
    }

    /// <summary>Arena files that would pass a shape check yet break a later stage (the navigation grid,
    /// the physics, the respawn) or a level: each is refused up front, naming the file and the value.</summary>
    [Theory]
    [InlineData("\"width\": 20", "\"width\": 3000", "floor.width must be at most 200, found 3000")]
    [InlineData("\"depth\": 20", "\"depth\": 1e30", "floor.depth must be at most 200, found ")]
    [InlineData("[1, 1, 1]", "[1, 1e30, 1]", "obstacles[0].size must be at most 200 wide and deep and 50 high")]
    [InlineData("\"width\": 20", "\"width\": 1e39", "floor.width is far out of range, found 1e39")]
    [InlineData("[1, 1, 1]", "[1, -1e39, 1]", "obstacles[0].size is far out of range, found [1, -1e39, 1]")]
    [InlineData("[1, 1, 1]", "[500, 1, 1]", "obstacles[0].size must be at most 200 wide and deep")]
    [InlineData("\"thickness\": 0.5", "\"thickness\": 1e30", "walls.thickness must be at most 10, found ")]
    [InlineData("\"thickness\": 0.5", "\"thickness\": 10", "walls.thickness 10 leaves no floor between the walls (20 x 20)")]
    [InlineData("\"height\": 1,", "\"height\": 1e6,", "walls.height must be at most 50, found 1000000")]
    [InlineData("\"fallOutHeight\": -5", "\"fallOutHeight\": -1e9", "fallOutHeight must be at least -100")]
    [InlineData("[0, 0.5, 0]", "[0, 100, 0]", "obstacles[0] floats 99.5 above the floor")]
    [InlineData("[0, 0.5, 0]", "[0, -3, 0]", "obstacles[0] lies under the floor (its top is at -2.5)")]
    [InlineData("[0, 0.5, 0]", "[500, 0.5, 0]", "obstacles[0].center (500, 0.5, 0) is off the floor (20 x 20)")]
    [InlineData("[-6, 0, 5]", "[-6, -7, 5]", "spawnPoints[0] at (-6, -7, 5) is below the fall-out height -5")]
    [InlineData("[-6, 0, 5]", "[-6, 50, 5]", "spawnPoints[0] at (-6, 50, 5) is more than 10 above the floor")]
    [InlineData("[-5, 0, 5]", "[-6, 0, 5]", "spawnPoints[1] at (-6, 0, 5) is the same point as spawnPoints[0]")]
    [InlineData("\"floor\": {", "\"floor\": { oops", "is not valid JSON at line 3, column 14: ")]
    public void Arenas_beyond_the_limits_are_refused_naming_the_file_and_the_value(string from, string to, string problem)
    {
        // Some expected numbers follow from the values put in. A centre at height 100 with size 1
        // has its underside at 99.5, and one at -3 has its top at -2.5. Thickness 10 is within its
        // own limit, but two such walls use up a floor of 20. 1e30 fits in a float and meets the
        // ordinary limit, while 1e39 is past the float range and gets the other message. The stray
        // word starts at the 14th character of the third line.
        string json = WithPoints(12);
        // Replace returns the text unchanged when it finds nothing, so a case that no longer
        // matches the template is caught here and not as a puzzling missing exception.
        Assert.Contains(from, json);
        var ex = Assert.Throws<ContentException>(() => ArenaLoader.Parse("big.json", json.Replace(from, to)));
        Assert.StartsWith("big.json: ", ex.Message);
        Assert.Contains(problem, ex.Message);
        // The message gives line and column in its own words; the LineNumber suffix that
        // System.Text.Json adds to its exceptions must not show through.
        Assert.DoesNotContain("LineNumber", ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }

    /// <summary>The largest arena the limits allow builds its navigation and physics and plays.</summary>
    [Fact]
    public void An_arena_at_the_limits_plays()
    {
        // Each value is set right at its limit. The obstacle is 50 high and centred at 25, so it
        // stands exactly on the floor and does not count as floating. At z = -50, even with its
        // yaw of 45 degrees, it stays well away from the spawn points at z = 5.
        string json = WithPoints(12)
            .Replace("\"width\": 20", "\"width\": 200").Replace("\"depth\": 20", "\"depth\": 200")
            .Replace("\"height\": 1,", "\"height\": 50,").Replace("\"thickness\": 0.5", "\"thickness\": 10")
            .Replace("\"fallOutHeight\": -5", "\"fallOutHeight\": -100")
            .Replace("[0, 0.5, 0], \"size\": [1, 1, 1]", "[0, 25, -50], \"size\": [200, 50, 1]");
        var arena = ArenaLoader.Parse("huge.json", json);
        using var host = new TestHost(arenas: [arena]).ToMenu();
        host.StartRound();
        host.Step(120);
        Assert.Equal(States.PLAY_STATE, host.State);
        // A NaN or infinity in any coordinate makes the length non-finite, so this one check
        // covers all three axes.
        Assert.True(float.IsFinite(host.GM.player.Position.Length()));
    }

    /// <summary>What <see cref="ArenaLoader.LoadFile"/> refuses before parsing, and the byte-order mark it accepts.</summary>
    [Theory]
    [InlineData("bom", null)]
    [InlineData("missing", "does not exist")]
    [InlineData("folder", "is a folder, not an arena file")]
    [InlineData("huge", "is larger than 1048576 bytes")]
    [InlineData("notutf8", "cannot be read (")]
    [InlineData("fifo", "cannot be read (it is not a regular file)")]
    public void An_arena_file_on_disk_is_read_only_when_it_is_a_small_regular_file(string kind, string? problem)
    {
        // The case relies on the mkfifo command, so on other systems it passes without checking
        // anything.
        if (kind == "fifo" && !OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("onegun-arena-file-").FullName;
        string path = Path.Combine(dir, "arena.json");
        try
        {
            // The missing case has no branch because nothing must be created for it.
            switch (kind)
            {
                case "bom": File.WriteAllText(path, WithPoints(12), new System.Text.UTF8Encoding(true)); break;
                case "folder": Directory.CreateDirectory(path); break;
                // 2 << 20 is 2,097,152 spaces, twice the limit of 1,048,576 bytes. Blanks after
                // the closing brace are legal JSON, so size is the sole reason to refuse this
                // file.
                case "huge": File.WriteAllText(path, WithPoints(12) + new string(' ', 2 << 20)); break;
                case "notutf8": File.WriteAllBytes(path, [0x7B, 0xFF, 0xFE, 0x7D]); break;
                case "fifo":
                    // Opening a pipe that has no writer blocks, so a loader that skipped the file
                    // type check would hang here. Waiting for the command to exit makes sure the
                    // pipe exists before LoadFile runs.
                    using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                    break;
            }
            if (problem is null)
            {
                // The byte-order mark must be skipped and not handed to the JSON parser as text.
                Assert.Equal(12, ArenaLoader.LoadFile(path).SpawnPoints.Count);
                return;
            }
            var ex = Assert.Throws<ContentException>(() => ArenaLoader.LoadFile(path));
            Assert.Equal(path, ex.File);
            Assert.StartsWith(path + ": " + problem, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
