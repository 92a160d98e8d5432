using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's version in the menu's lower left corner ("v" and <see cref="GameVersion.Current"/>),
/// shown while the menu lasts, so a player can say which version they play.</summary>
public sealed class VersionLabel : Behaviour
{
    public Text text = null!;

    protected override void Start()
    {
        text = GetComponent<Text>()!;
        text.Value = Caption;
        text.Enabled = false;
    }

    protected override void Update()
    {
        bool menu = GameManager.INSTANCE!.gameStateController.state == States.MENU_STATE;
        if (text.Enabled != menu) text.Enabled = menu;
    }

    public const string Caption = "v" + GameVersion.Current;
}
