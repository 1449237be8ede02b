/*
 * Builds the HUD's object tree in code and hands back the handlers and buttons that other code has
 * to reach. HudScene.Build is the entry point: it makes the canvases, fills them through small
 * private builders, copies the created labels, icons and badges into the MainUiCanvasHandler, and
 * then runs Construct on the handlers. That order matters, because the builders only create and
 * assign, while the dependencies arrive with Construct and the HUD canvas is switched on last.
 * HudDependencies carries the services in and HudSceneObjects carries the results out. FadeWith is
 * a small component that ties the warning's background to its text.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>What the heads-up display and its windows need from the composition root.</summary>
/// <param name="IsGameLoaded">GameManager.IsGameLoaded.</param>
/// <param name="AdsManager">Pays for the shop's advert creatures; null while there are no adverts.</param>
public sealed record HudDependencies(
    TweenEngine Tweens,
    PlayerInfoController PlayerInfoController,
    ConfigsManager ConfigsManager,
    AudioManager AudioManager,
    ResourcesManager ResourcesManager,
    ResourceLoader Resources,
    LocalizationManager Localization,
    Func<bool> IsGameLoaded,
    AdsManager? AdsManager = null);

/// <summary>The HUD's scene objects as <see cref="HudScene.Build"/> made them.</summary>
/// <param name="SpeedBoostButton">Opens SpeedBoostWindowHandler once the boost windows land.</param>
/// <param name="QuestsButton">Opens AchievementsWindowHandler once the quests land.</param>
/// <param name="SpinButton">Opens LuckySpinWindow once the lucky spin lands.</param>
/// <param name="TournamentButton">Opens TournamentWindowHandler once the tournament lands.</param>
public sealed record HudSceneObjects(
    Canvas HudCanvas,
    Canvas WindowsCanvas,
    MainUiCanvasHandler MainUiCanvasHandler,
    ShopWindowHandler ShopWindowHandler,
    CurrencyExchangeWindowHandler CurrencyExchangeWindowHandler,
    BonusEffectSplashScreenWindowHandler BonusEffectSplashScreenWindowHandler,
    MainScreenBuyGameItemButtonHandler MainScreenBuyGameItemButtonHandler,
    Button ShopButton,
    Button ExchangeButton,
    Button SpeedBoostButton,
    Button QuestsButton,
    Button SpinButton,
    Button TournamentButton,
    Button SettingsButton,
    Button TimewarpButton);

/// <summary>
/// Builds the heads-up display over the board and its windows for a 540×960 portrait screen (scaled so it always
/// fits): currencies and multipliers at the top, the money on the board below them, the big buttons at the bottom,
/// popup windows on a canvas above, the bonus splash above everything.
/// </summary>
public static class HudScene
{
    /// <summary>
    /// Canvas layers, a higher number drawing over a lower one: HUD 10, windows 20, warnings 25,
    /// splash 30, and the reward streams at splash + 1 = 31. Keep the relative order when changing
    /// a value; a warning order below 20 would put shop warnings behind the shop.
    /// </summary>
    public const int HudSortingOrder = 10;
    public const int WindowsSortingOrder = 20;
    public const int SplashSortingOrder = 30;
    public const int WarningSortingOrder = 25;
    /// <summary>
    /// The size of the centred frame that board-aligned elements are placed in. The width also
    /// fixes the column holding the top and bottom bars, so changing it moves both.
    /// </summary>
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private static readonly Color BarColor = new(0.16f, 0.11f, 0.3f, 0.78f);
    private static readonly Color ChipColor = new(1f, 1f, 1f, 0.14f);
    private static readonly Color Gold = Color.FromHex("#FFD34D");
    private static readonly Color BadgeRed = Color.FromHex("#FF4D5E");
    /// <summary>
    /// The alpha here is the pill's strength at full text opacity. FadeWith receives it separately
    /// and multiplies it by the text's alpha, so a half-faded text gives 0.72 × 0.5 = 0.36.
    /// </summary>
    private static readonly Color WarningBackColor = new(0.16f, 0.11f, 0.3f, 0.72f);

    /// <summary>
    /// Runs once per HUD and returns it active and wired. Of the buttons made here, shop and
    /// exchange get their click listeners in this method; the remaining ones in the result have
    /// none yet, and the caller decides what they open. The buy button is driven by its own
    /// handler.
    /// </summary>
    public static HudSceneObjects Build(Scene scene, HudDependencies d)
    {
        var ui = UiSystem.For(scene);
        // The atlas is loaded only if the scene's UI has no default sheet yet, so a sheet set
        // earlier is kept. If the load returns null the default stays unset and building goes on.
        if (ui.DefaultSpriteSheet == null && TextureAtlas.Load(d.Resources, ResourcesManager.DynamicUiAtlasPath) is { } atlas)
        {
            ui.DefaultSpriteSheet = UiSpriteSheet.FromAtlas(atlas, ResourcesManager.DynamicUiAtlasPath);
        }

        // Attaches the localisation only when the scene has none, so one attached earlier stays in
        // charge. It comes before the first Localized call, which binds labels to terms.
        if (LocalizationManager.For(scene) == null)
        {
            d.Localization.Attach(scene);
        }

        // May return null for a sprite that is not found; the null is passed on to the icon
        // builders, whose parameters accept it.
        Sprite? Icon(string name) => d.ResourcesManager.GetSpriteForUi(name);

        // ---- Canvases: HUD, windows, splash ----
        var hudCanvas = UiFactory.Canvas(scene, "MainUiCanvas", HudSortingOrder);
        // Kept inactive while its children and handler are being made, and switched on at the end
        // of this method, so the HUD first becomes active with its fields assigned and Construct
        // done.
        hudCanvas.GameObject.SetActive(false);
        var hud = hudCanvas.GameObject.AddComponent<MainUiCanvasHandler>();
        var safe = UiFactory.SafeArea(hudCanvas.GameObject).GameObject;

        var windowsCanvas = UiFactory.Canvas(scene, "PopupWindowsCanvas", WindowsSortingOrder);
        var windowsParent = UiFactory.Element(windowsCanvas.GameObject, "PopupWindowsParent").GameObject;
        // Set before the windows are built, which are then created under this same object.
        hud.PopupWindowsParent = windowsParent;

        var splashCanvas = UiFactory.Canvas(scene, "SplashCanvas", SplashSortingOrder);
        // The splash is built first because hud.Construct takes it as an argument further down.
        var splash = BuildSplash(splashCanvas.GameObject, Icon, d.Tweens);

        // A 540-wide column down the middle of any screen: the bars keep to its top and bottom edges, and the
        // 540×960 frame in its centre lines up with the board (the camera keeps a world unit at 100 canvas units).
        var column = UiFactory.Element(safe, "Column");
        // Both x anchors sit at 0.5, so the width comes from SizeDelta alone; the y anchors span 0
        // to 1, so a SizeDelta height of 0 means exactly the safe area's height. On a safe area
        // 1170 units tall the column is 540×1170, and the 960-high frame inside it leaves 105
        // units above and below.
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 1f);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(ReferenceWidth, 0f);
        column.AnchoredPosition = Vector2.Zero;
        var frame = UiFactory.Element(column.GameObject, "BoardFrame").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));

        // ---- Top bar ----
        var bar = UiFactory.Panel(column.GameObject, "TopBar", BarColor, 22f, shadow: true).TopBand(8f, 84f, 8f, 8f);
        // Panels that are mere decoration give up raycasts here and below, so a tap on them is not
        // caught by the panel and can reach what lies behind.
        bar.RaycastTarget = false;

        var levelRoot = UiFactory.Element(bar.GameObject, "PlayerLevelRoot").At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(170f, 72f));
        var star = UiFactory.Icon(levelRoot.GameObject, "LevelStar", Icon("Icon_LevelStar")).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var levelText = UiFactory.Label(star.GameObject, "PlayerLevelText", "1", 26f, UiStyle.HeaderColor, style: FontStyle.Bold);
        var levelCaption = UiFactory.Label(levelRoot.GameObject, "LevelCaption", "Hud_Level", 20f, UiStyle.TextLight, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(70f, -6f), new Vector2(100f, 28f));
        Localized(levelCaption, "Hud_Level");
        var exp = UiFactory.ProgressBar(levelRoot.GameObject, "PlayerExperience", Gold, ChipColor).At(new Vector2(0f, 0.5f), new Vector2(70f, -12f), new Vector2(96f, 18f));

        // Takes the same left slot of the bar as the level display (x 10 to 190 against 8 to 178),
        // so the two must not show together. It starts hidden, and the HUD handler receives both
        // roots to switch between them.
        var moneyRoot = UiFactory.Panel(bar.GameObject, "PlayerMoneyRoot", ChipColor, 18f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(180f, 64f));
        moneyRoot.RaycastTarget = false;
        var moneyTopIcon = UiFactory.Icon(moneyRoot.GameObject, "MoneyIcon", Icon("Icon_Money")).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(48f, 48f));
        var moneyTop = UiFactory.Label(moneyRoot.GameObject, "PlayerMoneyTopText", "0", 28f, UiStyle.TextLight, HorizontalAlignment.Left, FontStyle.Bold).Fill(58f, 4f, 8f, 4f);
        moneyRoot.GameObject.SetActive(false);

        // The offsets are measured from the bar's left edge and leave little slack: this chip
        // covers 196 to 316 and the next starts at 322, so a wider chip means moving its neighbour
        // too. The hard currency's icon is kept because it is later handed to the HUD handler;
        // this one's is discarded.
        var tier2 = Chip(bar.GameObject, "Tier2Currency", Icon("Icon_Tier2Currency"), new Vector2(196f, 0f), 120f, out _);
        var hard = Chip(bar.GameObject, "HardCurrency", Icon("Icon_HardCurrency"), new Vector2(322f, 0f), 100f, out var hardIcon);

        var multipliers = UiFactory.Element(bar.GameObject, "Multipliers").At(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(92f, 72f));
        // Has the same rectangle as the income row and is created before it, so the glow lies
        // behind the icon and text. It is hidden until the HUD handler, which gets the object,
        // shows it.
        var incomeGlow = UiFactory.Panel(multipliers.GameObject, "IncomeBoostParticles", new Color(1f, 0.83f, 0.3f, 0.45f), 14f)
            .At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(92f, 34f));
        incomeGlow.RaycastTarget = false;
        incomeGlow.GameObject.SetActive(false);
        // The label's text is replaced whole on every change, so its icon sits beside it.
        var incomeRow = UiFactory.Element(multipliers.GameObject, "IncomeMultiplier").At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(92f, 34f));
        UiFactory.Icon(incomeRow.GameObject, "Icon", Icon("Icon_IncomeUpgrade")).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var incomeMultiplier = UiFactory.Label(incomeRow.GameObject, "IncomeMultiplierText", "x1.00", 22f, UiStyle.TextLight, style: FontStyle.Bold).Fill(30f, 0f, 0f, 0f);
        var speedBadge = UiFactory.Panel(multipliers.GameObject, "SpeedMultiplierBadge", UiStyle.ButtonGreen, 12f).At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(92f, 34f));
        speedBadge.RaycastTarget = false;
        var speedMultiplier = UiFactory.Label(speedBadge.GameObject, "SpeedMultiplierText", "x1.50", 22f, UiStyle.TextLight, style: FontStyle.Bold);

        // ---- Money on the board ----
        var field = UiFactory.Element(frame.GameObject, "FieldMoney").TopBand(96f, 78f, 80f, 80f);
        var fieldIcon = UiFactory.Icon(field.GameObject, "MoneyIconOnField", Icon("Icon_Money")).At(new Vector2(0.5f, 1f), new Vector2(-132f, -2f), new Vector2(50f, 50f));
        var moneyText = UiFactory.Label(field.GameObject, "MoneyText", "0", 44f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 1f), new Vector2(20f, 0f), new Vector2(240f, 54f));
        moneyText.OutlineColor = new Color(0.16f, 0.11f, 0.3f, 0.8f);
        moneyText.OutlineWidth = 2f;
        var incomeText = UiFactory.Label(field.GameObject, "IncomeText", "0/sec", 22f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 1f), new Vector2(20f, -52f), new Vector2(240f, 26f));
        incomeText.OutlineColor = new Color(0.16f, 0.11f, 0.3f, 0.6f);
        incomeText.OutlineWidth = 1.5f;
        // Sits on the money label's own object and is given that label's transform to animate, so
        // the icon and income text beside it are not part of the punch.
        var moneyPunch = moneyText.GameObject.AddComponent<MoneyEarningAnimation>();
        moneyPunch.MoneyText = moneyText.Transform;
        moneyPunch.Construct(d.PlayerInfoController, d.Tweens);

        // ---- Side buttons: settings, time warp and lucky spin on the right; quests and tournament on the left ----
        // At the right of the money, above the route; the visible ones stack downwards from there.
        var side = UiFactory.Element(frame.GameObject, "SideButtons").At(new Vector2(1f, 1f), new Vector2(-8f, -98f), new Vector2(64f, 300f), new Vector2(1f, 1f));
        // The layout group sets the positions, which is why the buttons below are created at zero.
        // Three 64-unit buttons with two 10-unit gaps need 212 of the 300 units available.
        side.GameObject.AddComponent(new LayoutGroup { Spacing = 10f, StretchChildren = false });
        var settingsButton = RoundButton(side.GameObject, "SettingsButton", "Hud_Settings", UiStyle.ButtonGreen, Vector2.Zero, out _);
        var timewarpButton = RoundButton(side.GameObject, "TimewarpButton", "Hud_Timewarp", UiStyle.ButtonBlue, Vector2.Zero, out _);
        var spinButton = RoundButton(side.GameObject, "SpinButton", "Hud_Spin", UiStyle.ButtonBlue, Vector2.Zero, out var spinBadge);

        // Progress buttons on the left, mirroring the right column, so neither column reaches far down the board.
        var leftSide = UiFactory.Element(frame.GameObject, "SideButtonsLeft").At(new Vector2(0f, 1f), new Vector2(8f, -98f), new Vector2(64f, 300f), new Vector2(0f, 1f));
        leftSide.GameObject.AddComponent(new LayoutGroup { Spacing = 10f, StretchChildren = false });
        var questsButton = RoundButton(leftSide.GameObject, "QuestsButton", "Hud_Quests", UiStyle.ButtonOrange, Vector2.Zero, out var questsBadge);
        var tourneyButton = RoundButton(leftSide.GameObject, "TournamentButton", "Hud_Tournament", UiStyle.HeaderColor, Vector2.Zero, out var tourneyBadge);
        // This badge is turned into the rank plate: it is shown at once instead of waiting for
        // news, recoloured, and widened from 24×24 to 52×26 so the rank fits. The quest, spin and
        // shop badges remain hidden red dots that the HUD handler gets as indicators.
        tourneyBadge.SetActive(true);
        var tourneyRank = UiFactory.Label(tourneyBadge, "PlayerTourneyRankText", "-", 16f, UiStyle.TextLight, style: FontStyle.Bold);
        tourneyBadge.GetComponent<Image>()!.Color = UiStyle.TextDark;
        tourneyBadge.GetComponent<RectTransform>()!.SizeDelta = new Vector2(52f, 26f);

        // ---- Bottom buttons ----
        // Under the launch platform's row; the visible buttons are centred side by side, the buy button second.
        var bottomBand = UiFactory.Element(column.GameObject, "BottomBar").BottomBand(8f, 126f, 8f, 8f);
        var bottom = UiFactory.Element(bottomBand.GameObject, "Buttons").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 126f));
        // Creation order is the order on screen. With everything visible the row takes 100 + 200 +
        // 100 + 100 plus three gaps of 12, which is 536 of the column's 540 units, so another
        // button or a wider one will not fit without shrinking something.
        bottom.GameObject.AddComponent(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 12f, StretchChildren = false, FitContent = true });
        var shopButton = BigButton(bottom.GameObject, "ShopButton", "Hud_Shop", UiStyle.HeaderColor, Icon("Icon_ShopDiscount"), new Vector2(0.1f, 0.5f), out var adsBadge);
        var buy = BuildMainBuyButton(bottom.GameObject, Icon("Icon_Money"));
        var exchangeButton = BigButton(bottom.GameObject, "ExchangeButton", "Hud_Exchange", UiStyle.ButtonBlue, Icon("Icon_Tier2Currency"), new Vector2(0.7f, 0.5f), out _);
        var boostButton = BigButton(bottom.GameObject, "SpeedBoostButton", "Hud_Boost", UiStyle.ButtonOrange, Icon("Icon_IncomeUpgrade"), new Vector2(0.9f, 0.5f), out _);
        // Finds the icon by the child name that BigButton gives it. Renaming that child makes
        // First throw here while the HUD is being built.
        var boostIcon = boostButton.GameObject.Children.First(c => c.Name == "Icon");
        // Lies over the icon's area and starts hidden. The HUD handler gets both the timer text
        // and the icon object, so that one can stand in for the other during a boost.
        var boostTimer = UiFactory.Label(boostButton.GameObject, "SpeedBoostTimerText", "00:00", 26f, UiStyle.TextLight, style: FontStyle.Bold)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(96f, 40f));
        boostTimer.GameObject.SetActive(false);

        // ---- Warning text and the two coin streams ----
        // On its own canvas above the windows, so a warning from the shop shows over it. A dark pill behind the
        // text keeps it readable over the creatures; it fades with the text.
        var warningCanvas = UiFactory.Canvas(scene, "WarningCanvas", WarningSortingOrder);
        var warningFrame = UiFactory.Element(UiFactory.SafeArea(warningCanvas.GameObject).GameObject, "BoardFrame")
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));
        // Same centre as the label, and 480 wide against its 456, which leaves 12 units of pill on
        // either side of the text. Move the two together.
        var warningBack = UiFactory.Panel(warningFrame.GameObject, "WarningBack", WarningBackColor, 28f).At(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(480f, 64f));
        warningBack.RaycastTarget = false;
        var warningLabel = UiFactory.Label(warningFrame.GameObject, "WarningText", "", 32f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(456f, 60f));
        warningLabel.OutlineColor = new Color(0.55f, 0.05f, 0.12f, 1f);
        warningLabel.OutlineWidth = 3f;
        warningLabel.RaycastTarget = false;
        var warningLocalize = warningLabel.GameObject.AddComponent<Localize>();
        warningLabel.GameObject.SetActive(false);
        // The follower sits on the pill, not on the label, because the label is deactivated
        // between warnings while the pill stays active and must still be updated to become
        // transparent. The label is already inactive at this point, so the pill starts out
        // invisible.
        warningBack.GameObject.AddComponent<FadeWith>().Construct(warningLabel, warningBack, WarningBackColor.A);
        // Lives on the HUD canvas object and not on the label, which starts inactive and is
        // switched on and off with the warnings.
        var warnings = hudCanvas.GameObject.AddComponent<WarningPopupHandler>();
        warnings.Label = warningLabel;
        warnings.LabelLocalize = warningLocalize;
        warnings.Construct(d.Tweens);

        // One emitter per currency, differing in sprite and arrival sound. Both canvases share
        // order 31, above the splash.
        var softFlight = FlightLayer(scene, "SoftCurrencyFlight", Icon("Icon_Money"), d.AudioManager, SoundId.CoinsFinishCashOut);
        var hardFlight = FlightLayer(scene, "HardCurrencyFlight", Icon("Icon_HardCurrency"), d.AudioManager, SoundId.HardCurrencyGained);

        // ---- Windows ----
        var shop = ShopScene.BuildShopWindow(windowsParent, d);
        var exchange = BuildExchangeWindow(windowsParent, d, hud);

        // From here on the handler is filled by hand. A new field on MainUiCanvasHandler that
        // points at a scene object needs its line in this block, before Construct and before the
        // canvas is activated, or it is still null when the HUD starts.
        hud.MoneyText = moneyText;
        hud.IncomeText = incomeText;
        hud.PlayerLevelText = levelText;
        hud.PlayerExperience = exp;
        hud.Tier2CurrencyText = tier2;
        hud.HardCurrencyText = hard;
        hud.SoftCurrencyIconLeftTop = moneyTopIcon.RectTransform;
        hud.SoftCurrencyIconOnField = fieldIcon.RectTransform;
        hud.HardCurrencyIcon = hardIcon.RectTransform;
        hud.IncomeMultiplierText = incomeMultiplier;
        hud.SpeedMultiplierText = speedMultiplier;
        hud.SpeedBoostTimerText = boostTimer;
        // The icon's whole object, not its image, since the handler needs to hide and show it.
        hud.SpeedBoostButtonIcon = boostIcon;
        hud.PlayerLevelRoot = levelRoot.GameObject;
        hud.PlayerMoneyRoot = moneyRoot.GameObject;
        hud.PlayerMoneyTopText = moneyTop;
        hud.IncomeBoostParticlesObject = incomeGlow.GameObject;
        hud.WarningPopupHandler = warnings;
        hud.NewQuestRewardClaimableIndicator = questsBadge;
        hud.FreeSpinAvailableIndicator = spinBadge;
        hud.FreeGameItemForAdsAvailableIndicator = adsBadge;
        hud.PlayerTourneyRankText = tourneyRank;
        hud.MovingSpritesEmitterForSoftCurrency = softFlight;
        hud.MovingSpritesEmitterForHardCurrency = hardFlight;

        // Comes after the assignments above and before the windows' Construct calls, which take
        // this handler, so they receive one that is already set up.
        hud.Construct(d.PlayerInfoController, splash);
        shop.Construct(d.PlayerInfoController, d.ConfigsManager, d.AudioManager, hud, d.ResourcesManager, d.AdsManager);
        exchange.Construct(d.PlayerInfoController, d.AudioManager, hud);
        buy.Construct(d.PlayerInfoController, d.ResourcesManager, d.Tweens, d.IsGameLoaded);
        shopButton.OnClick.AddListener(shop.OpenWindow);
        exchangeButton.OnClick.AddListener(exchange.OpenWindow);
        // Must stay after the Construct calls: activating earlier would let the HUD's components
        // run without their dependencies.
        hudCanvas.GameObject.SetActive(true);

        return new HudSceneObjects(hudCanvas, windowsCanvas, hud, shop, exchange, splash, buy, shopButton, exchangeButton, boostButton,
            questsButton, spinButton, tourneyButton, settingsButton, timewarpButton);
    }

    /// <summary>A label bound to a localisation term.</summary>
    internal static Localize Localized(Text label, string term)
    {
        // Reuses a Localize already on the label, so binding twice replaces the term instead of
        // leaving two components competing for one text. The component is returned so that a
        // caller can fill in the term's parameters, as the exchange rate does.
        var localize = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        localize.SetTerm(term);
        return localize;
    }

    /// <summary>
    /// Returns the text because that is what changes; the icon comes back through the out parameter
    /// for callers that need its position. The text starts at 48, just past the icon's 2 + 44, and
    /// ends 6 before the edge, so a chip 100 wide leaves 46 units for the number.
    /// </summary>
    private static Text Chip(GameObject parent, string name, Sprite? icon, Vector2 position, float width, out Image iconImage)
    {
        var chip = UiFactory.Panel(parent, name, ChipColor, 16f).At(new Vector2(0f, 0.5f), position, new Vector2(width, 52f));
        chip.RaycastTarget = false;
        iconImage = UiFactory.Icon(chip.GameObject, name + "Icon", icon).At(new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(44f, 44f));
        return UiFactory.Label(chip.GameObject, name + "Text", "0", 24f, UiStyle.TextLight, HorizontalAlignment.Left, FontStyle.Bold).Fill(48f, 4f, 6f, 4f);
    }

    private static GameObject Badge(GameObject parent, Vector2 anchor)
    {
        // Pivot and offset put the badge's centre 6 units inside the corner; being 24 wide, it
        // reaches 6 units beyond the button's edge. It starts hidden, so a caller that wants it
        // must activate it.
        var badge = UiFactory.Panel(parent, "Badge", BadgeRed, 12f).At(anchor, new Vector2(-6f, -6f), new Vector2(24f, 24f), new Vector2(0.5f));
        badge.RaycastTarget = false;
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 2f;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    private static Button RoundButton(GameObject parent, string name, string term, Color color, Vector2 position, out GameObject badge)
    {
        var button = UiFactory.Button(parent, name, term, color, 13f).At(new Vector2(0.5f, 0.5f), position, new Vector2(64f, 64f));
        var image = button.GameObject.GetComponent<Image>()!;
        // Half of the 64-unit side, which turns the square into a circle. If the size changes,
        // this must change with it.
        image.CornerRadius = 32f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        image.OutlineWidth = 3f;
        var label = UiFactory.LabelOf(button)!;
        // Insets of 3 at the sides and 18 above and below leave the label 58×28 in the middle,
        // where the circle is widest.
        label.RectTransform.Stretch(3f, 18f, 3f, 18f);
        Localized(label, term);
        badge = Badge(button.GameObject, new Vector2(1f, 1f));
        return button;
    }

    private static Button BigButton(GameObject parent, string name, string term, Color color, Sprite? icon, Vector2 anchor, out GameObject badge)
    {
        var button = UiFactory.Button(parent, name, term, color, 20f).At(anchor, Vector2.Zero, new Vector2(100f, 112f), new Vector2(0.5f));
        var label = UiFactory.LabelOf(button)!;
        // Leaves the label a strip 112 − 78 − 6 = 28 units high at the bottom. The icon covers 8
        // to 72 from the top, so the two stay 6 units apart.
        label.RectTransform.Stretch(4f, 78f, 4f, 6f);
        Localized(label, term);
        // The child name "Icon" is relied on by Build, which looks it up on the boost button.
        UiFactory.Icon(button.GameObject, "Icon", icon).At(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(64f, 64f), new Vector2(0.5f, 1f));
        badge = Badge(button.GameObject, new Vector2(1f, 1f));
        return button;
    }

    /// <summary>
    /// Makes the button and fills in its handler's views. The handler is not ready on return: Build
    /// still has to call Construct with the player, resources, tweens and the game-loaded check.
    /// </summary>
    private static MainScreenBuyGameItemButtonHandler BuildMainBuyButton(GameObject parent, Sprite? moneyIcon)
    {
        var button = UiFactory.Button(parent, "MainBuyButton", "", UiStyle.ButtonGreen, 24f).At(new Vector2(0.4f, 0.5f), Vector2.Zero, new Vector2(200f, 126f), new Vector2(0.5f));
        button.GameObject.GetComponent<Image>()!.CornerRadius = 28f;
        // Hangs from the top edge and covers 4 to 78 of the button's 126 units; the price box
        // starts at 126 − 8 − 38 = 80, so making either taller makes them overlap.
        var creature = UiFactory.Element(button.GameObject, "CreatureView").At(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(120f, 74f), new Vector2(0.5f, 1f));
        var view = creature.GameObject.AddComponent(new UiCreatureView { UnitsToCanvas = 54f, Origin = new Vector2(0f, -30f) });
        var price = UiFactory.Panel(button.GameObject, "PriceBox", new Color(0f, 0f, 0f, 0.22f), 14f).BottomBand(8f, 38f, 10f, 10f);
        price.RaycastTarget = false;
        UiFactory.Icon(price.GameObject, "MoneyIcon", moneyIcon).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(34f, 34f));
        var priceText = UiFactory.Label(price.GameObject, "PriceText", "0", 26f, UiStyle.TextLight, style: FontStyle.Bold).Fill(38f, 2f, 6f, 2f);
        var handler = button.GameObject.AddComponent<MainScreenBuyGameItemButtonHandler>();
        handler.PriceText = priceText;
        handler.CreatureView = view;
        handler.ThisButton = button;
        return handler;
    }

    /// <summary>
    /// A reward stream on its own canvas above everything: a short burst of about ten sprites, each arcing to the
    /// counter in under a second, swelling on the way and shrinking into it.
    /// </summary>
    private static MovingSpritesEmitter FlightLayer(Scene scene, string name, Sprite? sprite, AudioManager audio, SoundId arrivalSound)
    {
        var canvas = UiFactory.Canvas(scene, name, SplashSortingOrder + 1);
        var layer = UiFactory.Element(canvas.GameObject, "Layer");
        var emitter = layer.GameObject.AddComponent<MovingSpritesEmitter>();
        emitter.ParticleSprite = sprite;
        // These times work together: one sprite per 0.05 s over 0.55 s gives the burst of about
        // ten, and with 0.85 s of flight for the last one the whole stream takes roughly 1.4 s.
        emitter.FullDuration = 0.55f;
        emitter.EmissionTimeout = 0.05f;
        emitter.SingleEmitDuration = 0.85f;
        emitter.EasingCurve = t => Ease.Evaluate(EaseType.InOutSine, t);
        // Starts at 0.42, is 0.42 + 0.28 − 0.06 = 0.64 halfway, and ends at 0.42 − 0.12 = 0.30,
        // because the sine term is zero at both ends.
        emitter.ScalingCurve = t => 0.42f + (0.28f * MathF.Sin(t * MathF.PI)) - (0.12f * t);
        // Sideways the wobble scales x (a few per cent of the way across); up and down it adds a bow in pixels.
        foreach (var bow in new[] { -0.14f, -0.08f, -0.035f, 0.035f, 0.08f, 0.14f })
        {
            // A factor that is 1 at the start and at the end, so the sprite still leaves and lands
            // on the mark; halfway it ranges from 0.86 to 1.14. The loop variable is new in each
            // pass, so each curve keeps its own bow.
            emitter.DistortionCurvesX.Add(t => 1f + (bow * MathF.Sin(t * MathF.PI)));
        }

        foreach (var (bow, ripple) in new[] { (-110f, 12f), (-70f, -10f), (-35f, 8f), (25f, -8f), (60f, 10f) })
        {
            // Both sines are zero at t = 0 and t = 1, so this offset also vanishes at the ends.
            // Halfway the ripple's sine is −1, which makes the offset bow − ripple: −110 − 12 =
            // −122 for the first pair and 25 + 8 = 33 for the fourth.
            emitter.DistortionCurvesY.Add(t => (bow * MathF.Sin(t * MathF.PI)) + (ripple * MathF.Sin(t * 3f * MathF.PI)));
        }

        emitter.DistortionStrengthX = 1f;
        emitter.DistortionStrengthY = 1f;
        emitter.ParticleEndSound = arrivalSound;
        emitter.Construct(audio);
        return emitter;
    }

    private static BonusEffectSplashScreenWindowHandler BuildSplash(GameObject canvas, Func<string, Sprite?> icon, TweenEngine tweens)
    {
        var root = UiFactory.Element(canvas, "BonusEffectSplash").At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(540f, 220f));
        // Inactive until a bonus is shown, and so also while its parts are created and assigned
        // below.
        root.GameObject.SetActive(false);
        var handler = root.GameObject.AddComponent<BonusEffectSplashScreenWindowHandler>();
        GameObject Band(string name, Color color, float y, float height, float x)
        {
            // At 820 wide, the bands stick out well past the 540-unit root, so their sideways
            // shifts of −40 and 30 do not bring an end into view there: the band moved by −40
            // still reaches 370 on the right, where the root ends at 270.
            var band = UiFactory.Panel(root.GameObject, name, color, 24f).At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(820f, height));
            band.RaycastTarget = false;
            return band.GameObject;
        }

        // The purple bands peek out above and below the orange one.
        handler.Back1 = Band("Back1", Color.FromHex("#6C4FD8"), 62f, 64f, -40f);
        handler.Back2 = Band("Back2", Color.FromHex("#8E6CFF"), -62f, 64f, 30f);
        handler.Back3 = Band("Back3", Color.FromHex("#FFB13D"), 0f, 140f, 0f);
        GameObject Drift(string name, float y, float x)
        {
            var item = UiFactory.Icon(root.GameObject, name, icon("Icon_LevelStar")).At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(34f, 34f));
            return item.GameObject;
        }

        handler.Back4 = Drift("Back4", 90f, 300f);
        handler.Back5 = Drift("Back5", -90f, 900f);
        handler.Back6 = Drift("Back6", 70f, 1500f);
        handler.Back7 = Drift("Back7", -70f, 2100f);
        handler.Back8 = Drift("Back8", 100f, 2700f);
        // Has to be assigned before the stripes, the banner icons and the label, which take
        // handler.Front1 as their parent.
        handler.Front1 = UiFactory.Element(root.GameObject, "Front1").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 130f)).GameObject;
        handler.StripeType1 = UiFactory.Panel(handler.Front1, "StripeType1", new Color(1f, 1f, 1f, 0.2f), 20f).Fill(10f, 8f, 10f, 8f).GameObject;
        handler.StripeType2 = UiFactory.Panel(handler.Front1, "StripeType2", new Color(1f, 0.96f, 0.85f, 0.35f), 20f).Fill(10f, 8f, 10f, 8f).GameObject;
        GameObject BannerIcon(string name, string sprite) =>
            UiFactory.Icon(handler.Front1, name, icon(sprite)).At(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f)).GameObject;
        // The four icons share one place at the left of the banner and are handed over separately,
        // so the handler can show the one that suits the bonus. The label starts at 150, clear of
        // the icons' right edge at 140.
        handler.IconCoin = BannerIcon("IconCoin", "Icon_Money");
        handler.IconLootBox = BannerIcon("IconLootBox", "Icon_LevelStar");
        handler.IconFlySpeed = BannerIcon("IconFlySpeed", "Icon_IncomeUpgrade");
        handler.IconHardCurrency = BannerIcon("IconHardCurrency", "Icon_HardCurrency");
        var label = UiFactory.Label(handler.Front1, "Label", "", 52f, UiStyle.TextLight, style: FontStyle.Bold).Fill(150f, 10f, 20f, 10f);
        label.OutlineColor = new Color(0.2f, 0.1f, 0.35f, 1f);
        label.OutlineWidth = 3f;
        handler.LabelLocalize = label.GameObject.AddComponent<Localize>();
        handler.Construct(tweens);
        return handler;
    }

    private static CurrencyExchangeWindowHandler BuildExchangeWindow(GameObject windowsParent, HudDependencies d, MainUiCanvasHandler hud)
    {
        var root = UiFactory.Element(windowsParent, "CurrencyExchangeWindow");
        root.GameObject.SetActive(false);
        // Added before the rest of the window because the buttons below take its methods as
        // callbacks and the rate label reads its Rate.
        var handler = root.GameObject.AddComponent<CurrencyExchangeWindowHandler>();
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "Exchange_Title", new Vector2(470f, 560f));
        Localized(title, "Exchange_Title");
        var w = window.GameObject;
        CloseButton(w, handler.CloseWindow);

        var description = UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(92f, 34f, 20f, 20f);
        Localized(description, "Exchange_Description");
        var rate = UiFactory.IconLabel(w, "Rate", "Icon_Tier2Currency", "", 24f, UiStyle.TextDark, HorizontalAlignment.Center).TopBand(130f, 40f, 20f, 20f);
        // Reads Rate before Construct has run on this handler, so the value must not depend on it.
        // The number is written once, at build time, as a whole number with comma grouping
        // whatever the machine's culture: 1000 becomes "1,000". The parameter name must match the
        // one in the term.
        Localized(rate, "Exchange_Rate{RATE}").SetParameterValue("RATE", handler.Rate.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));

        var amountCaption = UiFactory.Label(w, "AmountCaption", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(186f, 30f, 30f, 30f);
        Localized(amountCaption, "Exchange_Amount");
        var row = UiFactory.Element(w, "AmountRow").TopBand(222f, 70f, 24f, 24f);
        var minus = UiFactory.Button(row.GameObject, "MinusOne", "-1", UiStyle.ButtonOrange, 30f, handler.OnMinusOneButtonPressed)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 64f));
        _ = minus;
        // Fills the row between the two 80-unit buttons, with insets of 92 leaving a 12-unit gap
        // on either side.
        var field = UiFactory.InputField(row.GameObject, "InputAmount", "0", InputContentType.Standard, 32f).Fill(92f, 3f, 92f, 3f);
        field.CharacterLimit = 40;
        UiFactory.Button(row.GameObject, "PlusOne", "+1", UiStyle.ButtonOrange, 30f, handler.OnPlusOneButtonPressed)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80f, 64f));

        var minMax = UiFactory.Element(w, "MinMaxRow").TopBand(304f, 60f, 24f, 24f);
        Localized(UiFactory.LabelOf(UiFactory.Button(minMax.GameObject, "Min", "", UiStyle.ButtonBlue, 26f, handler.OnMinButtonPressed)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 56f)))!, "Exchange_Min");
        Localized(UiFactory.LabelOf(UiFactory.Button(minMax.GameObject, "Max", "", UiStyle.ButtonBlue, 26f, handler.OnMaxButtonPressed)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 56f)))!, "Exchange_Max");

        var totalCaption = UiFactory.Label(w, "TotalCaption", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(384f, 40f, 30f, 200f);
        Localized(totalCaption, "Exchange_TotalPrice");
        var totalBox = UiFactory.Panel(w, "TotalBox", UiStyle.TrackColor, 14f).TopBand(380f, 48f, 220f, 30f);
        totalBox.RaycastTarget = false;
        UiFactory.Icon(totalBox.GameObject, "MoneyIcon", d.ResourcesManager.GetSpriteForUi("Icon_Money")).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(40f, 40f));
        var total = UiFactory.Label(totalBox.GameObject, "TotalPrice", "0", 28f, UiStyle.TextDark, style: FontStyle.Bold).Fill(46f, 2f, 8f, 2f);

        var buyButton = UiFactory.Button(w, "BuyButton", "", UiStyle.ButtonGreen, 30f, handler.OnBuyButtonPressed).BottomBand(24f, 70f, 60f, 60f);
        Localized(UiFactory.LabelOf(buyButton)!, "Exchange_Buy");

        // Build calls Construct on the handler after this method returns, so these three are in
        // place by then.
        handler.InputAmount = field;
        handler.TotalPrice = total;
        handler.BuyButton = buyButton;
        return handler;
    }

    /// <summary>
    /// Shared with other window builders. It takes the close action directly and places a round
    /// 50-unit button (radius 25) 14 units inside the window's top right corner.
    /// </summary>
    internal static Button CloseButton(GameObject window, Action close)
    {
        var button = UiFactory.Button(window, "CloseButton", "X", UiStyle.ButtonOrange, 26f, close)
            .At(new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(50f, 50f), new Vector2(1f, 1f));
        button.GameObject.GetComponent<Image>()!.CornerRadius = 25f;
        return button;
    }
}

/// <summary>Keeps an image's alpha following a text's, hidden while the text is.</summary>
public sealed class FadeWith : Component
{
    /// <summary>
    /// Both references are null until Construct runs, and LateUpdate does nothing until then.
    /// </summary>
    private Text? _source;
    private Image? _image;
    /// <summary>
    /// The image's alpha when the text is fully opaque, not the current one.
    /// </summary>
    private float _alpha = 1f;

    public void Construct(Text source, Image image, float alpha)
    {
        _source = source;
        _image = image;
        _alpha = alpha;
        // Applies the alpha at once, so the image is not drawn at its own full opacity before the
        // first LateUpdate.
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_source != null && _image != null)
        {
            // An inactive text keeps its last colour, so its alpha alone could still read as
            // visible; the hierarchy check turns that into 0 and also covers a hidden parent.
            var shown = _source.GameObject.ActiveInHierarchy ? _source.Color.A : 0f;
            // Computed from the stored base alpha and not from the image's current one, so
            // repeated frames do not compound the fade. Red, green and blue stay as they are.
            _image.Color = _image.Color with { A = _alpha * shown };
        }
    }
}
