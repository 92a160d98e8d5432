using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The praise banner: a random word each time the player's character eliminates a bot (play only).</summary>
public sealed class CongratsText : Behaviour
{
    public GameManager gm = null!;
    /// <summary>The banner's plate, on the panel itself.</summary>
    public Image image = null!;
    /// <summary>The word, on the panel's first child.</summary>
    public Text text = null!;
    /// <summary>Seconds a word stays.</summary>
    public float duration = Tuning.CongratsSeconds;
    public float messageShownTime;
    private long messageShownTicks;
    public string[] messageList = Tuning.CongratsMessages;
    public bool isTextActive;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        image = GetComponent<Image>()!;
        text = Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        image.Enabled = false;
        text.Enabled = false;
        Scene.Tweens.PunchScale(text.Transform, new Vector3(0.5f), 0.1f, 1, 0.1f);
    }

    /// <summary>Praises a kill; with <paramref name="at"/> (where the bot fell) the banner pops up beside it.</summary>
    public void Congrats(Vector3? at = null)
    {
        if (gm.gameStateController.state != States.PLAY_STATE) return;
        if (GetComponent<BannerSpot>() is { } spot) spot.beside = at;
        Scene.Tweens.Kill(text.Transform);
        PerformUIOps();
        text.Value = messageList[Random.Range(0, messageList.Length)];
        Sounds.Play(SoundNames.BANNER_PRAISE);
        Scene.Tweens.PunchScale(text.Transform, new Vector3(0.5f), 0.2f, 1, 0.1f);
    }

    public void PerformUIOps()
    {
        isTextActive = true;
        messageShownTime = Time.Seconds;
        messageShownTicks = Time.Ticks;
        image.Enabled = true;
        text.Enabled = true;
        text.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                if (image.Enabled) image.Enabled = false;
                if (text.Enabled) text.Enabled = false;
                break;
            case States.PLAY_STATE:
                if (isTextActive && Time.SecondsSince(messageShownTicks) >= duration)
                {
                    isTextActive = false;
                    image.Enabled = false;
                    text.Enabled = false;
                }
                break;
        }
    }
}
