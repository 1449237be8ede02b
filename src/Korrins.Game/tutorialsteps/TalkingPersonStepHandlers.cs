using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorialsteps;

/// <summary>
/// A speech of the talking person. It waits until the player has enough hard currency, a high enough level and a
/// high enough creature (each 0 unless set), re-checking whenever a level-up or new-creature window closes; then
/// it opens the talking person with its term and ends when the player dismisses her. A message for the player
/// (a save kept aside at the start, an advert that failed) is read first, and a level-up window (the first merge
/// opens one) is collected first: the speech would cover them and what it talks about.
/// </summary>
internal sealed class TutorialTalkingPersonStepHandler : TutorialStepHandler
{
    private TutorialSteps _tutorialStep;
    private string _termToShow = "";
    private TutorialManager _tutorialManager = null!;
    private LevelUpWindowHandler _levelUpWindowHandler = null!;
    private PlayerInfoController _playerInfoController = null!;

    public int PlayerLevelRequired { get; init; }

    public int HardCurrencyRequired { get; init; }

    public int GameItemLevelRequired { get; init; }

    /// <summary>The message window; the speech waits while it is open.</summary>
    public required InfoMessageWindowHandler InfoMessageWindow { get; init; }

    public bool IsActive { get; private set; }

    /// <summary>The localisation term of the speech.</summary>
    public string TermToShow => _termToShow;

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialSteps tutorialStep, string termToShow, TutorialManager tutorialManager, LevelUpWindowHandler levelUpWindowHandler,
        PlayerInfoController playerInfoController)
    {
        _tutorialStep = tutorialStep;
        _termToShow = termToShow;
        _tutorialManager = tutorialManager;
        _levelUpWindowHandler = levelUpWindowHandler;
        _playerInfoController = playerInfoController;
    }

    public override void StartStep()
    {
        GameObject.SetActive(true);
        IsActive = true;
        _levelUpWindowHandler.OnWindowClosed += CheckIfCanStartTutorialStep;
        _tutorialManager.OnNewGameItemMergedWindowClosed += CheckIfCanStartTutorialStep;
        InfoMessageWindow.OnWindowClosed += CheckIfCanStartTutorialStep;
        CheckIfCanStartTutorialStep();
    }

    public void CheckIfCanStartTutorialStep()
    {
        if (IsActive
            && !InfoMessageWindow.IsShown
            && !_levelUpWindowHandler.IsShown
            && _playerInfoController.HardCurrency >= HardCurrencyRequired
            && _playerInfoController.PlayerLevel >= PlayerLevelRequired
            && _playerInfoController.MaxGameItemLevelReached >= GameItemLevelRequired)
        {
            DoStartStep();
        }
    }

    public void DoStartStep()
    {
        _levelUpWindowHandler.OnWindowClosed -= CheckIfCanStartTutorialStep;
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        InfoMessageWindow.OnWindowClosed -= CheckIfCanStartTutorialStep;
        _tutorialManager.OnTalkingPersonClosed -= CompleteStep;
        _tutorialManager.OnTalkingPersonClosed += CompleteStep;
        _tutorialManager.TalkingPersonHandler.OpenDialog(_termToShow);
    }

    public override void CompleteStep()
    {
        if (!IsActive)
        {
            return;
        }

        GameObject.SetActive(false);
        IsActive = false;
        _levelUpWindowHandler.OnWindowClosed -= CheckIfCanStartTutorialStep;
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        InfoMessageWindow.OnWindowClosed -= CheckIfCanStartTutorialStep;
        _tutorialManager.OnTalkingPersonClosed -= CompleteStep;
        _tutorialManager.StepCompleted(TutorialStep);
    }
}

/// <summary>
/// Waits for a creature of <see cref="GameItemLevelRequired"/>, then points at the HUD tournament button; ends
/// when the tournament window opens.
/// </summary>
internal sealed class TutorialRankingAppear1StepHandler : TutorialFocusStepHandler
{
    private TutorialSteps _tutorialStep = TutorialSteps.RankingAppear1;
    private PlayerInfoController _playerInfoController = null!;
    private MainUiCanvasHandler _mainUiCanvasHandler = null!;

    public int GameItemLevelRequired { get; init; } = 7;

    /// <summary>The HUD tournament button's image.</summary>
    public required Image TargetUiImage { get; init; }

    public required TournamentWindowHandler TournamentWindow { get; init; }

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialManager tutorialManager, PlayerInfoController playerInfoController, MainUiCanvasHandler mainUiCanvasHandler,
        TweenEngine tweens, TutorialSteps tutorialStep = TutorialSteps.RankingAppear1)
    {
        _tutorialStep = tutorialStep;
        _playerInfoController = playerInfoController;
        _mainUiCanvasHandler = mainUiCanvasHandler;
        ConstructBase(tutorialManager, tweens);
    }

    public override void StartStep()
    {
        Activate();
        _tutorialManager.OnNewGameItemMergedWindowClosed += CheckIfCanStartTutorialStep;
        CheckIfCanStartTutorialStep();
    }

    public void CheckIfCanStartTutorialStep()
    {
        if (IsActive && _playerInfoController.MaxGameItemLevelReached >= GameItemLevelRequired)
        {
            DoStartStep();
        }
    }

    public void DoStartStep()
    {
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        _mainUiCanvasHandler.CloseAllPopupWindowsIfAnyOpened();
        TournamentWindow.OnWindowOpened -= CompleteStep;
        TournamentWindow.OnWindowOpened += CompleteStep;

        FocusOnUiTarget(TargetUiImage.GameObject);
        ShowTapHint(UiScreenPoint(TargetUiImage.GameObject));
    }

    protected override void DetachListeners()
    {
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        TournamentWindow.OnWindowOpened -= CompleteStep;
    }
}

/// <summary>
/// Waits for a creature of <see cref="GameItemLevelRequired"/>, then brings the tutorial's bonus ship with a speech
/// and points at the ship as it flies; ends when the ship's window opens.
/// </summary>
internal sealed class TutorialTalkingPersonUfoAppearStepHandler : TutorialFocusStepHandler
{
    private TutorialSteps _tutorialStep = TutorialSteps.TalkingPersonUfoAppear1;
    private string _termToShow = "";
    private PlayerInfoController _playerInfoController = null!;
    private MainUiCanvasHandler _mainUiCanvasHandler = null!;
    private bool _needToUpdateAnimations;

    public int GameItemLevelRequired { get; init; } = 5;

    /// <summary>The ship's image (it flies, so the focus follows it).</summary>
    public required BonusUfoObjectHandler BonusUfoObjectHandler { get; init; }

    public required FlyingBonusUfoHandler FlyingBonusUfoHandler { get; init; }

    public required FlyingBonusUfoWindow FlyingBonusUfoWindow { get; init; }

    public override TutorialSteps TutorialStep => _tutorialStep;

    public string TermToShow => _termToShow;

    public void Construct(TutorialSteps tutorialStep, string termToShow, TutorialManager tutorialManager, PlayerInfoController playerInfoController,
        MainUiCanvasHandler mainUiCanvasHandler, TweenEngine tweens)
    {
        _tutorialStep = tutorialStep;
        _termToShow = termToShow;
        _playerInfoController = playerInfoController;
        _mainUiCanvasHandler = mainUiCanvasHandler;
        ConstructBase(tutorialManager, tweens);
    }

    public override void StartStep()
    {
        Activate();
        _tutorialManager.OnNewGameItemMergedWindowClosed += CheckIfCanStartTutorialStep;
        CheckIfCanStartTutorialStep();
    }

    public void CheckIfCanStartTutorialStep()
    {
        if (IsActive && !_needToUpdateAnimations && _playerInfoController.MaxGameItemLevelReached >= GameItemLevelRequired)
        {
            DoStartStep();
        }
    }

    public void DoStartStep()
    {
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        _mainUiCanvasHandler.CloseAllPopupWindowsIfAnyOpened();
        FlyingBonusUfoWindow.OnWindowOpened -= CompleteStep;
        FlyingBonusUfoWindow.OnWindowOpened += CompleteStep;
        FlyingBonusUfoHandler.ShowBonusForTutorial();
        _tutorialManager.TalkingPersonHandler.OpenDialog(_termToShow, PromptTerm);
        FocusOnUiTarget(BonusUfoObjectHandler.GameObject);
        ShowTapHint(UiScreenPoint(BonusUfoObjectHandler.GameObject));
        _needToUpdateAnimations = true;
    }

    /// <summary>The ship flies: the hole and the cursor follow it.</summary>
    public void UpdateDarkPanelAndCursorPositions()
    {
        _darkPanel.SetUpFromTarget(BonusUfoObjectHandler.GameObject);
        MoveCursor(UiScreenPoint(BonusUfoObjectHandler.GameObject));
    }

    protected override void Update()
    {
        if (_needToUpdateAnimations)
        {
            UpdateDarkPanelAndCursorPositions();
        }
    }

    /// <summary>The speech ends with the tap on the ship, so it says so.</summary>
    public const string PromptTerm = "TalkingPerson_TapTheShip";

    protected override void AfterDeactivated()
    {
        _needToUpdateAnimations = false;

        // The tap on the ship that opened its window answered the speech too.
        if (_tutorialManager.TalkingPersonHandler.IsShown)
        {
            _tutorialManager.TalkingPersonHandler.OnUserClicked();
        }
    }

    protected override void DetachListeners()
    {
        _tutorialManager.OnNewGameItemMergedWindowClosed -= CheckIfCanStartTutorialStep;
        FlyingBonusUfoWindow.OnWindowOpened -= CompleteStep;
    }
}

/// <summary>Opens the bonus ship's window with a free reward and points at its reward button.</summary>
internal sealed class TutorialFlyingBonusUfoBuyStepHandler : TutorialButtonStepHandler
{
    protected override GameObject? OwnWindow => FlyingBonusUfoWindowHandler.GameObject;

    private TutorialSteps _tutorialStep = TutorialSteps.UfoWindowFreeButtonTap1;

    /// <summary>The bonus ship's window; <see cref="TutorialButtonStepHandler.TargetButton"/> is its reward button (it pays without an advert here).</summary>
    public required FlyingBonusUfoWindow FlyingBonusUfoWindowHandler { get; init; }

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialSteps tutorialStep, TutorialManager tutorialManager, MainUiCanvasHandler mainUiCanvasHandler, TweenEngine tweens)
    {
        _tutorialStep = tutorialStep;
        Construct(tutorialManager, mainUiCanvasHandler, tweens);
    }

    public override void StartStep()
    {
        Activate();
        var window = FlyingBonusUfoWindowHandler;
        OpenAlone(window, window.GameObject);
        window.DontShowAdsGiveFreeReward = true;
        PointAtButton();
    }
}
