using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// A bot's animation driver: the same parameters as the player's <see cref="AnimationController"/>,
/// with a bot's own rules: no close-combat check in <see cref="Run"/>, the death played at double
/// speed (back to normal speed on reset), no dance on a won level and a dance for the survivors
/// of a lost one.
/// </summary>
public sealed class BotAnimationController : Behaviour
{
    public GameManager? gm;
    /// <summary>Holder of the character model; its first child carries the animator.</summary>
    public Transform? objectHolder;
    public Animator? animator;
    public int idleType;
    public float moveSpeed;
    public bool isInit;
    public bool isDanceSet;
    public bool isIdleSet;
    public bool isAlive = true;

    /// <summary>Bound at creation too, so a new bot is animated from its first frame.</summary>
    protected override void Start()
    {
        if (animator is null) Init();
    }

    /// <summary>Binds the driver to the current model and picks an idle variant.</summary>
    public void Init()
    {
        gm = GameManager.INSTANCE;
        animator = objectHolder is { ChildCount: > 0 } h ? h.GetChild(0).GameObject.GetComponent<Animator>() : null;
        InitIdle();
    }

    public void InitIdle()
    {
        idleType = Random.Range(0, 3);
        animator?.SetInteger(AnimatorParams.IDLE_TYPE, idleType);
    }

    public void Run(float speed)
    {
        moveSpeed = speed;
        if (speed < 0.05f)
        {
            if (!isIdleSet)
            {
                isIdleSet = true;
                InitIdle();
            }
        }
        else isIdleSet = false;
    }

    public void GetWeapon(int weaponType)
    {
        animator?.SetBool(AnimatorParams.HAS_GUN, true);
        animator?.SetInteger(AnimatorParams.WEAPON_TYPE, weaponType);
    }

    public void CloseCombatEnable() => animator?.SetBool(AnimatorParams.IS_CLOSE_COMBAT, true);

    public void CloseCombatDisable() => animator?.SetBool(AnimatorParams.IS_CLOSE_COMBAT, false);

    /// <summary>The bot falls, at double playback speed.</summary>
    public void Die()
    {
        isAlive = false;
        if (animator is null) return;
        animator.SetBool(AnimatorParams.IS_RESET, false);
        animator.SetBool(AnimatorParams.IS_DIED, true);
        animator.Speed = 2f;
    }

    public void Reset()
    {
        isInit = true;
        isDanceSet = false;
        isAlive = true;
        moveSpeed = 0f;
        AnimationController.AnimatorReset(animator);
        if (animator is not null) animator.Speed = 1f;
        InitIdle();
    }

    protected override void Update()
    {
        var a = animator;
        if (a is null || a.IsDestroyed || gm is null) return;
        switch (gm.gameStateController.state)
        {
            case States.MENU_STATE:
                if (!isInit) Reset();
                break;
            case States.PLAY_STATE:
                a.SetFloat(AnimatorParams.MOVE_SPEED, moveSpeed);
                break;
            case States.PAUSE_STATE:
                isInit = false;
                if (!isDanceSet && isAlive) StartDance();
                break;
            case States.WIN_STATE:
                break;
            case States.FAIL_STATE:
                isInit = false;
                if (!isDanceSet && isAlive) StartDance();
                break;
        }
    }

    private void StartDance()
    {
        isDanceSet = true;
        animator!.SetBool(AnimatorParams.IS_RESET, false);
        animator.SetBool(AnimatorParams.IS_DANCE, true);
    }
}
