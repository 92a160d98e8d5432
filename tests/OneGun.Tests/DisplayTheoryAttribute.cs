namespace OneGun.Tests;

/// <summary>A theory that opens a window: every case skipped, with the reason, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = Needs.Display();
}
