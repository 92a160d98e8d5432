using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The progress page, opened from the settings panel: the player's figures over every game (levels
/// won and failed, bots eliminated, best level, gold earned, time played) and "RESET PROGRESS", which
/// asks twice before it erases the saved progress (gold, level, skins: as at a first start) and the
/// figures. It shuts with the settings panel.
/// </summary>
public sealed class ProgressPage : Behaviour
{
    public GameObject panel = null!;
    /// <summary>One value label per figure, in the order of <see cref="ProgressStats.Keys"/>.</summary>
    public Text[] values = [];
    public Text message = null!;
    public Button resetButton = null!, backButton = null!;
    public Text resetLabel = null!;
    public GraphicsPanel settings = null!;

    /// <summary>0: not asked; 1: asked once; 2: asked twice (the next press erases).</summary>
    public int resetStage;

    public const string ResetTitle = "RESET PROGRESS", FirstAsk = "YES, RESET", SecondAsk = "ERASE ALL";
    public const string FirstQuestion = "ERASE GOLD, LEVEL, SKINS AND THESE FIGURES?";
    public const string SecondQuestion = "SURE? THIS CANNOT BE UNDONE.";
    public const string Done = "PROGRESS RESET: A FRESH START.";
    public const string MenuOnly = "RESET FROM THE MENU, BETWEEN ROUNDS.";

    public bool IsOpen => panel.ActiveSelf;

    protected override void Awake() => RunsWhilePaused = true;

    protected override void Start()
    {
        resetButton.OnClick.AddListener(PressReset);
        backButton.OnClick.AddListener(Close);
    }

    protected override void Update()
    {
        if (IsOpen && !settings.IsOpen) Close();
    }

    public void Open()
    {
        panel.SetActive(true);
        resetStage = 0;
        message.Value = "";
        Refresh();
    }

    public void Close()
    {
        panel.SetActive(false);
        resetStage = 0;
    }

    /// <summary>Shows the stored figures (time played with the round under way).</summary>
    public void Refresh()
    {
        var stats = GameManager.INSTANCE?.GetComponent<ProgressStats>();
        for (int i = 0; i < values.Length && i < ProgressStats.Keys.Count; i++)
        {
            string key = ProgressStats.Keys[i];
            int v = stats is null ? Math.Max(0, Scene.Stats.GetInt(key, 0)) : key == ProgressStats.SecondsPlayed ? stats.SecondsSoFar() : stats.Get(key);
            values[i].Value = key == ProgressStats.SecondsPlayed ? ProgressStats.TimeText(v) : Utils.NumberText(v);
        }
        resetLabel.Value = resetStage switch { 1 => FirstAsk, 2 => SecondAsk, _ => ResetTitle };
    }

    /// <summary>The reset button: asks, asks again, then erases.</summary>
    public void PressReset()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        if (gm.gameStateController.state != States.MENU_STATE)
        {
            message.Value = MenuOnly;
            return;
        }
        switch (resetStage)
        {
            case 0: resetStage = 1; message.Value = FirstQuestion; break;
            case 1: resetStage = 2; message.Value = SecondQuestion; break;
            default:
                resetStage = 0;
                ResetProgress(gm);
                message.Value = Done;
                break;
        }
        Refresh();
    }

    /// <summary>
    /// Erases the saved progress to what a first start leaves (no gold, level 1, only the starting skin,
    /// bought and worn), in one durable write, and the figures in another; then the menu shows it: gold,
    /// the first level's arena and bots, the starting skin. The vibration switch is a preference and stays.
    /// </summary>
    public static void ResetProgress(GameManager gm)
    {
        var store = gm.Scene.Settings;
        int n = SkinCatalog.Count;
        var entries = new (string, int)[3 + 2 * n];
        entries[0] = (Utils.IS_FIRST_TIME_STRING, 0);
        entries[1] = (Utils.CASH_STRING, 0);
        entries[2] = (Utils.LEVEL_STRING, 0);
        for (int i = 0; i < n; i++)
        {
            entries[3 + 2 * i] = (Utils.SKIN_PURCHASED_PREFIX + SkinCatalog.Name(i), i == 0 ? 1 : 0);
            entries[4 + 2 * i] = (Utils.SKIN_PREFIX + i, i == 0 ? 1 : 0);
        }
        store.SetInts(entries);
        gm.GetComponent<ProgressStats>()?.Clear();

        gm.cash = 0;
        gm.UIController.goldText.Value = Utils.NumberText(0);
        gm.botManager.Reset();
        gm.levelManager.RoundReset();
        gm.levelManager.CreateLevel();
        gm.UIController.levelPanel.ShowLevel();
        gm.player.GameObject.GetComponent<PlayerController>()?.Init();
    }
}
