using OneGun.Engine;
using OneGun.Game;
using G = OneGun.Engine.GraphicsSettings;

namespace OneGun.Game.Tests.Ui;

public sealed class GraphicsPanelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-graphics-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DesktopFile => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    private static GraphicsPanel Panel(TestHost h) => h.Scene.FindObjectOfType<GraphicsPanel>()!;

    [Fact]
    public void The_gear_opens_the_panel_without_starting_the_round_and_while_open_taps_start_nothing()
    {
        using var h = new TestHost().ToMenu();
        var panel = Panel(h);
        Assert.True(panel.gear.ActiveInHierarchy, "the gear shows in the menu");
        Assert.False(h.Scene.MainCamera!.RenderDepth, "no depth texture while nothing needs it");
        Assert.False(panel.IsOpen);

        var gear = h.CentreOf(panel.gear);
        h.Press(gear.X, gear.Y); // the press itself opens it, as the shop button's does
        Assert.True(panel.IsOpen);
        Assert.False(panel.gear.ActiveInHierarchy);
        h.Release();
        h.Tap(h.FreeSpot.X, h.FreeSpot.Y);
        h.Step(5);
        Assert.Equal(States.MENU_STATE, h.State);

        var close = panel.panel.Transform.Find("CloseButton")!.GameObject;
        var at = h.CentreOf(close);
        h.Tap(at.X, at.Y);
        Assert.False(panel.IsOpen);
        Assert.True(panel.gear.ActiveInHierarchy);
        Assert.Equal(States.MENU_STATE, h.State); // the close button's click started nothing either

        h.Tap(h.FreeSpot.X, h.FreeSpot.Y);
        Assert.Equal(States.ROUND_READY_STATE, h.State);
        h.Step();
        Assert.False(panel.gear.ActiveInHierarchy, "no gear once the round is under way");
    }

    [Fact]
    public void Switches_and_the_focus_slider_are_stored_at_once_and_read_back_after_a_restart()
    {
        int bloom = G.Names.ToList().IndexOf(G.BLOOM), dof = G.Names.ToList().IndexOf(G.DOF);
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var panel = Panel(h);
            Assert.True(G.IsOn(h.Scene.DesktopSettings, G.BLOOM));
            Assert.Equal("ON", panel.switchLabels[bloom].Value);
            Assert.Equal("OFF", panel.switchLabels[dof].Value);

            var gear = h.CentreOf(panel.gear);
            h.Tap(gear.X, gear.Y);
            var b = h.CentreOf(panel.switches[bloom].GameObject);
            h.Tap(b.X, b.Y);
            var d = h.CentreOf(panel.switches[dof].GameObject);
            h.Tap(d.X, d.Y);
            Assert.Equal("OFF", panel.switchLabels[bloom].Value);
            Assert.Equal("ON", panel.switchLabels[dof].Value);
            h.Step();
            Assert.True(h.Scene.MainCamera!.RenderDepth, "the depth of field makes the camera keep its depth");

            // drag the focus from wherever it is to three quarters of the track
            var track = panel.focusSlider.GetComponent<RectTransform>()!.ScreenRect;
            h.Press(track.X + track.Width * 0.1f, track.Center.Y);
            h.DragTo(track.X + track.Width * 0.75f, track.Center.Y + 200f);
            h.Release();
            float expected = G.FocusMin + 0.75f * (G.FocusMax - G.FocusMin);
            Assert.Equal(expected, panel.focusSlider.Value, 0);
            Assert.StartsWith("FOCUS ", panel.focusLabel.Value);

            // written already, before the game ends
            var text = File.ReadAllText(DesktopFile);
            Assert.Contains("\"effects.bloom\": false", text);
            Assert.Contains("\"effects.dof\": true", text);
            Assert.Contains("\"dof.focus\"", text);
            Assert.Equal(States.MENU_STATE, h.State);
        }

        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var s = h.Scene.DesktopSettings;
            Assert.False(G.IsOn(s, G.BLOOM));
            Assert.True(G.IsOn(s, G.DOF));
            Assert.True(G.IsOn(s, G.VIGNETTE), "untouched switches keep their default");
            float expected = G.FocusMin + 0.75f * (G.FocusMax - G.FocusMin);
            Assert.Equal(expected, G.Focus(s), 0);
            var panel = Panel(h);
            Assert.Equal("OFF", panel.switchLabels[bloom].Value);
            Assert.Equal(expected, panel.focusSlider.Value, 0);
        }
    }

    [Fact]
    public void The_panel_has_a_row_per_effect_the_focus_row_and_room_for_more_rows()
    {
        using var h = new TestHost().ToMenu();
        var panel = Panel(h);
        Assert.Equal(G.Names.Count, panel.switches.Length);
        Assert.Equal(G.Names.Count + 1, panel.rows.ChildCount);
        var rows = panel.rows.GetComponent<RectTransform>()!;
        float rowsHeight = rows.SizeDelta.Y;
        Assert.True(rowsHeight >= (G.Names.Count + 1 + UiContent.GraphicsSpareRows) * UiContent.GraphicsRowHeight);
        var plate = panel.panel.GetComponent<RectTransform>()!;
        Assert.True(plate.SizeDelta.Y <= 1920f, "the panel fits the portrait screen");
    }

    [Fact]
    public void The_arena_of_a_built_level_is_light_mapped_once_and_shows_its_own_sky()
    {
        using var h = new TestHost().ToMenu();
        var arena = h.GM.levelManager.currentEnvironment!;
        var baked = arena.GetComponent<BakedLighting>()!;
        Assert.Equal(1, baked.Bakes);
        var floor = arena.Transform.Find("Floor")!.GameObject.GetComponent<Renderer>()!;
        Assert.NotNull(floor.LightMap);
        Assert.Equal(baked.Sky, h.Scene.Lighting.Background);

        h.GM.levelManager.CreateLevel(); // the same level built again: the arena is enabled again
        Assert.Equal(1, baked.Bakes);
        Assert.NotNull(floor.LightMap);
    }
}
