using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The settings panel of the menu: a small gear button (shown only in the menu) opens it; it lists
/// every picture effect with its switch, the depth of field's focus slider, the sound's master, music
/// and effects volumes, the mute switch, the UI scale and the colour-blind-safe and reduced-motion
/// switches, and opens the controls and progress pages. Every change is stored in the desktop settings at once;
/// the renderer and the audio device pick it up on the next frame. While it
/// is open the menu's tap does not start the round; its close button (a click), Esc or pad B shuts it.
/// </summary>
public sealed class GraphicsPanel : Behaviour
{
    public GameObject gear = null!;
    public GameObject panel = null!;
    /// <summary>One switch per effect, in the order of <see cref="GraphicsSettings.Names"/>.</summary>
    public Button[] switches = [];
    public Text[] switchLabels = [];
    public Image[] switchImages = [];
    public Slider focusSlider = null!;
    public Text focusLabel = null!;
    /// <summary>Where the panel's rows live; more rows go under it.</summary>
    public Transform rows = null!;
    public Slider masterSlider = null!, musicSlider = null!, effectsSlider = null!;
    public Text masterLabel = null!, musicLabel = null!, effectsLabel = null!;
    public Button muteSwitch = null!;
    public Text muteLabel = null!;
    public Image muteImage = null!;
    /// <summary>The accessibility rows: the UI's size and the two switches.</summary>
    public Slider scaleSlider = null!;
    public Text scaleLabel = null!;
    public Button colourBlindSwitch = null!, reducedMotionSwitch = null!;
    public Text colourBlindLabel = null!, reducedMotionLabel = null!;
    public Image colourBlindImage = null!, reducedMotionImage = null!;
    /// <summary>The buttons that open the controls page and the progress page (wired by their pages).</summary>
    public Button controlsButton = null!, progressButton = null!;

    public static readonly Color OnColor = Color.FromHex("#2FCB6B");
    public static readonly Color OffColor = Color.FromHex("#56627A");

    private GameManager gm = null!;

    public bool IsOpen => panel.ActiveSelf;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        for (int i = 0; i < switches.Length && i < GraphicsSettings.Names.Count; i++)
        {
            string name = GraphicsSettings.Names[i];
            switches[i].OnClick.AddListener(() => Toggle(name));
        }
        focusSlider.MinValue = GraphicsSettings.FocusMin;
        focusSlider.MaxValue = GraphicsSettings.FocusMax;
        focusSlider.Step = 0.5f;
        focusSlider.OnValueChanged.AddListener(SetFocus);
        foreach (var slider in (ReadOnlySpan<Slider>)[masterSlider, musicSlider, effectsSlider])
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.Step = 0.01f;
        }
        masterSlider.OnValueChanged.AddListener(v => { Scene.Mixer.Master = v; masterLabel.Value = VolumeText(MasterTitle, v); });
        musicSlider.OnValueChanged.AddListener(v => { Scene.Mixer.Music = v; musicLabel.Value = VolumeText(MusicTitle, v); });
        effectsSlider.OnValueChanged.AddListener(v => { Scene.Mixer.Effects = v; effectsLabel.Value = VolumeText(EffectsTitle, v); });
        muteSwitch.OnClick.AddListener(() => { Scene.Mixer.ToggleMute(); ShowMute(); });
        scaleSlider.MinValue = AccessibilitySettings.ScaleMin;
        scaleSlider.MaxValue = AccessibilitySettings.ScaleMax;
        scaleSlider.Step = 0.05f;
        // the label follows the drag; the new size is stored and shown once the slider is let go, so the
        // panel does not grow or shrink under the finger
        scaleSlider.OnValueChanged.AddListener(v => scaleLabel.Value = ScaleText(v));
        scaleSlider.OnReleased.AddListener(v => AccessibilitySettings.SetScale(Scene.DesktopSettings, v));
        colourBlindSwitch.OnClick.AddListener(() =>
        {
            var d = Scene.DesktopSettings;
            AccessibilitySettings.SetColourBlind(d, !AccessibilitySettings.ColourBlind(d));
            Refresh();
        });
        reducedMotionSwitch.OnClick.AddListener(() =>
        {
            var d = Scene.DesktopSettings;
            AccessibilitySettings.SetReducedMotion(d, !AccessibilitySettings.ReducedMotion(d));
            Refresh();
        });
        Refresh();
    }

    // whether the camera keeps its depth, as of the settings' last change
    private bool depthWanted;
    private int depthSeenAt;
    private IDesktopSettings? depthSeenIn;

    protected override void Update()
    {
        // the camera keeps its depth for the depth of field, or when asked to outright
        var s = Scene.DesktopSettings;
        if (!ReferenceEquals(s, depthSeenIn) || s.Changes != depthSeenAt)
        {
            depthWanted = GraphicsSettings.IsOn(s, GraphicsSettings.DOF) || s.GetBool(GraphicsSettings.DepthKey, false);
            depthSeenIn = s;
            depthSeenAt = s.Changes;
        }
        var cam = Scene.MainCamera;
        if (cam is not null) cam.RenderDepth = depthWanted;

        bool menu = gm.gameStateController.state == States.MENU_STATE;
        if (!menu && IsOpen) Close();
        // Esc (pad B) closes the panel and its page, as over a paused round; not while the controls page
        // waits for a key, where Esc keeps the old one
        if (menu && IsOpen && !Scene.Bindings.Capturing && (Scene.Keys.WasPressed(Key.Escape) || Scene.Keys.WasPressed(Key.PadB))) Close();
        bool showGear = menu && !IsOpen;
        if (gear.ActiveSelf != showGear) gear.SetActive(showGear);
        // the M key mutes while the panel is open too
        if (IsOpen) ShowMute();
    }

    /// <summary>True when one of the widgets under the pointer is the gear button.</summary>
    public bool IsOverGear(List<UIRaycastResult> results)
    {
        for (int i = 0; i < results.Count; i++)
        {
            var t = results[i].GameObject.Transform;
            for (; t is not null; t = t.Parent)
                if (t.GameObject == gear) return true;
        }
        return false;
    }

    public void Open()
    {
        panel.SetActive(true);
        gear.SetActive(false);
        Refresh();
    }

    public void Close() => panel.SetActive(false);

    /// <summary>Flips one effect's switch and stores it.</summary>
    public void Toggle(string effect)
    {
        var s = Scene.DesktopSettings;
        GraphicsSettings.Set(s, effect, !GraphicsSettings.IsOn(s, effect));
        Refresh();
    }

    private void SetFocus(float value)
    {
        GraphicsSettings.SetFocus(Scene.DesktopSettings, value);
        focusLabel.Value = FocusText(value);
    }

    /// <summary>Shows the stored switches and focus.</summary>
    public void Refresh()
    {
        var s = Scene.DesktopSettings;
        for (int i = 0; i < switchLabels.Length && i < GraphicsSettings.Names.Count; i++)
        {
            bool on = GraphicsSettings.IsOn(s, GraphicsSettings.Names[i]);
            switchLabels[i].Value = on ? "ON" : "OFF";
            switchImages[i].Color = on ? OnColor : OffColor;
        }
        float focus = GraphicsSettings.FocusDistance(s, Scene.MainCamera);
        focusSlider.SetValueWithoutNotify(focus);
        focusLabel.Value = GraphicsSettings.FocusChosen(s) ? FocusText(focus) : FocusOnPlayer;
        var mixer = Scene.Mixer;
        ShowVolume(masterSlider, masterLabel, MasterTitle, mixer.Master);
        ShowVolume(musicSlider, musicLabel, MusicTitle, mixer.Music);
        ShowVolume(effectsSlider, effectsLabel, EffectsTitle, mixer.Effects);
        ShowMute();
        float scale = AccessibilitySettings.Scale(s);
        scaleSlider.SetValueWithoutNotify(scale);
        scaleLabel.Value = ScaleText(scale);
        ShowSwitch(colourBlindLabel, colourBlindImage, AccessibilitySettings.ColourBlind(s));
        ShowSwitch(reducedMotionLabel, reducedMotionImage, AccessibilitySettings.ReducedMotion(s));
    }

    private static void ShowSwitch(Text label, Image image, bool on)
    {
        label.Value = on ? "ON" : "OFF";
        image.Color = on ? OnColor : OffColor;
    }

    private static void ShowVolume(Slider slider, Text label, string title, float volume)
    {
        slider.SetValueWithoutNotify(volume);
        label.Value = VolumeText(title, volume);
    }

    private void ShowMute()
    {
        bool muted = Scene.Mixer.Muted;
        if (muteLabel.Value == (muted ? "ON" : "OFF")) return;
        ShowSwitch(muteLabel, muteImage, muted);
    }

    private static string FocusText(float v) => $"FOCUS {v:0.#} m";

    /// <summary>The focus row's label until the player drags the slider: the focus follows the player.</summary>
    public const string FocusOnPlayer = "FOCUS ON PLAYER";

    /// <summary>The UI scale row's label: "UI SCALE 125%".</summary>
    public static string ScaleText(float v) => $"UI SCALE {MathF.Round(v * 100f):0}%";

    public const string MasterTitle = "MASTER", MusicTitle = "MUSIC", EffectsTitle = "EFFECTS", MuteTitle = "MUTE";
    public const string ColourBlindTitle = "COLOUR-BLIND SAFE", ReducedMotionTitle = "REDUCED MOTION";

    /// <summary>A volume row's label: its name and the volume in percent ("MUSIC 55%").</summary>
    public static string VolumeText(string title, float volume) => $"{title} {MathF.Round(volume * 100f):0}%";

    /// <summary>The effect's name as the panel shows it.</summary>
    public static string Title(string effect) => effect switch
    {
        GraphicsSettings.BLOOM => "BLOOM",
        GraphicsSettings.GRADING => "COLOUR GRADING",
        GraphicsSettings.FILTER => "COLOUR FILTER",
        GraphicsSettings.CHROMATIC => "CHROMATIC ABERRATION",
        GraphicsSettings.LENS => "LENS DISTORTION",
        GraphicsSettings.VIGNETTE => "VIGNETTE",
        GraphicsSettings.DOF => "DEPTH OF FIELD",
        GraphicsSettings.FXAA => "ANTI-ALIASING",
        _ => effect.ToUpperInvariant(),
    };
}
