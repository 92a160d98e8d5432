namespace OneGun.Engine;

/// <summary>The keys the game and the desktop host listen to, and the gamepad's buttons that act
/// like keys (A as Enter, B as Escape, Start as P). The keys after the pad's can be chosen for the
/// remappable actions (see <see cref="KeyBindings"/>). A recording keeps the held keys as bits by
/// these numbers: new keys go at the end.</summary>
public enum Key
{
    W, A, S, D, Up, Down, Left, Right,
    Space, Enter, Escape, P, M, F1, F2, F11, LeftAlt, RightAlt,
    PadA, PadB, PadStart,
    F3, Slash, Tab, LeftShift, RightShift, LeftControl, RightControl,
    B, C, E, F, G, H, I, J, K, L, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F12,
}

/// <summary>
/// The keys as the game sees them this frame: held, pressed this frame, released this frame.
/// Filled by a host from <see cref="KeyEvents"/>, so a key tapped between two frames still shows
/// one press and, a frame later, one release.
/// </summary>
public sealed class Keyboard
{
    public const int Count = (int)Key.F12 + 1;

    private readonly bool[] held = new bool[Count];
    private readonly bool[] pressed = new bool[Count];
    private readonly bool[] released = new bool[Count];

    public bool IsDown(Key k) => held[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k];

    /// <summary>Any of the Alt keys is held.</summary>
    public bool AltDown => held[(int)Key.LeftAlt] || held[(int)Key.RightAlt];

    /// <summary>The held keys as bits (bit n: the key numbered n), as a recording keeps them.</summary>
    public ulong HeldMask
    {
        get
        {
            ulong m = 0;
            for (int i = 0; i < Count; i++) if (held[i]) m |= 1ul << i;
            return m;
        }
    }

    /// <summary>Sets every key for the frame that begins from <see cref="HeldMask"/> bits (a replay).</summary>
    public void ApplyMask(ulong mask)
    {
        for (int i = 0; i < Count; i++) Apply(i, (mask & (1ul << i)) != 0);
    }

    /// <summary>The first key pressed this frame of those from <paramref name="from"/> on (the remappable ones), if any.</summary>
    public Key? FirstPressed(Key from = Key.W)
    {
        for (int i = (int)from; i < Count; i++) if (pressed[i]) return (Key)i;
        return null;
    }

    /// <summary>Sets one key's state for the frame that begins.</summary>
    internal void Apply(int key, bool down)
    {
        pressed[key] = down && !held[key];
        released[key] = !down && held[key];
        held[key] = down;
    }
}

/// <summary>
/// Turns raw key events into one change per key a frame, the way <see cref="PointerEvents"/> does
/// for the pointer: a key pressed and released between two frames is pressed on one frame and
/// released on the next. A release without a press (the key went down before the window had focus)
/// is dropped. A release is never handed over in the same frame as, or before, a change of another
/// key that came before it, so a chord stays a chord however fast it is typed: Alt down, Enter down,
/// Enter up, Alt up within one frame shows Enter pressed while Alt is held.
/// </summary>
public sealed class KeyEvents
{
    private const int MaxPendingPerKey = 8;
    private readonly Queue<(bool Down, long Order)>[] pending = new Queue<(bool, long)>[Keyboard.Count];
    private readonly bool[] lastDown = new bool[Keyboard.Count];
    private readonly bool[] reported = new bool[Keyboard.Count];
    private readonly long[] heads = new long[Keyboard.Count];
    private long order;
    private int waiting; // changes queued over all keys

    public KeyEvents()
    {
        for (int i = 0; i < pending.Length; i++) pending[i] = new Queue<(bool, long)>(MaxPendingPerKey);
    }

    /// <summary>Whether the key is down as last read from the window (not as the game saw it).</summary>
    public bool IsRawDown(Key k) => lastDown[(int)k];

    public void Press(Key k)
    {
        int i = (int)k;
        if (lastDown[i] || pending[i].Count >= MaxPendingPerKey - 1) return;
        pending[i].Enqueue((true, ++order));
        waiting++;
        lastDown[i] = true;
    }

    public void Release(Key k)
    {
        int i = (int)k;
        if (!lastDown[i]) return;
        pending[i].Enqueue((false, ++order));
        waiting++;
        lastDown[i] = false;
    }

    /// <summary>Hands each key's oldest waiting change (or its state as left) to <paramref name="keys"/>;
    /// a release waits while another key had an older change waiting as the frame began.</summary>
    public void NextFrame(Keyboard keys)
    {
        if (waiting == 0)
        {
            // nothing typed since: every key stays as it was left (most frames)
            for (int i = 0; i < Keyboard.Count; i++) keys.Apply(i, reported[i]);
            return;
        }
        for (int i = 0; i < Keyboard.Count; i++) heads[i] = pending[i].TryPeek(out var h) ? h.Order : long.MaxValue;
        for (int i = 0; i < Keyboard.Count; i++)
        {
            if (pending[i].TryPeek(out var head) && (head.Down || !OlderWaitsElsewhere(i, head.Order)))
            {
                pending[i].Dequeue();
                waiting--;
                reported[i] = head.Down;
            }
            keys.Apply(i, reported[i]);
        }
    }

    /// <summary>Whether a key other than <paramref name="key"/> had a change older than <paramref name="than"/>
    /// waiting as the frame began.</summary>
    private bool OlderWaitsElsewhere(int key, long than)
    {
        for (int j = 0; j < Keyboard.Count; j++)
            if (j != key && heads[j] < than) return true;
        return false;
    }
}
