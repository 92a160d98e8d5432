namespace OneGun.Engine;

/// <summary>
/// The player's accessibility choices and where they live in the desktop settings: the size of the
/// whole UI (<c>ui.scale</c>, 0.75 to 1.5 times the fitted size), the colour-blind-safe look
/// (<c>ui.colourBlind</c>: markers, health bars and the off-screen pointer tell their meaning by a
/// shape or pattern and by colours that differ in brightness, never by red against green alone) and
/// reduced motion (<c>ui.reducedMotion</c>: no screen shake, camera kick or pulsing text). The game
/// reads them through the scene's desktop settings; nothing here needs a window.
/// </summary>
public static class AccessibilitySettings
{
    public const string ScaleKey = "ui.scale";
    public const string ColourBlindKey = "ui.colourBlind";
    public const string ReducedMotionKey = "ui.reducedMotion";

    public const float ScaleMin = 0.75f, ScaleMax = 1.5f, ScaleDefault = 1f;

    /// <summary>The UI's size, times the size that fits the window (a stored value out of range is clamped).</summary>
    public static float Scale(IDesktopSettings settings) =>
        Math.Clamp((float)settings.GetNumber(ScaleKey, ScaleDefault), ScaleMin, ScaleMax);

    /// <summary>Stores the UI's size, clamped to its range and rounded to hundredths (a slider's steps).</summary>
    public static void SetScale(IDesktopSettings settings, float scale) =>
        settings.SetNumber(ScaleKey, Math.Round(Math.Clamp(scale, ScaleMin, ScaleMax), 2));

    public static bool ColourBlind(IDesktopSettings settings) => settings.GetBool(ColourBlindKey, false);
    public static void SetColourBlind(IDesktopSettings settings, bool on) => settings.SetBool(ColourBlindKey, on);

    /// <summary>No screen shake, camera kick or pulsing: anything that moves the picture for effect stays still.</summary>
    public static bool ReducedMotion(IDesktopSettings settings) => settings.GetBool(ReducedMotionKey, false);
    public static void SetReducedMotion(IDesktopSettings settings, bool on) => settings.SetBool(ReducedMotionKey, on);
}
