/*
 * Checks the grading table against the exact look functions on 20000 random colours, for each
 * named look and for the neutral case given as null. Each colour is looked up at its nearest
 * entry, the stored shift is added, and the largest error in any channel is kept for a single
 * assertion at the end.
 */
using System.Numerics;
using OneGun.Rendering;

namespace OneGun.Tests;

/// <summary>The grading lookup stores each look's shift; read at the nearest entry, as the composite shader does,
/// it must give the look's own colour within a step of the 8-bit picture.</summary>
public sealed class ColorLutTests
{
    public static TheoryData<string?> Looks()
    {
        var d = new TheoryData<string?> { (string?)null };
        foreach (var name in ColorLut.Looks.Keys) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_nearest_entry_s_shift_grades_any_colour_within_one_step_of_the_look(string? look)
    {
        int size = EffectTuning.LutSize;
        float range = EffectTuning.LutRange;
        var table = ColorLut.ForLook(look, size, range);
        var (w, _) = ColorLut.StripSize(size);
        Func<Vector3, Vector3> exact = look is null ? c => c : ColorLut.Looks[look];
        // The fixed seed gives every look the same colours on each run, so a failure repeats.
        var random = new Random(7);
        float worst = 0f;
        for (int n = 0; n < 20000; n++)
        {
            var c = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            int r = (int)(c.X * (size - 1) + 0.5f), g = (int)(c.Y * (size - 1) + 0.5f), b = (int)(c.Z * (size - 1) + 0.5f);
            // Blue picks a square slice, red the column in it, green the row. With size 4 and w
            // 16, the colour (1, 0, 0.5) gives r 3, g 0, b 2: entry 11, byte 44.
            int i = (g * w + b * size + r) * 4;
            var read = Vector3.Clamp(c + new Vector3(ColorLut.ShiftOf(table[i], range), ColorLut.ShiftOf(table[i + 1], range), ColorLut.ShiftOf(table[i + 2], range)), Vector3.Zero, Vector3.One);
            var want = Vector3.Clamp(exact(c), Vector3.Zero, Vector3.One);
            var d = Vector3.Abs(read - want);
            worst = MathF.Max(worst, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
        }
        Assert.True(worst * 255f <= 1.0f, $"{look ?? "neutral"}: off by {worst * 255f:0.00} of 255");
    }
}
