namespace OneGun.Tests;

/// <summary>A theory about how the game behaves on Linux (its X and Mesa messages): skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute() => Skip = Needs.Linux();
}
