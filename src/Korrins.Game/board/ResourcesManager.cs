using System.Collections.Concurrent;
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Board;

/// <summary>
/// Turns a creature level into a living <see cref="GameItem"/> and finds the art creatures and shop views need:
/// animation data by name, the creatures' top-down sprites and the upgrade icons. A level whose configuration or
/// animation data is missing falls back to the level below.
/// </summary>
public sealed class ResourcesManager
{
    public const string GameItemsAtlasPath = "Atlases/GameItems";
    public const string DynamicUiAtlasPath = "Atlases/DynamicUi";
    public const string BonusShipAtlasPath = "Atlases/BonusShip";
    public const string StartingAnimationName = "idle";
    private const int StandaloneCreatureSortingOrder = 5;

    private readonly GameItem.Factory _gameItemFactory;
    private readonly ConfigsManager _configsManager;
    private readonly Random _random;
    private readonly Korrins.Runtime.Scenes.Scene _scene;
    private readonly SkeletonDataLibrary _animations;
    private readonly AtlasSprites _gameItemsSprites;
    private readonly AtlasSprites _uiSprites;
    private readonly AtlasSprites _bonusShipSprites;

    public ResourcesManager(GameItem.Factory gameItemFactory, ConfigsManager configsManager, ResourceLoader resources, Random random,
        Korrins.Runtime.Scenes.Scene scene)
    {
        _gameItemFactory = gameItemFactory;
        _configsManager = configsManager;
        _random = random;
        _scene = scene;
        _animations = new SkeletonDataLibrary(resources);
        _gameItemsSprites = new AtlasSprites(resources, GameItemsAtlasPath);
        _uiSprites = new AtlasSprites(resources, DynamicUiAtlasPath);
        _bonusShipSprites = new AtlasSprites(resources, BonusShipAtlasPath);
    }

    /// <summary>
    /// Starts decoding the atlas pages on the thread pool, once per resource folder: the creatures' page alone takes
    /// over a hundred milliseconds, which the build then finds done instead of spending on a frame. A page that
    /// cannot be read is reported when the build asks for it, as without the preload.
    /// </summary>
    public static void PreloadAtlasPages(ResourceLoader resources)
    {
        foreach (var path in (string[])[GameItemsAtlasPath, DynamicUiAtlasPath, BonusShipAtlasPath])
        {
            AtlasSprites.Preload(resources, path);
        }
    }

    /// <summary>The atlas the creatures' skeletons draw from; null when it is not shipped.</summary>
    public TextureAtlas? GameItemsAtlas => _gameItemsSprites.Atlas;

    public GameItem? GenerateGameItemWithLevel(int level, bool randomAnimationStartTime)
    {
        while (true)
        {
            var config = _configsManager.GetGameItemConfigByLevel(level);
            if (config == null)
            {
                Log.Error($"Can't find GameItem with Level ({level}) in config.");
                if (level < 2)
                {
                    return null;
                }

                level--;
                continue;
            }

            var data = GetAnimationData(config.AnimationName);
            if (data == null)
            {
                if (level < 2)
                {
                    return null;
                }

                level--;
                continue;
            }

            var item = _gameItemFactory.Create();
            BindCreatureView(item.CreatureView, data);
            item.Name = config.Name;
            item.Level = config.Level;
            item.Speed = config.Speed;
            item.Earnings = new BigInt(config.Earnings);
            item.TopDownViewSpriteName = config.TopDownViewSpriteName;
            item.ExperienceForMerging = config.ExperienceForMerging;
            if (randomAnimationStartTime)
            {
                var entry = item.CreatureView.AnimationState?.GetCurrent(0);
                if (entry != null)
                {
                    entry.TrackTime = entry.AnimationStart + ((entry.AnimationEnd - entry.AnimationStart) * _random.NextSingle());
                }
                else
                {
                    Log.Error("Failed to set animation current time on GameItem: " + item.Name);
                }
            }

            return item;
        }
    }

    /// <summary>Gives a creature view its data, the creatures' atlas and the "idle" animation (or a fallback).</summary>
    public void BindCreatureView(SkeletonRenderer view, SkeletonData data)
    {
        view.Atlas = GameItemsAtlas;
        view.AtlasPath = GameItemsAtlasPath;
        AnimationViewBinder.UpdateAnimationView(view, StartingAnimationName, data);
    }

    public SkeletonData? GetAnimationData(string name)
    {
        var data = _animations.Get(name);
        if (data == null)
        {
            Log.Error("Can't find animation data " + SkeletonDataLibrary.DefaultFolder + "/" + name + ".");
        }

        return data;
    }

    public SkeletonData? GetAnimationDataByGameItemLevel(int level)
    {
        while (true)
        {
            var config = _configsManager.GetGameItemConfigByLevel(level);
            if (config != null)
            {
                return GetAnimationData(config.AnimationName);
            }

            Log.Error($"Can't find GameItem with Level ({level}) in config.");
            if (level < 2)
            {
                return null;
            }

            level--;
        }
    }

    public Sprite? GetSpriteForGameItem(string name) => FindSprite(_gameItemsSprites, name);

    public Sprite? GetSpriteForUi(string name) => FindSprite(_uiSprites, name);

    /// <summary>The bonus ship's pictures, on their own page.</summary>
    public Sprite? GetSpriteForBonusShip(string name) => FindSprite(_bonusShipSprites, name);

    /// <summary>A stand-alone animated creature at the scene root, playing "idle" if the data has it; null without data.</summary>
    public SkeletonRenderer? GetAnimatedCreatureByName(string name)
    {
        var data = GetAnimationData(name);
        if (data == null)
        {
            return null;
        }

        var idle = data.FindAnimation(StartingAnimationName);
        var view = _scene.CreateObject(name).AddComponent<SkeletonRenderer>();
        view.SortingOrder = StandaloneCreatureSortingOrder;
        view.SkeletonData = data;
        view.Atlas = GameItemsAtlas;
        view.AtlasPath = GameItemsAtlasPath;
        if (idle != null)
        {
            view.StartingAnimation = StartingAnimationName;
            view.Initialize(overwrite: true);
        }
        else
        {
            Log.Error("Can't find starting animation with name: " + StartingAnimationName + ", in asset: " + name + ".");
        }

        return view;
    }

    private static Sprite? FindSprite(AtlasSprites sprites, string name)
    {
        var sprite = sprites.Get(name);
        if (sprite == null)
        {
            Log.Error("Can't find sprite " + name + ".");
        }

        return sprite;
    }

    /// <summary>
    /// The sprites of one atlas, each cut from the page into its own CPU image (a trail reads its colours; the
    /// host uploads it on first draw). A page is decoded once per process and its whole sprites (the regions that are
    /// not a skeleton's parts, which draw from the GPU texture) are cut from it then; the page itself is let go, as
    /// the creatures' page alone is 16 MiB decoded. A skeleton part asked for by name decodes the page again.
    /// </summary>
    private sealed class AtlasSprites(ResourceLoader resources, string path)
    {
        private static readonly ConcurrentDictionary<string, Lazy<CutPage?>> Pages = new(StringComparer.Ordinal);
        private static readonly ConcurrentDictionary<string, bool> Preloads = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
        private TextureAtlas? _atlas;
        private bool _atlasLoaded;

        public TextureAtlas? Atlas
        {
            get
            {
                if (!_atlasLoaded)
                {
                    _atlasLoaded = true;
                    try
                    {
                        _atlas = TextureAtlas.Load(resources, path);
                    }
                    catch (FormatException e)
                    {
                        Log.Error("Atlas " + path + " cannot be read: " + e.Message);
                    }
                }

                return _atlas;
            }
        }

        public static void Preload(ResourceLoader resources, string path)
        {
            if (!Preloads.TryAdd(Path.Combine(resources.RootFolder, path), true))
            {
                return;
            }

            Task.Run(() =>
            {
                try
                {
                    if (TextureAtlas.Load(resources, path) is { } atlas && atlas.FindPageImageFile(resources, path) is { } file)
                    {
                        _ = PageOf(file, atlas).Value;
                    }
                }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    // The build reads the atlas again and says what is wrong with it.
                }
            });
        }

        public Sprite? Get(string name)
        {
            if (_sprites.TryGetValue(name, out var known))
            {
                return known;
            }

            Sprite? sprite = null;
            var region = Atlas?.FindRegion(name);
            if (region != null && Page() is { } page)
            {
                PixelImage cut;
                if (page.Cuts.TryGetValue(name, out var kept))
                {
                    // Each atlas of its own copy, as a sprite's pixels are its own.
                    cut = new PixelImage(kept.Width, kept.Height, (byte[])kept.Rgba.Clone());
                }
                else if (DecodePage(page.File, _atlas!) is { } whole)
                {
                    cut = Cut(whole, region);
                }
                else
                {
                    _sprites[name] = null;
                    return null;
                }

                sprite = Sprite.FromPixels(name, cut, new System.Numerics.Vector2(region.PivotX, region.PivotY), _atlas!.PixelsPerUnit);
            }

            _sprites[name] = sprite;
            return sprite;
        }

        private CutPage? Page()
        {
            var file = _atlas!.FindPageImageFile(resources, path);
            if (file == null)
            {
                Log.Error("Atlas page " + _atlas.PageImage + " of " + path + " is missing.");
                return null;
            }

            return PageOf(file, _atlas).Value;
        }

        private static PixelImage Cut(PixelImage page, AtlasRegion region)
        {
            var cut = new PixelImage(region.Width, region.Height);
            for (var y = 0; y < region.Height; y++)
            {
                Array.Copy(page.Rgba, (((region.Y + y) * page.Width) + region.X) * 4, cut.Rgba, y * region.Width * 4, region.Width * 4);
            }

            return cut;
        }

        private static PixelImage? DecodePage(string file, TextureAtlas atlas)
        {
            try
            {
                var image = PngDecoder.Decode(File.ReadAllBytes(file));
                return image.Width >= atlas.PageWidth && image.Height >= atlas.PageHeight ? image : null;
            }
            catch (Exception e) when (e is FormatException or IOException or InvalidDataException)
            {
                Log.Error("Atlas page " + file + " cannot be read: " + e.Message);
                return null;
            }
        }

        /// <summary>The whole sprites of a page, cut once and shared by every atlas of the process that uses the file.</summary>
        private static Lazy<CutPage?> PageOf(string file, TextureAtlas atlas) => Pages.GetOrAdd(file, f => new Lazy<CutPage?>(() =>
        {
            if (DecodePage(f, atlas) is not { } page)
            {
                return null;
            }

            var cuts = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
            foreach (var region in atlas.Regions)
            {
                if (!region.Name.Contains('/', StringComparison.Ordinal))
                {
                    cuts[region.Name] = Cut(page, region);
                }
            }

            return new CutPage(f, cuts);
        }));

        private sealed record CutPage(string File, Dictionary<string, PixelImage> Cuts);
    }
}
