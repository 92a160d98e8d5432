namespace OneGun.Tests;

/// <summary>A fact that opens a window: skipped, with the reason, where there is no display;
/// with <c>linuxOnly</c> also skipped off Linux (a test of Mesa's own switches).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(bool linuxOnly = false) => Skip = Needs.Display() ?? (linuxOnly ? Needs.Linux() : null);
}
