using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The round label shown in the round-ready state.</summary>
public sealed class RoundInfo : Behaviour
{
    public Image image = null!;
    public Text roundInfoText = null!;

    protected override void Start() => SetRound(GameManager.INSTANCE!.levelManager.currentRound);

    /// <summary>Writes "round: " followed by <paramref name="round"/>.</summary>
    public void SetRound(int round) => roundInfoText.Value = "round: " + Utils.NumberText(round);
}
