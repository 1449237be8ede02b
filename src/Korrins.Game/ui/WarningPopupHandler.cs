using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// The short warning over the board: fades in for 0.5 s, stays 1.4 s, fades out for 0.5 s and hides 0.5 s later,
/// all in real time so a paused game still shows it. A new warning restarts it, so only the newest is seen.
/// </summary>
public sealed class WarningPopupHandler : Component
{
    public const float FadeInSeconds = 0.5f;
    public const float ShowSeconds = 1.4f;
    public const float FadeOutSeconds = 0.5f;
    public const float HideDelaySeconds = 0.5f;

    private TweenEngine _tweens = null!;
    private Sequence? _sequence;

    public WarningPopupHandler(Text label, Localize labelLocalize)
    {
        Label = label;
        LabelLocalize = labelLocalize;
    }

    public Text Label { get; }

    public Localize LabelLocalize { get; }

    public void Construct(TweenEngine tweens) => _tweens = tweens;

    /// <param name="message">A localisation term; empty shows an empty label.</param>
    public void ShowMessage(string message)
    {
        _sequence?.Kill();
        var label = Label.GameObject;
        label.SetAsLastSibling();
        Label.Color = Label.Color with { A = 0f };
        label.SetActive(true);
        LabelLocalize.SetTerm(message);
        _sequence = _tweens.Sequence()
            .Append(Fade(1f, FadeInSeconds))
            .AppendInterval(ShowSeconds)
            .Append(Fade(0f, FadeOutSeconds))
            .AppendInterval(HideDelaySeconds)
            .AppendCallback(() => label.SetActive(false))
            .SetUpdate(unscaled: true);
    }

    private Tweener<float> Fade(float alpha, float duration) =>
        _tweens.To(() => Label.Color.A, a => Label.Color = Label.Color with { A = a }, alpha, duration).SetEase(EaseType.Linear);
}
