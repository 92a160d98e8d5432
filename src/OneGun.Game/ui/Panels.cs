using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The level label. <see cref="label"/> stands in for its image and text.</summary>
public sealed class Level : Behaviour
{
    public GameObject label = null!;
    public string levelText = "";

    protected override void Start() => levelText = LevelText();

    public void ShowLevel()
    {
        label.SetActive(true);
        levelText = LevelText();
    }

    public void DisableUI() => label.SetActive(false);

    private static string LevelText() => "LEVEL " + (GameManager.INSTANCE!.levelManager.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The round label shown in the round-ready state.</summary>
public sealed class RoundInfo : Behaviour
{
    public string roundInfoText = "";

    protected override void Start() => SetRound(GameManager.INSTANCE!.levelManager.currentRound);

    /// <summary>Writes "round: " followed by <paramref name="round"/>.</summary>
    public void SetRound(int round) => roundInfoText = "round: " + Utils.NumberText(round);
}

/// <summary>The remaining-bots counter.</summary>
public sealed class Remaining : Behaviour
{
    public GameObject panel = null!;
    public string remainingText = "";

    public void EnableUI() => panel.SetActive(true);
    public void DisableUI() => panel.SetActive(false);
    public void ModifyRemainingCount(int remainingCount) => remainingText = Utils.NumberText(remainingCount);
}

/// <summary>The background bar of the round timer. <see cref="bar"/> stands in for its image.</summary>
public sealed class ProgressBG : Behaviour
{
    public GameManager gm = null!;
    public GameObject bar = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    public void StartProgress() => bar.SetActive(true);
    public void DisableUI() => bar.SetActive(false);
}

/// <summary>The gold display: loads the stored balance into the game manager before its first frame.</summary>
public sealed class GoldText : Behaviour
{
    public string goldText = "";

    protected override void Start()
    {
        var gm = GameManager.INSTANCE!;
        gm.cash = Scene.Settings.GetInt(Utils.CASH_STRING, 0);
        SetBalance(gm.cash);
    }

    public void SetBalance(int cash) => goldText = cash.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // To be completed with the widget model: the font size follows the text's length (48, 44, 36).
}

/// <summary>The splash screen: ends the loading state once the pools and the first level are ready,
/// checking every 2.5 seconds.</summary>
public sealed class SplashScreen : Behaviour
{
    public GameObject loadingText = null!;
    public bool isSplashOn = true;
    public bool isSplashFinished;

    protected override void Awake() => RegisterCall(nameof(CloseSplash), CloseSplash);

    protected override void Start()
    {
        if (isSplashOn)
        {
            Invoke(nameof(CloseSplash), Tuning.SplashCheckSeconds);
        }
        else
        {
            isSplashFinished = true;
            GameObject.SetActive(false);
        }
    }

    public void CloseSplash()
    {
        var gm = GameManager.INSTANCE!;
        if (gm.isAssetsLoaded && gm.isGameManagerLoaded)
        {
            isSplashFinished = true;
            gm.gameStateController.ChangeState();
            GameObject.SetActive(false);
        }
        else
        {
            Invoke(nameof(CloseSplash), Tuning.SplashCheckSeconds);
            loadingText.SetActive(true);
        }
    }
}
