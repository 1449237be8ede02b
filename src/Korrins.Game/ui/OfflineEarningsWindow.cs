using System.Collections;
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.Localization;
using Korrins.Runtime.UI;
using AdShowResult = Korrins.Game.Services.AdsManager.AdShowResult;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Ui;

/// <summary>
/// Presents the money earned while the player was away: take it, double it for an advert or triple it for 5 hard
/// currency. The money is added when the window closes. It waits up to three seconds for an advert to be ready
/// before it opens, so that the doubling is usually on offer.
/// </summary>
internal sealed class OfflineEarningsWindow : PopupWindow, IQuitSettler
{
    public const int HardCurrencyEarningsBoostPrice = 5;
    public const float AdsMultiplier = 2.0f;
    public const float HardCurrencyMultiplier = 3.0f;
    public const string BoostSource = "offline_earnings_boost";

    /// <summary>Each of the three pop-in steps.</summary>
    public const float PopInSeconds = 0.7f;

    /// <summary>Readiness is checked at 0, 1 and 2 s; the window opens at 3 s at the latest.</summary>
    private const int AdvertChecks = 3;

    private static readonly WaitForSeconds _advertWait = new(1f);

    private Collaborators _deps = null!;
    private BigInt _currentMoneyToAdd = new(0);
    private readonly Vector2[] _objectScales = new Vector2[7];
    private Routine? _openWhenReady;
    private Sequence? _animation;

    public Text OfflineEarningsText { get; }

    /// <summary>The line over the amount: how long the player was away.</summary>
    public Text DescriptionText { get; }

    /// <summary>The line at the bottom: that long absences pay less per hour when this one did, and a daily reward paid.</summary>
    public Text NoteText { get; }

    public const string DescriptionTerm = "Offline_Description";
    public const string AwayTerm = "Offline_Away{TIME}";
    public const string NoteTerm = "Offline_Note";
    public const string CappedTerm = "Offline_Capped{PAID}";
    public const string DailyRewardTerm = "Offline_DailyReward{GEMS}";
    public const string HoursTerm = "Offline_Hours{H}{M}";
    public const string CappedAndDailyRewardTerm = "Offline_CappedAndDailyReward{PAID}{GEMS}";

    private TimeSpan? _away;
    private double _paidHours;
    private int _dailyRewardGems;

    /// <summary>The animated elements: 1 to 3 pop in first, then 4 and 5, then 6 and 7.</summary>
    public GameObject Object1 { get; }

    public GameObject Object2 { get; }

    public GameObject Object3 { get; }

    public GameObject Object4 { get; }

    public GameObject Object5 { get; }

    public GameObject Object6 { get; }

    public GameObject Object7 { get; }

    /// <summary>Where the reward coins fly from.</summary>
    public RectTransform CoinFlySource { get; }

    public Button CollectButton { get; }

    public Button AdsButton { get; }

    public Button HardCurrencyButton { get; }

    /// <summary>What closing the window adds.</summary>
    public BigInt CurrentMoneyToAdd => _currentMoneyToAdd;

    /// <summary>True from the event until the window opens.</summary>
    public bool IsWaitingForAdvert => _openWhenReady is { IsRunning: true };

    private GameObject[] Objects => [Object1, Object2, Object3, Object4, Object5, Object6, Object7];

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static OfflineEarningsWindow Create(GameObject popupWindowsParent)
    {
        var root = UiFactory.Element(popupWindowsParent, "OfflineEarningsWindow");
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(new OfflineEarningsWindow(root));
    }

    private OfflineEarningsWindow(RectTransform root)
    {
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "", new Vector2(480f, 640f));
        title.WithTerm("Offline_Title");
        var w = window.GameObject;
        DescriptionText = UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(92f, 34f, 24f, 24f).WithTerm(DescriptionTerm);
        DescriptionText.Wrap = false;
        DescriptionText.AutoSizeMin = 14f;

        var coinArea = UiFactory.Element(w, "CoinArea").At(new Vector2(0.5f, 1f), new Vector2(0f, -134f), new Vector2(170f, 170f), new Vector2(0.5f, 1f));
        var glow = UiFactory.Panel(coinArea.GameObject, "Glow", new Color(1f, 0.83f, 0.3f, 0.35f), 85f);
        glow.RaycastTarget = false;
        var innerGlow = UiFactory.Panel(coinArea.GameObject, "InnerGlow", new Color(1f, 0.9f, 0.5f, 0.45f), 60f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        innerGlow.RaycastTarget = false;
        var coin = UiFactory.Icon(coinArea.GameObject, "Coin", BoostWindowViews.Icon(w, "Icon_Money")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));

        var amountBox = UiFactory.Panel(w, "AmountBox", UiStyle.TrackColor, 20f).TopBand(320f, 72f, 60f, 60f);
        amountBox.RaycastTarget = false;
        var amount = UiFactory.Label(amountBox.GameObject, "OfflineEarningsText", "+0", 44f, UiStyle.HeaderColor, style: FontStyle.Bold).Fill(12f, 4f, 12f, 4f);

        var boosts = UiFactory.Element(w, "Boosts").TopBand(416f, 80f, 28f, 28f);
        var ads = AdvertButton.Create(boosts.GameObject, "AdsButton", 26f, BuyOfflineEarningsBoostForAds, "x2  ")
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(204f, 78f), new Vector2(0f, 0.5f));
        var hard = UiFactory.Button(boosts.GameObject, "HardCurrencyButton",
                "x3  " + UiFactory.IconText("Icon_HardCurrency", HardCurrencyEarningsBoostPrice.ToString(CultureInfo.InvariantCulture)), UiStyle.ButtonGreen, 28f,
                BuyOfflineEarningsBoostForHardCurrency)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(204f, 78f), new Vector2(1f, 0.5f));

        var collect = UiFactory.Button(w, "CollectButton", "", UiStyle.ButtonOrange, 30f, CloseWindow).WithTerm("Window_Collect")
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(240f, 70f), new Vector2(0.5f, 0f));
        var note = UiFactory.Label(w, "Note", "", 18f, UiStyle.TextMuted).BottomBand(14f, 44f, 24f, 24f).WithTerm(NoteTerm);
        note.AutoSizeMin = 13f;
        NoteText = note;

        OfflineEarningsText = amount;
        Object1 = window.GameObject;
        Object2 = coinArea.GameObject;
        Object3 = amountBox.GameObject;
        Object4 = ads.GameObject;
        Object5 = hard.GameObject;
        Object6 = collect.GameObject;
        Object7 = note.GameObject;
        CoinFlySource = coin.RectTransform;
        CollectButton = collect;
        AdsButton = ads;
        HardCurrencyButton = hard;
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        AdsManager AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler,
        CoroutinesHelper CoroutinesHelper,
        TweenEngine Tweens);

    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _deps = deps;
        var objects = Objects;
        for (var i = 0; i < objects.Length; i++)
        {
            _objectScales[i] = objects[i].Transform.LocalScale;
        }

        _deps.PlayerInfoController.OnOfflineEarningsWindowShow += OpenWindowPrecalculated;
        _deps.PlayerInfoController.OfflineEarningsOnOffer = () => GameObject.ActiveSelf || IsWaitingForAdvert ? _currentMoneyToAdd : null;
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Refuse;

    protected override string RefusalName => "Offline earnings window";

    protected override void OnShown() => DoAnimations();

    protected override void OnHidden()
    {
        _deps.PlayerInfoController.AddMoneyNoMultipliers(_currentMoneyToAdd);
        _deps.MainUiCanvasHandler.AnimateFlyingSoftCurrency(CoinFlySource.ScreenPosition, false);
        _deps.MainUiCanvasHandler.ShowSplashForBonusEffect(RewardType.SoftCurrency);
    }

    /// <summary>
    /// Shows <paramref name="offlineEarnings"/>, at once when an advert is ready, else once one is or after three
    /// seconds. Earnings announced while the window is already waiting or open join the amount on offer.
    /// </summary>
    public void OpenWindowPrecalculated(BigInt offlineEarnings)
    {
        var away = _deps.PlayerInfoController.LastOfflineAway;
        if (GameObject.ActiveSelf || IsWaitingForAdvert)
        {
            // A second absence (the game paused again) must not replace money that has not been collected yet.
            var total = _currentMoneyToAdd.Clone();
            total.Add(offlineEarnings);
            _away = _away is { } before && away is { } more ? before + more : null;
            _paidHours += _deps.PlayerInfoController.LastOfflinePaidHours;
            Init(total);
            ShowFacts();
            return;
        }

        _away = away;
        _paidHours = away == null ? 0 : _deps.PlayerInfoController.LastOfflinePaidHours;
        _dailyRewardGems = 0;
        Init(offlineEarnings);
        ShowFacts();
        if (_deps.AdsManager.IsReadyAdRewarded())
        {
            OpenWindow();
            return;
        }

        // The hidden window cannot run routines itself.
        _openWhenReady = _deps.CoroutinesHelper.StartRoutine(OpenWindowWhenAdsReadyOrTimed());
    }

    /// <summary>The window is open or about to open: the daily reward paid with the return is named here too.</summary>
    public bool TakeDailyReward(int gems)
    {
        if (!GameObject.ActiveSelf && !IsWaitingForAdvert)
        {
            return false;
        }

        _dailyRewardGems += gems;
        ShowFacts();
        return true;
    }

    /// <summary>How long the player was away, what a long absence paid, and a daily reward paid with it.</summary>
    private void ShowFacts()
    {
        var description = PopupViews.LocalizeOf(DescriptionText);
        var note = PopupViews.LocalizeOf(NoteText);
        var localization = LocalizationManager.For(Scene);
        string Hours(TimeSpan t) => localization?.GetTranslation(HoursTerm, new Dictionary<string, string>
        {
            ["H"] = ((long)t.TotalHours).ToString(CultureInfo.InvariantCulture),
            ["M"] = t.Minutes.ToString(CultureInfo.InvariantCulture),
        }) ?? t.ToString();

        if (_away is { } away)
        {
            description.SetParameterValue("TIME", Hours(away), localize: false);
            description.SetTerm(AwayTerm);
        }
        else
        {
            description.SetTerm(DescriptionTerm);
        }

        var capped = _away is { } a && _paidHours < a.TotalHours - (1.0 / 60.0);
        if (capped)
        {
            note.SetParameterValue("PAID", Hours(TimeSpan.FromHours(_paidHours)), localize: false);
        }

        note.SetParameterValue("GEMS", _dailyRewardGems.ToString(CultureInfo.InvariantCulture), localize: false);
        note.SetTerm((capped, _dailyRewardGems > 0) switch
        {
            (true, true) => CappedAndDailyRewardTerm,
            (true, false) => CappedTerm,
            (false, true) => DailyRewardTerm,
            _ => NoteTerm,
        });
    }

    public void Init(BigInt offlineEarnings)
    {
        _currentMoneyToAdd = offlineEarnings;
        OfflineEarningsText.Value = "+" + offlineEarnings;
    }

    /// <summary>
    /// The game is quitting with the offer still open (or about to open): the money on offer is added as by Collect,
    /// so the next start does not miss it.
    /// </summary>
    public void SettleOnQuit()
    {
        if (!GameObject.ActiveSelf && !IsWaitingForAdvert)
        {
            return;
        }

        _deps.CoroutinesHelper.StopRoutine(_openWhenReady);
        _openWhenReady = null;
        _deps.PlayerInfoController.AddMoneyNoMultipliers(_currentMoneyToAdd);
        Init(new BigInt(0));
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
            _deps.MainUiCanvasHandler.SetMoneyVisible(false, this);
        }
    }

    public void BuyOfflineEarningsBoostForAds() => _deps.AdsManager.ShowAdWithRewardCallback(AdViewCallback, BoostSource);

    public void AdViewCallback(AdShowResult showResult)
    {
        switch (showResult)
        {
            case AdShowResult.Finished:
                _currentMoneyToAdd.Multiply(AdsMultiplier);
                CloseWindow();
                break;
            case AdShowResult.Failed:
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    public void BuyOfflineEarningsBoostForHardCurrency()
    {
        if (_deps.PlayerInfoController.TryRemoveHardCurrency(HardCurrencyEarningsBoostPrice, BoostSource))
        {
            _currentMoneyToAdd.Multiply(HardCurrencyMultiplier);
            CloseWindow();
        }
        else
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
        }
    }

    public IEnumerator OpenWindowWhenAdsReadyOrTimed()
    {
        var checks = 0;
        while (true)
        {
            if (_deps.AdsManager.IsReadyAdRewarded())
            {
                break;
            }

            yield return _advertWait;
            checks += 1;
            if (checks >= AdvertChecks)
            {
                break;
            }
        }

        _openWhenReady = null;
        OpenWindow();
    }

    public void DoAnimations()
    {
        var objects = Objects;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].Transform.LocalScale = _objectScales[i];
            objects[i].SetActive(i < 3);
        }

        _animation?.Kill();
        var sequence = _deps.Tweens.Sequence();
        PopIn(PopInSeconds, sequence, Object1, Object2, Object3);
        sequence.AppendCallback(() =>
        {
            Object4.SetActive(true);
            Object5.SetActive(true);
        });
        PopIn(PopInSeconds, sequence, Object4, Object5);
        sequence.AppendCallback(() =>
        {
            Object6.SetActive(true);
            Object7.SetActive(true);
        });
        PopIn(PopInSeconds, sequence, Object6, Object7);
        _animation = sequence;
    }
}
