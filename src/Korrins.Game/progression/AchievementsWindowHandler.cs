using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Progression;

/// <summary>
/// The quests window: the two daily quests on top and, below, the next unclaimed step of every achievement chain.
/// Claiming pays the reward, flies it to the counter and rebuilds both lists; with two or more rewards waiting,
/// "Claim all" takes them in one tap. While open, the HUD shows the money.
/// </summary>
internal sealed class AchievementsWindowHandler : PopupWindow
{
    /// <summary>The name of the achievement list's views, numbered from 0.</summary>
    public const string QuestItemPanelPrefix = "QuestItemPanel";

    /// <summary>The source label of hard currency paid for a quest.</summary>
    public const string QuestRewardSource = "quest_reward";

    /// <summary>The talking person's explanation at the first opening.</summary>
    public const string TalkingPersonAchievementsWindowOpenKey = "TalkingPersonAchievementsWindowOpen";

    private static readonly Color DailyAccent = UiStyle.ButtonOrange;
    private static readonly Color AchievementAccent = UiStyle.HeaderColor;

    /// <summary>
    /// Holds, per chain key, the record chosen so far. Both scratch collections are emptied at the
    /// start of each InitAchievements and reused, so their contents mean nothing between calls.
    /// </summary>
    private readonly Dictionary<int, QuestInfoEntryDto> _chainScratch = [];
    /// <summary>
    /// Keeps the keys in first-met order, because a Dictionary promises no enumeration order to
    /// number the rows by.
    /// </summary>
    private readonly List<int> _chainOrderScratch = [];

    private Collaborators _deps = null!;

    public QuestListItemWindowHandler DailyQuest1 { get; }

    public QuestListItemWindowHandler DailyQuest2 { get; }

    public GameObject ParentForAchievementsList { get; }

    public ScrollRect AchievementsScroll { get; }

    public Button CloseButton { get; }

    /// <summary>Shown while two or more rewards wait; claims every one of them.</summary>
    public Button ClaimAllButton { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static AchievementsWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources)
    {
        var root = PopupViews.Root(popupWindowsParent, "AchievementsWindow");
        // The constructor hangs its views under the root, so the root has to exist before the
        // component that is added to it.
        return root.AddComponent(new AchievementsWindowHandler(root, resources));
    }

    private AchievementsWindowHandler(GameObject root, ResourcesManager resources)
    {
        var (window, title) = UiFactory.Window(root, "Window", "", new Vector2(510f, 800f));
        title.WithTerm("Hud_Quests");
        // A little low, so the money counter shown on top stays in sight.
        window.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(510f, 800f));
        var w = window.GameObject;
        CloseButton = PopupViews.CloseButton(w, CloseWindow);

        var soft = resources.GetSpriteForUi("Icon_Money");
        var hard = resources.GetSpriteForUi("Icon_HardCurrency");

        SectionCaption(w, "DailyCaption", "Quests_Daily", 90f, DailyAccent);
        ClaimAllButton = UiFactory.Button(w, "ClaimAllButton", "", UiStyle.ButtonGreen, 21f, ClaimAll).WithTerm("Quests_ClaimAll")
            .At(new Vector2(1f, 1f), new Vector2(-24f, -84f), new Vector2(176f, 42f), new Vector2(1f, 1f));
        ClaimAllButton.GameObject.SetActive(false);
        DailyQuest1 = QuestListItemWindowHandler.Create(w, "DailyQuest1", DailyAccent, soft, hard);
        DailyQuest1.TopBand(128f, QuestListItemWindowHandler.Height, 22f, 22f);
        DailyQuest2 = QuestListItemWindowHandler.Create(w, "DailyQuest2", DailyAccent, soft, hard);
        DailyQuest2.TopBand(256f, QuestListItemWindowHandler.Height, 22f, 22f);

        SectionCaption(w, "AchievementsCaption", "Quests_Achievements", 390f, AchievementAccent);
        var listBack = UiFactory.Panel(w, "AchievementsBack", new Color(0.42f, 0.31f, 0.85f, 0.07f), UiStyle.CardRadius).Fill(14f, 428f, 14f, 16f);
        var (scroll, content) = UiFactory.ScrollList(listBack.GameObject, "AchievementsList", 10f, 8f);
        scroll.Fill(2f, 4f, 2f, 4f);
        content.GameObject.AddComponent(new ViewListTemplate
        {
            Build = parent => QuestListItemWindowHandler.Create(parent, QuestItemPanelPrefix, AchievementAccent, soft, hard).GameObject,
        });
        QuestListItemWindowHandler.Create(content.GameObject, QuestItemPanelPrefix + "0", AchievementAccent, soft, hard);
        ParentForAchievementsList = content.GameObject;
        AchievementsScroll = scroll;
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        QuestsManager QuestsManager,
        ConfigsManager ConfigsManager,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        ITutorialGuide Tutorial);

    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _deps = deps;
    }

    protected override void OnOpening() => Init();

    /// <summary>The first opening is explained by the talking person, once per player.</summary>
    protected override void OnShown()
    {
        if (!_deps.PlayerInfoController.OpenedAchievementsWindow)
        {
            _deps.Tutorial.OpenTalkingPersonDialog(TalkingPersonAchievementsWindowOpenKey);
            _deps.PlayerInfoController.OpenedAchievementsWindow = true;
        }
    }

    public void Init()
    {
        InitDailyQuests();
        InitAchievements();
        ClaimAllButton.GameObject.SetActive(ClaimableCardsShown() >= 2);
    }

    /// <summary>
    /// Claims every waiting reward, the daily quests first, then the achievements from the top; a chain's next step
    /// that is complete too is claimed once it shows.
    /// </summary>
    public void ClaimAll()
    {
        // Every claim marks its quest claimed, so the loop ends; the bound only guards against a card that would not.
        for (var claims = 0; claims < 1000 && FirstClaimableCard() is { } card; claims++)
        {
            card.OnClaimButtonPressed();
        }
    }

    private QuestListItemWindowHandler? FirstClaimableCard()
    {
        QuestListItemWindowHandler? first = null;
        VisitClaimableCards(card => first ??= card);
        return first;
    }

    private int ClaimableCardsShown()
    {
        var count = 0;
        VisitClaimableCards(_ => count++);
        return count;
    }

    private void VisitClaimableCards(Action<QuestListItemWindowHandler> visit)
    {
        foreach (var daily in (ReadOnlySpan<QuestListItemWindowHandler>)[DailyQuest1, DailyQuest2])
        {
            if (daily.GameObject.ActiveSelf && daily.IsClaimable)
            {
                visit(daily);
            }
        }

        var children = ParentForAchievementsList.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<QuestListItemWindowHandler>() is { IsClaimable: true } card)
            {
                visit(card);
            }
        }
    }

    public void InitDailyQuests()
    {
        InitDailyQuest(DailyQuest1, QuestsManager.DailyQuest1Id);
        InitDailyQuest(DailyQuest2, QuestsManager.DailyQuest2Id);
    }

    /// <summary>Each achievement chain shows its lowest unclaimed target; chains keep the order they are first met in.</summary>
    public void InitAchievements()
    {
        _chainScratch.Clear();
        _chainOrderScratch.Clear();
        foreach (var entry in _deps.PlayerInfoController.QuestsProgress)
        {
            if (entry.QuestRewardClaimed || entry.NextQuestAvailableTime != null)
            {
                continue;
            }

            var record = _deps.ConfigsManager.GetQuestInfoById(entry.QuestId);
            if (record == null || record.QuestType != QuestType.Achievement)
            {
                continue;
            }

            var key = record.CompleteCriteria.AdditionalCriteriaValue;
            if (!_chainScratch.TryGetValue(key, out var kept))
            {
                _chainScratch[key] = record;
                _chainOrderScratch.Add(key);
            }
            else if (record.CompleteCriteria.CriteriaValue < kept.CompleteCriteria.CriteriaValue)
            {
                _chainScratch[key] = record;
            }
        }

        var shown = 0;
        for (var i = 0; i < _chainOrderScratch.Count; i++)
        {
            var record = _chainScratch[_chainOrderScratch[i]];
            var view = QuorvStaticHelpers.GetOrCreateViewForItemInListByIndex(ParentForAchievementsList, QuestItemPanelPrefix, i);
            var item = view?.GetComponent<QuestListItemWindowHandler>();
            if (item == null)
            {
                continue;
            }

            item.Init(record, _deps.QuestsManager.GetActiveQuest(record.Id)?.QuestProgress ?? 0, OnQuestRewardClaimed, null);
            shown = i + 1;
        }

        QuorvStaticHelpers.CleanUnusedChildsOfViewList(ParentForAchievementsList, shown, false);
    }

    /// <summary>
    /// Pays a claimed quest's reward once and rebuilds the lists. The reward flies from its card to its counter;
    /// no banner crosses the screen, so a claim is quick and the next one can follow at once.
    /// </summary>
    public void OnQuestRewardClaimed(int questId, DateTimeOffset? nextQuestAvailableTime, Vector2 rewardIconPosition)
    {
        var entry = _deps.QuestsManager.GetActiveQuest(questId);
        var record = _deps.ConfigsManager.GetQuestInfoById(questId);

        // A second press before the lists were rebuilt must not pay twice.
        if (entry == null || record == null || entry.QuestRewardClaimed
            || entry.QuestProgress < record.CompleteCriteria.CriteriaValue)
        {
            Init();
            return;
        }

        entry.QuestRewardClaimed = true;
        if (record.QuestType == QuestType.Daily)
        {
            entry.QuestProgress = 0;
            entry.NextQuestAvailableTime = nextQuestAvailableTime;
        }

        var reward = record.QuestReward;
        switch (reward.GameRewardType)
        {
            case GameRewardType.HardCurrency:
                _deps.PlayerInfoController.AddHardCurrency(reward.GameRewardValue, QuestRewardSource);
                _deps.MainUiCanvasHandler.AnimateFlyingHardCurrency(rewardIconPosition, isWorldCoords: false);
                break;
            case GameRewardType.SoftCurrency:
                _deps.PlayerInfoController.AddMoneyNoMultipliers(new BigInt(reward.GameRewardValue));
                _deps.MainUiCanvasHandler.AnimateFlyingSoftCurrency(rewardIconPosition, isWorldCoords: false);
                break;
            default:
                Log.Error($"Trying to give unknown reward type for quest: {reward.GameRewardType}, amount: {reward.GameRewardValue}");
                break;
        }

        Init();
        _deps.QuestsManager.RewardClaimed(questId);
    }

    /// <summary>A daily slot whose quest is not configured or not active stays hidden.</summary>
    private void InitDailyQuest(QuestListItemWindowHandler slot, int questId)
    {
        var record = _deps.ConfigsManager.GetQuestInfoById(questId);
        var entry = _deps.QuestsManager.GetActiveQuest(questId);
        slot.GameObject.SetActive(record != null && entry != null);
        if (record != null && entry != null)
        {
            slot.TrustedTime = _deps.PlayerInfoController.TrustedTime;
            slot.Init(record, entry.QuestProgress, OnQuestRewardClaimed, entry.NextQuestAvailableTime);
        }
    }

    /// <summary>
    /// The label is created empty and gets its text from the term. It starts 22 in from the left to
    /// leave room for the 12-wide dot, which is decoration and takes no pointer input.
    /// </summary>
    private static void SectionCaption(GameObject window, string name, string term, float top, Color accent)
    {
        var row = UiFactory.Element(window, name).TopBand(top, 32f, 26f, 26f);
        UiFactory.Panel(row.GameObject, "Dot", accent, 6f).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, 12f)).RaycastTarget = false;
        UiFactory.Label(row.GameObject, "Label", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).Fill(22f, 0f, 0f, 0f).WithTerm(term);
    }
}
