namespace OneGun.Tests;

/// <summary>A fact that opens a window: skipped, with the reason, where there is no display;
/// with <c>linuxOnly</c> also skipped off Linux (a test of Mesa's own switches); with <c>tool</c>, also
/// where that program is not on the PATH (xdotool, to click the window).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(bool linuxOnly = false, string? tool = null) =>
        Skip = Needs.Display() ?? (linuxOnly ? Needs.Linux() : null) ?? (tool is null ? null : Needs.Tool(tool));
}
