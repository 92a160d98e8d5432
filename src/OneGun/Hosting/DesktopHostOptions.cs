namespace OneGun.Hosting;

/// <summary>How the desktop window is opened and when it closes.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Whether the size was asked for (else the window opens at the size the player left it).</summary>
    public bool WindowSizeGiven { get; init; } = true;

    /// <summary>Starts fullscreen (as does a fullscreen choice the player left).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Closes the window after this much game time (none: when the player closes it).</summary>
    public float? Seconds { get; init; }

    /// <summary>Absolute path of a PNG of the last frame, written before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Also passes raylib's information lines to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Starts with the debug view (collider wireframes, navigation paths) on.</summary>
    public bool Debug { get; init; }

    public TextWriter? Errors { get; init; }

    /// <summary>Ends the run as a close of the window does when requested (SIGINT, SIGTERM).</summary>
    public CloseRequest? Close { get; init; }

    /// <summary>Writes every frame to this recording as it runs.</summary>
    public Recorder? Recorder { get; init; }

    /// <summary>Plays this recording's frames instead of the window's input, then closes.</summary>
    public Recording? Replay { get; init; }

    /// <summary>Where a run that ends by <see cref="Seconds"/> prints its summary line.</summary>
    public TextWriter? Output { get; init; }
}
