using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Core;

/// <summary>
/// The loading screen: a canvas over everything from start-up until the game has loaded; then it fades out over
/// 0.7 s once and hides itself.
/// </summary>
public sealed class LoadingScreenSplashHandler : Component
{
    public const float FadeDurationSeconds = 0.7f;
    public const int SortingOrder = 10000;

    private GameManager? _gameManager;
    private TweenEngine? _tweens;
    private CanvasGroup _canvasGroup = null!;
    private Tween? _fadeSequence;
    private bool _active = true;

    /// <summary>The splash's alpha, 0..1.</summary>
    public float Alpha => _canvasGroup.Alpha;

    /// <summary>Called by the composition root: shows the splash fully opaque until the game has loaded.</summary>
    public void Init(GameManager gameManager, TweenEngine tweens)
    {
        _gameManager = gameManager;
        _tweens = tweens;
        _canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _canvasGroup.Alpha = 1f;
        _canvasGroup.BlocksRaycasts = true;
        _active = true;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!_active || _gameManager is not { IsGameLoaded: true } || _tweens == null)
        {
            return;
        }

        _active = false;
        _canvasGroup.BlocksRaycasts = false; // the game is playable while the sheet fades away
        _fadeSequence?.Kill();
        _fadeSequence = _tweens.Fade(_canvasGroup, 0f, FadeDurationSeconds).OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>Builds the splash: a sky-coloured sheet with the game's title, on its own canvas above all others.</summary>
    public static LoadingScreenSplashHandler Create(Korrins.Runtime.Scene.Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "LoadingScreenSplash", SortingOrder);
        var sheet = UiFactory.Panel(canvas.GameObject, "Sheet", Color.FromHex("#5FA8E8"), 0f);
        sheet.RectTransform.Stretch(0f, 0f, 0f, 0f);
        UiFactory.Label(canvas.GameObject, "Title", "Korrins", 84f, UiStyle.TextLight, style: FontStyle.Bold)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(520f, 120f));
        UiFactory.Label(canvas.GameObject, "Loading", "Loading…", 30f, Color.FromHex("#E8F4FF"))
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(520f, 50f));
        return canvas.GameObject.AddComponent<LoadingScreenSplashHandler>();
    }
}
