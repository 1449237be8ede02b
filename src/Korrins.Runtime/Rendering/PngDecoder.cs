/*
 * Turns the bytes of a PNG into four bytes per pixel in a PixelImage. Decode walks the chunks,
 * takes the size and channel count from IHDR and gathers the IDAT data, then inflates it once the
 * walk is over. Each inflated row passes through Unfilter, which needs the finished row above it,
 * so rows must be handled top to bottom. Paeth serves filter 4 only.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// Reads 8-bit RGBA or RGB PNG files (not interlaced, the kind our art tools write) into CPU pixels, for code
/// that needs the colours of shipped art (a trail tinted like its sprite). Anything else is a FormatException.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static PixelImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new FormatException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var offset = 8;
        while (offset + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            var type = file.AsSpan(offset + 4, 4);
            // The 12 bytes around the data are length, type and a trailing CRC, which is stepped
            // over without being compared.
            if (length < 0 || offset + 12 + length > file.Length)
            {
                throw new FormatException("PNG chunk runs past the end of the file.");
            }

            var data = file.AsSpan(offset + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colour = data[9];
                var interlace = data[12];
                // Zero marks an unsupported colour type here and, after the loop, that no IHDR was
                // met.
                channels = colour switch { 6 => 4, 2 => 3, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0)
                {
                    throw new FormatException($"Unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}.");
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split across several IDAT chunks, so they are joined in
                // file order before inflating.
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            offset += 12 + length;
        }

        if (channels == 0)
        {
            throw new FormatException("PNG has no header.");
        }

        var stride = width * channels;
        // Each row is preceded by its filter byte: a 2×2 RGB image has stride 6 and needs 14
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, hence the loop; 0 means the stream
                // ended early.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new FormatException("PNG image data is shorter than its size.");
                }

                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // Starts zeroed, so the first row sees 0 for everything above it.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            Unfilter(raw[y * (stride + 1)], row, previous, current, channels);
            var outRow = rgba.AsSpan(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                outRow[x * 4] = current[x * channels];
                outRow[(x * 4) + 1] = current[(x * channels) + 1];
                outRow[(x * 4) + 2] = current[(x * channels) + 2];
                outRow[(x * 4) + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PixelImage(width, height, rgba);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, byte[] up, byte[] into, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // Reads back output already restored in this row, so bytes must go left to right. With
            // bpp 4, byte 5 uses byte 1, the same channel one pixel earlier.
            int left = i >= bpp ? into[i - bpp] : 0;
            int above = up[i];
            int corner = i >= bpp ? up[i - bpp] : 0;
            // Sums wrap modulo 256 as the filters expect: 250 + 10 gives 4.
            into[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + above),
                3 => (byte)(row[i] + ((left + above) >> 1)),
                4 => (byte)(row[i] + Paeth(left, above, corner)),
                _ => throw new FormatException($"Unknown PNG row filter {filter}."),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties prefer a, then b; this order must match the encoder's. For 10, 20, 12, p is 18 and
        // the distances 8, 2, 6 pick b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
