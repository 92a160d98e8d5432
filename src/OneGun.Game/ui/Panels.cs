using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The level label of the menu: "LEVEL " and the level number counted from 1.</summary>
public sealed class Level : Behaviour
{
    public Image image = null!;
    public Text levelText = null!;

    protected override void Start() => levelText.Value = LevelText();

    public void ShowLevel()
    {
        image.Enabled = true;
        levelText.Enabled = true;
        levelText.Value = LevelText();
    }

    public void DisableUI()
    {
        image.Enabled = false;
        levelText.Enabled = false;
    }

    private static string LevelText() => "LEVEL " + ((long)GameManager.INSTANCE!.levelManager.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The round label shown in the round-ready state.</summary>
public sealed class RoundInfo : Behaviour
{
    public Image image = null!;
    public Text roundInfoText = null!;

    protected override void Start() => SetRound(GameManager.INSTANCE!.levelManager.currentRound);

    /// <summary>Writes "round: " followed by <paramref name="round"/>.</summary>
    public void SetRound(int round) => roundInfoText.Value = "round: " + Utils.NumberText(round);
}

/// <summary>The remaining-bots counter of the play HUD.</summary>
public sealed class Remaining : Behaviour
{
    public GameObject panel = null!;
    public Text remainingText = null!;

    public void EnableUI() => panel.SetActive(true);
    public void DisableUI() => panel.SetActive(false);
    public void ModifyRemainingCount(int remainingCount) => remainingText.Value = Utils.NumberText(remainingCount);
}

/// <summary>The background track of the round timer.</summary>
public sealed class ProgressBG : Behaviour
{
    public GameManager gm = null!;
    public Image bar = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    public void StartProgress() => bar.Enabled = true;
    public void DisableUI() => bar.Enabled = false;
}

/// <summary>The menu's pulsing "TAP TO START" prompt: fades out and in, each half taking
/// <see cref="duration"/> seconds, while the menu lasts.</summary>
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

/// <summary>The splash screen: ends the loading state once the pools and the first level are ready,
/// checking every 2.5 seconds; shows its loading text after the first check that finds them not ready.</summary>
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

/// <summary>The gold display: loads the stored balance into the game manager before its first frame;
/// its font shrinks as the number grows (48 up to 3 digits, 44 for 4, 36 from 5).</summary>
public sealed class GoldText : Behaviour
{
    public Text goldText = null!;

    protected override void Start()
    {
        goldText = GetComponent<Text>()!;
        var gm = GameManager.INSTANCE!;
        // A negative stored balance (a damaged or hand-edited store) reads as none.
        gm.cash = Math.Max(0, Scene.Settings.GetInt(Utils.CASH_STRING, 0));
        goldText.Value = Utils.NumberText(gm.cash);
    }

    protected override void Update()
    {
        int n = goldText.Value.Length;
        goldText.FontSize = n <= 3 ? 48f : n == 4 ? 44f : 36f;
    }
}

/// <summary>Shows the shop button in the menu and hides it in every other state.</summary>
public sealed class ShopMenuPanel : Behaviour
{
    public Button button = null!;
    private GameManager gm = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    protected override void Update()
    {
        int state = gm.gameStateController.state;
        var go = button.GameObject;
        if (state == States.MENU_STATE)
        {
            if (!go.ActiveSelf) go.SetActive(true);
        }
        else if (state == States.LOAD_STATE || (state >= States.ROUND_READY_STATE && state <= States.SHOP_STATE))
        {
            if (go.ActiveSelf) go.SetActive(false);
        }
    }
}

/// <summary>Gently pulses its object's scale while the button's animator is enabled (the result
/// panel's button, from a moment after it appears).</summary>
public sealed class ButtonPulse : Behaviour
{
    public Animator animator = null!;
    /// <summary>Largest extra scale of the pulse (0.06 = 6 % larger).</summary>
    public float amount = Tuning.ButtonPulseAmount;
    /// <summary>Seconds of one pulse.</summary>
    public float period = Tuning.ButtonPulseSeconds;
    private bool wasOn;
    private float startTime;

    protected override void LateUpdate()
    {
        bool on = animator.Enabled;
        if (on && !wasOn) startTime = Time.Seconds;
        wasOn = on;
        if (!on) return;
        float phase = (Time.Seconds - startTime) / period;
        float s = 1f + amount * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
