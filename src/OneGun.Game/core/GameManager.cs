using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The game's one service hub: every component reaches the state machine, the panels, the level,
/// the bots, the weapon, the shop and the player through it, and it carries the values several
/// subsystems share during a round.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The manager of the scene running on this thread (each thread runs at most one game: the
    /// start-up rehearsal plays a throwaway round on its own thread beside the real one).</summary>
    [ThreadStatic] public static GameManager? INSTANCE;

    /// <summary>Root of the player's character (tag "Player").</summary>
    public Transform player = null!;
    /// <summary>The object carrying the <see cref="GameStateController"/> and the <see cref="OneGun.Game.UIController"/>.</summary>
    public Transform globalControllers = null!;
    public GameStateController gameStateController = null!;
    public UIController UIController = null!;
    public WeaponManager weaponManager = null!;
    public BotManager botManager = null!;
    public ShopManager shopManager = null!;
    public LevelManager levelManager = null!;
    /// <summary>Screen size in pixels. A phone never resizes, a window does: both follow the window,
    /// so drags and screen margins stay proportional after a resize.</summary>
    public int width => Scene.Screen.Width;
    public int height => Scene.Screen.Height;
    /// <summary>Set by the object pool once every pool is built.</summary>
    public bool isAssetsLoaded;
    /// <summary>Set once the first level is built.</summary>
    public bool isGameManagerLoaded;
    /// <summary>The character holding the round's weapon; none while it lies free.</summary>
    public Transform? weaponOwner;
    /// <summary>The gold balance (loaded from "Cash" by the gold display).</summary>
    public int cash;
    public int playerSkinIndex;
    /// <summary>Analytics stage of the level: 0 not started, 1 last attempt failed, 2 in progress.</summary>
    public int levelStatus;

    // Plain counters for the run's summary line.
    public int roundsCompleted;
    public int levelsWon;
    public int levelsFailed;

    protected override void Awake()
    {
        if (INSTANCE is not null && INSTANCE != this && IsLive(INSTANCE))
        {
            Scene.DestroyImmediate(GameObject);
            return;
        }
        INSTANCE = this;
        GameObject.DontDestroyOnLoad();
        Layers.Define();

        var settings = Scene.Settings;
        if (settings.GetInt(Utils.IS_FIRST_TIME_STRING, 1) == 1)
        {
            // In one write: a kill between them would leave "first run done" without the starting skin.
            settings.SetInts([
                (Utils.IS_FIRST_TIME_STRING, 0),
                (Utils.SKIN_PURCHASED_PREFIX + "Suit", 1),
                (Utils.SKIN_PREFIX + "0", 1),
            ]);
        }

        // The engine's tween engine needs no set-up call: it runs with its defaults.
        Vibration.Init();
    }

    /// <summary>A manager counts as live while it is not destroyed and belongs to a running scene
    /// (a manager of an earlier, abandoned scene is not).</summary>
    private bool IsLive(GameManager other) => !other.IsDestroyed && other.Scene == Scene;

    protected override void Start()
    {
        gameStateController = globalControllers.GameObject.GetComponent<GameStateController>()!;
        UIController = globalControllers.GameObject.GetComponent<UIController>()!;
        levelStatus = 0;
        levelManager.CreateLevel();
        isGameManagerLoaded = true;
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    // ----- analytics -----

    public void AnalyticsLevelStart(int level) => ReportLevel("level_started", level);
    public void AnalyticsLevelRestart(int level) => ReportLevel("level_restarted", level);
    public void AnalyticsLevelFail(int level) => ReportLevel("level_failed", level);

    public void AnalyticsLevelComplete(int level, int round)
    {
        var p = new Dictionary<string, object>(1, StringComparer.Ordinal)
        {
            ["level"] = ((long)level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" +
                        round.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Scene.Analytics.Report("level_completed", p);
    }

    private void ReportLevel(string name, int level)
    {
        // The player's number of the level; the last stored index counts on without wrapping.
        object number = level < int.MaxValue ? (object)(level + 1) : (long)level + 1;
        var p = new Dictionary<string, object>(1, StringComparer.Ordinal) { ["level"] = number };
        Scene.Analytics.Report(name, p);
    }
}
