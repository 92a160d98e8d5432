using System.Globalization;
using System.Text;

namespace OneGun.Rendering;

/// <summary>
/// The game's mark: a sight on a night-blue tile, its ring orange, four gold ticks, and a white
/// "1" in the middle. One list of shapes is both drawn into pixels (the window's icon, the package
/// icons) and written as SVG, so every icon of the game is the same picture.
/// </summary>
public static class GameIcon
{
    private enum Kind { RoundedRect, Ring, Polygon }

    /// <summary>One filled shape in the unit square (x right, y down). A rounded rectangle is
    /// (x, y, width, height, corner radius); a ring is (centre x, centre y, outer, inner radius);
    /// a polygon is its corners in order.</summary>
    private sealed record Shape(Kind Kind, uint Rgb, float[] P);

    private const uint Night = 0x15233A, Orange = 0xFF8A1F, Gold = 0xFFC83D, White = 0xFFFFFF;

    private static readonly Shape[] Shapes =
    [
        new(Kind.RoundedRect, Night, [0f, 0f, 1f, 1f, 0.22f]),
        new(Kind.Ring, Orange, [0.5f, 0.5f, 0.37f, 0.295f]),
        // Ticks that cross the ring, with a gap to the centre.
        new(Kind.RoundedRect, Gold, [0.465f, 0.07f, 0.07f, 0.17f, 0.02f]),
        new(Kind.RoundedRect, Gold, [0.465f, 0.76f, 0.07f, 0.17f, 0.02f]),
        new(Kind.RoundedRect, Gold, [0.07f, 0.465f, 0.17f, 0.07f, 0.02f]),
        new(Kind.RoundedRect, Gold, [0.76f, 0.465f, 0.17f, 0.07f, 0.02f]),
        // The "1": stem, flag, foot.
        new(Kind.RoundedRect, White, [0.455f, 0.33f, 0.095f, 0.34f, 0.01f]),
        new(Kind.Polygon, White, [0.455f, 0.33f, 0.55f, 0.33f, 0.55f, 0.40f, 0.385f, 0.455f, 0.365f, 0.395f]),
        new(Kind.RoundedRect, White, [0.395f, 0.625f, 0.215f, 0.06f, 0.01f]),
    ];

    /// <summary>The mark as <paramref name="size"/>² pixels, 8-bit RGBA, rows from the top, its
    /// edges smoothed (each pixel samples its area on a grid).</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        const int Grid = 6;
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            float r = 0, g = 0, b = 0;
            int covered = 0;
            for (int sy = 0; sy < Grid; sy++)
            for (int sx = 0; sx < Grid; sx++)
            {
                float x = (px + (sx + 0.5f) / Grid) / size, y = (py + (sy + 0.5f) / Grid) / size;
                for (int i = Shapes.Length - 1; i >= 0; i--)
                {
                    if (!Contains(Shapes[i], x, y)) continue;
                    uint c = Shapes[i].Rgb;
                    r += c >> 16; g += (c >> 8) & 0xFF; b += c & 0xFF;
                    covered++;
                    break;
                }
            }
            int o = (py * size + px) * 4;
            if (covered == 0) continue;
            // Colour of the covered samples; coverage becomes alpha (straight, not premultiplied).
            pixels[o] = (byte)MathF.Round(r / covered);
            pixels[o + 1] = (byte)MathF.Round(g / covered);
            pixels[o + 2] = (byte)MathF.Round(b / covered);
            pixels[o + 3] = (byte)MathF.Round(255f * covered / (Grid * Grid));
        }
        return pixels;
    }

    /// <summary>The same mark as an SVG document, 256 units square.</summary>
    public static string Svg()
    {
        const float S = 256;
        var svg = new StringBuilder();
        svg.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n");
        foreach (var s in Shapes)
        {
            string fill = $"#{s.Rgb:X6}";
            var p = s.P;
            switch (s.Kind)
            {
                case Kind.RoundedRect:
                    svg.Append($"  <rect x=\"{N(p[0] * S)}\" y=\"{N(p[1] * S)}\" width=\"{N(p[2] * S)}\" height=\"{N(p[3] * S)}\" rx=\"{N(p[4] * S)}\" fill=\"{fill}\"/>\n");
                    break;
                case Kind.Ring:
                    float cx = p[0] * S, cy = p[1] * S, ro = p[2] * S, ri = p[3] * S;
                    svg.Append($"  <path fill-rule=\"evenodd\" fill=\"{fill}\" d=\"{Circle(cx, cy, ro)} {Circle(cx, cy, ri)}\"/>\n");
                    break;
                case Kind.Polygon:
                    var points = string.Join(" ", Enumerable.Range(0, p.Length / 2).Select(i => $"{N(p[2 * i] * S)},{N(p[2 * i + 1] * S)}"));
                    svg.Append($"  <polygon points=\"{points}\" fill=\"{fill}\"/>\n");
                    break;
            }
        }
        svg.Append("</svg>\n");
        return svg.ToString();

        static string Circle(float cx, float cy, float r) =>
            $"M{N(cx - r)},{N(cy)} a{N(r)},{N(r)} 0 1,0 {N(2 * r)},0 a{N(r)},{N(r)} 0 1,0 {N(-2 * r)},0 Z";
        static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static bool Contains(Shape s, float x, float y)
    {
        var p = s.P;
        switch (s.Kind)
        {
            case Kind.RoundedRect:
            {
                float left = p[0], top = p[1], right = p[0] + p[2], bottom = p[1] + p[3], r = p[4];
                if (x < left || x > right || y < top || y > bottom) return false;
                // Inside unless in a corner square and outside that corner's circle.
                float cx = Math.Clamp(x, left + r, right - r), cy = Math.Clamp(y, top + r, bottom - r);
                float dx = x - cx, dy = y - cy;
                return dx * dx + dy * dy <= r * r;
            }
            case Kind.Ring:
            {
                float dx = x - p[0], dy = y - p[1], d2 = dx * dx + dy * dy;
                return d2 <= p[2] * p[2] && d2 >= p[3] * p[3];
            }
            default:
            {
                // Even-odd rule over the polygon's edges.
                bool inside = false;
                int n = p.Length / 2;
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
                    if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
                }
                return inside;
            }
        }
    }
}
