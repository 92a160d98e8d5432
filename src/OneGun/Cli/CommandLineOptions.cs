namespace OneGun.Cli;

/// <summary>Everything the command line can ask for.</summary>
public sealed class CommandLineOptions
{
    /// <summary>Game time a headless run lasts when no --seconds is given.</summary>
    public const float DefaultHeadlessSeconds = 60f;

    /// <summary>The smallest and largest window side, pixels: --window's bounds, and a recording's.</summary>
    public const int MinWindowSide = 64, MaxWindowSide = 16384;

    public bool Headless { get; set; }
    public float? Seconds { get; set; }
    public int? Seed { get; set; }
    public bool Autopilot { get; set; }
    public string? DataDir { get; set; }
    public string? TracePath { get; set; }
    /// <summary>The trace also carries where every living character stands, every 6th frame of play.</summary>
    public bool TracePositions { get; set; }
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Whether --window was given (else the window opens at the size the player left it).</summary>
    public bool WindowSizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Writes a recording of the run here.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Plays this recording back instead of a new run.</summary>
    public string? ReplayPath { get; set; }
    /// <summary>An arena file of the player's own: every level is played in it.</summary>
    public string? ArenaPath { get; set; }
    public bool Verbose { get; set; }
    public bool Debug { get; set; }
    /// <summary>Instead of the game, one of the small scenes that show a part of it.</summary>
    public string? Showcase { get; set; }
    /// <summary>No sound for this run.</summary>
    public bool Mute { get; set; }
    /// <summary>Write the sound bank as WAV files into this folder and exit.</summary>
    public string? ExportSoundsDir { get; set; }
    /// <summary>Write the game's icon files (PNG, ICO, ICNS, SVG) into this folder and exit.</summary>
    public string? ExportIconsDir { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>The effects on for this run (none: the stored choice).</summary>
    public IReadOnlySet<string>? Effects { get; set; }
}
