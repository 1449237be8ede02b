using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>What the heads-up display and its windows need from the composition root.</summary>
/// <param name="IsGameLoaded">GameManager.IsGameLoaded.</param>
/// <param name="Tournament">The tournament place shown on its button.</param>
/// <param name="Tutorial">The tutorial, which holds Escape while its focus is shown.</param>
internal sealed record HudDependencies(
    TweenEngine Tweens,
    PlayerInfoController PlayerInfoController,
    ConfigsManager ConfigsManager,
    AudioManager AudioManager,
    ResourcesManager ResourcesManager,
    ResourceLoader Resources,
    LocalizationManager Localization,
    Func<bool> IsGameLoaded,
    ITournamentPlace Tournament,
    ITutorialGuide Tutorial);

/// <summary>The HUD's scene objects as <see cref="HudBuilder.Build"/> made them: each subsystem's Install hooks its
/// windows to its buttons.</summary>
public sealed record HudObjects(
    Canvas HudCanvas,
    Canvas WindowsCanvas,
    MainUiCanvasHandler MainUiCanvasHandler,
    BonusEffectSplashScreenWindowHandler BonusEffectSplashScreenWindowHandler,
    InfoMessageWindowHandler InfoMessageWindow,
    MainScreenBuyGameItemButtonHandler MainScreenBuyGameItemButtonHandler,
    Button ShopButton,
    Button ExchangeButton,
    Button SpeedBoostButton,
    Button QuestsButton,
    Button SpinButton,
    Button TournamentButton,
    Button SettingsButton,
    Button TimewarpButton);

/// <summary>A currency's chip in the top bar: its amount's label and its icon (where the gems fly to).</summary>
public sealed record CurrencyChipView(ICurrency Currency, Text Text, Image Icon);

/// <summary>
/// Builds the heads-up display over the board and its windows for a 540×960 portrait screen (scaled so it always
/// fits): currencies and multipliers at the top, the money on the board below them, the big buttons at the bottom,
/// popup windows on a canvas above, the bonus splash above everything.
/// </summary>
internal static class HudBuilder
{
    public const int HudSortingOrder = 10;
    public const int WindowsSortingOrder = 20;
    public const int SplashSortingOrder = 30;
    public const int WarningSortingOrder = 25;
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private static readonly Color BarColor = new(0.16f, 0.11f, 0.3f, 0.78f);
    private static readonly Color ChipColor = new(1f, 1f, 1f, 0.14f);
    private static readonly Color Gold = Color.FromHex("#FFD34D");
    private static readonly Color BadgeRed = Color.FromHex("#FF4D5E");
    private static readonly Color WarningBackColor = new(0.16f, 0.11f, 0.3f, 0.72f);

    public static HudObjects Build(Scene scene, HudDependencies d)
    {
        var ui = UiSystem.For(scene);
        if (ui.DefaultSpriteSheet == null && TextureAtlas.Load(d.Resources, ResourcesManager.DynamicUiAtlasPath) is { } atlas)
        {
            ui.DefaultSpriteSheet = UiSpriteSheet.FromAtlas(atlas, ResourcesManager.DynamicUiAtlasPath);
        }

        if (LocalizationManager.For(scene) == null)
        {
            d.Localization.Attach(scene);
        }

        Sprite? Icon(string name) => d.ResourcesManager.GetSpriteForUi(name);

        // ---- Canvases: HUD, windows, splash ----
        var hudCanvas = UiFactory.Canvas(scene, "MainUiCanvas", HudSortingOrder);
        hudCanvas.GameObject.SetActive(false);
        var safe = UiFactory.SafeArea(hudCanvas.GameObject).GameObject;

        var windowsCanvas = UiFactory.Canvas(scene, "PopupWindowsCanvas", WindowsSortingOrder);
        var windowsParent = UiFactory.Element(windowsCanvas.GameObject, "PopupWindowsParent").GameObject;

        var splashCanvas = UiFactory.Canvas(scene, "SplashCanvas", SplashSortingOrder);
        // The boost banners say what the player now gets: the multiplier the HUD shows from this moment.
        var player = d.PlayerInfoController;
        var splash = BonusEffectSplashScreenWindowHandler.Create(splashCanvas.GameObject, Icon, d.Tweens, type => type switch
        {
            BonusEffectSplashScreenWindowHandler.RewardType.FlySpeed => HudFormats.Multiplier(player.GetFullSpeedMultiplier()),
            BonusEffectSplashScreenWindowHandler.RewardType.Earnings => HudFormats.Multiplier(player.IncomeUpgradeMultiplier + player.GetIncomeBoostMultiplier()),
            _ => null,
        });

        // A 540-wide column down the middle of any screen: the bars keep to its top and bottom edges, and the
        // 540×960 frame in its centre lines up with the board (the camera keeps a world unit at 100 canvas units).
        var column = UiFactory.Element(safe, "Column");
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 1f);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(ReferenceWidth, 0f);
        column.AnchoredPosition = Vector2.Zero;
        var frame = UiFactory.Element(column.GameObject, "BoardFrame").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));

        var topBar = TopBar(column.GameObject, Icon, d.PlayerInfoController.Currencies);
        var field = FieldMoney(frame.GameObject, Icon, d);
        var sides = SideButtons(frame.GameObject);
        var bottom = BottomButtons(column.GameObject, Icon);
        var warnings = Warnings(scene, hudCanvas.GameObject, d.Tweens);
        var softFlight = FlightLayer(scene, "SoftCurrencyFlight", Icon("Icon_Money"), d.AudioManager, SoundId.CoinsFinishCashOut);
        var hardFlight = FlightLayer(scene, "HardCurrencyFlight", Icon("Icon_HardCurrency"), d.AudioManager, SoundId.HardCurrencyGained);

        var hud = hudCanvas.GameObject.AddComponent(new MainUiCanvasHandler
        {
            MoneyText = field.MoneyText,
            IncomeText = field.IncomeText,
            PlayerLevelText = topBar.LevelText,
            PlayerExperience = topBar.Experience,
            CurrencyChips = topBar.CurrencyChips,
            SoftCurrencyIconLeftTop = topBar.MoneyTopIcon.RectTransform,
            SoftCurrencyIconOnField = field.Icon.RectTransform,
            IncomeMultiplierText = topBar.IncomeMultiplier,
            SpeedMultiplierText = topBar.SpeedMultiplier,
            SpeedBoostTimerText = bottom.BoostTimer,
            SpeedBoostButtonIcon = bottom.BoostIcon,
            PlayerLevelRoot = topBar.LevelRoot,
            PlayerMoneyRoot = topBar.MoneyRoot,
            PlayerMoneyTopText = topBar.MoneyTop,
            IncomeBoostParticlesObject = topBar.IncomeGlow,
            WarningPopupHandler = warnings,
            NewQuestRewardClaimableIndicator = sides.QuestsBadge,
            FreeSpinAvailableIndicator = sides.SpinBadge,
            FreeGameItemForAdsAvailableIndicator = bottom.AdsBadge,
            PlayerTourneyRankText = sides.TourneyRank,
            MovingSpritesEmitterForSoftCurrency = softFlight,
            MovingSpritesEmitterForHardCurrency = hardFlight,
            PopupWindowsParent = windowsParent,
            Tutorial = d.Tutorial,
        });
        hud.Construct(d.PlayerInfoController, splash, d.Tournament);
        ExplainOnTap(topBar.IncomeMultiplier.GameObject.Parent!, () => warnings.ShowMessage(IncomeMultiplierHelpTerm));
        ExplainOnTap(topBar.SpeedMultiplier.GameObject.Parent!, () => warnings.ShowMessage(SpeedMultiplierHelpTerm));
        bottom.Buy.Construct(d.PlayerInfoController, d.ResourcesManager, d.Tweens, d.IsGameLoaded);
        hudCanvas.GameObject.SetActive(true);

        // The message every subsystem answers with ("no advert right now", a save set aside), first of the windows.
        var info = InfoMessageWindowHandler.Create(windowsParent);
        info.Construct(d.AudioManager);

        return new HudObjects(hudCanvas, windowsCanvas, hud, splash, info, bottom.Buy, bottom.Shop, bottom.Exchange, bottom.Boost,
            sides.Quests, sides.Spin, sides.Tournament, sides.Settings, sides.Timewarp);
    }

    private static TopBarView TopBar(GameObject column, Func<string, Sprite?> icon, IReadOnlyList<ICurrency> currencies)
    {
        // Top bar ----
        var bar = UiFactory.Panel(column, "TopBar", BarColor, 22f, shadow: true).TopBand(8f, 84f, 8f, 8f);
        bar.RaycastTarget = false;

        var levelRoot = UiFactory.Element(bar.GameObject, "PlayerLevelRoot").At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(170f, 72f));
        var star = UiFactory.Icon(levelRoot.GameObject, "LevelStar", icon("Icon_LevelStar")).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var levelText = UiFactory.Label(star.GameObject, "PlayerLevelText", "1", 26f, UiStyle.HeaderColor, style: FontStyle.Bold);
        var levelCaption = UiFactory.Label(levelRoot.GameObject, "LevelCaption", "Hud_Level", 20f, UiStyle.TextLight, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(70f, -6f), new Vector2(100f, 28f));
        PopupViews.Localized(levelCaption, "Hud_Level");
        var exp = UiFactory.ProgressBar(levelRoot.GameObject, "PlayerExperience", Gold, ChipColor).At(new Vector2(0f, 0.5f), new Vector2(70f, -12f), new Vector2(96f, 18f));

        var moneyRoot = UiFactory.Panel(bar.GameObject, "PlayerMoneyRoot", ChipColor, 18f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(180f, 64f));
        moneyRoot.RaycastTarget = false;
        var moneyTopIcon = UiFactory.Icon(moneyRoot.GameObject, "MoneyIcon", icon("Icon_Money")).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(48f, 48f));
        var moneyTop = UiFactory.Label(moneyRoot.GameObject, "PlayerMoneyTopText", "0", 28f, UiStyle.TextLight, HorizontalAlignment.Left, FontStyle.Bold).Fill(58f, 4f, 8f, 4f);
        moneyRoot.GameObject.SetActive(false);

        var chips = new List<CurrencyChipView>();
        foreach (var currency in currencies)
        {
            if (currency.Chip is { } place)
            {
                var text = Chip(bar.GameObject, currency.Name, icon("Icon_" + currency.Name), new Vector2(place.Left, 0f), place.Width, out var chipIcon);
                chips.Add(new CurrencyChipView(currency, text, chipIcon));
            }
        }

        var multipliers = UiFactory.Element(bar.GameObject, "Multipliers").At(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(92f, 72f));
        var incomeGlow = UiFactory.Panel(multipliers.GameObject, "IncomeBoostParticles", new Color(1f, 0.83f, 0.3f, 0.45f), 14f)
            .At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(92f, 34f));
        incomeGlow.RaycastTarget = false;
        incomeGlow.GameObject.SetActive(false);
        // The label's text is replaced whole on every change, so its icon sits beside it.
        var incomeRow = UiFactory.Element(multipliers.GameObject, "IncomeMultiplier").At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(92f, 34f));
        UiFactory.Icon(incomeRow.GameObject, "Icon", icon("Icon_IncomeUpgrade")).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var incomeMultiplier = UiFactory.Label(incomeRow.GameObject, "IncomeMultiplierText", "x1.00", 22f, UiStyle.TextLight, style: FontStyle.Bold).Fill(30f, 0f, 0f, 0f);
        var speedBadge = UiFactory.Panel(multipliers.GameObject, "SpeedMultiplierBadge", UiStyle.ButtonGreen, 12f).At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(92f, 34f));
        speedBadge.RaycastTarget = false;
        var speedMultiplier = UiFactory.Label(speedBadge.GameObject, "SpeedMultiplierText", "x1.50", 22f, UiStyle.TextLight, style: FontStyle.Bold);
        return new TopBarView(levelRoot.GameObject, levelText, exp, moneyRoot.GameObject, moneyTopIcon, moneyTop, chips, incomeGlow.GameObject, incomeMultiplier, speedMultiplier);
    }

    private static FieldMoneyView FieldMoney(GameObject frame, Func<string, Sprite?> icon, HudDependencies d)
    {
        // Money on the board ----
        var field = UiFactory.Element(frame, "FieldMoney").TopBand(96f, 78f, 80f, 80f);
        var fieldIcon = UiFactory.Icon(field.GameObject, "MoneyIconOnField", icon("Icon_Money")).At(new Vector2(0.5f, 1f), new Vector2(-132f, -2f), new Vector2(50f, 50f));
        var moneyText = UiFactory.Label(field.GameObject, "MoneyText", "0", 44f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 1f), new Vector2(20f, 0f), new Vector2(240f, 54f));
        moneyText.OutlineColor = new Color(0.16f, 0.11f, 0.3f, 0.8f);
        moneyText.OutlineWidth = 2f;
        var incomeText = UiFactory.Label(field.GameObject, "IncomeText", "", 22f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 1f), new Vector2(20f, -52f), new Vector2(240f, 26f))
            .WithTerm(HudFormats.IncomeTerm, (HudFormats.IncomeAmountParameter, "0"));
        incomeText.OutlineColor = new Color(0.16f, 0.11f, 0.3f, 0.6f);
        incomeText.OutlineWidth = 1.5f;
        var moneyPunch = moneyText.GameObject.AddComponent<MoneyEarningAnimation>();
        moneyPunch.MoneyText = moneyText.Transform;
        moneyPunch.Construct(d.PlayerInfoController, d.Tweens);
        return new FieldMoneyView(fieldIcon, moneyText, incomeText);
    }

    /// <summary>Top of the row of small buttons under the money, from the top of the 540×960 frame.</summary>
    public const float SideButtonsTop = 178f;

    /// <summary>Height of a small button; the tournament place hangs 10 below its middle.</summary>
    public const float SideButtonHeight = 44f;

    /// <summary>Where the heads-up display ends above the board, from the top of the frame (the place badge's foot).</summary>
    public const float ReservedTop = SideButtonsTop + SideButtonHeight + 12f;

    /// <summary>Label size of the small buttons: readable at 540×960 and still at 400×700.</summary>
    public const float SideButtonFontSize = 18f;

    private static SideButtonsView SideButtons(GameObject frame)
    {
        // Small buttons ----
        // One row under the money, the whole width of the frame with the top bar's margins, so the board below
        // has the screen's full width: progress first (quests, tournament), then settings, time warp and spin.
        // Hidden buttons leave no gap: the row stays centred.
        var row = UiFactory.Element(frame, "SideButtons").TopBand(SideButtonsTop, SideButtonHeight, 8f, 8f);
        var buttons = UiFactory.Element(row.GameObject, "Buttons").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, SideButtonHeight));
        buttons.GameObject.AddComponent(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 8f, StretchChildren = false, FitContent = true });
        var questsButton = PillButton(buttons.GameObject, "QuestsButton", "Hud_Quests", UiStyle.ButtonOrange, 92f, out var questsBadge);
        var tourneyButton = PillButton(buttons.GameObject, "TournamentButton", "Hud_Tournament", UiStyle.HeaderColor, 128f, out _);
        var settingsButton = PillButton(buttons.GameObject, "SettingsButton", "Hud_Settings", UiStyle.ButtonGreen, 100f, out _);
        var timewarpButton = PillButton(buttons.GameObject, "TimewarpButton", "Hud_Timewarp", UiStyle.ButtonBlue, 108f, out _);
        var spinButton = PillButton(buttons.GameObject, "SpinButton", "Hud_Spin", UiStyle.ButtonBlue, 64f, out var spinBadge);

        // The tournament place hangs under the button's middle, below its label, never over it.
        var place = UiFactory.Panel(tourneyButton.GameObject, "PlaceBadge", UiStyle.TextDark, 11f)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(58f, 24f), new Vector2(0.5f, 0f));
        place.RaycastTarget = false;
        place.OutlineColor = Color.White;
        place.OutlineWidth = 2f;
        var tourneyRank = UiFactory.Label(place.GameObject, "PlayerTourneyRankText", "-", 16f, UiStyle.TextLight, style: FontStyle.Bold);
        return new SideButtonsView(settingsButton, timewarpButton, spinButton, spinBadge, questsButton, questsBadge, tourneyButton, tourneyRank);
    }

    /// <summary>Height of the big buttons' row at the bottom (8 above the frame's bottom edge).</summary>
    public const float BottomBarHeight = 112f;

    private static BottomButtonsView BottomButtons(GameObject column, Func<string, Sprite?> icon)
    {
        // Bottom buttons ----
        // Under the launch platform's row; the visible buttons are centred side by side, the buy button second.
        // With all four shown the row is exactly as wide as the top bar (8 from each edge): 3 × 100 + 188 + 3 × 12.
        var bottomBand = UiFactory.Element(column, "BottomBar").BottomBand(8f, BottomBarHeight, 8f, 8f);
        var bottom = UiFactory.Element(bottomBand.GameObject, "Buttons").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, BottomBarHeight));
        bottom.GameObject.AddComponent(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 12f, StretchChildren = false, FitContent = true });
        var shopButton = BigButton(bottom.GameObject, "ShopButton", "Hud_Shop", UiStyle.HeaderColor, icon("Icon_ShopDiscount"), new Vector2(0.1f, 0.5f), out var adsBadge);
        var buy = MainScreenBuyGameItemButtonHandler.Create(bottom.GameObject, icon("Icon_Money"));
        var exchangeButton = BigButton(bottom.GameObject, "ExchangeButton", "Hud_Exchange", UiStyle.ButtonBlue, icon("Icon_Tier2Currency"), new Vector2(0.7f, 0.5f), out _);
        var boostButton = BigButton(bottom.GameObject, "SpeedBoostButton", "Hud_Boost", UiStyle.ButtonOrange, icon("Icon_IncomeUpgrade"), new Vector2(0.9f, 0.5f), out _);
        var boostIcon = boostButton.GameObject.Children.First(c => c.Name == "Icon");
        var boostTimer = UiFactory.Label(boostButton.GameObject, "SpeedBoostTimerText", "00:00", 26f, UiStyle.TextLight, style: FontStyle.Bold)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(96f, 40f));
        boostTimer.GameObject.SetActive(false);
        return new BottomButtonsView(shopButton, adsBadge, buy, exchangeButton, boostButton, boostIcon, boostTimer);
    }

    private static WarningPopupHandler Warnings(Scene scene, GameObject hudCanvas, TweenEngine tweens)
    {
        // Warning text and the two coin streams ----
        // On its own canvas above the windows, so a warning from the shop shows over it. A dark pill behind the
        // text keeps it readable over the creatures; it fades with the text.
        var warningCanvas = UiFactory.Canvas(scene, "WarningCanvas", WarningSortingOrder);
        var warningFrame = UiFactory.Element(UiFactory.SafeArea(warningCanvas.GameObject).GameObject, "BoardFrame")
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));
        var warningBack = UiFactory.Panel(warningFrame.GameObject, "WarningBack", WarningBackColor, 28f).At(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(480f, 64f));
        warningBack.RaycastTarget = false;
        var warningLabel = UiFactory.Label(warningFrame.GameObject, "WarningText", "", 32f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(456f, 60f));
        warningLabel.OutlineColor = new Color(0.55f, 0.05f, 0.12f, 1f);
        warningLabel.OutlineWidth = 3f;
        warningLabel.RaycastTarget = false;
        var warningLocalize = warningLabel.GameObject.AddComponent<Localize>();
        warningLabel.GameObject.SetActive(false);
        warningBack.GameObject.AddComponent<FadeWith>().Construct(warningLabel, warningBack, WarningBackColor.A);
        var warnings = hudCanvas.AddComponent(new WarningPopupHandler(warningLabel, warningLocalize));
        warnings.Construct(tweens);
        return warnings;
    }

    private sealed record TopBarView(GameObject LevelRoot, Text LevelText, Slider Experience, GameObject MoneyRoot, Image MoneyTopIcon, Text MoneyTop,
        IReadOnlyList<CurrencyChipView> CurrencyChips, GameObject IncomeGlow, Text IncomeMultiplier, Text SpeedMultiplier);

    private sealed record FieldMoneyView(Image Icon, Text MoneyText, Text IncomeText);

    private sealed record SideButtonsView(Button Settings, Button Timewarp, Button Spin, GameObject SpinBadge, Button Quests, GameObject QuestsBadge,
        Button Tournament, Text TourneyRank);

    private sealed record BottomButtonsView(Button Shop, GameObject AdsBadge, MainScreenBuyGameItemButtonHandler Buy, Button Exchange, Button Boost,
        GameObject BoostIcon, Text BoostTimer);

    /// <summary>What the top bar's multipliers multiply, said over the board when one is tapped.</summary>
    public const string IncomeMultiplierHelpTerm = "Hud_IncomeMultiplierHelp";

    public const string SpeedMultiplierHelpTerm = "Hud_SpeedMultiplierHelp";

    /// <summary>A tap on <paramref name="pill"/> (a multiplier, which looks like a button) says what it means.</summary>
    private static void ExplainOnTap(GameObject pill, Action explain)
    {
        var hit = pill.GetComponent<Image>() ?? pill.AddComponent<Image>();
        if (hit.Color == Color.White && hit.Sprite == null)
        {
            hit.Color = Color.Clear;
        }

        hit.RaycastTarget = true;
        var button = pill.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(explain);
    }

    private static Text Chip(GameObject parent, string name, Sprite? icon, Vector2 position, float width, out Image iconImage)
    {
        var chip = UiFactory.Panel(parent, name, ChipColor, 16f).At(new Vector2(0f, 0.5f), position, new Vector2(width, 52f));
        chip.RaycastTarget = false;
        iconImage = UiFactory.Icon(chip.GameObject, name + "Icon", icon).At(new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(44f, 44f));
        return UiFactory.Label(chip.GameObject, name + "Text", "0", 24f, UiStyle.TextLight, HorizontalAlignment.Left, FontStyle.Bold).Fill(48f, 4f, 6f, 4f);
    }

    private static GameObject Badge(GameObject parent, Vector2 anchor)
    {
        var badge = UiFactory.Panel(parent, "Badge", BadgeRed, 12f).At(anchor, new Vector2(-6f, -6f), new Vector2(24f, 24f), new Vector2(0.5f));
        badge.RaycastTarget = false;
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 2f;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>A rounded button of the small row: its label alone, one line; the red badge sits on its corner.</summary>
    private static Button PillButton(GameObject parent, string name, string term, Color color, float width, out GameObject badge)
    {
        var button = UiFactory.Button(parent, name, term, color, SideButtonFontSize).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, SideButtonHeight));
        var image = button.GameObject.GetComponent<Image>()!;
        image.CornerRadius = SideButtonHeight / 2f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        image.OutlineWidth = 2.5f;
        var label = UiFactory.LabelOf(button)!;
        label.RectTransform.Stretch(6f, 4f, 6f, 4f);
        label.OutlineColor = new Color(0.1f, 0.06f, 0.2f, 0.55f);
        label.OutlineWidth = 1.5f;
        PopupViews.Localized(label, term);
        badge = Badge(button.GameObject, new Vector2(1f, 1f));
        badge.GetComponent<RectTransform>()!.SizeDelta = new Vector2(18f, 18f);
        return button;
    }

    private static Button BigButton(GameObject parent, string name, string term, Color color, Sprite? icon, Vector2 anchor, out GameObject badge)
    {
        var button = UiFactory.Button(parent, name, term, color, 20f).At(anchor, Vector2.Zero, new Vector2(100f, 104f), new Vector2(0.5f));
        var label = UiFactory.LabelOf(button)!;
        label.RectTransform.Stretch(4f, 72f, 4f, 6f);
        PopupViews.Localized(label, term);
        UiFactory.Icon(button.GameObject, "Icon", icon).At(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(60f, 60f), new Vector2(0.5f, 1f));
        badge = Badge(button.GameObject, new Vector2(1f, 1f));
        return button;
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
        emitter.FullDuration = 0.55f;
        emitter.EmissionTimeout = 0.05f;
        emitter.SingleEmitDuration = 0.85f;
        emitter.EasingCurve = t => Ease.Evaluate(EaseType.InOutSine, t);
        emitter.ScalingCurve = t => 0.42f + (0.28f * MathF.Sin(t * MathF.PI)) - (0.12f * t);
        // Sideways the wobble scales x (a few per cent of the way across); up and down it adds a bow in pixels.
        foreach (var bow in new[] { -0.14f, -0.08f, -0.035f, 0.035f, 0.08f, 0.14f })
        {
            emitter.DistortionCurvesX.Add(t => 1f + (bow * MathF.Sin(t * MathF.PI)));
        }

        foreach (var (bow, ripple) in new[] { (-110f, 12f), (-70f, -10f), (-35f, 8f), (25f, -8f), (60f, 10f) })
        {
            emitter.DistortionCurvesY.Add(t => (bow * MathF.Sin(t * MathF.PI)) + (ripple * MathF.Sin(t * 3f * MathF.PI)));
        }

        emitter.DistortionStrengthX = 1f;
        emitter.DistortionStrengthY = 1f;
        emitter.ParticleEndSound = arrivalSound;
        emitter.Construct(audio);
        return emitter;
    }
}

/// <summary>Keeps an image's alpha following a text's, hidden while the text is.</summary>
internal sealed class FadeWith : Component
{
    private Text? _source;
    private Image? _image;
    private float _alpha = 1f;

    public void Construct(Text source, Image image, float alpha)
    {
        _source = source;
        _image = image;
        _alpha = alpha;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_source != null && _image != null)
        {
            var shown = _source.GameObject.ActiveInHierarchy ? _source.Color.A : 0f;
            _image.Color = _image.Color with { A = _alpha * shown };
        }
    }
}
