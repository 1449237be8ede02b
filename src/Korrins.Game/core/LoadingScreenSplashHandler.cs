using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;

namespace Korrins.Game.Core;

/// <summary>
/// The loading screen: covers everything from start-up until the game has loaded, then fades out over 0.7 s once
/// and hides itself. Its renderers fade together, like one group.
/// </summary>
public sealed class LoadingScreenSplashHandler : Component
{
    public const float FadeDurationSeconds = 0.7f;

    private readonly List<(Renderer Renderer, Color BaseColor)> _group = [];
    private GameManager? _gameManager;
    private bool _active = true;
    private bool _fading;
    private float _fadeElapsed;

    /// <summary>The group's alpha, 0..1.</summary>
    public float Alpha { get; private set; } = 1f;

    public bool IsFading => _fading;

    /// <summary>Called by the composition root: shows the splash fully opaque until the game has loaded.</summary>
    public void Init(GameManager gameManager)
    {
        _gameManager = gameManager;
        _group.Clear();
        foreach (var renderer in CollectRenderers(GameObject))
        {
            _group.Add((renderer, renderer.Color));
        }

        SetAlpha(1f);
        _active = true;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_active && _gameManager is { IsGameLoaded: true })
        {
            _active = false;
            _fading = true;
            _fadeElapsed = 0f;
            return; // the fade moves from the next frame on, as a tween started now would
        }

        if (!_fading)
        {
            return;
        }

        _fadeElapsed += Clock.DeltaTime;
        var t = Math.Clamp(_fadeElapsed / FadeDurationSeconds, 0f, 1f);
        SetAlpha(1f - t);
        if (t >= 1f)
        {
            _fading = false;
            GameObject.SetActive(false);
        }
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        foreach (var (renderer, baseColor) in _group)
        {
            renderer.Color = baseColor.WithAlpha(baseColor.A * alpha);
        }
    }

    private static List<Renderer> CollectRenderers(GameObject root)
    {
        var found = new List<Renderer>();
        root.GetComponents(found);
        foreach (var child in root.Children)
        {
            found.AddRange(CollectRenderers(child));
        }

        return found;
    }

    /// <summary>Builds the splash: a sky-coloured sheet over the whole view with the game's title, drawn above all.</summary>
    public static LoadingScreenSplashHandler Create(Korrins.Runtime.Scene.Scene scene, Vector2 viewSize)
    {
        var root = scene.CreateObject("LoadingScreenSplash");
        var sheet = root.AddComponent<RectangleRenderer>();
        sheet.Size = viewSize * 1.5f;
        sheet.Color = Color.FromHex("#5FA8E8");
        sheet.SortingOrder = 30000;

        var title = scene.CreateObject("Title", root);
        title.Transform.LocalPosition = new Vector2(0f, 0.6f);
        var titleText = title.AddComponent<TextRenderer>();
        titleText.Text = "Korrins";
        titleText.FontSize = 0.9f;
        titleText.FontStyle = FontStyle.Bold;
        titleText.SortingOrder = 30001;

        var hint = scene.CreateObject("Loading", root);
        hint.Transform.LocalPosition = new Vector2(0f, -0.4f);
        var hintText = hint.AddComponent<TextRenderer>();
        hintText.Text = "Loading…";
        hintText.FontSize = 0.32f;
        hintText.Color = Color.FromHex("#E8F4FF");
        hintText.SortingOrder = 30001;
        return root.AddComponent<LoadingScreenSplashHandler>();
    }
}
