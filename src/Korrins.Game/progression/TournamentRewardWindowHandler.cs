/*
 * Shows a tournament's final place and reward, and pays that reward as the window goes away.
 * Create builds the hidden window, and Construct must supply the managers before it is used.
 * OpenWindowWithReward then stores the amount, writes the texts and opens the window. The collect
 * button merely closes it; the payment sits in OnHidden, which reads the amount stored by Init.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Progression;

/// <summary>
/// Announces the final place of a finished tournament; its hard-currency reward is paid when the window is closed,
/// once. While open, the HUD shows the money on top.
/// </summary>
internal sealed class TournamentRewardWindowHandler : PopupWindow
{
    private PlayerInfoController _playerInfoController = null!;
    private RankingTableManager _rankingTableManager = null!;
    private MainUiCanvasHandler _mainUiCanvasHandler = null!;
    /// <summary>
    /// Set by Init and read by OnHidden, so it carries the amount from opening to closing.
    /// </summary>
    private int _currentHardCurrencyToAdd;

    /// <summary>The reward's icon; the flying currency starts here.</summary>
    public RectTransform HardCurrencyRewardRoot { get; }

    public Text RankText { get; }

    public Text HardCurrencyRewardText { get; }

    public Button CollectButton { get; }

    /// <summary>What closing the window pays.</summary>
    public int CurrentHardCurrencyToAdd => _currentHardCurrencyToAdd;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static TournamentRewardWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources)
    {
        var root = PopupViews.Root(popupWindowsParent, "TournamentRewardWindow");
        return root.AddComponent(new TournamentRewardWindowHandler(root, resources));
    }

    /// <summary>
    /// Vertical positions count down from the card's top: captions at 92 and 130, medal from 172 to
    /// 342, reward caption at 362, reward box from 396 to 466. Moving one means checking its
    /// neighbours.
    /// </summary>
    private TournamentRewardWindowHandler(GameObject root, ResourcesManager resources)
    {
        var w = PopupViews.Card(root, "TournamentReward_Title", new Vector2(470f, 600f));
        UiFactory.Label(w, "Description", "", 22f, UiStyle.TextMuted).TopBand(92f, 30f, 24f, 24f).WithTerm("TournamentReward_Description");
        UiFactory.Label(w, "PlaceCaption", "", 24f, UiStyle.TextDark, style: FontStyle.Bold).TopBand(130f, 32f, 24f, 24f).WithTerm("TournamentReward_Place");

        // The place on a medal-like disc.
        var medal = UiFactory.Element(w, "Medal").At(new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(170f, 170f), new Vector2(0.5f, 1f));
        // Corner radii are half the side, which makes circles: 85 for the 170 medal and 65 for the
        // 130 disc. The glow thus shows as a ring 20 wide around the disc.
        UiFactory.Panel(medal.GameObject, "Glow", new Color(1f, 0.83f, 0.3f, 0.35f), 85f).RaycastTarget = false;
        var disc = UiFactory.Panel(medal.GameObject, "Disc", UiStyle.HeaderColor, 65f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        disc.RaycastTarget = false;
        disc.OutlineColor = UiStyle.ButtonOrange;
        disc.OutlineWidth = 5f;
        UiFactory.Label(disc.GameObject, "Hash", "#", 22f, new Color(1f, 1f, 1f, 0.7f), style: FontStyle.Bold).TopBand(14f, 24f);
        // The larger top inset (34 against 24) centres the number 5 below the disc's middle,
        // leaving room for the hash sign above it.
        RankText = UiFactory.Label(disc.GameObject, "RankText", "", 46f, UiStyle.TextLight, style: FontStyle.Bold).Fill(10f, 34f, 10f, 24f);
        RankText.ShadowColor = new Color(0f, 0f, 0f, 0.25f);

        UiFactory.Label(w, "RewardCaption", "", 22f, UiStyle.TextMuted, style: FontStyle.Bold).TopBand(362f, 28f, 24f, 24f).WithTerm("TournamentReward_Reward");
        var rewardBox = UiFactory.Panel(w, "RewardBox", UiStyle.TrackColor, 20f).TopBand(396f, 70f, 110f, 110f);
        rewardBox.RaycastTarget = false;
        var icon = UiFactory.Icon(rewardBox.GameObject, "HardCurrencyRewardRoot", resources.GetSpriteForUi("Icon_HardCurrency"))
            .At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        HardCurrencyRewardRoot = icon.RectTransform;
        // The text starts at 70 because the icon ends at 14 + 52 = 66.
        HardCurrencyRewardText = UiFactory.Label(rewardBox.GameObject, "HardCurrencyRewardText", "", 40f, UiStyle.HeaderColor, style: FontStyle.Bold)
            .Fill(70f, 4f, 14f, 4f);

        // Collecting is the same path as any other close, so no payment code belongs in the
        // button.
        CollectButton = PopupViews.WideButton(w, "CollectButton", "", UiStyle.ButtonGreen, 34f, CloseWindow).WithTerm("Window_Collect");
        CollectButton.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
    }

    public void Construct(PlayerInfoController playerInfoController, AudioManager audioManager, RankingTableManager rankingTableManager,
        MainUiCanvasHandler mainUiCanvasHandler)
    {
        ConstructWindow(audioManager, mainUiCanvasHandler);
        _playerInfoController = playerInfoController;
        _rankingTableManager = rankingTableManager;
        _mainUiCanvasHandler = mainUiCanvasHandler;
    }

    /// <summary>
    /// OnHidden pays the stored amount without a check of its own, so paying once depends on
    /// refusing a close while the window is already hidden.
    /// </summary>
    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Refuse;

    protected override string RefusalName => "Tournament Reward window";

    /// <summary>
    /// The currency is added before the ranking manager is told, so an exception while adding
    /// leaves RewardCollected uncalled. The flying currency and the splash come last and only
    /// present what has already been paid.
    /// </summary>
    protected override void OnHidden()
    {
        _playerInfoController.AddHardCurrency(_currentHardCurrencyToAdd, "");
        _rankingTableManager.RewardCollected();
        _mainUiCanvasHandler.AnimateFlyingHardCurrency(HardCurrencyRewardRoot.ScreenPosition, false);
        _mainUiCanvasHandler.ShowSplashForBonusEffect(RewardType.HardCurrency);
    }

    /// <summary>
    /// Fills the window without opening it; a call while it is open also changes what closing pays.
    /// </summary>
    public void Init(int rank, int tournamentHardCurrencyReward)
    {
        _currentHardCurrencyToAdd = tournamentHardCurrencyReward;
        // Rank 0 means the player finished below every bot, so the table's size is shown with a
        // plus: with 100 bots, 0 gives "100+", while rank 7 gives "7".
        // TournamentWindowHandler.PlaceText follows the same rule.
        RankText.Value = rank == 0
            ? _rankingTableManager.RankingTable.Count.ToString(CultureInfo.InvariantCulture) + "+"
            : rank.ToString(CultureInfo.InvariantCulture);
        HardCurrencyRewardText.Value = "+" + tournamentHardCurrencyReward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Init runs first so that the window never opens with the texts or amount of an earlier
    /// tournament.
    /// </summary>
    public void OpenWindowWithReward(int rank, int tournamentHardCurrencyReward)
    {
        Init(rank, tournamentHardCurrencyReward);
        OpenWindow();
    }

}
