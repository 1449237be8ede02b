using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// Celebrates every level the player reaches: the level, what it brought (a platform, a flying slot, money, hard
/// currency) and a bar towards the next levels that give hard currency. The level's money and hard currency are
/// paid when the window opens for it, once per level.
/// </summary>
public sealed class LevelUpWindowHandler : PopupWindow
{
    public const float PanelPopInSeconds = 0.65f;
    public const float ProgressBarFillSeconds = 0.6f;
    /// <summary>
    /// Passed along with the hard-currency payment to name where it came from.
    /// </summary>
    public const string HardCurrencySource = "level_up";
    public const string LevelTerm = "Shop_Level{LEVEL}";

    /// <summary>A milestone already reached: ticked, so the bar does not offer it as one still to come.</summary>
    public const string ReachedLevelTerm = "LevelUp_ReachedLevel{LEVEL}";

    /// <summary>Up to this level each level adds a parking platform, and below it a flying slot.</summary>
    public const int LastLevelWithNewPlatform = 10;

    private Collaborators _deps = null!;
    /// <summary>
    /// The three scales are the panels' resting sizes, taken in Construct before any pop-in has
    /// changed them.
    /// </summary>
    private Vector2 _mainPanelScale;
    private Vector2 _rewardsPanelScale;
    private Vector2 _progressBarPanelScale;
    private BigInt _currentReward = new(0);
    private int _currentLevel;
    /// <summary>
    /// Starts at 0, so the first opening at level 1 or higher counts as unpaid. It lives in this
    /// instance only.
    /// </summary>
    private int _lastRewardedLevel;
    private int _currentHardCurrencyReward;
    /// <summary>
    /// The latest pop-in, kept so that the next Init can kill it if it is still running.
    /// </summary>
    private Sequence? _popIn;

    public Text LevelText { get; }

    public Text RewardText { get; }

    public Text RewardHardCurrencyText { get; }

    public RectTransform MainPanel { get; }

    public RectTransform RewardsPanel { get; }

    public RectTransform ProgressBarPanel { get; }

    public GameObject RewardPlatform { get; }

    public GameObject RewardFlyingSlot { get; }

    public GameObject RewardMoney { get; }

    public GameObject RewardHardCurrency { get; }

    /// <summary>
    /// Only the two middle markers are kept, because they move with the milestones; the first and
    /// fourth stay at the ends of the bar.
    /// </summary>
    public RectTransform ProgressIcon2 { get; }

    public RectTransform ProgressIcon3 { get; }

    /// <summary>The four milestone labels, first to fourth; each takes "LEVEL".</summary>
    public Localize[] ProgressTexts { get; set; } = [];

    public Slider LevelProgressSlider { get; }

    public Button CollectButton { get; }

    /// <summary>The level shown.</summary>
    public int CurrentLevel => _currentLevel;

    /// <summary>The money reward of the level shown.</summary>
    public BigInt CurrentReward => _currentReward;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static LevelUpWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources, TweenEngine tweens)
    {
        var root = PopupViews.Root(popupWindowsParent, "LevelUpWindow");
        return root.AddComponent(new LevelUpWindowHandler(root, resources, tweens));
    }

    private LevelUpWindowHandler(GameObject root, ResourcesManager resources, TweenEngine tweens)
    {
        var card = PopupViews.Card(root, "LevelUp_Title", new Vector2(480f, 720f));

        // The level in a big star on turning rays.
        var main = UiFactory.Element(card, "MainPanel").TopBand(84f, 220f);
        CelebrationViews.Sunburst(main.GameObject, "Rays", 230f, tweens).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 18f);
        var star = UiFactory.Icon(main.GameObject, "LevelStar", resources.GetSpriteForUi("Icon_LevelStar")).At(new Vector2(0.5f), new Vector2(0f, 18f), new Vector2(160f, 160f));
        LevelText = UiFactory.Label(star.GameObject, "LevelText", "1", 60f, UiStyle.HeaderColor, style: FontStyle.Bold);
        LevelText.RectTransform.Stretch(20f, 30f, 20f, 20f);
        var reached = UiFactory.Label(main.GameObject, "Caption", "", 26f, UiStyle.TextDark, style: FontStyle.Bold).BottomBand(0f, 32f).WithTerm("LevelUp_Reached");
        reached.RaycastTarget = false;
        MainPanel = main;

        // What the level brought.
        var rewards = UiFactory.Element(card, "RewardsPanel").TopBand(316f, 160f);
        UiFactory.Label(rewards.GameObject, "Caption", "", 20f, UiStyle.TextMuted).TopBand(0f, 24f).WithTerm("LevelUp_Rewards");
        var row = UiFactory.Element(rewards.GameObject, "Badges").At(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(440f, 126f));
        row.GameObject.AddComponent(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 10f, StretchChildren = false, FitContent = true });
        CelebrationViews.RewardBadge(row.GameObject, "RewardPlatform", resources.GetSpriteForGameItem("Platform"), "LevelUp_RewardPlatform", out var platform);
        CelebrationViews.RewardBadge(row.GameObject, "RewardFlyingSlot", resources.GetSpriteForGameItem("LaunchPlatform"), "LevelUp_RewardSlot", out var slot);
        RewardText = CelebrationViews.RewardBadge(row.GameObject, "RewardMoney", resources.GetSpriteForUi("Icon_Money"), "LevelUp_RewardCoins", out var money);
        RewardHardCurrencyText = CelebrationViews.RewardBadge(row.GameObject, "RewardHardCurrency", resources.GetSpriteForUi("Icon_HardCurrency"), "LevelUp_RewardGems", out var gems);
        (RewardPlatform, RewardFlyingSlot, RewardMoney, RewardHardCurrency) = (platform, slot, money, gems);
        RewardsPanel = rewards;

        // The way to the next levels that give hard currency.
        var progress = UiFactory.Element(card, "ProgressBarPanel").TopBand(492f, 96f, 56f, 56f);
        UiFactory.Label(progress.GameObject, "Caption", "", 20f, UiStyle.TextMuted).TopBand(0f, 24f).WithTerm("LevelUp_NextGems");
        LevelProgressSlider = UiFactory.ProgressBar(progress.GameObject, "LevelProgressSlider", CelebrationViews.GoldDeep).TopBand(42f, 18f);
        var bar = LevelProgressSlider.GameObject;
        var texts = new Localize[4];
        var markers = new RectTransform[4];
        for (var i = 0; i < 4; i++)
        {
            var fraction = i / 3f;
            var marker = UiFactory.Panel(bar, "ProgressIcon" + (i + 1), UiStyle.CardColor, 18f).At(new Vector2(fraction, 0.5f), Vector2.Zero, new Vector2(36f, 36f), new Vector2(0.5f));
            marker.OutlineColor = CelebrationViews.GoldDeep;
            marker.OutlineWidth = 2f;
            marker.RaycastTarget = false;
            UiFactory.Icon(marker.GameObject, "Gem", resources.GetSpriteForUi("Icon_HardCurrency")).Fill(4f, 4f, 4f, 4f);
            var label = UiFactory.Label(marker.GameObject, "ProgressText", LevelTerm, 16f, UiStyle.TextDark, style: FontStyle.Bold)
                .At(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(90f, 22f), new Vector2(0.5f, 1f));
            texts[i] = PopupViews.Localized(label, LevelTerm);
            markers[i] = marker.RectTransform;
        }

        ProgressTexts = texts;
        ProgressIcon2 = markers[1];
        ProgressIcon3 = markers[2];
        ProgressBarPanel = progress;

        CollectButton = PopupViews.WideButton(card, "CollectButton", "", UiStyle.ButtonGreen, 30f, CloseWindow).WithTerm("Window_Collect");
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    internal sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        ConfigsManager ConfigsManager,
        TweenEngine Tweens);

    /// <summary>Keeps the collaborators, remembers the panels' scales and opens the window on every level gained.</summary>
    internal void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _deps = deps;
        _mainPanelScale = MainPanel.Transform.LocalScale;
        _rewardsPanelScale = RewardsPanel.Transform.LocalScale;
        _progressBarPanelScale = ProgressBarPanel.Transform.LocalScale;
        _deps.PlayerInfoController.OnLevelUp += LevelUpHandler;
    }

    protected override bool OpensOnTop => true;

    /// <summary>
    /// Runs on each opening, whether it came from a level gained or from elsewhere, so Init has to
    /// cope with being repeated for the same level.
    /// </summary>
    protected override void OnOpening() => Init();

    /// <summary>The rewards were paid on opening; the coins fly to their counters as the window goes.</summary>
    protected override void OnHiding()
    {
        if (RewardMoney.ActiveSelf)
        {
            _deps.MainUiCanvasHandler.AnimateFlyingSoftCurrency(RewardMoney.GetComponent<RectTransform>()!.ScreenRect.Center, false);
        }

        if (RewardHardCurrency.ActiveSelf)
        {
            _deps.MainUiCanvasHandler.AnimateFlyingHardCurrency(RewardHardCurrency.GetComponent<RectTransform>()!.ScreenRect.Center, false);
        }
    }

    /// <summary>
    /// The level argument is not used; Init reads PlayerLevel itself, so an opening by event and
    /// any other opening show the same thing.
    /// </summary>
    public void LevelUpHandler(int level) => OpenWindow();

    /// <summary>Shows the player's level and pays its rewards, unless they were paid for this level already.</summary>
    public void Init()
    {
        _currentLevel = _deps.PlayerInfoController.PlayerLevel;
        LevelText.Value = _currentLevel.ToString(CultureInfo.InvariantCulture);
        RewardPlatform.SetActive(_currentLevel <= LastLevelWithNewPlatform);
        RewardFlyingSlot.SetActive(_currentLevel < LastLevelWithNewPlatform);

        // Opening the window again for the same level (a close-all, the tutorial) shows it without paying twice.
        var pay = _currentLevel != _lastRewardedLevel;
        _lastRewardedLevel = _currentLevel;

        var entry = _deps.ConfigsManager.GetPlayerLevelsInfoForLevel(_currentLevel);
        _currentReward = new BigInt(entry.MoneyReward);
        if (_currentReward > new BigInt(0))
        {
            RewardText.Value = "+" + _currentReward;
            RewardMoney.SetActive(true);
            if (pay)
            {
                _deps.PlayerInfoController.AddMoneyNoMultipliers(_currentReward.Clone());
            }
        }
        else
        {
            RewardMoney.SetActive(false);
        }

        _currentHardCurrencyReward = entry.HardCurrencyReward;
        if (_currentHardCurrencyReward > 0)
        {
            RewardHardCurrencyText.Value = "+" + _currentHardCurrencyReward.ToString(CultureInfo.InvariantCulture);
            RewardHardCurrency.SetActive(true);
            if (pay)
            {
                _deps.PlayerInfoController.AddHardCurrency(_currentHardCurrencyReward, HardCurrencySource);
            }
        }
        else
        {
            RewardHardCurrency.SetActive(false);
        }

        ProgressTexts[0].SetParameterValue("LEVEL", _currentLevel.ToString(CultureInfo.InvariantCulture));
        InitProgressBar();

        _popIn?.Kill();
        MainPanel.Transform.LocalScale = _mainPanelScale;
        RewardsPanel.Transform.LocalScale = _rewardsPanelScale;
        ProgressBarPanel.Transform.LocalScale = _progressBarPanelScale;
        _popIn = _deps.Tweens.Sequence();
        PopIn(PanelPopInSeconds, _popIn, MainPanel.GameObject, RewardsPanel.GameObject, ProgressBarPanel.GameObject);
    }

    /// <summary>Places the four milestones of the current bracket of hard-currency levels and fills the bar up to the level.</summary>
    public void InitProgressBar()
    {
        var rewards = _deps.ConfigsManager.GetLevelsWithRewards();
        var start = FindBracketStart(rewards, _currentLevel);
        if (start < 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't figure out the experience bracket for rewards. _currentLevel: {0}", _currentLevel));
            ProgressBarPanel.GameObject.SetActive(false);
            return;
        }

        ProgressBarPanel.GameObject.SetActive(true);
        var l0 = rewards[start].Level == 0 ? 1 : rewards[start].Level;
        var l1 = rewards[start + 1].Level;
        var l2 = rewards[start + 2].Level;
        var l3 = rewards[start + 3].Level;
        int[] milestones = [l0, l1, l2, l3];
        for (var i = 0; i < milestones.Length; i++)
        {
            var reached = milestones[i] <= _currentLevel;
            ProgressTexts[i].SetParameterValue("LEVEL", milestones[i].ToString(CultureInfo.InvariantCulture), localize: false);
            ProgressTexts[i].SetTerm(reached ? ReachedLevelTerm : LevelTerm);
            if ((ProgressTexts[i].Target ?? ProgressTexts[i].GameObject.GetComponent<Text>()) is { } label)
            {
                label.Color = reached ? UiStyle.TextMuted : UiStyle.TextDark;
            }
        }

        LevelProgressSlider.Value = 0f;
        _deps.Tweens.Value(LevelProgressSlider, Fraction(_currentLevel, l0, l3), ProgressBarFillSeconds).ReplaceExisting();
        PlaceMarker(ProgressIcon2, Fraction(l1, l0, l3));
        PlaceMarker(ProgressIcon3, Fraction(l2, l0, l3));
    }

    /// <summary>
    /// The index of the first of four milestones around <paramref name="level"/>: 0 below the fourth reward level,
    /// else the first of 0, 3, 6 … whose bracket holds the level; −1 when none does.
    /// </summary>
    public static int FindBracketStart(IReadOnlyList<UserLevelsInfoEntryDto> rewards, int level)
    {
        // Fewer than four reward levels make no bracket at all.
        if (rewards.Count < 4)
        {
            return -1;
        }

        // Handled apart from the loop, whose lower bound is exclusive: a level at or below the
        // first reward level would match no bracket there.
        if (level < rewards[3].Level)
        {
            return 0;
        }

        // Steps by three, not four, so the last milestone of one bracket is also the first of the
        // next. Entries at the end that do not complete a bracket are not reached.
        for (var i = 0; i + 3 < rewards.Count; i += 3)
        {
            // The entries must be in ascending level order. The lower end is excluded and the
            // upper end included, so a shared milestone belongs to the bracket it finishes. With
            // reward levels 2, 5, 8, 12, 16, 20 and 25, level 12 gives 0, level 13 gives 3, and
            // level 26 falls through to -1.
            if (rewards[i].Level < level && level <= rewards[i + 3].Level)
            {
                return i;
            }
        }

        return -1;
    }

    protected override void OnDestroy()
    {
        if (_deps != null)
        {
            _deps.PlayerInfoController.OnLevelUp -= LevelUpHandler;
        }
    }

    /// <summary>
    /// The cast comes before the division to avoid whole-number division, and the clamp holds
    /// levels outside the bracket at an end of the bar. An empty or reversed range counts as full,
    /// which also keeps the divisor above zero.
    /// </summary>
    private static float Fraction(int value, int from, int to) =>
        to > from ? Math.Clamp((float)(value - from) / (to - from), 0f, 1f) : 1f;

    private static void PlaceMarker(RectTransform marker, float fraction)
    {
        // Both anchors get the same X, so the marker is tied to a point on the bar and keeps its
        // place if the bar's width changes. Zeroing the position then drops any offset from that
        // point.
        marker.AnchorMin = marker.AnchorMin with { X = fraction };
        marker.AnchorMax = marker.AnchorMax with { X = fraction };
        marker.AnchoredPosition = Vector2.Zero;
    }
}
