using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;
using Korrins.Game.Ui;

namespace Korrins.Game.Core;

/// <summary>
/// The loading screen: a canvas over everything from start-up until the game has loaded; then it fades out over
/// 0.7 s once and hides itself.
/// </summary>
internal sealed class LoadingScreenSplashHandler : Component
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

    /// <summary>
    /// Builds the splash: a sky-coloured sheet with the game's title, on its own canvas above all others, shown
    /// fully opaque from the start.
    /// </summary>
    public static LoadingScreenSplashHandler Create(Korrins.Runtime.Scenes.Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "LoadingScreenSplash", SortingOrder);
        var sheet = UiFactory.Panel(canvas.GameObject, "Sheet", Color.FromHex("#5FA8E8"), 0f);
        sheet.RectTransform.Stretch(0f, 0f, 0f, 0f);
        // A lighter sky towards the horizon, in bands side by side (the first frame draws each pixel once), and a
        // bank of clouds along the bottom edge.
        const int steps = 24;
        const float skyHeight = 600f;
        var top = Color.FromHex("#5FA8E8");
        var horizon = Color.FromHex("#A6DDFF");
        for (var i = 0; i < steps; i++)
        {
            var t = (i + 1f) / steps;
            var band = UiFactory.Panel(canvas.GameObject, "Sky", Color.Lerp(top, horizon, t), 0f)
                .BottomBand(skyHeight * (1f - ((i + 1f) / steps)), skyHeight / steps);
            band.RaycastTarget = false;
        }

        var clouds = UiFactory.Element(canvas.GameObject, "Clouds").BottomBand(0f, 200f);
        foreach (var (x, y, w, h, front) in CloudPuffs)
        {
            var puff = UiFactory.Panel(clouds.GameObject, "Puff", front ? Color.White : Color.FromHex("#D4EEFF"), h / 2f).At(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(w, h));
            puff.RaycastTarget = false;
        }

        var title = UiFactory.Label(canvas.GameObject, "Title", "Korrins", 92f, UiStyle.TextLight, style: FontStyle.Bold)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(520f, 130f));
        title.OutlineColor = Color.FromHex("#4B3A9E");
        title.OutlineWidth = 4f;
        title.ShadowColor = new Color(0.1f, 0.05f, 0.3f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -6f);
        var pill = UiFactory.Panel(canvas.GameObject, "LoadingPill", new Color(0.16f, 0.11f, 0.3f, 0.35f), 26f)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(220f, 52f));
        pill.RaycastTarget = false;
        UiFactory.Label(pill.GameObject, "Loading", "", 28f, UiStyle.TextLight, style: FontStyle.Bold).WithTerm("Loading");
        var handler = canvas.GameObject.AddComponent<LoadingScreenSplashHandler>();
        // Whole from the start: the window shows it while the rest of the game is still being built.
        handler._canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        handler._canvasGroup.Alpha = 1f;
        handler._canvasGroup.BlocksRaycasts = true;
        return handler;
    }

    // Centre x, bottom y, width and height of the cloud bank's puffs, back to front.
    private static readonly (float X, float Y, float W, float H, bool Front)[] CloudPuffs =
    [
        (-230f, 30f, 240f, 130f, false), (20f, 50f, 280f, 150f, false), (240f, 20f, 240f, 130f, false),
        (-150f, -50f, 300f, 140f, true), (120f, -60f, 320f, 150f, true), (-330f, -60f, 240f, 130f, true),
        (340f, -70f, 240f, 130f, true),
    ];
}
