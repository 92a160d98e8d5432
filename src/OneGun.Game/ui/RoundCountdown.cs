using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The countdown of the round-ready state: shows 3, 2, 1 at one-second steps, holds 1, and starts
/// play once <see cref="duration"/> has passed. <see cref="image"/> and <see cref="textObject"/> (the
/// panel's first child) stand in for its image and text; the punch animations are to be completed
/// with the tween engine.
/// </summary>
public sealed class RoundCountdown : Behaviour
{
    public GameManager gm = null!;
    public GameObject image = null!;
    public GameObject textObject = null!;
    /// <summary>The number shown.</summary>
    public string textInfo = "";
    /// <summary>Seconds from the start of the countdown to the start of play.</summary>
    public float duration = Tuning.CountdownSeconds;
    public float messageShownTime;
    private long messageShownTicks;
    public bool isTextActive;
    /// <summary>The number shown next.</summary>
    public int seconds = 3;

    protected override void Awake() => RegisterCall(nameof(Perform), Perform);

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        textObject = Transform.GetChild(0).GameObject;
    }

    public void StartCountDown()
    {
        isTextActive = true;
        messageShownTime = Time.Seconds;
        messageShownTicks = Time.Ticks;
        image.SetActive(true);
        textObject.SetActive(true);
        InvokeRepeating(nameof(Perform), 0f, 1f);
    }

    public void Perform()
    {
        textInfo = Utils.NumberText(seconds);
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
                    gm.gameStateController.ChangeState();
                }
                break;
            case States.MENU_STATE:
                if (image.ActiveSelf) image.SetActive(false);
                if (textObject.ActiveSelf) textObject.SetActive(false);
                break;
        }
    }

    public void DisableUI()
    {
        CancelInvoke();
        image.SetActive(false);
        textObject.SetActive(false);
        textObject.Transform.LocalScale = System.Numerics.Vector3.One;
        seconds = 3;
    }
}
