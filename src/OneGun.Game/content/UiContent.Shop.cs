using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The shop panel and its skin cards.
public static partial class UiContent
{
    /// <summary>The shop panel over the 3D stand: the title, the close button, and at the bottom a
    /// grid with one button per skin (three a row), each handed to <paramref name="shopManager"/>
    /// with its <see cref="ItemInfo"/> and bound to <see cref="ShopManager.SelectSkin"/> with its index.
    /// The gold display stays above it (its own canvas draws on top).</summary>
    private static void BuildShopPanel(Scene scene, Transform canvas, UIController ui, ShopManager? shopManager)
    {
        var panel = Widget(scene, canvas, "ShopPanel", Centre, Centre, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        panel.ShrinkToFit = true;
        panel.GameObject.SetActive(false);
        var header = Widget(scene, panel.Transform, "Header", Top, Top, new Vector2(0f, -60f), new Vector2(440f, 120f));
        AddImage(header, "rounded", Purple, raycast: false);
        Label(scene, header, "Title", "SKINS", 80f, White);

        var close = Widget(scene, panel.Transform, "CloseButton", TopLeft, TopLeft, new Vector2(30f, -50f), new Vector2(130f, 130f));
        AddImage(close, "circle", Red);
        Label(scene, close, "X", "X", 76f, White);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(ui.DisableShopState);
        ui.shopPanel = panel.GameObject;

        // the grid's plate, bottom centre
        const int columns = 3;
        const float cardW = 300f, cardH = 330f, gap = 26f, pad = 30f;
        int n = SkinCatalog.Count;
        int rows = (n + columns - 1) / columns;
        float gridW = columns * cardW + (columns - 1) * gap, gridH = rows * cardH + (rows - 1) * gap;
        var grid = Widget(scene, panel.Transform, "SkinGrid", Bottom, Bottom, new Vector2(0f, 50f), new Vector2(gridW + 2f * pad, gridH + 2f * pad));
        AddImage(grid, "rounded", Plate.WithAlpha(1f), raycast: false); // opaque: nothing of the HUD beneath shows through

        var buttons = new Button[n];
        for (int i = 0; i < n; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, n - row * columns);
            float rowW = inRow * cardW + (inRow - 1) * gap;
            float x = -rowW * 0.5f + cardW * 0.5f + col * (cardW + gap);
            float y = gridH * 0.5f - cardH * 0.5f - row * (cardH + gap);
            buttons[i] = SkinButton(scene, grid.Transform, i, new Vector2(x, y), new Vector2(cardW, cardH));
        }

        if (shopManager is null) return;
        shopManager.buttons = buttons;
        for (int i = 0; i < n; i++)
        {
            int index = i;
            buttons[i].OnClick.AddListener(() => shopManager.SelectSkin(index));
        }
    }

    /// <summary>One skin's card: a plate that takes the press, the locked face ("?", coin and price), the
    /// bought face (the skin's colour, a little figure and its name) and the selection mark over both.</summary>
    private static Button SkinButton(Scene scene, Transform grid, int index, Vector2 position, Vector2 size)
    {
        var card = Widget(scene, grid, "Skin " + SkinCatalog.Name(index), Centre, Centre, position, size);
        AddImage(card, "rounded", Navy);
        var item = card.GameObject.AddComponent<ItemInfo>();
        item.buttonName = SkinCatalog.Name(index);
        item.price = SkinCatalog.Price(index);

        // locked: a grey face with a big "?" and the price under a coin
        var unknown = Widget(scene, card.Transform, "Unknown", Centre, Centre, Vector2.Zero, size - new Vector2(16f, 16f));
        item.unknown = AddImage(unknown, "rounded", Color.FromHex("#34405A"), raycast: false);
        var mark = Label(scene, unknown, "Question", "?", 170f, White.WithAlpha(0.85f));
        Place(mark.RectTransform!, Centre, new Vector2(0f, 40f), new Vector2(240f, 200f));
        var coin = Widget(scene, unknown.Transform, "Coin", Bottom, Centre, new Vector2(-62f, 52f), new Vector2(58f, 58f));
        AddRaw(coin, "coin", White, raycast: false);
        var price = Label(scene, unknown, "Price", SkinCatalog.Price(index).ToString(), 54f, Gold);
        Place(price.RectTransform!, Bottom, new Vector2(30f, 52f), new Vector2(130f, 70f));

        // bought: the skin's colour, a small figure and the name
        var face = Widget(scene, card.Transform, "Character", Centre, Centre, Vector2.Zero, size - new Vector2(16f, 16f));
        var swatch = SkinCatalog.ButtonColor(index);
        item.character = AddImage(face, "rounded", swatch, raycast: false);
        // dark ink on a pale colour, white on the rest, so the name stays readable
        bool pale = 0.3f * swatch.R + 0.59f * swatch.G + 0.11f * swatch.B > 0.6f;
        var ink = pale ? Navy : White;
        // the skin itself, drawn by the renderer into a picture of its own
        // the picture above the name, the name above the selection strip: nothing printed over the skin
        var picture = Widget(scene, face.Transform, "Picture", Centre, Centre, new Vector2(0f, 74f), new Vector2(165f, 165f));
        AddRaw(picture, SkinCatalog.PictureId(index), White, raycast: false);
        var name = Label(scene, face, "Name", SkinCatalog.Name(index).ToUpperInvariant(), 50f, ink);
        Place(name.RectTransform!, Bottom, new Vector2(0f, 114f), new Vector2(280f, 60f));

        // selected: a green tick strip along the bottom, over either face
        var selected = Widget(scene, card.Transform, "Selected", Bottom, Bottom, new Vector2(0f, 18f), new Vector2(size.X - 48f, 66f));
        item.selected = AddImage(selected, "rounded", Green, raycast: false);
        Label(scene, selected, "SelectedText", "SELECTED", 42f, White);

        item.unknown.GameObject.SetActive(false);
        item.selected.GameObject.SetActive(false);
        return card.GameObject.AddComponent<Button>();
    }

    // ----- gold -----
}
