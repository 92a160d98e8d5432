/*
 * Builds what appears when a round ends: the result panel with its title, counts and button, and
 * the confetti and coins that fly over it. Everything is created in advance and left hidden,
 * either by an inactive object or by a disabled image. Each builder hands its widgets to a
 * component (EndStatus, ConfettiCannons or GoldCountUp) and then stores that component on the
 * UIController, through which the rest of the game reaches it. The result button is wired here, to
 * the LevelManager.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The end of a round: the result panel, and the pause panel.
public static partial class UiContent
{
    /// <summary>
    /// Creates one panel for all three outcomes: level completed, level failed and round completed.
    /// The sections are stacked from the centre at 430, 150, -10 and -250, and EndStatus receives
    /// each section along with the colours and sprites for each outcome.
    /// </summary>
    private static void BuildResultPanel(Scene scene, Transform canvas, UIController ui, LevelManager levelManager)
    {
        var panel = Widget(scene, canvas, "ResultPanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        panel.ShrinkToFit = true;
        // The panel object itself stays active; only its backdrop image is off, and the sections
        // below are switched off one by one. Showing the result therefore means turning on each
        // part, not just the panel.
        AddImage(panel, "rect", Color.FromHex("#050A14").WithAlpha(0.62f)).Enabled = false;
        var end = panel.GameObject.AddComponent<EndStatus>();

        // title: a coloured frame around a white card, the title in the kind's colour
        var info = Widget(scene, panel.Transform, "StatusInfo", Centre, Centre, new Vector2(0f, 430f), new Vector2(860f, 340f));
        info.GameObject.SetActive(false);
        end.statusInfoFG = AddImage(info, "rounded", Green, raycast: false);
        // The card is 40 smaller than the frame both ways, which leaves a 20 wide coloured border
        // on every side.
        var card = Widget(scene, info.Transform, "Card", Centre, Centre, Vector2.Zero, new Vector2(820f, 300f));
        AddImage(card, "rounded", White, raycast: false);
        end.statusInfoText = Label(scene, card, "StatusInfoText", "", 96f, Green);
        end.statusInfo = info.GameObject;

        var kills = Widget(scene, panel.Transform, "KilledCount", Centre, Centre, new Vector2(0f, 150f), new Vector2(780f, 130f));
        kills.GameObject.SetActive(false);
        AddImage(kills, "rounded", Plate, raycast: false);
        end.killCountText = Label(scene, kills, "KillCountText", "", 62f, White);
        end.killedCount = kills.GameObject;

        var related = Widget(scene, panel.Transform, "ResultRelated", Centre, Centre, new Vector2(0f, -10f), new Vector2(780f, 130f));
        related.GameObject.SetActive(false);
        AddImage(related, "rounded", Plate, raycast: false);
        var iconBg = Widget(scene, related.Transform, "IconBG", new Vector2(0f, 0.5f), Centre, new Vector2(78f, 0f), new Vector2(96f, 96f));
        end.resultRelatedIconBG = AddRaw(iconBg, "skull", White, raycast: false);
        // Shares its centre with IconBG but is 52 across against 96, so it fits inside it. It
        // starts disabled, so showing the row alone brings up just the larger icon.
        var iconSelf = Widget(scene, related.Transform, "IconSelf", new Vector2(0f, 0.5f), Centre, new Vector2(78f, 0f), new Vector2(52f, 52f));
        end.resultRelatedIconSelf = AddRaw(iconSelf, "star", Gold, raycast: false);
        end.resultRelatedIconSelf.Enabled = false;
        var relatedText = Label(scene, related, "ResultRelatedText", "", 54f, White);
        // Centred 450 from the plate's left edge and 620 wide, the text runs from 140 to 760:
        // clear of the icon, which ends at 78 + 48 = 126, and inside the 780 wide plate.
        Place(relatedText.RectTransform!, new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(620f, 120f));
        end.resultRelatedText = relatedText;
        end.resultRelated = related.GameObject;

        // the button: its label on its first child, an image, an animator (off until 1.5 s) and the pulse it drives
        var buttonRect = Widget(scene, panel.Transform, "StatusButton", Centre, Centre, new Vector2(0f, -250f), new Vector2(580f, 160f));
        buttonRect.GameObject.SetActive(false);
        // Added before any other child, because the label is expected as the button's first child.
        Label(scene, buttonRect, "Label", "", 66f, White);
        AddImage(buttonRect, "rounded", Orange);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var animator = buttonRect.GameObject.AddComponent<Animator>();
        animator.Enabled = false;
        buttonRect.GameObject.AddComponent<ButtonPulse>().animator = animator;
        end.statusButton = button;
        // One listener serves every outcome and is passed nothing about which one occurred, so the
        // LevelManager has to know that itself.
        button.OnClick.AddListener(levelManager.LevelAndRoundEndButton);

        end.levelCompletedColor = Green;
        end.levelFailedColor = Red;
        end.roundCompletedColor = Blue;
        // All three outcomes use the same sprite, so only the colours tell their buttons apart.
        end.levelCompletedButtonSprite = "rounded";
        end.levelFailedButtonSprite = "rounded";
        end.roundCompletedButtonSprite = "rounded";
        end.levelCompletedButtonColor = Color.FromHex("#22B35E");
        end.levelFailedButtonColor = Orange;
        // blue next round, orange try again, green next level: each outcome's button reads apart at a glance
        end.roundCompletedButtonColor = Color.FromHex("#2F80ED");
        end.remainingIcon = "skull";
        end.moneyIconBG = "coin";
        end.colorWhite = White;
        end.colorBlue = Color.FromHex("#5AB4FF");
        ui.resultPanel = end;
    }

    /// <summary>Over the result panel: the screen's confetti cannons and the coins of the gold count.</summary>
    private static void BuildCelebration(Scene scene, Transform canvas, UIController ui)
    {
        var layer = Widget(scene, canvas, "Confetti", Centre, Centre, Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        // The pool's size is fixed here; pieces[i] and images[i] are the same piece, so both
        // arrays must keep one order.
        var pieces = new RectTransform[Tuning.ConfettiScreenPieces];
        var images = new Image[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Every third piece (0, 3, 6...) is a small square, the rest are strips.
            var size = i % 3 == 0 ? new Vector2(22f, 22f) : new Vector2(36f, 16f);
            pieces[i] = Widget(scene, layer.Transform, "Piece", Vector2.Zero, Centre, Vector2.Zero, size);
            // Colours repeat in order, so the list must not be empty while there are pieces. If
            // its length is a multiple of 3, the colours lock to the shapes: with six, colours 0
            // and 3 would appear only on squares.
            images[i] = AddImage(pieces[i], "confetti", Tuning.ConfettiColors[i % Tuning.ConfettiColors.Length], raycast: false);
            images[i].Enabled = false;
        }
        var cannons = layer.GameObject.AddComponent<ConfettiCannons>();
        cannons.pieces = pieces;
        cannons.images = images;
        ui.confettiCannons = cannons;

        var flight = Widget(scene, canvas, "GoldCount", Centre, Centre, Vector2.Zero, Vector2.Zero);
        flight.Stretch();
        var coins = new RectTransform[Tuning.CountCoins];
        var coinImages = new RawImage[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            // Anchored to the layer's corner rather than its centre, like the confetti, so
            // positions count from that corner.
            coins[i] = Widget(scene, flight.Transform, "Coin", Vector2.Zero, Centre, Vector2.Zero, new Vector2(72f, 72f));
            coinImages[i] = AddRaw(coins[i], "coin", White, raycast: false);
            coinImages[i].Enabled = false;
        }
        // Receives the coins in matching arrays, as the cannons do: images[i] is what makes
        // coins[i] visible.
        var count = flight.GameObject.AddComponent<GoldCountUp>();
        count.coins = coins;
        count.images = coinImages;
        ui.goldCountUp = count;
    }

    // ----- shop -----
}
