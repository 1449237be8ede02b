using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Raylib_cs;

namespace Korrins.Desktop.Rendering;

/// <summary>The shipped TTF fonts, rasterised once at start with the characters the game's texts use.</summary>
internal sealed class FontSet : IDisposable
{
    // Big enough that titles stay crisp; smaller sizes are scaled down with bilinear filtering.
    private const int BaseSize = 64;

    private readonly Font _regular;
    private readonly Font _bold;

    public FontSet(string folder)
    {
        var codepoints = Codepoints();
        _regular = Load(Path.Combine(folder, "DejaVuSans.ttf"), codepoints);
        _bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints);
    }

    public Font this[FontStyle style] => style == FontStyle.Bold ? _bold : _regular;

    private static Font Load(string file, int[] codepoints)
    {
        if (!File.Exists(file))
        {
            Log.Warning($"Font not found: {file}; using the built-in font");
            return Raylib.GetFontDefault();
        }

        var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A, Greek, Cyrillic, and the symbols the game draws as text.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x370, 0x3FF);
        AddRange(list, 0x400, 0x4FF);
        AddRange(list, 0x2010, 0x2027);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x221E, 0x00D7]);
        return [.. list.Distinct()];
    }

    private static void AddRange(List<int> list, int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (_regular.Texture.Id != builtIn)
        {
            Raylib.UnloadFont(_regular);
        }

        if (_bold.Texture.Id != builtIn)
        {
            Raylib.UnloadFont(_bold);
        }
    }
}
