using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// One computer-controlled opponent (on every bot's root, tag "Bot"). Stand-in: the fields the
/// roster and the round cycle use; the decision loop, navigation, contacts, close combat and death
/// are to be completed by the bots subsystem.
/// </summary>
public sealed class BotController : Behaviour
{
    public GameManager gm = null!;
    // To be completed: `agent` (navigation agent), `animationController` (BotAnimationController),
    // `botMovement` (BotMovement) and `triggerObject` (box collider) once those types exist.
    /// <summary>The arena's spawn points, the bot's flight destinations (set by the roster).</summary>
    public GameObject[] escapePoints = Array.Empty<GameObject>();
    public GameObject? escapingPoint;
    public float decisionGivenTime;
    public float decisionTime;
    public bool isDecisionGiven;
    public bool firstDecisionAfterWeaponGrab;
    public bool isRunningForWeapon;
    public float animationRunSpeed;
    public bool isStart;
    public bool isDied;
    public Transform? objectHolder;
    public Transform? healthBar;
    public int chaseDecisionRandomize;
    public bool canChangeSkin = true;
    public bool isOnCloseCombat;
    public float closeCombatTime = 0.65f;
    public float closeCombatStartTime;

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        // To be completed: ActivateAgent (put the bot on the navigation mesh and give it an agent).
    }

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!isStart)
                {
                    isStart = true;
                    StartNewRound();
                }
                canChangeSkin = false;
                break;
            case States.PAUSE_STATE:
                isStart = false;
                break;
            case States.WIN_STATE:
            case States.FAIL_STATE:
                isStart = false;
                canChangeSkin = true;
                break;
            // To be completed: zero the agent's velocity outside play, the play procedure.
        }
    }

    /// <summary>New-round set-up, run on the first menu frame of every round.</summary>
    public void StartNewRound()
    {
        if (isDied)
        {
            Scene.Destroy(GameObject);
            return;
        }
        // To be completed: new skin and animation driver when canChangeSkin, rest-pose tween,
        // health back to 100, layer "Char", movement tuning reset, decision state cleared.
        GameObject.Layer = LayerMask.NameToLayer(Layers.CHAR);
    }
}
