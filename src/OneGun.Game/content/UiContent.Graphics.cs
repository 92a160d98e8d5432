using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The graphics and sound panel opened from the menu's gear, and its rows and sliders.
public static partial class UiContent
{
    /// <summary>Height of one row of the graphics panel, reference pixels.</summary>
    public const float GraphicsRowHeight = 86f;

    /// <summary>The graphics panel's sound rows under the focus: master, music and effects volumes, then mute.</summary>
    public const int GraphicsSoundRows = 4;

    /// <summary>The settings panel's accessibility rows under the sound: UI scale, colour-blind-safe look, reduced motion.</summary>
    public const int GraphicsAccessRows = 3;

    /// <summary>The menu's gear (top left, clear of the level label and the gold) and the panel it opens:
    /// one row per effect with an ON/OFF switch, then the focus slider, the three volume sliders, the mute
    /// switch, the UI scale slider, the colour-blind-safe and reduced-motion switches, and along its foot
    /// the controls, progress and close buttons.</summary>
    private static GraphicsPanel BuildGraphicsPanel(Scene scene, Transform canvas)
    {
        var owner = scene.CreateObject("GraphicsPanel", canvas);
        owner.AddComponent<RectTransform>().Stretch();
        var gp = owner.AddComponent<GraphicsPanel>();

        var gear = Widget(scene, TopBar(scene, owner.Transform), "GraphicsButton", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -50f), new Vector2(130f, 130f));
        AddImage(gear, "circle", Plate);
        var gearIcon = Widget(scene, gear.Transform, "Icon", Centre, Centre, Vector2.Zero, new Vector2(84f, 84f));
        AddRaw(gearIcon, "gear", White, raycast: false);
        // no click of its own: the menu's press opens the panel (see InputManager), as the shop's press opens the shop
        gear.GameObject.SetActive(false);
        gp.gear = gear.GameObject;

        int effectRows = GraphicsSettings.Names.Count;
        int allRows = effectRows + 1 + GraphicsSoundRows + GraphicsAccessRows;
        float plateHeight = 170f + allRows * GraphicsRowHeight + 200f;
        var panel = Widget(scene, owner.Transform, "Panel", Centre, Centre, Vector2.Zero, new Vector2(960f, plateHeight));
        panel.ShrinkToFit = true;
        AddImage(panel, "rounded", Color.FromHex("#15233A"));
        var title = Label(scene, panel, "Title", "SETTINGS", 80f, White);
        Place(title.RectTransform!, Top, new Vector2(0f, -90f), new Vector2(900f, 120f));
        title.RectTransform!.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));

        var rows = Widget(scene, panel.Transform, "Rows", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(880f, allRows * GraphicsRowHeight));
        gp.rows = rows.Transform;
        gp.switches = new Button[effectRows];
        gp.switchLabels = new Text[effectRows];
        gp.switchImages = new Image[effectRows];
        for (int i = 0; i < effectRows; i++)
        {
            (gp.switches[i], gp.switchLabels[i], gp.switchImages[i]) =
                SwitchRow(scene, rows.Transform, "Switch", GraphicsPanel.Title(GraphicsSettings.Names[i]), i);
        }

        var focusRow = GraphicsRow(scene, rows.Transform, "", effectRows);
        gp.focusLabel = focusRow.GetComponentInChildren<Text>()!;
        gp.focusSlider = SliderWidget(scene, focusRow.Transform, "FocusSlider", new Vector2(440f, 60f));

        int soundRow = effectRows + 1;
        (gp.masterSlider, gp.masterLabel) = VolumeRow(scene, rows.Transform, "MasterSlider", soundRow++);
        (gp.musicSlider, gp.musicLabel) = VolumeRow(scene, rows.Transform, "MusicSlider", soundRow++);
        (gp.effectsSlider, gp.effectsLabel) = VolumeRow(scene, rows.Transform, "EffectsSlider", soundRow++);
        (gp.muteSwitch, gp.muteLabel, gp.muteImage) = SwitchRow(scene, rows.Transform, "MuteSwitch", GraphicsPanel.MuteTitle, soundRow++);

        (gp.scaleSlider, gp.scaleLabel) = VolumeRow(scene, rows.Transform, "ScaleSlider", soundRow++);
        (gp.colourBlindSwitch, gp.colourBlindLabel, gp.colourBlindImage) =
            SwitchRow(scene, rows.Transform, "ColourBlindSwitch", GraphicsPanel.ColourBlindTitle, soundRow++);
        (gp.reducedMotionSwitch, gp.reducedMotionLabel, gp.reducedMotionImage) =
            SwitchRow(scene, rows.Transform, "ReducedMotionSwitch", GraphicsPanel.ReducedMotionTitle, soundRow++);

        // the panel's own buttons along its foot: the controls page, the progress page, close
        gp.controlsButton = PanelButton(scene, panel.Transform, "ControlsButton", "CONTROLS", -300f, Blue);
        gp.progressButton = PanelButton(scene, panel.Transform, "ProgressButton", "PROGRESS", 0f, Purple);
        PanelButton(scene, panel.Transform, "CloseButton", "CLOSE", 300f, Orange).OnClick.AddListener(gp.Close);

        panel.GameObject.SetActive(false);
        gp.panel = panel.GameObject;
        return gp;
    }

    /// <summary>Row <paramref name="index"/> of a panel's row list: a label on the left, the row's control goes on the right.</summary>
    public static RectTransform GraphicsRow(Scene scene, Transform rows, string label, int index)
    {
        var row = Widget(scene, rows, "Row " + index, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -index * GraphicsRowHeight), new Vector2(880f, GraphicsRowHeight - 10f));
        var text = Label(scene, row, "Label", label, 46f, White);
        text.Alignment = TextAlignment.MiddleLeft;
        return row;
    }

    /// <summary>A row with an ON/OFF switch on its right: the switch's button, its label and its plate.</summary>
    private static (Button, Text, Image) SwitchRow(Scene scene, Transform rows, string name, string label, int index)
    {
        var row = GraphicsRow(scene, rows, label, index);
        var sw = Widget(scene, row.Transform, name, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 72f));
        var image = AddImage(sw, "rounded", GraphicsPanel.OffColor);
        var text = Label(scene, sw, "Label", "OFF", 44f, White);
        return (sw.GameObject.AddComponent<Button>(), text, image);
    }

    /// <summary>One of the buttons along a panel's foot, <paramref name="x"/> from its centre.</summary>
    private static Button PanelButton(Scene scene, Transform panel, string name, string label, float x, Color colour)
    {
        var rt = Widget(scene, panel, name, Bottom, Bottom, new Vector2(x, 50f), new Vector2(280f, 120f));
        AddImage(rt, "rounded", colour);
        Label(scene, rt, "Label", label, 46f, White);
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A volume row: its label (the panel writes the name and percent) and a slider as wide as the focus's.</summary>
    private static (Slider, Text) VolumeRow(Scene scene, Transform rows, string name, int index)
    {
        var row = GraphicsRow(scene, rows, "", index);
        return (SliderWidget(scene, row.Transform, name, new Vector2(440f, 60f)), row.GetComponentInChildren<Text>()!);
    }

    /// <summary>A slider on the right of a row: a dark track, a gold fill to the value and a round handle.</summary>
    public static Slider SliderWidget(Scene scene, Transform row, string name, Vector2 size)
    {
        var track = Widget(scene, row, name, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, size);
        AddImage(track, "rounded", Color.FromHex("#0B1322"));
        var fill = scene.UI.CreateWidget("Fill", track.Transform);
        fill.Stretch(8f);
        var fillImage = AddImage(fill, "rounded", Gold, raycast: false);
        fillImage.FillMethod = FillMethod.Horizontal;
        var handle = Widget(scene, track.Transform, "Handle", new Vector2(0f, 0.5f), Centre, Vector2.Zero, new Vector2(size.Y + 24f, size.Y + 24f));
        AddImage(handle, "circle", White);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = fillImage;
        slider.Handle = handle;
        return slider;
    }

    // ----- round ready -----
}
