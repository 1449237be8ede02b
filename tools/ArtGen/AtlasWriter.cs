/*
 * Places sprites on the smallest square page that holds them, then writes the page as a PNG and
 * the position of each sprite as JSON. Pack decides the page size and the places before anything
 * is written; Write uses those same places for drawing and for the regions, which keeps the two
 * files in agreement. Places are looked up by sprite name, so names must be unique within a page.
 */
using System.Text.Json;
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>Packs sprites onto one page (rows of similar height) and writes the page PNG and its JSON.</summary>
internal static class AtlasWriter
{
    /// <summary>
    /// Transparent pixels kept between sprites and along the page edges, so that filtered sampling
    /// does not pick up a neighbour.
    /// </summary>
    private const int Padding = 2;

    public static void Write(string folder, string name, IReadOnlyList<Sprite> sprites, float pixelsPerUnit)
    {
        var (size, places) = Pack(sprites);
        using var page = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(page))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var sprite in sprites)
            {
                var (x, y) = places[sprite.Name];
                canvas.DrawBitmap(sprite.Bitmap, x, y);
            }
        }

        Directory.CreateDirectory(folder);
        using (var image = SKImage.FromBitmap(page))
        using (var png = image.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), png.ToArray());
        }

        // The member names become the JSON keys, so renaming one changes the file format. Regions
        // follow the order of the input, not the packing order.
        var json = new
        {
            name,
            image = name + ".png",
            width = size,
            height = size,
            pixelsPerUnit,
            regions = sprites.Select(s => new
            {
                name = s.Name,
                x = places[s.Name].X,
                y = places[s.Name].Y,
                w = s.Bitmap.Width,
                h = s.Bitmap.Height,
                pivotX = MathF.Round(s.PivotX, 4),
                pivotY = MathF.Round(s.PivotY, 4),
            }),
        };
        File.WriteAllText(Path.Combine(folder, name + ".json"), JsonSerializer.Serialize(json, Output.Indented) + "\n");
        Console.WriteLine($"{name}: {sprites.Count} regions on {size}×{size}");
    }

    private static (int Size, Dictionary<string, (int X, int Y)> Places) Pack(IReadOnlyList<Sprite> sprites)
    {
        // With the tallest first, the first sprite of a row sets its height and the later ones
        // waste little space below them.
        var order = sprites.OrderByDescending(s => s.Bitmap.Height).ThenByDescending(s => s.Bitmap.Width).ToList();
        // Tries 256, 512, 1024 and 2048, starting the layout afresh each time. An empty list fits
        // at 256.
        for (var size = 256; size <= 2048; size *= 2)
        {
            var places = new Dictionary<string, (int, int)>();
            int x = Padding, y = Padding, rowHeight = 0;
            var fits = true;
            foreach (var s in order)
            {
                var w = s.Bitmap.Width;
                var h = s.Bitmap.Height;
                // On a 256 page, sprites 100 wide go to x 2 and 104; a third would end at 308 with
                // its padding, so it starts a new row.
                if (x + w + Padding > size)
                {
                    x = Padding;
                    y += rowHeight + Padding;
                    rowHeight = 0;
                }

                // After the wrap the width can fail only for a sprite wider than the page less
                // both paddings, over 252 on a 256 page.
                if (x + w + Padding > size || y + h + Padding > size)
                {
                    fits = false;
                    break;
                }

                places[s.Name] = (x, y);
                x += w + Padding;
                rowHeight = Math.Max(rowHeight, h);
            }

            if (fits)
            {
                return (size, places);
            }
        }

        // Reached before Write creates the folder, so a failed pack leaves existing files
        // untouched.
        throw new InvalidOperationException("The sprites do not fit on a 2048 × 2048 page.");
    }
}

internal static class Output
{
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
