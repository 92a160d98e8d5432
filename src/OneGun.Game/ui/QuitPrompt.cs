using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Leaving the game from the menu: the QUIT button (bottom right) or Esc (pad B) asks "QUIT?"; its QUIT
/// button (or Enter) ends the game as closing the window does, CANCEL (or Esc again) goes back to the
/// menu. While the question is open the menu's tap and keys start nothing.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    /// <summary>The menu's QUIT button, shown only in the menu.</summary>
    public GameObject button = null!;
    /// <summary>The question with its two buttons.</summary>
    public GameObject prompt = null!;
    public GraphicsPanel? settings;

    private GameManager gm = null!;
    /// <summary>The menu was on at the end of the last frame: Esc that just closed the shop opens nothing.</summary>
    private bool menuBefore;
    /// <summary>The settings panel was open at the end of the last frame: Esc that just closed it opens nothing.</summary>
    private bool settingsBefore;

    public bool IsOpen => prompt.ActiveSelf;

    protected override void Start() => gm = GameManager.INSTANCE!;

    protected override void Update()
    {
        bool menu = gm.gameStateController.state == States.MENU_STATE;
        if (!menu && IsOpen) Close();
        bool settingsOpen = settings is { IsOpen: true };
        bool showButton = menu && !IsOpen && !settingsOpen;
        if (button.ActiveSelf != showButton) button.SetActive(showButton);
        bool keysCount = menu && menuBefore && !settingsBefore;
        menuBefore = menu;
        settingsBefore = settingsOpen;
        if (!keysCount || settingsOpen || Input.Held) return;

        var keys = Scene.Keys;
        bool back = keys.WasPressed(Key.Escape) || keys.WasPressed(Key.PadB);
        if (!IsOpen)
        {
            if (back) Open();
        }
        else if (back) Close();
        else if (keys.WasPressed(Key.Enter) && !keys.AltDown) Quit();
    }

    /// <summary>True when one of the widgets under the pointer is the QUIT button.</summary>
    public bool IsOverButton(List<UIRaycastResult> results)
    {
        if (!button.ActiveSelf) return false;
        for (int i = 0; i < results.Count; i++)
            for (var t = results[i].GameObject.Transform; t is not null; t = t.Parent)
                if (t.GameObject == button) return true;
        return false;
    }

    public void Open()
    {
        prompt.SetActive(true);
        button.SetActive(false);
        Sounds.Play(SoundNames.UI_CLICK);
    }

    /// <summary>The CANCEL button: back to the menu.</summary>
    public void Close() => prompt.SetActive(false);

    /// <summary>The question's QUIT button: the game ends.</summary>
    public void Quit() => Scene.Quit();
}
