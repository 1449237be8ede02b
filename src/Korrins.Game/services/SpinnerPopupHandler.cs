using System.Collections;
using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Services;

/// <summary>
/// The blocking spinner shown while a rewarded advert is being fetched. It fades in and out over 0.7 s. With a
/// limit it hides itself after that many seconds even if nobody stops it, so a service that never answers cannot
/// lock the game.
/// </summary>
internal sealed class SpinnerPopupHandler : Component
{
    public const float FadeSeconds = 0.7f;
    private const float DegreesPerSecond = -180f;
    private const int Dots = 10;

    private TweenEngine _tweens = null!;
    private Routine? _timer;
    private Tween? _tweenSequence;

    /// <summary>The rotating image.</summary>
    public Transform SpinnerObject { get; }

    /// <summary>Transparency of the whole popup.</summary>
    public CanvasGroup MainCanvasGroup { get; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the popup, hidden, under <paramref name="parent"/> (a full-screen UI element).</summary>
    public static SpinnerPopupHandler Create(GameObject parent)
    {
        var root = UiFactory.Element(parent, "SpinnerPopup").GameObject;
        return root.AddComponent(new SpinnerPopupHandler(root));
    }

    private SpinnerPopupHandler(GameObject root)
    {
        UiFactory.Backdrop(root);
        var spinner = UiFactory.Element(root, "Spinner").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        for (var i = 0; i < Dots; i++)
        {
            // A ring of dots fading round the circle reads as turning.
            var angle = i * (MathF.Tau / Dots);
            var dot = UiFactory.Panel(spinner.GameObject, "Dot" + i, new Color(1f, 1f, 1f, 0.25f + (0.75f * i / (Dots - 1))), 9f);
            dot.RaycastTarget = false;
            dot.At(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 46f, new Vector2(18f, 18f));
        }

        SpinnerObject = spinner.Transform;
        MainCanvasGroup = root.AddComponent(new CanvasGroup { Alpha = 0f });
        root.SetActive(false);
    }

    /// <summary>A spinner without a view, for a scene that has no UI canvas (headless services).</summary>
    public static SpinnerPopupHandler Create(Korrins.Runtime.Scenes.Scene scene) =>
        Create(UiFactory.Canvas(scene, "SpinnerCanvas", sortingOrder: 1000).GameObject);

    /// <summary>Starts the endless spin; the popup itself stays hidden until asked for.</summary>
    public void Construct(TweenEngine tweens)
    {
        _tweens = tweens;
        _tweens.LocalRotate(SpinnerObject, DegreesPerSecond, 1f)
            .SetRelative()
            .SetEase(EaseType.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Shows the spinner; when <paramref name="secondsMaxShow"/> is above 0 it stops itself after that long.</summary>
    public void StartSpinner(int secondsMaxShow)
    {
        GameObject.SetActive(true);
        MainCanvasGroup.BlocksRaycasts = true;
        _tweenSequence?.Kill();
        _tweenSequence = FadeTo(1f);
        if (secondsMaxShow > 0)
        {
            StopTimer();
            _timer = StartRoutine(StopAfter(secondsMaxShow));
        }
    }

    /// <summary>Fades out, then hides. The board is free again as soon as the fade begins.</summary>
    public void StopSpinner()
    {
        _tweenSequence?.Kill();
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        MainCanvasGroup.BlocksRaycasts = false;
        _tweenSequence = FadeTo(0f).OnComplete(HideSpinner);
    }

    public void HideSpinner()
    {
        StopTimer();
        _tweenSequence?.Kill();
        _tweenSequence = null;
        GameObject.SetActive(false);
    }

    private Tweener<float> FadeTo(float alpha) =>
        _tweens.To(() => MainCanvasGroup.Alpha, v => MainCanvasGroup.Alpha = v, alpha, FadeSeconds)
            .SetEase(EaseType.Linear)
            .SetTarget(GameObject, SceneTweenExtensions.AlphaProperty);

    private IEnumerator StopAfter(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        _timer = null;
        StopSpinner();
    }

    private void StopTimer()
    {
        StopRoutine(_timer);
        _timer = null;
    }
}
