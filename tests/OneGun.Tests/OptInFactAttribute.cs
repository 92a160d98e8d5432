namespace OneGun.Tests;

/// <summary>A long fact that runs only when <c>variable</c> is set to a positive number (for example
/// <c>ONEGUN_SOAK_MINUTES=60</c>); otherwise it reports as skipped and says what to set.</summary>
public sealed class OptInFactAttribute : FactAttribute
{
    public OptInFactAttribute(string variable)
    {
        if (!double.TryParse(Environment.GetEnvironmentVariable(variable), System.Globalization.CultureInfo.InvariantCulture, out double v) || v <= 0)
            Skip = $"opt-in: set {variable} to run it";
    }
}
