/*
 * Rebinds keys the way a player would, by tapping the page's buttons at their screen centres and
 * sending keys, then checks labels, bindings, the JSON settings file and the game state. The
 * helpers have an order: OpenPage goes from the menu through the settings, Rebind needs the page
 * already open, and CloseAll must run before the menu can take keys or a round can start. A second
 * TestHost given the same DesktopFile stands for a restart. The tests cover storing, refused
 * clashes, shared keys, the ways into the page and Escape as a cancel.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Ui;

public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, theory rows included, so a file
    /// stored by one case cannot leak into the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-controls-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned, so the hosts declared with using are
    /// already disposed when the directory goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DesktopFile => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    /// <summary>
    /// Expects a host in the menu. The assert sits here so that a page that fails to open is
    /// reported at its cause and not as a puzzling label later.
    /// </summary>
    private static ControlsPage OpenPage(TestHost h)
    {
        var settings = h.OpenSettings();
        var at = h.CentreOf(settings.controlsButton.GameObject);
        h.Tap(at.X, at.Y);
        var page = h.Scene.FindObjectOfType<ControlsPage>()!;
        Assert.True(page.IsOpen);
        return page;
    }

    private static void Rebind(TestHost h, ControlsPage page, KeyAction action, Key key)
    {
        // The position of an action in KeyBindings.Actions is also its position in keyButtons and
        // keyLabels: MoveUp is 0, which is why the first test reads keyLabels[0]. An action
        // missing from the list gives -1 and the indexing throws.
        int i = KeyBindings.Actions.ToList().IndexOf(action);
        var at = h.CentreOf(page.keyButtons[i].GameObject);
        h.Tap(at.X, at.Y);
        // The waiting label proves that the tap started the capture. Without that the key sent
        // next would act as an ordinary key.
        Assert.Equal(ControlsPage.Waiting, page.keyLabels[i].Value);
        h.Host.TapKey(key);
        // Two further frames give unwanted effects, such as a closed page or a started round, time
        // to show before the caller checks.
        h.Step(2);
    }

    private static void CloseAll(TestHost h, ControlsPage page)
    {
        // The page lies over the settings, so it goes first through its own button; the panel
        // beneath is then closed by a direct call.
        var back = h.CentreOf(page.backButton.GameObject);
        h.Tap(back.X, back.Y);
        h.Scene.FindObjectOfType<GraphicsPanel>()!.Close();
        h.Step();
    }

    /// <summary>
    /// Returns the distance gained along world Z, so sideways movement does not count. The key is
    /// down for 40 frames, and one more frame passes after its release.
    /// </summary>
    private static float ForwardAfterHolding(TestHost h, Key key)
    {
        h.Step(60); // the last steering has eased out
        var start = h.GM.player.Position;
        h.Host.Keys.Press(key);
        h.Step(40);
        h.Host.Keys.Release(key);
        h.Step();
        return h.GM.player.Position.Z - start.Z;
    }

    [Fact]
    public void A_key_chosen_on_the_page_moves_the_player_and_pauses_is_stored_and_read_at_the_next_start()
    {
        // A using block and not a using declaration: this host must be gone before the second one
        // opens the same file.
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).CalmRounds().ToMenu())
        {
            var page = OpenPage(h);
            // The label joins the changeable key with the fixed arrow; rebinding replaces just the
            // first half, "W / UP" becoming "I / UP".
            Assert.Equal("W / UP", page.keyLabels[0].Value);
            Rebind(h, page, KeyAction.MoveUp, Key.I);
            Assert.Equal("I / UP", page.keyLabels[0].Value);
            Assert.Equal("MOVE UP: I", page.message.Value);
            Rebind(h, page, KeyAction.Pause, Key.Q);
            // Read while the host is still running, which shows that a choice is written when it
            // is made and not at shutdown.
            var text = File.ReadAllText(DesktopFile);
            Assert.Contains("\"keys.up\": \"I\"", text);
            Assert.Contains("\"keys.pause\": \"Q\"", text);
            CloseAll(h, page);

            h.StartRound();
            h.Step(10);
            Assert.True(ForwardAfterHolding(h, Key.I) > 0.5f, "I runs forward now");
            Assert.True(MathF.Abs(ForwardAfterHolding(h, Key.W)) < 0.05f, "W does nothing any more");
            Assert.True(ForwardAfterHolding(h, Key.Up) > 0.5f, "the arrow stays beside it");
            h.Host.TapKey(Key.P);
            h.Step(2);
            Assert.False(h.Scene.Paused, "P no longer pauses");
            h.Host.TapKey(Key.Q);
            h.Step(2);
            Assert.True(h.Scene.Paused, "Q does");
            // Pause is bound to Q by now, so Escape resumes without the help of the binding.
            h.Host.TapKey(Key.Escape);
            h.Step(2);
            Assert.False(h.Scene.Paused, "Esc still goes on");
        }
        using (var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu())
        {
            Assert.Equal(Key.I, h.Scene.Bindings[KeyAction.MoveUp]);
            Assert.Equal(Key.Q, h.Scene.Bindings[KeyAction.Pause]);
            // MoveDown was never touched and must still have its default after the restart.
            Assert.Equal(Key.S, h.Scene.Bindings[KeyAction.MoveDown]);
        }
    }

    /// <summary>
    /// The first four rows pick a key that another action holds; the last three pick one the page
    /// reserves, such as an arrow even for the shop. The text is the message without its shared
    /// ending.
    /// </summary>
    public static TheoryData<KeyAction, Key, string> Clashes() => new()
    {
        { KeyAction.MoveUp, Key.D, "D IS ALREADY MOVE RIGHT" },
        { KeyAction.Mute, Key.P, "P IS ALREADY PAUSE" },
        { KeyAction.Fullscreen, Key.M, "M IS ALREADY MUTE" },
        { KeyAction.Pause, Key.W, "W IS ALREADY MOVE UP" },
        { KeyAction.MoveLeft, Key.Space, "SPACE IS KEPT FOR ITS OWN USE" },
        { KeyAction.Shop, Key.Up, "UP IS KEPT FOR ITS OWN USE" },
        { KeyAction.Mute, Key.F3, "F3 IS KEPT FOR ITS OWN USE" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_key_that_already_does_something_then_is_refused_with_one_line_and_nothing_changes(KeyAction action, Key key, string line)
    {
        using var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu();
        var page = OpenPage(h);
        // Taken before the attempt, so the check works for whatever default the row's action has.
        var before = h.Scene.Bindings[action];
        Rebind(h, page, action, key);
        Assert.Equal(line + ": CHOOSE ANOTHER", page.message.Value);
        Assert.DoesNotContain('\n', page.message.Value);
        Assert.Equal(before, h.Scene.Bindings[action]);
        // Passes if the file does not exist, and also if it exists without a "keys." entry, since
        // other settings may have been written.
        Assert.False(File.Exists(DesktopFile) && File.ReadAllText(DesktopFile).Contains("\"keys."), "nothing stored");
        Assert.False(h.Scene.Bindings.Capturing, "the page stops waiting");
        Assert.Equal(States.MENU_STATE, h.State); // Space on the page started nothing
    }

    [Fact]
    public void The_shop_may_share_a_movement_key_and_follows_its_new_key_while_esc_keeps_a_binding()
    {
        using var h = new TestHost(desktop: new JsonFileDesktopSettings(DesktopFile)).ToMenu();
        var page = OpenPage(h);
        Rebind(h, page, KeyAction.Shop, Key.W); // the shop is for the menu, moving for play
        Assert.Equal(Key.W, h.Scene.Bindings[KeyAction.Shop]);
        // Escape during a capture cancels it: Mute stays on M and the message is empty, unlike a
        // refusal, which leaves a line.
        Rebind(h, page, KeyAction.Mute, Key.Escape);
        Assert.Equal(Key.M, h.Scene.Bindings[KeyAction.Mute]);
        Assert.Equal("", page.message.Value);
        CloseAll(h, page);

        // S opens the shop by default, so the unchanged state shows that the old key was released
        // before W is tried.
        h.Host.TapKey(Key.S);
        h.Step(2);
        Assert.Equal(States.MENU_STATE, h.State);
        h.Host.TapKey(Key.W);
        h.Step(2);
        Assert.Equal(States.SHOP_STATE, h.State);
    }

    [Fact]
    public void F3_opens_the_page_in_the_menu_over_the_settings_and_in_a_round_over_the_pause()
    {
        using var h = new TestHost().CalmRounds().ToMenu();
        var page = h.Scene.FindObjectOfType<ControlsPage>()!;
        var settings = h.Scene.FindObjectOfType<GraphicsPanel>()!;
        h.Host.TapKey(Key.F3);
        h.Step(2);
        Assert.True(page.IsOpen && settings.IsOpen);
        h.Tap(h.FreeSpot.X, h.FreeSpot.Y);
        Assert.Equal(States.MENU_STATE, h.State); // a tap on the page starts no round
        // Slash closes the page here. The settings beneath are then closed by a call so that the
        // round can start from a clear menu.
        h.Host.TapKey(Key.Slash);
        h.Step(2);
        Assert.False(page.IsOpen);
        settings.Close();
        h.Step();

        h.StartRound();
        h.Host.TapKey(Key.F3);
        h.Step(2);
        Assert.True(h.Scene.Paused, "a round pauses under the page");
        Assert.True(page.IsOpen);
        // One label per action is what lets Rebind use the same index for both lists.
        Assert.Equal(KeyBindings.Actions.Count, page.keyLabels.Length);
        var back = h.CentreOf(page.backButton.GameObject);
        h.Tap(back.X, back.Y);
        Assert.False(page.IsOpen);
        Assert.True(h.Scene.Paused, "back to the pause");
    }
    [Theory]
    [InlineData("menu settings")]
    [InlineData("paused round, F3")]
    [InlineData("paused round, settings")]
    public void Esc_while_a_key_button_waits_keeps_the_old_key_and_leaves_the_page_where_it_was(string where)
    {
        using var h = new TestHost().CalmRounds().ToMenu();
        var page = h.Scene.FindObjectOfType<ControlsPage>()!;
        var settings = h.Scene.FindObjectOfType<GraphicsPanel>()!;
        // Escape also pauses and resumes, so it is tried on three routes to the page: from the
        // menu, by F3 in a round, and through the pause menu's settings.
        if (where == "menu settings") OpenPage(h);
        else
        {
            h.StartRound();
            if (where == "paused round, F3") h.Host.TapKey(Key.F3);
            else
            {
                h.Host.TapKey(Key.Escape);
                h.Step();
                h.Scene.FindObjectOfType<PauseMenu>()!.OpenSettings();
                h.Step();
                var at = h.CentreOf(settings.controlsButton.GameObject);
                h.Tap(at.X, at.Y);
            }
            h.Step(2);
            Assert.True(page.IsOpen && h.Scene.Paused);
        }
        // Recorded and not assumed, because the routes differ in what lies beneath the page; the
        // cancel must leave it as it was.
        bool settingsOpen = settings.IsOpen;
        Rebind(h, page, KeyAction.Pause, Key.Escape);
        h.Step(5);
        Assert.Equal(Key.P, h.Scene.Bindings[KeyAction.Pause]);
        Assert.True(page.IsOpen, "the page stays");
        Assert.Equal(settingsOpen, settings.IsOpen);
        Assert.Equal(where != "menu settings", h.Scene.Paused);
        // A paused round stays in PLAY_STATE with Scene.Paused set. PAUSE_STATE is a different
        // thing, the state a round ends in.
        Assert.Equal(where == "menu settings" ? States.MENU_STATE : States.PLAY_STATE, h.State);
    }
}
