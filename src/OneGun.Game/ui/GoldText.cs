using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The gold display: loads the stored balance into the game manager before its first frame;
/// its font shrinks as the number grows (48 up to 3 digits, 44 for 4, 36 from 5).</summary>
public sealed class GoldText : Behaviour
{
    public Text goldText = null!;

    protected override void Start()
    {
        goldText = GetComponent<Text>()!;
        var gm = GameManager.INSTANCE!;
        // A negative stored balance (a damaged or hand-edited store) reads as none.
        gm.cash = Math.Max(0, Scene.Settings.GetInt(Utils.CASH_STRING, 0));
        goldText.Value = Utils.NumberText(gm.cash);
    }

    protected override void Update()
    {
        int n = goldText.Value.Length;
        goldText.FontSize = n <= 3 ? 48f : n == 4 ? 44f : 36f;
    }
}
