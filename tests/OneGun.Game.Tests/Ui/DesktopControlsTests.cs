/*
 * Checks keyboard, pad and window focus against the running game. Movement is judged by measuring:
 * Speed runs one PlayerRig on keys or stick and another on a drag, and the two speeds must agree.
 * The key, focus and countdown tests use In, which brings a TestHost into a state named by a
 * string, and the calling test disposes of it. The pause tests compare clock, progress bar and
 * player position before and after a long stop, then count the remaining play time to the end of
 * the round.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Game.Tests.Player;

namespace OneGun.Game.Tests.Ui;

/// <summary>The keyboard and the pad feed the same input the drag does; the pause stops the game.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Seconds covered by the second loop in Speed: 20 frames at 60 a second, a third of a second.
    /// Change the two together or the speeds come out wrong.
    /// </summary>
    private const float Measure = 20f / 60f;

    /// <summary>
    /// start runs once after the camera has settled, hold before each frame. Keys and stick stay as
    /// they were set, so they go in through start; a drag has to be given anew for each frame, so
    /// it goes in through hold.
    /// </summary>
    private static float Speed(PlayerRig rig, Action hold, Action? start = null)
    {
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(90); // the camera settles behind the player: a straight run
        start?.Invoke();
        for (int i = 0; i < 20; i++) { hold(); rig.Step(); } // past the ease-in
        var before = PlayerRig.Flat(rig.Root.Position);
        for (int i = 0; i < 20; i++) { hold(); rig.Step(); }
        return Vector3.Distance(PlayerRig.Flat(rig.Root.Position), before) / Measure;
    }

    /// <summary>
    /// The pad rows check a dead zone of 0.2 with the rest stretched to the full range: 0.44 gives
    /// (0.44 - 0.2) / 0.8 = 0.3 of a full drag, and 0.15 gives none.
    /// </summary>
    [Theory]
    // keys held, or the pad's stick; then the drag (share of a full drag) that must give the same speed
    [InlineData("W", 0f, 0f, 1f)]
    [InlineData("Up", 0f, 0f, 1f)]
    [InlineData("W D", 0f, 0f, 1f)]     // a diagonal is a full drag too, not 1.4 of one
    [InlineData("S A", 0f, 0f, 1f)]
    [InlineData("", 0f, 1f, 1f)]        // the pad pushed all the way
    [InlineData("", 0.6f, 0f, 0.5f)]    // (0.6 - 0.2) / 0.8 of a full drag
    [InlineData("", 0f, -0.44f, 0.3f)]
    [InlineData("", 0.15f, 0f, 0f)]     // inside the dead zone
    public void Keys_and_pad_run_as_fast_as_a_drag_of_the_same_length(string keys, float padX, float padY, float share)
    {
        using var keyed = new PlayerRig().CalmRounds().ToPlay();
        // Dropping empty entries turns "" into no keys at all, where Enum.Parse would throw on an
        // empty name.
        var held = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToArray();
        float keySpeed = Speed(keyed, () => { }, () =>
        {
            foreach (var k in held) keyed.Host.Keys.Press(k);
            if (padX != 0f || padY != 0f) { keyed.Scene.Pad.Present = true; keyed.Scene.Pad.LeftStick = new Vector2(padX, padY); }
        });

        // A fresh rig, so that nothing left over from the keyed run can affect the reference
        // speed.
        using var dragged = new PlayerRig().CalmRounds().ToPlay();
        // A full drag measured in screen units: PlayerClampMagnitude is a percentage of the screen
        // width.
        float full = dragged.GM.width * Tuning.PlayerClampMagnitude / 100f;
        // Only the direction is taken from the stick here; how far it is pushed is already
        // expressed by share. A row with neither keys nor stick would have no direction to
        // normalise.
        var dir = held.Length > 0 ? KeyDirection(held) : Vector2.Normalize(new Vector2(padX, padY));
        var d = dir * full * share;
        var centre = new Vector3(dragged.GM.width / 2f, dragged.GM.height / 2f, 0f);
        // Share 0 expects standing still, so the reference is a plain 0 and no drag is run.
        float dragSpeed = share == 0f ? 0f : Speed(dragged, () => dragged.PC.Move(centre + new Vector3(d, 0f), centre));

        // Three percent either way plus a fixed 0.01. The fixed part matters when the drag speed
        // is 0: the range is then -0.01 to 0.01 and not a single point.
        Assert.InRange(keySpeed, dragSpeed * 0.97f - 0.01f, dragSpeed * 1.03f + 0.01f);
    }

    private static Vector2 KeyDirection(Key[] keys)
    {
        // W and D add up to (1, 1), normalised to about (0.71, 0.71). Keys not named in the switch
        // count as left, and two opposite keys would sum to zero, which cannot be normalised, so
        // the rows avoid both.
        var v = Vector2.Zero;
        foreach (var k in keys)
            v += k switch { Key.W or Key.Up => Vector2.UnitY, Key.S or Key.Down => -Vector2.UnitY, Key.D or Key.Right => Vector2.UnitX, _ => -Vector2.UnitX };
        return Vector2.Normalize(v);
    }

    [Fact]
    public void A_tapped_key_eases_in_instead_of_lurching_and_letting_go_stops_the_run()
    {
        using var rig = new PlayerRig().CalmRounds().ToPlay();
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(30);
        rig.Host.Keys.Press(Key.W);
        rig.Step();
        float first = rig.PC.animationRunSpeed;
        // One frame after the press the run has begun but is at most half of full, which rules out
        // a jump straight to 1.
        Assert.InRange(first, 0.01f, 0.5f);
        rig.Step(20);
        Assert.Equal(1f, rig.PC.animationRunSpeed, 3);
        rig.Host.Keys.Release(Key.W);
        rig.Step(20);
        // An exact comparison: the run has to reach 0 within 20 frames, not merely come close to
        // it.
        Assert.Equal(0f, rig.PC.animationRunSpeed);
    }

    // ----- what each key does in each state -----

    private static TestHost In(string state)
    {
        // The menu is the starting point for the other states, so "menu" adds nothing, and a name
        // outside the switch also stays there.
        var t = new TestHost().CalmRounds().ToMenu();
        switch (state)
        {
            case "menu": break;
            case "shop":
                t.PressInMenu(onShopButton: true);
                t.Step(2);
                break;
            case "ready":
                t.PressInMenu();
                t.Step(2);
                break;
            case "play":
                t.StartRound();
                t.Step(2);
                break;
            case "result":
            case "result-early":
                t.StartRound();
                // The limit of 1200 frames is 20 s, longer than the 15 s round, so the round's own
                // end is what stops the wait.
                t.StepUntil(() => t.State == States.PAUSE_STATE, 60 * 20);
                // 120 frames are 2 s, past the 1.5 s. "result-early" skips them and so tests the
                // time before the button shows.
                if (state == "result") t.Step(120); // the button shows after 1.5 s
                break;
        }
        return t;
    }

    [Theory]
    [InlineData("menu", Key.Space, States.ROUND_READY_STATE)]
    [InlineData("menu", Key.Enter, States.ROUND_READY_STATE)]
    [InlineData("menu", Key.PadA, States.ROUND_READY_STATE)]
    [InlineData("menu", Key.S, States.SHOP_STATE)]
    [InlineData("menu", Key.Escape, States.MENU_STATE)]
    [InlineData("menu", Key.P, States.MENU_STATE)]
    [InlineData("shop", Key.Escape, States.MENU_STATE)]
    [InlineData("shop", Key.PadB, States.MENU_STATE)]
    [InlineData("shop", Key.Space, States.SHOP_STATE)]
    [InlineData("shop", Key.S, States.SHOP_STATE)]
    [InlineData("ready", Key.Space, States.ROUND_READY_STATE)]
    [InlineData("ready", Key.S, States.ROUND_READY_STATE)]
    [InlineData("ready", Key.Escape, States.ROUND_READY_STATE)]
    [InlineData("play", Key.Space, States.PLAY_STATE)]
    [InlineData("play", Key.S, States.PLAY_STATE)]
    [InlineData("result", Key.Space, States.MENU_STATE)]
    [InlineData("result", Key.Enter, States.MENU_STATE)]
    [InlineData("result", Key.S, States.PAUSE_STATE)]
    [InlineData("result", Key.Escape, States.PAUSE_STATE)]
    [InlineData("result-early", Key.Space, States.PAUSE_STATE)] // the button is not shown yet
    public void Each_key_does_what_the_state_allows_and_nothing_else(string state, Key key, int expected)
    {
        // Where the expected state equals the starting one, the row shows that the key is ignored
        // there. S, for example, opens the shop from the menu but must not do so in play, where it
        // steers.
        using var t = In(state);
        t.Host.TapKey(key);
        Assert.Equal(expected, t.State);
        Assert.False(t.Scene.Paused);
    }

    [Fact]
    public void Alt_Enter_typed_within_one_frame_starts_no_round()
    {
        using var t = new TestHost().CalmRounds().ToMenu();
        var keys = t.Host.Keys;
        // as xdotool's "key alt+Return" types it: Alt reaches one frame, the rest comes before the next
        keys.Press(Key.LeftAlt);
        t.Step();
        // Alt is already up again when the next frame looks, so asking whether Alt is held at that
        // moment would take this for a plain Enter.
        keys.Press(Key.Enter);
        keys.Release(Key.LeftAlt);
        keys.Release(Key.Enter);
        t.Step(4);
        Assert.Equal(States.MENU_STATE, t.State);
        t.Host.TapKey(Key.Enter); // a plain Enter still starts it
        Assert.Equal(States.ROUND_READY_STATE, t.State);
    }

    // ----- pause -----

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_pause_freezes_time_timers_tweens_and_the_world_and_goes_on_where_it_stopped(Key key)
    {
        // The trace is switched on for the last check, which looks for the pause event among the
        // host's trace lines.
        using var t = new TestHost(trace: true).CalmRounds().ToMenu();
        t.StartRound();
        t.Step(60);
        var progress = t.GM.UIController.progressPanel;
        var fill = progress.fillBar;
        t.Host.TapKey(key);
        Assert.True(t.Scene.Paused);
        // Plain values copied at the moment of the pause, to be compared exactly later: even one
        // frame of running time would show.
        float time = t.Scene.Time.Seconds, amount = fill.FillAmount;
        var at = t.GM.player.Position;
        var pausePanel = t.Scene.FindObjectOfType<PauseMenu>()!.panel;
        Assert.True(pausePanel.ActiveSelf);

        // 1800 frames are 30 s against a 15 s round, so a timer still running in the pause would
        // have ended the round.
        t.Step(60 * 30); // longer than a round
        Assert.Equal(States.PLAY_STATE, t.State);
        Assert.Equal(time, t.Scene.Time.Seconds);
        Assert.Equal(amount, fill.FillAmount);
        Assert.Equal(at, t.GM.player.Position);

        t.Host.TapKey(key);
        Assert.False(t.Scene.Paused);
        Assert.False(pausePanel.ActiveSelf);
        // Sending the resume key takes frames too, and those after the resume are play time that
        // has to be counted.
        float played = t.Scene.Time.Seconds - time;
        // the round still has its time left: it ends 15 s of play after it began, pauses not counted
        int frames = t.StepUntil(() => t.State != States.PLAY_STATE, 60 * 20);
        // Adds up play time alone: from the round's start to the pause, then during the resume
        // key, then the counted frames at 60 a second. The 30 s of pause appear in none of the
        // three parts.
        float roundPlayed = time - progress.roundStartTime + played + frames / 60f;
        Assert.InRange(roundPlayed, Tuning.RoundSeconds - 0.1f, Tuning.RoundSeconds + 0.1f);
        Assert.Contains(t.Host.TraceLines, l => l.Contains("\"event\":\"pause\",\"paused\":true"));
    }

    [Fact]
    public void The_resume_button_goes_on()
    {
        using var t = new TestHost().CalmRounds().ToMenu();
        t.StartRound();
        t.Host.TapKey(Key.P);
        var panel = t.Scene.FindObjectOfType<PauseMenu>()!.panel.Transform;
        // Single fails on a missing button and also on two of the same name, so the tap cannot go
        // to the wrong one.
        var resume = Enumerable.Range(0, panel.ChildCount).Select(i => panel.GetChild(i).GameObject).Single(g => g.Name == "ResumeButton");
        var c = t.CentreOf(resume);
        t.Tap(c.X, c.Y);
        Assert.False(t.Scene.Paused);
        Assert.Equal(States.PLAY_STATE, t.State);
    }

    [Theory]
    [InlineData("menu", false)]
    [InlineData("shop", false)]
    [InlineData("ready", false)]
    [InlineData("result", false)]
    [InlineData("play", true)]
    public void Losing_the_window_focus_pauses_only_in_play(string state, bool pauses)
    {
        using var t = In(state);
        t.Scene.Screen.Focused = false;
        t.Step(2);
        Assert.Equal(pauses, t.Scene.Paused);
        t.Scene.Screen.Focused = true;
        t.Step(2);
        Assert.Equal(pauses, t.Scene.Paused); // coming back does not resume by itself
    }
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_window_that_loses_its_focus_in_the_countdown_pauses_as_the_round_begins_unless_it_is_back(bool backBeforePlay, bool pauses)
    {
        using var t = In("ready");
        t.Scene.Screen.Focused = false;
        t.Step(10);
        // The loss of focus is not acted on yet; the later checks show that it counts when play
        // begins, if the window is still unfocused then.
        Assert.False(t.Scene.Paused, "the countdown does not pause");
        // Coming back during the countdown must cancel the coming pause, which is why this row
        // expects the round to run on.
        if (backBeforePlay) t.Scene.Screen.Focused = true;
        t.StepUntil(() => t.State == States.PLAY_STATE, 400);
        t.Step(2);
        Assert.Equal(pauses, t.Scene.Paused);
    }
}
