using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Pausing a round: P or Esc (pad Start) in play stops the game — time, physics, tweens, timers and
/// sounds — and shows the pause menu: RESUME, SETTINGS (the menu's settings panel), RESTART LEVEL and
/// QUIT TO MENU. P, Esc (pad Start or B) or Resume goes on where it stopped; Esc in the settings goes
/// back to the pause menu. Leaving the round (restart or quit to menu) stores nothing and reports no
/// analytics event: the level is built again with new bots and its next play counts as a restart
/// (<see cref="LevelManager.LeaveLevel"/>). The game also pauses by itself when the window loses focus
/// during play. It runs while the scene is paused so that it hears the keys that resume.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject panel = null!;
    public InputManager inputManager = null!;
    /// <summary>The settings panel the SETTINGS button opens over the paused round.</summary>
    public GraphicsPanel? settings;
    private bool wasFocused = true;
    /// <summary>Frames of the menu left before a restarted level's first round starts (0: none waiting).</summary>
    private int startIn;

    /// <summary>Menu frames a restarted level shows before its round starts: every part of the game sees
    /// the menu at least once (that is where the characters are set up for a round).</summary>
    public const int RestartMenuFrames = 3;

    protected override void Awake() => RunsWhilePaused = true;

    protected override void Update()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        var keys = Scene.Keys;
        bool focused = Scene.Screen.Focused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        var controller = gm.gameStateController;

        if (startIn > 0 && !Scene.Paused)
        {
            if (controller.state != States.MENU_STATE) startIn = 0;
            else if (--startIn == 0)
            {
                controller.isShop = false;
                controller.ChangeState();
            }
            return;
        }

        if (Scene.Paused)
        {
            // the controls page is waiting for a key (Esc there keeps the old one)
            if (Scene.Bindings.Capturing) return;
            bool inSettings = settings is { IsOpen: true };
            if (inSettings)
            {
                if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadB)) settings!.Close();
                else return;
            }
            // back from the settings (by Esc or their CLOSE button): the pause menu again
            if (!panel.ActiveSelf) { panel.SetActive(true); return; }
            if (Scene.Bindings.WasPressed(keys, KeyAction.Pause) || keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadStart) || keys.WasPressed(Key.PadB)) Resume();
            return;
        }
        if (controller.state != States.PLAY_STATE)
        {
            // a focus lost before the round is under way (in the countdown) counts on its first frame of play
            wasFocused = true;
            return;
        }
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

    /// <summary>Goes on where the game stopped (the RESUME button).</summary>
    public void Resume()
    {
        if (!Scene.Paused) return;
        settings?.Close();
        Scene.Paused = false;
        panel.SetActive(false);
        if (Scene.Trace.Enabled) Scene.Trace.Begin("pause").Field("paused", false).End();
    }

    /// <summary>The SETTINGS button: the settings panel in place of the pause menu, the round still paused.</summary>
    public void OpenSettings()
    {
        if (!Scene.Paused || settings is null) return;
        panel.SetActive(false);
        settings.Open();
    }

    /// <summary>The RESTART LEVEL button: the level from its first round again, its countdown at once.</summary>
    public void RestartLevel() => Leave(startAgain: true);

    /// <summary>The QUIT TO MENU button: the level left for the menu, to be played from its first round.</summary>
    public void QuitToMenu() => Leave(startAgain: false);

    private void Leave(bool startAgain)
    {
        if (!Scene.Paused) return;
        Resume();
        GameManager.INSTANCE!.levelManager.LeaveLevel();
        startIn = startAgain ? RestartMenuFrames : 0;
    }
}
