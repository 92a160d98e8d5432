using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The hub of the player's character (on the root tagged "Player"). Stand-in: it keeps the kill
/// count and re-initialises itself once per menu visit; movement, pickup and close combat are to be
/// completed by the player subsystem.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Init has run for the coming round; cleared on the first play frame.</summary>
    public bool isInitPlayer;
    public bool isOnCloseCombat;
    /// <summary>Seconds of one close combat.</summary>
    public float closeCombatTime = 0.65f;
    public float closeCombatStartTime;
    /// <summary>Normalised run speed, 0 to 1.</summary>
    public float animationRunSpeed;
    /// <summary>Bots eliminated by the player in the current level.</summary>
    public int killCount;
    /// <summary>Holder of the character model: its first child is the current skin's model.</summary>
    public Transform? objectHolder;

    private GameManager gm = null!;

    protected override void Start() => gm = GameManager.INSTANCE!;

    protected override void Update()
    {
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!isInitPlayer) Init();
                break;
            case States.PLAY_STATE:
                if (isInitPlayer) isInitPlayer = false;
                // To be completed: run animation, firing only while running, the end of a close combat.
                break;
        }
    }

    /// <summary>Every frame of a drag: the stick's knob and base in screen pixels.
    /// To be completed: passed on to the movement component unless in close combat.</summary>
    public void Move(System.Numerics.Vector3 dragPos, System.Numerics.Vector3 starterPos) { }

    /// <summary>Prepares the character for a round.</summary>
    public void Init()
    {
        // To be completed: SkinManagerPlayer.Init (the stored skin's model under objectHolder),
        // AnimationController.Init, movement.speedMultiplier = 1, health 100 with UpdateHealthBar(100),
        // the model's rest-pose tween, field of view and sight off.
        isInitPlayer = true;
        isOnCloseCombat = false;
        animationRunSpeed = 0f;
        GameObject.Layer = LayerMask.NameToLayer(Layers.CHAR);
    }
}
