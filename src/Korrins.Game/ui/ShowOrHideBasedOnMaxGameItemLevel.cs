using System.Collections;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scene;

namespace Korrins.Game.Ui;

/// <summary>Shows a HUD element only once the highest creature level has reached a threshold (and, if asked, the tutorial is over).</summary>
public sealed class ShowOrHideBasedOnMaxGameItemLevel : Component
{
    private PlayerInfoController _playerInfoController = null!;
    private GameManager _gameManager = null!;
    private TutorialManager _tutorialManager = null!;

    public int VisibleAfterReachingLevel { get; set; }

    public bool OnlyAfterTutorialFinished { get; set; }

    /// <summary>The element shown or hidden; this component's own object unless set.</summary>
    public GameObject? Target { get; set; }

    public void Init(PlayerInfoController playerInfoController, GameManager gameManager, TutorialManager tutorialManager)
    {
        _playerInfoController = playerInfoController;
        _gameManager = gameManager;
        _tutorialManager = tutorialManager;
        _playerInfoController.OnMaxGameItemLevelReachedChanged += UpdateVisibility;
    }

    public void UpdateVisibility(int level)
    {
        var visible = level >= VisibleAfterReachingLevel && (!OnlyAfterTutorialFinished || _tutorialManager.AllTutorialsFinished);
        (Target ?? GameObject).SetActive(visible);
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

        UpdateVisibility(_playerInfoController.MaxGameItemLevelReached);
    }
}
