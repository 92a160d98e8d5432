using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using OneGun.Rendering;
using Raylib_cs;

namespace OneGun.Tests;

/// <summary>The game's mark as the window and the packages carry it, and the files it is written to,
/// each read back by an independent reader (raylib's PNG decoder, the formats' own directories).</summary>
public sealed class IconTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-icons-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        int o = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    [Theory]
    [InlineData(0.62f, 0.60f, 0x15, 0x23, 0x3A)]   // the night tile inside the ring
    [InlineData(0.733f, 0.267f, 0xFF, 0x8A, 0x1F)] // the ring, up and to the right
    [InlineData(0.50f, 0.10f, 0xFF, 0xC8, 0x3D)]   // the top tick, outside the ring
    [InlineData(0.50f, 0.50f, 0xFF, 0xFF, 0xFF)]   // the stem of the "1"
    [InlineData(0.50f, 0.655f, 0xFF, 0xFF, 0xFF)]  // its foot
    public void The_mark_has_its_colours_where_a_player_sees_them(float x, float y, int r, int g, int b)
    {
        var px = GameIcon.Pixels(128);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), At(px, 128, x, y));
    }

    [Fact]
    public void The_tile_has_round_transparent_corners_and_smooth_edges()
    {
        foreach (int size in new[] { 16, 64, 256 })
        {
            var px = GameIcon.Pixels(size);
            Assert.Equal(size * size * 4, px.Length);
            Assert.Equal(0, At(px, size, 0, 0).A);
            Assert.Equal(0, At(px, size, 0.999f, 0.999f).A);
            Assert.Equal(255, At(px, size, 0.5f, 0.02f).A); // the edge between the corners is the tile's
            var alphas = Enumerable.Range(0, size * size).Select(i => px[i * 4 + 3]).ToHashSet();
            Assert.Contains(alphas, a => a is > 0 and < 255);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Pixels(0));
    }

    [Fact]
    public void Export_icons_writes_files_that_other_readers_take_and_that_show_the_same_mark()
    {
        var folder = Path.Combine(dir, "new", "icons");
        var (code, stdout, stderr) = Cli.Run(["--export-icons", folder]);
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        Assert.StartsWith("OneGun: wrote 10 icon files to ", stdout);
        var names = IconFiles.PngSizes.Select(s => $"onegun-{s}.png").Concat(["onegun.ico", "onegun.icns", "onegun.svg"]);
        Assert.Equal(names.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());

        foreach (int size in IconFiles.PngSizes)
            AssertPngShowsTheMark(File.ReadAllBytes(Path.Combine(folder, $"onegun-{size}.png")), size);

        // .ico: a directory of (width, height, ..., length, offset), each image a PNG; 256 is written as 0.
        var ico = File.ReadAllBytes(Path.Combine(folder, "onegun.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertPngShowsTheMark(ico.AsSpan(offset, length).ToArray(), size);
            icoSizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 64, 128, 256], icoSizes);

        // .icns: "icns", total length, then (type, length with its header, PNG) entries, big-endian.
        var icns = File.ReadAllBytes(Path.Combine(folder, "onegun.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types[type] = length;
            int size = type switch { "icp4" => 16, "icp5" or "ic11" => 32, "icp6" or "ic12" => 64, "ic07" => 128, "ic08" or "ic13" => 256, _ => 512 };
            AssertPngShowsTheMark(icns.AsSpan(at + 8, length - 8).ToArray(), size);
            at += length;
        }
        Assert.Equal(["ic07", "ic08", "ic09", "ic11", "ic12", "ic13", "ic14", "icp4", "icp5", "icp6"], types.Keys.Order());

        // The SVG: the same shapes, in the mark's four colours, on a 256 square.
        var svg = XDocument.Load(Path.Combine(folder, "onegun.svg")).Root!;
        Assert.Equal("0 0 256 256", svg.Attribute("viewBox")?.Value);
        var fills = svg.Elements().Select(e => e.Attribute("fill")?.Value).ToList();
        Assert.Equal(9, fills.Count);
        Assert.Equal(["#15233A", "#FF8A1F", "#FFC83D", "#FFFFFF"], fills.Distinct().Order()!);
        Assert.Equal("#15233A", fills[0]); // the tile is drawn first, under the rest
    }

    [Fact]
    public void Export_icons_into_a_file_exits_2_with_one_line()
    {
        var file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "x");
        var (code, stdout, stderr) = Cli.Run(["--export-icons", file]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"OneGun: cannot export the icons to {file}: it is a file", stderr.TrimEnd());
    }

    /// <summary>Checks every chunk's CRC (computed bit by bit here), decodes the PNG with raylib's
    /// own decoder and compares its pixels with the mark drawn at that size.</summary>
    private static void AssertPngShowsTheMark(byte[] png, int size)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(BitwiseCrc32(png.AsSpan(at + 4, 4 + length)), crc);
            at += 12 + length;
        }
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            var decoded = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int o = (y * size + x) * 4;
                (decoded[o], decoded[o + 1], decoded[o + 2], decoded[o + 3]) = (c.R, c.G, c.B, c.A);
            }
            Assert.Equal(GameIcon.Pixels(size), decoded);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static uint BitwiseCrc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320 & (uint)-(int)(c & 1));
        }
        return ~c;
    }
}
