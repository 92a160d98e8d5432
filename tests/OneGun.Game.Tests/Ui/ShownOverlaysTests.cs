using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class ShownOverlaysTests
{
    /// <summary>Before each frame the autopilot plays, looks at the screen both ways: the graphics shown
    /// without layout must be the overlay draw list's, in its order, and a graphic placed on its own must
    /// land on the draw list's rectangle.</summary>
    private sealed class Compare(IPointerDriver inner) : IPointerDriver
    {
        private readonly List<UIDrawItem> drawn = new();
        private readonly List<Graphic> shown = new();
        public int Frames, WithButton, WithShop, WithTimer;

        public PointerSample NextSample(Scene scene)
        {
            scene.UI.CollectDrawList(drawn, overlaysOnly: true);
            scene.UI.CollectShownOverlays(shown);
            Assert.Equal(drawn.Select(d => d.Graphic), shown);
            foreach (var d in drawn) Assert.Equal(d.Rect, scene.UI.GetScreenRect(d.Graphic.Transform));
            Frames++;
            if (drawn.Any(d => d.Graphic is Image && d.Graphic.GetComponent<Button>() is { Interactable: true })) WithButton++;
            if (drawn.Any(d => d.Graphic.GameObject.Tag == Tags.SHOP)) WithShop++;
            if (drawn.Any(d => d.Graphic.GameObject.Name == "TimerFill")) WithTimer++;
            return inner.NextSample(scene);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 5)]
    public void What_the_autopilot_reads_without_layout_is_what_the_draw_list_shows(int level, int seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        var compare = new Compare(new Autopilot(seed));
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Settings = settings, Driver = compare });
        host.RunFor(45f);
        // the menu with its shop, the play HUD and a panel's button were all on the screen
        Assert.Equal(45 * 60, compare.Frames);
        Assert.True(compare.WithShop > 0 && compare.WithTimer > 0 && compare.WithButton > 0,
            $"shop {compare.WithShop}, timer {compare.WithTimer}, button {compare.WithButton} frames");
    }
}
