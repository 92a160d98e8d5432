using System.Numerics;
using OneGun.Rendering;

namespace OneGun.Tests;

/// <summary>
/// The glyph distance field places the edge where the coverage says it is, between texels, and
/// reaches out as far as the widest outline needs: shapes whose true distance is known (a straight
/// edge at a fraction of a texel, a disc, a hard-edged box) drawn as coverage bitmaps and read back.
/// </summary>
public sealed class DistanceFieldTests
{
    private const int W = 48, H = 48, Pad = 26;

    /// <summary>Coverage of each texel by a shape given as "inside" for points, 8×8 samples a texel.</summary>
    private static byte[] Coverage(Func<Vector2, bool> inside)
    {
        var c = new byte[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int n = 0;
                for (int sy = 0; sy < 8; sy++)
                    for (int sx = 0; sx < 8; sx++)
                        if (inside(new Vector2(x - 0.5f + (sx + 0.5f) / 8f, y - 0.5f + (sy + 0.5f) / 8f))) n++;
                c[y * W + x] = (byte)MathF.Round(n * 255f / 64f);
            }
        return c;
    }

    public static TheoryData<string, float> Shapes() => new()
    {
        // straight and round edges within a fifth of a texel; off a sharp corner whose texel is only partly
        // covered the corner itself is not kept (the edge's pieces cut it), a third of a texel
        { "disc", 0.2f }, { "hard box", 0.25f },
        { "box with edges at .3 and .7", 0.33f }, { "box with edges at .75", 0.33f }, { "box turned 25 degrees", 0.33f },
    };

    /// <summary>The true signed distance (positive inside) of each shape, in texels of the unpadded bitmap.</summary>
    private static float True(string shape, Vector2 p) => shape switch
    {
        "box with edges at .3 and .7" => BoxDistance(p, new Vector2(10.3f, 12.7f), new Vector2(37.7f, 33.3f)),
        "box with edges at .75" => BoxDistance(p, new Vector2(14.75f, 9.75f), new Vector2(30.75f, 36.75f)),
        "box turned 25 degrees" => BoxDistance(Turn(p - new Vector2(23.4f, 24.1f), 25f), new Vector2(-12f, -7f), new Vector2(12f, 7f)),
        "disc" => 14f - Vector2.Distance(p, new Vector2(23.6f, 24.2f)),
        // a box from 12 to 36 on both axes (texel edges at whole + 0.5), outside distance to its corners included
        _ => BoxDistance(p, new Vector2(11.5f, 11.5f), new Vector2(35.5f, 35.5f)),
    };

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * v.X + s * v.Y, -s * v.X + c * v.Y);
    }

    private static float BoxDistance(Vector2 p, Vector2 min, Vector2 max)
    {
        var c = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var q = Vector2.Abs(p - c) - half;
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return -(outside + inside);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Distances_read_back_match_the_shapes_true_distance_inside_and_well_outside(string shape, float tolerance)
    {
        var coverage = Coverage(p => True(shape, p) > 0f);
        int fw = W + 2 * Pad, fh = H + 2 * Pad;
        var field = new byte[fw * fh];
        DistanceField.Compute(coverage, W, H, Pad, field);

        float worst = 0f;
        string where = "";
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                var p = new Vector2(x - Pad, y - Pad);
                float truth = True(shape, p);
                // what the field promises: the outside up to its reach, the inside up to its depth
                if (truth < -(DistanceField.Outside - 1f) || truth > DistanceField.Inside - 1f) continue;
                float got = DistanceField.Decode(field[y * fw + x]);
                float off = MathF.Abs(got - truth);
                if (off > worst) { worst = off; where = $"({x - Pad}, {y - Pad}): {got:0.00} for {truth:0.00}"; }
            }
        // one step of the stored byte is 32/255 texels: half of it is rounding
        Assert.True(worst <= tolerance + 0.07f, $"{shape}: worst {worst:0.00} texels at {where}");
    }

    [Fact]
    public void Far_outside_and_deep_inside_read_as_the_fields_ends_and_an_empty_glyph_is_all_outside()
    {
        var coverage = Coverage(p => True("disc", p) > 0f);
        int fw = W + 2 * Pad, fh = H + 2 * Pad;
        var field = new byte[fw * fh];
        DistanceField.Compute(coverage, W, H, Pad, field);
        Assert.Equal(0, field[0]);                                        // a corner of the padding, 40+ texels away
        Assert.Equal(255, field[(24 + Pad) * fw + 24 + Pad]);            // the disc's centre, 14 texels in

        var empty = new byte[fw * fh];
        DistanceField.Compute(new byte[W * H], W, H, Pad, empty);
        Assert.All(empty, b => Assert.Equal(0, b));

        // a glyph with no texels at all (the space) has a field of padding only
        var space = new byte[4 * Pad * Pad];
        DistanceField.Compute([], 0, 0, Pad, space);
        Assert.All(space, b => Assert.Equal(0, b));
    }
}
