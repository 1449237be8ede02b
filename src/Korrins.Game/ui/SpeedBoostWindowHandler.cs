using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using AdShowResult = Korrins.Game.Services.AdsManager.AdShowResult;

namespace Korrins.Game.Ui;

/// <summary>
/// Sells speed boost time: 150 seconds for 3 hard currency or for a watched advert. The dial's needle and the
/// digital clock show the time left, up to the 15 minutes a boost can hold.
/// </summary>
internal sealed class SpeedBoostWindowHandler : PopupWindow
{
    public const int HardCurrencyBoostPrice = 3;
    public const int BoostSecondsPerPurchase = 150;
    public const string ClockFormatTemplate = "<sprite={0}><sprite={1}><sprite=10><sprite={2}><sprite={3}>";
    public const string AdRewardName = "SpeedBoost";
    public const string HardCurrencySource = "speed_boost";

    /// <summary>The share of the way to its target the needle moves per second of frame time.</summary>
    private const float ArrowSpeed = 3.5f;

    private Collaborators _deps = null!;
    private float _currentMeterProgress;
    private string _shownClock = "";

    /// <summary>The needle; it turns about its pivot.</summary>
    public Transform SpeedArrow { get; }

    /// <summary>Degrees, counter-clockwise; the needle stands at the larger of the two with no boost running.</summary>
    public float MinAngle { get; set; } = -120f;

    public float MaxAngle { get; set; } = 120f;

    /// <summary>Draws the four digits and the colon from its sprite sheet.</summary>
    public Text ClockText { get; }

    public Button AdsButton { get; }

    public Button HardCurrencyButton { get; }

    public Button CloseButton { get; }

    /// <summary>The seconds left at which the needle stands at either end of the dial.</summary>
    public float MinTimeSeconds { get; set; }

    public float MaxTimeSeconds { get; set; } = PlayerInfoController.SpeedBoostMaxSeconds;

    public float CurrentMeterProgress => _currentMeterProgress;

    public int CurrentTimeSeconds => _deps.PlayerInfoController.GetSpeedBoostSecondsLeft();

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static SpeedBoostWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = UiFactory.Element(popupWindowsParent, "SpeedBoostWindow");
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(new SpeedBoostWindowHandler(root));
    }

    private SpeedBoostWindowHandler(RectTransform root)
    {
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "", new Vector2(480f, 660f));
        title.WithTerm("SpeedBoost_Title");
        var w = window.GameObject;
        CloseButton = PopupViews.CloseButton(w, CloseWindow);
        UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(92f, 34f, 24f, 24f).WithTerm("SpeedBoost_Description");

        var dial = BoostWindowViews.Dial(w, 130f, 300f, MinAngle, MaxAngle, (int)(MaxTimeSeconds / 60f));
        SpeedArrow = dial.Needle;
        ClockText = dial.Clock;

        UiFactory.Label(w, "PerPurchase", "", 26f, UiStyle.TextDark, style: Korrins.Runtime.Rendering.FontStyle.Bold)
            .TopBand(456f, 36f, 24f, 24f)
            .WithTerm("SpeedBoost_PerPurchase{ADD}{MAX}", ("ADD", HudFormats.BoostTimer(BoostSecondsPerPurchase)), ("MAX", HudFormats.BoostTimer(PlayerInfoController.SpeedBoostMaxSeconds)));

        var row = UiFactory.Element(w, "Buttons").BottomBand(34f, 84f, 30f, 30f);
        AdsButton = AdvertButton.Create(row.GameObject, "AdsButton", 28f, BuySpeedBoostTimeForAds)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(196f, 80f), new Vector2(0f, 0.5f));
        HardCurrencyButton = UiFactory.Button(row.GameObject, "HardCurrencyButton",
                UiFactory.IconText("Icon_HardCurrency", HardCurrencyBoostPrice.ToString(CultureInfo.InvariantCulture)), UiStyle.ButtonGreen, 32f,
                BuySpeedBoostTimeForHardCurrency)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(196f, 80f), new Vector2(1f, 0.5f));
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        AdsManager AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler);

    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _deps = deps;
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnEnable()
    {
        if (_deps != null)
        {
            UpdateArrowRotation(withAnimation: false);
        }
    }

    protected override void Update()
    {
        if (_deps != null)
        {
            UpdateArrowRotation(withAnimation: true);
        }
    }

    public void BuySpeedBoostTimeForHardCurrency()
    {
        if (_deps.PlayerInfoController.TryRemoveHardCurrency(HardCurrencyBoostPrice, HardCurrencySource))
        {
            _deps.PlayerInfoController.AddSpeedBoostTime(BoostSecondsPerPurchase);
        }
        else
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
        }
    }

    public void BuySpeedBoostTimeForAds() => _deps.AdsManager.ShowAdWithRewardCallback(AdViewCallback, AdRewardName);

    /// <summary>The window stays open whatever the advert did.</summary>
    public void AdViewCallback(AdShowResult showResult)
    {
        switch (showResult)
        {
            case AdShowResult.Finished:
                _deps.PlayerInfoController.AddSpeedBoostTime(BoostSecondsPerPurchase);
                break;
            case AdShowResult.Failed:
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    public int GetSign() => MinAngle < MaxAngle ? 1 : -1;

    public void UpdateArrowRotation(bool withAnimation)
    {
        var secondsLeft = CurrentTimeSeconds;
        _currentMeterProgress = InverseLerp(MinTimeSeconds, MaxTimeSeconds, secondsLeft);

        var clock = FormatClock(secondsLeft);
        if (clock != _shownClock)
        {
            _shownClock = clock;
            ClockText.Value = clock;
        }

        var target = GetTargetAngle(_currentMeterProgress);
        SpeedArrow.LocalRotation = withAnimation
            ? RotateTowards(SpeedArrow.LocalRotation, target, Clock.DeltaTime * ArrowSpeed)
            : target;
    }

    /// <summary>Full at the smaller angle, empty at the larger.</summary>
    public float GetTargetAngle(float progress)
    {
        var larger = MathF.Max(MinAngle, MaxAngle);
        var smaller = MathF.Min(MinAngle, MaxAngle);
        return larger + ((smaller - larger) * progress);
    }

    /// <summary>
    /// The seconds left as minutes and seconds, each digit a sprite of the clock's sheet and the colon (sprite 10)
    /// between them: 150 s is "&lt;sprite=0&gt;&lt;sprite=2&gt;&lt;sprite=10&gt;&lt;sprite=3&gt;&lt;sprite=0&gt;".
    /// </summary>
    public static string FormatClock(int secondsLeft)
    {
        var digits = TimeSpan.FromSeconds(Math.Max(0, secondsLeft)).ToString("mmss", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, ClockFormatTemplate, digits[0], digits[1], digits[2], digits[3]);
    }

    private static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Math.Clamp((value - from) / (to - from), 0f, 1f);

    /// <summary>
    /// A normalised interpolation of the two rotations about the screen axis by <paramref name="fraction"/>, so the
    /// needle eases in and always takes the short way round.
    /// </summary>
    private static float RotateTowards(float currentDegrees, float targetDegrees, float fraction)
    {
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentDegrees * (MathF.PI / 180f));
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, targetDegrees * (MathF.PI / 180f));
        var q = Quaternion.Lerp(from, to, Math.Clamp(fraction, 0f, 1f));
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
