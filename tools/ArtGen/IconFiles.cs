using System.Buffers.Binary;

namespace Korrins.ArtGen;

/// <summary>
/// Writes the program's icon for each system: PNGs at the sizes desktops look for (the hicolor theme's 16 to
/// 512), a Windows .ico and a macOS .icns, both of which simply hold the same PNGs.
/// </summary>
internal static class IconFiles
{
    /// <summary>The creature level the icon shows.</summary>
    public const int Level = 5;

    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // .icns entry types that hold PNG data, by size.
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void Write(string folder, Preview preview)
    {
        Directory.CreateDirectory(folder);
        var sizes = PngSizes.Concat(IcnsTypes.Select(t => t.Size)).Distinct().Order().ToList();
        var pngs = preview.Icon(Level, sizes);
        foreach (var size in PngSizes)
        {
            Save(Path.Combine(folder, $"korrins-{size}.png"), pngs[size]);
        }

        Save(Path.Combine(folder, "korrins.ico"), Ico(PngSizes.Where(s => s <= 256).Select(s => (s, pngs[s]))));
        Save(Path.Combine(folder, "korrins.icns"), Icns(IcnsTypes.Select(t => (t.Type, pngs[t.Size]))));
    }

    /// <summary>An icon directory (reserved 0, type 1, count) and one 16-byte entry per image; 256 is written as 0.</summary>
    internal static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        var header = 6 + (16 * list.Count);
        var output = new byte[header + list.Sum(i => i.Png.Length)];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)list.Count);
        var offset = header;
        for (var i = 0; i < list.Count; i++)
        {
            var (size, png) = list[i];
            var entry = span[(6 + (16 * i))..];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return output;
    }

    /// <summary>"icns", the total length (big-endian), then per image its four-letter type, its length with the 8-byte head, the data.</summary>
    internal static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        var output = new byte[8 + list.Sum(i => 8 + i.Png.Length)];
        var span = output.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)output.Length);
        var offset = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }

        return output;
    }

    private static void Save(string file, byte[] bytes)
    {
        File.WriteAllBytes(file, bytes);
        Console.WriteLine("wrote " + file);
    }
}
