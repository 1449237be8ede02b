/*
 * Builds the shop popup in code and keeps its two lists in step with PlayerInfoController. Create
 * makes the hidden hierarchy, Construct must then hand over the collaborators, and after that
 * OnEnable fills both lists and listens to the economy events until OnDisable lets go of them.
 * Those events refresh a whole list, the buy buttons or a single price. Clicks run the other way:
 * a panel's button calls a method here, which asks PlayerInfoController to carry out the purchase.
 * Panels are tied to config entries by the number in their object name, so prefix, index and list
 * position must stay in agreement.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// The shop: a panel per configured creature level, whose offer follows the highest level reached, and a second
/// tab with the income and discount upgrades (open above level 9). Panels are built on opening and reused by
/// name; prices and buttons follow the economy while the window is open.
/// </summary>
internal sealed class ShopWindowHandler : PopupWindow, IWarmUpWindow
{
    public const string GameItemPanelPrefix = "GameItemPanel";
    public const string UpgradeItemPanelPrefix = "UpgradeItemPanel";

    /// <summary>
    /// Null until Construct runs, despite the declared type; OnEnable tests for that.
    /// </summary>
    private Collaborators _deps = null!;
    private AdsManager? _adsManager;
    /// <summary>
    /// Carries the level from the click on the advert button to GameItemForAdsResult, whose
    /// callback receives only the outcome.
    /// </summary>
    private int _gameItemLevelTryingToBuyForAds = 1;
    /// <summary>
    /// True while the four economy handlers are attached, so that OnEnable never attaches them
    /// twice and OnDisable detaches only what was attached.
    /// </summary>
    private bool _subscribed;

    public GameObject ParentForGameItemsList { get; }

    public GameObject ParentForUpgradeItemsList { get; }

    public Scrollbar ScrollBarGameList { get; }

    /// <summary>Switches to the upgrades tab.</summary>
    public Toggle OthersToggle { get; }

    /// <summary>True until the first visible frame has scrolled the list; not saved, so once per start of the game.</summary>
    public bool WindowNeverOpenedBefore { get; set; } = true;

    /// <summary>Raised after the upgrade panels are built (the tutorial waits for it).</summary>
    public event Action? ShopItemsInitialized;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>: two tabs, a scrolling list of
    /// creature panels and one of upgrade panels.</summary>
    public static ShopWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources)
    {
        var root = UiFactory.Element(popupWindowsParent, "ShopWindow");
        // Hidden before the component is added, so the window is put together out of sight and
        // without its collaborators.
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(new ShopWindowHandler(root, resources));
    }

    private ShopWindowHandler(RectTransform root, ResourcesManager resources)
    {
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "Shop", new Vector2(510f, 820f));
        PopupViews.Localized(title, "Shop");
        var w = window.GameObject;
        PopupViews.CloseButton(w, CloseWindow);

        var tabs = UiFactory.Element(w, "Tabs").TopBand(88f, 58f, 16f, 16f);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        var itemsTab = UiFactory.Tab(tabs.GameObject, "KorrinsTab", "", group, UiStyle.HeaderColor, ShopBuilder.TabOffColor)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(232f, 54f));
        PopupViews.Localized(ShopBuilder.TabLabel(itemsTab), "Shop_TabKorrins");
        var upgradesTab = UiFactory.Tab(tabs.GameObject, "UpgradesTab", "", group, UiStyle.HeaderColor, ShopBuilder.TabOffColor)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(232f, 54f));
        PopupViews.Localized(ShopBuilder.TabLabel(upgradesTab), "Shop_TabUpgrades");

        var pages = UiFactory.Element(w, "Pages").Fill(10f, 156f, 10f, 14f);
        var (itemsScroll, itemsContent) = UiFactory.ScrollList(pages.GameObject, "GameItemsPage", 10f, 6f);
        var (_, upgradesContent) = UiFactory.ScrollList(pages.GameObject, "UpgradesPage", 10f, 6f);
        // Only the content of this list is kept from ScrollList, so its page is reached as the
        // content's grandparent. A change in how ScrollList nests its objects would make the tab
        // switch the wrong object.
        var upgradesPage = upgradesContent.GameObject.Parent!.Parent!;
        var itemsPage = itemsScroll.GameObject;
        upgradesPage.SetActive(false);
        // The starting state is set by hand, items page visible and upgrades page hidden, because
        // no listener exists yet and this call raises no event. From the listeners below onwards
        // each toggle shows or hides its own page.
        itemsTab.SetIsOnWithoutNotify(true);
        itemsTab.Group = group;
        itemsTab.OnValueChanged.AddListener(on => itemsPage.SetActive(on));
        upgradesTab.OnValueChanged.AddListener(on => upgradesPage.SetActive(on));

        // The template holds the recipe for further panels of this list. The first one is built
        // right away and named with index 0, the name that GameItemPanel(0) searches for.
        itemsContent.GameObject.AddComponent(new ViewListTemplate { Build = parent => ShopBuilder.BuildGameItemPanel(parent, resources) });
        ShopBuilder.BuildGameItemPanel(itemsContent.GameObject, resources).Name = ShopWindowHandler.GameItemPanelPrefix + "0";
        var tier2 = resources.GetSpriteForUi("Icon_Tier2Currency");
        upgradesContent.GameObject.AddComponent(new ViewListTemplate { Build = parent => ShopBuilder.BuildUpgradePanel(parent, tier2) });
        ShopBuilder.BuildUpgradePanel(upgradesContent.GameObject, tier2).Name = ShopWindowHandler.UpgradeItemPanelPrefix + "0";

        ParentForGameItemsList = itemsContent.GameObject;
        ParentForUpgradeItemsList = upgradesContent.GameObject;
        ScrollBarGameList = itemsScroll.VerticalScrollbar!;
        OthersToggle = upgradesTab;
    }

    /// <summary>What the shop works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        PlayerInfoController PlayerInfoController,
        ConfigsManager ConfigsManager,
        AudioManager AudioManager,
        MainUiCanvasHandler MainUiCanvasHandler,
        ResourcesManager ResourcesManager,
        AdsManager? AdsManager,
        InfoMessageWindowHandler InfoMessageWindowHandler);

    /// <summary>
    /// Must run before the window is first shown; an OnEnable that comes earlier leaves the lists
    /// unfilled and the events unattached.
    /// </summary>
    public void Construct(Collaborators deps)
    {
        _deps = deps;
        ConstructWindow(deps.AudioManager, deps.MainUiCanvasHandler);
        _adsManager = deps.AdsManager;
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Refuse;

    protected override string RefusalName => "window " + nameof(ShopWindowHandler);

    protected override void OnEnable()
    {
        // Without collaborators there is nothing to fill the lists from. Nothing is subscribed
        // either, so the matching OnDisable also returns early.
        if (_deps == null)
        {
            return;
        }

        GenerateGameItemPanels();
        GenerateUpgradeItemPanels();
        UpdateMoneyButtons();
        // The lists were filled just above from current state, so the handlers only have to deal
        // with later changes.
        if (!_subscribed)
        {
            _subscribed = true;
            _deps.PlayerInfoController.OnShopDiscountUpgradeChanged += ShopDiscountChanged;
            _deps.PlayerInfoController.OnGameItemPriceChanged += GameItemPriceChanged;
            _deps.PlayerInfoController.OnMoneyChanged += MoneyChanged;
            _deps.PlayerInfoController.OnTier2CurrencyChanged += Tier2CurrencyChanged;
        }

        var upgradesOpen = ShopRules.IsUpgradesTabEnabled(_deps.PlayerInfoController.MaxGameItemLevelReached);
        OthersToggle.Interactable = upgradesOpen;
        // The upgrades tab may still be selected from an earlier opening although it is now closed
        // to the player. Turning on the group's other toggle through IsOn does notify, so the
        // listener set in the constructor brings the items page back.
        if (!upgradesOpen && OthersToggle.IsOn && OthersToggle.Group?.Toggles.FirstOrDefault(t => t != OthersToggle) is { } itemsTab)
        {
            itemsTab.IsOn = true;
        }

        if (WindowNeverOpenedBefore)
        {
            StartRoutine(ScrollToCurrentLevelsAtEndOfFrame());
        }
    }

    protected override void OnDisable()
    {
        // Covers a window that was enabled before Construct: _deps is still null then and must not
        // be touched.
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _deps.PlayerInfoController.OnShopDiscountUpgradeChanged -= ShopDiscountChanged;
        _deps.PlayerInfoController.OnGameItemPriceChanged -= GameItemPriceChanged;
        _deps.PlayerInfoController.OnMoneyChanged -= MoneyChanged;
        _deps.PlayerInfoController.OnTier2CurrencyChanged -= Tier2CurrencyChanged;
    }

    private IEnumerator ScrollToCurrentLevelsAtEndOfFrame()
    {
        // The list's layout is done by the end of the frame; scrolling earlier would be undone by it.
        yield return WaitForEndOfFrame.Instance;
        var count = _deps.ConfigsManager.GetGameItemsDto().GameItems.Count;
        ScrollBarGameList.Value = ShopRules.GetFirstOpeningScrollPosition(_deps.PlayerInfoController.MaxGameItemLevelReached, count);
        // Cleared only once the scroll has been done, so an opening that ends before this point
        // leaves the next one to try again.
        WindowNeverOpenedBefore = false;
    }

    /// <summary>
    /// The multiplier is not used from the argument; the rebuild reads it, and the prices, from
    /// PlayerInfoController.
    /// </summary>
    private void ShopDiscountChanged(float multiplier) => GenerateGameItemPanels();

    private void MoneyChanged(BigInt money) => UpdateMoneyButtons();

    /// <summary>
    /// A full rebuild, because the buy buttons of this list are enabled only in BuildUpgradePanel.
    /// It also raises ShopItemsInitialized again.
    /// </summary>
    private void Tier2CurrencyChanged(BigInt tier2Currency) => GenerateUpgradeItemPanels();

    private void GameItemPriceChanged(int gameItemLevel, BigInt newPrice)
    {
        // Levels count from 1. A lower one would turn into a negative index, so it is logged and
        // dropped.
        if (gameItemLevel <= 0)
        {
            Log.Error("gameItemLevel <= 0 when trying to update the price.");
            return;
        }

        // Level 5 is looked up as GameItemPanel4. This holds as long as the config lists level L
        // at position L - 1. A level without a panel is passed over.
        GameItemPanel(gameItemLevel - 1)?.UpdatePrice(newPrice);
    }

    /// <summary>The panel of the item at this position, if it was built.</summary>
    public GameItemShopPanelHandler? GameItemPanel(int index)
    {
        // Found by the number in its name, without making the name: while the shop is open every change of money
        // looks up every panel.
        var children = ParentForGameItemsList.Children;
        // The length test accepts only the plain spelling of the number. For index 12 the name
        // must have 13 + 2 = 15 characters, so GameItemPanel12 matches and GameItemPanel012 does
        // not, though both parse to 12. NumberStyles.None also rejects signs and spaces.
        for (var i = 0; i < children.Count; i++)
        {
            var name = children[i].Name;
            if (name.StartsWith(GameItemPanelPrefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(GameItemPanelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var at) && at == index
                && name.Length == GameItemPanelPrefix.Length + CountDigits(index))
            {
                return children[i].GetComponent<GameItemShopPanelHandler>();
            }
        }

        return null;
    }

    /// <summary>
    /// Decimal digits of a non-negative number, one per division by ten: 123 gives 1 + (1 + 1) = 3,
    /// and 0 gives 1.
    /// </summary>
    private static int CountDigits(int n) => n < 10 ? 1 : 1 + CountDigits(n / 10);

    /// <summary>The upgrade panels in list order (top first).</summary>
    public IEnumerable<UpgradeItemShopPanelHandler> UpgradePanels =>
        ParentForUpgradeItemsList.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<UpgradeItemShopPanelHandler>()).OfType<UpgradeItemShopPanelHandler>();

    /// <summary>
    /// Sets only whether the money button can be pressed; which buttons a panel shows is decided by
    /// its Init. Entries whose panel was not built are skipped.
    /// </summary>
    private void UpdateMoneyButtons()
    {
        var items = _deps.ConfigsManager.GetGameItemsDto().GameItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (GameItemPanel(i) is { } panel)
            {
                panel.BuyButton.Interactable = _deps.PlayerInfoController.HasEnoughMoneyToBuyGameItem(items[i].Level);
            }
        }
    }

    /// <summary>
    /// Runs on opening, after a discount change and after a rewarded advert. It overwrites every
    /// value of an existing panel, so it can be repeated at any time.
    /// </summary>
    public void GenerateGameItemPanels()
    {
        var items = _deps.ConfigsManager.GetGameItemsDto().GameItems;
        // Min and Max below have no result for an empty list of numbers and would throw.
        if (items.Count == 0)
        {
            return;
        }

        // Both ends are taken over the whole list, so a speed slider shows a creature's place
        // among all configured ones and shifts when the config gains a new extreme.
        var minSpeed = items.Min(item => item.Speed);
        var maxSpeed = items.Max(item => item.Speed);
        var n = items.Count;
        var m = _deps.PlayerInfoController.MaxGameItemLevelReached;
        var adsAvailable = _deps.PlayerInfoController.IsFreeGameItemForAdsAvailable;
        for (var i = 1; i <= n; i++)
        {
            var item = items[i - 1];
            // A fresh local in each pass, since the click listeners below capture it and run long
            // after the loop.
            var level = item.Level;
            var view = QuorvStaticHelpers.GetOrCreateViewForItemInListByIndex(ParentForGameItemsList, GameItemPanelPrefix, i - 1);
            if (view?.GetComponent<GameItemShopPanelHandler>() is not { } panel)
            {
                continue;
            }

            panel.NameValue = item.Name;
            panel.LevelValue = level;
            panel.CreatureAnimationData = _deps.ResourcesManager.GetAnimationData(item.AnimationName);
            panel.CreatureAtlas = _deps.ResourcesManager.GameItemsAtlas;
            panel.CreatureAtlasPath = ResourcesManager.GameItemsAtlasPath;
            panel.ShopDiscountUpgradeMultiplier = _deps.PlayerInfoController.ShopDiscountUpgradeMultiplier;
            panel.SpeedSliderValue = ShopRules.GetSpeedSliderValue(item.Speed, minSpeed, maxSpeed);
            // Goes by position in the list and not by any earnings figure: of 50 items the 10th
            // shows 0.2 and the last 1. Without the cast, integer division would give 0 for all
            // but the last.
            panel.EarningsSliderValue = (float)i / n;
            panel.PriceValue = _deps.PlayerInfoController.GetCurrentGameItemPriceForLevel(level).ToString();
            panel.PriceHardCurrencyValue = item.PriceHardCurrency.ToString(CultureInfo.InvariantCulture);

            // Panels are reused, so the listeners of the previous run must go first; otherwise one
            // click would buy once for each rebuild.
            panel.BuyButton.OnClick.RemoveAllListeners();
            panel.BuyButton.OnClick.AddListener(() => BuyGameItemClicked(level));
            panel.BuyHardCurrencyButton.OnClick.RemoveAllListeners();
            panel.BuyHardCurrencyButton.OnClick.AddListener(() => BuyGameItemForHardCurrencyClicked(level));
            panel.BuyFreeAdsButton.OnClick.RemoveAllListeners();
            panel.BuyFreeAdsButton.OnClick.AddListener(() => BuyGameItemForAdsClicked(level));

            panel.Init(ShopRules.GetGameItemPanelState(level, m, adsAvailable));
        }

        // The loop leaves the money buttons' enabled state alone, so it is set here, when the
        // panels can be found by name.
        UpdateMoneyButtons();
    }

    /// <summary>The upgrade levels with an icon of their own (in the UI atlas).</summary>
    private const int UpgradeIconLevels = 10;

    /// <summary>
    /// Both kinds share one running index, incomes first. With 4 income and 3 discount entries,
    /// panels 0 to 2 are income levels 1 to 3 and panels 3 and 4 are discount levels 1 and 2.
    /// </summary>
    public void GenerateUpgradeItemPanels()
    {
        var balance = _deps.ConfigsManager.GetBalanceConfigDto();
        var index = 0;
        var incomes = balance.IncomeUpgradeMultipliersByLevel;
        var incomeLevel = _deps.PlayerInfoController.GetCurrentIncomeUpgradeLevel();
        // Starts at 1, so entry 0 gets no panel and the level equals the position in the list.
        for (var k = 1; k < incomes.Count; k++)
        {
            // The listener must not capture k, which the whole loop shares: with 4 entries every
            // button would end up buying level 4.
            var level = k;
            BuildUpgradePanel(index++, k, "Airline(lvl.{LEVEL})", "airlane icon lvl ", "Icon_IncomeUpgrade", "Airline_upgrade_description{PERCENT}",
                ShopRules.GetIncomeUpgradePercent(incomes[k].Multiplier), incomes[k].Price, incomeLevel, () => BuyIncomeUpgradeClicked(level));
        }

        var discounts = balance.ShopDiscountUpgradeMultipliersByLevel;
        var discountLevel = _deps.PlayerInfoController.GetCurrenShopDiscountUpgradeLevel();
        for (var k = 1; k < discounts.Count; k++)
        {
            var level = k;
            BuildUpgradePanel(index++, k, "Discount(lvl.{LEVEL})", "discount icon lvl ", "Icon_ShopDiscount", "GameItem_discount_upgrade_description{PERCENT}",
                ShopRules.GetDiscountUpgradePercent(discounts[k].Multiplier), discounts[k].Price, discountLevel, () => BuyShopDiscountUpgradeClicked(level));
        }

        // Minus one because entry 0 of each list has no panel.
        OrderUpgradePanelsByLevel(incomes.Count - 1, discounts.Count - 1);
        ShopItemsInitialized?.Invoke();
    }

    /// <summary>
    /// The index picks the panel object while k is the upgrade's level; the two differ for every
    /// panel.
    /// </summary>
    private void BuildUpgradePanel(int index, int k, string nameTerm, string iconPrefix, string plainIcon, string descriptionTerm, string percent,
        string? price, int currentLevel, Action buy)
    {
        var view = QuorvStaticHelpers.GetOrCreateViewForItemInListByIndex(ParentForUpgradeItemsList, UpgradeItemPanelPrefix, index);
        if (view?.GetComponent<UpgradeItemShopPanelHandler>() is not { } panel)
        {
            return;
        }

        var kText = k.ToString(CultureInfo.InvariantCulture);
        panel.NameText.SetTerm(nameTerm);
        panel.Level = k;
        panel.NameText.SetParameterValue("LEVEL", kText);
        // The first levels have an icon with their number on a badge; a level past them shows the upgrade's plain
        // icon (its title says the level), never another level's number.
        panel.Image.Sprite = _deps.ResourcesManager.GetSpriteForUi(k <= UpgradeIconLevels ? iconPrefix + kText : plainIcon);
        panel.DescriptionText.SetParameterValue("PERCENT", percent, localize: false);
        panel.DescriptionText.SetTerm(descriptionTerm);
        // Set before the affordability test, which reads it, and before Init, which writes it on
        // the button.
        panel.PriceValue = new BigInt(price);
        panel.BuyButton.Interactable = _deps.PlayerInfoController.HasEnoughTier2CurrencyToBuy(panel.PriceValue);
        panel.BuyButton.OnClick.RemoveAllListeners();
        panel.BuyButton.OnClick.AddListener(buy);
        // Comes last, as it copies Level and PriceValue into the labels and shows the button that
        // fits the state.
        panel.Init(ShopRules.GetUpgradePanelState(k, currentLevel));
    }

    /// <summary>
    /// The list reads level by level, a discount and then a skyway upgrade of each level: an owned level stays
    /// above the one it leads to, and both kinds' next levels are near the top while few are owned.
    /// </summary>
    private void OrderUpgradePanelsByLevel(int incomeLevels, int discountLevels)
    {
        // With 3 income and 2 discount levels the panels end up as 3, 0, 4, 1, 2. Places are
        // filled from the top down, so each move takes a panel from further down and leaves those
        // already placed where they are.
        var place = 0;
        for (var k = 1; k <= Math.Max(incomeLevels, discountLevels); k++)
        {
            if (k <= discountLevels)
            {
                // Discount panels were numbered after all the income panels, so level k sits at
                // incomeLevels + k - 1.
                PlaceUpgradePanel(incomeLevels + k - 1, place++);
            }

            if (k <= incomeLevels)
            {
                PlaceUpgradePanel(k - 1, place++);
            }
        }
    }

    private void PlaceUpgradePanel(int index, int place)
    {
        var name = UpgradeItemPanelPrefix + index.ToString(CultureInfo.InvariantCulture);
        foreach (var child in ParentForUpgradeItemsList.Children)
        {
            if (child.Name == name)
            {
                child.SetSiblingIndex(place);
                // Must leave at once: the move may have reordered the very children being
                // enumerated.
                return;
            }
        }
    }

    /// <summary>
    /// Nothing is redrawn here; the window follows the purchase through the price and money events.
    /// </summary>
    public void BuyGameItemClicked(int level) => _deps.PlayerInfoController.BuyGameItem(level);

    public void BuyGameItemForHardCurrencyClicked(int level) => _deps.PlayerInfoController.BuyGameItemForHardCurrency(level);

    public void BuyGameItemForAdsClicked(int level)
    {
        // Checked before the advert starts, so the player does not watch one for a creature that
        // has no place to go.
        if (!_deps.PlayerInfoController.HasFreeSpaceOnGrid())
        {
            _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NoFreePlatforms, "");
            return;
        }

        // Stored before the advert is requested, because the result callback reads it.
        _gameItemLevelTryingToBuyForAds = level;
        // Without an ads manager the click ends here: no advert, no callback and no message.
        _adsManager?.ShowAdWithRewardCallback(GameItemForAdsResult, "game_item_" + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The advert for a creature ended.</summary>
    public void GameItemForAdsResult(AdsManager.AdShowResult result)
    {
        // The creature is given only for a finished advert. Any result other than these two
        // changes nothing and shows nothing.
        switch (result)
        {
            case AdsManager.AdShowResult.Finished:
                _deps.PlayerInfoController.GivePlayerGameItemForFree(_gameItemLevelTryingToBuyForAds);
                // Reads afresh whether a free creature is still on offer, which decides the state
                // of the panels.
                GenerateGameItemPanels();
                break;
            case AdsManager.AdShowResult.Failed:
                _deps.InfoMessageWindowHandler.ShowDefaultNoAdsMessage();
                break;
        }
    }

    public void BuyIncomeUpgradeClicked(int level)
    {
        // Only a successful purchase changes the level from which the owned and locked states are
        // worked out, so a refused one leaves the list as it is.
        if (_deps.PlayerInfoController.BuyIncomeUpgrade(level))
        {
            GenerateUpgradeItemPanels();
        }
    }

    public void BuyShopDiscountUpgradeClicked(int level)
    {
        // Rebuilds the upgrades only; the creature prices follow through ShopDiscountChanged.
        if (_deps.PlayerInfoController.BuyShopDiscountUpgrade(level))
        {
            GenerateUpgradeItemPanels();
        }
    }
}
