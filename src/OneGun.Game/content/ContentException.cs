namespace OneGun.Game;

/// <summary>A content file that cannot be used: its message names the file and what is wrong, on one line.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem, Exception? inner = null)
        : base(file + ": " + problem, inner)
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file's name, as the game knows it (for example "content/arenas/01_courtyard.json").</summary>
    public string File { get; }
    public string Problem { get; }
}
