/*
 * Checks the screens around a round: the splash and its loading check, the menu's presses, the
 * shop's way in and out, the pulsing prompt, and the labels for gold, level and version. A test
 * either starts from a bare TestHost, to watch loading, or calls ToMenu first to skip it. It then
 * presses or steps the host and reads the state and the widgets. A press acts when the finger goes
 * down, so the state is checked before the release as well as after it.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class SplashAndMenuTests
{
    [Fact]
    public void SplashClosesAtItsFirstCheckWhenStartUpIsDone()
    {
        using var host = new TestHost();
        var splash = host.Scene.FindObjectOfType<SplashScreen>()!;
        // The cap of 400 frames only bounds a failing run; the count returned is what the test is
        // about.
        int frames = host.StepUntil(() => host.State == States.MENU_STATE, 400);
        // The first frame schedules the check and 2.5 s are 150 frames, so the menu comes on frame
        // 1 + 150 = 151.
        Assert.Equal(151, frames); // 2.5 s after the splash's first frame
        Assert.False(splash.loadingText.ActiveSelf);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    [Fact]
    public void LateLoadingKeepsTheSplashUpWithItsLoadingTextUntilTheNextCheck()
    {
        using var host = new TestHost();
        var splash = host.Scene.FindObjectOfType<SplashScreen>()!;
        host.Step(); // the first frame: the pool reports ready, the splash schedules its check
        int frames = 1;
        // The flag is cleared only after the first frame, because that frame is the one in which
        // loading is reported as done; clearing it earlier would be undone.
        host.GM.isAssetsLoaded = false;
        while (host.State == States.LOAD_STATE && frames < 600)
        {
            host.Step();
            frames++;
            // Loading finishes at 3 s, between the checks at 2.5 s and 5 s, so the splash has to
            // wait for the second check although it could close sooner. The flag is set after the
            // step, so a frame sees the value left by the one before.
            host.GM.isAssetsLoaded = host.Scene.Time.Seconds >= 3f;
            if (frames == 150) Assert.False(splash.loadingText.ActiveSelf);
            if (frames == 151) Assert.True(splash.loadingText.ActiveSelf); // shown by the failed check at 2.5 s
        }
        // Two waits of 150 frames after the first frame give 1 + 300 = 301.
        Assert.Equal(301, frames); // the next check, 5 s after the first frame
        Assert.True(splash.isSplashFinished);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    public static TheoryData<string, int> MenuPresses => new()
    {
        { "shop", States.SHOP_STATE },
        { "centre", States.ROUND_READY_STATE },
        { "level label", States.ROUND_READY_STATE }, // another widget, not tagged "Shop"
    };

    [Theory]
    [MemberData(nameof(MenuPresses))]
    public void AMenuPressOpensTheShopOnlyOnTheShopButton(string where, int expected)
    {
        using var host = new TestHost().ToMenu();
        var ui = host.GM.UIController;
        // "centre" has no arm of its own and falls to the default, the host's free spot.
        Vector2 at = where switch
        {
            "shop" => host.CentreOf(ui.shopMenuPanel.GetComponent<ShopMenuPanel>()!.button.GameObject),
            "level label" => host.CentreOf(ui.levelPanel.GameObject),
            _ => host.FreeSpot,
        };
        host.Press(at.X, at.Y);
        Assert.Equal(expected, host.State);
        host.Release();
        Assert.Equal(expected, host.State);
    }

    [Fact]
    public void ShopCloseButtonReturnsToTheMenu()
    {
        using var host = new TestHost().ToMenu();
        host.PressInMenu(onShopButton: true);
        host.Step();
        var ui = host.GM.UIController;
        Assert.True(ui.shopPanel.ActiveSelf);
        var close = ui.shopPanel.GetComponentInChildren<Button>()!;
        var c = host.CentreOf(close.GameObject);
        host.Tap(c.X, c.Y);
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(ui.shopPanel.ActiveSelf);
        Assert.True(ui.levelPanel.image.Enabled);
        host.Step(5);
        Assert.Equal(States.MENU_STATE, host.State); // the close tap starts nothing
    }

    /// <summary>
    /// A finger that was down before the menu appeared must not start a round, neither while it
    /// stays down nor when it lifts. Only a new press counts, which the last two lines prove at the
    /// same spot.
    /// </summary>
    [Fact]
    public void APressHeldFromLoadingDoesNothingUntilItIsLifted()
    {
        using var host = new TestHost();
        var spot = host.FreeSpot;
        host.Press(spot.X, spot.Y);
        host.StepUntil(() => host.State == States.MENU_STATE, 400);
        host.Step(30);
        Assert.Equal(States.MENU_STATE, host.State);
        host.Release();
        Assert.Equal(States.MENU_STATE, host.State);
        host.Press(spot.X, spot.Y);
        Assert.Equal(States.ROUND_READY_STATE, host.State);
    }

    [Fact]
    public void TapToStartPulsesInTheMenuAndHidesForTheCountdown()
    {
        using var host = new TestHost().ToMenu(); // the menu's first frame has run
        var tap = host.Scene.FindObjectOfType<TapToStart>()!.text;
        Assert.True(tap.Enabled);
        // One fade length takes the alpha from full to nearly nothing, and a second one brings it
        // back; the two extra frames below absorb the rounding of the cast.
        host.Step((int)(Tuning.TapToStartFadeSeconds * 60));
        Assert.True(tap.Color.A < 0.05f);
        host.Step((int)(Tuning.TapToStartFadeSeconds * 60) + 2);
        Assert.True(tap.Color.A > 0.9f);
        host.PressInMenu();
        host.Step();
        Assert.False(tap.Enabled);
    }

    [Fact]
    public void TapToStartIsNotShownOverTheShopAndPulsesAgainBackInTheMenu()
    {
        // a tap in the shop buys and selects skins, and starts nothing: the prompt would say otherwise
        // wherever it sits outside the shop's grid (a short or a wide window, a large UI scale)
        using var host = new TestHost().ToMenu();
        var tap = host.Scene.FindObjectOfType<TapToStart>()!.text;
        host.PressInMenu(onShopButton: true);
        host.Release();
        Assert.Equal(States.SHOP_STATE, host.State);
        Assert.False(tap.Enabled);
        host.Step(60);
        Assert.False(tap.Enabled);
        var close = host.GM.UIController.shopPanel.GetComponentInChildren<Button>()!;
        var c = host.CentreOf(close.GameObject);
        host.Tap(c.X, c.Y);
        host.Step();
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.True(tap.Enabled);
        // The phase of the pulse on returning to the menu is not assumed: three fade lengths cover
        // a whole fall and rise, which take two, so both extremes must turn up.
        float least = 1f, most = 0f;
        for (int i = 0; i < (int)(Tuning.TapToStartFadeSeconds * 60) * 3; i++)
        {
            host.Step();
            least = MathF.Min(least, tap.Color.A);
            most = MathF.Max(most, tap.Color.A);
        }
        Assert.True(least < 0.05f && most > 0.9f, $"alpha between {least} and {most}"); // still pulsing
    }

    /// <summary>
    /// The size depends on the number of digits: three keep 48, four get 44 and five get 36. The
    /// step is needed because the new size is read only after a frame has run.
    /// </summary>
    [Theory]
    [InlineData("999", 48f)]
    [InlineData("1000", 44f)]
    [InlineData("10000", 36f)]
    public void GoldFontShrinksWithTheNumber(string value, float size)
    {
        using var host = new TestHost().ToMenu();
        host.GM.UIController.goldText.Value = value;
        host.Step();
        Assert.Equal(size, host.GM.UIController.goldText.FontSize);
    }

    /// <summary>
    /// The stored level counts from 0 and the label from 1. For int.MaxValue the sum no longer fits
    /// an int, so the label must be worked out in a wider type or it would turn negative.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(998, "LEVEL 999")]
    [InlineData(99998, "LEVEL 99999")]
    [InlineData(int.MaxValue, "LEVEL 2147483648")] // a stored level of any size plays
    public void TheLevelLabelKeepsToItsPlateAtAnyLevel(int level, string text)
    {
        var store = new MemorySettingsStore(new Dictionary<string, int> { ["Level"] = level });
        using var host = new TestHost(store).ToMenu();
        var label = host.GM.UIController.levelPanel;
        Assert.Equal(text, label.levelText.Value);
        float plate = label.image.RectTransform!.SizeDelta.X;
        // a bold capital or digit is at most about 0.6 of the font size across, and the plate keeps an edge
        Assert.True(label.levelText.FontSize * 0.6f * text.Length <= plate - 24f + 0.01f, $"{text} at {label.levelText.FontSize} on {plate}");
        // "LEVEL 999" has 9 characters, so at size 64 it needs 64 × 0.6 × 9 = 345.6 and, with the
        // edge of 24, a plate of at least 369.6.
        if (text.Length <= 9) Assert.Equal(64f, label.levelText.FontSize); // the usual levels keep the usual size
    }
}

public class VersionLabelTests
{
    [Fact]
    public void TheMenuShowsTheVersionInItsLowerLeftCornerAndNothingElseDoes()
    {
        using var host = new TestHost();
        var label = host.Scene.FindObjectOfType<VersionLabel>()!;
        var text = label.GetComponent<Text>()!;
        host.Step();
        Assert.False(text.Enabled); // not over the splash

        host.ToMenu();
        host.Step();
        Assert.True(text.Enabled && text.GameObject.ActiveInHierarchy);
        Assert.Equal("v" + GameVersion.Current, text.Value);
        // The rectangle's centre has to lie in the left quarter and the lowest tenth of the
        // screen, so the check holds for other screen sizes too.
        var rect = label.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Center.X < host.Scene.Screen.Width * 0.25f && rect.Center.Y < host.Scene.Screen.Height * 0.1f,
            $"the version sits at {rect.Center} on a {host.Scene.Screen.Width}x{host.Scene.Screen.Height} screen"); // y up: the bottom

        host.StartRound();
        host.Step();
        Assert.False(text.Enabled);
    }
}
