/*
 * Checks the shop showcase from two sides: a headless command-line run, judged by its JSON
 * summary, trace and settings file, and a host stepped within the test, whose live game objects
 * can be inspected. The first shows that the player's saved progress stays untouched; the second,
 * using an in-memory store, that the cards, gold and stored cash agree.
 */
using System.Text.Json;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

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
        // the showcase plays on gold of its own, not the player's 7
        Assert.NotEqual(7, doc.RootElement.GetProperty("cash").GetInt32());
        // The match is on raw text, so it depends on the trace writing these two fields side by
        // side without spaces.
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"from\":1,\"to\":7"));
        Assert.Equal("""{"Cash":7,"isFirstTime":0}""", File.ReadAllText(settings));
    }

    [Fact]
    public void The_shop_showcase_shows_skins_bought_and_locked_one_worn_and_the_gold_it_plays_with()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), Build = Showcases.Find("shop")! });
        // Until the manager and its state controller exist the comparison with null counts as
        // unequal, so stepping goes on; after 240 frames the loop gives up and the state assertion
        // reports it.
        for (int i = 0; i < 4 * 60 && GameManager.INSTANCE?.gameStateController?.state != States.SHOP_STATE; i++) host.Step();
        host.Step();
        var gm = GameManager.INSTANCE!;
        Assert.Equal(States.SHOP_STATE, gm.gameStateController.state);
        var cards = gm.shopManager.buttons.Select(b => b.GameObject.GetComponent<ItemInfo>()!).ToList();
        int bought = cards.Count(c => !c.isLocked), worn = cards.Count(c => c.selected.GameObject.ActiveSelf);
        Assert.True(bought >= 2 && bought < cards.Count, $"{bought} of {cards.Count} skins bought: the shop shows both kinds");
        Assert.Equal(1, worn);
        Assert.True(gm.cash > 0, "the showcase has gold to spend");
        // The fallback of -1 cannot equal the positive cash asserted above, so a missing key fails
        // here.
        Assert.Equal(gm.cash, host.Scene.Settings.GetInt(Utils.CASH_STRING, -1));
        Assert.Equal(gm.cash.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.UIController.goldText.Value);
    }
}
