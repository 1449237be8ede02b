using System.Globalization;
using System.Numerics;
using System.Text;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Util;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;
using AdShowResult = Korrins.Game.Services.AdsManager.AdShowResult;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Ui;

/// <summary>
/// The lucky wheel: six prizes, spun for a watched advert (one of the free attempts that come back eight hours
/// after use) or for 5 hard currency. The prize is drawn by weight before the wheel turns; the wheel then turns
/// 4 to 7 times and stops on it, and the prize is paid when it stops, even if the window was closed meanwhile.
/// </summary>
internal sealed class LuckySpinWindow : PopupWindow, IQuitSettler
{
    public const int HardCurrencyPrice = 5;
    public const string AdPlacement = "lucky_spin";
    /// <summary>
    /// Labels both the 5 spent on a spin and the 20 won on sector 2, so the two movements share one
    /// source name.
    /// </summary>
    public const string HardCurrencySource = "lucky_spin";
    public const string TalkingPersonLuckySpinWindowOpenKey = "TalkingPersonLuckySpinWindowOpen";
    public const string AttemptsFormat = "({0}/{1})";
    public const string NextAttemptPrefix = "Free spin will be available in ";

    /// <summary>The timer's term: <see cref="NextAttemptPrefix"/> and the time left, in the player's language.</summary>
    public const string NextAttemptTerm = "LuckySpin_NextFreeSpin{TIME}";
    /// <summary>
    /// The spin's length also sets its number of full turns, so changing either limit changes how
    /// far the wheel travels as well as how long it takes.
    /// </summary>
    public const float MinSpinSeconds = 4f;
    public const float MaxSpinSeconds = 7f;

    /// <summary>
    /// Relative weights, not percentages: they add up to 240, so sector 1 has 70 / 240, about
    /// 29.2%, and sector 2 has 15 / 240, 6.25%. Changing one weight shifts the odds of all the
    /// others.
    /// </summary>
    private static readonly int[] _rewardsWeights = [20, 70, 15, 70, 15, 50];

    /// <summary>
    /// Names for the diagnostic log, in sector order. The amounts are written out by hand here, on
    /// the wheel and in GiveReward, so a changed prize needs all three edited.
    /// </summary>
    private static readonly string[] _rewardNames =
        ["Timewarp x4", "Eggs x4", "Crystals x20", "IncomeBoost x60", "Timewarp x24", "SpeedBoost x150"];

    private Collaborators _deps = null!;
    /// <summary>
    /// Null before the first spin and after SettleOnQuit. A spin that ran to its end leaves its
    /// finished sequence here, which is why CanSpinNow also looks at IsPlaying.
    /// </summary>
    private Tween? _spinAnimation;
    private readonly Localize _nextAttemptLocalize;

    /// <summary>The weight of each sector, in sector order.</summary>
    public static IReadOnlyList<int> RewardsWeights => _rewardsWeights;

    /// <summary>The wheel, turned about its centre; sector i is under the pointer at i × 60 degrees.</summary>
    public Transform SpinnableObject { get; }

    public Button AdsButton { get; }

    public Button HardCurrencyButton { get; }

    public Button CloseButton { get; }

    /// <summary>The free attempts left, on the advert button.</summary>
    public Text AttemptsText { get; }

    public Text NextAttemptAvailableTimerText { get; }

    /// <summary>The line under the title: what the wheel is for, and after a spin what it paid.</summary>
    public Text ResultText { get; }

    public const string DescriptionTerm = "LuckySpin_Description";

    private readonly Localize _resultLocalize;

    /// <summary>Where the flying coins and crystals start from: the prize's own icon on the wheel.</summary>
    public RectTransform SoftCurrencyReward1Icon { get; }

    public RectTransform SoftCurrencyReward2Icon { get; }

    public RectTransform HardCurrencyRewardIcon { get; }

    /// <summary>
    /// Read when a spin starts, so a new value affects the next spin and not the one under way.
    /// </summary>
    public EaseType EasingType { get; set; } = EaseType.OutQuart;

    /// <summary>The prize of the spin under way or last made; -1 before the first.</summary>
    public int LastRewardItem { get; private set; } = -1;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static LuckySpinWindow Create(GameObject popupWindowsParent, ResourcesManager resourcesManager)
    {
        var root = PopupViews.Root(popupWindowsParent, "LuckySpinWindow");
        return root.AddComponent(new LuckySpinWindow(root, resourcesManager));
    }

    private LuckySpinWindow(GameObject root, ResourcesManager resourcesManager)
    {
        var w = PopupViews.Card(root, "LuckySpin_Title", new Vector2(500f, 780f));
        CloseButton = PopupViews.CloseButton(w, CloseWindow);
        ResultText = UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(84f, 48f, 24f, 24f).WithTerm(DescriptionTerm);
        ResultText.AutoSizeMin = 16f;
        _resultLocalize = PopupViews.LocalizeOf(ResultText);

        const float wheelSize = 420f;
        const float radius = wheelSize / 2f;
        var area = UiFactory.Element(w, "WheelArea").TopBand(134f, wheelSize + 20f);
        var glow = UiFactory.Panel(area.GameObject, "Glow", new Color(1f, 0.83f, 0.3f, 0.35f), (wheelSize + 16f) / 2f, shadow: true)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(wheelSize + 16f, wheelSize + 16f));
        glow.RaycastTarget = false;
        var wheel = UiFactory.Icon(area.GameObject, "SpinnableObject", LuckyWheelViews.Wheel)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(wheelSize, wheelSize), new Vector2(0.5f, 0.5f));
        SpinnableObject = wheel.Transform;

        Sprite? Ui(string name) => resourcesManager.GetSpriteForUi(name);
        var w0 = wheel.GameObject;
        SoftCurrencyReward1Icon = LuckyWheelViews.SectorContent(w0, 0, radius, Ui("Icon_Money"), 74f, "4h");
        LuckyWheelViews.SectorContent(w0, 1, radius, resourcesManager.GetSpriteForGameItem("LootBox_Tier3"), 80f, "x4");
        HardCurrencyRewardIcon = LuckyWheelViews.SectorContent(w0, 2, radius, Ui("Icon_HardCurrency"), 74f, "20");
        LuckyWheelViews.SectorContent(w0, 3, radius, Ui("Icon_IncomeUpgrade"), 84f, "60s");
        SoftCurrencyReward2Icon = LuckyWheelViews.SectorContent(w0, 4, radius, Ui("Icon_Money"), 74f, "24h");
        LuckyWheelViews.SectorContent(w0, 5, radius, LuckyWheelViews.Bolt, 78f, "150s");

        var hub = UiFactory.Panel(area.GameObject, "Hub", Color.White, 34f, shadow: true)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(68f, 68f));
        hub.RaycastTarget = false;
        hub.OutlineColor = LuckyWheelViews.RimEdge;
        hub.OutlineWidth = 6f;
        var hubStar = UiFactory.Icon(hub.GameObject, "HubStar", Ui("Icon_LevelStar")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        hubStar.RaycastTarget = false;
        var pointer = UiFactory.Icon(area.GameObject, "Pointer", LuckyWheelViews.Pointer)
            .At(new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(48f, 61f), new Vector2(0.5f, 1f));
        pointer.ShadowColor = new Color(0f, 0f, 0f, 0.3f);

        NextAttemptAvailableTimerText = UiFactory.Label(w, "NextAttemptAvailableTimerText", "", 24f, UiStyle.TextDark, style: FontStyle.Bold)
            .BottomBand(122f, 34f, 24f, 24f).WithTerm(NextAttemptTerm, ("TIME", FormatTimeLeft(TimeSpan.Zero)));
        _nextAttemptLocalize = PopupViews.LocalizeOf(NextAttemptAvailableTimerText);
        NextAttemptAvailableTimerText.GameObject.SetActive(false);

        var row = UiFactory.Element(w, "Buttons").BottomBand(30f, 84f, 30f, 30f);
        AdsButton = AdvertButton.Create(row.GameObject, "AdsButton", 28f, BuyForAds)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(206f, 84f), new Vector2(0f, 0.5f));
        UiFactory.LabelOf(AdsButton)!.RectTransform.Stretch(10f, 8f, 10f, 34f);
        AttemptsText = UiFactory.Label(AdsButton.GameObject, "AttemptsText", "", 22f, UiStyle.TextLight, style: FontStyle.Bold)
            .BottomBand(8f, 28f, 10f, 10f);
        AttemptsText.RaycastTarget = false;
        AdsButton.ExtraTintTargets.Add(AttemptsText);
        HardCurrencyButton = UiFactory.Button(row.GameObject, "HardCurrencyButton",
                "", UiStyle.ButtonGreen, 30f, BuyForHardCurrency)
            .WithTerm("LuckySpin_SpinFor{PRICE}", ("PRICE", UiFactory.IconText("Icon_HardCurrency", HardCurrencyPrice.ToString(CultureInfo.InvariantCulture))))
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(206f, 84f), new Vector2(1f, 0.5f));
    }

    /// <summary>What the wheel works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        AdsManager AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler,
        GridController GridController,
        TweenEngine Tweens,
        Random Random,
        ITutorialGuide Tutorial);

    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _deps = deps;
        _deps.PlayerInfoController.OnSpinAttemptsChanged += UpdateAttemtps;
        UpdateAttemtps(_deps.PlayerInfoController.SpinAttemptsAvailable);
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Refuse;

    protected override string RefusalName => nameof(LuckySpinWindow);

    protected override void OnShown()
    {
        // A new visit starts with what the wheel is for; a spin still turning will say its prize.
        if (CanSpinNow())
        {
            _resultLocalize.SetTerm(DescriptionTerm);
            ResultText.Color = UiStyle.TextMuted;
        }

        if (!_deps.PlayerInfoController.OpenedLuckySpinWindow)
        {
            _deps.Tutorial.OpenTalkingPersonDialog(TalkingPersonLuckySpinWindowOpenKey);
            _deps.PlayerInfoController.OpenedLuckySpinWindow = true;
        }
    }

    protected override void OnEnable()
    {
        if (_deps != null)
        {
            UpdateAttemtps(_deps.PlayerInfoController.SpinAttemptsAvailable);
        }
    }

    protected override void Update()
    {
        if (_deps == null)
        {
            return;
        }

        var noAttempts = _deps.PlayerInfoController.SpinAttemptsAvailable <= 0;
        AttemptsText.GameObject.SetActive(!noAttempts);
        NextAttemptAvailableTimerText.GameObject.SetActive(noAttempts);
        if (noAttempts)
        {
            var time = FormatTimeLeft(_deps.PlayerInfoController.GetSpinAttemptMinTimier() - _deps.PlayerInfoController.TrustedTime.GetUtcNow());
            if (!_nextAttemptLocalize.Parameters.TryGetValue("TIME", out var shown) || shown != time)
            {
                _nextAttemptLocalize.SetParameterValue("TIME", time);
            }
        }
    }

    public void BuyForAds()
    {
        if (!CanSpinNow() || _deps.PlayerInfoController.SpinAttemptsAvailable <= 0)
        {
            return;
        }

        _deps.AdsManager.ShowAdWithRewardCallback(AdViewCallback, AdPlacement);
    }

    /// <summary>Only a finished advert spins and uses up a free attempt.</summary>
    public void AdViewCallback(AdShowResult showResult)
    {
        switch (showResult)
        {
            case AdShowResult.Finished:
                DoRandomSpin();
                if (_deps.PlayerInfoController.SpinAttemptsAvailable > 0)
                {
                    _deps.PlayerInfoController.UseSpinAttempt();
                }

                break;
            case AdShowResult.Failed:
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    public void BuyForHardCurrency()
    {
        if (!CanSpinNow())
        {
            return;
        }

        if (_deps.PlayerInfoController.TryRemoveHardCurrency(HardCurrencyPrice, HardCurrencySource))
        {
            DoRandomSpin();
        }
        else
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
        }
    }

    public bool CanSpinNow() => _spinAnimation == null || !_spinAnimation.IsPlaying;

    /// <summary>
    /// The game is quitting while the wheel turns: the attempt or the hard currency is already spent, so the
    /// drawn prize is paid now rather than lost.
    /// </summary>
    public void SettleOnQuit()
    {
        if (CanSpinNow())
        {
            return;
        }

        // Killed before paying, so that the sequence's own callback cannot pay the same prize a
        // second time. Clearing the field also makes a repeated call return at the check above.
        _spinAnimation!.Kill();
        _spinAnimation = null;
        GiveReward(LastRewardItem);
    }

    /// <summary>The prize is fixed here; the wheel only shows it.</summary>
    public void DoRandomSpin()
    {
        if (!CanSpinNow())
        {
            return;
        }

        _spinAnimation?.Kill();
        var randomItem = QuorvStaticHelpers.GetRandomWeightedIndex(_rewardsWeights, _deps.Random);
        LastRewardItem = randomItem;
        var duration = MinSpinSeconds + (_deps.Random.NextSingle() * (MaxSpinSeconds - MinSpinSeconds));
        var turns = (int)MathF.Round(duration);

        var angle = SpinnableObject.LocalRotation;
        while (angle >= 360f)
        {
            angle -= 360f;
        }

        SpinnableObject.LocalRotation = angle;
        var target = (turns * 360f) + (randomItem * LuckyWheelViews.SectorDegrees);
        _spinAnimation = _deps.Tweens.Sequence()
            .Append(_deps.Tweens.LocalRotate(SpinnableObject, target, duration).SetEase(EasingType))
            .AppendCallback(() => GiveReward(randomItem));
    }

    /// <summary>Pays the prize and says in the window what it was (or that it was worth nothing).</summary>
    public void GiveReward(int randomItem)
    {
        switch (randomItem)
        {
            case 0:
                ShowResult(GiveTimeWarp(4, SoftCurrencyReward1Icon));
                break;
            case 1:
                var queuedBefore = _deps.GridController.QueuedLootBoxesCount;
                _deps.GridController.SpawnBonusLootBoxes(4);
                _deps.AudioManager.PlaySound(SoundId.GameItemBuyInShop);
                ShowResult(_deps.GridController.QueuedLootBoxesCount > queuedBefore ? "LuckySpin_WonBoxesQueued" : "LuckySpin_WonBoxes");
                break;
            case 2:
                _deps.PlayerInfoController.AddHardCurrency(20, HardCurrencySource);
                _deps.MainUiCanvasHandler.AnimateFlyingHardCurrency(HardCurrencyRewardIcon.ScreenPosition, isWorldCoords: false);
                _deps.MainUiCanvasHandler.ShowSplashForBonusEffect(RewardType.HardCurrency);
                ShowResult("LuckySpin_WonGems");
                break;
            case 3:
                _deps.PlayerInfoController.AddIncomeBoostTime(60f);
                _deps.AudioManager.PlaySound(SoundId.GameItemBuyInShop);
                ShowResult("LuckySpin_WonIncomeBoost");
                break;
            case 4:
                ShowResult(GiveTimeWarp(24, SoftCurrencyReward2Icon));
                break;
            case 5:
                _deps.PlayerInfoController.AddSpeedBoostTime(150);
                ShowResult("LuckySpin_WonSpeedBoost");
                break;
            default:
                Log.Error("Trying to give unknown reward for spinning lucky wheel: " + randomItem.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>"(2/3)" on the advert button, which works only while a free attempt is left.</summary>
    public void UpdateAttemtps(int spinAttemptsAvailable)
    {
        AttemptsText.Value = string.Format(CultureInfo.InvariantCulture, AttemptsFormat, spinAttemptsAvailable, _deps.PlayerInfoController.SpinAttemptsMax);
        AttemptsText.GameObject.SetActive(spinAttemptsAvailable > 0);
        AdsButton.Interactable = spinAttemptsAvailable > 0;
    }

    /// <summary>A diagnostic of the odds: a million draws counted per sector, in one info log.</summary>
    public void TestrandomChances()
    {
        const int draws = 1000000;
        var counts = new int[_rewardsWeights.Length];
        for (var i = 0; i < draws; i++)
        {
            counts[QuorvStaticHelpers.GetRandomWeightedIndex(_rewardsWeights, _deps.Random)]++;
        }

        var text = new StringBuilder();
        for (var i = 0; i < counts.Length; i++)
        {
            if (i > 0)
            {
                text.AppendLine();
            }

            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1} ({2}%)", GetNameFromRewardItemNumber(i), counts[i], counts[i] / 10000f);
        }

        Log.Info(text.ToString());
    }

    /// <summary>
    /// Accepts any number, including the -1 that LastRewardItem holds before the first spin, which
    /// gives "Unknown".
    /// </summary>
    public static string GetNameFromRewardItemNumber(int item) =>
        item >= 0 && item < _rewardNames.Length ? _rewardNames[item] : "Unknown";

    /// <summary>Hours, minutes and seconds, two digits each; days are not shown and a time already reached reads 00:00:00.</summary>
    public static string FormatTimeLeft(TimeSpan left) =>
        (left < TimeSpan.Zero ? TimeSpan.Zero : left).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Pays hours of income; the result's term (nothing to pay while no korrin earns).</summary>
    private string GiveTimeWarp(int hours, RectTransform icon)
    {
        var money = _deps.PlayerInfoController.GetTimeWarpRewardForHours(hours);
        _deps.PlayerInfoController.AddMoneyNoMultipliers(money);
        _deps.AudioManager.PlaySound(SoundId.GameItemBuyInShop);
        if (money.IsZero)
        {
            return "LuckySpin_WonNothing";
        }

        _deps.MainUiCanvasHandler.AnimateFlyingSoftCurrency(icon.ScreenPosition, isWorldCoords: false);
        _deps.MainUiCanvasHandler.ShowSplashForBonusEffect(RewardType.SoftCurrency);
        _resultLocalize.SetParameterValue("AMOUNT", money.ToString(), localize: false);
        return "LuckySpin_WonCoins{AMOUNT}";
    }

    private void ShowResult(string term)
    {
        _resultLocalize.SetTerm(term);
        ResultText.Color = UiStyle.TextDark;
    }
}
