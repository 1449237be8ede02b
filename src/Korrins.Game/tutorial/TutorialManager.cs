using Korrins.Game.Board;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tutorial;

/// <summary>
/// The first-run tutorial: its play order, the list of finished steps kept in the save, and the queries the rest of
/// the game gates on (the free loot boxes wait for <see cref="TutorialSteps.GameItemStartFly2"/>, the offline
/// window and the upgrade offers for the whole tutorial). The step handlers that play the steps come with the
/// tutorial's scenes; until then a new player's chain simply waits at its first step.
/// </summary>
public class TutorialManager
{
    private const int MaxOrderPositionsExamined = 999;

    public TutorialManager()
    {
        var order = new Dictionary<int, TutorialSteps>();
        for (var step = TutorialSteps.TalkingPerson1; step <= TutorialSteps.UfoWindowFreeButtonTap1; step++)
        {
            order.Add((int)step, step);
        }

        // The ranking steps were added later and play before the tier-2 currency part.
        order.Add(24, TutorialSteps.RankingAppear1);
        order.Add(25, TutorialSteps.TalkingPersonRankingWindowOpen);
        order.Add(26, TutorialSteps.TalkingPerson7);
        for (var step = TutorialSteps.Tier2CurrencyBuyButton; step <= TutorialSteps.TalkingPerson8; step++)
        {
            order.Add(order.Count + 1, step);
        }

        TutorialStepsOrder = order;
    }

    private int _latestFinishedStep;

    /// <summary>Subscribes the tutorial's own entry to every save.</summary>
    public void Construct(SaveManager saveManager)
    {
        saveManager.OnNeedToSave += SaveGameData;
    }

    /// <summary>True once the chain has run past its last position.</summary>
    public bool AllTutorialsFinished { get; private set; }

    /// <summary>The records of finished steps; the very list of the loaded save, extended as steps finish.</summary>
    public List<TutorialStepSaveEntryDto> TutorialStepsFinishedList { get; private set; } = [];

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
            // The step's handler starts it; handlers are part of the tutorial's scenes.
            return;
        }

        Log.Info("All tutorial steps are finished. latestFinishedStep: " + _latestFinishedStep);
        AllTutorialsFinished = true;
    }

    public event Action<GameItem>? OnGameItemMerged;

    public event Action<GameItem>? OnLootBoxOpened;

    public event Action<GameItem>? OnGameItemStartFly;

    public event Action<GameItem>? OnGameItemStopFly;

    public event Action? OnNewGameItemMergedWindowClosed;

    // Relays from the board and the windows; the step handlers listen to the events.
    public void GameItemMerged(GameItem newGameItem) => OnGameItemMerged?.Invoke(newGameItem);

    public void LootBoxOpened(GameItem gameItem) => OnLootBoxOpened?.Invoke(gameItem);

    public void GameItemStartFly(GameItem gameItem) => OnGameItemStartFly?.Invoke(gameItem);

    public void GameItemStopFly(GameItem gameItem) => OnGameItemStopFly?.Invoke(gameItem);

    public void NewGameItemMergedWindowClosed() => OnNewGameItemMergedWindowClosed?.Invoke();

    /// <summary>Order position (from 1, without gaps) to the step played there.</summary>
    public IReadOnlyDictionary<int, TutorialSteps> TutorialStepsOrder { get; }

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
