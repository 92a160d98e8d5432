/*
 * Exercises the settings panel through real presses, drags and taps on a headless host, and checks
 * what they change: the desktop settings, the camera's depth flag, the sound mixer and the saved
 * JSON. Tests of storage run one TestHost, dispose of it and open a second on the same DesktopFile
 * as a restart. The others check the panel's layout, that an open panel keeps taps from the menu,
 * that the focus follows the player, and that an arena's light map is baked once.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using G = OneGun.Engine.GraphicsSettings;

namespace OneGun.Game.Tests.Ui;

public sealed class GraphicsPanelTests : IDisposable
{
    /// <summary>
    /// A new directory per test case, as xUnit creates the class anew for each, so the first host
    /// of a test starts without stored settings.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-graphics-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DesktopFile => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    /// <summary>
    /// Finds the panel whether it is open or closed, so tests can read its labels before they tap
    /// the gear.
    /// </summary>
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
        // In the plain menu a tap on this spot starts a round, as the end of the test shows; here
        // the open panel has to hold it back.
        h.Tap(h.FreeSpot.X, h.FreeSpot.Y);
        h.Step(5);
        Assert.Equal(States.MENU_STATE, h.State);

        var close = panel.panel.Transform.Find("CloseButton")!.GameObject;
        var at = h.CentreOf(close);
        h.Tap(at.X, at.Y);
        Assert.False(panel.IsOpen);
        Assert.True(panel.gear.ActiveInHierarchy);
        Assert.Equal(States.MENU_STATE, h.State); // the close button's click started nothing either

        // The same tap as before, now with the panel closed. It proves that the panel, and not a
        // dead spot on the screen, stopped the first one.
        h.Tap(h.FreeSpot.X, h.FreeSpot.Y);
        Assert.Equal(States.ROUND_READY_STATE, h.State);
        h.Step();
        Assert.False(panel.gear.ActiveInHierarchy, "no gear once the round is under way");
    }

    [Fact]
    public void The_cameras_depth_follows_the_settings_whoever_writes_them()
    {
        using var h = new TestHost().ToMenu();
        var s = h.Scene.DesktopSettings;
        h.Step();
        Assert.False(h.Scene.MainCamera!.RenderDepth);
        // The camera keeps its depth for two reasons, this key or an effect that needs it.
        // Settings reach the camera on a frame, hence the step after each change.
        s.SetBool(G.DepthKey, true); // asked for outright, not through the panel
        h.Step();
        Assert.True(h.Scene.MainCamera!.RenderDepth, "the depth asked for did not reach the camera");
        // Ten more frames make sure that the flag lasts and is not reset by a later frame.
        h.Step(10);
        Assert.True(h.Scene.MainCamera!.RenderDepth);
        s.SetBool(G.DepthKey, false);
        // Both writes happen before the next step, so one reason takes over from the other and the
        // depth must stay on.
        s.SetBool(G.Key(G.DOF), true);
        h.Step();
        Assert.True(h.Scene.MainCamera!.RenderDepth, "the depth of field needs the depth");
        s.SetBool(G.Key(G.DOF), false);
        h.Step();
        Assert.False(h.Scene.MainCamera!.RenderDepth, "nothing needs the depth any more");
    }

    [Fact]
    public void Switches_and_the_focus_slider_are_stored_at_once_and_read_back_after_a_restart()
    {
        // The place of a name in G.Names is also its place in switches and switchLabels. Looked up
        // once, it serves both hosts.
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
            // Bloom starts on and depth of field off. Flipping both leaves values that differ from
            // the defaults, so the second host cannot pass by having read nothing.
            h.Tap(b.X, b.Y);
            var d = h.CentreOf(panel.switches[dof].GameObject);
            h.Tap(d.X, d.Y);
            Assert.Equal("OFF", panel.switchLabels[bloom].Value);
            Assert.Equal("ON", panel.switchLabels[dof].Value);
            h.Step();
            Assert.True(h.Scene.MainCamera!.RenderDepth, "the depth of field makes the camera keep its depth");

            // until the player chooses a distance the focus is on the player, the camera's offset away
            Assert.Equal(GraphicsPanel.FocusOnPlayer, panel.focusLabel.Value);
            // With no distance chosen, the length of the camera's offset is expected, compared to
            // one decimal.
            Assert.Equal(Tuning.CameraOffset.Length(), G.FocusDistance(h.Scene.DesktopSettings, h.Scene.MainCamera), 1);

            // drag the focus from wherever it is to three quarters of the track
            var track = panel.focusSlider.GetComponent<RectTransform>()!.ScreenRect;
            h.Press(track.X + track.Width * 0.1f, track.Center.Y);
            // The pointer ends 200 units off the row in Y: the slider must keep following the drag
            // and take its value from X alone.
            h.DragTo(track.X + track.Width * 0.75f, track.Center.Y + 200f);
            h.Release();
            // Three quarters of the way along the range, counted from FocusMin and not from zero.
            float expected = G.FocusMin + 0.75f * (G.FocusMax - G.FocusMin);
            // Precision 0 compares values rounded to whole units, so a small difference in where
            // the pointer lands does not matter.
            Assert.Equal(expected, panel.focusSlider.Value, 0);
            Assert.StartsWith("FOCUS ", panel.focusLabel.Value);
            Assert.Equal(expected, G.FocusDistance(h.Scene.DesktopSettings, h.Scene.MainCamera), 0);

            // written already, before the game ends
            var text = File.ReadAllText(DesktopFile);
            Assert.Contains("\"effects.bloom\": false", text);
            Assert.Contains("\"effects.dof\": true", text);
            Assert.Contains("\"dof.focus\"", text);
            Assert.Equal(States.MENU_STATE, h.State);
        }

        // The first host is disposed, so what this one knows of the changes has to come from the
        // file.
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var s = h.Scene.DesktopSettings;
            Assert.False(G.IsOn(s, G.BLOOM));
            Assert.True(G.IsOn(s, G.DOF));
            Assert.True(G.IsOn(s, G.VIGNETTE), "untouched switches keep their default");
            float expected = G.FocusMin + 0.75f * (G.FocusMax - G.FocusMin);
            // Focus reads the stored distance without a camera, whereas FocusDistance above also
            // takes the camera, to fall back on the player.
            Assert.Equal(expected, G.Focus(s), 0);
            var panel = Panel(h);
            Assert.Equal("OFF", panel.switchLabels[bloom].Value);
            Assert.Equal(expected, panel.focusSlider.Value, 0);
        }
    }

    [Fact]
    public void The_depth_of_field_follows_the_player_through_the_round_and_blur_is_not_on_the_panel()
    {
        using var h = new TestHost().ToMenu();
        // The effect has a name of its own but is left out of the list that the panel's switches
        // match, so it must have no row either.
        Assert.DoesNotContain(G.BLUR, G.Names);
        var rows = Panel(h).rows;
        // A row without a Text gives null, which is not "BLUR" and so passes.
        for (int i = 0; i < rows.ChildCount; i++) Assert.NotEqual("BLUR", rows.GetChild(i).GetComponentInChildren<Text>()?.Value);
        h.StartRound();
        var cam = h.Scene.MainCamera!;
        var player = h.GM.player;
        Assert.Same(player, cam.FocusTarget);
        // Eight samples 30 frames apart cover four seconds of the round, so the focus is checked
        // while the game runs and not just at its start.
        for (int i = 0; i < 8; i++)
        {
            h.Step(30);
            // The depth is measured along the camera's view direction, not in a straight line: a
            // point 10 ahead and 5 to the side has depth 10, though it is about 11.2 away.
            float depth = Vector3.Dot(player.Position - cam.Transform.Position, cam.Transform.Forward);
            // A check on the scene itself. Without it the next line could pass with two equally
            // senseless values.
            Assert.InRange(depth, 8f, 20f);
            Assert.Equal(depth, G.FocusDistance(h.Scene.DesktopSettings, cam), 3);
        }
    }

    [Fact]
    public void The_panel_has_a_row_per_effect_the_focus_the_sound_rows_and_they_fit_the_screen_without_overlapping()
    {
        using var h = new TestHost().ToMenu();
        var panel = Panel(h);
        Assert.Equal(G.Names.Count, panel.switches.Length);
        // One row per effect, one for the focus, then the sound and access rows. A new kind of row
        // has to be added to this sum.
        Assert.Equal(G.Names.Count + 1 + UiContent.GraphicsSoundRows + UiContent.GraphicsAccessRows, panel.rows.ChildCount);
        // The panel is opened first, so the rectangles below are those of the panel as the player
        // sees it.
        var gear = h.CentreOf(panel.gear);
        h.Tap(gear.X, gear.Y);

        var plate = panel.panel.GetComponent<RectTransform>()!.ScreenRect;
        // Touching the screen's edge still counts as fitting; a plate that goes past it by any
        // amount fails.
        Assert.True(plate.X >= 0f && plate.Y >= 0f && plate.X + plate.Width <= h.Scene.Screen.Width && plate.Y + plate.Height <= h.Scene.Screen.Height,
            $"the panel {plate} fits the portrait screen");
        var close = panel.panel.Transform.Find("CloseButton")!.GetComponent<RectTransform>()!.ScreenRect;
        // The names travel with the rectangles so that a failure says which two elements collide.
        var rects = new List<(string Name, UIRect R)>();
        for (int i = 0; i < panel.rows.ChildCount; i++)
        {
            var row = panel.rows.GetChild(i).GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(row.X >= plate.X && row.X + row.Width <= plate.X + plate.Width && row.Y >= plate.Y && row.Y + row.Height <= plate.Y + plate.Height,
                $"row {i} {row} lies on the panel {plate}");
            rects.Add(($"row {i}", row));
        }
        rects.Add(("close", close));
        // These buttons are not among the rows, so they are looked up by name, checked against the
        // plate and added to the list for the overlap test.
        foreach (var name in (string[])["ControlsButton", "ProgressButton"])
        {
            var r = panel.panel.Transform.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= plate.X && r.X + r.Width <= plate.X + plate.Width && r.Y >= plate.Y, $"{name} {r} lies on the panel {plate}");
            rects.Add((name, r));
        }
        // Starting b at a + 1 compares each pair once and no rectangle with itself, which would
        // count as an overlap.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(Overlap(rects[a].R, rects[b].R), $"{rects[a].Name} {rects[a].R} overlaps {rects[b].Name} {rects[b].R}");
    }

    /// <summary>
    /// The comparisons are strict, so neighbours that share an edge do not overlap: with rows at 0
    /// to 40 and 40 to 80, 40 &lt; 40 is false.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static TheoryData<string> Volumes() => new() { GraphicsPanel.MasterTitle, GraphicsPanel.MusicTitle, GraphicsPanel.EffectsTitle };

    /// <summary>
    /// Ties a title to its slider, label and settings key, so one test body serves three volumes. A
    /// title that is neither master nor music ends up as effects.
    /// </summary>
    private static (Slider Slider, Text Label, string Key) Volume(GraphicsPanel p, string title) => title switch
    {
        GraphicsPanel.MasterTitle => (p.masterSlider, p.masterLabel, SoundMixer.MasterKey),
        GraphicsPanel.MusicTitle => (p.musicSlider, p.musicLabel, SoundMixer.MusicKey),
        _ => (p.effectsSlider, p.effectsLabel, SoundMixer.EffectsKey),
    };

    /// <summary>
    /// Takes the value from the mixer and not from the slider, so the test sees what the sound
    /// really uses. Like Volume, it treats other keys as effects.
    /// </summary>
    private static float Read(SoundMixer m, string key) =>
        key == SoundMixer.MasterKey ? m.Master : key == SoundMixer.MusicKey ? m.Music : m.Effects;

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_volume_slider_sets_the_mixer_at_once_and_is_read_back_after_a_restart(string title)
    {
        // The two arrays run in parallel: the default at an index belongs to the key at that
        // index, which the loop further down relies on.
        string[] keys = [SoundMixer.MasterKey, SoundMixer.MusicKey, SoundMixer.EffectsKey];
        float[] defaults = [SoundMixer.DefaultMaster, SoundMixer.DefaultMusic, SoundMixer.DefaultEffects];
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var panel = Panel(h);
            var (slider, label, key) = Volume(panel, title);
            float before = Read(h.Scene.Mixer, key);
            // Before anything is touched, slider and label must already show the mixer's value.
            Assert.Equal(before, slider.Value, 2);
            Assert.Equal(GraphicsPanel.VolumeText(title, before), label.Value);

            var gear = h.CentreOf(panel.gear);
            h.Tap(gear.X, gear.Y);
            // grab near the left end, then pull to three tenths, the finger wandering off the row
            var track = slider.GetComponent<RectTransform>()!.ScreenRect;
            // The press lands at nine tenths of the track, so the 0.3 checked below has to come
            // from the drag. The 150 units in Y must have no influence.
            h.Press(track.X + track.Width * 0.9f, track.Center.Y);
            h.DragTo(track.X + track.Width * 0.3f, track.Center.Y - 150f);
            Assert.Equal(0.3f, Read(h.Scene.Mixer, key), 2); // heard while the finger is still down
            h.Release();
            Assert.Equal(title + " 30%", label.Value);
            Assert.Equal(States.MENU_STATE, h.State);
            Assert.True(panel.IsOpen);

            var text = File.ReadAllText(DesktopFile);
            // The text is matched only up to "0.3", so a float written with more digits, such as
            // 0.3000001, is found as well.
            Assert.Contains($"\"{key}\": 0.3", text);
            // Catches a slider wired to the wrong volume, or one that moves several at once.
            for (int i = 0; i < keys.Length; i++)
                if (keys[i] != key) Assert.Equal(defaults[i], Read(h.Scene.Mixer, keys[i]), 2); // the other volumes are untouched
        }

        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var (slider, label, key) = Volume(Panel(h), title);
            Assert.Equal(0.3f, Read(h.Scene.Mixer, key), 2);
            Assert.Equal(0.3f, slider.Value, 2);
            Assert.Equal(title + " 30%", label.Value);
        }
    }

    [Fact]
    public void The_mute_switch_silences_the_mixer_follows_the_m_key_and_survives_a_restart()
    {
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var panel = Panel(h);
            Assert.False(h.Scene.Mixer.Muted);
            Assert.Equal("OFF", panel.muteLabel.Value);
            var gear = h.CentreOf(panel.gear);
            h.Tap(gear.X, gear.Y);
            var at = h.CentreOf(panel.muteSwitch.GameObject);
            h.Tap(at.X, at.Y);
            Assert.True(h.Scene.Mixer.Muted);
            // Mute brings both gains to exactly 0, so the volumes need not be changed to silence
            // the game.
            Assert.Equal(0f, h.Scene.Mixer.MusicGain);
            Assert.Equal(0f, h.Scene.Mixer.EffectsGain);
            Assert.Equal("ON", panel.muteLabel.Value);
            Assert.Equal(GraphicsPanel.OnColor, panel.muteImage.Color);
            Assert.Contains("\"audio.mute\": true", File.ReadAllText(DesktopFile));
            Assert.Equal(States.MENU_STATE, h.State);

            // the M key (the window's) flips the mixer: the open panel shows it on the next frame
            h.Scene.Mixer.ToggleMute();
            h.Step();
            Assert.Equal("OFF", panel.muteLabel.Value);
            // Muted again, so the restart below has a stored mute to find. The point is still
            // valid, as the panel has stayed open.
            h.Tap(at.X, at.Y);
            Assert.Equal("ON", panel.muteLabel.Value);
        }

        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            var panel = Panel(h);
            Assert.True(h.Scene.Mixer.Muted);
            Assert.Equal("ON", panel.muteLabel.Value);
            // a mute for this run only shows as on, and the switch lifts it
            h.Scene.Mixer.Muted = false;
            h.Scene.Mixer.MutedForRun = true;
            var gear = h.CentreOf(panel.gear);
            h.Tap(gear.X, gear.Y);
            Assert.Equal("ON", panel.muteLabel.Value);
            var at = h.CentreOf(panel.muteSwitch.GameObject);
            h.Tap(at.X, at.Y);
            Assert.False(h.Scene.Mixer.Muted);
            // One tap has to clear the mute for this run as well; otherwise the label would still
            // say "ON".
            Assert.Equal("OFF", panel.muteLabel.Value);
        }
    }

    [Fact]
    public void The_arena_of_a_built_level_is_light_mapped_once_where_it_is_drawn_and_shows_its_own_sky()
    {
        using var h = new TestHost().ToMenu();
        // ToMenu has already built a level, so the arena exists before CreateLevel is called here.
        var arena = h.GM.levelManager.currentEnvironment!;
        var baked = arena.GetComponent<BakedLighting>()!;
        var floor = arena.Transform.Find("Floor")!.GameObject.GetComponent<Renderer>()!;
        // Headless nothing is drawn, so nothing is baked; the sky is the arena's all the same.
        Assert.False(h.Scene.Lighting.BakesLightMaps);
        Assert.Equal(0, baked.Bakes);
        Assert.Null(floor.LightMap);
        Assert.Equal(baked.Sky, h.Scene.Lighting.Background);

        h.Scene.Lighting.BakesLightMaps = true; // as where a window draws the scene
        // The count is read from the component found before this call. Its rise to 1 shows that
        // the rebuilt level uses the same arena object again.
        h.GM.levelManager.CreateLevel(); // the same level built again: the arena is enabled again
        Assert.Equal(1, baked.Bakes);
        Assert.NotNull(floor.LightMap);
        // A further build must keep the map it has: the count stays at 1 and the floor still
        // carries a light map.
        h.GM.levelManager.CreateLevel();
        Assert.Equal(1, baked.Bakes);
        Assert.NotNull(floor.LightMap);
        Assert.Equal(baked.Sky, h.Scene.Lighting.Background);
    }
}
