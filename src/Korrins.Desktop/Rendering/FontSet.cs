using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Raylib_cs;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// The shipped TTF fonts with the characters the game's texts use. Rasterising them is CPU work that
/// <see cref="Prepare"/> starts on the thread pool before the window opens; the constructor only uploads the
/// finished atlases, so the first frame does not wait for the glyphs.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    // Big enough that titles stay crisp; smaller sizes are scaled down with bilinear filtering.
    private const int BaseSize = 64;

    // The space kept round each glyph in the atlas, as the window library keeps it for TTF fonts.
    private const int GlyphPadding = 4;

    private readonly Task<RasterisedFont> _regularRaster;
    private readonly Font _bold;
    private Font? _regular;

    public FontSet(string folder)
        : this(Prepare(folder))
    {
    }

    /// <summary>
    /// Uploads the bold font, waiting for its rasterising if it is still running; the regular one follows on its
    /// first use (the loading screen has only bold texts). Needs the window.
    /// </summary>
    public FontSet(PreparedFonts prepared)
    {
        _regularRaster = prepared.Regular;
        _bold = Upload(prepared.Bold.GetAwaiter().GetResult());
    }

    public Font this[FontStyle style] => style == FontStyle.Bold ? _bold : Regular;

    private Font Regular => _regular ??= Upload(_regularRaster.GetAwaiter().GetResult());

    /// <summary>Starts rasterising both fonts on the thread pool; needs no window.</summary>
    public static PreparedFonts Prepare(string folder)
    {
        var codepoints = Codepoints();
        return new PreparedFonts(
            Task.Run(() => Rasterise(Path.Combine(folder, "DejaVuSans.ttf"), codepoints)),
            Task.Run(() => Rasterise(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints)));
    }

    /// <summary>
    /// The glyphs of one font drawn and packed into one atlas image, as the window library does when it loads a
    /// TTF font, up to the texture upload. Texts are drawn from the atlas alone, so the glyphs keep no image of
    /// their own (a dozen megabytes for both fonts).
    /// </summary>
    private static RasterisedFont Rasterise(string file, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RasterisedFont(file, null, null, default, 0);
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* chars = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, chars, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return new RasterisedFont(file, null, null, default, 0);
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new RasterisedFont(file, glyphs, recs, atlas, codepoints.Length);
    }

    private static Font Upload(RasterisedFont raster)
    {
        if (raster.Glyphs == null)
        {
            Log.Warning($"Font not found: {raster.File}; using the built-in font");
            return Raylib.GetFontDefault();
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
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
        if (_regular is { } regular && regular.Texture.Id != builtIn)
        {
            Raylib.UnloadFont(regular);
        }

        if (_bold.Texture.Id != builtIn)
        {
            Raylib.UnloadFont(_bold);
        }
    }

    /// <summary>A font drawn into its atlas image, not yet on the GPU; no glyphs when the file could not be read.</summary>
    internal sealed class RasterisedFont(string file, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public string File { get; } = file;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        public int Count { get; } = count;
    }
}

/// <summary>The two fonts being rasterised on the thread pool (see <see cref="FontSet.Prepare"/>).</summary>
internal sealed record PreparedFonts(Task<FontSet.RasterisedFont> Regular, Task<FontSet.RasterisedFont> Bold);
