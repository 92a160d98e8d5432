using System.Numerics;
using System.Text;
using OneGun.Engine;
using Raylib_cs;
using EColor = OneGun.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = OneGun.Engine.Image;

namespace OneGun.Rendering;

/// <summary>
/// Draws the scene's UI tree over the 3D picture, in window pixels: every shown canvas in order
/// (world-space health bars beneath the overlays), each widget tree parents first. Images are
/// filled shapes by their sprite id, with their fill amount and colour; texts use DejaVu Sans when
/// the machine has it, else raylib's font. With the text shader, DejaVu's atlas holds distance fields
/// and each glyph is drawn once with its outline (<see cref="DistanceFont"/>); without it the font is
/// loaded large and filtered, and an outline is eight copies of the text round the letters.
/// The engine lays out with y up from the bottom-left; raylib's y points down, so every y is flipped here.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const int FontLoadSize = 96;
    private static readonly string[] RegularFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };
    private static readonly string[] BoldFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private readonly List<UIDrawItem> items = new(256);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingTextures = new(StringComparer.Ordinal);
    /// <summary>Pictures drawn elsewhere (render textures, stored bottom-up), by texture id; not owned here.</summary>
    private readonly Dictionary<string, Texture2D> rendered = new(StringComparer.Ordinal);

    /// <summary>Shows <paramref name="texture"/> (a render texture's colour, owned by the caller) wherever a
    /// raw image names <paramref name="id"/>.</summary>
    public void SetRenderedTexture(string id, Texture2D texture) => rendered[id] = texture;
    private readonly byte[] utf8 = new byte[4096];
    private Font regular, bold;
    private bool ownRegular, ownBold, loaded;
    private float screenHeight;
    private Shader? textShader;
    private int edgeWidthAt, edgeColorAt;
    // Texts one after another share the text shader's turn (and, with the same outline and font, one draw);
    // what the shader was last given, to tell when glyphs already sent must be drawn before it changes.
    private bool inTexts;
    private float givenEdge;
    private Vector4 givenEdgeColor;

    /// <summary>True when a TrueType font was found and loaded (otherwise raylib's own font is used).</summary>
    public bool HasTrueTypeFont => ownRegular;

    /// <summary>True when texts are drawn from distance fields in one pass (the text shader and a TrueType font loaded).</summary>
    public bool DrawsDistanceFields => textShader is not null;

    /// <summary>Loads fonts, and with <paramref name="shaders"/> the text shader; call once the window exists.</summary>
    public void Load(ShaderFiles? shaders = null)
    {
        if (loaded) return;
        loaded = true;
        if (shaders?.Load(TextShaderFile) is { } shader)
        {
            ownRegular = TryLoadFont(RegularFonts, out regular, distance: true);
            ownBold = ownRegular && TryLoadFont(BoldFonts, out bold, distance: true);
            if (ownRegular && ownBold)
            {
                textShader = shader;
                edgeWidthAt = Raylib.GetShaderLocation(shader, "edgeWidth");
                edgeColorAt = Raylib.GetShaderLocation(shader, "edgeColor");
                var range = new Vector2(DistanceField.Outside, DistanceField.Inside);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "range"), range, ShaderUniformDataType.Vec2);
                return;
            }
            // both faces or neither: a bold drawn one way beside a regular drawn the other would not match
            if (ownRegular) Raylib.UnloadFont(regular);
            if (ownBold) Raylib.UnloadFont(bold);
            Raylib.UnloadShader(shader);
        }
        ownRegular = TryLoadFont(RegularFonts, out regular, distance: false);
        if (!ownRegular) regular = Raylib.GetFontDefault();
        ownBold = TryLoadFont(BoldFonts, out bold, distance: false);
        if (!ownBold) bold = regular;
    }

    /// <summary>The text shader's file.</summary>
    public const string TextShaderFile = "text.fs";

    private static bool TryLoadFont(string[] candidates, out Font font, bool distance)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            if (distance)
            {
                if (DistanceFont.TryLoad(path, FontLoadSize, out font)) return true;
                continue;
            }
            font = Raylib.LoadFontEx(path, FontLoadSize, null!, 0);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }
        font = default;
        return false;
    }

    /// <summary>Draws every visible widget in widget order. Call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw(Scene scene)
    {
        if (!loaded) Load();
        screenHeight = scene.Screen.Height;
        scene.UI.CollectDrawList(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case Image img: EndTexts(); DrawImage(img, in item); break;
                case Text txt: DrawText(txt, in item); break;
                case RawImage raw: EndTexts(); DrawRaw(raw, in item); break;
            }
        }
        EndTexts();
        items.Clear();
    }

    // ----- conversions -----

    private static RColor ToRaylib(EColor c) => new(
        (byte)(MathX.Clamp01(c.R) * 255f + 0.5f), (byte)(MathX.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255f + 0.5f), (byte)(MathX.Clamp01(c.A) * 255f + 0.5f));

    /// <summary>A y-up rectangle to raylib's y-down one.</summary>
    private Rectangle Flip(UIRect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private Vector2 Flip(Vector2 p) => new(p.X, screenHeight - p.Y);

    /// <summary>A point given in y-up screen pixels, turned by the widget's angle about its pivot, in raylib's coordinates.</summary>
    private Vector2 Turned(in UIDrawItem item, float x, float y)
    {
        if (item.AngleDegrees != 0f)
        {
            float a = item.AngleDegrees * MathX.Deg2Rad;
            float dx = x - item.Pivot.X, dy = y - item.Pivot.Y;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            x = item.Pivot.X + dx * cs - dy * sn;
            y = item.Pivot.Y + dx * sn + dy * cs;
        }
        return new Vector2(x, screenHeight - y);
    }

    // ----- images -----

    private void DrawImage(Image img, in UIDrawItem item)
    {
        var color = ToRaylib(img.Color);
        if (color.A == 0 || item.Rect.Width <= 0f || item.Rect.Height <= 0f) return;
        float fill = img.FillAmount;
        if (fill <= 0f) return;
        var sprite = img.Sprite;

        if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(img, in item, color, fill);
            return;
        }

        var rect = item.Rect;
        if (fill < 1f) rect = Cut(rect, img.FillMethod, img.FillOrigin, fill);
        DrawShape(sprite, in item, rect, color);
    }

    private static UIRect Cut(UIRect r, FillMethod method, FillOrigin origin, float fill)
    {
        if (method == FillMethod.Vertical)
        {
            float h = r.Height * fill;
            return (int)origin == 1 ? new UIRect(r.X, r.YMax - h, r.Width, h) : new UIRect(r.X, r.Y, r.Width, h);
        }
        float w = r.Width * fill;
        return (int)origin == 1 ? new UIRect(r.XMax - w, r.Y, w, r.Height) : new UIRect(r.X, r.Y, w, r.Height);
    }

    private void DrawShape(string? sprite, in UIDrawItem item, UIRect rect, RColor color)
    {
        var rr = Flip(rect);
        var centre = Turned(in item, rect.Center.X, rect.Center.Y);
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (sprite)
        {
            case null or "" or "rect" or "confetti" or "square":
                DrawRect(in item, rect, color);
                break;
            case "circle" or "stick-knob" or "dot":
                Raylib.DrawCircleV(centre, radius, color);
                break;
            case "ring" or "stick-base":
                Raylib.DrawCircleV(centre, radius, Fade(color, 0.25f));
                Raylib.DrawRing(centre, radius * 0.86f, radius, 0f, 360f, 64, color);
                break;
            case "arrow":
            {
                // an arrow head pointing along the widget's +x
                var tip = Turned(in item, rect.XMax, rect.Center.Y);
                var top = Turned(in item, rect.X, rect.YMax);
                var bottom = Turned(in item, rect.X, rect.Y);
                var notch = Turned(in item, rect.X + rect.Width * 0.3f, rect.Center.Y);
                Triangle(tip, top, notch, color);
                Triangle(tip, notch, bottom, color);
                break;
            }
            case "arrow-edged":
            {
                // the colour-blind-safe pointer: a white edge round the arrow and a dark notch dot
                var tip = Turned(in item, rect.XMax, rect.Center.Y);
                var top = Turned(in item, rect.X, rect.YMax);
                var bottom = Turned(in item, rect.X, rect.Y);
                var notch = Turned(in item, rect.X + rect.Width * 0.3f, rect.Center.Y);
                var edge = new RColor((byte)255, (byte)255, (byte)255, color.A);
                float thick = MathF.Max(2f, rect.Height * 0.09f);
                foreach (var (a, b) in (ReadOnlySpan<(Vector2, Vector2)>)[(tip, top), (top, notch), (notch, bottom), (bottom, tip)])
                    Raylib.DrawLineEx(a, b, thick * 2f, edge);
                Triangle(tip, top, notch, color);
                Triangle(tip, notch, bottom, color);
                var dot = Turned(in item, rect.X + rect.Width * 0.62f, rect.Center.Y);
                Raylib.DrawCircleV(dot, rect.Height * 0.1f, new RColor((byte)20, (byte)20, (byte)28, color.A));
                break;
            }
            case "stripes":
                Stripes(in item, rect, color);
                break;
            case "triangle":
            {
                var apex = Turned(in item, rect.Center.X, rect.YMax);
                var left = Turned(in item, rect.X, rect.Y);
                var right = Turned(in item, rect.XMax, rect.Y);
                Triangle(apex, left, right, color);
                break;
            }
            default: // "rounded" and unknown sprites
                if (item.AngleDegrees != 0f) DrawRect(in item, rect, color);
                else
                {
                    float roundness = MathF.Min(1f, 24f * item.PixelScale / MathF.Max(1f, MathF.Min(rr.Width, rr.Height)) * 2f);
                    Raylib.DrawRectangleRounded(rr, roundness, 10, color);
                }
                break;
        }
    }

    private void DrawRect(in UIDrawItem item, UIRect rect, RColor color)
    {
        if (item.AngleDegrees == 0f)
        {
            Raylib.DrawRectangleRec(Flip(rect), color);
            return;
        }
        // raylib turns about the origin given inside the rectangle; our angle is counter-clockwise with y up
        var pivot = Flip(item.Pivot);
        var rr = Flip(rect);
        var origin = new Vector2(pivot.X - rr.X, pivot.Y - rr.Y);
        Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, rr.Width, rr.Height), origin, -item.AngleDegrees, color);
    }

    /// <summary>A filled rectangle with dark diagonal stripes across it (a pattern that tells a bar apart
    /// without its colour); the stripes keep their place as the rectangle shrinks.</summary>
    private void Stripes(in UIDrawItem item, UIRect rect, RColor color)
    {
        DrawRect(in item, rect, color);
        var rr = Flip(rect);
        if (rr.Width < 1f || rr.Height < 1f) return;
        float period = MathF.Max(4f, 10f * item.PixelScale);
        var dark = new RColor((byte)(color.R / 3), (byte)(color.G / 3), (byte)(color.B / 3), color.A);
        Raylib.BeginScissorMode((int)rr.X, (int)rr.Y, (int)MathF.Ceiling(rr.Width), (int)MathF.Ceiling(rr.Height));
        for (float x = rr.X - rr.Height; x < rr.X + rr.Width; x += period)
            Raylib.DrawLineEx(new Vector2(x, rr.Y + rr.Height), new Vector2(x + rr.Height, rr.Y), period * 0.35f, dark);
        Raylib.EndScissorMode();
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // raylib culls one winding; draw both so the order of the corners never matters
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }

    private static RColor Fade(RColor c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));

    private void DrawRadial(Image img, in UIDrawItem item, RColor color, float fill)
    {
        var r = item.Rect;
        var centre = Flip(r.Center);
        // raylib angles: 0 at the right, growing clockwise on screen (y down)
        float originAngle = (int)img.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * fill;
        float start = img.FillClockwise ? originAngle : originAngle - sweep;
        float end = img.FillClockwise ? originAngle + sweep : originAngle;
        bool round = img.Sprite is "circle" or "stick-knob" or "ring" or "stick-base" or "dot";
        if (round)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawCircleSector(centre, radius, start, end, 64, color);
            return;
        }
        var rr = Flip(r);
        Raylib.BeginScissorMode((int)rr.X, (int)rr.Y, (int)MathF.Ceiling(rr.Width), (int)MathF.Ceiling(rr.Height));
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f;
        Raylib.DrawCircleSector(centre, reach, start, end, 64, color);
        Raylib.EndScissorMode();
    }

    // ----- texture images -----

    private void DrawRaw(RawImage raw, in UIDrawItem item)
    {
        var color = ToRaylib(raw.Color);
        if (color.A == 0) return;
        var id = raw.Texture;
        if (id is not null && rendered.TryGetValue(id, out var picture))
        {
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), Flip(item.Rect), Vector2.Zero, 0f, color);
            return;
        }
        if (id is not null && TryTexture(id, out var tex))
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            Raylib.DrawTexturePro(tex, src, Flip(item.Rect), Vector2.Zero, 0f, color);
            return;
        }
        var r = item.Rect;
        var centre = Flip(r.Center);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (id)
        {
            case "coin" or "money":
            {
                // gold is the coin's own colour: a tint only fades it (a blue one would turn it olive)
                var fade = new RColor((byte)255, (byte)255, (byte)255, color.A);
                Raylib.DrawCircleV(centre, radius, Mul(fade, new RColor(255, 196, 40, 255)));
                Raylib.DrawRing(centre, radius * 0.62f, radius * 0.75f, 0f, 360f, 48, Mul(fade, new RColor(200, 140, 20, 255)));
                break;
            }
            case "skull" or "bot" or "remaining":
                Raylib.DrawCircleV(centre, radius, color);
                Raylib.DrawCircleV(centre + new Vector2(-radius * 0.35f, -radius * 0.1f), radius * 0.2f, new RColor((byte)30, (byte)30, (byte)40, color.A));
                Raylib.DrawCircleV(centre + new Vector2(radius * 0.35f, -radius * 0.1f), radius * 0.2f, new RColor((byte)30, (byte)30, (byte)40, color.A));
                break;
            case "star":
                Raylib.DrawPoly(centre, 5, radius, -90f, color);
                Raylib.DrawPoly(centre, 5, radius, -54f, color);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * MathF.Tau / 8f;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    Raylib.DrawLineEx(centre + d * radius * 0.5f, centre + d * radius, radius * 0.34f, color);
                }
                Raylib.DrawRing(centre, radius * 0.38f, radius * 0.8f, 0f, 360f, 32, color);
                break;
            default:
                Raylib.DrawRectangleRounded(Flip(r), 0.25f, 8, color);
                break;
        }
    }

    private static RColor Mul(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private bool TryTexture(string id, out Texture2D tex)
    {
        if (textures.TryGetValue(id, out tex)) return true;
        if (missingTextures.Contains(id)) return false;
        if ((id.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || id.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)) && File.Exists(id))
        {
            tex = Raylib.LoadTexture(id);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                textures[id] = tex;
                return true;
            }
        }
        missingTextures.Add(id);
        return false;
    }

    // ----- texts -----

    private void DrawText(Text text, in UIDrawItem item)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var color = ToRaylib(text.Color);
        if (color.A == 0) return;
        var font = text.Bold ? bold : regular;
        float size = text.FontSize * item.PixelScale;
        if (size < 1f) return;
        float spacing = ownRegular ? 0f : size / 10f;
        float lineHeight = size * 1.15f;

        int lines = 1;
        foreach (char ch in value) if (ch == '\n') lines++;
        float blockHeight = lines * lineHeight;

        var rr = Flip(item.Rect);
        int a = (int)text.Alignment;
        int column = a % 3, row = a / 3; // column: left, centre, right; row: top, middle, bottom
        float top = row switch
        {
            0 => rr.Y,
            1 => rr.Y + (rr.Height - blockHeight) * 0.5f,
            _ => rr.Y + rr.Height - blockHeight,
        };

        float edge = text.Outline * item.PixelScale;
        var edgeColor = ToRaylib(text.OutlineColor);
        edgeColor.A = (byte)(edgeColor.A * color.A / 255);
        if (edge < 0.75f || edgeColor.A == 0) edge = 0f;

        float copies = edge;
        if (textShader is { } shader)
        {
            // One pass when the outline and its soft pixel fit in the field round the glyphs (every text
            // the game shows); else the old eight copies, each a plain fill from the field.
            float texelsPerPixel = font.BaseSize / size;
            float reach = (edge + 1f) * texelsPerPixel;
            bool onePass = reach <= DistanceFont.Margin - 1;
            font.GlyphPadding = (int)MathF.Min(DistanceFont.Margin, MathF.Ceiling((onePass ? reach : texelsPerPixel) + 1f));
            if (onePass) copies = 0f;
            var oc = text.OutlineColor;
            GiveTextShader(shader, onePass ? edge : 0f, new Vector4(MathX.Clamp01(oc.R), MathX.Clamp01(oc.G), MathX.Clamp01(oc.B), MathX.Clamp01(oc.A)));
        }

        var span = value.AsSpan();
        int lineIndex = 0;
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            DrawLine(font, line, rr, column, top + lineIndex * lineHeight + (lineHeight - size) * 0.5f, size, spacing, color, copies, edgeColor);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            lineIndex++;
        }
    }

    /// <summary>Starts the text shader's turn if it is not on, and gives it this text's outline; glyphs sent
    /// with another outline are drawn first (a change of font alone is only a change of texture).</summary>
    private void GiveTextShader(Shader shader, float edge, Vector4 edgeColor)
    {
        if (inTexts && edge == givenEdge && edgeColor == givenEdgeColor) return;
        if (inTexts) Rlgl.DrawRenderBatchActive();
        else Raylib.BeginShaderMode(shader);
        inTexts = true;
        (givenEdge, givenEdgeColor) = (edge, edgeColor);
        Raylib.SetShaderValue(shader, edgeWidthAt, edge, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, edgeColorAt, edgeColor, ShaderUniformDataType.Vec4);
    }

    /// <summary>Ends the text shader's turn (drawing what it was sent), before anything else is drawn.</summary>
    private void EndTexts()
    {
        if (!inTexts) return;
        inTexts = false;
        Raylib.EndShaderMode();
    }

    /// <summary>Offsets of the outline's copies, as fractions of its width: the four diagonals and the four sides.</summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-0.71f, -0.71f), new(0.71f, -0.71f), new(-0.71f, 0.71f), new(0.71f, 0.71f),
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
    ];

    private void DrawLine(Font font, ReadOnlySpan<char> line, Rectangle rr, int column, float y, float size, float spacing, RColor color,
        float edge, RColor edgeColor)
    {
        if (line.IsEmpty) return;
        int max = Math.Min(line.Length, (utf8.Length - 1) / 4);
        int n = Encoding.UTF8.GetBytes(line[..max], utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8)
        {
            var s = (sbyte*)p;
            float width = Raylib.MeasureTextEx(font, s, size, spacing).X;
            float x = column switch
            {
                0 => rr.X,
                1 => rr.X + (rr.Width - width) * 0.5f,
                _ => rr.X + rr.Width - width,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // the edge first: copies of the line in the edge's colour round where the letters go
            if (edge > 0f)
                foreach (var o in OutlineOffsets)
                    Raylib.DrawTextPro(font, s, at + o * edge, Vector2.Zero, 0f, size, spacing, edgeColor);
            Raylib.DrawTextPro(font, s, at, Vector2.Zero, 0f, size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (textShader is { } shader) Raylib.UnloadShader(shader);
        textShader = null;
        if (ownRegular) Raylib.UnloadFont(regular);
        if (ownBold) Raylib.UnloadFont(bold);
        ownRegular = ownBold = false;
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        loaded = false;
    }
}
