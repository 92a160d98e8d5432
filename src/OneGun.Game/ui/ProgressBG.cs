/*
 * Shows and hides the timer's track by switching only its image on and off, leaving the game
 * object's active state alone.
 */
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The background track of the round timer.</summary>
public sealed class ProgressBG : Behaviour
{
    public GameManager gm = null!;
    public Image bar = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    public void StartProgress() => bar.Enabled = true;
    public void DisableUI() => bar.Enabled = false;
}
