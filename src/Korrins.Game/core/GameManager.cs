using System.Collections;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Core;

/// <summary>
/// The game's backbone: runs the start-up sequence once, then drives the economy and the board every frame, pays
/// the time the app was stalled or in the background, autosaves, saves on leaving the app and times the idle tips.
/// Four time rules live here: a frame gap of more than 5 s pays offline earnings, an autosave every 30 s, never two
/// saves within 3 s (but the quit always saves), and tips after 5 s without input.
/// </summary>
public sealed class GameManager : Component, IGameSession
{
    public const float InactiveTimeToShowTips = 5.0f;
    private const int SecondsBetweenAutoSaves = 30;
    private const double MinimumSecondsBetweenSaves = 3.0;
    private const double FrameGapForOfflineRewardSeconds = 5.0;

    private ConfigsManager _configsManager = null!;
    private SaveManager _saveManager = null!;
    private PlayerInfoController _playerInfoController = null!;
    private TutorialManager _tutorialManager = null!;
    private AudioManager _audioManager = null!;
    private TimeProvider _timeProvider = null!;
    private GameSubsystems _subsystems = null!;
    private BezierSpline? _mainFlightSpline;

    private DateTimeOffset _lastSaveTime;
    private float _lastActionGameTime;
    private bool _showTips;
    private bool _startupStarted;

    public event Action? OnShowTipsStart;

    public event Action? OnShowTipsStop;

    /// <summary>False until the start-up sequence has ended; never goes back to false.</summary>
    public bool IsGameLoaded { get; private set; }

    /// <summary>Setting the value it already has does nothing; otherwise raises the start or stop event.</summary>
    public bool ShowTips
    {
        get => _showTips;
        set
        {
            if (_showTips == value)
            {
                return;
            }

            _showTips = value;
            if (value)
            {
                OnShowTipsStart?.Invoke();
            }
            else
            {
                OnShowTipsStop?.Invoke();
            }
        }
    }

    /// <summary>Called by the composition root before the first frame; the subsystems told of the game's creation hear it here.</summary>
    public void Construct(
        ConfigsManager configsManager,
        SaveManager saveManager,
        PlayerInfoController playerInfoController,
        TutorialManager tutorialManager,
        AudioManager audioManager,
        TimeProvider timeProvider,
        BezierSpline mainFlightSpline,
        GameSubsystems subsystems)
    {
        _mainFlightSpline = mainFlightSpline;
        _configsManager = configsManager;
        _saveManager = saveManager;
        _playerInfoController = playerInfoController;
        _tutorialManager = tutorialManager;
        _audioManager = audioManager;
        _timeProvider = timeProvider;
        _subsystems = subsystems;
        _lastSaveTime = UtcNow;
        foreach (var created in _subsystems.OnCreated)
        {
            created.OnGameCreated();
        }
    }

    /// <summary>The route every flying creature circles.</summary>
    public BezierSpline? GetMainFlightSpline() => _mainFlightSpline;

    /// <summary>Logs the full version string.</summary>
    public void TestInfo() => Log.Info(BuildConstants.GetFullVersionString());

    /// <summary>Counts the time to the next autosave from now (the quiet-frame benchmark keeps saves out of its frames).</summary>
    internal void PostponeAutosave() => _lastSaveTime = UtcNow;

    /// <summary>Saves unless the last save is less than 3 seconds old.</summary>
    public void SaveNow()
    {
        if ((UtcNow - _lastSaveTime).TotalSeconds < MinimumSecondsBetweenSaves)
        {
            return;
        }

        _saveManager.SaveNow();
        _lastSaveTime = UtcNow;
    }

    /// <summary>The save-file-loaded fan-out, in the order each subsystem depends on the one before.</summary>
    public void LoadGameData(GameSaveDto gameSaveDto)
    {
        _tutorialManager.LoadGameData(gameSaveDto);
        _playerInfoController.LoadGameData(gameSaveDto);
        _subsystems.Board.LoadGameData(gameSaveDto);
        _audioManager.LoadGameDate(gameSaveDto);
        foreach (var notifications in _subsystems.NotificationLoaders)
        {
            notifications.LoadGameData(gameSaveDto);
        }

        _subsystems.Ranking.LoadGameData(gameSaveDto);
    }

    protected override void Start()
    {
        if (!_startupStarted)
        {
            _startupStarted = true;
            StartRoutine(StartUpSequence());
        }
    }

    private IEnumerator StartUpSequence()
    {
        foreach (var keeper in _subsystems.ScreenAwakeKeepers)
        {
            keeper.KeepScreenAwake();
        }

        while (!_configsManager.IsConfigsLoaded)
        {
            yield return WaitForNextFrame.Instance;
        }

        _saveManager.LoadNow(LoadGameData);
        // Loads that read or write big files in the background finish on later frames; the splash stays up.
        foreach (var load in _subsystems.BackgroundLoads)
        {
            while (!load.ContinueLoading())
            {
                yield return WaitForNextFrame.Instance;
            }
        }

        _lastSaveTime = UtcNow;

        // The shop builds its panels on its first opening; doing it behind the loading screen keeps the first
        // real opening instant.
        var shop = _subsystems.ShopWindow;
        shop.OpenWindow();
        while (shop.WindowNeverOpenedBefore)
        {
            yield return WaitForNextFrame.Instance;
        }

        shop.CloseWindow();

        // Other windows that build much on their first opening do it now, with the shop's last frame.
        foreach (var warmUp in _subsystems.WarmUps)
        {
            warmUp.WarmUp();
        }

        yield return WaitForNextFrame.Instance;

        foreach (var session in _subsystems.OnSessionStart)
        {
            session.OnSessionStart();
        }

        IsGameLoaded = true;
    }

    protected override void Update()
    {
        _saveManager.StepFrame();
        if (IsGameLoaded)
        {
            // Measured on the trusted time line, first in the frame so that every timer read below has taken any
            // jump of the clock: a clock moved back and forward again is no gap.
            var gap = _playerInfoController.TakeTrustedElapsedTime();
            if (gap.TotalSeconds > FrameGapForOfflineRewardSeconds)
            {
                // The app was paused or stalled: the player is paid for the gap as for time away.
                _playerInfoController.GiveOfflineReward(_saveManager.GetSaveFile(), gap);
            }

            _subsystems.Quests.StepFrame();
            _playerInfoController.InternalUpdate();
            _subsystems.Grid.StepFrame();

            if ((UtcNow - _lastSaveTime).TotalSeconds > SecondsBetweenAutoSaves)
            {
                SaveNow();
            }

            CheckUiTooltips();
        }
    }

    private void CheckUiTooltips()
    {
        var now = (float)Clock.Time;
        if (Scene.Input.AnyHeld)
        {
            _lastActionGameTime = now;
            ShowTips = false;
            return;
        }

        if (!_showTips && now - _lastActionGameTime > InactiveTimeToShowTips && !_subsystems.Popups.IsAnyPopupWindowsActive())
        {
            ShowTips = true;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (!IsGameLoaded)
        {
            return;
        }

        // Windows that still hold something of the player's (offline money not collected, a bought creature
        // waiting in the upgrade offer) hand it over first. Then the quit save is written even right after another
        // save: what the player did in those last seconds (a purchase, a merge) would otherwise be lost, and no
        // save follows this one.
        foreach (var settler in _subsystems.SettleBeforeQuit)
        {
            settler.SettleOnQuit();
        }

        _saveManager.SaveNow();
        _lastSaveTime = UtcNow;

        // The process ends after this: the last save is on disk before it does.
        _saveManager.FinishWrites();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (IsGameLoaded && paused)
        {
            SaveNow();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (IsGameLoaded && !focused)
        {
            SaveNow();
        }
    }

    private DateTimeOffset UtcNow => _timeProvider.GetUtcNow();
}
