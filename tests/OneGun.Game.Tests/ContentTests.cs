using OneGun.Engine;

namespace OneGun.Game.Tests;

public class ContentTests
{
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
        Assert.Equal(arenas.Count, arenas.Select(a => a.Name).Distinct().Count());

        using var scene = new Scene();
        var root = ArenaBuilder.Build(scene, arenas[0]);
        Assert.False(root.ActiveSelf);
        var specs = root.GetComponent<LevelSpecs>()!;
        Assert.Equal(arenas[0].SpawnPoints.Count, specs.spawnPoints.Length);
        Assert.All(specs.spawnPoints, p => Assert.Equal("Spawn", p.Tag));
        Assert.Equal("Killzone", specs.killzone.GameObject.Tag);
        Assert.Equal(arenas[0].FallOutHeight, specs.killzone.Position.Y);
    }

    [Fact]
    public void GoodFileParses()
    {
        var a = ArenaLoader.Parse("good.json", WithPoints(12));
        Assert.Equal(12, a.SpawnPoints.Count);
        Assert.Equal(new[] { WallSide.North }, a.WallSides);
    }

    [Theory]
    [InlineData(11, "has 11 spawn points, needs at least 12")]
    [InlineData(0, "has 0 spawn points, needs at least 12")]
    public void ShortArenaIsRejectedWithItsName(int points, string problem)
    {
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
        var dir = Path.Combine(Path.GetTempPath(), "onegun-arenas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "01_ok.json"), WithPoints(12));
            File.WriteAllText(Path.Combine(dir, "02_short.json"), WithPoints(4));
            var ex = Assert.Throws<ContentException>(() => ArenaLoader.LoadDirectory(dir));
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
        Assert.Equal(10, host.GM.botManager.currentBots.Count); // all 12 points dealt
        Assert.Empty(host.GM.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!.spawnPointsTemp!);
    }
}
