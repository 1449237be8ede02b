using System.Globalization;
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Util;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Board;

/// <summary>What the board needs from the composition root.</summary>
/// <param name="ShowWarningMessage">Shows a warning over the board (the HUD listens on the warning channel).</param>
internal sealed record BoardDependencies(
    TweenEngine Tweens,
    ConfigsManager ConfigsManager,
    PlayerInfoController PlayerInfoController,
    SaveManager SaveManager,
    AudioManager AudioManager,
    ITutorialProgress TutorialManager,
    ResourceLoader Resources,
    Random Random,
    TimeProvider TimeProvider,
    Action<WarningMessages> ShowWarningMessage,
    IGameItemCollectedListener QuestsManager,
    BoardPlatforms Platforms);

/// <summary>The board's scene objects and factories, as <see cref="BoardBuilder.Build"/> made them.</summary>
internal sealed record BoardObjects(
    GameObject Root,
    GridController GridController,
    FlyingSlotsHandler FlyingSlotsHandler,
    IncomeTriggerHandler IncomeTriggerHandler,
    BezierSpline MainFlightSpline,
    ResourcesManager ResourcesManager,
    FlyStarterPlatform FlyStarterPlatform,
    TrashCanHandler TrashCanHandler,
    GameItem.Factory GameItemFactory,
    ParkingPlatform.Factory ParkingPlatformFactory,
    SplineWalker.Factory SplineWalkerFactory)
{
    /// <summary>The board's part of loading and of every frame: the slot indicator, then the grid.</summary>
    public BoardLifecycle Lifecycle { get; } = new(GridController, FlyingSlotsHandler);
}

/// <summary>
/// Builds the board for a 540×960 portrait screen seen through a camera of orthographic size 4.8 (100 px per
/// unit). From the top: the heads-up display's bar, money and row of small buttons (down to y 2.46), the route
/// looping round the grid (y 2.1 to -2.84, far enough from the display that a creature in flight never passes
/// under it), the row of the slot counter, the launch platform and the trash can (down to y -3.53), and the big
/// buttons below it. The grid is drawn at <see cref="GridScale"/>, so that five rows of three, creatures and gift
/// boxes included, fit inside the route without touching it or each other.
/// </summary>
internal static class BoardBuilder
{
    // Sorting orders, back to front.
    public const int RouteOrder = -2;
    public const int PlatformOrder = 0;
    public const int ShadowOrder = 1;
    public const int MergeFlashOrder = 4;
    public const int CreatureOrder = 5;
    public const int LootBoxOrder = 6;
    public const int TrailOrder = 20;
    public const int WalkerOrder = 21;
    public const int BurstOrder = 29;
    public const int IncomeTextOrder = 30;
    public const int CounterOrder = 40;

    public const float RouteTop = 2.1f;
    public const float RouteBottom = -2.84f;
    public const float RouteHalfWidth = 2.25f;

    /// <summary>
    /// A creature on its cloud is 1.35 tall at full size (1.02 above the platform's centre, 0.33 below) and 1.5
    /// wide. At this scale five rows keep 0.04 apart inside the route, 0.08 clear of its dots.
    /// </summary>
    public const float GridScale = 0.68f;

    /// <summary>World distance between rows and between columns of the grid.</summary>
    public const float RowSpacing = 0.9655f;
    public const float ColumnSpacing = 1.42f;

    /// <summary>World height of the middle row's platforms (the five rows are centred on it).</summary>
    public const float GridCentreY = -0.6046f;

    private static readonly Color Gold = Color.FromHex("#FFE066");
    private static readonly Color Ink = Color.FromHex("#2B3A67");

    public static BoardObjects Build(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps)
    {
        var root = scene.CreateObject("Board");

        // Factories close over the components made below: a creature needs the grid and the grid needs creatures.
        GridController grid = null!;
        FlyingSlotsHandler slots = null!;
        SplineWalker.Factory walkerFactory = null!;
        ResourcesManager resources = null!;
        BezierSpline spline = null!;
        var itemFactory = new GameItem.Factory(() => CreateGameItem(scene, deps, resources, walkerFactory, grid, slots));
        resources = new ResourcesManager(itemFactory, deps.ConfigsManager, deps.Resources, deps.Random, scene);
        var platformFactory = new ParkingPlatform.Factory(() => CreatePlatform(scene, resources));
        walkerFactory = new SplineWalker.Factory(() => CreateWalker(scene, deps, resources, spline));

        spline = scene.CreateObject("MainFlightSpline", root).AddComponent<BezierSpline>();
        spline.SetPoints(RoutePoints(halfWidth: RouteHalfWidth, top: RouteTop, bottom: RouteBottom, radius: 0.7f), loop: true);
        DrawRoute(scene, spline, resources);

        var income = CreateIncomeTrigger(scene, deps, resources, root, spline.GetPoint(SplineWalker.CashOutProgress));
        slots = CreateFlyingSlots(scene, deps, resources, root);

        var launch = scene.CreateObject("FlyStarterPlatform", root);
        launch.Transform.LocalPosition = new Vector2(-0.2f, -3.2f);
        launch.Transform.LocalScale = new Vector2(0.92f);
        AddSprite(launch, resources, "LaunchPlatform", PlatformOrder);
        launch.AddComponent<BoxCollider2D>().Size = new Vector2(1.7f, 0.7f);
        var flyStarter = launch.AddComponent<FlyStarterPlatform>();

        var trash = scene.CreateObject("TrashCan", root);
        trash.Transform.LocalPosition = new Vector2(1.75f, -3.18f);
        trash.Transform.LocalScale = new Vector2(0.66f);
        AddSprite(trash, resources, "TrashCan", PlatformOrder);
        trash.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
        var trashCan = trash.AddComponent<TrashCanHandler>();

        // The grid's spacing and offset are in its own, scaled units.
        var gridObject = scene.CreateObject("Grid", root);
        gridObject.Transform.LocalScale = new Vector2(GridScale);
        grid = gridObject.AddComponent(new GridController(deps.Platforms));
        grid.GridSpacingX = ColumnSpacing / GridScale;
        grid.GridSpacingY = RowSpacing / GridScale;
        grid.GridOffsetY = GridCentreY / GridScale;
        grid.Construct(new GridController.Collaborators(platformFactory, deps.PlayerInfoController, deps.SaveManager, resources, deps.ShowWarningMessage, income,
            deps.ConfigsManager, deps.AudioManager, deps.TutorialManager, deps.Random, deps.TimeProvider, deps.QuestsManager));

        root.AddComponent<BoardCameraFit>();

        return new BoardObjects(root, grid, slots, income, spline, resources, flyStarter, trashCan,
            itemFactory, platformFactory, walkerFactory);
    }

    /// <summary>A rounded rectangle, anticlockwise from the bottom centre; long sides are cut into segments of
    /// about a unit so the walker's speed stays nearly even along them.</summary>
    internal static Vector2[] RoutePoints(float halfWidth, float top, float bottom, float radius)
    {
        const float k = 0.5523f;
        var points = new List<Vector2> { new(0f, bottom) };
        void Line(Vector2 to)
        {
            var from = points[^1];
            var pieces = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / 1.1f));
            for (var i = 1; i <= pieces; i++)
            {
                var a = Vector2.Lerp(from, to, (i - 1f) / pieces);
                var b = Vector2.Lerp(from, to, (float)i / pieces);
                points.Add(Vector2.Lerp(a, b, 1f / 3f));
                points.Add(Vector2.Lerp(a, b, 2f / 3f));
                points.Add(b);
            }
        }

        void Corner(Vector2 handle1, Vector2 handle2, Vector2 to)
        {
            points.Add(handle1);
            points.Add(handle2);
            points.Add(to);
        }

        float w = halfWidth, r = radius, kr = k * radius;
        Line(new(w - r, bottom));
        Corner(new(w - r + kr, bottom), new(w, bottom + r - kr), new(w, bottom + r));
        Line(new(w, top - r));
        Corner(new(w, top - r + kr), new(w - r + kr, top), new(w - r, top));
        Line(new(-w + r, top));
        Corner(new(-w + r - kr, top), new(-w, top - r + kr), new(-w, top - r));
        Line(new(-w, bottom + r));
        Corner(new(-w, bottom + r - kr), new(-w + r - kr, bottom), new(-w + r, bottom));
        Line(new(0f, bottom));
        return [.. points];
    }

    private static void DrawRoute(Korrins.Runtime.Scenes.Scene scene, BezierSpline spline, ResourcesManager resources)
    {
        var holder = scene.CreateObject("Route", spline.GameObject);
        var dot = resources.GetSpriteForGameItem("RouteDot");
        const int dots = 84;
        for (var i = 0; i < dots; i++)
        {
            var d = scene.CreateObject("RouteDot", holder);
            d.Transform.Position = spline.GetPoint((float)i / dots);
            d.Transform.LocalScale = new Vector2(0.8f);
            var r = d.AddComponent<SpriteRenderer>();
            r.Sprite = dot;
            r.SortingOrder = RouteOrder;
            r.Color = Color.White.WithAlpha(0.8f);
        }
    }

    private static SpriteRenderer AddSprite(GameObject go, ResourcesManager resources, string name, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = resources.GetSpriteForGameItem(name);
        r.SortingOrder = order;
        return r;
    }

    private static ParkingPlatform CreatePlatform(Korrins.Runtime.Scenes.Scene scene, ResourcesManager resources)
    {
        var go = scene.CreateObject("ParkingPlatform");
        go.Transform.LocalScale = new Vector2(0.98f);
        AddSprite(go, resources, "Platform", PlatformOrder);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.5f, 1.1f);
        box.Offset = new Vector2(0f, 0.3f);
        box.SortingOrder = PlatformOrder;
        return go.AddComponent<ParkingPlatform>();
    }

    private static GameItem CreateGameItem(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps, ResourcesManager resources,
        SplineWalker.Factory walkers, GridController grid, FlyingSlotsHandler slots)
    {
        var go = scene.CreateObject("GameItem");
        go.Transform.LocalPosition = new Vector2(0f, -0.1f);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1.25f, 1.1f);
        collider.Offset = new Vector2(0f, 0.45f);
        collider.SortingOrder = PlatformOrder + 1;

        var shadow = scene.CreateObject("LootBoxShadow", go);
        shadow.Transform.LocalPosition = new Vector2(0f, 0.02f);
        var shadowRenderer = AddSprite(shadow, resources, "LootBox_Shadow", ShadowOrder);
        shadow.SetActive(false);

        var flash = scene.CreateObject("MergeAnimationParent", go);
        flash.Transform.LocalPosition = new Vector2(0f, 0.5f);
        var s1 = scene.CreateObject("Sprite1", flash);
        s1.Transform.LocalScale = new Vector2(0.62f);
        var sprite1 = AddSprite(s1, resources, "MergeFlash_A", MergeFlashOrder);
        var s2 = scene.CreateObject("Sprite2", flash);
        s2.Transform.LocalScale = new Vector2(0.7f);
        var sprite2 = AddSprite(s2, resources, "MergeFlash_B", MergeFlashOrder);
        flash.SetActive(false);

        var view = scene.CreateObject("CreatureView", go);
        view.Transform.LocalPosition = new Vector2(0f, 0.02f);
        view.Transform.LocalScale = new Vector2(0.86f);
        var skeleton = view.AddComponent<SkeletonRenderer>();
        skeleton.SortingOrder = CreatureOrder;
        var badge = LevelBadge.Create(scene, view, Ink, Color.White);
        view.SetActive(false);

        // The box sits on the middle of its cloud: no higher than its creature's head, so it never reaches the
        // row above.
        var box = scene.CreateObject("LootBox", go);
        box.Transform.LocalPosition = new Vector2(0f, 0.15f);
        var boxRenderer = AddSprite(box, resources, "LootBox_Tier1", LootBoxOrder);
        box.SetActive(false);

        var item = go.AddComponent(new GameItem { CreatureView = skeleton, LootBoxSprite = boxRenderer, LootBoxShadow = shadowRenderer, CurrentCollder = collider });
        item.LevelBadge = badge;
        item.LootBoxSpriteTier1 = boxRenderer.Sprite;
        item.LootBoxSpriteTier2 = resources.GetSpriteForGameItem("LootBox_Tier2");
        item.LootBoxSpriteTier3 = resources.GetSpriteForGameItem("LootBox_Tier3");
        item.MergeAnimationParent = flash;
        item.Sprite1 = sprite1;
        item.Sprite2 = sprite2;
        item.RememberRestingPlaces();
        item.Construct(new GameItem.Collaborators(resources, walkers, grid, deps.PlayerInfoController, slots, deps.ShowWarningMessage, deps.AudioManager,
            deps.ConfigsManager, deps.TutorialManager, deps.Tweens, deps.Random));
        return item;
    }

    private static SplineWalker CreateWalker(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps, ResourcesManager resources, BezierSpline spline)
    {
        var go = scene.CreateObject("SplineWalker");
        var walker = go.AddComponent<SplineWalker>();

        var trail = scene.CreateObject("Trail", go);
        trail.Transform.LocalPosition = new Vector2(0f, -0.22f);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.SortingOrder = TrailOrder;
        trailRenderer.Time = 0.35f;
        trailRenderer.Width = 0.22f;
        trailRenderer.EndWidth = 0.02f;

        var sprite = scene.CreateObject("Sprite", go);
        sprite.Transform.LocalScale = new Vector2(0.6f);
        var spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        spriteRenderer.SortingOrder = WalkerOrder;

        walker.Sprite = spriteRenderer;
        walker.Trail = trailRenderer;
        walker.LookForward = true;
        walker.Construct(spline, deps.PlayerInfoController, resources);
        return walker;
    }

    private static IncomeTriggerHandler CreateIncomeTrigger(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps,
        ResourcesManager resources, GameObject root, Vector2 payPoint)
    {
        var go = scene.CreateObject("IncomePayPoint", root);
        go.Transform.Position = payPoint;
        var coin = resources.GetSpriteForGameItem("Coin");
        var handler = go.AddComponent(new IncomeTriggerHandler { IncomeFxPrefab = IncomeText });

        var burst = scene.CreateObject("IncomeParticles", go).AddComponent<ParticleBurst>();
        burst.Sprite = resources.GetSpriteForGameItem("PayBurst_Particle");
        burst.Random = deps.Random;
        burst.SortingOrder = BurstOrder;
        burst.BurstCount = 14;
        burst.Lifetime = 0.7f;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 2.8f;
        burst.StartSize = 0.9f;
        burst.EndSize = 0.2f;
        burst.StartColor = Color.White;
        burst.EndColor = Gold.WithAlpha(0f);
        handler.IncomeParticleSystem = burst;
        return handler;

        IncomeTextWithImageHandler IncomeText(GameObject parent)
        {
            // The amount starts under the pay point, inside the route, and rises only so far that it never reaches
            // the display above the board.
            var fx = scene.CreateObject("IncomeText", parent);
            fx.Transform.LocalPosition = new Vector2(0.15f, -0.42f);
            var icon = scene.CreateObject("Coin", fx);
            icon.Transform.LocalPosition = new Vector2(-0.2f, 0f);
            icon.Transform.LocalScale = new Vector2(0.7f);
            var iconRenderer = icon.AddComponent<SpriteRenderer>();
            iconRenderer.Sprite = coin;
            iconRenderer.SortingOrder = IncomeTextOrder;
            var text = scene.CreateObject("AmountText", fx).AddComponent<TextRenderer>();
            text.HorizontalAlignment = HorizontalAlignment.Left;
            text.FontSize = 0.34f;
            text.FontStyle = FontStyle.Bold;
            text.Color = Gold;
            text.SortingOrder = IncomeTextOrder;
            var shadowText = scene.CreateObject("AmountShadow", fx).AddComponent<TextRenderer>();
            shadowText.Transform.LocalPosition = new Vector2(0.025f, -0.025f);
            shadowText.HorizontalAlignment = HorizontalAlignment.Left;
            shadowText.FontSize = 0.34f;
            shadowText.FontStyle = FontStyle.Bold;
            shadowText.Color = Ink.WithAlpha(0.6f);
            shadowText.SortingOrder = IncomeTextOrder - 1;
            var handlerFx = fx.AddComponent<IncomeTextWithImageHandler>();
            handlerFx.AmountText = text;
            handlerFx.Lifetime = 1f;
            handlerFx.AnimationSpeed = 0.005f;
            handlerFx.Construct(deps.Tweens);
            fx.AddComponent<MirrorText>().Construct(text, shadowText);
            return handlerFx;
        }
    }

    private static FlyingSlotsHandler CreateFlyingSlots(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps,
        ResourcesManager resources, GameObject root)
    {
        var go = scene.CreateObject("FlyingSlots", root);
        go.Transform.LocalPosition = new Vector2(-2.2f, -3.1f);
        var handler = go.AddComponent<FlyingSlotsHandler>();

        // A dark pill behind the counter and its marks: their colour follows the income upgrade (white, pale
        // cyan, pale green …) and would vanish against the sky.
        var back = scene.CreateObject("CounterBack", go);
        back.Transform.LocalPosition = new Vector2(0.24f, -0.1f);
        var backRenderer = back.AddComponent<RectangleRenderer>();
        backRenderer.Size = new Vector2(1.3f, 0.64f);
        backRenderer.CornerRadius = 0.22f;
        backRenderer.Color = Ink.WithAlpha(0.62f);
        backRenderer.SortingOrder = CounterOrder - 1;
        var finish = scene.CreateObject("FinishImage", go);
        finish.Transform.LocalPosition = new Vector2(-0.2f, 0.02f);
        finish.Transform.LocalScale = new Vector2(0.9f);
        handler.FinishImage = AddSprite(finish, resources, "PayBurst_Particle", CounterOrder);
        var text = scene.CreateObject("TextCounter", go).AddComponent<TextRenderer>();
        text.Transform.LocalPosition = new Vector2(0.05f, 0.02f);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.FontSize = 0.32f;
        text.FontStyle = FontStyle.Bold;
        text.SortingOrder = CounterOrder;
        handler.TextCounter = text;

        var marks = scene.CreateObject("SlotImages", go);
        marks.Transform.LocalPosition = new Vector2(0.2f, -0.3f);
        handler.FreeSprite = resources.GetSpriteForGameItem("RouteDot");
        handler.BusySprite = resources.GetSpriteForGameItem("Coin");
        handler.SlotSpacing = 0.1f;
        for (var i = 0; i < 12; i++)
        {
            var mark = scene.CreateObject("Slot" + i.ToString(CultureInfo.InvariantCulture), marks);
            mark.Transform.LocalScale = new Vector2(0.3f);
            var r = mark.AddComponent<SpriteRenderer>();
            r.SortingOrder = CounterOrder;
            handler.SlotImages.Add(r);
        }

        handler.Construct(deps.ConfigsManager, deps.PlayerInfoController);
        return handler;
    }
}

/// <summary>
/// Widens the camera's view on screens narrower than 9:16 so the board's 5.4 units always fit across; on wider
/// screens the height of 9.6 units fits as before. Either way a world unit stays 100 canvas units of the HUD.
/// </summary>
internal sealed class BoardCameraFit : Component
{
    public const float BoardWidth = 5.4f;

    protected override void OnEnable()
    {
        Scene.Screen.Changed += OnScreenChanged;
        Fit();
    }

    protected override void OnDisable() => Scene.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Korrins.Runtime.Cameras.Screen screen) => Fit();

    public void Fit()
    {
        if (Scene.MainCamera is { } camera)
        {
            camera.OrthographicSize = MathF.Max(CameraSizeAdjuster.CameraOrthographicSize, BoardWidth / 2f / Math.Max(Scene.Screen.Aspect, 0.01f));
        }
    }
}

/// <summary>Keeps a drop-shadow text equal to its main text.</summary>
internal sealed class MirrorText : Component
{
    private TextRenderer? _source;
    private TextRenderer? _copy;

    public void Construct(TextRenderer source, TextRenderer copy)
    {
        _source = source;
        _copy = copy;
    }

    protected override void LateUpdate()
    {
        if (_source != null && _copy != null)
        {
            _copy.Text = _source.Text;
            _copy.Color = _copy.Color with { A = 0.6f * _source.Color.A };
        }
    }
}
