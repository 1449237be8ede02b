/*
 * Builds the tutorial's scene objects and step handlers out of game parts that already exist.
 * InstallSteps takes those parts in one record, lays out the canvas, gives the manager its scene
 * pieces, then walks the script's rows in order. CreateHandler looks up each row's kind in a table
 * of factories, and the factory adds the handler component, fills in its targets and calls its
 * Construct. Board, Button and SpeedBoost are the shared Construct calls, while ImageOf,
 * CloseButtonOf and Find fetch targets and throw when one is absent. The table holds no scene
 * state, so whatever differs between scenes comes in through the record.
 */
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Input;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorialsteps;

/// <summary>What the tutorial's steps point at and listen to: the board, the HUD and the windows.</summary>
internal sealed record TutorialDependencies(
    Scene Scene,
    TweenEngine Tweens,
    SaveManager SaveManager,
    IGameSession GameManager,
    TutorialManager TutorialManager,
    PlayerInfoController PlayerInfoController,
    BoardObjects Board,
    HudObjects Hud,
    ShopParts Shop,
    UiParts Ui,
    EconomyParts Economy,
    ProgressionParts Progression,
    BonusShipObjects BonusShip,
    Component RoutineHost,
    ITutorialAnalytics? Analytics = null);

/// <summary>The tutorial's shared scene objects.</summary>
internal sealed record TutorialSceneObjects(
    Canvas Canvas,
    TutorialDarkPanelHandler DarkPanel,
    TalkingPersonHandler TalkingPerson,
    Image SwipeCursor,
    GameObject HandlersParent);

/// <summary>
/// The tutorial in two parts: the manager, which the board and the windows hold from the start, and the steps'
/// scene, built once everything they point at exists: a canvas above everything (focus panel, talking person,
/// hand cursor), one handler object per step as the script says, and the three windows that explain themselves
/// through the talking person.
/// </summary>
internal static class TutorialInstall
{
    /// <summary>Above the windows and the bonus splash.</summary>
    public const int TutorialSortingOrder = 40;

    /// <summary>The manager the rest of the game gates on; its steps join with <see cref="InstallSteps"/>.</summary>
    public static TutorialManager Install(TutorialManager tutorial) => tutorial;

    /// <summary>
    /// The HUD, windows, board and bonus ship in the record must be fully built before this call,
    /// because the factories read their buttons and images straight away. A missing target throws
    /// here, not when the player reaches the step.
    /// </summary>
    public static TutorialSceneObjects InstallSteps(TutorialDependencies d)
    {
        var canvas = UiFactory.Canvas(d.Scene, "TutorialCanvas", TutorialSortingOrder);
        // The focus panel gets a layer of its own inside the canvas, so the manager can be given
        // that layer as one object in ConnectScene below.
        var focusLayer = UiFactory.Element(canvas.GameObject, "FocusLayer").Fill();
        var darkPanel = TutorialDarkPanelHandler.Create(focusLayer.GameObject);
        // Parented to the canvas and not to the focus layer, so whatever is done to the layer's
        // object does not take the talking person along.
        var talkingPerson = TalkingPersonHandler.Create(canvas.GameObject, d.Board.ResourcesManager.GetSpriteForUi, LocalizationManager.For(d.Scene));
        talkingPerson.Construct(d.Tweens);
        talkingPerson.FocusPanel = darkPanel;

        // The idle tips' hand cursor is the tutorial's too: it moves up here, above everything.
        var swipeCursor = d.Ui.UiTips.SwipeCursor;
        // The cursor's parent is moved, not the cursor alone, so the two stay together. The cursor
        // must therefore already have a parent when this runs.
        swipeCursor.GameObject.Parent!.SetParent(canvas.GameObject, worldPositionStays: false);

        var tutorial = d.TutorialManager;
        var ui = d.Hud.MainUiCanvasHandler;
        // The last argument is a live question, asked again on each call: is a popup open other
        // than the step's own window? With only the step's window open it answers false; with a
        // second one open, true. When own is null, any active popup that is a component counts.
        tutorial.ConnectScene(new TutorialManager.ScenePieces(darkPanel, swipeCursor, [focusLayer.GameObject, swipeCursor.GameObject.Parent!], talkingPerson,
            own => ui.GetAllActivePopupWindows().Any(w => w is Component c && c.GameObject != own)));
        var parent = d.Scene.CreateObject("TutorialStepsHandlers");
        tutorial.TutorialStepshandlersParent = parent;
        foreach (var script in TutorialScript.Steps)
        {
            // Handlers are left inactive once wired, so building the whole script starts no step.
            // A step's object is switched on later, when that step starts.
            CreateHandler(parent, script, d).GameObject.SetActive(false);
        }

        // Runs last, when the scene pieces are connected and each script row has its handler under
        // the parent, so the manager is never constructed around a half-built set.
        tutorial.Construct(d.SaveManager, d.GameManager, d.Analytics, d.RoutineHost);
        return new TutorialSceneObjects(canvas, darkPanel, talkingPerson, swipeCursor, parent);
    }

    /// <summary>The handler object of one script row, under <paramref name="parent"/> and named after its step.</summary>
    private static TutorialStepHandler CreateHandler(GameObject parent, TutorialStepScript script, TutorialDependencies d)
    {
        var go = d.Scene.CreateObject(script.Step.ToString(), parent);
        if (!HandlerFactories.TryGetValue(script.Kind, out var factory))
        {
            // A kind added to the enum without a factory stops the install at its first row,
            // instead of leaving a gap that shows up only in mid-tutorial.
            throw new ArgumentOutOfRangeException(nameof(script), script.Kind, "Unknown tutorial step kind");
        }

        return factory(go, script, d);
    }

    /// <summary>Builds the handler of a step on its object and hands it what it points at.</summary>
    private delegate TutorialStepHandler HandlerFactory(GameObject go, TutorialStepScript script, TutorialDependencies d);

    /// <summary>One way of building per kind of step: a new step of a known kind needs only its script row.</summary>
    private static readonly IReadOnlyDictionary<TutorialStepKind, HandlerFactory> HandlerFactories = new Dictionary<TutorialStepKind, HandlerFactory>
    {
        [TutorialStepKind.TalkingPerson] = static (go, script, d) =>
        {
            // The thresholds come from the script row, so tuning when this person speaks means
            // editing the row. They are init-only and have to be set here, before Construct.
            var h = go.AddComponent(new TutorialTalkingPersonStepHandler
            {
                PlayerLevelRequired = script.PlayerLevelRequired,
                HardCurrencyRequired = script.HardCurrencyRequired,
                GameItemLevelRequired = script.GameItemLevelRequired,
                InfoMessageWindow = d.Hud.InfoMessageWindow,
            });
            h.Construct(script.Step, script.Term, d.TutorialManager, d.Shop.LevelUpWindow, d.PlayerInfoController);
            return h;
        },

        [TutorialStepKind.BuyGameItem] = static (go, script, d) =>
        {
            // Only the button's image is passed, as something to point at. The step ends on the
            // player's purchase event, not on a click, so a click that buys nothing leaves it
            // running.
            var h = go.AddComponent(new TutorialBuyGameItemStepHandler { BuyButton = ImageOf(d.Hud.MainScreenBuyGameItemButtonHandler.GameObject) });
            h.Construct(script.Step, d.TutorialManager, d.PlayerInfoController, d.Tweens);
            return h;
        },

        [TutorialStepKind.TapLootBox] = static (go, script, d) => Board(go.AddComponent<TutorialTapLootBoxStepHandler>(), script, d),
        [TutorialStepKind.GameItemMerge] = static (go, script, d) => Board(go.AddComponent<TutorialGameItemMergeStepHandler>(), script, d),
        [TutorialStepKind.FreeLootBoxDropAndTap] = static (go, script, d) => Board(go.AddComponent<TutorialFreeLootBoxDropAndTapStepHandler>(), script, d),
        [TutorialStepKind.GameItemStopFly] = static (go, script, d) => Board(go.AddComponent<TutorialGameItemStopFlyStepHandler>(), script, d),
        [TutorialStepKind.GameItemStartFly] = static (go, script, d) => Board(go.AddComponent(new TutorialGameItemStartFlyStepHandler
        {
            FlyStarterPlatformCollider = d.Board.FlyStarterPlatform.GameObject.GetComponent<BoxCollider2D>()
                ?? throw new InvalidOperationException("The take-off platform has no hit area for the tutorial to focus on"),
        }), script, d),

        [TutorialStepKind.CloseNewGameItemMergedWindow] = static (go, script, d) =>
        {
            // The handler takes this panel's parent as its own window, so "Window" has to sit
            // directly under the new-level window. Find would also accept a deeper match, but then
            // the wrong object would count as the step's window.
            var h = go.AddComponent(new TutorialCloseNewGameItemMergedWindowStepHandler { MergeWindowPanel = ImageOf(Find(d.Shop.NewMaxLevelWindow.GameObject, "Window")) });
            h.Construct(script.Step, d.TutorialManager, d.Tweens);
            return h;
        },

        [TutorialStepKind.SpeedBoostOpen] = static (go, _, d) =>
            Button(go.AddComponent(new TutorialSpeedBoostOpenStepHandler { TargetButton = d.Hud.SpeedBoostButton, TargetButtonImage = ImageOf(d.Hud.SpeedBoostButton) }), d),
        [TutorialStepKind.SpeedBoostBuy] = static (go, _, d) =>
        {
            // The conditions for this step are constants in its handler, not values from the row.
            // With 2 hard currency at level 5 it waits, and the change to 3 opens the window.
            var window = d.Economy.SpeedBoostWindow;
            return SpeedBoost(go.AddComponent(new TutorialSpeedBoostBuyStepHandler
            {
                SpeedBoostWindowHandler = window,
                TargetButton = window.HardCurrencyButton,
                TargetButtonImage = ImageOf(window.HardCurrencyButton),
            }), d);
        },

        [TutorialStepKind.SpeedBoostClose] = static (go, _, d) =>
        {
            // The close button's image has a second use: its centre is where the reward's flight
            // to the counter begins. If the window is not shown when the step starts, the step
            // completes at once.
            var window = d.Economy.SpeedBoostWindow;
            return SpeedBoost(go.AddComponent(new TutorialSpeedBoostCloseStepHandler
            {
                SpeedBoostWindowHandler = window,
                TargetButton = window.CloseButton,
                TargetButtonImage = ImageOf(window.CloseButton),
            }), d);
        },

        [TutorialStepKind.TalkingPersonUfoAppear] = static (go, script, d) =>
        {
            // Of the row's three thresholds only the game item level is read for this kind;
            // setting the other two in the script has no effect here.
            var h = go.AddComponent(new TutorialTalkingPersonUfoAppearStepHandler
            {
                GameItemLevelRequired = script.GameItemLevelRequired,
                BonusUfoObjectHandler = d.BonusShip.BonusUfoObjectHandler,
                FlyingBonusUfoHandler = d.BonusShip.FlyingBonusUfoHandler,
                FlyingBonusUfoWindow = d.BonusShip.FlyingBonusUfoWindow,
            });
            h.Construct(script.Step, script.Term, d.TutorialManager, d.PlayerInfoController, d.Hud.MainUiCanvasHandler, d.Tweens);
            return h;
        },

        [TutorialStepKind.FlyingBonusUfoBuy] = static (go, script, d) =>
        {
            var window = d.BonusShip.FlyingBonusUfoWindow;
            var h = go.AddComponent(new TutorialFlyingBonusUfoBuyStepHandler
            {
                FlyingBonusUfoWindowHandler = window,
                TargetButton = window.AdsButton,
                TargetButtonImage = ImageOf(window.AdsButton),
            });
            // Called directly and not through Button, because this handler takes its step from the
            // row.
            h.Construct(script.Step, d.TutorialManager, d.Hud.MainUiCanvasHandler, d.Tweens);
            return h;
        },

        [TutorialStepKind.RankingAppear] = static (go, script, d) =>
        {
            // The focus target is the HUD button, while the tournament window is handed over
            // separately. As with the UFO step, only the row's game item level is used.
            var h = go.AddComponent(new TutorialRankingAppear1StepHandler
            {
                GameItemLevelRequired = script.GameItemLevelRequired,
                TargetUiImage = ImageOf(d.Hud.TournamentButton),
                TournamentWindow = d.Progression.TournamentWindow,
            });
            h.Construct(d.TutorialManager, d.PlayerInfoController, d.Hud.MainUiCanvasHandler, d.Tweens, script.Step);
            return h;
        },

        [TutorialStepKind.Tier2CurrencyBuy] = static (go, _, d) =>
            Button(go.AddComponent(new TutorialTier2CurrencyBuyStepHandler { TargetButton = d.Hud.ExchangeButton, TargetButtonImage = ImageOf(d.Hud.ExchangeButton) }), d),
        [TutorialStepKind.Tier2CurrencyBuy2] = static (go, _, d) =>
        {
            // The handler opens this window itself if needed. It cannot count on the one the
            // exchange button opened, since ending the Tier2CurrencyBuy step closes the popups.
            var window = d.Ui.CurrencyExchangeWindowHandler;
            return Button(go.AddComponent(new TutorialTier2CurrencyBuy2StepHandler
            {
                CurrencyExchangeWindowHandler = window,
                TargetButton = window.BuyButton,
                TargetButtonImage = ImageOf(window.BuyButton),
            }), d);
        },

        [TutorialStepKind.Tier2CurrencyClose] = static (go, _, d) =>
        {
            var window = d.Ui.CurrencyExchangeWindowHandler;
            // Found by object name, so renaming "CloseButton" in the window's layout makes the
            // install throw.
            var close = CloseButtonOf(window.GameObject);
            return Button(go.AddComponent(new TutorialTier2CurrencyCloseStepHandler
            {
                CurrencyExchangeWindowHandler = window,
                TargetButton = close,
                TargetButtonImage = ImageOf(close),
            }), d);
        },

        [TutorialStepKind.OpenShopWindow] = static (go, _, d) =>
            Button(go.AddComponent(new TutorialOpenShopWindowStepHandler { TargetButton = d.Hud.ShopButton, TargetButtonImage = ImageOf(d.Hud.ShopButton) }), d),
        [TutorialStepKind.OpenShopWindowOthersTab] = static (go, _, d) =>
        {
            // The tab is a toggle, so the step listens for its value turning on, and a change to
            // off is ignored. The image must be on the toggle's own object.
            var shop = d.Shop.ShopWindowHandler;
            return Button(go.AddComponent(new TutorialOpenShopWindowOthersTabStepHandler
            {
                ShopWindowHandler = shop,
                TargetToggle = shop.OthersToggle,
                TargetButtonImage = ImageOf(shop.OthersToggle.GameObject),
            }), d);
        },

        [TutorialStepKind.ShopWindowBuyUpgrade] = static (go, _, d) =>
        {
            // No button is passed, because the upgrade panels may not exist yet. The handler
            // searches the list's active children when it starts and compares the price as text:
            // "1" matches, "10" does not.
            var shop = d.Shop.ShopWindowHandler;
            return Button(go.AddComponent(new TutorialShopWindowBuyUpgradeStepHandler
            {
                ShopWindowHandler = shop,
                ParentOfShopPanels = shop.ParentForUpgradeItemsList,
                OtherTabToggle = shop.OthersToggle,
            }), d);
        },

        [TutorialStepKind.ShopWindowClose] = static (go, _, d) =>
        {
            var shop = d.Shop.ShopWindowHandler;
            var close = CloseButtonOf(shop.GameObject);
            return Button(go.AddComponent(new TutorialShopWindowCloseStepHandler
            {
                ShopWindowHandler = shop,
                TargetButton = close,
                TargetButtonImage = ImageOf(close),
            }), d);
        },
    };

    /// <summary>
    /// Passes the row's step on, so several rows of one board kind can each report their own step.
    /// </summary>
    private static T Board<T>(T handler, TutorialStepScript script, TutorialDependencies d)
        where T : TutorialBoardStepHandler
    {
        handler.Construct(script.Step, d.TutorialManager, d.Board.GridController, d.Tweens);
        return handler;
    }

    /// <summary>Hands a step about the HUD or a window the manager, the HUD and the tweens.</summary>
    private static T Button<T>(T handler, TutorialDependencies d)
        where T : TutorialUiStepHandler
    {
        // No step is passed: these handler classes return a fixed TutorialStep, and the row's step
        // only names the object. A second row of such a kind would report the same step as the
        // first.
        handler.Construct(d.TutorialManager, d.Hud.MainUiCanvasHandler, d.Tweens);
        return handler;
    }

    /// <summary>
    /// Speed-boost handlers also satisfy Button's constraint, so passing one there would compile
    /// but leave its player controller null, and subscribing to the player's events would then
    /// fail. Build them through this method.
    /// </summary>
    private static T SpeedBoost<T>(T handler, TutorialDependencies d)
        where T : TutorialSpeedBoostStepHandler
    {
        handler.Construct(d.TutorialManager, d.PlayerInfoController, d.Hud.MainUiCanvasHandler, d.Tweens);
        return handler;
    }

    private static Image ImageOf(Button button) => ImageOf(button.GameObject);

    /// <summary>
    /// The result is never null, so factories can assign it to required image properties without a
    /// check.
    /// </summary>
    private static Image ImageOf(GameObject go) =>
        go.GetComponent<Image>() ?? throw new InvalidOperationException(go.Name + " has no image for the tutorial to focus on");

    /// <summary>
    /// Two different failures are told apart: Find throws when no object has the name, and this
    /// line throws when the object exists but carries no Button.
    /// </summary>
    private static Button CloseButtonOf(GameObject window) =>
        Find(window, "CloseButton").GetComponent<Button>() ?? throw new InvalidOperationException(window.Name + "'s close button is not a button");

    /// <summary>The first object of that name under <paramref name="root"/>, depth first.</summary>
    private static GameObject Find(GameObject root, string name)
    {
        // The root itself is not tested, only what lies beneath it. Names are compared exactly,
        // including case.
        return Search(root) ?? throw new InvalidOperationException("No " + name + " under " + root.Name);

        GameObject? Search(GameObject go)
        {
            foreach (var child in go.Children)
            {
                if (child.Name == name)
                {
                    return child;
                }

                // A child's whole subtree is searched before its next sibling. If A holds a nested
                // "CloseButton" and a sibling after A has the same name, the nested one wins, so
                // child order matters when names repeat.
                if (Search(child) is { } found)
                {
                    return found;
                }
            }

            // Null means only that this branch has no match, and the caller goes on to the next
            // sibling. It becomes an exception only when the outermost search returns it.
            return null;
        }
    }
}
