using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using System.Numerics;

namespace Korrins.Game.Board;

/// <summary>
/// Punches the money counter's scale on every change of money (the counter is the heads-up display's money text);
/// the one punch tween is made once and replayed.
/// </summary>
internal sealed class MoneyEarningAnimation : Component
{
    private Tween? _punch;
    private Vector2 _baseScale = Vector2.One;
    private TweenEngine _tweens = null!;
    private Action<BigInt>? _onMoneyChanged;

    public Transform? MoneyText { get; set; }

    public float PunchStrength { get; set; } = 0.25f;

    public void Construct(PlayerInfoController playerInfoController, TweenEngine tweens)
    {
        _tweens = tweens;
        if (MoneyText != null)
        {
            _baseScale = MoneyText.LocalScale;
        }

        _onMoneyChanged = DoAnimation;
        playerInfoController.OnMoneyChanged += _onMoneyChanged;
    }

    public void DoAnimation(BigInt money)
    {
        if (MoneyText == null)
        {
            return;
        }

        if (_punch != null)
        {
            _punch.Restart();
            return;
        }

        _punch = _tweens.PunchScale(MoneyText, _baseScale * PunchStrength, 0.3f, 5, 0f).SetAutoKill(false);
    }
}
