using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The result panel of every round end, in three kinds: level completed (shown 3 s after the win),
/// level failed and round completed. Each kind sets its title, lines, icon and button, then reveals
/// the title, the kill line, the second line and the button one after another (0, 0.25, 0.5,
/// 0.75 s), each with a punch; the button starts pulsing at 1.5 s.
/// </summary>
public sealed class EndStatus : Behaviour
{
    public Text statusInfoText = null!;
    public Image statusInfoFG = null!;
    public Color levelCompletedColor, levelFailedColor, roundCompletedColor;
    public Text killCountText = null!;
    public Text resultRelatedText = null!;
    public Button statusButton = null!;
    public string? levelCompletedButtonSprite, levelFailedButtonSprite, roundCompletedButtonSprite;
    public Color levelCompletedButtonColor, levelFailedButtonColor, roundCompletedButtonColor;
    public GameObject statusInfo = null!;
    public GameObject killedCount = null!;
    public GameObject resultRelated = null!;
    public RawImage resultRelatedIconBG = null!;
    public RawImage resultRelatedIconSelf = null!;
    public string? remainingIcon;
    public string? moneyIconBG;
    public Color colorWhite = Color.White, colorBlue;

    /// <summary>The panel's backdrop, the image on the panel object itself.</summary>
    public Image backdrop = null!;

    private static readonly Vector3 Punch = new(0.5f);

    protected override void Awake()
    {
        backdrop = GetComponent<Image>()!;
        RegisterCall(nameof(LevelCompleted), LevelCompleted);
        RegisterCall(nameof(SetActiveKilledCount), SetActiveKilledCount);
        RegisterCall(nameof(SetActiveResultRelated), SetActiveResultRelated);
        RegisterCall(nameof(SetActiveStatusButton), SetActiveStatusButton);
        RegisterCall(nameof(ActivateButtonAnimator), ActivateButtonAnimator);
        RegisterCall(nameof(PlayFailJingle), PlayFailJingle);
        RegisterCall(nameof(CountGold), CountGold);
    }

    private Animator ButtonAnimator => statusButton.GetComponent<Animator>()!;

    /// <summary>The gold the level completed earns, counted into the counter once its panel shows.</summary>
    private int goldEarned;

    public void SetLevelComplete(int killCount, int goldEarnedCount)
    {
        goldEarned = goldEarnedCount;
        killCountText.Value = "KILL COUNT: " + Utils.NumberText(killCount);
        resultRelatedText.Value = "LEVEL BONUS: " + Utils.NumberText(goldEarnedCount);
        Invoke(nameof(LevelCompleted), Tuning.LevelCompletedPanelDelaySeconds);
    }

    public void LevelCompleted()
    {
        Show("LEVEL\nCOMPLETED!", levelCompletedColor, "NEXT LEVEL", levelCompletedButtonSprite, levelCompletedButtonColor);
        var gm = GameManager.INSTANCE!;
        var ui = gm.UIController;
        if (ui.goldCountUp is null || goldEarned <= 0) ui.goldText.Value = Utils.NumberText(gm.cash);
        else
        {
            // the old balance until the coins land, with the bonus line
            ui.goldText.Value = Utils.NumberText(Math.Max(0, gm.cash - goldEarned));
            Invoke(nameof(CountGold), Tuning.CountStartSeconds);
        }
        ShowIcons(moneyIconBG, colorBlue, true);
        EnableChildPanels();
    }

    /// <summary>Coins fly from the bonus line's icon to the gold counter, counting the level's gold in.</summary>
    public void CountGold()
    {
        var gm = GameManager.INSTANCE!;
        var ui = gm.UIController;
        if (ui.goldCountUp is null) return;
        var fromRect = Scene.UI.GetScreenRect(resultRelatedIconBG.GetComponent<RectTransform>()!);
        var toRect = Scene.UI.GetScreenRect(ui.goldText.GetComponent<RectTransform>()!);
        ui.goldCountUp.Begin(Math.Max(0, gm.cash - goldEarned), gm.cash, fromRect.Center, toRect.Center);
    }

    public void SetLevelFail(int killCount, int remaining)
    {
        Show("LEVEL\nFAILED!", levelFailedColor, "TRY AGAIN", levelFailedButtonSprite, levelFailedButtonColor);
        ShowRemaining(killCount, remaining);
        // Not on the death's own frame: its thump is heard first, then the jingle with the panel's lines.
        Invoke(nameof(PlayFailJingle), Tuning.FailJingleDelaySeconds);
    }

    public void PlayFailJingle() => Sounds.Play(SoundNames.RESULT_FAILED);

    public void SetRoundEnd(int killCount, int remaining)
    {
        Show("ROUND\nCOMPLETED!", roundCompletedColor, "NEXT ROUND", roundCompletedButtonSprite, roundCompletedButtonColor);
        ShowRemaining(killCount, remaining);
    }

    /// <summary>The two kinds that count the bots still alive: their lines, the white bots icon, the reveal.</summary>
    private void ShowRemaining(int killCount, int remaining)
    {
        killCountText.Value = "KILL COUNT: " + Utils.NumberText(killCount);
        resultRelatedText.Value = "REMAINING: " + Utils.NumberText(remaining);
        ShowIcons(remainingIcon, colorWhite, false);
        EnableChildPanels();
    }

    private void Show(string title, Color color, string buttonLabel, string? buttonSprite, Color buttonColor)
    {
        backdrop.Enabled = true;
        statusInfoText.Value = title;
        statusInfoFG.Color = color;
        statusInfoText.Color = color;
        statusButton.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value = buttonLabel;
        var image = statusButton.GetComponent<Image>()!;
        image.Sprite = buttonSprite;
        image.Color = buttonColor;
    }

    private void ShowIcons(string? texture, Color tint, bool second)
    {
        resultRelatedIconBG.Enabled = true;
        resultRelatedIconSelf.Enabled = second;
        resultRelatedIconBG.Texture = texture;
        resultRelatedIconBG.Color = tint;
    }

    /// <summary>Reveals the four groups one after another.</summary>
    public void EnableChildPanels()
    {
        SetActiveStatusInfo();
        Invoke(nameof(SetActiveKilledCount), 0.25f);
        Invoke(nameof(SetActiveResultRelated), 0.5f);
        Invoke(nameof(SetActiveStatusButton), 0.75f);
    }

    public void SetActiveStatusInfo() => Reveal(statusInfo);
    public void SetActiveKilledCount() => Reveal(killedCount);
    public void SetActiveResultRelated() => Reveal(resultRelated);

    public void SetActiveStatusButton()
    {
        Reveal(statusButton.GameObject, SoundNames.RESULT_BUTTON);
        Invoke(nameof(ActivateButtonAnimator), 0.75f);
    }

    public void ActivateButtonAnimator() => ButtonAnimator.Enabled = true;

    private void Reveal(GameObject group, string sound = SoundNames.RESULT_REVEAL)
    {
        Sounds.Play(sound);
        group.SetActive(true);
        Scene.Tweens.PunchScale(group.Transform, Punch, 0.2f, 1, 0.1f);
    }

    public void SetInactiveStatusInfo() => Conceal(statusInfo);
    public void SetInactiveKilledCount() => Conceal(killedCount);
    public void SetInactiveResultRelated() => Conceal(resultRelated);

    public void SetInactiveStatusButton()
    {
        statusButton.Transform.LocalScale = Vector3.One;
        ButtonAnimator.Enabled = false;
        statusButton.GameObject.SetActive(false);
    }

    private static void Conceal(GameObject group)
    {
        group.Transform.LocalScale = Vector3.One;
        group.SetActive(false);
    }

    /// <summary>Hides the panel. A level-completed panel still waiting for its delay is dropped too, so
    /// it never appears after its state was left.</summary>
    public void DisableEndStatusPanel()
    {
        CancelInvoke(nameof(LevelCompleted));
        CancelInvoke(nameof(PlayFailJingle));
        CancelInvoke(nameof(CountGold));
        GameManager.INSTANCE?.UIController.goldCountUp?.Finish();
        backdrop.Enabled = false;
        SetInactiveStatusInfo();
        SetInactiveKilledCount();
        SetInactiveResultRelated();
        SetInactiveStatusButton();
    }
}
