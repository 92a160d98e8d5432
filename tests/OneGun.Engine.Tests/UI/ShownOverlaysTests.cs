/*
 * Compares two ways of asking the UI for its overlay graphics: CollectShownOverlays, the list
 * under test, and CollectDrawList, which serves as the reference for content and order. The theory
 * takes a first look at a fixed tree of canvases, applies one named change, and looks again. That
 * first look matters, because only a list already collected can turn out stale after the change.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.UI;

/// <summary>
/// The shown graphics of the overlay canvases are kept from one look to the next while the scene's
/// tree stays as it was; every kind of change to what is shown must be seen at the next look, in the
/// draw list's order.
/// </summary>
public class ShownOverlaysTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        public Canvas Hud = null!, Popup = null!, Nested = null!;
        public Image Panel = null!, First = null!, Second = null!, Dialog = null!, InNested = null!;

        /// <summary>
        /// HUD (order 0) holds Panel, with First, Second and the Nested canvas (order 9) beneath
        /// it; Popup (order 5) stands beside HUD. Nested's order differs from its parent's so that
        /// tree order and draw order disagree.
        /// </summary>
        public Fixture()
        {
            Scene.Build(() =>
            {
                Hud = Scene.UI.CreateCanvas("HUD", 0);
                Panel = Add("Panel", Hud.Transform);
                First = Add("First", Panel.Transform);
                Second = Add("Second", Panel.Transform);
                Nested = Scene.UI.CreateCanvas("Nested", 9, Panel.Transform);
                InNested = Add("InNested", Nested.Transform);
                Popup = Scene.UI.CreateCanvas("Popup", 5);
                Dialog = Add("Dialog", Popup.Transform);
            });
        }

        public Image Add(string name, Transform parent)
            => Scene.UI.CreateWidget(name, parent, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>();

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each name must match a case label in Change exactly. A name without a case changes nothing
    /// and fails the theory's NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "graphic disabled", "object switched off", "panel switched off and on", "widget added",
        "canvas added under a panel", "canvas order changed", "canvas disabled", "sibling moved",
        "widget moved to another canvas", "widget destroyed now", "widget destroyed at the frame's end",
        "object switched off and back within the frame",
    };

    private static void Change(Fixture f, string kind)
    {
        switch (kind)
        {
            case "graphic disabled": f.First.Enabled = false; break;
            case "object switched off": f.Second.GameObject.SetActive(false); break;
            case "panel switched off and on":
                f.Panel.GameObject.SetActive(false);
                f.Scene.Step(1f / 60f, default);
                // Looks while the panel is off, so the list is collected without it and switching
                // it on again has to be noticed as a second change.
                Assert.Equal(Shown(f), DrawList(f));
                f.Panel.GameObject.SetActive(true);
                break;
            case "widget added": f.Add("Late", f.First.Transform); break;
            case "canvas added under a panel":
                // Order -3 is below the HUD's 0, although the canvas hangs deep inside the HUD's
                // tree.
                var c = f.Scene.UI.CreateCanvas("LateCanvas", -3, f.Second.Transform);
                f.Add("InLateCanvas", c.Transform);
                f.Scene.Step(1f / 60f, default);
                break;
            // Moves Popup from above the HUD to below it without touching the tree, so a watch on
            // parents and children alone would miss it.
            case "canvas order changed": f.Popup.SortingOrder = -1; break;
            case "canvas disabled": f.Nested.Enabled = false; break;
            case "sibling moved": f.Second.Transform.SetSiblingIndex(0); break;
            case "widget moved to another canvas": f.First.Transform.SetParent(f.Popup.Transform); break;
            case "widget destroyed now": f.Scene.DestroyImmediate(f.Second.GameObject); break;
            case "widget destroyed at the frame's end":
                f.Scene.Destroy(f.First.GameObject);
                // This look collects the list again with the doomed widget still in it; the
                // removal at the frame's end must then be noticed by itself.
                Assert.Equal(Shown(f), DrawList(f)); // still there until the frame ends
                f.Scene.Step(1f / 60f, default);
                break;
            case "object switched off and back within the frame":
                // No look is taken between the two calls, so the list must come out as it was
                // before.
                f.Dialog.GameObject.SetActive(false);
                f.Dialog.GameObject.SetActive(true);
                break;
        }
    }

    private static List<Graphic> Shown(Fixture f)
    {
        var shown = new List<Graphic>();
        f.Scene.UI.CollectShownOverlays(shown);
        return shown;
    }

    /// <summary>
    /// Reduces the draw items to their graphics, in order, so that they compare directly with
    /// Shown.
    /// </summary>
    private static List<Graphic> DrawList(Fixture f)
    {
        var items = new List<UIDrawItem>();
        f.Scene.UI.CollectDrawList(items, overlaysOnly: true);
        return items.Select(i => i.Graphic).ToList();
    }

    [Theory, MemberData(nameof(Changes))]
    public void Every_change_to_what_is_shown_is_seen_at_the_next_look(string kind)
    {
        using var f = new Fixture();
        f.Scene.Step(1f / 60f, default);
        var before = Shown(f);
        Assert.Equal(DrawList(f), before);
        // Draw order follows the canvases' sorting orders 0, 5, 9: InNested comes after Dialog
        // although its canvas sits inside the HUD.
        Assert.Equal(new Graphic[] { f.Panel, f.First, f.Second, f.Dialog, f.InNested }, before);

        Change(f, kind);

        var after = Shown(f);
        Assert.Equal(DrawList(f), after);
        // These two kinds end in the state they began in, so before and after are equal and only
        // the match with the draw list can be checked. A new kind that restores its state must be
        // added here.
        bool roundTrip = kind is "object switched off and back within the frame" or "panel switched off and on";
        if (!roundTrip) Assert.NotEqual(before, after);
        // and a second look without a change finds the same again
        Assert.Equal(after, Shown(f));
    }
}
