using System.Numerics;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// A rectangle of a texture to draw. The texture is either a key the host resolves (a shipped image, an atlas)
/// or CPU-side <see cref="PixelImage"/> pixels. <see cref="Rect"/> is in texture pixels (y down);
/// <see cref="Pivot"/> is the point the object's position sits on, (0,0) the bottom-left and (1,1) the top-right.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? textureKey, PixelImage? pixels, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive");
        }

        Name = name;
        TextureKey = textureKey;
        Pixels = pixels;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public string? TextureKey { get; }

    public PixelImage? Pixels { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    public static Sprite FromTexture(string textureKey, Rect rect, Vector2? pivot = null, float pixelsPerUnit = 100f) =>
        new(textureKey, textureKey, null, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite FromPixels(string name, PixelImage pixels, Vector2? pivot = null, float pixelsPerUnit = 100f) =>
        new(name, null, pixels, new Rect(0, 0, pixels.Width, pixels.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => Name;
}
