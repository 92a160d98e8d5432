using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The player's animation driver: turns game events into the parameters of the model's animator
/// (every one of <see cref="AnimatorParams.All"/>). The animator sits on the model, the first child
/// of <see cref="objectHolder"/>.
/// </summary>
public sealed class AnimationController : Behaviour
{
    public GameManager? gm;
    /// <summary>Holder of the character model; its first child carries the animator.</summary>
    public Transform? objectHolder;
    public Animator? animator;
    /// <summary>The current idle variant, 0, 1 or 2.</summary>
    public int idleType;
    /// <summary>The normalised run speed last passed to <see cref="Run"/>.</summary>
    public float moveSpeed;
    /// <summary>The animator has been reset for the coming round.</summary>
    public bool isInit;
    public bool isDanceSet;
    /// <summary>An idle variant has been chosen for the current stop.</summary>
    public bool isIdleSet;
    public bool isAlive = true;

    private PlayerController? player;

    protected override void Awake() => player = GetComponent<PlayerController>();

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

    /// <summary>The run speed of this frame, in [0, 1]; ignored during a close combat.</summary>
    public void Run(float speed)
    {
        if (player is { isOnCloseCombat: true }) return;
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

    public void Die()
    {
        isAlive = false;
        animator?.SetBool(AnimatorParams.IS_RESET, false);
        animator?.SetBool(AnimatorParams.IS_DIED, true);
    }

    /// <summary>Puts the animator back to its start-of-round values.</summary>
    public void Reset()
    {
        isInit = true;
        isDanceSet = false;
        isAlive = true;
        moveSpeed = 0f;
        AnimatorReset(animator);
        InitIdle();
    }

    internal static void AnimatorReset(Animator? a)
    {
        if (a is null) return;
        a.SetFloat(AnimatorParams.MOVE_SPEED, 0f);
        a.SetBool(AnimatorParams.IS_DANCE, false);
        a.SetBool(AnimatorParams.HAS_GUN, false);
        a.SetBool(AnimatorParams.IS_CLOSE_COMBAT, false);
        a.SetBool(AnimatorParams.IS_DIED, false);
        a.SetBool(AnimatorParams.IS_RESET, true);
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
                isInit = false;
                if (!isDanceSet) StartDance();
                break;
            case States.FAIL_STATE:
                isInit = false;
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
