namespace OneGun.Hosting;

/// <summary>
/// Reads a stream a line at a time into a buffer of its own, which grows only as far as the longest
/// line asked for: a file of any length costs one line's memory.
/// </summary>
internal sealed class LineReader(Stream stream, long offset, int number, long limit = long.MaxValue)
{
    private byte[] buffer = new byte[1 << 16];
    private int start, end;
    private bool eof;
    private long taken = offset;

    /// <summary>Where the next line starts in the stream, bytes.</summary>
    public long Offset { get; private set; } = offset;
    /// <summary>The number of the line last read (the first is 1).</summary>
    public int Number { get; private set; } = number;
    /// <summary>Whether the line last read ended with a line end (a torn last line does not).</summary>
    public bool Terminated { get; private set; } = true;
    /// <summary>Whether the stream ended inside a line.</summary>
    public bool TornTail => !Terminated;

    /// <summary>The next line without its line end (nor a carriage return before it); false at the end.</summary>
    /// <exception cref="FormatException">The line is longer than <paramref name="max"/> bytes.</exception>
    /// <exception cref="InvalidDataException">The stream goes on past the limit it was given.</exception>
    public bool Next(int max, out ReadOnlySpan<byte> line)
    {
        int scanned = 0;
        while (true)
        {
            int at = Array.IndexOf(buffer, (byte)'\n', start + scanned, end - start - scanned);
            if (at >= 0)
            {
                int length = at - start;
                if (length > max) throw new FormatException();
                line = Trim(buffer.AsSpan(start, length));
                start = at + 1;
                Offset += length + 1;
                Number++;
                Terminated = true;
                return true;
            }
            scanned = end - start;
            if (scanned > max) throw new FormatException();
            if (eof)
            {
                line = default;
                if (scanned == 0) return false;
                line = Trim(buffer.AsSpan(start, scanned));
                start = end;
                Offset += scanned;
                Number++;
                Terminated = false;
                return true;
            }
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, scanned);
                start = 0;
                end = scanned;
            }
            if (end == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, max + 2L));
            int n = stream.Read(buffer, end, buffer.Length - end);
            if (n <= 0) eof = true;
            else end += n;
            taken += Math.Max(0, n);
            if (taken > limit) throw new InvalidDataException();
        }
    }

    private static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s) => s.Length > 0 && s[^1] == '\r' ? s[..^1] : s;
}
