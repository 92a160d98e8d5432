/*
 * Toggles the counter's panel and writes the given number into its text; it keeps no count itself,
 * so callers pass each new value.
 */
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The remaining-bots counter of the play HUD.</summary>
public sealed class Remaining : Behaviour
{
    public GameObject panel = null!;
    public Text remainingText = null!;

    public void EnableUI() => panel.SetActive(true);
    public void DisableUI() => panel.SetActive(false);
    public void ModifyRemainingCount(int remainingCount) => remainingText.Value = Utils.NumberText(remainingCount);
}
