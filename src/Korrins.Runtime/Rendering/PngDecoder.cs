using StbImageSharp;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// Reads PNG files into CPU pixels, for code that needs the colours of shipped art (a trail tinted like its
/// sprite, an atlas page). Every kind an art tool exports is read — palette, grey, grey with alpha, RGB and RGBA,
/// 1 to 16 bits, interlaced or not — and comes out as 8-bit RGBA. A file that is not a readable PNG is a
/// FormatException.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static PixelImage Decode(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new FormatException("Not a PNG file.");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            // The decoder reports a damaged file with the exception its failing step raised.
            throw new FormatException("The PNG file cannot be read: " + e.Message, e);
        }

        if (image?.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new FormatException("The PNG file holds no image.");
        }

        return new PixelImage(image.Width, image.Height, image.Data);
    }
}
