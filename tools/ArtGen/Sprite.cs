using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>A painted picture waiting for the atlas, with its pivot as a fraction from the bottom-left, y up.</summary>
internal sealed class Sprite(string name, SKBitmap bitmap, float pivotX, float pivotY)
{
    public string Name { get; } = name;

    public SKBitmap Bitmap { get; } = bitmap;

    public float PivotX { get; } = pivotX;

    public float PivotY { get; } = pivotY;

    /// <summary>
    /// Paints a <paramref name="width"/> × <paramref name="height"/> picture with the canvas origin moved to the pivot
    /// (<paramref name="pivotLeft"/>, <paramref name="pivotTop"/> pixels from the top-left; canvas y points down).
    /// </summary>
    public static Sprite Paint(string name, float width, float height, float pivotLeft, float pivotTop, Action<SKCanvas> draw)
    {
        var w = (int)MathF.Ceiling(width);
        var h = (int)MathF.Ceiling(height);
        var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(pivotLeft, pivotTop);
            draw(canvas);
        }

        return Trim(name, bitmap, pivotLeft, pivotTop);
    }

    /// <summary>
    /// Paints on a canvas of <paramref name="extent"/> pixels each way around the pivot, then crops to what was drawn.
    /// </summary>
    public static Sprite Loose(string name, float extent, Action<SKCanvas> draw) =>
        Paint(name, extent * 2, extent * 2, extent, extent, draw);

    // Crops fully transparent borders (keeping one clear pixel) and moves the pivot with the crop.
    private static Sprite Trim(string name, SKBitmap bitmap, float pivotLeft, float pivotTop)
    {
        int minX = bitmap.Width, minY = bitmap.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 2)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        if (maxX < 0)
        {
            throw new InvalidOperationException($"Sprite {name} is empty.");
        }

        if (minX == 0 || minY == 0 || maxX == bitmap.Width - 1 || maxY == bitmap.Height - 1)
        {
            throw new InvalidOperationException($"Sprite {name} touches the edge of its canvas; give it more room.");
        }

        minX--;
        minY--;
        maxX++;
        maxY++;
        var w = maxX - minX + 1;
        var h = maxY - minY + 1;
        var cropped = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(cropped))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(bitmap, -minX, -minY);
        }

        bitmap.Dispose();
        return new Sprite(name, cropped, (pivotLeft - minX) / w, 1f - ((pivotTop - minY) / h));
    }

    /// <summary>A picture centred on its pivot.</summary>
    public static Sprite Centred(string name, float width, float height, Action<SKCanvas> draw) =>
        Paint(name, width + 4, height + 4, MathF.Ceiling(width + 4) / 2f, MathF.Ceiling(height + 4) / 2f, draw);
}
