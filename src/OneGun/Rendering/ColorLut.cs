using System.Numerics;

namespace OneGun.Rendering;

/// <summary>
/// Colour-grading lookups, made by code: a 3D table over <c>size</c>³ colours stored as a strip of
/// <c>size</c> square slices (blue picks the slice, red runs across a slice, green up it), RGBA
/// bytes. Each entry holds how far the look moves that colour, 128 being no move and 128 ± 127 a
/// move of ± <c>range</c> per channel: the move changes slowly across the table, so the composite
/// shader reads the nearest entry only (one read instead of a blend of eight). The neutral table
/// moves nothing; each arena has a look of its own.
/// </summary>
public static class ColorLut
{
    /// <summary>The looks by arena name (lower case); any other name grades neutrally.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Vector3, Vector3>> Looks = new Dictionary<string, Func<Vector3, Vector3>>
    {
        // sunny: warm highlights, gentle lift in the shadows
        ["courtyard"] = c => Split(c, shadows: new(0.0f, 0.01f, 0.03f), highlights: new(0.04f, 0.02f, -0.03f)),
        // dusk: orange light over teal shadows
        ["rooftop"] = c => Split(c, shadows: new(-0.02f, 0.03f, 0.05f), highlights: new(0.06f, 0.02f, -0.04f)),
        // sea air: cool and clean
        ["docks"] = c => Split(c, shadows: new(-0.02f, 0.02f, 0.05f), highlights: new(-0.01f, 0.02f, 0.03f)),
        // spring: richer greens, soft yellow light
        ["garden"] = c => Saturate(Split(c, shadows: new(0.0f, 0.02f, 0.0f), highlights: new(0.03f, 0.03f, -0.02f)), 1.08f),
        // pastel: lavender shadows, pale highlights
        ["bridge"] = c => Split(c, shadows: new(0.03f, 0.0f, 0.05f), highlights: new(0.02f, 0.01f, 0.02f)),
    };

    /// <summary>The strip's width and height in pixels for a table of <paramref name="size"/> entries a side.</summary>
    public static (int Width, int Height) StripSize(int size) => (size * size, size);

    public static byte[] Neutral(int size, float range) => Build(size, range, c => c);

    /// <summary>The look of the arena named <paramref name="name"/>, or the neutral table.</summary>
    public static byte[] ForLook(string? name, int size, float range) =>
        name is not null && Looks.TryGetValue(name.ToLowerInvariant(), out var f) ? Build(size, range, f) : Neutral(size, range);

    public static byte[] Build(int size, float range, Func<Vector3, Vector3> look)
    {
        var (w, h) = StripSize(size);
        var bytes = new byte[w * h * 4];
        float k = 1f / (size - 1);
        for (int b = 0; b < size; b++)
            for (int g = 0; g < size; g++)
                for (int r = 0; r < size; r++)
                {
                    var c = new Vector3(r * k, g * k, b * k);
                    // not clamped: the shift stays smooth up to white, and the shader clamps what it adds up to
                    var shift = look(c) - c;
                    int i = ((g * w) + b * size + r) * 4;
                    bytes[i] = ShiftByte(shift.X, range);
                    bytes[i + 1] = ShiftByte(shift.Y, range);
                    bytes[i + 2] = ShiftByte(shift.Z, range);
                    bytes[i + 3] = 255;
                }
        return bytes;
    }

    /// <summary>A move of <paramref name="v"/> as stored: 128 + 127 v / range, within 1…255.</summary>
    public static byte ShiftByte(float v, float range) => (byte)Math.Clamp(128 + (int)MathF.Round(v / range * 127f), 1, 255);

    /// <summary>The move a stored byte stands for (what the shader reads back).</summary>
    public static float ShiftOf(byte b, float range) => (b - 128) / 127f * range;

    private static float Luma(Vector3 c) => Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));

    /// <summary>Shifts the dark tones towards one colour and the bright tones towards another.</summary>
    private static Vector3 Split(Vector3 c, Vector3 shadows, Vector3 highlights)
    {
        float l = Luma(c);
        return c + shadows * (1f - l) * (1f - l) + highlights * l * l;
    }

    private static Vector3 Saturate(Vector3 c, float s)
    {
        float l = Luma(c);
        return new Vector3(l) + (c - new Vector3(l)) * s;
    }
}
