/*
 * Runs the offer that follows a creature purchase and settles which creature the buyer receives.
 * OpenWidow stores the two callbacks, fills both cards through Init and opens the window; the
 * buttons then lead to DeliverSuccess, while declining, a replacing offer or quitting leads to
 * DeliverFailure. The shared flag _rewardHasBeenGiven guards the outcome: both deliveries set it
 * before calling out, and the paths into them check it first. _opening numbers the openings so
 * that a late advert cannot answer a newer offer. Construct must run before the first offer.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// Offers, right after a purchase, the bought creature a level or two higher: for a rewarded advert or 3 hard
/// currency. Declining (closing) delivers the bought creature. Exactly one of the two callbacks runs per opening.
/// </summary>
internal sealed class FreeGameItemUpgradeWindowHandler : PopupWindow, IQuitSettler
{
    public const int HardCurrencyPrice = 3;
    public const string HardCurrencySpendSource = "game_item_upgrade";
    /// <summary>
    /// The offered level is appended, so an upgrade to level 5 is requested as game_item_upgrade_5.
    /// </summary>
    public const string AdRewardNamePrefix = "game_item_upgrade_";

    /// <summary>The window cannot be dismissed this soon after opening (an accidental tap meant for the board).</summary>
    public const float MinSecondsBeforeClosing = 1.4f;

    private Collaborators _deps = null!;
    /// <summary>
    /// May be null; the advert button then shows the no-adverts message and the offer stays open.
    /// </summary>
    private AdsManager? _adsManager;
    private int _gameItemLevelBought = 3;
    private int _gameItemLevelUpgradeTo = 4;
    /// <summary>
    /// True means no offer is waiting for an answer. It starts true so that the first OpenWidow
    /// does not report a failure for a purchase that never happened.
    /// </summary>
    private bool _rewardHasBeenGiven = true;
    private Action<int>? _upgradeSuccessCallback;
    private Action<int>? _upgradeFailedCallback;
    private double _timeOpened;
    /// <summary>
    /// Goes up by one in OnOpening and is copied into each advert request, which lets AdResult
    /// recognise a result that belongs to an earlier offer.
    /// </summary>
    private int _opening;

    public Text Item1NameText { get; }

    public Localize Item1NameLocalize { get; }

    public Text ResultNameText { get; }

    public Localize ResultNameLocalize { get; }

    public Localize Item1LevelText { get; }

    public Localize ResultLevelText { get; }

    public GameObject RootGameItem1 { get; }

    public GameObject RootGameItemResult { get; }

    public UiCreatureView GameItem1View { get; }

    public UiCreatureView GameItemResultView { get; }

    public Button AdsButton { get; }

    public Button HardCurrencyButton { get; }

    public Button DeclineButton { get; }

    public int GameItemLevelBought => _gameItemLevelBought;

    public int GameItemLevelUpgradeTo => _gameItemLevelUpgradeTo;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static FreeGameItemUpgradeWindowHandler Create(GameObject popupWindowsParent, TweenEngine tweens)
    {
        var root = PopupViews.Root(popupWindowsParent, "FreeGameItemUpgradeWindow");
        return root.AddComponent(new FreeGameItemUpgradeWindowHandler(root, tweens));
    }

    private FreeGameItemUpgradeWindowHandler(GameObject root, TweenEngine tweens)
    {
        var card = PopupViews.Card(root, "Upgrade_Title", new Vector2(490f, 740f));
        PopupViews.Body(card, "", 92f, 70f, 26f).WithTerm("Upgrade_Description");

        var row = UiFactory.Element(card, "Offer").TopBand(168f, 250f, 20f, 20f);
        // The row is centred on 0: cards 170 wide at -125 and 125 leave -40 to 40 free, and the
        // 60-wide arrow fits there. The bought card passes null for the glow, so the rays mark the
        // better creature alone.
        var bought = OfferCard(row.GameObject, "RootGameItem1", new Vector2(-125f, 0f), UiStyle.CardColor, UiStyle.PanelOutline, null,
            out var boughtView, out var boughtName, out var boughtLevel);
        var arrow = UiFactory.Label(row.GameObject, "Arrow", ">>", 44f, CelebrationViews.GoldDeep, style: FontStyle.Bold).At(new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(60f, 60f));
        arrow.OutlineColor = Color.White;
        arrow.OutlineWidth = 2f;
        var result = OfferCard(row.GameObject, "RootGameItemResult", new Vector2(125f, 0f), Color.FromHex("#FFF3C4"), CelebrationViews.GoldDeep, tweens,
            out var resultView, out var resultName, out var resultLevel);
        (RootGameItem1, GameItem1View, Item1NameText, Item1LevelText) = (bought, boughtView, boughtName, boughtLevel);
        // The name's term differs by creature, so this Localize starts without one and Fill sets
        // it; the level's term is fixed in OfferCard.
        Item1NameLocalize = boughtName.GameObject.AddComponent<Localize>();
        (RootGameItemResult, GameItemResultView, ResultNameText, ResultLevelText) = (result, resultView, resultName, resultLevel);
        ResultNameLocalize = resultName.GameObject.AddComponent<Localize>();

        AdsButton = AdvertButton.Create(card, "AdsButton", 28f, BuyUpgradeForAds)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 196f), new Vector2(340f, 76f));
        HardCurrencyButton = UiFactory.Button(card, "HardCurrencyButton",
                "", UiStyle.ButtonOrange, 28f, BuyUpgradeForHardCurrency)
            .WithTerm("Upgrade_For{PRICE}", ("PRICE", UiFactory.IconText("Icon_HardCurrency", HardCurrencyPrice.ToString(CultureInfo.InvariantCulture))))
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(340f, 76f));
        DeclineButton = UiFactory.Button(card, "DeclineButton", "", UiStyle.ButtonGrey, 24f, CloseWindow).WithTerm("Upgrade_Decline")
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(220f, 58f));
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        ConfigsManager ConfigsManager,
        ResourcesManager ResourcesManager,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        AdsManager? AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler);

    public void Construct(Collaborators deps)
    {
        _deps = deps;
        ConstructWindow(deps.AudioManager);
        _adsManager = deps.AdsManager;
    }

    protected override bool OpensOnTop => true;

    protected override void OnOpening()
    {
        // MayClose measures from here: with an opening at 10.0 s, a close at 11.0 is refused and
        // one at 11.5 goes through, unless the upgrade has already been given.
        _timeOpened = Clock.Time;
        _rewardHasBeenGiven = false;
        _opening++;
    }

    /// <summary>Too soon after opening, unless the upgrade was just given.</summary>
    protected override bool MayClose() => _rewardHasBeenGiven || Clock.Time - _timeOpened > MinSecondsBeforeClosing;

    protected override void OnClosing()
    {
        // DeliverSuccess sets the flag before it closes the window, so an unset flag here means
        // the offer was declined and the bought creature is still owed.
        if (!_rewardHasBeenGiven)
        {
            DeliverFailure();
        }
    }

    /// <summary>
    /// Offers <paramref name="gameItemLevelUpgradeTo"/> instead of <paramref name="gameItemLevelBought"/>; the window
    /// later calls <paramref name="success"/> with the offered level or <paramref name="failure"/> with the bought one.
    /// </summary>
    public void OpenWidow(int gameItemLevelBought, int gameItemLevelUpgradeTo, Action<int> success, Action<int> failure)
    {
        // A new offer over one still unanswered would lose the first purchase: that one arrives as bought.
        if (!_rewardHasBeenGiven)
        {
            // Must come before the assignments below: DeliverFailure still needs the old callback
            // and the old bought level.
            DeliverFailure();
        }

        _upgradeSuccessCallback = success;
        _upgradeFailedCallback = failure;
        Init(gameItemLevelBought, gameItemLevelUpgradeTo);
        OpenWindow();
    }

    /// <summary>
    /// Sets the levels and fills the cards without opening the window or touching the callbacks.
    /// The deliveries later report the levels stored here, so they must not change while an offer
    /// is waiting.
    /// </summary>
    public void Init(int gameItemLevelBought, int gameItemLevelUpgradeTo)
    {
        _gameItemLevelBought = gameItemLevelBought;
        _gameItemLevelUpgradeTo = gameItemLevelUpgradeTo;
        Fill(GameItem1View, Item1NameLocalize, Item1LevelText, _deps.ConfigsManager.GetGameItemConfigByLevel(gameItemLevelBought));
        Fill(GameItemResultView, ResultNameLocalize, ResultLevelText, _deps.ConfigsManager.GetGameItemConfigByLevel(gameItemLevelUpgradeTo));
    }

    /// <summary>
    /// The game is quitting with the offer unanswered: the bought creature is delivered as if the offer were
    /// declined, so the purchase is not lost.
    /// </summary>
    public void SettleOnQuit()
    {
        if (!GameObject.ActiveSelf || _rewardHasBeenGiven)
        {
            return;
        }

        DeliverFailure();
        // Hidden directly rather than through CloseWindow; the delivery has already been made
        // above.
        GameObject.SetActive(false);
    }

    /// <summary>The advert button: a watched advert gives the offered creature.</summary>
    public void BuyUpgradeForAds()
    {
        if (_rewardHasBeenGiven)
        {
            return;
        }

        if (_adsManager == null)
        {
            _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
            return;
        }

        // A copy, not the field: the callback must compare the number at the tap with the number
        // when the advert ends.
        var opening = _opening;
        _adsManager.ShowAdWithRewardCallback(result => AdResult(result, opening), AdRewardNamePrefix + _gameItemLevelUpgradeTo.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The hard-currency button: 3 hard currency give the offered creature.</summary>
    public void BuyUpgradeForHardCurrency()
    {
        // Checked before any currency is touched, so a tap on an answered offer costs nothing.
        if (_rewardHasBeenGiven)
        {
            return;
        }

        // Too little currency leaves the offer open, so the player can still watch the advert or
        // decline.
        if (!_deps.PlayerInfoController.TryRemoveHardCurrency(HardCurrencyPrice, HardCurrencySpendSource))
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency);
            return;
        }

        DeliverSuccess();
    }

    /// <summary>
    /// Suppose an advert starts in opening 4 and a fresh opening replaces the offer: _opening is
    /// then 5, and the result carrying 4 is dropped. The flag covers the other case, the same offer
    /// answered with currency while the advert ran.
    /// </summary>
    private void AdResult(AdsManager.AdShowResult result, int opening)
    {
        // An advert that ends after its offer was answered (or replaced) gives nothing more.
        if (opening != _opening || _rewardHasBeenGiven)
        {
            return;
        }

        switch (result)
        {
            case AdsManager.AdShowResult.Finished:
                DeliverSuccess();
                break;
            case AdsManager.AdShowResult.Failed:
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    private void DeliverSuccess()
    {
        // Set before the callback and the close: MayClose then ignores the delay, OnClosing does
        // not deliver the bought creature on top, and a tap that arrives meanwhile finds the offer
        // answered.
        _rewardHasBeenGiven = true;
        _timeOpened = 0;
        _upgradeSuccessCallback?.Invoke(_gameItemLevelUpgradeTo);
        CloseWindow();
    }

    /// <summary>
    /// Answers the offer with the bought level but leaves the window alone; closing, hiding or
    /// refilling it is up to the caller. The flag is set first so that the callback cannot lead to
    /// a second delivery.
    /// </summary>
    private void DeliverFailure()
    {
        _rewardHasBeenGiven = true;
        _upgradeFailedCallback?.Invoke(_gameItemLevelBought);
    }

    private void Fill(UiCreatureView view, Localize name, Localize level, GameItemDto? item)
    {
        // A level without a config leaves its card as it was, text and picture alike.
        if (item == null)
        {
            return;
        }

        CelebrationViews.ShowCreature(view, _deps.ResourcesManager, item);
        name.SetTerm(item.Name);
        level.SetParameterValue("LEVEL", item.Level.ToString(CultureInfo.InvariantCulture));
    }

    private static GameObject OfferCard(GameObject parent, string name, Vector2 position, Color color, Color outline, TweenEngine? glow,
        out UiCreatureView view, out Text nameText, out Localize levelText)
    {
        var card = UiFactory.Panel(parent, name, color, UiStyle.CardRadius, shadow: true).At(new Vector2(0.5f), position, new Vector2(170f, 240f));
        card.OutlineColor = outline;
        card.OutlineWidth = 3f;
        card.RaycastTarget = false;
        // Made before the creature slot and at the same offset of 30, so the creature is drawn
        // over the centre of the rays.
        if (glow != null)
        {
            CelebrationViews.Sunburst(card.GameObject, "Rays", 150f, glow, 8).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 30f);
        }

        view = CelebrationViews.CreatureSlot(card.GameObject, "Creature", new Vector2(0f, 30f), 140f);
        nameText = UiFactory.Label(card.GameObject, "NameText", "", 26f, UiStyle.TextDark, style: FontStyle.Bold).BottomBand(40f, 32f, 6f, 6f);
        // Shares the level-up window's term; its LEVEL parameter gets its number later, in Fill.
        var level = UiFactory.Label(card.GameObject, "LevelText", LevelUpWindowHandler.LevelTerm, 20f, UiStyle.TextMuted, style: FontStyle.Bold).BottomBand(12f, 26f);
        levelText = PopupViews.Localized(level, LevelUpWindowHandler.LevelTerm);
        return card.GameObject;
    }
}
