using System.Numerics;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.UI;

/// <summary>
/// Numbered, named sprites that texts show inline with <c>&lt;sprite=N&gt;</c> or <c>&lt;sprite name="…"&gt;</c>.
/// Built from an atlas, the numbers are the atlas's region order.
/// </summary>
public sealed class UiSpriteSheet
{
    private readonly List<Sprite> _sprites = [];
    private readonly List<string> _names = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public int Count => _sprites.Count;

    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Adds a sprite under a name (the first of equal names is the one found by name).</summary>
    public void Add(string name, Sprite sprite)
    {
        _byName.TryAdd(name, _sprites.Count);
        _sprites.Add(sprite);
        _names.Add(name);
    }

    public Sprite? Get(int index) => index >= 0 && index < _sprites.Count ? _sprites[index] : null;

    public Sprite? Find(string name) => _byName.TryGetValue(name, out var i) ? _sprites[i] : null;

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public string NameOf(int index) => _names[index];

    /// <summary>
    /// Every region of an atlas as a sprite of the texture <paramref name="textureKey"/> (the host's key for the
    /// atlas page, e.g. "Atlases/DynamicUi"), named as the region.
    /// </summary>
    public static UiSpriteSheet FromAtlas(TextureAtlas atlas, string textureKey)
    {
        var sheet = new UiSpriteSheet();
        foreach (var r in atlas.Regions)
        {
            sheet.Add(r.Name, AtlasSprite(atlas, r, textureKey));
        }

        return sheet;
    }

    internal static Sprite AtlasSprite(TextureAtlas atlas, AtlasRegion r, string textureKey) =>
        Sprite.FromTexture(textureKey, new Rect(r.X, r.Y, r.Width, r.Height), new Vector2(r.PivotX, r.PivotY), atlas.PixelsPerUnit);
}
