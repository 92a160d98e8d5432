using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The announcement banner: "get the gun" when play begins, "run" when a bot takes the weapon,
/// "shoot them all" when the player does. A request outside play waits in one slot. The banner's
/// image and text are stand-in objects; the punch animations are to be completed with the tweens.
/// </summary>
public sealed class RoundCommand : Behaviour
{
    public GameManager gm = null!;
    public GameObject image = null!;
    public GameObject textObject = null!;
    public string textInfo = "";
    /// <summary>Seconds a message stays.</summary>
    public float duration = Tuning.AnnouncementSeconds;
    public float messageShownTime;
    private long messageShownTicks;
    public string[] messageList = Tuning.AnnouncementMessages;
    public bool isTextActive;
    public int waitingMessage = -1;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        image.SetActive(false);
        textObject.SetActive(false);
    }

    public void GetTheGun() => Show(0);
    public void Run() => Show(1);
    public void ShootEmAll() => Show(2);

    private void Show(int i)
    {
        if (gm.gameStateController.state != States.PLAY_STATE)
        {
            waitingMessage = i;
            return;
        }
        PerformUIOps();
        textInfo = messageList[i];
    }

    public void PerformUIOps()
    {
        waitingMessage = -1;
        isTextActive = true;
        messageShownTime = Time.Seconds;
        messageShownTicks = Time.Ticks;
        image.SetActive(true);
        textObject.SetActive(true);
        textObject.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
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
        if (image.ActiveSelf) image.SetActive(false);
        if (textObject.ActiveSelf) textObject.SetActive(false);
    }
}
