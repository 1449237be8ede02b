/*
 * Start launches endless tweens on the two transforms: each gets a constant spin, in opposite
 * directions, and a back-and-forth scale. Construct must supply the tween engine before Start
 * runs.
 */
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>Two sets of stripes behind a reward that turn against each other and breathe, for ever.</summary>
internal sealed class RotatingStripesEffect : Component
{
    private TweenEngine _tweens = null!;

    public required Transform Sprite1 { get; init; }

    public required Transform Sprite2 { get; init; }

    public void Construct(TweenEngine tweens) => _tweens = tweens;

    protected override void Start()
    {
        Spin(Sprite1, 30f);
        _tweens.Scale(Sprite1, 1.15f, 1.5f).SetEase(EaseType.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        Spin(Sprite2, -15f);
        _tweens.Scale(Sprite2, 0.85f, 2f).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The relative, incremental loop adds the same turn each second: 30 gives 30, 60, 90 degrees
    /// with no snap back, and linear easing hides the joins.
    /// </summary>
    private void Spin(Transform sprite, float degreesPerSecond) =>
        _tweens.LocalRotate(sprite, degreesPerSecond, 1f).SetRelative().SetEase(EaseType.Linear).SetLoops(-1, LoopType.Incremental);
}
