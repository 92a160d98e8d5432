namespace OneGun.Engine;

/// <summary>
/// Turns the window's raw button events into the pointer the game sees, one change a frame, so a
/// quick click is never lost: a press and a release that both fell between two frames become a
/// press seen on one frame and the release on the next, at the positions where they happened.
/// </summary>
/// <remarks>
/// A host reports every press and release as it reads them (<see cref="Press"/>, <see cref="Release"/>),
/// in order, and asks once a frame for the frame's sample with the pointer's current position
/// (<see cref="NextSample"/>). A release with no press before it (the button went down outside the
/// window, or before the window had focus) and a second press while down are not changes and are
/// dropped. While changes are waiting, each frame takes the oldest; otherwise the pointer is as it
/// was left, at the current position. Nothing here allocates once built.
/// </remarks>
public sealed class PointerEvents
{
    /// <summary>Most changes kept waiting; more in one burst are dropped (a press with its release).</summary>
    public const int MaxPending = 16;

    private readonly Queue<PointerSample> pending = new(MaxPending);
    private bool lastDown;
    private bool reported;

    /// <summary>Whether the game's pointer is held as of the last sample handed out.</summary>
    public bool Held => reported;

    /// <summary>Whether the button is down as of the last change read (handed to a frame or not).</summary>
    public bool Down => lastDown;

    /// <summary>Changes read but not yet handed to a frame.</summary>
    public int Pending => pending.Count;

    /// <summary>The button went down at (x, y) (pixels, y up).</summary>
    public void Press(float x, float y)
    {
        if (lastDown || pending.Count >= MaxPending - 1) return;
        pending.Enqueue(new PointerSample(true, x, y));
        lastDown = true;
    }

    /// <summary>The button came up at (x, y) (pixels, y up).</summary>
    public void Release(float x, float y)
    {
        if (!lastDown) return;
        pending.Enqueue(new PointerSample(false, x, y));
        lastDown = false;
    }

    /// <summary>The pointer for the next frame; (x, y) is where the pointer is now.</summary>
    public PointerSample NextSample(float x, float y)
    {
        if (pending.TryDequeue(out var change))
        {
            reported = change.Held;
            return change;
        }
        return new PointerSample(reported, x, y);
    }
}
