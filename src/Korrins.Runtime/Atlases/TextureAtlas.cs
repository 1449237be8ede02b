using System.Text.Json;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Atlases;

/// <summary>
/// A texture atlas: one page image and the named regions cut from it. Loaded from our own JSON:
/// <code>
/// { "name": "GameItems", "image": "GameItems.png", "width": 2048, "height": 2048, "pixelsPerUnit": 100,
///   "regions": [ { "name": "Coin", "x": 0, "y": 0, "w": 40, "h": 40, "pivotX": 0.5, "pivotY": 0.5 } ] }
/// </code>
/// The image name is relative to the folder of the JSON file.
/// </summary>
public sealed class TextureAtlas
{
    private readonly Dictionary<string, AtlasRegion> _regions;

    private TextureAtlas(string name, string image, int width, int height, float pixelsPerUnit, List<AtlasRegion> regions)
    {
        Name = name;
        PageImage = image;
        PageWidth = width;
        PageHeight = height;
        PixelsPerUnit = pixelsPerUnit;
        Regions = regions;
        _regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var region in regions)
        {
            if (!_regions.TryAdd(region.Name, region))
            {
                throw new FormatException($"Atlas {name} has the region {region.Name} twice.");
            }
        }
    }

    public string Name { get; }

    /// <summary>The page image's file name, relative to the atlas file's folder.</summary>
    public string PageImage { get; }

    public int PageWidth { get; }

    public int PageHeight { get; }

    /// <summary>Page pixels per world unit; a region of 100 px is one unit wide at 100.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The regions in file order.</summary>
    public IReadOnlyList<AtlasRegion> Regions { get; }

    public AtlasRegion? FindRegion(string name) => _regions.GetValueOrDefault(name);

    public bool HasRegion(string name) => _regions.ContainsKey(name);

    /// <summary>Reads an atlas description; a malformed text raises <see cref="FormatException"/>.</summary>
    public static TextureAtlas Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var name = Json.RequiredString(root, "name");
            var image = Json.RequiredString(root, "image");
            var width = Json.Int(root, "width", 0);
            var height = Json.Int(root, "height", 0);
            var ppu = Json.Float(root, "pixelsPerUnit", 100f);
            if (ppu <= 0)
            {
                throw new FormatException($"Atlas {name} has pixelsPerUnit {ppu}; it must be positive.");
            }

            var regions = new List<AtlasRegion>();
            if (root.TryGetProperty("regions", out var list))
            {
                foreach (var r in list.EnumerateArray())
                {
                    var region = new AtlasRegion(
                        Json.RequiredString(r, "name"),
                        Json.Int(r, "x", 0),
                        Json.Int(r, "y", 0),
                        Json.Int(r, "w", 0),
                        Json.Int(r, "h", 0),
                        Json.Float(r, "pivotX", 0.5f),
                        Json.Float(r, "pivotY", 0.5f));
                    if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
                        || (width > 0 && region.X + region.Width > width) || (height > 0 && region.Y + region.Height > height))
                    {
                        throw new FormatException($"Region {region.Name} of atlas {name} lies outside its page.");
                    }

                    regions.Add(region);
                }
            }

            return new TextureAtlas(name, image, width, height, ppu, regions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException("Atlas description is not valid: " + e.Message, e);
        }
    }

    /// <summary>
    /// Loads the atlas at a resource path without extension ("Atlases/GameItems"); null when there is no such file.
    /// </summary>
    public static TextureAtlas? Load(ResourceLoader loader, string path)
    {
        var text = loader.LoadText(path);
        return text == null ? null : Parse(text);
    }

    /// <summary>The full file name of the page image of an atlas loaded from <paramref name="path"/>, or null.</summary>
    public string? FindPageImageFile(ResourceLoader loader, string path)
    {
        var folder = Path.GetDirectoryName(path.Replace('\\', '/')) ?? "";
        return loader.FindFile(Path.Combine(folder, PageImage).Replace('\\', '/'), "");
    }
}
