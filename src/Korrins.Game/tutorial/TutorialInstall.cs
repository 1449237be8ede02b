/*
 * Builds the scene the tutorial steps need and hands it to the manager. InstallSteps makes the
 * canvas, the focus panel and the talking person, takes over the idle tips' cursor, and has
 * CreateHandler turn each row of TutorialScript.Steps into an object with a constructed handler.
 * The manager then collects those handlers by walking the objects' shared parent, so they have to
 * exist before its Construct runs. Small helpers pass each family of handlers its collaborators
 * and look up the images and buttons to point at, throwing when one is missing, so a changed
 * window layout shows up at installation and not in the middle of play.
 */
using Korrins.Game.Board;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Ui;
using Korrins.Runtime.Input;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorial;

/// <summary>What the tutorial's steps point at and listen to: the board, the HUD and the windows.</summary>
public sealed record TutorialDependencies(
    Scene Scene,
    TweenEngine Tweens,
    SaveManager SaveManager,
    GameManager GameManager,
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
public sealed record TutorialSceneObjects(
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
public static class TutorialInstall
{
    /// <summary>Above the windows and the bonus splash.</summary>
    public const int TutorialSortingOrder = 40;

    /// <summary>The manager the rest of the game gates on; its steps join with <see cref="InstallSteps"/>.</summary>
    public static TutorialManager Install(TutorialManager tutorial) => tutorial;

    /// <summary>
    /// Run this once per manager, before the save is loaded: LoadGameData starts the next step
    /// straight away, and StartTutorialStep finds handlers only in the list that Construct
    /// collects. Loaded earlier, an unfinished tutorial would log an error and start nothing. A
    /// second run would add the manager's subscriptions to the save and the talking person again.
    /// </summary>
    public static TutorialSceneObjects InstallSteps(TutorialDependencies d)
    {
        var canvas = UiFactory.Canvas(d.Scene, "TutorialCanvas", TutorialSortingOrder);
        // The panel sits in a layer of its own so that the layer can be hidden without touching
        // the panel's own active flag. When the layer comes back, a panel that was showing shows
        // again.
        var focusLayer = UiFactory.Element(canvas.GameObject, "FocusLayer").Fill();
        var darkPanel = TutorialDarkPanelHandler.Create(focusLayer.GameObject);
        var talkingPerson = TalkingPersonHandler.Create(canvas.GameObject, d.Board.ResourcesManager.GetSpriteForUi, LocalizationManager.For(d.Scene));
        talkingPerson.Construct(d.Tweens);
        talkingPerson.FocusPanel = darkPanel;

        // The idle tips' hand cursor is the tutorial's too: it moves up here, above everything.
        var swipeCursor = d.Ui.UiTips.SwipeCursor;
        // The cursor's parent is moved, not the cursor, so the cursor keeps its place inside it;
        // that same parent serves as a focus layer below. The cursor must therefore have a parent
        // here. With worldPositionStays false, the local placement is carried over to the new
        // canvas.
        swipeCursor.GameObject.Parent!.SetParent(canvas.GameObject, worldPositionStays: false);

        var tutorial = d.TutorialManager;
        tutorial.DarkPanel = darkPanel;
        tutorial.SwipeCursor = swipeCursor;
        tutorial.FocusLayers = [focusLayer.GameObject, swipeCursor.GameObject.Parent!];
        var ui = d.Hud.MainUiCanvasHandler;
        // Passing null as own counts every open popup that is a component, since no live object
        // equals null. Passing a window's own object leaves that window out, so a step that plays
        // inside a window is not held up by it.
        tutorial.IsOtherPopupWindowOpen = own => ui.GetAllActivePopupWindows().Any(w => w is Component c && c.GameObject != own);
        // ActiveInHierarchy is read at each call and takes the layer into account: escape is
        // released both when the panel is hidden and when only its focus layer is, as happens
        // while a step makes way for another popup.
        ui.IsEscapeHeldByTutorial = () => darkPanel.GameObject.ActiveInHierarchy;
        var parent = d.Scene.CreateObject("TutorialStepsHandlers");
        tutorial.TutorialStepshandlersParent = parent;
        // The manager's play order is built from these same rows, so each position finds a
        // handler. The order of the objects does not decide the order of play, but a step must
        // appear in one row only: StartTutorialStep takes the first handler with a matching step.
        foreach (var script in TutorialScript.Steps)
        {
            if (CreateHandler(parent, script, d) is { } handler)
            {
                // Hidden handlers are still found, because the manager walks components and
                // children without looking at their active state. Each one waits for its StartStep
                // call.
                handler.GameObject.SetActive(false);
            }
        }

        // This comes after the loop because it fills the handler list from the parent's children;
        // before it, the list would be empty.
        tutorial.Construct(d.SaveManager, d.GameManager, d.Analytics, talkingPerson, d.RoutineHost);

        // The first visit of three windows: the talking person explains them once per player.
        d.Ui.LuckySpinWindow.OpenTalkingPersonDialog = talkingPerson.OpenDialog;
        d.Economy.TimewarpWindow.OpenTalkingPersonDialog = talkingPerson.OpenDialog;
        d.Progression.AchievementsWindow.OpenTalkingPersonDialog = talkingPerson.OpenDialog;
        return new TutorialSceneObjects(canvas, darkPanel, talkingPerson, swipeCursor, parent);
    }

    /// <summary>
    /// Makes one child object named after the step, adds the handler for the row's kind and
    /// constructs it before returning it. Values from the row and scene references go in through
    /// the initializer, and shared collaborators through Construct. A new step kind needs a case
    /// here.
    /// </summary>
    private static TutorialStepHandler? CreateHandler(GameObject parent, TutorialStepScript script, TutorialDependencies d)
    {
        var go = d.Scene.CreateObject(script.Step.ToString(), parent);
        var tutorial = d.TutorialManager;
        var hud = d.Hud;
        var ui = hud.MainUiCanvasHandler;
        switch (script.Kind)
        {
            case TutorialStepKind.TalkingPerson:
            {
                var h = go.AddComponent(new TutorialTalkingPersonStepHandler
                {
                    PlayerLevelRequired = script.PlayerLevelRequired,
                    HardCurrencyRequired = script.HardCurrencyRequired,
                    GameItemLevelRequired = script.GameItemLevelRequired,
                    InfoMessageWindow = hud.InfoMessageWindow,
                });
                h.Construct(script.Step, script.Term, tutorial, d.Shop.LevelUpWindow, d.PlayerInfoController);
                return h;
            }

            case TutorialStepKind.BuyGameItem:
            {
                // The handler is given the button's image, not the button: the focus panel fits
                // its hole to an object's Image and uses a sprite only when there is none.
                var h = go.AddComponent(new TutorialBuyGameItemStepHandler { BuyButton = ImageOf(hud.MainScreenBuyGameItemButtonHandler.GameObject) });
                h.Construct(script.Step, tutorial, d.PlayerInfoController, d.Tweens);
                return h;
            }

            case TutorialStepKind.TapLootBox:
                return Board(go.AddComponent<TutorialTapLootBoxStepHandler>(), script, d);
            case TutorialStepKind.GameItemMerge:
                return Board(go.AddComponent<TutorialGameItemMergeStepHandler>(), script, d);
            case TutorialStepKind.FreeLootBoxDropAndTap:
                return Board(go.AddComponent<TutorialFreeLootBoxDropAndTapStepHandler>(), script, d);
            case TutorialStepKind.GameItemStopFly:
                return Board(go.AddComponent<TutorialGameItemStopFlyStepHandler>(), script, d);
            case TutorialStepKind.GameItemStartFly:
                // The take-off platform is looked up by its collider, and a missing one stops the
                // installation here.
                return Board(go.AddComponent(new TutorialGameItemStartFlyStepHandler
                {
                    FlyStarterPlatformCollider = d.Board.FlyStarterPlatform.GameObject.GetComponent<BoxCollider2D>()
                        ?? throw new InvalidOperationException("The take-off platform has no hit area for the tutorial to focus on"),
                }), script, d);

            case TutorialStepKind.CloseNewGameItemMergedWindow:
            {
                // The child named "Window" is wanted, not the root object, which Find does not
                // test. Renaming that child breaks the installation.
                var h = go.AddComponent(new TutorialCloseNewGameItemMergedWindowStepHandler { MergeWindowPanel = ImageOf(Find(d.Shop.NewMaxLevelWindow.GameObject, "Window")) });
                h.Construct(script.Step, tutorial, d.Tweens);
                return h;
            }

            case TutorialStepKind.SpeedBoostOpen:
                // Button and SpeedBoost are not passed the row's step, unlike Board. The manager
                // files a handler under its own TutorialStep, so for these kinds that value has to
                // match the row's step or the step will find no handler.
                return Button(go.AddComponent(new TutorialSpeedBoostOpenStepHandler { TargetButton = hud.SpeedBoostButton, TargetButtonImage = ImageOf(hud.SpeedBoostButton) }), d);
            case TutorialStepKind.SpeedBoostBuy:
            {
                var window = d.Economy.SpeedBoostWindow;
                return SpeedBoost(go.AddComponent(new TutorialSpeedBoostBuyStepHandler
                {
                    SpeedBoostWindowHandler = window,
                    TargetButton = window.HardCurrencyButton,
                    TargetButtonImage = ImageOf(window.HardCurrencyButton),
                }), d);
            }

            case TutorialStepKind.SpeedBoostClose:
            {
                var window = d.Economy.SpeedBoostWindow;
                return SpeedBoost(go.AddComponent(new TutorialSpeedBoostCloseStepHandler
                {
                    SpeedBoostWindowHandler = window,
                    TargetButton = window.CloseButton,
                    TargetButtonImage = ImageOf(window.CloseButton),
                }), d);
            }

            case TutorialStepKind.TalkingPersonUfoAppear:
            {
                var h = go.AddComponent(new TutorialTalkingPersonUfoAppearStepHandler
                {
                    GameItemLevelRequired = script.GameItemLevelRequired,
                    BonusUfoObjectHandler = d.BonusShip.BonusUfoObjectHandler,
                    FlyingBonusUfoHandler = d.BonusShip.FlyingBonusUfoHandler,
                    FlyingBonusUfoWindow = d.BonusShip.FlyingBonusUfoWindow,
                });
                h.Construct(script.Step, script.Term, tutorial, d.PlayerInfoController, ui, d.Tweens);
                return h;
            }

            case TutorialStepKind.FlyingBonusUfoBuy:
            {
                var window = d.BonusShip.FlyingBonusUfoWindow;
                var h = go.AddComponent(new TutorialFlyingBonusUfoBuyStepHandler
                {
                    FlyingBonusUfoWindowHandler = window,
                    TargetButton = window.AdsButton,
                    TargetButtonImage = ImageOf(window.AdsButton),
                });
                h.Construct(script.Step, tutorial, ui, d.Tweens);
                return h;
            }

            case TutorialStepKind.RankingAppear:
            {
                var h = go.AddComponent(new TutorialRankingAppear1StepHandler
                {
                    GameItemLevelRequired = script.GameItemLevelRequired,
                    TargetUiImage = ImageOf(hud.TournamentButton),
                    TournamentWindow = d.Progression.TournamentWindow,
                });
                // The step comes last in this Construct, while the other handlers that take one
                // have it first.
                h.Construct(tutorial, d.PlayerInfoController, ui, d.Tweens, script.Step);
                return h;
            }

            case TutorialStepKind.Tier2CurrencyBuy:
                return Button(go.AddComponent(new TutorialTier2CurrencyBuyStepHandler { TargetButton = hud.ExchangeButton, TargetButtonImage = ImageOf(hud.ExchangeButton) }), d);
            case TutorialStepKind.Tier2CurrencyBuy2:
            {
                var window = d.Ui.CurrencyExchangeWindowHandler;
                return Button(go.AddComponent(new TutorialTier2CurrencyBuy2StepHandler
                {
                    CurrencyExchangeWindowHandler = window,
                    TargetButton = window.BuyButton,
                    TargetButtonImage = ImageOf(window.BuyButton),
                }), d);
            }

            case TutorialStepKind.Tier2CurrencyClose:
            {
                var window = d.Ui.CurrencyExchangeWindowHandler;
                // The close button is found by its object's name, so the name is part of what this
                // step relies on.
                var close = CloseButtonOf(window.GameObject);
                return Button(go.AddComponent(new TutorialTier2CurrencyCloseStepHandler
                {
                    CurrencyExchangeWindowHandler = window,
                    TargetButton = close,
                    TargetButtonImage = ImageOf(close),
                }), d);
            }

            case TutorialStepKind.OpenShopWindow:
                return Button(go.AddComponent(new TutorialOpenShopWindowStepHandler { TargetButton = hud.ShopButton, TargetButtonImage = ImageOf(hud.ShopButton) }), d);
            case TutorialStepKind.OpenShopWindowOthersTab:
            {
                var shop = d.Shop.ShopWindowHandler;
                return Button(go.AddComponent(new TutorialOpenShopWindowOthersTabStepHandler
                {
                    ShopWindowHandler = shop,
                    TargetToggle = shop.OthersToggle,
                    TargetButtonImage = ImageOf(shop.OthersToggle.GameObject),
                }), d);
            }

            case TutorialStepKind.ShopWindowBuyUpgrade:
            {
                var shop = d.Shop.ShopWindowHandler;
                // No button or image is handed over here; the handler gets the parent of the
                // upgrade list and the tab's toggle instead.
                return Button(go.AddComponent(new TutorialShopWindowBuyUpgradeStepHandler
                {
                    ShopWindowHandler = shop,
                    ParentOfShopPanels = shop.ParentForUpgradeItemsList,
                    OtherTabToggle = shop.OthersToggle,
                }), d);
            }

            case TutorialStepKind.ShopWindowClose:
            {
                var shop = d.Shop.ShopWindowHandler;
                var close = CloseButtonOf(shop.GameObject);
                return Button(go.AddComponent(new TutorialShopWindowCloseStepHandler
                {
                    ShopWindowHandler = shop,
                    TargetButton = close,
                    TargetButtonImage = ImageOf(close),
                }), d);
            }

            default:
                // A row with an unlisted kind stops the whole installation, so a gap in the script
                // cannot go unnoticed until a player reaches it.
                throw new ArgumentOutOfRangeException(nameof(script), script.Kind, "Unknown tutorial step kind");
        }
    }

    /// <summary>
    /// Gives a board step its row's step and the grid. Returning T keeps the concrete handler type
    /// for the caller.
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
        handler.Construct(d.TutorialManager, d.Hud.MainUiCanvasHandler, d.Tweens);
        return handler;
    }

    /// <summary>
    /// Differs from Button in also passing the player info, which the speed boost handlers'
    /// Construct takes.
    /// </summary>
    private static T SpeedBoost<T>(T handler, TutorialDependencies d)
        where T : TutorialSpeedBoostStepHandler
    {
        handler.Construct(d.TutorialManager, d.PlayerInfoController, d.Hud.MainUiCanvasHandler, d.Tweens);
        return handler;
    }

    private static Image ImageOf(Button button) => ImageOf(button.GameObject);

    /// <summary>
    /// Throws instead of returning null, because a target with neither image nor sprite would make
    /// the focus panel log an error and hide itself during play.
    /// </summary>
    private static Image ImageOf(GameObject go) =>
        go.GetComponent<Image>() ?? throw new InvalidOperationException(go.Name + " has no image for the tutorial to focus on");

    /// <summary>
    /// Two failures are told apart: Find throws when no object has the name, and this throws when
    /// the object found has no Button.
    /// </summary>
    private static Button CloseButtonOf(GameObject window) =>
        Find(window, "CloseButton").GetComponent<Button>() ?? throw new InvalidOperationException(window.Name + "'s close button is not a button");

    /// <summary>The first object of that name under <paramref name="root"/>, depth first.</summary>
    private static GameObject Find(GameObject root, string name)
    {
        return Search(root) ?? throw new InvalidOperationException("No " + name + " under " + root.Name);

        // Tests a child's name, then searches below that child before going on to its next
        // sibling. With children A (holding a CloseButton) and then CloseButton, the one inside A
        // is returned, so a nested object of the same name placed earlier wins.
        GameObject? Search(GameObject go)
        {
            foreach (var child in go.Children)
            {
                if (child.Name == name)
                {
                    return child;
                }

                if (Search(child) is { } found)
                {
                    return found;
                }
            }

            // Null only ends this branch; the caller goes on with the next sibling, and Find
            // throws once the whole tree is exhausted.
            return null;
        }
    }
}
