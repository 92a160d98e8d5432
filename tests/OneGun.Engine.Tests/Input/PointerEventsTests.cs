/*
 * Checks that raw input arriving between frames reaches the game as presses and releases it can't
 * miss, for the pointer and for the keyboard. Events are queued with Press and Release; then one
 * call a frame, NextSample for the pointer or NextFrame for the keys, moves the queue on and
 * updates a Pointer or Keyboard, whose state the tests read. A press and release of the same
 * button or key within one frame are spread over two, so a quick tap is still seen.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.Input;

/// <summary>The window's raw button events, frame by frame, and the pointer the game sees.</summary>
public sealed class PointerEventsTests
{
    // A frame's raw input: "D x y" press, "U x y" release, in order, then "@ x y" where the pointer is now.
    // The expected column is what the game sees each frame: "held x y", "up x y", with edges marked
    // by the engine's pointer (Pressed "+", Released "-").
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "press and release in one frame: pressed on one frame, released on the next, where they happened",
            ["D 10 20; U 10 20; @ 10 20", "@ 50 50", "@ 50 50"],
            ["+held 10 20", "-up 10 20", "up 50 50"]
        },
        {
            "press in one frame, release in the next: as it came",
            ["D 10 20; @ 10 20", "U 30 40; @ 30 40", "@ 30 40"],
            ["+held 10 20", "-up 30 40", "up 30 40"]
        },
        {
            "two quick clicks in one frame: two presses, each with its release",
            ["D 1 1; U 1 1; D 2 2; U 2 2; @ 2 2", "@ 2 2", "@ 2 2", "@ 2 2", "@ 2 2"],
            ["+held 1 1", "-up 1 1", "+held 2 2", "-up 2 2", "up 2 2"]
        },
        {
            "press outside the window, release inside: nothing",
            ["@ 5 5", "U 5 5; @ 5 5", "@ 5 5"],
            ["up 5 5", "up 5 5", "up 5 5"]
        },
        {
            "release without a press (window focused mid-press), then a real click: only the click",
            ["U 7 7; @ 7 7", "D 8 8; U 8 8; @ 8 8", "@ 8 8", "@ 8 8"],
            ["up 7 7", "+held 8 8", "-up 8 8", "up 8 8"]
        },
        {
            "a held drag follows the current position",
            ["D 0 0; @ 3 3", "@ 6 6", "@ 9 9", "U 9 9; @ 9 9"],
            ["+held 0 0", "held 6 6", "held 9 9", "-up 9 9"]
        },
        {
            "a second press while down is not a change",
            ["D 1 1; D 2 2; @ 2 2", "@ 2 2", "U 2 2; @ 2 2"],
            ["+held 1 1", "held 2 2", "-up 2 2"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raw_events_become_one_change_a_frame(string what, string[] frames, string[] expected)
    {
        var events = new PointerEvents();
        var pointer = new Pointer();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            // Each frame's script ends in an "@" part, which replaces this zero before the sample
            // is taken.
            var now = Vector2.Zero;
            foreach (var part in frame.Split(';', StringSplitOptions.TrimEntries))
            {
                var f = part.Split(' ');
                float x = float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
                float y = float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
                switch (f[0])
                {
                    case "D": events.Press(x, y); break;
                    case "U": events.Release(x, y); break;
                    default: now = new Vector2(x, y); break;
                }
            }
            // Sampled once a frame, after the frame's events are queued. In the first case the
            // press and release at 10 20 both queue in frame one: this call yields the press, the
            // next yields the release, still at 10 20 though the pointer is at 50 50, and only the
            // third reports 50 50.
            pointer.Apply(events.NextSample(now.X, now.Y));
            string edge = pointer.Pressed ? "+" : pointer.Released ? "-" : "";
            seen.Add($"{edge}{(pointer.Held ? "held" : "up")} {pointer.Position.X} {pointer.Position.Y}");
        }
        Assert.True(expected.SequenceEqual(seen), $"{what}: saw [{string.Join(", ", seen)}]");
    }

    [Fact]
    public void A_burst_of_clicks_keeps_at_most_the_pending_limit_and_ends_released()
    {
        var events = new PointerEvents();
        // 200 changes with no frame between them, so the queue can't drain while it fills.
        for (int i = 0; i < 100; i++) { events.Press(i, i); events.Release(i, i); }
        Assert.True(events.Pending <= PointerEvents.MaxPending);
        var pointer = new Pointer();
        int presses = 0;
        // At most one change leaves the queue each frame, so MaxPending frames are enough to empty
        // it, and two more show that nothing follows.
        for (int i = 0; i < PointerEvents.MaxPending + 2; i++)
        {
            pointer.Apply(events.NextSample(0f, 0f));
            if (pointer.Pressed) presses++;
        }
        // Exactly half the limit means the queue filled up and kept whole clicks, a release for
        // each press. With a limit of 8, four clicks would survive.
        Assert.Equal(PointerEvents.MaxPending / 2, presses);
        Assert.False(pointer.Held);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_counts_once_and_a_held_key_stays_held()
    {
        var events = new KeyEvents();
        var keys = new Keyboard();
        events.Press(Key.Space);
        events.Release(Key.Space);
        events.Release(Key.P); // let go of a key pressed before the window had focus
        events.Press(Key.W);

        // The release of Space waits for the next frame, but it doesn't hold back the press of W
        // queued after it.
        events.NextFrame(keys);
        Assert.True(keys.WasPressed(Key.Space) && keys.IsDown(Key.Space));
        Assert.True(keys.WasPressed(Key.W));
        Assert.False(keys.IsDown(Key.P) || keys.WasReleased(Key.P));

        // Nothing was queued since the last frame: the release seen here was carried over.
        events.NextFrame(keys);
        Assert.True(keys.WasReleased(Key.Space) && !keys.IsDown(Key.Space));
        Assert.False(keys.WasPressed(Key.Space));
        Assert.True(keys.IsDown(Key.W) && !keys.WasPressed(Key.W));

        events.NextFrame(keys);
        Assert.False(keys.WasPressed(Key.Space) || keys.WasReleased(Key.Space));
        Assert.True(keys.IsDown(Key.W));
    }

    [Theory]
    // raw key events, "|" where a frame begins: however they fall, Enter is pressed while Alt is held
    [InlineData("Alt+ Enter+ Enter- Alt-")]
    [InlineData("Alt+ | Enter+ Enter- Alt-")]
    [InlineData("Alt+ | Enter+ Alt- Enter-")]
    [InlineData("Alt+ Enter+ Alt- Enter-")]
    [InlineData("Alt+ Enter+ | Enter- Alt-")]
    public void A_chord_typed_within_a_frame_is_still_a_chord(string script)
    {
        var events = new KeyEvents();
        var keys = new Keyboard();
        int chords = 0, bare = 0;
        // Runs one frame and sorts an Enter press by whether Alt is down in that same frame, which
        // is what makes it a chord.
        void Frame()
        {
            events.NextFrame(keys);
            if (keys.WasPressed(Key.Enter)) { if (keys.AltDown) chords++; else bare++; }
        }
        foreach (var step in script.Split(' '))
        {
            if (step == "|") { Frame(); continue; }
            var key = step.StartsWith("Alt") ? Key.LeftAlt : Key.Enter;
            if (step.EndsWith('+')) events.Press(key); else events.Release(key);
        }
        // Events after the last bar haven't been taken in yet, and releases may be put off to
        // later frames, so several frames are run to drain them. A script without a bar is played
        // wholly here.
        for (int i = 0; i < 4; i++) Frame();
        // One chord and no bare Enter: a press that was lost, doubled or shown after Alt went up
        // would all fail.
        Assert.Equal((1, 0), (chords, bare));
        Assert.False(keys.IsDown(Key.Enter) || keys.AltDown, "both let go in the end");
    }
}
