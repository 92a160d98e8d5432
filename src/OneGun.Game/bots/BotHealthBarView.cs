using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// When a bot's health bar is seen (on the bot's root): hidden at every menu visit, shown by each hit
/// in play and hidden 2.05 s after the last one; hidden in every other state.
/// </summary>
public sealed class BotHealthBarView : Behaviour
{
    /// <summary>Seconds the bar stays after the last hit.</summary>
    public const float SHOW_SECONDS = 2.05f;

    /// <summary>A hit showed the bar since the last play frame.</summary>
    public bool isStillOnView;
    /// <summary>The hide timer is running.</summary>
    public bool assignHealthPanel;
    /// <summary>The bar has been hidden once in this menu visit.</summary>
    public bool assignHealthPanelAtStart;
    /// <summary>Game time at which the hide timer started, seconds (kept in the engine's integer game ticks, so the
    /// timer runs out on the exact frame it is due).</summary>
    public float healthPanelTime
    {
        get => GameTime.ToSeconds(healthPanelTicks);
        set => healthPanelTicks = GameTime.ToTicks(value);
    }
    private long healthPanelTicks;
    /// <summary>The bar's panel; its object is shown and hidden.</summary>
    public Image? healthPanel;

    private GameManager? gm;

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Update()
    {
        var g = gm;
        var panel = healthPanel;
        if (g is null || panel is null) return;
        switch (g.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!assignHealthPanelAtStart)
                {
                    assignHealthPanelAtStart = true;
                    panel.GameObject.SetActive(false);
                }
                break;
            case States.PLAY_STATE:
                bool shown = panel.IsActiveAndEnabled;
                if (!isStillOnView && (shown || assignHealthPanel))
                {
                    if (!assignHealthPanel)
                    {
                        healthPanelTicks = Time.Ticks;
                        assignHealthPanel = true;
                    }
                    if (Time.Ticks - healthPanelTicks >= GameTime.ToTicks(SHOW_SECONDS))
                    {
                        panel.GameObject.SetActive(false);
                        assignHealthPanel = false;
                    }
                }
                isStillOnView = false;
                break;
            default:
                Reset();
                break;
        }
    }

    private void Reset()
    {
        isStillOnView = false;
        assignHealthPanelAtStart = false;
        if (healthPanel is not null && healthPanel.GameObject.ActiveSelf) healthPanel.GameObject.SetActive(false);
        assignHealthPanel = false;
    }
}
