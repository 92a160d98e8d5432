using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The level label of the menu: "LEVEL " and the level number counted from 1.</summary>
public sealed class Level : Behaviour
{
    public Image image = null!;
    public Text levelText = null!;

    /// <summary>The label's own font size, kept for the usual levels.</summary>
    private float fullSize;

    protected override void Start()
    {
        fullSize = levelText.FontSize;
        SetText();
    }

    public void ShowLevel()
    {
        image.Enabled = true;
        levelText.Enabled = true;
        SetText();
    }

    /// <summary>The text, in a font small enough for a long number to stay on the plate (a bold capital or
    /// digit is at most about 0.6 of the font size across; the plate keeps an edge of 12 each side).</summary>
    private void SetText()
    {
        string text = LevelText();
        levelText.Value = text;
        float across = image.RectTransform!.SizeDelta.X - 24f;
        levelText.FontSize = MathF.Min(fullSize, across / (0.6f * text.Length));
    }

    public void DisableUI()
    {
        image.Enabled = false;
        levelText.Enabled = false;
    }

    private static string LevelText() => "LEVEL " + ((long)GameManager.INSTANCE!.levelManager.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
