using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The marker that follows the weapon's owner during play; retired to the origin when the
/// round or level ends.</summary>
public sealed class AttackerIndicator : Behaviour
{
    public GameManager? gm;
    /// <summary>Set in the menu, cleared in play; nothing reads it.</summary>
    public bool isAssigned;
    /// <summary>The marker follows <see cref="anchor"/>.</summary>
    public bool isActivated;
    /// <summary>The weapon owner.</summary>
    public Transform? anchor;
    /// <summary>The wave that leaves the ring, the arrow over an armed bot's head and its aim on the ground.</summary>
    public Renderer? pulse;
    public Transform? headMark, aim;

    protected override void Start() => gm = GameManager.INSTANCE;

    /// <summary>Starts following <paramref name="t"/>.</summary>
    public void Activate(Transform t)
    {
        anchor = t;
        isActivated = true;
        // the arrow and the aim mark a bot that hunts; the player knows where it is
        bool bot = t.GameObject.CompareTag(Tags.BOT);
        if (headMark is not null && headMark.GameObject.ActiveSelf != bot) headMark.GameObject.SetActive(bot);
        if (aim is not null && aim.GameObject.ActiveSelf != bot) aim.GameObject.SetActive(bot);
    }

    /// <summary>The wave, the arrow's bob (both still under reduced motion) and the aim's turn for this frame.</summary>
    private void Animate(Transform owner)
    {
        bool still = AccessibilitySettings.ReducedMotion(Scene.DesktopSettings);
        float now = Time.Seconds;
        if (pulse is not null)
        {
            float k = still ? 0.5f : (now * Tuning.ArmedPulseRate) % 1f;
            float d = 1.2f * (1f + (Tuning.ArmedPulseScale - 1f) * k);
            pulse.Transform.LocalScale = new Vector3(d, 0.01f, d);
            pulse.Enabled = true;
            pulse.Color = pulse.Color.WithAlpha(0.6f * (1f - k));
        }
        if (headMark is not null && headMark.GameObject.ActiveSelf)
        {
            float bob = still ? 0f : 0.15f * MathF.Sin(now * 5f);
            headMark.LocalPosition = new Vector3(0f, Tuning.ArmedMarkHeight + bob, 0f);
            // upright, facing the camera: it reads as an arrow from the game's view
        }
        if (aim is not null && aim.GameObject.ActiveSelf)
        {
            var f = owner.Forward;
            aim.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
        }
    }

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        switch (g.gameStateController.state)
        {
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                DisableObject();
                break;
            case States.PLAY_STATE:
                isAssigned = false;
                if (isActivated && anchor is not null && !anchor.GameObject.IsDestroyed)
                {
                    Transform.Position = anchor.Position;
                    Animate(anchor);
                }
                break;
            case States.MENU_STATE:
                isAssigned = true;
                break;
        }
    }

    /// <summary>Retires the marker: inactive, at the origin, no longer following.</summary>
    public void DisableObject()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        isActivated = false;
    }
}
