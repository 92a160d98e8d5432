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

    protected override void Start() => gm = GameManager.INSTANCE;

    /// <summary>Starts following <paramref name="t"/>.</summary>
    public void Activate(Transform t)
    {
        anchor = t;
        isActivated = true;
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
                if (isActivated && anchor is not null && !anchor.GameObject.IsDestroyed) Transform.Position = anchor.Position;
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
