/*
 * Builds the progress and controls pages that lie over the settings panel. Both start from
 * PageShell, which makes the hidden backdrop, the title and the BACK button; rows then hang from
 * the plate's top and a message line from its foot. Each builder also creates the page's component
 * and hands it the panel, the buttons and the texts, whose values start empty. Row counts come
 * from ProgressStats.Keys, KeyBindings.Actions and ControlsPage.FixedControls, so each plate's
 * height is worked out from them before it is made.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The pages the settings panel opens: progress and controls.
public static partial class UiContent
{
    /// <summary>A page over the settings panel: a dim backdrop that takes every press, a plate with its
    /// title, and a BACK button at its foot (returned; the page wires it).</summary>
    private static (RectTransform Page, RectTransform Plate, Button Back) PageShell(Scene scene, Transform canvas, string name, string title, float height)
    {
        var page = Widget(scene, canvas, name, Centre, Centre, Vector2.Zero, Vector2.Zero);
        page.Stretch();
        AddImage(page, "rect", Color.FromHex("#050A14").WithAlpha(0.7f));
        var plate = Widget(scene, page.Transform, "Plate", Centre, Centre, Vector2.Zero, new Vector2(980f, height));
        plate.ShrinkToFit = true;
        AddImage(plate, "rounded", Color.FromHex("#15233A"));
        var t = Label(scene, plate, "Title", title, 80f, White);
        Place(t.RectTransform!, Top, new Vector2(0f, -90f), new Vector2(900f, 120f));
        var back = PanelButton(scene, plate.Transform, "BackButton", "BACK", 300f, Orange);
        // Hidden before the builders add their rows, so the page comes back shut and something has
        // to activate it.
        page.GameObject.SetActive(false);
        return (page, plate, back);
    }

    /// <summary>A label and value on one line of a page, <paramref name="index"/> rows below its title.</summary>
    private static Text PageLine(Scene scene, Transform plate, string label, int index, float rowHeight = 96f)
    {
        // Rows hang from the plate's top: at the default height, index 2 sits at -190 - 2 * 96 =
        // -382 and is 86 tall, leaving 10 between rows.
        var row = Widget(scene, plate, "Line " + index, Top, Top, new Vector2(0f, -190f - index * rowHeight), new Vector2(880f, rowHeight - 10f));
        Label(scene, row, "Label", label, 48f, White).Alignment = TextAlignment.MiddleLeft;
        var value = Label(scene, row, "Value", "", 52f, Gold);
        value.Alignment = TextAlignment.MiddleRight;
        return value;
    }

    /// <summary>The progress page: one line per figure, a message line, and RESET PROGRESS beside BACK.</summary>
    private static ProgressPage BuildProgressPage(Scene scene, Transform canvas, GraphicsPanel settings)
    {
        int n = ProgressStats.Keys.Count;
        // 190 for the title, 96 per figure and 340 for the message and buttons, so six figures
        // give 1106. The 96 has to agree with PageLine's default rowHeight, or the rows drift from
        // the space kept for them.
        var (page, plate, back) = PageShell(scene, canvas, "ProgressPage", "PROGRESS", 190f + n * 96f + 340f);
        // Sits on the page itself, which is already inactive; the settings button's listener calls
        // Open directly.
        var pp = page.GameObject.AddComponent<ProgressPage>();
        pp.panel = page.GameObject;
        pp.settings = settings;
        pp.backButton = back;
        pp.values = new Text[n];
        // values[i] belongs to ProgressStats.Keys[i], so the texts must be filled in the same
        // order.
        for (int i = 0; i < n; i++) pp.values[i] = PageLine(scene, plate.Transform, ProgressTitle(ProgressStats.Keys[i]), i);
        var msg = Widget(scene, plate.Transform, "Message", Bottom, Bottom, new Vector2(0f, 200f), new Vector2(900f, 90f));
        pp.message = Label(scene, msg, "Text", "", 40f, Gold);
        var reset = Widget(scene, plate.Transform, "ResetButton", Bottom, Bottom, new Vector2(-150f, 50f), new Vector2(560f, 120f));
        AddImage(reset, "rounded", Red);
        pp.resetLabel = Label(scene, reset, "Label", ProgressPage.ResetTitle, 46f, White);
        pp.resetButton = reset.GameObject.AddComponent<Button>();
        // settings.progressButton must be assigned before this builder runs, because the listener
        // is attached here.
        settings.progressButton.OnClick.AddListener(pp.Open);
        return pp;
    }

    /// <summary>The controls page: a key button per remappable action, the fixed controls under them, a message line.</summary>
    private static ControlsPage BuildControlsPage(Scene scene, Transform canvas, GraphicsPanel settings)
    {
        int n = KeyBindings.Actions.Count;
        const float row = 88f, infoLine = 50f;
        int info = ControlsPage.FixedControls.Length;
        // The sum follows the layout below: title, key rows, a gap of 30, fixed lines, then 300
        // for the foot. Four actions and three fixed lines give 190 + 352 + 30 + 150 + 300 = 1022.
        var (page, plate, back) = PageShell(scene, canvas, "ControlsPage", "CONTROLS", 190f + n * row + 30f + info * infoLine + 300f);
        // on the canvas, which is always active: the page hears F3 while it is shut
        var cp = canvas.GameObject.AddComponent<ControlsPage>();
        cp.panel = page.GameObject;
        cp.settings = settings;
        cp.backButton = back;
        // keyButtons[i] and keyLabels[i] both stand for KeyBindings.Actions[i]; the labels start
        // empty and no click is wired here.
        cp.keyButtons = new Button[n];
        cp.keyLabels = new Text[n];
        for (int i = 0; i < n; i++)
        {
            var line = Widget(scene, plate.Transform, "Key " + i, Top, Top, new Vector2(0f, -190f - i * row), new Vector2(880f, row - 10f));
            Label(scene, line, "Label", KeyBindings.Title(KeyBindings.Actions[i]), 46f, White).Alignment = TextAlignment.MiddleLeft;
            var key = Widget(scene, line.Transform, "KeyButton", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(380f, row - 16f));
            AddImage(key, "rounded", Blue);
            cp.keyLabels[i] = Label(scene, key, "Label", "", 42f, White);
            cp.keyButtons[i] = key.GameObject.AddComponent<Button>();
        }
        // Repeats the first three terms of the plate's height, so change both together: with four
        // actions the fixed lines start at 572 and the third sits at -672.
        float top = 190f + n * row + 30f;
        for (int i = 0; i < info; i++)
        {
            var line = Widget(scene, plate.Transform, "Info " + i, Top, Top, new Vector2(0f, -top - i * infoLine), new Vector2(900f, infoLine));
            Label(scene, line, "Text", ControlsPage.FixedControls[i], 30f, White, bold: false).Alignment = TextAlignment.MiddleLeft;
        }
        var msg = Widget(scene, plate.Transform, "Message", Bottom, Bottom, new Vector2(0f, 200f), new Vector2(900f, 80f));
        cp.message = Label(scene, msg, "Text", "", 38f, Gold);
        return cp;
    }

    /// <summary>
    /// Gives the printed title of a progress key. A key without its own arm still gets a row,
    /// titled with the key in capitals and no spaces added: "shotsFired" would read "SHOTSFIRED".
    /// </summary>
    public static string ProgressTitle(string key) => key switch
    {
        ProgressStats.LevelsWon => "LEVELS WON",
        ProgressStats.LevelsFailed => "LEVELS FAILED",
        ProgressStats.BotsEliminated => "BOTS ELIMINATED",
        ProgressStats.BestLevel => "BEST LEVEL",
        ProgressStats.GoldEarned => "GOLD EARNED",
        ProgressStats.SecondsPlayed => "TIME PLAYED",
        _ => key.ToUpperInvariant(),
    };
}
