using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// A character's health and its bar (on a direct child of the character's root; the root's tag
/// tells a bot's bar from the player's). Every dealer of damage calls <see cref="TakeDamage"/>;
/// <see cref="UpdateHealthBar"/> shows the new fraction on the fill and, at 0 or below, starts the
/// character's death.
/// </summary>
public sealed class HealthBar : Behaviour
{
    public const float FULL_HEALTH = 100f;

    public float health = FULL_HEALTH;
    /// <summary>The sniper sight over this character is showing.</summary>
    public bool isSniperHudOn;
    public Transform? sniperHUD;
    /// <summary>The bar's fill: the x scale of its transform is the health fraction.</summary>
    public Image? fillBar;
    /// <summary>health / 100 at the last update.</summary>
    public float scaleFactor = 1f;

    /// <summary>Seconds a partial change takes to show, and a jump to full or empty.</summary>
    public float partialTweenTime = 0.15f, fullTweenTime = 0.05f;

    /// <summary>What the last damage was (set by <see cref="TakeDamage"/>); a death names it in the trace.</summary>
    public DamageCause damageCause;

    private GameManager? gm;

    protected override void Start() => gm = GameManager.INSTANCE;

    /// <summary>
    /// The one way damage is dealt, by a shot or a blow: names the cause (a death traces it), lowers
    /// <see cref="health"/> by <paramref name="amount"/>, asks for the failed level when the player is
    /// left at 0 or below, then shows the new health on the bar (which starts a death) and, on a bot,
    /// shows the bar for a while.
    /// </summary>
    public void TakeDamage(float amount, DamageCause cause)
    {
        damageCause = cause;
        health -= amount;
        // what the player sees of the hit: the character flashes white, the picture shakes when it is the player
        if (Transform.Parent is { } hit)
        {
            hit.GameObject.GetComponent<HitFlash>()?.Flash();
            if (hit.GameObject.CompareTag(Tags.PLAYER)) ScreenShake.KickMain(Scene, Tuning.ShakeOnPlayerHit, Tuning.ShakeOnPlayerHitSeconds);
        }
        if (health <= 0f && Transform.Parent is { } root && root.GameObject.CompareTag(Tags.PLAYER))
            (gm ?? GameManager.INSTANCE)?.gameStateController.EndRound(won: false);
        UpdateHealthBar(health);
        ShowHealthBar();
    }

    /// <summary>Back to full health, shown on the bar (a new round).</summary>
    public void Refill()
    {
        health = FULL_HEALTH;
        UpdateHealthBar(FULL_HEALTH);
    }

    public void UpdateHealthBar(float health)
    {
        scaleFactor = health / FULL_HEALTH;
        var tweens = Scene.Tweens;
        if (fillBar is not null)
        {
            var fill = fillBar.Transform;
            if (scaleFactor > 0f && scaleFactor < 1f)
            {
                // A change while the last one still shows is skipped: a later update shows it.
                if (!tweens.IsTweening(fill)) tweens.ScaleX(fill, scaleFactor, partialTweenTime);
            }
            else
            {
                float target = scaleFactor > 0f ? 1f : 0f;
                if (tweens.IsTweening(fill)) tweens.Kill(fill, complete: true);
                tweens.ScaleX(fill, target, fullTweenTime);
            }
        }

        var root = Transform.Parent;
        if (root is null || health > 0f) return;
        var g = gm ?? GameManager.INSTANCE;
        if (root.GameObject.CompareTag(Tags.BOT))
        {
            // A bot dies once: a blow or a shot that still reaches its body afterwards changes nothing.
            var botController = root.GameObject.GetComponent<BotController>();
            if (botController is not null && botController.isDied) return;
            TraceDeath(root, g);
            Sounds.Play(SoundNames.DEATH_BOT, root.Position);
            Poof(root);
            if (g is not null)
            {
                if (g.weaponOwner is not null && ReferenceEquals(g.player, g.weaponOwner))
                {
                    var pc = g.player.GameObject.GetComponent<PlayerController>();
                    if (pc is not null) pc.killCount += 1;
                    g.UIController.congratsPanel.Congrats(root.Position);
                }
                g.botManager.remainingCount -= 1;
            }
            if (fillBar is not null)
            {
                tweens.Kill(fillBar.Transform);
                fillBar.Enabled = false;
            }
            botController?.Die();
            DisableSniperHUD();
        }
        else if (root.GameObject.CompareTag(Tags.PLAYER))
        {
            TraceDeath(root, g);
            Sounds.Play(SoundNames.DEATH_PLAYER);
            Poof(root);
            root.GameObject.GetComponent<AnimationController>()?.Die();
        }
    }

    /// <summary>A puff of smoke where the character falls (picture only).</summary>
    private static void Poof(Transform root) =>
        ObjectPooler.INSTANCE?.SpawnFromPool(PoolTags.DEATH_POOF, root.Position, Quaternion.Identity);

    /// <summary>Every damage comes from the weapon's owner: its shots or its blows.</summary>
    private void TraceDeath(Transform root, GameManager? g)
    {
        var trace = Scene.Trace;
        if (!trace.Enabled) return;
        string killer = g?.weaponOwner is { } owner ? owner.Name : "";
        trace.Begin("death").Field("who", root.Name).Field("killer", killer).Field("cause", CauseName(damageCause)).End();
    }

    public static string CauseName(DamageCause cause) => cause switch
    {
        DamageCause.Sniper => "sniper",
        DamageCause.Blow => "blow",
        _ => "shot",
    };

    /// <summary>Shows a bot's bar (its view hides it again after a while); the player's bar always shows.</summary>
    public void ShowHealthBar()
    {
        var view = Transform.Parent?.GameObject.GetComponent<BotHealthBarView>();
        if (view is null) return;
        view.isStillOnView = true;
        view.assignHealthPanel = false;
        view.healthPanel?.GameObject.SetActive(true);
    }

    private void DisableSniperHUD()
    {
        if (!isSniperHudOn || Transform.Parent is not { } root || !root.GameObject.CompareTag(Tags.BOT)) return;
        isSniperHudOn = false;
        sniperHUD?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var g = gm;
        if (g is null) return;
        int s = g.gameStateController.state;
        if (s == States.MENU_STATE || s == States.PAUSE_STATE || s == States.WIN_STATE || s == States.FAIL_STATE)
            DisableSniperHUD();
    }

    protected override void LateUpdate()
    {
        // Turning to the camera is for the picture only.
        if (!Scene.IsDrawn) return;
        var cam = Scene.MainCamera;
        if (cam is null) return;
        var t = Transform;
        t.LookAt(t.Position + cam.Transform.Forward, Vector3.UnitY);
    }
}
