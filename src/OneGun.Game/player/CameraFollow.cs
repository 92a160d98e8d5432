using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The main camera's follow. At a level's set-up it stands at <see cref="offset"/> from the player,
/// looking at it; then it only glides (critically damped) by state: to the player in the menu, to
/// where the round's weapon was created during the countdown, back to the player in play (from
/// <see cref="sniperOffset"/> while a long-range weapon is in play), and it holds still otherwise.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>Longest weapon view range that still uses the normal offset.</summary>
    public const float LONG_RANGE_VIEW = 7.5f;

    public Transform? target;
    /// <summary>Camera position relative to the player at set-up, in the menu and in play (world axes).</summary>
    public Vector3 offset = Tuning.CameraOffset;
    /// <summary>Seconds of the glide's smooth damp.</summary>
    public float smoothTime = Tuning.CameraSmoothTime;
    /// <summary>Camera position relative to where the weapon was created, during the countdown.</summary>
    public Vector3 startOffset = Tuning.CameraStartOffset;
    /// <summary>Camera position relative to the player in play while <see cref="isLongRange"/> is set.</summary>
    public Vector3 sniperOffset = Tuning.CameraSniperOffset;
    /// <summary>Glide state of the play state.</summary>
    public Vector3 velocity;
    /// <summary>Glide state of the menu and the countdown.</summary>
    public Vector3 velocityStart;
    public Transform? weaponObj;
    public Vector3 weaponPos;
    /// <summary>The weapon in play has a view range above <see cref="LONG_RANGE_VIEW"/>.</summary>
    public bool isLongRange;

    private GameManager? gm;

    protected override void Start()
    {
        gm = GameManager.INSTANCE;
        InitCam();
    }

    /// <summary>Snaps the camera to its set-up pose: at the offset from the player, looking at it.</summary>
    public void InitCam()
    {
        if (target is null) return;
        // the depth of field keeps the player sharp
        if (GetComponent<Camera>() is { } cam) cam.FocusTarget = target;
        var t = Transform;
        t.Position = target.Position + offset;
        t.Rotation = MathX.LookRotation(target.Position - t.Position, Vector3.UnitY);
    }

    protected override void Update()
    {
        var g = gm;
        if (g is null) return;
        var t = Transform;
        float dt = Time.Delta;
        switch (g.gameStateController.state)
        {
            case States.MENU_STATE:
                isLongRange = false;
                if (target is not null) t.Position = MathX.SmoothDamp(t.Position, target.Position + offset, ref velocityStart, smoothTime, dt);
                break;
            case States.ROUND_READY_STATE:
                if (weaponObj is not null) t.Position = MathX.SmoothDamp(t.Position, weaponPos + startOffset, ref velocityStart, smoothTime, dt);
                break;
            case States.PLAY_STATE:
                if (target is not null)
                    t.Position = MathX.SmoothDamp(t.Position, target.Position + (isLongRange ? sniperOffset : offset), ref velocity, smoothTime, dt);
                break;
            case States.PAUSE_STATE:
            case States.WIN_STATE:
            case States.FAIL_STATE:
                isLongRange = false;
                break;
        }
    }

    /// <summary>Whether a weapon of this view range switches the camera to its long-range offset.</summary>
    public static bool IsLongRangeView(float viewRange) => viewRange > LONG_RANGE_VIEW;
}
