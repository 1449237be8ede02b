using System.Buffers.Binary;
using System.IO.Compression;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.Tests.Rendering;

/// <summary>
/// Pictures an artist exports load whatever kind of PNG the art tool chose. Each case writes a small picture in one
/// PNG kind with the encoder below and compares the decoded pixels with the colours it was made from.
/// </summary>
public sealed class PngDecoderTests
{
    // Colour type 0 grey, 2 RGB, 3 palette, 4 grey + alpha, 6 RGBA; bit depths as PNG allows them.
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, false)]
    [InlineData(0, 4, false)]
    [InlineData(0, 8, false)]
    [InlineData(0, 16, false)]
    [InlineData(2, 8, false)]
    [InlineData(2, 16, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 8, false)]
    [InlineData(4, 8, false)]
    [InlineData(4, 16, false)]
    [InlineData(6, 8, false)]
    [InlineData(6, 16, false)]
    [InlineData(0, 8, true)]
    [InlineData(2, 8, true)]
    [InlineData(3, 4, true)]
    [InlineData(4, 16, true)]
    [InlineData(6, 8, true)]
    [InlineData(6, 16, true)]
    public void Every_png_kind_decodes_to_the_colours_it_was_made_from(int colourType, int bitDepth, bool interlaced)
    {
        // 11 × 9 leaves partial blocks in every interlace pass.
        const int width = 11, height = 9;
        var expected = Picture(width, height, colourType, bitDepth);

        var image = PngDecoder.Decode(Encode(width, height, colourType, bitDepth, interlaced, expected));

        Assert.Equal((width, height), (image.Width, image.Height));
        for (var i = 0; i < width * height; i++)
        {
            var want = expected[i];
            var got = (image.Rgba[i * 4], image.Rgba[(i * 4) + 1], image.Rgba[(i * 4) + 2], image.Rgba[(i * 4) + 3]);
            Assert.True(want == got, $"pixel ({i % width}, {i / width}): expected {want}, decoded {got}");
        }
    }

    [Fact]
    public void A_damaged_png_is_a_format_fault_not_a_crash()
    {
        var good = Encode(4, 4, 6, 8, false, Picture(4, 4, 6, 8));
        var cut = good[..(good.Length / 2)];

        Assert.Throws<FormatException>(() => PngDecoder.Decode([1, 2, 3]));
        Assert.Throws<FormatException>(() => PngDecoder.Decode(cut));
    }

    /// <summary>Colours the kind can hold exactly: grey kinds get r = g = b, kinds without alpha get 255, few-bit kinds few levels.</summary>
    private static (byte R, byte G, byte B, byte A)[] Picture(int width, int height, int colourType, int bitDepth)
    {
        var pixels = new (byte, byte, byte, byte)[width * height];
        var levels = colourType == 0 && bitDepth < 8 ? (1 << bitDepth) : 256;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                var grey = (byte)(levels == 256 ? (i * 37) % 256 : (i % levels) * 255 / (levels - 1));
                pixels[i] = colourType switch
                {
                    0 => (grey, grey, grey, 255),
                    4 => (grey, grey, grey, (byte)(255 - (i * 11 % 256))),
                    2 => ((byte)(x * 23), (byte)(y * 29), (byte)(i * 7), 255),
                    // A palette of at most 2^depth colours, one of them see-through (tRNS).
                    3 => PaletteColour(i % (1 << Math.Min(bitDepth, 4))),
                    _ => ((byte)(x * 23), (byte)(y * 29), (byte)(i * 7), (byte)(255 - (i * 5))),
                };
            }
        }

        return pixels;
    }

    private static (byte, byte, byte, byte) PaletteColour(int index) =>
        ((byte)(index * 70 % 256), (byte)(255 - (index * 40)), (byte)(index * 15), (byte)(index == 1 ? 0 : 255));

    // The seven interlace passes: first column, first row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>A PNG of the given kind: samples written as the format lays them out, rows unfiltered.</summary>
    private static byte[] Encode(int width, int height, int colourType, int bitDepth, bool interlaced, (byte R, byte G, byte B, byte A)[] pixels)
    {
        var palette = colourType == 3 ? Enumerable.Range(0, 1 << Math.Min(bitDepth, 4)).Select(PaletteColour).ToList() : [];
        var raw = new MemoryStream();
        foreach (var pass in interlaced ? Adam7 : [(0, 0, 1, 1)])
        {
            var columns = Enumerable.Range(0, width).Where(x => x >= pass.X && (x - pass.X) % pass.Dx == 0).ToList();
            if (columns.Count == 0)
            {
                continue;
            }

            for (var y = pass.Y; y < height; y += pass.Dy)
            {
                raw.WriteByte(0);
                var bits = new BitWriter(raw);
                foreach (var x in columns)
                {
                    var p = pixels[(y * width) + x];
                    var samples = colourType switch
                    {
                        0 => [Scale(p.R, bitDepth)],
                        4 => [Scale(p.R, bitDepth), Scale(p.A, bitDepth)],
                        2 => [Scale(p.R, bitDepth), Scale(p.G, bitDepth), Scale(p.B, bitDepth)],
                        3 => [palette.IndexOf(p)],
                        _ => new[] { Scale(p.R, bitDepth), Scale(p.G, bitDepth), Scale(p.B, bitDepth), Scale(p.A, bitDepth) },
                    };
                    foreach (var sample in samples)
                    {
                        bits.Write(sample, bitDepth);
                    }
                }

                bits.Flush();
            }
        }

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (colourType == 3)
        {
            Chunk(png, "PLTE", [.. palette.SelectMany(c => new[] { c.Item1, c.Item2, c.Item3 })]);
            Chunk(png, "tRNS", [.. palette.Select(c => c.Item4)]);
        }

        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // An 8-bit level written at the given depth; 16-bit as level × 257, which reads back as the same 8-bit level.
    private static int Scale(byte level, int bitDepth) => bitDepth switch
    {
        16 => level * 257,
        8 => level,
        _ => level * ((1 << bitDepth) - 1) / 255,
    };

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        png.Write(crc);
    }

    // The chunk checksum (CRC-32, reflected polynomial 0xEDB88320).
    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>Packs samples most significant bit first, as PNG rows do; a row ends on a byte boundary.</summary>
    private sealed class BitWriter(Stream into)
    {
        private int _byte;
        private int _used;

        public void Write(int sample, int bits)
        {
            if (bits == 16)
            {
                into.WriteByte((byte)(sample >> 8));
                into.WriteByte((byte)sample);
                return;
            }

            for (var b = bits - 1; b >= 0; b--)
            {
                _byte = (_byte << 1) | ((sample >> b) & 1);
                if (++_used == 8)
                {
                    into.WriteByte((byte)_byte);
                    _byte = 0;
                    _used = 0;
                }
            }
        }

        public void Flush()
        {
            if (_used > 0)
            {
                into.WriteByte((byte)(_byte << (8 - _used)));
                _byte = 0;
                _used = 0;
            }
        }
    }
}
