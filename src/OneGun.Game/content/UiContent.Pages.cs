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
        page.GameObject.SetActive(false);
        return (page, plate, back);
    }

    /// <summary>A label and value on one line of a page, <paramref name="index"/> rows below its title.</summary>
    private static Text PageLine(Scene scene, Transform plate, string label, int index, float rowHeight = 96f)
    {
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
        var (page, plate, back) = PageShell(scene, canvas, "ProgressPage", "PROGRESS", 190f + n * 96f + 340f);
        var pp = page.GameObject.AddComponent<ProgressPage>();
        pp.panel = page.GameObject;
        pp.settings = settings;
        pp.backButton = back;
        pp.values = new Text[n];
        for (int i = 0; i < n; i++) pp.values[i] = PageLine(scene, plate.Transform, ProgressTitle(ProgressStats.Keys[i]), i);
        var msg = Widget(scene, plate.Transform, "Message", Bottom, Bottom, new Vector2(0f, 200f), new Vector2(900f, 90f));
        pp.message = Label(scene, msg, "Text", "", 40f, Gold);
        var reset = Widget(scene, plate.Transform, "ResetButton", Bottom, Bottom, new Vector2(-150f, 50f), new Vector2(560f, 120f));
        AddImage(reset, "rounded", Red);
        pp.resetLabel = Label(scene, reset, "Label", ProgressPage.ResetTitle, 46f, White);
        pp.resetButton = reset.GameObject.AddComponent<Button>();
        settings.progressButton.OnClick.AddListener(pp.Open);
        return pp;
    }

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
