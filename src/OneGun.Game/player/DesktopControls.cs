using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The keyboard and the gamepad, for players at a desktop. WASD or the arrows steer with the vector a
/// full drag gives (eight directions), the pad's left stick with its own magnitude past a dead zone;
/// both ease in and out so a tap is not a lurch, and both feed the player controller exactly as the
/// drag does. Space or Enter (pad A) does what a tap does in the menu and presses the result panel's
/// button; S opens the shop from the menu; Esc (pad B) closes the shop. A drag with the pointer wins
/// over the keys while it lasts.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    public InputManager inputManager = null!;
    public PlayerController playerController = null!;
    public UIController ui = null!;
    /// <summary>Seconds the steering takes from rest to full (and back).</summary>
    public float easeSeconds = Tuning.KeySteerEaseSeconds;
    /// <summary>Stick deflection below which the pad does not steer (0..1).</summary>
    public float padDeadZone = Tuning.PadDeadZone;

    private Vector2 steer;
    private bool steering;

    /// <summary>The eased steering vector (length 0..1 of a full drag).</summary>
    public Vector2 Steer => steer;

    protected override void Update()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        var controller = gm.gameStateController;
        var keys = Scene.Keys;
        // Alt+Enter is the window's fullscreen switch, not a confirm.
        bool confirm = keys.WasPressed(Key.Space) || (keys.WasPressed(Key.Enter) && !keys.AltDown) || keys.WasPressed(Key.PadA);
        bool back = keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadB);

        switch (controller.state)
        {
            case States.MENU_STATE:
                // the settings panel (and its pages) takes the keys while it is open
                // the quit question, too
                if (Input.Held || !inputManager.canTakeInput || inputManager.graphicsPanel is { IsOpen: true }
                    || inputManager.quitPrompt is { IsOpen: true }) break;
                if (confirm || Scene.Bindings.WasPressed(keys, KeyAction.Shop))
                {
                    controller.isShop = !confirm;
                    controller.ChangeState();
                }
                break;
            case States.PAUSE_STATE or States.WIN_STATE or States.FAIL_STATE:
                var button = ui.resultPanel.statusButton;
                if (confirm && button is not null && button.IsActiveAndEnabled && button.Interactable) button.OnClick.Invoke();
                break;
            case States.SHOP_STATE:
                if (back) ui.DisableShopState();
                break;
        }

        Steering(controller.state == States.PLAY_STATE && !Input.Held);
    }

    private void Steering(bool allowed)
    {
        var target = allowed ? Target() : Vector2.Zero;
        float step = easeSeconds > 0f ? Time.Delta / easeSeconds : 1f;
        var d = target - steer;
        float len = d.Length();
        steer = len <= step ? target : steer + d / len * step;

        if (!allowed || steer == Vector2.Zero)
        {
            if (steering)
            {
                steering = false;
                playerController.animationRunSpeed = 0f;
            }
            if (!allowed) steer = Vector2.Zero;
            return;
        }
        steering = true;
        var gm = GameManager.INSTANCE!;
        // The drag that gives full speed: the movement's limit, in percent of the screen width.
        float full = gm.width * Tuning.PlayerClampMagnitude / 100f;
        var centre = new Vector3(gm.width / 2f, gm.height / 2f, 0f);
        playerController.Move(centre + new Vector3(steer * full, 0f), centre);
    }

    /// <summary>Where the keys or the pad point now: length 1 for keys, the stick's own past its dead zone.</summary>
    private Vector2 Target()
    {
        var keys = Scene.Keys;
        var b = Scene.Bindings;
        var v = Vector2.Zero;
        if (b.IsDown(keys, KeyAction.MoveUp)) v.Y += 1f;
        if (b.IsDown(keys, KeyAction.MoveDown)) v.Y -= 1f;
        if (b.IsDown(keys, KeyAction.MoveRight)) v.X += 1f;
        if (b.IsDown(keys, KeyAction.MoveLeft)) v.X -= 1f;
        if (v != Vector2.Zero) return Vector2.Normalize(v);

        var pad = Scene.Pad;
        if (!pad.Present) return Vector2.Zero;
        var s = pad.LeftStick;
        float m = s.Length();
        if (m <= padDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (m - padDeadZone) / (1f - padDeadZone));
        return s / m * scaled;
    }
}
