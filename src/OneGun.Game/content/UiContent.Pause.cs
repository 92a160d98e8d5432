using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// Leaving and pausing: the pause menu over a paused round, and the menu's QUIT button with its question.
public static partial class UiContent
{
    /// <summary>Height of a pause menu button and the step between two, reference pixels.</summary>
    private const float PauseButtonHeight = 150f, PauseButtonStep = 200f;

    /// <summary>The pause menu's plate: as wide and as tall as both places of the round's banners, so
    /// that neither shows through it.</summary>
    public static readonly Vector2 PausePlateSize = new(960f, 1460f);

    /// <summary>"PAUSED" on an opaque plate over the dimmed game (nothing of the round's banners shows
    /// through), with RESUME, SETTINGS, RESTART LEVEL and QUIT TO MENU; hidden until a pause.</summary>
    private static void BuildPausePanel(Scene scene, Transform canvas, InputManager input)
    {
        var panel = Widget(scene, canvas, "PausePanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        AddImage(panel, "rect", Color.FromHex("#050A14").WithAlpha(0.8f));
        var plate = Widget(scene, panel.Transform, "Plate", Centre, Centre, new Vector2(0f, 0f), PausePlateSize);
        AddImage(plate, "rounded", Color.FromHex("#15233A"), raycast: false);
        var title = Widget(scene, panel.Transform, "PausedTitle", Centre, Centre, new Vector2(0f, 450f), new Vector2(800f, 180f));
        Label(scene, title, "Text", "PAUSED", 120f, White);

        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.panel = panel.GameObject;
        menu.inputManager = input;
        menu.settings = input.graphicsPanel;
        (string Name, string Label, Color Color, Action Click)[] buttons =
        [
            ("ResumeButton", "RESUME", Green, menu.Resume),
            ("SettingsButton", "SETTINGS", Blue, menu.OpenSettings),
            ("RestartButton", "RESTART LEVEL", Orange, menu.RestartLevel),
            ("QuitToMenuButton", "QUIT TO MENU", Red, menu.QuitToMenu),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, color, click) = buttons[i];
            var b = Widget(scene, panel.Transform, name, Centre, Centre, new Vector2(0f, 200f - i * PauseButtonStep), new Vector2(640f, PauseButtonHeight));
            AddImage(b, "rounded", color);
            Label(scene, b, "Label", label, 64f, White);
            b.GameObject.AddComponent<Button>().OnClick.AddListener(click);
        }
        panel.GameObject.SetActive(false);
    }

    /// <summary>The menu's QUIT button (bottom right, clear of the shop) on the HUD, and the "QUIT?"
    /// question with its QUIT and CANCEL buttons over everything.</summary>
    private static QuitPrompt BuildQuit(Scene scene, Transform hud, Transform canvas, GraphicsPanel? settings)
    {
        var corner = new Vector2(1f, 0f);
        var button = Widget(scene, hud, "QuitButton", corner, corner, new Vector2(-30f, 40f), new Vector2(230f, 110f));
        AddImage(button, "rounded", Plate);
        Label(scene, button, "Label", "QUIT", 52f, White);
        button.GameObject.SetActive(false);

        var prompt = Widget(scene, canvas, "QuitPrompt", Centre, Centre, Vector2.Zero, Vector2.Zero);
        prompt.Stretch();
        AddImage(prompt, "rect", Color.FromHex("#050A14").WithAlpha(0.8f));
        var plate = Widget(scene, prompt.Transform, "Plate", Centre, Centre, Vector2.Zero, new Vector2(820f, 560f));
        AddImage(plate, "rounded", Color.FromHex("#15233A"), raycast: false);
        var title = Widget(scene, prompt.Transform, "QuitTitle", Centre, Centre, new Vector2(0f, 130f), new Vector2(800f, 180f));
        Label(scene, title, "Text", "QUIT?", 120f, White);

        var quit = scene.CreateObject("QuitPromptOwner", canvas).AddComponent<QuitPrompt>();
        quit.button = button.GameObject;
        quit.prompt = prompt.GameObject;
        quit.settings = settings;
        var yes = Widget(scene, prompt.Transform, "QuitYesButton", Centre, Centre, new Vector2(-190f, -120f), new Vector2(340f, 140f));
        AddImage(yes, "rounded", Red);
        Label(scene, yes, "Label", "QUIT", 64f, White);
        yes.GameObject.AddComponent<Button>().OnClick.AddListener(quit.Quit);
        var no = Widget(scene, prompt.Transform, "QuitNoButton", Centre, Centre, new Vector2(190f, -120f), new Vector2(340f, 140f));
        AddImage(no, "rounded", Green);
        Label(scene, no, "Label", "CANCEL", 64f, White);
        no.GameObject.AddComponent<Button>().OnClick.AddListener(quit.Close);
        prompt.GameObject.SetActive(false);
        return quit;
    }
}
