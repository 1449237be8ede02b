using System.Collections;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Ui;

/// <summary>
/// Shows a HUD element only once the highest creature level has reached a threshold and, if asked, the tutorial
/// is over or has reached the step before the one that introduces the element. The tutorial only moves forward,
/// so its conditions are read each frame until they hold and then no more.
/// </summary>
internal sealed class ShowOrHideBasedOnMaxGameItemLevel : Component
{
    private PlayerInfoController _playerInfoController = null!;
    private IGameSession _gameManager = null!;
    private ITutorialProgress _tutorialManager = null!;

    public int VisibleAfterReachingLevel { get; set; }

    public bool OnlyAfterTutorialFinished { get; set; }

    /// <summary>The element waits for this tutorial step to be finished; <see cref="TutorialSteps.Unknown"/>: no step.</summary>
    public TutorialSteps VisibleAfterTutorialStep { get; set; }

    private bool _loaded;

    /// <summary>The element shown or hidden; this component's own object unless set.</summary>
    public GameObject? Target { get; set; }

    public void Init(PlayerInfoController playerInfoController, IGameSession gameManager, ITutorialProgress tutorialManager)
    {
        _playerInfoController = playerInfoController;
        _gameManager = gameManager;
        _tutorialManager = tutorialManager;
        _playerInfoController.OnMaxGameItemLevelReachedChanged += UpdateVisibility;
    }

    public void UpdateVisibility(int level)
    {
        var visible = level >= VisibleAfterReachingLevel && TutorialAllows();
        (Target ?? GameObject).SetActive(visible);
    }

    private bool TutorialAllows() =>
        (!OnlyAfterTutorialFinished || _tutorialManager.AllTutorialsFinished) &&
        (VisibleAfterTutorialStep == TutorialSteps.Unknown || _tutorialManager.IsStepFinished(VisibleAfterTutorialStep));

    protected override void Update()
    {
        // Hidden elements look again each frame while only the tutorial holds them back.
        if (_loaded && !(Target ?? GameObject).ActiveSelf && _playerInfoController.MaxGameItemLevelReached >= VisibleAfterReachingLevel && TutorialAllows())
        {
            UpdateVisibility(_playerInfoController.MaxGameItemLevelReached);
        }
    }

    protected override void Start() => StartRoutine(UpdateOnceLoaded());

    protected override void OnDestroy()
    {
        if (_playerInfoController != null)
        {
            _playerInfoController.OnMaxGameItemLevelReachedChanged -= UpdateVisibility;
        }
    }

    private IEnumerator UpdateOnceLoaded()
    {
        while (!_gameManager.IsGameLoaded)
        {
            yield return WaitForNextFrame.Instance;
        }

        _loaded = true;
        UpdateVisibility(_playerInfoController.MaxGameItemLevelReached);
    }
}
