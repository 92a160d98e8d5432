/*
 * Turns three announcement requests into a timed banner with text, sound and a punch tween. Each
 * request goes through Show, which either displays it at once or, outside play, stores its index
 * for Update to replay on the first play frame. Update also ends a message once its time is up and
 * blanks the banner in the menu, pause, win and fail states.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The announcement banner: "get the gun" when play begins, "run" when a bot takes the weapon,
/// "shoot them all" when the player does. A request outside play waits in one slot.
/// </summary>
public sealed class RoundCommand : Behaviour
{
    public GameManager gm = null!;
    /// <summary>The banner's plate, on the panel itself.</summary>
    public Image image = null!;
    /// <summary>The message, on the panel's first child.</summary>
    public Text textInfo = null!;
    /// <summary>Seconds a message stays.</summary>
    public float duration = Tuning.AnnouncementSeconds;
    public float messageShownTime;
    /// <summary>
    /// Start of the current message in engine ticks; Update measures expiry from this.
    /// </summary>
    private long messageShownTicks;
    public string[] messageList = Tuning.AnnouncementMessages;
    public bool isTextActive;
    /// <summary>
    /// Index of the stored request, or -1 for none; a later request outside play overwrites it.
    /// </summary>
    public int waitingMessage = -1;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        image = GetComponent<Image>()!;
        textInfo = Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        image.Enabled = false;
        textInfo.Enabled = false;
        Scene.Tweens.PunchScale(textInfo.Transform, new Vector3(0.5f), 0.1f, 1, 0.1f);
    }

    public void GetTheGun() => Show(0);
    public void Run() => Show(1);
    public void ShootEmAll() => Show(2);

    /// <summary>
    /// The index selects both text and sound, so messageList and SoundNames.BANNERS must keep the
    /// same order.
    /// </summary>
    private void Show(int i)
    {
        if (gm.gameStateController.state != States.PLAY_STATE)
        {
            waitingMessage = i;
            return;
        }
        // Ends a punch still running from the previous message, which could otherwise disturb the
        // scale reset in PerformUIOps.
        Scene.Tweens.Kill(textInfo.Transform);
        PerformUIOps();
        textInfo.Value = messageList[i];
        Sounds.Play(SoundNames.BANNERS[i]);
        if (i == 1) Scene.Tweens.PunchScale(textInfo.Transform, new Vector3(0.5f), 1.75f, 7, 0.5f);
        else Scene.Tweens.PunchScale(textInfo.Transform, new Vector3(0.5f), 0.2f, 1, 0.1f);
    }

    public void PerformUIOps()
    {
        // Emptying the slot stops Update from showing the same message again every frame.
        waitingMessage = -1;
        isTextActive = true;
        messageShownTime = Time.Seconds;
        messageShownTicks = Time.Ticks;
        image.Enabled = true;
        textInfo.Enabled = true;
        textInfo.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                // Only the components are switched off, so a stored request survives until play.
                Hide();
                break;
            case States.PLAY_STATE:
                if (isTextActive && Time.SecondsSince(messageShownTicks) >= duration)
                {
                    isTextActive = false;
                    Hide();
                }
                if (waitingMessage is >= 0 and <= 2) Show(waitingMessage);
                break;
        }
    }

    private void Hide()
    {
        if (image.Enabled) image.Enabled = false;
        if (textInfo.Enabled) textInfo.Enabled = false;
    }
}
