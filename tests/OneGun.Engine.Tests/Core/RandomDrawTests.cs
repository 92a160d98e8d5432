/*
 * Checks RandomSource by drawing large samples from fixed seeds, so a failure comes back with the
 * same draws. Integer ranges leave out the upper bound and float ranges may reach both ends, so
 * the tests look at the extremes drawn as well as at the limits.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class RandomDrawTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draws_stay_in_the_half_open_range_and_never_return_the_upper_bound(int a, int b)
    {
        var r = new RandomSource(7);
        bool sawA = false;
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, a, b - 1);
            sawA |= v == a;
        }
        // Widened to long because int.MaxValue - int.MinValue wraps to -1 as an int, which would
        // pass the test and demand a draw of int.MinValue.
        if ((long)b - a <= 10) Assert.True(sawA, "the lower bound is drawn");
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_lower_end(int a, int b) => Assert.Equal(a, new RandomSource(1).Range(a, b));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 2f)]
    [InlineData(1f, 1.5f)]
    [InlineData(-100f, -99f)]
    public void Float_draws_cover_the_closed_range_up_to_both_ends(float a, float b)
    {
        var r = new RandomSource(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, a, b);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // For -2 to 2 this is 0.0004; 200,000 even draws put about 20 in a strip that wide at
        // either end.
        float eps = (b - a) * 1e-4f;
        Assert.True(lo - a <= eps, $"lowest draw {lo} is near {a}");
        Assert.True(b - hi <= eps, $"highest draw {hi} is near {b}");
    }

    [Fact]
    public void A_float_draw_of_an_empty_range_is_that_value() => Assert.Equal(3f, new RandomSource(5).Range(3f, 3f));

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_others()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(0, 1000);
            Assert.Equal(x, b.Range(0, 1000));
            // Unrelated draws from 1000 values agree about once in 1000, so 100 pairs stay far
            // below 10.
            if (x == c.Range(0, 1000)) same++;
        }
        Assert.True(same < 10);
    }
}
