using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Pausing a round: P or Esc (pad Start) in play stops the game — time, physics, tweens, timers and
/// sounds — and shows "PAUSED" with a Resume button; P, Esc (pad Start or B) or Resume goes on where
/// it stopped. The game also pauses by itself when the window loses focus during play. It runs while
/// the scene is paused so that it hears the keys that resume.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject panel = null!;
    public InputManager inputManager = null!;
    private bool wasFocused = true;

    protected override void Awake() => RunsWhilePaused = true;

    protected override void Update()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        var keys = Scene.Keys;
        bool focused = Scene.Screen.Focused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;

        if (Scene.Paused)
        {
            if (Scene.Bindings.WasPressed(keys, KeyAction.Pause) || keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadStart) || keys.WasPressed(Key.PadB)) Resume();
            return;
        }
        if (gm.gameStateController.state != States.PLAY_STATE) return;
        if (Scene.Bindings.WasPressed(keys, KeyAction.Pause) || keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadStart) || lostFocus) Pause();
    }

    public void Pause()
    {
        if (Scene.Paused) return;
        inputManager.Reset(); // a drag does not outlive the pause: its release may come while paused
        Scene.Paused = true;
        panel.SetActive(true);
        if (Scene.Trace.Enabled) Scene.Trace.Begin("pause").Field("paused", true).End();
    }

    /// <summary>Goes on where the game stopped (the Resume button).</summary>
    public void Resume()
    {
        if (!Scene.Paused) return;
        Scene.Paused = false;
        panel.SetActive(false);
        if (Scene.Trace.Enabled) Scene.Trace.Begin("pause").Field("paused", false).End();
    }
}
