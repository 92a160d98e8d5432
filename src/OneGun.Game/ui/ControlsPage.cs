using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The controls page: every control of the game for keyboard, mouse and pad, and the keys a player
/// may choose for moving, pausing, the shop, mute and fullscreen. It opens from the settings panel,
/// and with F3 or ? in the menu (over the settings panel) and in a round (the game pauses first). A key's button waits for the
/// next key: Esc keeps the old one, a key that already does something then is refused with one line
/// on the page, any other is stored at once.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public GameObject panel = null!;
    /// <summary>One button and its label per remappable action, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Button[] keyButtons = [];
    public Text[] keyLabels = [];
    public Text message = null!;
    public Button backButton = null!;
    public GraphicsPanel settings = null!;

    /// <summary>The action waiting for its new key, if any.</summary>
    public KeyAction? capturing;

    public const string Waiting = "PRESS A KEY";

    public bool IsOpen => panel.ActiveSelf;

    private PauseMenu? pause;
    private bool fromSettings;
    /// <summary>The key that ended a wait is the page's alone for the rest of its frame: the bindings
    /// stay held until the page's next update, so Esc does not also leave the pause or its settings, nor
    /// a newly chosen key act at once, whichever runs after the page.</summary>
    private bool releaseBindings;

    protected override void Awake() => RunsWhilePaused = true;

    protected override void Start()
    {
        pause = Scene.FindObjectOfType<PauseMenu>();
        for (int i = 0; i < keyButtons.Length && i < KeyBindings.Actions.Count; i++)
        {
            var action = KeyBindings.Actions[i];
            keyButtons[i].OnClick.AddListener(() => Capture(action));
        }
        backButton.OnClick.AddListener(Close);
        settings.controlsButton.OnClick.AddListener(() => Open(fromSettingsPanel: true));
    }

    protected override void Update()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        var keys = Scene.Keys;
        if (releaseBindings)
        {
            releaseBindings = false;
            Scene.Bindings.Capturing = false;
        }
        if (capturing is { } action)
        {
            TakeKey(action, keys);
            return;
        }
        if (keys.WasPressed(Key.F3) || keys.WasPressed(Key.Slash))
        {
            int state = gm.gameStateController.state;
            if (IsOpen) Close();
            else if (state == States.MENU_STATE)
            {
                // in the menu over the settings panel, which holds the menu's taps and keys
                if (!settings.IsOpen) settings.Open();
                Open(fromSettingsPanel: true);
            }
            else if (state == States.PLAY_STATE)
            {
                // in a round the game stops first, and the page shows over the pause
                if (!Scene.Paused) pause?.Pause();
                Open(fromSettingsPanel: false);
            }
            return;
        }
        if (!IsOpen) return;
        // the page goes with what it was opened over: the settings panel, or the pause
        if (fromSettings ? !settings.IsOpen : !Scene.Paused && gm.gameStateController.state == States.PLAY_STATE) Close();
    }

    public void Open(bool fromSettingsPanel)
    {
        fromSettings = fromSettingsPanel;
        panel.SetActive(true);
        message.Value = "";
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        panel.SetActive(false);
    }

    /// <summary>The key buttons show the keys chosen now.</summary>
    public void Refresh()
    {
        var b = Scene.Bindings;
        for (int i = 0; i < keyLabels.Length && i < KeyBindings.Actions.Count; i++)
        {
            var a = KeyBindings.Actions[i];
            keyLabels[i].Value = capturing == a ? Waiting : KeyText(a, b[a]);
        }
    }

    /// <summary>A key button's text: the chosen key and the fixed one beside it ("W / UP").</summary>
    public static string KeyText(KeyAction a, Key chosen) =>
        KeyBindings.Second(a) is { } second ? KeyBindings.Name(chosen) + " / " + KeyBindings.Name(second) : KeyBindings.Name(chosen);

    /// <summary>The button of <paramref name="a"/> waits for the next key.</summary>
    public void Capture(KeyAction a)
    {
        capturing = a;
        releaseBindings = false;
        Scene.Bindings.Capturing = true;
        message.Value = $"PRESS A KEY FOR {KeyBindings.Title(a)} (ESC KEEPS {KeyBindings.Name(Scene.Bindings[a])})";
        Refresh();
    }

    private void TakeKey(KeyAction action, Keyboard keys)
    {
        if (keys.WasPressed(Key.Escape))
        {
            message.Value = "";
            EndCapture();
            return;
        }
        if (keys.FirstPressed() is not { } key) return;
        if (Scene.Bindings.TryBind(action, key, out var refusal))
            message.Value = $"{KeyBindings.Title(action)}: {KeyBindings.Name(key)}";
        else
            message.Value = refusal + ": CHOOSE ANOTHER";
        EndCapture();
    }

    private void EndCapture()
    {
        if (capturing is not null) releaseBindings = true;
        capturing = null;
        Refresh();
    }

    /// <summary>What the page lists besides the keys that may be chosen (as the README's controls table does).</summary>
    public static readonly string[] FixedControls =
    [
        "MOUSE OR TOUCH: DRAG TO STEER, TAP TO START",
        "ARROW KEYS: STEER, AS THE MOVE KEYS DO",
        "SPACE OR ENTER: START, PRESS THE RESULT BUTTON",
        "ESC: PAUSE AND GO ON, CLOSE THE SHOP OR SETTINGS",
        "PAD: THE LEFT STICK STEERS, START PAUSES",
        "PAD A: START, RESULT BUTTON   B: CLOSE THE SHOP",
        "F1 DEBUG VIEW   F2 DEPTH VIEW   ALT+ENTER FULLSCREEN",
        "F3 OR ? THIS PAGE",
    ];
}
