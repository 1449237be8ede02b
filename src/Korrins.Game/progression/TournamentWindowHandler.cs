using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Progression;

/// <summary>
/// The leaderboard: the top 100 of the weekly tournament with the player slotted in at their place, and the
/// player's own row pinned below the list. Opening it recalculates the bots unless that happened in the last 120 s.
/// </summary>
internal sealed class TournamentWindowHandler : PopupWindow, IWarmUp
{
    public const int PlayersListLength = 100;

    /// <summary>The name of the list's rows, numbered from 0.</summary>
    public const string PlayerStatsPanelPrefix = "PlayerStatsPanel";

    public const string SelfName = "YOU";

    // Gold, silver and bronze for the first three opponents.
    private static readonly Color[] _medalColors = [Color.FromHex("#F2B705"), Color.FromHex("#A7B1C2"), Color.FromHex("#C7773B")];

    private PlayerInfoController _playerInfoController = null!;
    private RankingTableManager _rankingTableManager = null!;

    public GameObject ParentForPlayersList { get; }

    public TournamentPlayerPanelHandler CurrentPlayerPanel { get; }

    public ScrollRect PlayersScroll { get; }

    public Button CloseButton { get; }

    /// <summary>The countdown to the week's end, beside the player's own place.</summary>
    public Text EndsInText { get; }

    public const string EndsInTerm = "Tournament_EndsIn{D}{TIME}";

    private readonly Localize _endsInLocalize;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static TournamentWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources)
    {
        var root = PopupViews.Root(popupWindowsParent, "TournamentWindow");
        return root.AddComponent(new TournamentWindowHandler(root, resources));
    }

    private TournamentWindowHandler(GameObject root, ResourcesManager resources)
    {
        var w = PopupViews.Card(root, "Tournament_Title", new Vector2(510f, 830f));
        CloseButton = PopupViews.CloseButton(w, CloseWindow);
        var moneyIcon = resources.GetSpriteForUi("Icon_Money");

        // Prizes: what the first places are paid when the week ends.
        var prizes = UiFactory.Panel(w, "Prizes", new Color(0.96f, 0.65f, 0.14f, 0.14f), 16f).TopBand(90f, 58f, 18f, 18f);
        prizes.RaycastTarget = false;
        UiFactory.Label(prizes.GameObject, "Caption", "", 20f, UiStyle.TextDark, style: FontStyle.Bold).TopBand(4f, 26f, 8f, 8f).WithTerm("Tournament_Goal");
        var tiers = UiFactory.Element(prizes.GameObject, "Tiers").BottomBand(2f, 26f, 8f, 8f);
        var tierTexts = new[] { ("Tournament_Prize1{REWARD}", 1), ("Tournament_Prize2{REWARD}", 2), ("Tournament_Prize3{REWARD}", 3), ("Tournament_PrizeTop10{REWARD}", 10) };
        for (var i = 0; i < tierTexts.Length; i++)
        {
            var (label, rank) = tierTexts[i];
            var tier = UiFactory.Element(tiers.GameObject, "Tier" + rank.ToString(CultureInfo.InvariantCulture));
            tier.AnchorMin = new Vector2(i / (float)tierTexts.Length, 0f);
            tier.AnchorMax = new Vector2((i + 1) / (float)tierTexts.Length, 1f);
            tier.SizeDelta = Vector2.Zero;
            tier.AnchoredPosition = Vector2.Zero;
            var reward = RankingTableManager.GetRewardAmountForRank(rank).ToString(CultureInfo.InvariantCulture);
            UiFactory.Label(tier.GameObject, "Label", "", 18f, UiStyle.TextMuted, style: FontStyle.Bold)
                .WithTerm(label, ("REWARD", UiFactory.IconText("Icon_HardCurrency", reward)));
        }

        var listBack = UiFactory.Panel(w, "PlayersBack", new Color(0.42f, 0.31f, 0.85f, 0.07f), UiStyle.CardRadius).Fill(14f, 158f, 14f, 128f);
        var (scroll, content) = UiFactory.ScrollList(listBack.GameObject, "PlayersList", 6f, 8f);
        scroll.Fill(2f, 4f, 2f, 4f);
        content.GameObject.AddComponent(new ViewListTemplate
        {
            Build = parent => TournamentPlayerPanelHandler.Create(parent, PlayerStatsPanelPrefix, moneyIcon).GameObject,
        });
        TournamentPlayerPanelHandler.Create(content.GameObject, PlayerStatsPanelPrefix + "0", moneyIcon);
        ParentForPlayersList = content.GameObject;
        PlayersScroll = scroll;

        // The player's own row stays in sight below the list.
        UiFactory.Label(w, "YourPlaceCaption", "", 18f, UiStyle.TextMuted, HorizontalAlignment.Left, FontStyle.Bold).BottomBand(92f, 26f, 26f, 26f)
            .WithTerm("Tournament_YourPlace");
        EndsInText = UiFactory.Label(w, "EndsInText", "", 18f, UiStyle.TextDark, HorizontalAlignment.Right, FontStyle.Bold).BottomBand(92f, 26f, 26f, 26f)
            .WithTerm(EndsInTerm, ("D", "0"), ("TIME", "00:00:00"));
        _endsInLocalize = PopupViews.LocalizeOf(EndsInText);
        CurrentPlayerPanel = TournamentPlayerPanelHandler.Create(w, "CurrentPlayerPanel", moneyIcon);
        CurrentPlayerPanel.GameObject.GetComponent<RectTransform>()!.BottomBand(22f, TournamentPlayerPanelHandler.Height + 6f, 16f, 16f);
        CurrentPlayerPanel.BackgroundImage.ShadowColor = UiStyle.Shadow;
    }

    public void Construct(PlayerInfoController playerInfoController, AudioManager audioManager, RankingTableManager rankingTableManager)
    {
        ConstructWindow(audioManager);
        _playerInfoController = playerInfoController;
        _rankingTableManager = rankingTableManager;
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnOpening() => Init();

    protected override void OnShown() => PlayersScroll.VerticalNormalizedPosition = 1f;

    protected override void Update()
    {
        if (_rankingTableManager == null)
        {
            return;
        }

        // Days, then hours, minutes and seconds; the label is written again only when the second changes.
        var left = _rankingTableManager.TourneyStartTime.AddDays(RankingTableManager.TourneyLengthDays) - Clock.UtcNow;
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        var days = left.Days.ToString(CultureInfo.InvariantCulture);
        var time = left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        if (!_endsInLocalize.Parameters.TryGetValue("TIME", out var shown) || shown != time || _endsInLocalize.Parameters["D"] != days)
        {
            _endsInLocalize.SetParameterValue("D", days, localize: false);
            _endsInLocalize.SetParameterValue("TIME", time);
        }
    }

    /// <summary>
    /// Fills the 100 rows: bots from the top, with the player taking the row of their place (bots after it move one
    /// row down); with the player below 100 the rows hold bots 1 to 100.
    /// </summary>
    public void Init()
    {
        _rankingTableManager.UpdateRankingPositions(false);
        var score = _rankingTableManager.GetUserMoneyFromTheStartOfTourney();
        var scoreText = score.ToString();
        var place = _rankingTableManager.GetUserPlace();
        var bots = _rankingTableManager.RankingTable;
        var botIndex = 0;
        // The player's own name is a term ("YOU" in English); the rows are filled again at every opening.
        var selfName = LocalizationManager.For(Scene)?.GetTranslation(SelfName) ?? SelfName;
        for (var row = 0; row < PlayersListLength; row++)
        {
            var view = QuorvStaticHelpers.GetOrCreateViewForItemInListByIndex(ParentForPlayersList, PlayerStatsPanelPrefix, row);
            var panel = view?.GetComponent<TournamentPlayerPanelHandler>();
            var rowPlace = row + 1;
            if (rowPlace == place)
            {
                panel?.Init(rowPlace.ToString(CultureInfo.InvariantCulture), selfName, scoreText, TournamentPlayerPanelState.Self);
                continue;
            }

            if (botIndex >= bots.Count)
            {
                // Fewer bots than rows: only a tournament cut short by the debug settings has them.
                view?.SetActive(false);
                continue;
            }

            var bot = bots[botIndex++];
            panel?.Init(rowPlace.ToString(CultureInfo.InvariantCulture), bot.Name, bot.LastCalculatedMoney.ToString(), TournamentPlayerPanelState.Opponent);
            if (panel != null && rowPlace <= _medalColors.Length)
            {
                panel.AvatarBackgroundImage.Color = _medalColors[rowPlace - 1];
            }
        }

        CurrentPlayerPanel.Init(PlaceText(place, bots.Count), selfName, scoreText, TournamentPlayerPanelState.Self);
    }

    /// <summary>Makes the rows ahead of the first opening (behind the loading screen), so that opening only fills them in.</summary>
    public void PrebuildRows()
    {
        for (var row = 0; row < PlayersListLength; row++)
        {
            QuorvStaticHelpers.GetOrCreateViewForItemInListByIndex(ParentForPlayersList, PlayerStatsPanelPrefix, row);
        }
    }

    void IWarmUp.WarmUp() => PrebuildRows();

    /// <summary>The place as shown to the player: below every bot it is the bot count followed by "+".</summary>
    public static string PlaceText(int place, int botsCount) =>
        place == 0 ? botsCount.ToString(CultureInfo.InvariantCulture) + "+" : place.ToString(CultureInfo.InvariantCulture);

}
