using System.Collections;
using Korrins.Game.Board;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorial;

/// <summary>One entry of the handler list: the step and the scene object that plays it.</summary>
public sealed class StepToHandlerDto
{
    public TutorialSteps TutorialStep;
    public TutorialStepHandler? TutorialStepHandler;
}

/// <summary>
/// The first-run tutorial: its play order, the list of finished steps kept in the save, the one step that runs at
/// a time, and the queries the rest of the game gates on (the free loot boxes wait for
/// <see cref="TutorialSteps.GameItemStartFly2"/>, the offline window and the upgrade offers for the whole
/// tutorial). The manager never looks inside a step: it starts the step's handler and waits for
/// <see cref="StepCompleted"/>. It also relays a few game events to whichever handler listens.
/// </summary>
public class TutorialManager : Korrins.Game.Ui.ITutorialGuide, ICompletedTutorialRecord, ITutorialProgress
{
    private const int MaxOrderPositionsExamined = 999;

    private readonly List<StepToHandlerDto> _handlersList = [];
    private int _latestFinishedStep;
    private TutorialStepHandler? _tutorialStepHandlerToStart;
    private IGameSession? _gameManager;
    private Component? _routineHost;
    private Routine? _launchRoutine;

    /// <summary>The order is the script's: a step's position is its row in <see cref="TutorialScript.Steps"/>, from 1.</summary>
    public TutorialManager()
    {
        var order = new Dictionary<int, TutorialSteps>();
        foreach (var script in TutorialScript.Steps)
        {
            order.Add(order.Count + 1, script.Step);
        }

        TutorialStepsOrder = order;
    }

    /// <summary>Hears of every finished step and of the end of the chain during play.</summary>
    public ITutorialAnalytics? AnalyticsManager { get; set; }

    /// <summary>
    /// The tutorial's own scene, which its steps point at and work with; given once by <see cref="ConnectScene"/>,
    /// before the steps' handlers are built.
    /// </summary>
    /// <param name="DarkPanel">The focus panel the step handlers darken the screen with.</param>
    /// <param name="SwipeCursor">The hand cursor that taps or swipes; the idle tips share it and stay away while it is shown.</param>
    /// <param name="FocusLayers">The layers holding the focus panel and the cursor; hidden together while a step steps aside.</param>
    /// <param name="TalkingPerson">The talking character; the talking-person steps open it.</param>
    /// <param name="IsOtherPopupWindowOpen">
    /// Whether a popup window other than the given one (null: any) is open. A step that shows its focus steps
    /// aside while such a window (a level-up that came with a merge) is open, so the player can close it first.
    /// </param>
    public sealed record ScenePieces(
        TutorialDarkPanelHandler DarkPanel,
        Image SwipeCursor,
        IReadOnlyList<GameObject> FocusLayers,
        TalkingPersonHandler TalkingPerson,
        Func<GameObject?, bool> IsOtherPopupWindowOpen);

    private ScenePieces _scene = null!;

    public TutorialDarkPanelHandler DarkPanel => _scene.DarkPanel;

    public Image SwipeCursor => _scene.SwipeCursor;

    public Func<GameObject?, bool> IsOtherPopupWindowOpen => _scene.IsOtherPopupWindowOpen;

    public IReadOnlyList<GameObject> FocusLayers => _scene.FocusLayers;

    /// <summary>The object under which every step handler lives.</summary>
    public GameObject? TutorialStepshandlersParent { get; set; }

    public TalkingPersonHandler TalkingPersonHandler => _scene.TalkingPerson;

    /// <summary>True once the chain has run past its last position.</summary>
    public bool AllTutorialsFinished { get; private set; }

    public bool IsFocusShown => DarkPanel.GameObject.ActiveInHierarchy;

    public bool IsSpeechOrFocusShown => TalkingPersonHandler.IsShown || DarkPanel.GameObject.ActiveInHierarchy;

    public void OpenTalkingPersonDialog(string term) => TalkingPersonHandler.OpenDialog(term);

    /// <summary>The records of finished steps; the very list of the loaded save, extended as steps finish.</summary>
    public List<TutorialStepSaveEntryDto> TutorialStepsFinishedList { get; private set; } = [];

    /// <summary>The handlers found under <see cref="TutorialStepshandlersParent"/>, in hierarchy order.</summary>
    public IReadOnlyList<StepToHandlerDto> HandlersList => _handlersList;

    /// <summary>The handler started last (or waiting for the game to load), if any.</summary>
    public TutorialStepHandler? CurrentStepHandler => _tutorialStepHandlerToStart;

    /// <summary>Order position (from 1, without gaps) to the step played there.</summary>
    public IReadOnlyDictionary<int, TutorialSteps> TutorialStepsOrder { get; }

    public event Action<GameItem>? OnGameItemMerged;

    public event Action<GameItem>? OnLootBoxOpened;

    public event Action<GameItem>? OnGameItemStartFly;

    public event Action<GameItem>? OnGameItemStopFly;

    public event Action? OnNewGameItemMergedWindowClosed;

    public event Action? OnTalkingPersonClosed;

    public void ConnectScene(ScenePieces scene) => _scene = scene;

    /// <summary>
    /// Keeps the collaborators, subscribes the save and the talking person's closing, and collects every step
    /// handler under <see cref="TutorialStepshandlersParent"/> (hidden ones too) in hierarchy order.
    /// <paramref name="routineHost"/> is an always-active object that runs the wait for the end of loading.
    /// </summary>
    public void Construct(SaveManager saveManager, IGameSession gameManager, ITutorialAnalytics? analyticsManager, Component routineHost)
    {
        _gameManager = gameManager;
        AnalyticsManager = analyticsManager;
        _routineHost = routineHost;
        saveManager.OnNeedToSave += SaveGameData;
        TalkingPersonHandler.OnTalkingPersonClosed += TalkingPersonClosed;
        _handlersList.Clear();
        if (TutorialStepshandlersParent != null)
        {
            CollectHandlers(TutorialStepshandlersParent);
        }
    }

    private void CollectHandlers(GameObject parent)
    {
        foreach (var component in parent.Components)
        {
            if (component is TutorialStepHandler handler)
            {
                _handlersList.Add(new StepToHandlerDto { TutorialStep = handler.TutorialStep, TutorialStepHandler = handler });
            }
        }

        foreach (var child in parent.Children)
        {
            CollectHandlers(child);
        }
    }

    /// <summary>The first of all loaders: takes the saved list and resumes after the latest finished step.</summary>
    public void LoadGameData(GameSaveDto saveFile)
    {
        saveFile.TutorialV2StepsList ??= [];
        TutorialStepsFinishedList = saveFile.TutorialV2StepsList;
        _latestFinishedStep = 0;
        foreach (var record in TutorialStepsFinishedList)
        {
            if (record != null && record.Completed && record.StepOrder > _latestFinishedStep)
            {
                _latestFinishedStep = record.StepOrder;
            }
        }

        StartNextTutorialStep(firstStepInChain: true);
    }

    public void SaveGameData(GameSaveDto saveFile) => saveFile.TutorialV2StepsList = TutorialStepsFinishedList;

    /// <summary>True when the finished list holds a record for the step.</summary>
    public bool IsStepFinished(TutorialSteps step)
    {
        foreach (var record in TutorialStepsFinishedList)
        {
            if (record != null && record.TutorialStep == step)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The step after the latest finished one, or the end of the chain.</summary>
    public void StartNextTutorialStep(bool firstStepInChain)
    {
        var next = TutorialStepsOrder.GetValueOrDefault(_latestFinishedStep + 1, TutorialSteps.Unknown);
        if (next != TutorialSteps.Unknown)
        {
            StartTutorialStep(next);
            return;
        }

        StopWaits();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "All tutorial steps are finished. latestFinishedStep: {0}", _latestFinishedStep));
        AllTutorialsFinished = true;
        if (!firstStepInChain)
        {
            AnalyticsManager?.SendTutorialFullCompletion();
        }
    }

    /// <summary>Finds the step's handler and starts it as soon as the game has loaded.</summary>
    public void StartTutorialStep(TutorialSteps nextStep)
    {
        var entry = _handlersList.FirstOrDefault(e => e.TutorialStep == nextStep);
        if (entry?.TutorialStepHandler is not { IsDestroyed: false } handler)
        {
            Log.Error("No handler for tutorial step " + nextStep);
            return;
        }

        _tutorialStepHandlerToStart = handler;
        StopWaits();

        // The first check is made at once: a loaded game starts the next step in the same call chain.
        if (_gameManager == null || _gameManager.IsGameLoaded)
        {
            handler.StartStep();
            return;
        }

        _launchRoutine = _routineHost?.StartRoutine(LaunchNextStepAfterGameLoaded());
    }

    private void StopWaits()
    {
        if (_launchRoutine != null)
        {
            _routineHost?.StopRoutine(_launchRoutine);
            _launchRoutine = null;
        }
    }

    private IEnumerator LaunchNextStepAfterGameLoaded()
    {
        while (_gameManager is { IsGameLoaded: false })
        {
            yield return WaitForNextFrame.Instance;
        }

        _launchRoutine = null;
        _tutorialStepHandlerToStart?.StartStep();
    }

    /// <summary>Called by a handler when its step is done: records it and moves on.</summary>
    public void StepCompleted(TutorialSteps tutorialStep)
    {
        var record = TutorialStepsFinishedList.FirstOrDefault(r => r != null && r.TutorialStep == tutorialStep);
        var order = 0;
        foreach (var (position, step) in TutorialStepsOrder.OrderBy(p => p.Key))
        {
            if (step == tutorialStep)
            {
                order = position;
                break;
            }
        }

        if (record != null)
        {
            record.Completed = true;
        }
        else
        {
            TutorialStepsFinishedList.Add(new TutorialStepSaveEntryDto { StepOrder = order, TutorialStep = tutorialStep, Completed = true });
        }

        Log.Info("Tutorial step completed: " + tutorialStep + ".");
        if (_latestFinishedStep >= order)
        {
            Log.Warning("Finished tutrial step order is less than the last one user has completed. Possible error.");
        }

        _latestFinishedStep = order;
        AnalyticsManager?.SendTutorialStepCopleted(tutorialStep);
        StartNextTutorialStep(firstStepInChain: false);
    }

    // Relays from the board, the windows and the talking person; the step handlers listen to the events.
    public void GameItemMerged(GameItem newGameItem) => OnGameItemMerged?.Invoke(newGameItem);

    public void LootBoxOpened(GameItem gameItem) => OnLootBoxOpened?.Invoke(gameItem);

    public void GameItemStartFly(GameItem gameItem) => OnGameItemStartFly?.Invoke(gameItem);

    public void GameItemStopFly(GameItem gameItem) => OnGameItemStopFly?.Invoke(gameItem);

    public void NewGameItemMergedWindowClosed() => OnNewGameItemMergedWindowClosed?.Invoke();

    public void TalkingPersonClosed() => OnTalkingPersonClosed?.Invoke();

    /// <summary>
    /// A completed record for every position of the order: what a save gets when its player began before the
    /// tutorial existed, so that they are not taken through it.
    /// </summary>
    public List<TutorialStepSaveEntryDto> GetCompletelyFinishedTutorialList()
    {
        var list = new List<TutorialStepSaveEntryDto>();
        for (var position = 1; position <= MaxOrderPositionsExamined; position++)
        {
            if (!TutorialStepsOrder.TryGetValue(position, out var step))
            {
                break;
            }

            list.Add(new TutorialStepSaveEntryDto { StepOrder = position, TutorialStep = step, Completed = true });
        }

        return list;
    }
}
