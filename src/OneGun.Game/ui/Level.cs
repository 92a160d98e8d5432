using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The level label of the menu: "LEVEL " and the level number counted from 1.</summary>
public sealed class Level : Behaviour
{
    public Image image = null!;
    public Text levelText = null!;

    protected override void Start() => levelText.Value = LevelText();

    public void ShowLevel()
    {
        image.Enabled = true;
        levelText.Enabled = true;
        levelText.Value = LevelText();
    }

    public void DisableUI()
    {
        image.Enabled = false;
        levelText.Enabled = false;
    }

    private static string LevelText() => "LEVEL " + ((long)GameManager.INSTANCE!.levelManager.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
