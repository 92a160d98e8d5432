using Raylib_cs;

namespace OneGun.Rendering;

/// <summary>
/// A TrueType font whose atlas holds each glyph's distance field (see <see cref="DistanceField"/>)
/// instead of its coverage: the same glyphs, sizes, advances and offsets as raylib's own loading at
/// that size, so text measures and sits exactly as before, but one read of the atlas gives a crisp
/// letter and its outline at any size. Every glyph keeps <see cref="DistanceField.Outside"/> texels of
/// field round it in the atlas; a draw asks for as much of it as its outline needs through the font's
/// glyph padding.
/// </summary>
public static unsafe class DistanceFont
{
    /// <summary>Texels of field kept round each glyph in the atlas.</summary>
    public const int Margin = (int)DistanceField.Outside;

    private const int AtlasWidth = 1024;

    /// <summary>Loads <paramref name="path"/> at <paramref name="size"/> pixels (raylib's 95 printable
    /// ASCII glyphs); false when the file cannot be read as a font. Call once the window exists.</summary>
    public static bool TryLoad(string path, int size, out Font font)
    {
        font = default;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        const int count = 95;
        GlyphInfo* glyphs;
        fixed (byte* data = file) glyphs = Raylib.LoadFontData(data, file.Length, size, null, count, FontType.Default);
        if (glyphs == null) return false;

        var images = new byte[count][];
        var sizes = new (int W, int H)[count];
        for (int i = 0; i < count; i++)
        {
            ref var img = ref glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale) Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayscale);
            int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
            sizes[i] = (w, h);
            images[i] = w * h == 0 ? [] : new ReadOnlySpan<byte>(img.Data, w * h).ToArray();
        }

        // the fields, one per glyph (independent, so side by side)
        var fields = new byte[count][];
        Parallel.For(0, count, i =>
        {
            var (w, h) = sizes[i];
            fields[i] = new byte[(w + 2 * Margin) * (h + 2 * Margin)];
            DistanceField.Compute(images[i], w, h, Margin, fields[i]);
        });

        // shelves, left to right, top to bottom
        var places = new (int X, int Y)[count];
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            int pw = sizes[i].W + 2 * Margin, ph = sizes[i].H + 2 * Margin;
            if (x + pw > AtlasWidth) { x = 0; y += row + 1; row = 0; }
            places[i] = (x, y);
            x += pw + 1;
            row = Math.Max(row, ph);
        }
        int atlasHeight = y + row;

        var atlas = new Image
        {
            Data = Raylib.MemAlloc((uint)(AtlasWidth * atlasHeight)),
            Width = AtlasWidth,
            Height = atlasHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        var pixels = new Span<byte>(atlas.Data, AtlasWidth * atlasHeight);
        pixels.Clear();
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            int pw = sizes[i].W + 2 * Margin, ph = sizes[i].H + 2 * Margin;
            var (px, py) = places[i];
            for (int r = 0; r < ph; r++)
                fields[i].AsSpan(r * pw, pw).CopyTo(pixels.Slice((py + r) * AtlasWidth + px, pw));
            // the glyph's own rectangle; the field round it is reached through the glyph padding
            recs[i] = new Rectangle(px + Margin, py + Margin, sizes[i].W, sizes[i].H);
        }

        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return false;
        }
        // no mipmaps: a distance read between texels is still a distance, however small the text, while an
        // average of distances (a mipmap) thins small letters' strokes
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Margin,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return true;
    }
}
