using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The menu's pulsing "TAP TO START" prompt: fades out and in, each half taking
/// <see cref="duration"/> seconds, while the menu lasts; hidden for the countdown and in the shop; with
/// reduced motion it holds still.</summary>
public sealed class TapToStart : Behaviour
{
    public GameManager gm = null!;
    public Text text = null!;
    /// <summary>Seconds of one fade.</summary>
    public float duration = Tuning.TapToStartFadeSeconds;
    public bool canBecomeTransparent;
    public bool isBecomingTransparent;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        text = GetComponent<Text>()!;
        text.Enabled = false;
        text.Color = text.Color.WithAlpha(1f);
        canBecomeTransparent = true;
        isBecomingTransparent = true;
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.ROUND_READY_STATE:
            // the shop's taps buy and select skins: the prompt would sit over it wherever the window
            // leaves it outside the shop's grid
            case States.SHOP_STATE:
                if (text.Enabled) text.Enabled = false;
                break;
            case States.MENU_STATE:
                if (!text.Enabled) text.Enabled = true;
                Fade();
                break;
        }
    }

    private void Fade()
    {
        if (!text.Enabled) return;
        if (AccessibilitySettings.ReducedMotion(Scene.DesktopSettings))
        {
            // reduced motion: the prompt holds still, fully shown
            if (Scene.Tweens.IsTweening(text)) Scene.Tweens.Kill(text);
            if (text.Color.A != 1f) text.Color = text.Color.WithAlpha(1f);
            canBecomeTransparent = true;
            isBecomingTransparent = true;
            return;
        }
        if (canBecomeTransparent)
        {
            Scene.Tweens.Alpha(text, isBecomingTransparent ? 0f : 1f, duration);
            canBecomeTransparent = false;
        }
        if (!Scene.Tweens.IsTweening(text))
        {
            canBecomeTransparent = true;
            isBecomingTransparent = !isBecomingTransparent;
        }
    }
}
