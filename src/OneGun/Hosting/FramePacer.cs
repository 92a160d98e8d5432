namespace OneGun.Hosting;

/// <summary>
/// When the window's next frame is due. Frames keep to a steady beat of 1/fps seconds: each is due one
/// beat after the last one was due, not one beat after it started, so a wait that wakes a little late
/// (a sleep lasts a millisecond or more) does not stretch every frame and drop a fast game from 60 to
/// 57 frames a second. A frame that starts a whole beat late (after slow frames, a stall, a change of
/// rate) starts the beat again from itself: the frames after a slow one make up less than one beat.
/// </summary>
public sealed class FramePacer
{
    private double due = double.NegativeInfinity;
    private int rate;

    /// <summary>When the frame that started at <paramref name="frameStart"/> (seconds) should be followed by
    /// the next, at <paramref name="fps"/> frames a second.</summary>
    public double NextDue(double frameStart, int fps)
    {
        double beat = 1.0 / fps;
        bool onBeat = fps == rate && frameStart - due < beat;
        due = (onBeat ? due : frameStart) + beat;
        rate = fps;
        return due;
    }
}
