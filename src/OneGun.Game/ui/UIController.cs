using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Switches the screen's panels on state entry and exit (called by the states and by the shop's
/// close button).
/// </summary>
public sealed class UIController : Behaviour
{
    public GameObject tutorialPanel = null!;
    public Level levelPanel = null!;
    public GameObject shopMenuPanel = null!;
    /// <summary>Carries a <see cref="RoundInfo"/>.</summary>
    public GameObject roundInfoPanel = null!;
    public RoundCommand roundCommandPanel = null!;
    public RoundCountdown roundCountdownPanel = null!;
    public Progress progressPanel = null!;
    public ProgressBG progressBG = null!;
    public Remaining remainingPanel = null!;
    /// <summary>Outer and inner images of the on-screen stick.</summary>
    public Image starterHUD = null!;
    public Image directorHUD = null!;
    public EndStatus resultPanel = null!;
    public CongratsText congratsPanel = null!;
    public GameObject shopPanel = null!;
    /// <summary>The gold display's text; the result panel and the shop write the new balance into it.</summary>
    public Text goldText = null!;
    /// <summary>The win's screen confetti and the gold count into the counter (none in a scene built without them).</summary>
    public ConfettiCannons? confettiCannons;
    public GoldCountUp? goldCountUp;

    private GameManager gm => GameManager.INSTANCE!;

    public void EnableMenuState()
    {
        levelPanel.ShowLevel();
        shopMenuPanel.SetActive(true);
    }

    public void DisableMenuState()
    {
        levelPanel.DisableUI();
        shopMenuPanel.SetActive(false);
    }

    public void EnableShopState() => shopPanel.SetActive(true);

    /// <summary>The shop's close button: back to the menu.</summary>
    public void DisableShopState()
    {
        shopPanel.SetActive(false);
        gm.gameStateController.isShop = false;
        gm.gameStateController.ChangeState();
    }

    public void EnableRoundReadyState()
    {
        tutorialPanel.SetActive(true);
        roundInfoPanel.SetActive(true);
        roundCountdownPanel.StartCountDown();
    }

    public void DisableRoundReadyState()
    {
        tutorialPanel.SetActive(false);
        roundInfoPanel.SetActive(false);
        roundCountdownPanel.DisableUI();
    }

    public void EnablePlayState()
    {
        progressPanel.StartProgress();
        progressBG.StartProgress();
        roundCommandPanel.GetTheGun();
        remainingPanel.EnableUI();
    }

    public void DisablePlayState()
    {
        progressPanel.DisableUI();
        progressBG.DisableUI();
        remainingPanel.DisableUI();
        if (starterHUD.Enabled) starterHUD.Enabled = false;
        if (directorHUD.Enabled) directorHUD.Enabled = false;
    }

    public void EnableRoundComplete() =>
        resultPanel.SetRoundEnd(PlayerKills(), gm.botManager.currentBots.Count);

    public void EnableLevelCompleted()
    {
        int kills = PlayerKills();
        resultPanel.SetLevelComplete(kills, Tuning.GoldPerKill * kills);
    }

    public void EnableLevelFailed() =>
        resultPanel.SetLevelFail(PlayerKills(), gm.botManager.currentBots.Count);

    public void DisableResultPanel() => resultPanel.DisableEndStatusPanel();

    private int PlayerKills() => gm.player.GameObject.GetComponent<PlayerController>()!.killCount;
}
