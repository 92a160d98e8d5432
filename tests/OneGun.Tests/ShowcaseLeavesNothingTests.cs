namespace OneGun.Tests;

/// <summary>A showcase is not the player's game: it leaves every file of the data folder as it found
/// it (progress, desktop.json with the window's place) and writes no analytics, headless or in a window.</summary>
public sealed class ShowcaseLeavesNothingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-showcase-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> Names => new(OneGun.Game.Showcases.Names);

    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(dir).Where(f => !f.EndsWith(".lock")).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private void Seed()
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"isFirstTime":0,"Level":3,"Cash":40,"skin0":1,"skinPurchased_Suit":1}""");
        File.WriteAllText(Path.Combine(dir, "desktop.json"), """{"window.width":300,"window.height":500,"window.x":5,"window.y":7,"audio.master":0.5}""");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_headless_showcase_leaves_the_data_folder_as_it_was(string name)
    {
        Seed();
        var before = Files();
        var (code, _, stderr) = Cli.Run(["--headless", "--showcase", name, "--seconds", "4", "--seed", "2", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
        Assert.Equal(before, Files());
    }

    [DisplayFact]
    public async Task A_showcase_in_a_window_leaves_the_data_folder_as_it_was()
    {
        Seed();
        var before = Files();
        var (code, _, stderr) = await AppProcess.RunAsync(["--showcase", "shop", "--seconds", "2", "--window", "270x480", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
        Assert.Equal(before, Files());
    }
}
