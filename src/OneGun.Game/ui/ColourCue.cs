using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// One thing whose meaning shows by colour (a health bar's fill, a marker, the off-screen pointer),
/// in its two looks: the default one, and the colour-blind-safe one the player can choose, with
/// colours apart in brightness and a shape or pattern of its own (a striped bar, spokes round a
/// ring), so nothing rests on red against green alone. Follows the choice as soon as it changes,
/// also while the game is paused.
/// </summary>
public sealed class ColourCue : Behaviour
{
    /// <summary>The widget or the 3D part that carries the colour (one of the two).</summary>
    public Image? image;
    public Renderer? part;
    public Color normalColour, safeColour;
    /// <summary>The widget's sprite in each look, when the look changes it (<see cref="swapSprite"/>).</summary>
    public string? normalSprite, safeSprite;
    public bool swapSprite;
    /// <summary>Shown only in the colour-blind-safe look: the extra shape.</summary>
    public GameObject? safeShape;

    private bool applied, safe;

    /// <summary>Whether the colour-blind-safe look is showing.</summary>
    public bool ShowsSafe => applied && safe;

    protected override void Awake() => RunsWhilePaused = true;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool want = AccessibilitySettings.ColourBlind(Scene.DesktopSettings);
        if (applied && want == safe) return;
        applied = true;
        safe = want;
        var colour = want ? safeColour : normalColour;
        if (image is not null)
        {
            image.Color = colour;
            if (swapSprite) image.Sprite = want ? safeSprite : normalSprite;
        }
        if (part is not null) part.Color = colour;
        if (safeShape is not null && safeShape.ActiveSelf != want) safeShape.SetActive(want);
    }

    /// <summary>Adds the cue to <paramref name="owner"/> for a widget.</summary>
    public static ColourCue ForImage(GameObject owner, Image image, Color normal, Color safe, string? safeSprite = null)
    {
        var cue = owner.AddComponent<ColourCue>();
        cue.image = image;
        cue.normalColour = normal;
        cue.safeColour = safe;
        cue.swapSprite = safeSprite is not null;
        cue.normalSprite = image.Sprite;
        cue.safeSprite = safeSprite;
        return cue;
    }

    /// <summary>Adds the cue to <paramref name="owner"/> for a 3D part, with its extra shape.</summary>
    public static ColourCue ForPart(GameObject owner, Renderer part, Color normal, Color safe, GameObject? safeShape)
    {
        var cue = owner.AddComponent<ColourCue>();
        cue.part = part;
        cue.normalColour = normal;
        cue.safeColour = safe;
        cue.safeShape = safeShape;
        safeShape?.SetActive(false);
        return cue;
    }
}
