using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The round timer: counts the whole seconds down once a second and ends the round (round
/// complete) when the round time has passed, the end test inclusive. <see cref="fillBar"/> and
/// <see cref="secondsObject"/> stand in for its bar image and seconds text; the colour sweep and
/// the fill tween are to be completed with the tween engine and the widget model.
/// </summary>
public sealed class Progress : Behaviour
{
    public GameManager gm = null!;
    public GameObject fillBar = null!;
    /// <summary>The bar's fill amount the timer asks for (the remaining fraction, clamped to 0..1).</summary>
    public float fillAmount = 1f;
    /// <summary>The remaining fraction computed in the last frame.</summary>
    public float scaleFactor;
    public float roundStartTime;
    private long roundStartTicks;
    /// <summary>Round length in seconds.</summary>
    public float roundTime = Tuning.RoundSeconds;
    public GameObject secondsObject = null!;
    /// <summary>The whole seconds shown.</summary>
    public string secondsText = "";
    public int seconds;
    public Color green = Tuning.TimerGreen, yellow = Tuning.TimerYellow, red = Tuning.TimerRed;
    /// <summary>The bar's colour (to be swept by a colour tween sequence).</summary>
    public Color barColor;

    protected override void Awake() => RegisterCall(nameof(Perform), Perform);

    protected override void Start() => gm = GameManager.INSTANCE!;

    public void StartProgress()
    {
        roundStartTime = Time.Seconds;
        roundStartTicks = Time.Ticks;
        seconds = (int)roundTime;
        secondsObject.SetActive(true);
        fillBar.SetActive(true);
        barColor = green;
        fillAmount = 1f;
        InvokeRepeating(nameof(Perform), 0f, 1f);
    }

    public void Perform()
    {
        secondsText = Utils.NumberText(seconds);
        if (seconds >= 2) seconds--;
    }

    protected override void Update()
    {
        if (gm.gameStateController.state != States.PLAY_STATE) return;
        double elapsed = Time.SecondsSince(roundStartTicks);
        if (elapsed >= roundTime)
        {
            gm.gameStateController.ChangeState();
            return;
        }
        float r = (float)((roundTime - elapsed) / roundTime);
        scaleFactor = r;
        fillAmount = r <= 0f ? 0f : r >= 1f ? 1f : r;
        // To be completed: fill tween over 0.05 s and the green-yellow-red colour sequence.
    }

    public void DisableUI()
    {
        secondsObject.SetActive(false);
        fillBar.SetActive(false);
        CancelInvoke();
    }
}
