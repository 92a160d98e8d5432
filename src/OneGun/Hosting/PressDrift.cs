using System.Numerics;

namespace OneGun.Hosting;

/// <summary>
/// How far the window's top-left corner has moved on the screen since the button went down. A mouse
/// that stays put reads a new place inside a window that moved under it (F11 mid-drag takes the window
/// to the screen's corner), which the stick would take for the finger running off: the pointer is
/// read shifted back by this much, as though the corner had stayed, so a drag keeps its direction (a
/// resize that keeps the top edge is the game's own to follow). The shift goes with the release.
/// </summary>
internal struct PressDrift
{
    private Vector2 corner;
    private Vector2 shift;
    private bool seen;

    /// <summary>Takes the window's corner now (screen pixels, y down) and whether the button is down;
    /// gives the shift to add to the pointer's place in the window (pixels, y down).</summary>
    public Vector2 Follow(Vector2 windowCorner, bool down)
    {
        if (seen && down) shift += windowCorner - corner;
        else shift = Vector2.Zero;
        corner = windowCorner;
        seen = true;
        return shift;
    }
}
