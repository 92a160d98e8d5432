using System.Globalization;
using System.Text;

namespace OneGun.Cli;

/// <summary>
/// Standard error as the game's messages reach it: every line written stays one line, and nothing in
/// it can steer the terminal. A line end, a control code (an escape sequence from a recording's
/// header, say), a Unicode line or paragraph separator, a text-direction override or half of a
/// surrogate pair inside a message is written as <c>\n</c>, <c>\u001b</c> and the like, so a file
/// name with a newline in it or a hostile header prints as itself.
/// </summary>
public sealed class OneLineWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;
    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override void Write(char value) => inner.Write(Escape(value.ToString()));
    public override void Write(string? value) => inner.Write(Escape(value));
    public override void WriteLine(string? value) => inner.WriteLine(Escape(value));
    public override void WriteLine() => inner.WriteLine();
    public override void Flush() => inner.Flush();

    /// <summary><paramref name="s"/> with everything that is not plain printable text written as an escape.</summary>
    public static string Escape(string? s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        StringBuilder? b = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            if (pair || !Unsafe(c, s, i))
            {
                b?.Append(c);
                if (pair) { b?.Append(s[i + 1]); i++; }
                continue;
            }
            b ??= new StringBuilder(s, 0, i, s.Length + 16);
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return b?.ToString() ?? s;
    }

    private static bool Unsafe(char c, string s, int i) =>
        (char.IsControl(c) && c != '\t')
        || c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069') or '\u200e' or '\u200f'
        || char.IsSurrogate(c);
}
