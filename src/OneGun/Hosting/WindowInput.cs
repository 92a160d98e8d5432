using System.Numerics;
using Raylib_cs;
using OneGun.Engine;

namespace OneGun.Hosting;

/// <summary>
/// Reads the window's mouse, touch and keys after every event poll and keeps each change in order
/// (<see cref="PointerEvents"/>, <see cref="KeyEvents"/>), so a click or a key tap that begins and
/// ends between two frames still reaches the game. The desktop host polls several times a frame
/// while it waits for the next one; raylib itself only keeps the state as of the last poll.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] keyMap =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        // the keys a player may choose for the remappable actions
        (KeyboardKey.F3, Key.F3), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9), (KeyboardKey.F12, Key.F12),
    ];

    private bool rawDown;
    private Vector2 position;
    private PressDrift drift;
    private readonly X11Buttons? x11 = X11Buttons.TryOpen();
    private readonly Action<bool, PointerPlace> onX11Button;
    private Vector2 shift;

    public WindowInput() => onX11Button = OnX11Button;

    public PointerEvents Pointer { get; } = new();
    public KeyEvents Keys { get; } = new();

    /// <summary>Whether the window has been asked to close (its close button, the window manager).
    /// Kept once seen: raylib's flag only lasts until its next event poll, and the host polls many
    /// times a frame while it waits.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Where the pointer is now, in game pixels (y up).</summary>
    public Vector2 Position => position;

    /// <summary>Takes what the last event poll left: call after every poll.</summary>
    public void Read()
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        int height = Raylib.GetScreenHeight();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 p = Raylib.GetMousePosition();
        if (Raylib.GetTouchPointCount() > 0)
        {
            down = true;
            p = Raylib.GetTouchPosition(0);
        }
        // A window that moves on the screen while the button is down (fullscreen on or off, a window
        // manager dragging its top or left edge) must not look like the finger moving.
        shift = drift.Follow(Raylib.GetWindowPosition(), Pointer.Down);
        position = new Vector2(p.X + shift.X, height - (p.Y + shift.Y));
        if (x11 is not null)
        {
            // Every press and release, even both within one poll; raylib's state is only a summary.
            x11.Drain(onX11Button);
        }
        else if (down != rawDown)
        {
            if (down) Pointer.Press(position.X, position.Y);
            else Pointer.Release(position.X, position.Y);
            rawDown = down;
        }

        // Presses are queued by raylib even when the key is up again by now.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            foreach (var (r, g) in keyMap)
                if ((int)r == k) Keys.Press(g);
        }
        foreach (var (r, g) in keyMap)
        {
            if (!Keys.IsRawDown(g)) continue;
            bool anyDown = false;
            foreach (var (r2, g2) in keyMap)
                if (g2 == g && Raylib.IsKeyDown(r2)) anyDown = true;
            if (!anyDown) Keys.Release(g);
        }
        ReadPad();
    }

    private void OnX11Button(bool pressed, PointerPlace place)
    {
        // Raw events come from the whole screen: a press counts when it lands in the window; a
        // release ends a press that did (the window keeps the button until it is let go). Where the
        // server says the pointer is, is newer than raylib's last poll (see X11Buttons).
        Vector2 at = position;
        bool inside = Raylib.IsCursorOnScreen();
        if (place.Known)
        {
            // The window's pixels to the game's (the same where the display is not scaled), y up.
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float x = place.Width > 0 ? place.X * (float)w / place.Width : place.X;
            float y = place.Height > 0 ? place.Y * (float)h / place.Height : place.Y;
            at = new Vector2(x + shift.X, h - (y + shift.Y));
            // On top by the server's answer or by raylib's (a desktop whose windows stack in ways the
            // first cannot see through still has the second; the second lags a pointer just come in).
            inside = place.Over && (place.OnTop || inside);
        }
        if (pressed && inside) Pointer.Press(at.X, at.Y);
        else if (!pressed) Pointer.Release(at.X, at.Y);
    }

    public void Dispose() => x11?.Dispose();

    private static readonly (GamepadButton Raylib, Key Game)[] padMap =
    [
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB), (GamepadButton.MiddleRight, Key.PadStart),
    ];

    private Vector2 padStick;
    private bool padPresent;

    private void ReadPad()
    {
        padPresent = Raylib.IsGamepadAvailable(0);
        if (!padPresent)
        {
            padStick = Vector2.Zero;
            foreach (var (_, g) in padMap) Keys.Release(g);
            return;
        }
        // raylib's y is down; the game's is up.
        padStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (r, g) in padMap)
        {
            if (Raylib.IsGamepadButtonDown(0, r)) Keys.Press(g);
            else Keys.Release(g);
        }
    }

    /// <summary>Hands the frame that begins its keys and pad.</summary>
    public void NextKeys(Scene scene)
    {
        Keys.NextFrame(scene.Keys);
        scene.Pad.Present = padPresent;
        scene.Pad.LeftStick = padStick;
    }

    /// <summary>Polls the window's events now and takes them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Read();
    }

    /// <summary>The pointer for the frame that begins.</summary>
    public PointerSample NextSample() => Pointer.NextSample(position.X, position.Y);
}
