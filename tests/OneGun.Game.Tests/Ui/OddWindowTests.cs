using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Ui;

/// <summary>A window can be made any size (a tiling window manager ignores the game's smallest size,
/// and so does a window resized without one): the game plays on at every one, menus, rounds and the
/// banners beside fallen bots included, and never throws.</summary>
public class OddWindowTests
{
    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 3, 1.5f)]
    [InlineData(40, 1920, 1.5f)]
    [InlineData(3000, 40, 1.5f)]
    [InlineData(64, 64, 0.75f)]
    [InlineData(1920, 120, 1.5f)]
    [InlineData(160, 160, 1.5f)]
    public void The_game_plays_whole_levels_in_a_window_of_any_size(int width, int height, float uiScale)
    {
        var desktop = new MemoryDesktopSettings();
        AccessibilitySettings.SetScale(desktop, uiScale);
        using var test = new TestHost(seed: 1, desktop: desktop);
        test.Host.Resize(width, height);
        int ended = 0;
        test.PlayUntil(new Autopilot(1), () => (ended = test.GM.levelsWon + test.GM.levelsFailed) >= 2, 240f);
        Assert.True(ended >= 1, $"no level ended in 240 s at {width}x{height} (kills {GameContent.Summarize(test.Scene).Kills})");
        // back to an ordinary window, the game goes on from where it is
        test.Host.Resize(540, 960);
        test.Step(600);
    }
}
