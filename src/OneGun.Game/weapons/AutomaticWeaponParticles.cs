using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The continuous muzzle effect of an automatic weapon: hidden in the menu and the countdown,
/// removed when the round ends while it shows (in play the firing component shows and hides it).</summary>
public sealed class AutomaticWeaponParticles : Behaviour
{
    public GameManager? gm;

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        switch (g.gameStateController.state)
        {
            case States.MENU_STATE:
            case States.ROUND_READY_STATE:
                if (GameObject.ActiveSelf) GameObject.SetActive(false);
                break;
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                if (GameObject.ActiveSelf) Scene.Destroy(GameObject);
                break;
        }
    }
}
