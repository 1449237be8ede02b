/*
 * Builds and runs a popup with three fixed offers, each trading gems for a number of hours of
 * income. Create builds the hidden view through the private constructor, and Construct must then
 * hand over the collaborators before the window is shown. Each enabling refreshes the three
 * rewards and buttons, and the first showing also opens an explaining dialog. The three public buy
 * methods all end in BuyTimeWarp, which checks the reward, takes the price, pays out and then
 * plays the effects.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Ui;

/// <summary>
/// Sells time warps for hard currency: 4, 24 or 48 hours of income paid at once. The rewards are worked out when
/// the window opens and stay as shown while it is open.
/// </summary>
internal sealed class TimewarpBoostWindowHandler : PopupWindow
{
    private const int TimeWarp1Hours = 4;
    private const int TimeWarp2Hours = 24;
    private const int TimeWarp3Hours = 48;
    /// <summary>
    /// Longer warps cost less per hour: 45 / 4 = 11.25, 225 / 24 = 9.375 and 400 / 48 = about 8.33.
    /// A change to one price or span shifts this order. Each constant feeds both the button label
    /// and the charge.
    /// </summary>
    public const int TimeWarp1Price = 45;
    public const int TimeWarp2Price = 225;
    public const int TimeWarp3Price = 400;
    public const string TalkingPersonTimeWarpsWindowOpenKey = "TalkingPersonTimeWarpsWindowOpen";

    /// <summary>
    /// Null until Construct runs. OnEnable allows for that; OnShown and the buy methods do not.
    /// </summary>
    private Collaborators _deps = null!;

    public Text MoneyText1 { get; }

    public Text MoneyText2 { get; }

    public Text MoneyText3 { get; }

    /// <summary>The coin icons the reward coins fly from.</summary>
    public RectTransform CoinIcon1 { get; }

    public RectTransform CoinIcon2 { get; }

    public RectTransform CoinIcon3 { get; }

    public Button BuyButton1 { get; }

    public Button BuyButton2 { get; }

    public Button BuyButton3 { get; }

    public Button CloseButton { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static TimewarpBoostWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = UiFactory.Element(popupWindowsParent, "TimewarpBoostWindow");
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(new TimewarpBoostWindowHandler(root));
    }

    /// <summary>
    /// The buy methods are handed to the buttons before the coin icon properties are filled. That
    /// works because each method reads its icon only when it is clicked.
    /// </summary>
    private TimewarpBoostWindowHandler(RectTransform root)
    {
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "", new Vector2(480f, 640f));
        title.WithTerm("Hud_Timewarp");
        var w = window.GameObject;
        CloseButton = PopupViews.CloseButton(w, CloseWindow);
        var description = UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).WithTerm("Timewarp_Description");
        description.Wrap = true;
        // Starts at 88 and is 64 high, so it ends at 152, 8 units above the first offer at 160. A
        // taller description needs the offers moved down.
        description.TopBand(88f, 64f, 30f, 30f);

        (MoneyText1, CoinIcon1, BuyButton1) = Offer(w, 1, 160f, TimeWarp1Hours, TimeWarp1Price, BuyTimeWarp1ForHardCurrency);
        (MoneyText2, CoinIcon2, BuyButton2) = Offer(w, 2, 296f, TimeWarp2Hours, TimeWarp2Price, BuyTimeWarp2ForHardCurrency);
        (MoneyText3, CoinIcon3, BuyButton3) = Offer(w, 3, 432f, TimeWarp3Hours, TimeWarp3Price, BuyTimeWarp3ForHardCurrency);

        UiFactory.Label(w, "Note", "", 18f, UiStyle.TextMuted).WithTerm("Timewarp_Note")
            .BottomBand(22f, 30f, 24f, 24f);
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    /// <param name="Tutorial">Its talking person explains the window at its first opening.</param>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        ITutorialGuide Tutorial);

    public void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        // The adverts and the info message are not used: time warps are sold for hard currency only.
        _deps = deps;
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnShown()
    {
        // The flag is kept by the player info and not by this window, so a newly built window does
        // not repeat the dialog while the flag is set.
        if (!_deps.PlayerInfoController.OpenedTimeWarpsWindow)
        {
            _deps.Tutorial.OpenTalkingPersonDialog(TalkingPersonTimeWarpsWindowOpenKey);
            _deps.PlayerInfoController.OpenedTimeWarpsWindow = true;
        }
    }

    protected override void OnEnable()
    {
        // The object can be enabled before Construct has run. The refresh is then skipped and the
        // texts keep the "0" they were built with until the next refresh.
        if (_deps != null)
        {
            UpdateTimeWarpRewards();
        }
    }

    /// <summary>
    /// Shows what each warp pays. With no korrin on the skyway a warp pays nothing, so its button is off: gems are
    /// never taken for zero coins.
    /// </summary>
    public void UpdateTimeWarpRewards()
    {
        // The hours must be the same constants the buy methods pass on, or a card would promise
        // one span and pay another.
        ShowOffer(MoneyText1, BuyButton1, TimeWarp1Hours);
        ShowOffer(MoneyText2, BuyButton2, TimeWarp2Hours);
        ShowOffer(MoneyText3, BuyButton3, TimeWarp3Hours);
    }

    private void ShowOffer(Text money, Button buy, int hours)
    {
        // A zero reward shows as zero and turns the button off; any other reward turns it on
        // again, so a button recovers at the next refresh.
        var reward = _deps.PlayerInfoController.GetTimeWarpRewardForHours(hours);
        money.Value = reward.ToString();
        buy.Interactable = !reward.IsZero;
    }

    /// <summary>
    /// The number in the source string must match the offer, as it goes with the price to the
    /// currency call and is all that tells the purchases apart by name there.
    /// </summary>
    public void BuyTimeWarp1ForHardCurrency() => BuyTimeWarp(TimeWarp1Hours, TimeWarp1Price, "time_warp_1", CoinIcon1);

    public void BuyTimeWarp2ForHardCurrency() => BuyTimeWarp(TimeWarp2Hours, TimeWarp2Price, "time_warp_2", CoinIcon2);

    public void BuyTimeWarp3ForHardCurrency() => BuyTimeWarp(TimeWarp3Hours, TimeWarp3Price, "time_warp_3", CoinIcon3);

    /// <summary>The window stays open after a purchase.</summary>
    private void BuyTimeWarp(int hours, int price, string source, RectTransform coinIcon)
    {
        // The button state dates from the last refresh, so the reward is asked for again at the
        // click. Leaving here, before the currency call, means no price is taken for an empty
        // payout.
        if (_deps.PlayerInfoController.GetTimeWarpRewardForHours(hours).IsZero)
        {
            return;
        }

        // One call both tests the balance and takes the price, so nothing is paid out unless it
        // succeeds. WarningMessageTexts has no text for the refusal: TryGetText returns false for
        // it.
        if (!_deps.PlayerInfoController.TryRemoveHardCurrency(price, source))
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
            return;
        }

        // Comes only after the price is taken. The payout is requested by hours, not by the figure
        // printed on the card.
        _deps.PlayerInfoController.GiveTimeWarpRewardForHours(hours);
        Audio.PlaySound(SoundId.GameItemBuyInShop);
        // The coins start from the icon of the card that was bought, which is why each offer
        // passes its own icon.
        _deps.MainUiCanvasHandler.AnimateFlyingSoftCurrency(coinIcon.ScreenPosition, false);
        _deps.MainUiCanvasHandler.ShowSplashForBonusEffect(RewardType.SoftCurrency);
    }

    /// <summary>One offer: the hours on a badge, the reward with its coin, the price on the buy button.</summary>
    private static (Text Money, RectTransform Coin, Button Buy) Offer(GameObject window, int number, float top, int hours, int price, Action buy)
    {
        // Cards are 120 high and their tops lie 136 apart (160, 296, 432), which leaves 16 units
        // between them. The last ends at 552 in a window 640 high, above the note.
        var card = UiFactory.Panel(window, "TimeWarp" + number, UiStyle.CardColor, UiStyle.CardRadius).TopBand(top, 120f, 24f, 24f);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        card.RaycastTarget = false;

        var badge = UiFactory.Panel(card.GameObject, "HoursBadge", UiStyle.HeaderColor, 20f).At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(92f, 92f), new Vector2(0f, 0.5f));
        badge.RaycastTarget = false;
        var hoursText = UiFactory.Label(badge.GameObject, "Hours", hours.ToString(CultureInfo.InvariantCulture) + "h", 38f, UiStyle.TextLight, style: FontStyle.Bold)
            .TopBand(8f, 52f);
        hoursText.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        UiFactory.Label(badge.GameObject, "HoursCaption", "", 15f, new Color(1f, 1f, 1f, 0.8f)).BottomBand(10f, 22f).WithTerm("Timewarp_OfIncome");

        // The row is laid out by hand from the left: the badge covers 14 to 106, the coin 122 to
        // 166, and the money text starts at 172. Widening one means moving those after it.
        var coin = UiFactory.Icon(card.GameObject, "CoinIcon" + number, BoostWindowViews.Icon(window, "Icon_Money"))
            .At(new Vector2(0f, 0.5f), new Vector2(122f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        // The right inset of 150 keeps the text clear of the button, which takes 128 plus a margin
        // of 14, so 142. The "0" stands until ShowOffer writes the reward.
        var money = UiFactory.Label(card.GameObject, "MoneyText" + number, "0", 30f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold)
            .Fill(172f, 30f, 150f, 30f);

        // The price here is only printed. The amount charged comes from the method behind the
        // click, which reads the same constant.
        var button = UiFactory.Button(card.GameObject, "BuyButton" + number,
                UiFactory.IconText("Icon_HardCurrency", price.ToString(CultureInfo.InvariantCulture)), UiStyle.ButtonGreen, 28f, buy)
            .At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(128f, 64f), new Vector2(1f, 0.5f));
        return (money, coin.RectTransform, button);
    }
}
