using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The result panel of every round end: level completed (shown 3 s after the win), level failed,
/// round completed. Its texts are kept as strings and <see cref="backdrop"/> stands in for the
/// panel's image; colours, sprites, icons and the step-by-step reveal are to be completed with the
/// widget model and the tween engine.
/// </summary>
public sealed class EndStatus : Behaviour
{
    public GameObject backdrop = null!;
    public string statusInfoText = "";
    public string killCountText = "";
    public string resultRelatedText = "";
    public string buttonText = "";
    /// <summary>The panel is showing one of its kinds.</summary>
    public bool isShown;

    protected override void Awake() => RegisterCall(nameof(LevelCompleted), LevelCompleted);

    public void SetLevelComplete(int killCount, int goldEarnedCount)
    {
        killCountText = "KILL COUNT: " + Utils.NumberText(killCount);
        resultRelatedText = "LEVEL BONUS: " + goldEarnedCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Invoke(nameof(LevelCompleted), Tuning.LevelCompletedPanelDelaySeconds);
    }

    public void LevelCompleted()
    {
        Show("LEVEL\nCOMPLETED!", "NEXT LEVEL");
        var gm = GameManager.INSTANCE!;
        gm.UIController.goldText.SetBalance(gm.cash);
    }

    public void SetLevelFail(int killCount, int remaining)
    {
        killCountText = "KILL COUNT: " + Utils.NumberText(killCount);
        resultRelatedText = "REMAINING: " + Utils.NumberText(remaining);
        Show("LEVEL\nFAILED!", "TRY AGAIN");
    }

    public void SetRoundEnd(int killCount, int remaining)
    {
        killCountText = "KILL COUNT: " + Utils.NumberText(killCount);
        resultRelatedText = "REMAINING: " + Utils.NumberText(remaining);
        Show("ROUND\nCOMPLETED!", "NEXT ROUND");
    }

    private void Show(string title, string button)
    {
        statusInfoText = title;
        buttonText = button;
        backdrop.SetActive(true);
        isShown = true;
    }

    /// <summary>Hides the panel. A level-completed panel still waiting for its delay is dropped too, so
    /// it never appears after its state was left.</summary>
    public void DisableEndStatusPanel()
    {
        CancelInvoke(nameof(LevelCompleted));
        backdrop.SetActive(false);
        isShown = false;
    }
}
