using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Raylib_cs;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// The GPU textures of sprites: shipped images are loaded on first use by key from a few resource folders, generated
/// pixels are uploaded and uploaded again when they change. Everything is unloaded on Dispose.
/// Shipped images are checked for on every draw until they are there; big ones arrive a few frames later.
/// </summary>
internal sealed unsafe class TextureCache(ResourceLoader resources, bool mipmaps, string kind, params string[] folders) : IDisposable
{
    private readonly Dictionary<PixelImage, (Texture2D Texture, int Version)> _generated = [];
    private readonly Dictionary<string, Texture2D?> _files = [];
    private readonly Dictionary<string, Task<Image>> _decoding = [];

    // Images this big take tens of milliseconds to decode.
    private const long DecodeInBackgroundFromBytes = 512 * 1024;

    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Pixels is { } pixels)
        {
            return Generated(pixels);
        }

        // A hit is one look-up: the file is looked for (and its lambda made) only on a miss.
        var key = sprite.TextureKey!;
        return _files.TryGetValue(key, out var found) ? found : LoadShipped(key);
    }

    /// <summary>Loads an image file once under its key (null when there is no file).</summary>
    public Texture2D? GetFile(string key, Func<string?> findFile) =>
        _files.TryGetValue(key, out var found) ? found : Load(key, findFile);

    /// <summary>True when the image under <paramref name="key"/> is on the GPU or known to be missing.</summary>
    public bool TryGetFile(string key, out Texture2D? texture) => _files.TryGetValue(key, out texture);

    private Texture2D? LoadShipped(string key) =>
        Load(key, () => folders.Select(folder => resources.FindFile(folder + key, ".png")).FirstOrDefault(f => f != null));

    /// <summary>
    /// Small images are read at once. A big one (an atlas page) is decoded on the thread pool and uploaded on a
    /// later frame, so no frame waits for it: until then it is not drawn.
    /// </summary>
    private Texture2D? Load(string key, Func<string?> findFile)
    {
        if (_decoding.TryGetValue(key, out var decoding))
        {
            if (!decoding.IsCompleted)
            {
                return null;
            }

            _decoding.Remove(key);
            var image = decoding.GetAwaiter().GetResult();
            Texture2D? uploaded = null;
            if (Raylib.IsImageValid(image))
            {
                uploaded = Prepare(Raylib.LoadTextureFromImage(image), mipmaps);
                Raylib.UnloadImage(image);
            }
            else
            {
                Log.Warning($"{kind} cannot be read: {key}");
            }

            _files[key] = uploaded;
            return uploaded;
        }

        var file = findFile();
        if (file == null)
        {
            Log.Warning($"{kind} not found: {key}");
            _files[key] = null;
            return null;
        }

        if (new FileInfo(file).Length >= DecodeInBackgroundFromBytes)
        {
            // The smaller sizes are made here too: making them from the texture held up its frame by tens of
            // milliseconds on a software driver, while the frame now only hands the finished levels over.
            var withMipmaps = mipmaps;
            _decoding[key] = Task.Run(() =>
            {
                var image = Raylib.LoadImage(file);
                if (withMipmaps && Raylib.IsImageValid(image))
                {
                    Raylib.ImageMipmaps(ref image);
                }

                return image;
            });
            return null;
        }

        var texture = Prepare(Raylib.LoadTexture(file), mipmaps);
        _files[key] = texture;
        return texture;
    }

    private Texture2D Generated(PixelImage pixels)
    {
        if (_generated.TryGetValue(pixels, out var entry))
        {
            if (entry.Version != pixels.Version)
            {
                fixed (byte* data = pixels.Rgba)
                {
                    Raylib.UpdateTexture(entry.Texture, data);
                }

                _generated[pixels] = (entry.Texture, pixels.Version);
            }

            return entry.Texture;
        }

        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Prepare(Raylib.LoadTextureFromImage(image), mipmaps);
            _generated[pixels] = (texture, pixels.Version);
            return texture;
        }
    }

    /// <summary>
    /// Makes a small texture the way this cache makes its own (its sides no power of two, like the pictures') and
    /// draws it unseen, so the graphics driver prepares for them now (a software driver takes tens of milliseconds
    /// over its first mipmapped texture) rather than in the frame that uploads the first real picture. Between
    /// BeginDrawing and EndDrawing.
    /// </summary>
    public void WarmUp()
    {
        var image = Raylib.GenImageColor(90, 70, Raylib_cs.Color.White);
        var texture = Prepare(Raylib.LoadTextureFromImage(image), mipmaps);
        Raylib.UnloadImage(image);
        Raylib.DrawTexture(texture, 0, 0, Raylib_cs.Color.Blank);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }

    /// <summary>
    /// Clamped, or bilinear sampling at one edge blends in the opposite edge; mipmapped where images are drawn much
    /// smaller than their pixels (icons), so they stay smooth.
    /// </summary>
    private static Texture2D Prepare(Texture2D texture, bool mipmaps)
    {
        // An image decoded in the background brings its smaller sizes along.
        if (mipmaps && texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var decoding in _decoding.Values)
        {
            if (decoding.Wait(TimeSpan.FromSeconds(5)) && Raylib.IsImageValid(decoding.Result))
            {
                Raylib.UnloadImage(decoding.Result);
            }
        }

        _decoding.Clear();
        foreach (var texture in _files.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        foreach (var (texture, _) in _generated.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _files.Clear();
        _generated.Clear();
    }
}
