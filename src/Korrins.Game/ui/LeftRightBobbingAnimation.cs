using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>Makes its object swell and tilt to the right and back, for ever, to draw the eye to a button.</summary>
internal sealed class LeftRightBobbingAnimation : Component
{
    private const float HalfBeatSeconds = 0.175f;

    public Sequence? Animation { get; private set; }

    /// <summary>Starts the animation at once: a pulse to 1.1 and back while tilting to +10°, then the same backwards.</summary>
    public void Construct(TweenEngine tweens)
    {
        Animation?.Kill();
        Animation = tweens.Sequence()
            .Append(tweens.Scale(Transform, 1.1f, HalfBeatSeconds).SetEase(EaseType.InOutQuad))
            .Append(tweens.Scale(Transform, 1f, HalfBeatSeconds).SetEase(EaseType.InOutQuad))
            .Insert(0f, tweens.LocalRotate(Transform, 10f, HalfBeatSeconds * 2f).SetEase(EaseType.InOutQuad))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(GameObject);
    }
}
