using System.Text.Json;

namespace OneGun.Tests;

public sealed class ShowcaseShopTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-showcase-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_shop_showcase_opens_the_shop_with_skins_bought_and_leaves_the_players_progress_alone()
    {
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, """{"Cash":7,"isFirstTime":0}""");
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--showcase", "shop", "--seconds", "4", "--seed", "1", "--data-dir", dir, "--trace", trace]);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(7, doc.RootElement.GetProperty("state").GetInt32());
        Assert.Equal(340, doc.RootElement.GetProperty("cash").GetInt32());
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"from\":1,\"to\":7"));
        Assert.Equal("""{"Cash":7,"isFirstTime":0}""", File.ReadAllText(settings));
    }
}
