using System.Globalization;
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using Korrins.Game.Ui;

namespace Korrins.Game.Progression;

/// <summary>
/// One quest card of the achievements window: the description, the progress bar, the reward and, once the target
/// is reached, the claim button. A claimed daily quest shows how long until it opens again.
/// </summary>
internal sealed class QuestListItemWindowHandler : Component
{
    public const float Height = 118f;

    /// <summary>The timer of a claimed daily quest: "Available in " and the time left, in the player's language.</summary>
    public const string AvailableInTerm = "Quests_AvailableIn{TIME}";

    /// <summary>The quest description's parameter for the target count.</summary>
    public const string CriteriaValueParameter = "CRITERIAVALUE";

    private static readonly Color CompleteOutline = UiStyle.ButtonGreen;

    private QuestInfoEntryDto? _questInfo;
    private DateTimeOffset? _nextQuestAvailableTime;
    private Action<int, DateTimeOffset?, Vector2>? _claimCallback;

    /// <summary>The player's trusted time line, which the reopening of a daily quest runs on; the device clock until set.</summary>
    public TimeProvider? TrustedTime { get; set; }

    private TimeProvider Time => TrustedTime ?? Clock.TimeProvider;
    private long _shownTimerSeconds = -1;

    public Text MainLabel { get; }

    public Localize MainLabelLocalize { get; }

    public Text ProgressLabel { get; }

    public Text RewardAmountLabel { get; }

    /// <summary>It lies on the timer panel's pill.</summary>
    public Text NextQuestAvailabilityTimerLabel { get; }

    public Slider ProgressSlider { get; }

    public GameObject RewardsTypeSoftCurrencyRoot { get; }

    public GameObject RewardsTypeHardCurrencyRoot { get; }

    public Button ClaimRewardButton { get; }

    /// <summary>The reward pill: on top of the claim button while it shows, in the middle otherwise.</summary>
    public RectTransform RewardPanel { get; }

    /// <summary>The card's background, outlined green while the reward waits.</summary>
    public Image Card { get; }

    public QuestInfoEntryDto? QuestInfo => _questInfo;

    /// <summary>Whether the card offers its reward now: the target reached and no reopening timer running.</summary>
    public bool IsClaimable => _questInfo != null && ClaimRewardButton.GameObject.ActiveSelf && !TimerPanel.ActiveSelf;

    public DateTimeOffset? NextQuestAvailableTime => _nextQuestAvailableTime;

    private GameObject TimerPanel => NextQuestAvailabilityTimerLabel.GameObject.Parent!.Parent!;

    /// <summary>Builds a card under <paramref name="parent"/> (a list's content or the window itself).</summary>
    public static QuestListItemWindowHandler Create(GameObject parent, string name, Color accent, Sprite? softCurrencyIcon, Sprite? hardCurrencyIcon)
    {
        var card = UiFactory.Panel(parent, name, UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(Height);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        var go = card.GameObject;
        return go.AddComponent(new QuestListItemWindowHandler(go, card, accent, softCurrencyIcon, hardCurrencyIcon));
    }

    private QuestListItemWindowHandler(GameObject go, Image card, Color accent, Sprite? softCurrencyIcon, Sprite? hardCurrencyIcon)
    {
        Card = card;

        var strip = UiFactory.Panel(go, "Accent", accent, 4f).At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(7f, Height - 28f));
        strip.RaycastTarget = false;

        var label = UiFactory.Label(go, "MainLabel", "", 23f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).Fill(26f, 14f, 142f, 56f);
        label.Wrap = true;
        label.VerticalAlignment = VerticalAlignment.Top;
        MainLabel = label;
        // "Watch 1 advert in total", not "1 adverts": the target count picks the singular text.
        MainLabelLocalize = label.GameObject.AddComponent(new Localize { CountParameter = CriteriaValueParameter });

        ProgressSlider = UiFactory.ProgressBar(go, "ProgressSlider", accent).BottomBand(18f, 28f, 26f, 142f);
        ProgressLabel = UiFactory.Label(ProgressSlider.GameObject, "ProgressLabel", "", 18f, UiStyle.TextDark, style: FontStyle.Bold);
        ProgressLabel.RaycastTarget = false;

        var side = UiFactory.Element(go, "RewardColumn").At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(116f, 92f), new Vector2(1f, 0.5f));
        var reward = UiFactory.Panel(side.GameObject, "Reward", UiStyle.TrackColor, 14f).TopBand(0f, 40f);
        reward.RaycastTarget = false;
        RewardPanel = reward.RectTransform;
        RewardsTypeSoftCurrencyRoot = RewardIcon(reward.GameObject, "RewardsTypeSoftCurrencyRoot", softCurrencyIcon);
        RewardsTypeHardCurrencyRoot = RewardIcon(reward.GameObject, "RewardsTypeHardCurrencyRoot", hardCurrencyIcon);
        RewardAmountLabel = UiFactory.Label(reward.GameObject, "RewardAmountLabel", "", 22f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold)
            .Fill(50f, 2f, 6f, 2f);

        ClaimRewardButton = UiFactory.Button(side.GameObject, "ClaimRewardButton", "", UiStyle.ButtonGreen, 22f, OnClaimButtonPressed).WithTerm("Quests_Claim")
            .BottomBand(0f, 46f);

        // The timer panel greys the card over while a claimed daily quest waits for its next day; its pill lies over
        // the progress bar and the reward, below the title, so the card still says which quest comes back.
        var timerPanel = UiFactory.Panel(go, "NextQuestAvailabilityTimer", new Color(1f, 0.98f, 0.94f, 0.6f), UiStyle.CardRadius);
        timerPanel.RaycastTarget = false;
        var pill = UiFactory.Panel(timerPanel.GameObject, "Pill", UiStyle.HeaderColor, 18f).BottomBand(10f, 38f, 22f, 14f);
        pill.RaycastTarget = false;
        NextQuestAvailabilityTimerLabel = UiFactory.Label(pill.GameObject, "NextQuestAvailabilityTimerLabel", "", 22f, UiStyle.TextLight, style: FontStyle.Bold)
            .Fill(8f, 0f, 8f, 0f).WithTerm(AvailableInTerm, ("TIME", "00:00:00"));
        timerPanel.GameObject.SetActive(false);
}

    /// <summary>Shows <paramref name="questInfo"/> with its progress; the claim reports back through <paramref name="claimCallback"/>.</summary>
    public void Init(QuestInfoEntryDto questInfo, int progressCurrentValue, Action<int, DateTimeOffset?, Vector2> claimCallback, DateTimeOffset? nextQuestAvailableTime)
    {
        _questInfo = questInfo;
        _claimCallback = claimCallback;
        _nextQuestAvailableTime = nextQuestAvailableTime;
        var criteria = questInfo.CompleteCriteria;

        MainLabel.Value = questInfo.Text;
        MainLabelLocalize.SetTerm(questInfo.Text);
        MainLabelLocalize.SetParameterValue(CriteriaValueParameter, criteria.CriteriaValue.ToString(CultureInfo.InvariantCulture));
        MainLabelLocalize.SetParameterValue("ADDITIONAL", criteria.AdditionalCriteriaValue.ToString(CultureInfo.InvariantCulture));
        MainLabelLocalize.OnLocalize();

        ProgressSlider.MaxValue = criteria.CriteriaValue;
        ProgressSlider.SetValueWithoutNotify(progressCurrentValue);
        ProgressLabel.Value = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", progressCurrentValue, criteria.CriteriaValue);

        RewardsTypeSoftCurrencyRoot.SetActive(false);
        RewardsTypeHardCurrencyRoot.SetActive(false);
        switch (questInfo.QuestReward.GameRewardType)
        {
            case GameRewardType.HardCurrency:
                RewardsTypeHardCurrencyRoot.SetActive(true);
                break;
            case GameRewardType.SoftCurrency:
                RewardsTypeSoftCurrencyRoot.SetActive(true);
                break;
            default:
                Log.Error("Trying to initialize QuestListItem with unknown reward type: " + questInfo.QuestReward.GameRewardType);
                break;
        }

        RewardAmountLabel.Value = "x" + questInfo.QuestReward.GameRewardValue.ToString(CultureInfo.InvariantCulture);

        _shownTimerSeconds = -1;
        TimerPanel.SetActive(nextQuestAvailableTime is { } next && Now <= next);
        UpdateTimer();

        var complete = progressCurrentValue >= criteria.CriteriaValue;
        ClaimRewardButton.GameObject.SetActive(complete);
        RewardPanel.AnchoredPosition = new Vector2(0f, complete ? 0f : -26f);
        Card.OutlineColor = complete ? CompleteOutline : UiStyle.PanelOutline;
        Card.OutlineWidth = complete ? 3f : 2f;
    }

    /// <summary>Where the coins fly from: the shown reward icon, in screen coordinates.</summary>
    public Vector2 GetRewardIconPosition()
    {
        var type = _questInfo?.QuestReward.GameRewardType ?? GameRewardType.Unknown;
        if (type == GameRewardType.HardCurrency)
        {
            return ScreenPositionOf(RewardsTypeHardCurrencyRoot);
        }

        if (type != GameRewardType.SoftCurrency)
        {
            Log.Error("Trying to get reward icon position of QuestListItem with unknown reward type: " + type);
        }

        return ScreenPositionOf(RewardsTypeSoftCurrencyRoot);
    }

    public void OnClaimButtonPressed()
    {
        if (_questInfo == null)
        {
            return;
        }

        DateTimeOffset? nextTime = null;
        if (_questInfo.QuestType == QuestType.Daily)
        {
            nextTime = StartOfNextLocalDay(Time);
            _nextQuestAvailableTime = nextTime;
            _shownTimerSeconds = -1;
            TimerPanel.SetActive(true);
            UpdateTimer();
        }
        else if (_questInfo.QuestType == QuestType.Achievement)
        {
            GameObject.SetActive(false);
        }

        _claimCallback?.Invoke(_questInfo.Id, nextTime, GetRewardIconPosition());
    }

    /// <summary>
    /// Midnight at the start of the next local calendar day, with the offset the local zone has at that midnight
    /// (so a night that changes the clocks still re-opens at 00:00 local time).
    /// </summary>
    public static DateTimeOffset StartOfNextLocalDay(TimeProvider timeProvider)
    {
        var localNow = timeProvider.GetLocalNow();
        var tomorrow = localNow.AddDays(1);
        var midnight = new DateTime(tomorrow.Year, tomorrow.Month, tomorrow.Day, 0, 0, 0, DateTimeKind.Unspecified);
        var zone = timeProvider.LocalTimeZone;

        // A midnight skipped by the clocks going forward does not exist: the day then starts at the first valid minute.
        while (zone.IsInvalidTime(midnight))
        {
            midnight = midnight.AddMinutes(1);
        }

        return new DateTimeOffset(midnight, zone.GetUtcOffset(midnight));
    }

    protected override void Update()
    {
        if (NextQuestAvailabilityTimerLabel != null && NextQuestAvailabilityTimerLabel.GameObject.ActiveInHierarchy)
        {
            UpdateTimer();
        }
    }

    private DateTimeOffset Now => Time.GetUtcNow();

    private void UpdateTimer()
    {
        if (_nextQuestAvailableTime is not { } next || !TimerPanel.ActiveSelf)
        {
            return;
        }

        var now = Now;
        if (now > next)
        {
            TimerPanel.SetActive(false);
            return;
        }

        var remaining = next - now;
        var seconds = (long)remaining.TotalSeconds;
        if (seconds == _shownTimerSeconds)
        {
            return;
        }

        _shownTimerSeconds = seconds;
        PopupViews.LocalizeOf(NextQuestAvailabilityTimerLabel).SetParameterValue("TIME", remaining.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
    }

    private static Vector2 ScreenPositionOf(GameObject root) =>
        root.GetComponent<RectTransform>() is { } rt ? rt.ScreenPosition : Vector2.Zero;

    private static GameObject RewardIcon(GameObject parent, string name, Sprite? icon)
    {
        // Centred pivot: the coins fly from the icon's middle.
        var root = UiFactory.Element(parent, name).At(new Vector2(0f, 0.5f), new Vector2(27f, 0f), new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
        UiFactory.Icon(root.GameObject, "Icon", icon);
        return root.GameObject;
    }
}
