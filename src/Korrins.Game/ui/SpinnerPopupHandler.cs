using System.Collections;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>
/// The blocking spinner shown while a rewarded advert is being fetched. With a limit it hides itself after that
/// many seconds even if nobody stops it, so a service that never answers cannot lock the game.
/// </summary>
public sealed class SpinnerPopupHandler : Component
{
    private const float _degreesPerSecond = -180f;

    private TweenEngine _tweens = null!;
    private Routine? _timer;

    /// <summary>The rotating image.</summary>
    public Transform SpinnerObject { get; set; } = null!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the popup, hidden, under <paramref name="parent"/> (a scene root when null).</summary>
    public static SpinnerPopupHandler Create(Scene scene, GameObject? parent = null)
    {
        var root = scene.CreateObject("SpinnerPopup", parent);
        var spinner = scene.CreateObject("Spinner", root);
        var handler = root.AddComponent<SpinnerPopupHandler>();
        handler.SpinnerObject = spinner.Transform;
        root.SetActive(false);
        return handler;
    }

    /// <summary>Starts the endless spin; the popup itself stays hidden until asked for.</summary>
    public void Construct(TweenEngine tweens)
    {
        _tweens = tweens;
        _tweens.LocalRotate(SpinnerObject, _degreesPerSecond, 1f)
            .SetRelative()
            .SetEase(EaseType.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Shows the spinner; when <paramref name="secondsMaxShow"/> is above 0 it stops itself after that long.</summary>
    public void StartSpinner(int secondsMaxShow)
    {
        GameObject.SetActive(true);
        if (secondsMaxShow > 0)
        {
            StopTimer();
            _timer = StartRoutine(StopAfter(secondsMaxShow));
        }
    }

    public void StopSpinner() => HideSpinner();

    public void HideSpinner()
    {
        StopTimer();
        GameObject.SetActive(false);
    }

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
