using System.Numerics;

namespace OneGun.Rendering;

/// <summary>
/// A glyph's signed distance field, made from its anti-aliased coverage bitmap: for every texel the
/// distance to the letter's edge, positive inside, so one texture read gives the fill and an outline
/// of any width up to <see cref="Outside"/> texels. The edge is placed between texels from the
/// coverage (a texel a quarter covered has the edge a quarter of the way in, along the coverage's
/// gradient, as a short piece of line), then the nearest piece is carried to every texel in two sweeps
/// (dead reckoning),
/// so distances stay within a tenth of a texel of the true ones.
/// </summary>
public static class DistanceField
{
    /// <summary>How far outside the letter the field reaches, texels (the widest outline it can draw).</summary>
    public const float Outside = 24f;

    /// <summary>How far inside the letter the field reaches, texels (past this a texel is simply "inside").</summary>
    public const float Inside = 8f;

    /// <summary>A stored byte as a distance in texels (positive inside); the shader reads it the same way.</summary>
    public static float Decode(byte value) => value / 255f * (Outside + Inside) - Outside;

    private static byte Encode(float distance) =>
        (byte)MathF.Round(Math.Clamp((distance + Outside) / (Outside + Inside), 0f, 1f) * 255f);

    /// <summary>
    /// Fills <paramref name="field"/> (<paramref name="width"/> + 2 <paramref name="pad"/> wide, as many
    /// rows more) with the encoded distance field of the <paramref name="width"/> × <paramref name="height"/>
    /// coverage bitmap <paramref name="coverage"/> (0 empty … 255 covered, rows top to bottom), placed
    /// <paramref name="pad"/> texels in from the field's corner.
    /// </summary>
    public static void Compute(ReadOnlySpan<byte> coverage, int width, int height, int pad, Span<byte> field)
    {
        int w = width + 2 * pad, h = height + 2 * pad, n = w * h;
        if (field.Length < n) throw new ArgumentException("the field is smaller than the padded glyph", nameof(field));
        var a = new float[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                a[(y + pad) * w + x + pad] = coverage[y * width + x] / 255f;

        // pieces of the edge (a short segment each, texel centres at whole numbers), and per texel the nearest found so far
        var pieces = new List<Piece>();
        var near = new int[n];
        Array.Fill(near, -1);
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
                Seed(a, w, x, y, pieces, near);

        var all = pieces.ToArray();
        // two sweeps, each looking at the neighbours already visited in its direction
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Take(all, near, w, h, x, y, -1, -1); Take(all, near, w, h, x, y, 0, -1); Take(all, near, w, h, x, y, 1, -1); Take(all, near, w, h, x, y, -1, 0);
            }
            for (int x = w - 1; x >= 0; x--) Take(all, near, w, h, x, y, 1, 0);
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                Take(all, near, w, h, x, y, 1, 1); Take(all, near, w, h, x, y, 0, 1); Take(all, near, w, h, x, y, -1, 1); Take(all, near, w, h, x, y, 1, 0);
            }
            for (int x = 0; x < w; x++) Take(all, near, w, h, x, y, -1, 0);
        }

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float d = near[i] < 0 ? Outside + Inside : all[near[i]].Distance(new Vector2(x, y));
                field[i] = Encode(a[i] >= 0.5f ? d : -d);
            }
    }

    /// <summary>A straight bit of the edge: a point on it, its direction, and how far it runs each way from that point.</summary>
    private readonly record struct Piece(Vector2 At, Vector2 Along, float From, float To)
    {
        public float Distance(Vector2 p)
        {
            float t = Math.Clamp(Vector2.Dot(p - At, Along), From, To);
            return Vector2.Distance(p, At + Along * t);
        }

        /// <summary>The part of the line through <paramref name="at"/> along <paramref name="along"/> that lies inside
        /// the texel round <paramref name="centre"/> (the point itself pulled into the texel first).</summary>
        public static Piece InTexel(Vector2 at, Vector2 along, Vector2 centre)
        {
            at = Vector2.Clamp(at, centre - new Vector2(0.5f), centre + new Vector2(0.5f));
            float from = -2f, to = 2f;
            Clip(at.X - centre.X, along.X, ref from, ref to);
            Clip(at.Y - centre.Y, along.Y, ref from, ref to);
            return new Piece(at, along, MathF.Min(from, 0f), MathF.Max(to, 0f));
        }

        // keeps the t for which |offset + along t| <= 0.5
        private static void Clip(float offset, float along, ref float from, ref float to)
        {
            if (MathF.Abs(along) < 1e-6f) return;
            float t0 = (-0.5f - offset) / along, t1 = (0.5f - offset) / along;
            from = MathF.Max(from, MathF.Min(t0, t1));
            to = MathF.Min(to, MathF.Max(t0, t1));
        }
    }

    /// <summary>The edge inside texel (x, y), if it has one: a piece across it from its own coverage where that
    /// is partial, or the side it shares with a neighbour on the other side where the step is sharp.</summary>
    private static void Seed(float[] a, int w, int x, int y, List<Piece> pieces, int[] near)
    {
        int i = y * w + x;
        float c = a[i];
        var p = new Vector2(x, y);
        if (c > 0f && c < 1f)
        {
            // the coverage rises towards the inside: the edge lies (0.5 - c) texels along that way
            var g = new Vector2(
                a[i - w + 1] + 2f * a[i + 1] + a[i + w + 1] - a[i - w - 1] - 2f * a[i - 1] - a[i + w - 1],
                a[i + w - 1] + 2f * a[i + w] + a[i + w + 1] - a[i - w - 1] - 2f * a[i - w] - a[i - w + 1]);
            float len = g.Length();
            if (len < 1e-6f) g = Vector2.UnitX;
            else g /= len;
            Keep(Piece.InTexel(p + g * EdgeOffset(g, c), new Vector2(-g.Y, g.X), p), p, i, pieces, near);
            return;
        }
        bool inside = c >= 0.5f;
        ReadOnlySpan<(int dx, int dy)> sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        foreach (var (dx, dy) in sides)
        {
            float o = a[i + dy * w + dx];
            if ((o >= 0.5f) != inside && (o == 0f || o == 1f))
                Keep(new Piece(p + new Vector2(dx, dy) * 0.5f, new Vector2(dy, dx), -0.5f, 0.5f), p, i, pieces, near);
        }
    }

    /// <summary>How far along the unit gradient <paramref name="g"/> a straight edge lies from the centre of a
    /// texel it covers by <paramref name="c"/>: the covered part is a corner triangle, a band, or all but a
    /// corner, depending on how far the edge is turned from the texel's sides.</summary>
    private static float EdgeOffset(Vector2 g, float c)
    {
        float gx = MathF.Abs(g.X), gy = MathF.Abs(g.Y);
        if (gx < gy) (gx, gy) = (gy, gx);
        if (gy < 1e-6f) return 0.5f - c;
        float corner = 0.5f * gy / gx;
        if (c < corner) return 0.5f * (gx + gy) - MathF.Sqrt(2f * gx * gy * c);
        if (c < 1f - corner) return (0.5f - c) * gx;
        return -0.5f * (gx + gy) + MathF.Sqrt(2f * gx * gy * (1f - c));
    }

    private static void Keep(Piece piece, Vector2 p, int i, List<Piece> pieces, int[] near)
    {
        pieces.Add(piece);
        if (near[i] < 0 || piece.Distance(p) < pieces[near[i]].Distance(p)) near[i] = pieces.Count - 1;
    }

    private static void Take(Piece[] pieces, int[] near, int w, int h, int x, int y, int dx, int dy)
    {
        int nx = x + dx, ny = y + dy;
        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) return;
        int candidate = near[ny * w + nx];
        int i = y * w + x;
        if (candidate < 0 || candidate == near[i]) return;
        var p = new Vector2(x, y);
        if (near[i] < 0 || pieces[candidate].Distance(p) < pieces[near[i]].Distance(p)) near[i] = candidate;
    }
}
