using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The round timer: a bar that shrinks with the remaining time and sweeps green, yellow (half-way)
/// and red (at the end), and the whole seconds counted down once a second. It ends the round
/// (round complete) when the round time has passed, the end test inclusive.
/// </summary>
public sealed class Progress : Behaviour
{
    public GameManager gm = null!;
    public Image fillBar = null!;
    /// <summary>The remaining fraction computed in the last frame.</summary>
    public float scaleFactor;
    public float roundStartTime;
    private long roundStartTicks;
    /// <summary>Round length in seconds.</summary>
    public float roundTime = Tuning.RoundSeconds;
    public Text secondsText = null!;
    /// <summary>The whole seconds shown next.</summary>
    public int seconds;
    public Sequence colorSequence;
    public Color green = Tuning.TimerGreen, yellow = Tuning.TimerYellow, red = Tuning.TimerRed;
    private Tween fillTween;

    protected override void Awake() => RegisterCall(nameof(Perform), Perform);

    protected override void Start() => gm = GameManager.INSTANCE!;

    public void StartProgress()
    {
        roundStartTime = Time.Seconds;
        roundStartTicks = Time.Ticks;
        seconds = (int)roundTime;
        secondsText.Enabled = true;
        fillBar.Enabled = true;
        fillBar.Color = green;
        fillBar.FillAmount = 1f;
        var tweens = Scene.Tweens;
        colorSequence = tweens.Sequence()
            .Append(tweens.Color(fillBar, yellow, roundTime * 0.5f).SetEase(Ease.Linear))
            .Append(tweens.Color(fillBar, red, roundTime * 0.5f).SetEase(Ease.Linear));
        InvokeRepeating(nameof(Perform), 0f, 1f);
    }

    public void Perform()
    {
        if (seconds is >= 1 and <= 3 && secondsText.Value != Utils.NumberText(seconds)) Sounds.Play(SoundNames.TIMER_TICK);
        secondsText.Value = Utils.NumberText(seconds);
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
        float to = r <= 0f ? 0f : r >= 1f ? 1f : r;
        // one fill tween at a time: the newest target wins
        fillTween.Kill();
        fillTween = Scene.Tweens.FillAmount(fillBar, to, 0.05f);
    }

    public void DisableUI()
    {
        secondsText.Enabled = false;
        fillBar.Enabled = false;
        colorSequence.Kill();
        Scene.Tweens.Kill(fillBar);
        CancelInvoke();
    }
}
