/*
 * Checks the colour-blind look, the UI scale and reduced motion by running the headless game and
 * reading back widgets, stored settings and the scene. The settings come either from taps and
 * drags on the settings panel or from a store filled before the host is built. Tests of what is
 * written to disk share a JSON file path in a temporary directory. Rects are read anew after a
 * change, because a new scale moves and resizes the widgets.
 */
using OneGun.Engine;
using OneGun.Game;
using A = OneGun.Engine.AccessibilitySettings;

namespace OneGun.Game.Tests.Ui;

/// <summary>
/// xUnit builds a new instance for each test case, so every case, each theory row included, has its
/// own directory and starts without stored settings.
/// </summary>
public sealed class AccessibilityTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-access-").FullName;

    /// <summary>
    /// Runs after the test body, when its hosts are already disposed. The delete must be recursive
    /// because the directory may hold the settings file.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DesktopFile => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    private static GraphicsPanel OpenPanel(TestHost h) => h.OpenSettings();

    /// <summary>
    /// The walk cannot be stopped early, so the null check keeps the first match when several
    /// objects share a name. A missing name throws with that name in the message, not a null
    /// reference later.
    /// </summary>
    private static GameObject FindNamed(TestHost h, string name)
    {
        GameObject? found = null;
        h.Scene.ForEachObject(go => { if (found is null && go.Name == name) found = go; });
        return found ?? throw new Xunit.Sdk.XunitException("no object " + name);
    }

    /// <summary>
    /// The list is a snapshot: objects made or shown later are not in it, so it is taken again
    /// after the round starts and after each switch.
    /// </summary>
    private static List<ColourCue> Cues(TestHost h)
    {
        var all = new List<ColourCue>();
        // the ones in the picture now (a pooled marker takes the look when it is next shown)
        h.Scene.ForEachObject(go => { if (go.ActiveInHierarchy && go.GetComponent<ColourCue>() is { } c) all.Add(c); });
        return all;
    }

    [Fact]
    public void The_colour_blind_switch_restyles_bars_markers_and_pointer_is_stored_and_holds_at_the_next_start()
    {
        // The two hosts run one after the other on the same file. The second gets a new store
        // object, so the look it starts with can only have come from disk.
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var playerFill = h.GM.player.GameObject.GetComponentInChildren<HealthBar>()!.fillBar!;
            // The default look is checked first, so that the later change is known to come from
            // the tap.
            Assert.Equal(Tuning.HealthBarFillPlayer, playerFill.Color);
            Assert.All(Cues(h), c => Assert.False(c.ShowsSafe));

            var panel = OpenPanel(h);
            var sw = h.CentreOf(panel.colourBlindSwitch.GameObject);
            h.Tap(sw.X, sw.Y);
            Assert.Equal("ON", panel.colourBlindLabel.Value);
            // Read while the first host is still running: the switch must write the file at once,
            // not when the host closes.
            Assert.Contains("\"ui.colourBlind\": true", File.ReadAllText(DesktopFile));
            h.Step();
            Assert.Equal(Tuning.HealthBarFillPlayerSafe, playerFill.Color);
            panel.Close();

            h.StartRound();
            h.Step(); // the round's weapon and the owner's ring are made now, in the safe look from their first frame
            var cues = Cues(h);
            // the player's bar, every bot's bar, the weapon's disc, the pointer
            Assert.True(cues.Count >= 3 + h.GM.botManager.currentBots.Count, $"{cues.Count} cues");
            // A cue colours either an image or another part, so the colour is read from the image
            // when there is one and otherwise from the part. The shape check applies only to cues
            // that have a shape.
            foreach (var c in cues)
            {
                Assert.True(c.ShowsSafe, $"{c.GameObject.Name} shows the safe look");
                Assert.Equal(c.safeColour, c.image?.Color ?? c.part!.Color);
                if (c.safeShape is { } shape) Assert.True(shape.ActiveSelf, $"{c.GameObject.Name} shows its shape cue");
            }
            // the bars no longer differ by red and green: solid blue for the player, striped orange for the bots
            var botFill = h.GM.botManager.currentBots[0].GameObject.GetComponentInChildren<HealthBar>()!.fillBar!;
            // Fill pattern is checked as well as colour, so the two kinds of bar can be told apart
            // without relying on hue.
            Assert.NotEqual("stripes", playerFill.Sprite);
            Assert.Equal(Tuning.HealthBarFillBotSafe, botFill.Color);
            Assert.Equal("stripes", botFill.Sprite);
            var pointer = h.Scene.FindObjectOfType<WindowPointer>()!;
            Assert.Equal("arrow-edged", pointer.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
        }

        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            Assert.All(Cues(h), c => Assert.True(c.ShowsSafe, $"{c.GameObject.Name} starts in the safe look"));
            var panel = OpenPanel(h);
            Assert.Equal("ON", panel.colourBlindLabel.Value);
            var sw = h.CentreOf(panel.colourBlindSwitch.GameObject);
            // The switch is stored as on, so this second tap turns it off, and the same live cues
            // must return to their normal colour with the extra shape hidden.
            h.Tap(sw.X, sw.Y);
            h.Step();
            foreach (var c in Cues(h))
            {
                Assert.False(c.ShowsSafe, $"{c.GameObject.Name} is back to the default look");
                Assert.Equal(c.normalColour, c.image?.Color ?? c.part!.Color);
                if (c.safeShape is { } shape) Assert.False(shape.ActiveSelf);
            }
            var botFill = h.GM.botManager.currentBots[0].GameObject.GetComponentInChildren<HealthBar>()!.fillBar!;
            Assert.NotEqual("stripes", botFill.Sprite);
        }
    }

    /// <summary>
    /// Each row is a position along the track, as a share of its width, and the scale expected
    /// there. The middle gives 1.125, which lies between the steps 1.10 and 1.15; the upper one is
    /// expected.
    /// </summary>
    public static TheoryData<float, float> ScaleDrags() => new()
    {
        { 1f, A.ScaleMax },   // the track's right end
        { 0f, A.ScaleMin },   // its left end
        { 0.5f, 1.15f },      // halfway: 0.75 + 0.375, in steps of 0.05
    };

    [Theory]
    [MemberData(nameof(ScaleDrags))]
    public void The_ui_scale_slider_stores_its_value_and_the_hud_follows_while_panels_still_fit(float along, float expected)
    {
        using var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu();
        RectTransform Rect(string name) => FindNamed(h, name).GetComponent<RectTransform>()!;
        // Measured before the scale changes. The later check multiplies this width by the new
        // scale, which works only because the file is new and the scale is still the default.
        var shop = Rect("ShopButton").ScreenRect;
        var panel = OpenPanel(h);
        // One reading of the track serves the whole drag, since the layout keeps its old size
        // until the release.
        var track = panel.scaleSlider.GetComponent<RectTransform>()!.ScreenRect;
        h.Press(track.X + track.Width * 0.5f, track.Center.Y);
        h.DragTo(track.X + track.Width * along, track.Center.Y);
        // the new size waits for the release (the panel would move under the finger)
        Assert.Equal(A.ScaleDefault, A.Scale(h.Scene.DesktopSettings));
        // While the finger is down the label already previews the new value, although the stored
        // scale is still the default.
        Assert.Equal(GraphicsPanel.ScaleText(expected), panel.scaleLabel.Value);
        h.Release();
        h.Step();
        Assert.Equal(expected, A.Scale(h.Scene.DesktopSettings), 2);
        Assert.Equal(GraphicsPanel.ScaleText(expected), panel.scaleLabel.Value);
        Assert.Contains("\"ui.scale\"", File.ReadAllText(DesktopFile));

        // the shop button grows by the scale; the labels along the top stay side by side on the screen
        Assert.Equal(shop.Width * expected, Rect("ShopButton").ScreenRect.Width, 1);
        // Listed from left to right, because the loop below compares each label's right edge with
        // the left edge of the next one.
        var top = new[] { "GraphicsButton", "LevelPanel", "GoldPanel" }.Select(n => (n, r: Rect(n).ScreenRect)).ToList();
        foreach (var (n, r) in top)
            Assert.True(r.X >= 0f && r.XMax <= h.Scene.Screen.Width && r.YMax <= h.Scene.Screen.Height, $"{n} {r} on the screen");
        for (int i = 1; i < top.Count; i++)
            Assert.True(top[i - 1].r.XMax <= top[i].r.X, $"{top[i - 1].n} {top[i - 1].r} and {top[i].n} {top[i].r} side by side");

        // the settings panel still fits the screen, and its close button still closes it
        var plate = panel.panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(plate.X >= 0f && plate.Y >= 0f && plate.XMax <= h.Scene.Screen.Width && plate.YMax <= h.Scene.Screen.Height, $"{plate}");
        // The button's centre is looked up after the resize, so the tap lands where the button is
        // now.
        var close = h.CentreOf(panel.panel.Transform.Find("CloseButton")!.GameObject);
        h.Tap(close.X, close.Y);
        Assert.False(panel.IsOpen);
        // The closing tap must not fall through to the menu, where a press starts a round.
        Assert.Equal(States.MENU_STATE, h.State);
    }

    [Fact]
    public void The_ui_scale_chosen_on_the_pause_menus_settings_applies_while_the_round_stays_paused()
    {
        // A calm round has no fighting that could end it before the pause menu is opened.
        using var h = new TestHost().CalmRounds().ToMenu();
        h.StartRound();
        var pause = h.Scene.FindObjectOfType<PauseMenu>()!;
        pause.Pause();
        pause.OpenSettings();
        h.Step();
        var panel = h.Scene.FindObjectOfType<GraphicsPanel>()!;
        Assert.True(panel.IsOpen && h.Scene.Paused);
        var track = panel.scaleSlider.GetComponent<RectTransform>()!.ScreenRect;
        h.Press(track.X + track.Width * 0.5f, track.Center.Y);
        // The drag ends 50 pixels beyond the track, so the value must also be clamped to the
        // maximum.
        h.DragTo(track.XMax + 50f, track.Center.Y);
        h.Release();
        h.Step();
        Assert.Equal(A.ScaleMax, A.Scale(h.Scene.DesktopSettings));
        // The stored value and the scale the UI really uses are checked separately: saving the
        // setting is not enough, it must take effect without leaving the pause.
        Assert.Equal(A.ScaleMax, h.Scene.UI.UserScale);
        Assert.True(h.Scene.Paused, "still paused");
    }

    // The game works in the window's logical pixels (on a 2× display too): the drag stick's radius is a
    // share of the logical width, and its ring is drawn at that radius whatever the UI's size.
    [Theory]
    [InlineData(540, 960, 0.75)]
    [InlineData(540, 960, 1.5)]
    [InlineData(1080, 1920, 1.0)]
    [InlineData(1080, 1920, 1.5)]
    public void The_drag_sticks_radius_is_the_same_in_logical_pixels_at_every_ui_scale(int w, int h, double scale)
    {
        var desktop = new MemoryDesktopSettings();
        // Set before the host is built, so the game starts at this scale and no panel is involved.
        A.SetScale(desktop, (float)scale);
        using var host = new TestHost(desktop: desktop).CalmRounds().ToMenu();
        host.Host.Scene.Screen.Resize(w, h);
        host.StartRound();
        host.Press(w * 0.5f, h * 0.4f);
        // The drag is a whole window width long, so the stick is at full stretch and the distance
        // between its two points equals the radius.
        host.DragTo(w * 0.5f + w, h * 0.4f); // far past the radius: the base is pulled along
        host.Step(30);
        var input = host.Scene.FindObjectOfType<InputManager>()!;
        float radius = w / Tuning.StickPercentageDivider;
        Assert.Equal(radius, input.clampMagnitude, 2);
        Assert.Equal(radius, System.Numerics.Vector3.Distance(input.dragPos, input.starterPos), 1);
        var ring = input.starterMove.GetComponent<RectTransform>()!.ScreenRect;
        // The ring's width is its diameter. If the ring followed the UI scale, a scale of 1.5
        // would draw it three radii wide instead of two.
        Assert.Equal(2f * radius, ring.Width, 1);
        host.Release();
    }

    [Fact]
    public void Reduced_motion_holds_tap_to_start_still_and_readable()
    {
        var desktop = new MemoryDesktopSettings();
        A.SetReducedMotion(desktop, true);
        using var h = new TestHost(desktop: desktop).ToMenu();
        var tap = h.Scene.FindObjectOfType<TapToStart>()!.text;
        // Covers three fade lengths at 60 frames a second, and the alpha is checked on every
        // frame, so a fade that still ran would be caught at any phase.
        for (int i = 0; i < (int)(Tuning.TapToStartFadeSeconds * 60 * 3); i++)
        {
            h.Step();
            Assert.Equal(1f, tap.Color.A);
        }
        Assert.True(tap.Outline > 0f, "the prompt has a dark edge over the arena");
        // Comparing the red channel alone is enough to show that the edge and the text differ in
        // colour.
        Assert.NotEqual(tap.Color.R, tap.OutlineColor.R);
    }
}
