using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The countdown of the round-ready state: shows 3, 2, 1 at one-second steps with a punch, holds 1,
/// and starts play once <see cref="duration"/> has passed.
/// </summary>
public sealed class RoundCountdown : Behaviour
{
    public GameManager gm = null!;
    public Image image = null!;
    /// <summary>The number, on the panel's first child.</summary>
    public Text textInfo = null!;
    /// <summary>Seconds from the start of the countdown to the start of play.</summary>
    public float duration = Tuning.CountdownSeconds;
    public float messageShownTime;
    private long messageShownTicks;
    public bool isTextActive;
    /// <summary>The number shown next.</summary>
    public int seconds = 3;
    /// <summary>The number last beeped (the held 1 beeps once).</summary>
    private int beeped;

    protected override void Awake() => RegisterCall(nameof(Perform), Perform);

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        textInfo = Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Scene.Tweens.PunchScale(textInfo.Transform, Vector3.One, 0.1f, 1, 0.1f);
    }

    public void StartCountDown()
    {
        isTextActive = true;
        beeped = 0;
        messageShownTime = Time.Seconds;
        messageShownTicks = Time.Ticks;
        image.Enabled = true;
        textInfo.Enabled = true;
        InvokeRepeating(nameof(Perform), 0f, 1f);
    }

    public void Perform()
    {
        if (seconds != beeped) { beeped = seconds; Sounds.Play(SoundNames.COUNTDOWN_BEEP); }
        textInfo.Value = Utils.NumberText(seconds);
        Scene.Tweens.PunchScale(textInfo.Transform, new Vector3(0.25f), 0.2f, 1, 0.1f);
        if (seconds >= 2) seconds--;
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.ROUND_READY_STATE:
                if (isTextActive && Time.SecondsSince(messageShownTicks) >= duration)
                {
                    isTextActive = false;
                    Sounds.Play(SoundNames.COUNTDOWN_GO);
                    gm.gameStateController.ChangeState();
                }
                break;
            case States.MENU_STATE:
                if (image.Enabled) image.Enabled = false;
                if (textInfo.Enabled) textInfo.Enabled = false;
                break;
        }
    }

    public void DisableUI()
    {
        CancelInvoke();
        image.Enabled = false;
        textInfo.Enabled = false;
        textInfo.Transform.LocalScale = Vector3.One;
        seconds = 3;
    }
}
