/*
 * Builds the bonus ship's reward window and settles what the player gets from it. Create makes the
 * hidden view, Construct must then supply the collaborators, and opening runs OnOpening, which
 * draws a reward into _currentRewardType and shows the matching half of the reward card. Both
 * buttons lead to GiveRewardAndCloseWindow: at once for currency or the tutorial's free gift, and
 * through OnAdResult for an advert. An advert can outlast the window, so its callback carries the
 * reward it was started for instead of relying on the shared field.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using AdShowResult = Korrins.Game.Services.AdsManager.AdShowResult;

namespace Korrins.Game.Shop;

/// <summary>
/// The numbers matter: OnOpening casts a random 1 or 2 straight to this type, so the rewards that
/// can be drawn must stay consecutive from 1. The names matter as well, because the advert's reward
/// name is built from them.
/// </summary>
public enum FlyingBonusUfoWindowRewardType
{
    Unknown = 0,
    LootBoxes = 1,
    IncomeBoost = 2,
}

/// <summary>
/// The bonus ship's window: one of two rewards, drawn at random when it opens (four bonus loot boxes, or 60 s of
/// income boost), for a watched advert or 3 hard currency. The tutorial's ship gives its reward for nothing.
/// </summary>
internal sealed class FlyingBonusUfoWindow : PopupWindow
{
    public const int HardCurrencyPrice = 3;
    /// <summary>
    /// Sets the boxes spawned, the icons on the card and the number in the caption; the icon row's
    /// 1.5 offset is centred for exactly four.
    /// </summary>
    public const int BonusLootBoxesCount = 4;
    public const float IncomeBoostSeconds = 60f;
    /// <summary>
    /// The reward type's name is appended, so an advert for loot boxes is requested as
    /// flying_bonus_ufo_reward_LootBoxes.
    /// </summary>
    public const string AdRewardNamePrefix = "flying_bonus_ufo_reward_";
    public const string HardCurrencySource = "flying_bonus_ufo_reward";
    public const string AdsButtonTerm = "Ads_WatchVideo";
    public const string FreeButtonTerm = "BonusShip_TakeFree";

    private Collaborators _deps = null!;
    private FlyingBonusUfoWindowRewardType _currentRewardType;
    private bool _dontShowAdsGiveFreeReward;

    public GameObject RewardLootBoxesParentObject { get; }

    public GameObject RewardIncomeBoostParentObject { get; }

    /// <summary>Pays by advert (or for nothing in the tutorial); the tutorial points at it.</summary>
    public Button AdsButton { get; }

    public Button HardCurrencyButton { get; }

    public Button CloseButton { get; }

    public FlyingBonusUfoWindowRewardType CurrentRewardType => _currentRewardType;

    /// <summary>
    /// Set by the tutorial once the window is open: the advert button then gives the reward without an advert
    /// (and says so). Cleared at every opening.
    /// </summary>
    public bool DontShowAdsGiveFreeReward
    {
        get => _dontShowAdsGiveFreeReward;
        set
        {
            // Flag and caption change together here, so the button's text tells whether a tap will
            // start an advert; writing the field directly would leave the old caption.
            _dontShowAdsGiveFreeReward = value;
            AdsButton.WithTerm(value ? FreeButtonTerm : AdsButtonTerm);
        }
    }

    public bool IsOpen => IsShown;

    /// <summary>Other windows may have been built after this one; the ship's window opens over them.</summary>
    protected override bool OpensOnTop => true;

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Refuse;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static FlyingBonusUfoWindow Create(GameObject popupWindowsParent, ResourcesManager resourcesManager)
    {
        var root = PopupViews.Root(popupWindowsParent, "FlyingBonusUfoWindow");
        return root.AddComponent(new FlyingBonusUfoWindow(root, resourcesManager));
    }

    /// <summary>
    /// Builds both reward halves once; later openings only switch them on and off. It runs before
    /// Construct, so nothing here may read _deps, though the button handlers do when tapped.
    /// </summary>
    private FlyingBonusUfoWindow(GameObject root, ResourcesManager resourcesManager)
    {
        var w = PopupViews.Card(root, "BonusShip_Title", new Vector2(470f, 640f));
        CloseButton = PopupViews.CloseButton(w, CloseWindow);

        var ship = UiFactory.Icon(w, "Ship", resourcesManager.GetSpriteForBonusShip("BonusShip"))
            .At(new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(150f, 150f), new Vector2(0.5f, 1f));
        ship.PreserveAspect = true;
        ship.RaycastTarget = false;
        UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(226f, 32f, 24f, 24f).WithTerm("BonusShip_Description");

        var card = UiFactory.Panel(w, "RewardCard", UiStyle.CardColor, UiStyle.CardRadius).TopBand(266f, 170f, 30f, 30f);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        card.RaycastTarget = false;

        // Four boxes in a row over their caption.
        var boxes = UiFactory.Element(card.GameObject, "RewardLootBoxes").Fill();
        var boxSprite = resourcesManager.GetSpriteForGameItem("LootBox_Tier3");
        for (var i = 0; i < BonusLootBoxesCount; i++)
        {
            // The offset centres the row: indexes 0 to 3 give x = -132, -44, 44 and 132, so boxes
            // 84 wide stand 4 apart.
            var box = UiFactory.Icon(boxes.GameObject, "LootBox" + (i + 1).ToString(CultureInfo.InvariantCulture), boxSprite)
                .At(new Vector2(0.5f, 1f), new Vector2((i - 1.5f) * 88f, -14f), new Vector2(84f, 84f), new Vector2(0.5f, 1f));
            box.PreserveAspect = true;
            box.RaycastTarget = false;
        }

        UiFactory.Label(boxes.GameObject, "Caption", "", 28f, UiStyle.TextDark, style: FontStyle.Bold).BottomBand(16f, 44f, 10f, 10f)
            .WithTerm("BonusShip_LootBoxes{COUNT}", ("COUNT", BonusLootBoxesCount.ToString(CultureInfo.InvariantCulture)));
        RewardLootBoxesParentObject = boxes.GameObject;

        // The winged coin of the income boost with its time.
        var boost = UiFactory.Element(card.GameObject, "RewardIncomeBoost").Fill();
        var boostIcon = UiFactory.Icon(boost.GameObject, "Icon", resourcesManager.GetSpriteForUi("Icon_IncomeUpgrade"))
            .At(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
        boostIcon.RaycastTarget = false;
        UiFactory.Label(boost.GameObject, "Caption", "", 28f, UiStyle.TextDark, style: FontStyle.Bold).BottomBand(16f, 44f, 10f, 10f)
            .WithTerm("BonusShip_IncomeBoost{SECONDS}", ("SECONDS", IncomeBoostSeconds.ToString(CultureInfo.InvariantCulture)));
        RewardIncomeBoostParentObject = boost.GameObject;
        // Both halves fill the same card and would overlap, so one starts hidden; OnOpening later
        // picks which one shows.
        boost.GameObject.SetActive(false);

        AdsButton = UiFactory.Button(w, "AdsButton", "", UiStyle.ButtonGreen, 28f, BuyRewardForAds).WithTerm(AdsButtonTerm)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(320f, 72f), new Vector2(0.5f, 0f));
        HardCurrencyButton = UiFactory.Button(w, "HardCurrencyButton",
                "", UiStyle.ButtonOrange, 28f, BuyRewardForHardCurrency)
            .WithTerm("BonusShip_GetFor{PRICE}", ("PRICE", UiFactory.IconText("Icon_HardCurrency", HardCurrencyPrice.ToString(CultureInfo.InvariantCulture))))
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(320f, 72f), new Vector2(0.5f, 0f));
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        AdsManager AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler,
        GridController GridController,
        Random Random);

    /// <summary>
    /// Must run before the first opening, because OnOpening draws from deps.Random.
    /// </summary>
    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager);
        _deps = deps;
    }

    /// <summary>Clears the tutorial's free reward and draws the reward on offer.</summary>
    protected override void OnOpening()
    {
        // Goes through the property so that the caption returns to the advert text too. The
        // tutorial must set the flag after the opening, since a value set earlier is wiped here.
        DontShowAdsGiveFreeReward = false;
        // The upper bound of Next is exclusive, so this gives 1 or 2: LootBoxes or IncomeBoost. A
        // third reward numbered 3 needs a bound of 4, a case here and a branch in both paying
        // methods.
        _currentRewardType = (FlyingBonusUfoWindowRewardType)_deps.Random.Next(1, 3);
        switch (_currentRewardType)
        {
            case FlyingBonusUfoWindowRewardType.LootBoxes:
                RewardLootBoxesParentObject.SetActive(true);
                RewardIncomeBoostParentObject.SetActive(false);
                break;
            case FlyingBonusUfoWindowRewardType.IncomeBoost:
                RewardLootBoxesParentObject.SetActive(false);
                RewardIncomeBoostParentObject.SetActive(true);
                break;
            default:
                Log.Error("Trying to open flying bonus window with unknown reward.");
                break;
        }
    }

    public void BuyRewardForAds()
    {
        if (DontShowAdsGiveFreeReward)
        {
            GiveRewardAndCloseWindow();
            return;
        }

        // Copied to a local so that the callback keeps the reward shown at the tap; the field may
        // hold another one by the time the result arrives.
        var rewardType = _currentRewardType;
        _deps.AdsManager.ShowAdWithRewardCallback(result => OnAdResult(result, rewardType), AdRewardNamePrefix + rewardType);
    }

    public void BuyRewardForHardCurrency()
    {
        // The price is taken first and the reward follows on success. With too little currency the
        // window stays open, so the advert is still on offer.
        if (_deps.PlayerInfoController.TryRemoveHardCurrency(HardCurrencyPrice, HardCurrencySource))
        {
            GiveRewardAndCloseWindow();
        }
        else
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
        }
    }

    /// <summary>
    /// Pays whatever _currentRewardType holds, then closes. It does not check for payment: callers
    /// must have settled the price, the advert or the free gift first.
    /// </summary>
    public void GiveRewardAndCloseWindow()
    {
        switch (_currentRewardType)
        {
            case FlyingBonusUfoWindowRewardType.LootBoxes:
                _deps.GridController.SpawnBonusLootBoxes(BonusLootBoxesCount);
                break;
            case FlyingBonusUfoWindowRewardType.IncomeBoost:
                _deps.PlayerInfoController.AddIncomeBoostTime(IncomeBoostSeconds);
                break;
            default:
                Log.Error("Trying to give unknown reward for flying bonus.");
                break;
        }

        // FlyingBonusUfoHandler listens for the window closing and restarts its spawn wait, so the
        // next ship is timed from here rather than from the tap.
        CloseWindow();
    }

    /// <summary>
    /// Here rewardType is what the advert was started for. Finished pays it, Failed leaves this
    /// window as it is and shows a message, and any other result does nothing.
    /// </summary>
    private void OnAdResult(AdShowResult result, FlyingBonusUfoWindowRewardType rewardType)
    {
        switch (result)
        {
            case AdShowResult.Finished:
                if (!IsShown || rewardType != _currentRewardType)
                {
                    // The window was closed (or opened on another reward) while the advert played: the watched
                    // advert still pays what it was shown for, and there is nothing left to close.
                    var shown = _currentRewardType;
                    // GiveReward reads the field, so the field is lent the advert's reward and put
                    // back afterwards. With loot boxes watched and a reopened window now offering
                    // the boost, the boxes are spawned and the boost stays on offer.
                    _currentRewardType = rewardType;
                    GiveReward();
                    _currentRewardType = shown;
                    return;
                }

                GiveRewardAndCloseWindow();
                break;
            case AdShowResult.Failed:
                // This window opens over the others, so the message is moved after its siblings
                // before it shows; otherwise it could end up underneath.
                _deps.InfoMessageWindowHandler.GameObject.SetAsLastSibling();
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    /// <summary>
    /// The same payout as GiveRewardAndCloseWindow without the close or the error log, so a change
    /// to a reward must be made in both; an unknown type pays nothing.
    /// </summary>
    private void GiveReward()
    {
        if (_currentRewardType == FlyingBonusUfoWindowRewardType.LootBoxes)
        {
            _deps.GridController.SpawnBonusLootBoxes(BonusLootBoxesCount);
        }
        else if (_currentRewardType == FlyingBonusUfoWindowRewardType.IncomeBoost)
        {
            _deps.PlayerInfoController.AddIncomeBoostTime(IncomeBoostSeconds);
        }
    }
}
