using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The level's gold counted into the gold counter: coins fly one after another from the result
/// panel's bonus line to the counter, and each one that lands adds its share to the number shown,
/// with a tick; the last one shows the exact new balance.
/// </summary>
public sealed class GoldCountUp : Behaviour
{
    /// <summary>The flying coins (children of this widget, anchored at its bottom-left corner).</summary>
    public RectTransform[] coins = Array.Empty<RectTransform>();
    public RawImage[] images = Array.Empty<RawImage>();
    /// <summary>The counter it counts on (none: the game's gold counter).</summary>
    public Text? counter;

    private int from, to, count, landed;
    private float start;
    private Vector2 source, target;

    /// <summary>Whether the coins are still flying.</summary>
    public bool Counting { get; private set; }

    /// <summary>The balance shown when the count is over.</summary>
    public int Target => to;


    /// <summary>Counts from <paramref name="before"/> to <paramref name="after"/>, the coins flying from
    /// <paramref name="fromScreen"/> to <paramref name="toScreen"/> (window pixels, y up).</summary>
    public void Begin(int before, int after, Vector2 fromScreen, Vector2 toScreen)
    {
        from = before;
        to = after;
        landed = 0;
        count = after > before ? Math.Min(coins.Length, Math.Max(1, (after - before) / Tuning.GoldPerKill)) : 0;
        float k = Scene.UI.ScaleFactor;
        source = k > 0f ? fromScreen / k : fromScreen;
        target = k > 0f ? toScreen / k : toScreen;
        start = Time.Seconds;
        Counting = count > 0;
        Show(count > 0 ? from : to);
    }

    /// <summary>Stops where it is and shows the final balance.</summary>
    public void Finish()
    {
        if (!Counting) return;
        Counting = false;
        foreach (var i in images) if (i.Enabled) i.Enabled = false;
        Show(to);
    }

    private void Show(int value)
    {
        counter ??= GameManager.INSTANCE?.UIController.goldText;
        if (counter is not null) counter.Value = Utils.NumberText(value);
    }

    protected override void Update()
    {
        if (!Counting) return;
        var gm = GameManager.INSTANCE;
        if (gm is not null && gm.gameStateController.state != States.WIN_STATE) { Finish(); return; }
        float t = Time.Seconds - start;
        for (int c = 0; c < count; c++)
        {
            float u = (t - c * Tuning.CoinStaggerSeconds) / Tuning.CoinFlightSeconds;
            var img = images[c];
            if (u < 0f || u >= 1f)
            {
                if (img.Enabled) img.Enabled = false;
                if (u >= 1f && c >= landed)
                {
                    landed = c + 1;
                    Show(landed == count ? to : from + (int)((long)(to - from) * landed / count));
                    Sounds.Play(SoundNames.GOLD_TICK);
                }
                continue;
            }
            // an arc up and over, the coin shrinking into the counter
            var p = Vector2.Lerp(source, target, u * u * (3f - 2f * u)) + new Vector2(0f, 260f * 4f * u * (1f - u));
            coins[c].AnchoredPosition = p;
            float s = 1.2f - 0.5f * u;
            coins[c].Transform.LocalScale = new Vector3(s, s, 1f);
            if (!img.Enabled) img.Enabled = true;
        }
        if (landed >= count) Finish();
    }
}
