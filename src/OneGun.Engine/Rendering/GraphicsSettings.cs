namespace OneGun.Engine;

/// <summary>
/// The picture's post-processing effects by name, and where their switches and the depth of field's
/// focus live in the desktop settings (<c>effects.NAME</c> true/false, <c>dof.focus</c> in world units).
/// A switch never written is on for the default set and off for the rest. <see cref="BLUR"/> is not a
/// player's switch: the picture blurs where the game asks for it (behind the pause screen).
/// </summary>
public static class GraphicsSettings
{
    public const string BLOOM = "bloom";
    public const string BLUR = "blur";
    public const string GRADING = "grading";
    public const string FILTER = "filter";
    public const string CHROMATIC = "chromatic";
    public const string LENS = "lens";
    public const string VIGNETTE = "vignette";
    public const string DOF = "dof";
    /// <summary>Anti-aliasing (FXAA in the frame's last pass): smooths jagged edges.</summary>
    public const string FXAA = "fxaa";

    /// <summary>The player's effects, in the order the graphics panel lists them.</summary>
    public static readonly IReadOnlyList<string> Names = [BLOOM, GRADING, FILTER, CHROMATIC, LENS, VIGNETTE, DOF, FXAA];

    /// <summary>Names an effect list may still hold from before they stopped being a player's switch:
    /// read without complaint and left out.</summary>
    public static readonly IReadOnlyList<string> Retired = [BLUR];

    /// <summary>The effects on until the player changes them: the ones that suit the bright look.</summary>
    public static readonly IReadOnlyList<string> DefaultSet = [BLOOM, GRADING, FILTER, VIGNETTE, FXAA];

    /// <summary>The depth of field's focus distance from the camera, world units; never written, the
    /// focus is on the camera's <see cref="Camera.FocusTarget"/> (the player).</summary>
    public const string FocusKey = "dof.focus";
    public const float FocusMin = 2f, FocusMax = 40f, FocusDefault = 16f;

    /// <summary>The camera's depth switch: the renderer keeps the frame's depth in a texture.</summary>
    public const string DepthKey = "camera.depth";

    /// <summary>The desktop-settings key of an effect's switch. The known effects' keys are made once:
    /// the switches are read every frame and a frame allocates nothing.</summary>
    public static string Key(string effect) => Keys.TryGetValue(effect, out var key) ? key : "effects." + effect;

    private static readonly Dictionary<string, string> Keys = Names.ToDictionary(n => n, n => "effects." + n, StringComparer.Ordinal);

    public static bool IsKnown(string effect) => Names.Contains(effect);

    public static bool IsDefault(string effect) => DefaultSet.Contains(effect);

    public static bool IsOn(IDesktopSettings settings, string effect) => settings.GetBool(Key(effect), IsDefault(effect));

    public static void Set(IDesktopSettings settings, string effect, bool on) => settings.SetBool(Key(effect), on);

    public static float Focus(IDesktopSettings settings) =>
        Math.Clamp((float)settings.GetNumber(FocusKey, FocusDefault), FocusMin, FocusMax);

    /// <summary>Whether the player chose a focus distance; if not, the focus follows the camera's target.</summary>
    public static bool FocusChosen(IDesktopSettings settings) => settings.HasKey(FocusKey);

    /// <summary>Where the depth of field focuses this frame: the player's chosen distance, else the
    /// camera's target's depth, else <see cref="FocusDefault"/>; within <see cref="FocusMin"/>…<see cref="FocusMax"/>.</summary>
    public static float FocusDistance(IDesktopSettings settings, Camera? camera) =>
        !FocusChosen(settings) && camera?.FocusTargetDepth is { } depth ? Math.Clamp(depth, FocusMin, FocusMax) : Focus(settings);

    public static void SetFocus(IDesktopSettings settings, float focus) =>
        settings.SetNumber(FocusKey, Math.Clamp(focus, FocusMin, FocusMax));

    /// <summary>
    /// Reads an effect list as the command line gives it: <c>none</c>, <c>default</c>, or effect names
    /// separated by commas. Null with <paramref name="error"/> set when a name is unknown.
    /// </summary>
    public static IReadOnlySet<string>? ParseList(string list, out string? error)
    {
        error = null;
        var v = list.Trim();
        if (v.Equals("none", StringComparison.OrdinalIgnoreCase)) return new HashSet<string>();
        if (v.Equals("default", StringComparison.OrdinalIgnoreCase)) return new HashSet<string>(DefaultSet);
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in v.Split(','))
        {
            var n = part.Trim().ToLowerInvariant();
            if (Retired.Contains(n)) continue;
            if (n is "none" or "default")
            {
                error = $"'{part.Trim()}' stands alone: give {n} by itself, or a comma list of effects ({string.Join(", ", Names)})";
                return null;
            }
            if (n.Length == 0 || !IsKnown(n))
            {
                error = $"unknown effect '{part.Trim()}'; the effects are {string.Join(", ", Names)} (or none, default)";
                return null;
            }
            set.Add(n);
        }
        return set;
    }
}
