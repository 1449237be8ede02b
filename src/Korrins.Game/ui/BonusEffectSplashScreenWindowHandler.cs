using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>
/// The banner played over the screen when the player gets a bonus: bands slide in from the sides, a label and an
/// icon name the bonus, small items drift across, and after 2 s the bands slide out and the banner hides itself.
/// Every <see cref="Show"/> restarts it with the new kind.
/// </summary>
public sealed class BonusEffectSplashScreenWindowHandler : Component
{
    public enum RewardType
    {
        Unknown = 0,
        Earnings = 1,
        LootBox = 2,
        FlySpeed = 3,
        SoftCurrency = 4,
        HardCurrency = 5,
    }

    /// <summary>Just outside the screen on either side, in local units.</summary>
    private const float _outsideXcoordinate = 1500.0f;

    private TweenEngine _tweens = null!;
    private float _back1DefaultX;
    private float _back2DefaultX;
    private float _back3DefaultX;
    private float _front1DefaultX;
    private Sequence? _tweenSequence;
    private RewardType _currentRewardType;

    public GameObject Back1 { get; set; } = null!;

    public GameObject Back2 { get; set; } = null!;

    public GameObject Back3 { get; set; } = null!;

    public GameObject Back4 { get; set; } = null!;

    public GameObject Back5 { get; set; } = null!;

    public GameObject Back6 { get; set; } = null!;

    public GameObject Back7 { get; set; } = null!;

    public GameObject Back8 { get; set; } = null!;

    public GameObject Front1 { get; set; } = null!;

    public GameObject IconCoin { get; set; } = null!;

    public GameObject IconLootBox { get; set; } = null!;

    public GameObject IconFlySpeed { get; set; } = null!;

    public GameObject IconHardCurrency { get; set; } = null!;

    public GameObject StripeType1 { get; set; } = null!;

    public GameObject StripeType2 { get; set; } = null!;

    public Localize LabelLocalize { get; set; } = null!;

    /// <summary>Drift speed of the small items, in local units per second.</summary>
    public float LittleFlyingItemsSpeed { get; set; } = 5000f;

    public RewardType CurrentRewardType => _currentRewardType;

    /// <summary>
    /// The multiplier a boost banner announces ("x2.50"), the one the HUD shows once the boost runs; the label's
    /// MULTIPLIER parameter. Null or an empty answer leaves the parameter empty.
    /// </summary>
    public Func<RewardType, string?>? MultiplierText { get; set; }

    public void Construct(TweenEngine tweens) => _tweens = tweens;

    public void Show(RewardType rewardType)
    {
        _currentRewardType = rewardType;
        UpdateVisuals();
        if (_tweenSequence != null)
        {
            RestartAnimation();
        }
        else
        {
            SaveDefaultPositions();
            InitAnimations();
        }

        GameObject.SetActive(true);
    }

    private void UpdateVisuals()
    {
        IconCoin.SetActive(false);
        IconLootBox.SetActive(false);
        IconFlySpeed.SetActive(false);
        IconHardCurrency.SetActive(false);
        StripeType1.SetActive(false);
        StripeType2.SetActive(false);
        var (icon, stripe, term) = _currentRewardType switch
        {
            RewardType.Earnings => (IconCoin, StripeType1, "EarningsSplash"),
            RewardType.LootBox => (IconLootBox, StripeType2, "BonusLootBoxSplash"),
            RewardType.FlySpeed => (IconFlySpeed, StripeType1, "Speedx2Splash"),
            RewardType.SoftCurrency => (IconCoin, StripeType1, "Splash_SoftCurrency"),
            RewardType.HardCurrency => (IconHardCurrency, StripeType2, "Splash_HardCurrency"),
            _ => ((GameObject?)null, (GameObject?)null, (string?)null),
        };
        if (icon == null || stripe == null || term == null)
        {
            Log.Error("Trying to lunch splash animation with unknown type.");
            return;
        }

        icon.SetActive(true);
        stripe.SetActive(true);
        LabelLocalize.SetParameterValue("MULTIPLIER", MultiplierText?.Invoke(_currentRewardType) ?? "", localize: false);
        LabelLocalize.SetTerm(term);
    }

    /// <summary>Keeps the resting places set in the scene, then parks the bands outside the screen.</summary>
    private void SaveDefaultPositions()
    {
        _back1DefaultX = Back1.Transform.LocalPosition.X;
        _back2DefaultX = Back2.Transform.LocalPosition.X;
        _back3DefaultX = Back3.Transform.LocalPosition.X;
        _front1DefaultX = Front1.Transform.LocalPosition.X;
        SetXpositionOutsideScreen(Back1, startFromRight: false);
        SetXpositionOutsideScreen(Back2, startFromRight: false);
        SetXpositionOutsideScreen(Front1, startFromRight: false);
        SetXpositionOutsideScreen(Back3, startFromRight: true);
    }

    private void InitAnimations()
    {
        _tweenSequence?.Kill();
        var banner = GameObject;
        _tweenSequence = _tweens.Sequence()
            .Append(Slide(Back1, _back1DefaultX, 0.8f, EaseType.OutQuint))
            .Join(Slide(Back2, _back2DefaultX, 1.0f, EaseType.OutQuint))
            .Join(Slide(Back3, _back3DefaultX, 0.9f, EaseType.OutQuint))
            .Join(Slide(Front1, _front1DefaultX, 0.7f, EaseType.OutQuint))
            .Append(Slide(Back1, -_outsideXcoordinate, 0.8f, EaseType.InQuint))
            .Join(Slide(Back2, -_outsideXcoordinate, 1.0f, EaseType.InQuint))
            .Join(Slide(Back3, _outsideXcoordinate, 0.9f, EaseType.InQuint))
            .Join(Slide(Front1, _outsideXcoordinate, 0.7f, EaseType.InQuint))
            .AppendCallback(() => banner.SetActive(false))
            .SetAutoKill(false);
    }

    private void RestartAnimation()
    {
        if (_tweenSequence == null)
        {
            Log.Warning("_tweenSequence == null when trying to RestartAnimation in BonusEffectSplashScreenWindowHandler");
            return;
        }

        _tweenSequence.Restart();
    }

    private Tweener<float> Slide(GameObject band, float x, float duration, EaseType ease) =>
        _tweens.LocalMoveX(band.Transform, x, duration).SetEase(ease);

    private static void SetXpositionOutsideScreen(GameObject band, bool startFromRight)
    {
        var p = band.Transform.LocalPosition;
        band.Transform.LocalPosition = p with { X = startFromRight ? _outsideXcoordinate : -_outsideXcoordinate };
    }

    protected override void Update()
    {
        var dt = (float)Clock.DeltaTime;
        MoveXposition(Back4, 0.9f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back5, 1.0f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back6, 1.1f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back7, 1.2f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back8, 1.3f * LittleFlyingItemsSpeed, dt);
    }

    /// <summary>Drifts left; past the left edge it comes back in from the right, between 1500 and 3000.</summary>
    internal static void MoveXposition(GameObject item, float speed, float deltaTime)
    {
        var p = item.Transform.LocalPosition;
        var x = p.X - (deltaTime * speed);
        if (!float.IsFinite(x))
        {
            // An endless speed would loop for ever below; the item simply re-enters.
            x = _outsideXcoordinate;
        }
        else if (x < -_outsideXcoordinate)
        {
            while (x < _outsideXcoordinate)
            {
                x += _outsideXcoordinate;
            }
        }

        item.Transform.LocalPosition = p with { X = x };
    }
}
