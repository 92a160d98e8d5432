using System.Numerics;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>A window that moves under a held mouse (F11 mid-drag, a window manager's edge drag) does not
/// move the finger the game sees; a released button starts afresh.</summary>
public sealed class PressDriftTests
{
    public static TheoryData<string, (float X, float Y, bool Down)[], Vector2> Cases() => new()
    {
        // the window goes fullscreen from (300, 100): its corner moves to the screen's, mid-drag
        { "fullscreen mid-drag", [(300, 100, false), (300, 100, true), (0, 0, true), (0, 0, true)], new Vector2(-300, -100) },
        // and back to its place: the finger has not moved at all
        { "fullscreen and back", [(300, 100, false), (300, 100, true), (0, 0, true), (300, 100, true)], Vector2.Zero },
        // moving while the button is up changes nothing the game sees
        { "moved with the button up", [(10, 10, false), (50, 80, false), (90, 20, false)], Vector2.Zero },
        // a release ends the shift: the next press reads the pointer as it is
        { "released after a move", [(300, 100, false), (300, 100, true), (0, 0, true), (0, 0, false)], Vector2.Zero },
        // several moves within one press add up
        { "dragged by its edge", [(0, 0, false), (0, 0, true), (5, 0, true), (12, 7, true)], new Vector2(12, 7) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pointer_is_read_as_though_the_window_had_stayed_while_the_button_is_down(string what,
        (float X, float Y, bool Down)[] polls, Vector2 expected)
    {
        var drift = new PressDrift();
        var shift = Vector2.Zero;
        foreach (var (x, y, down) in polls) shift = drift.Follow(new Vector2(x, y), down);
        Assert.True(shift == expected, $"{what}: {shift}");
    }
}
