using System.Collections;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scene;

namespace Korrins.Game.Core;

/// <summary>
/// The game's backbone: runs the start-up sequence once, then drives the economy and the board every frame, pays
/// the time the app was stalled or in the background, autosaves, saves on leaving the app and times the idle tips.
/// Four time rules live here: a frame gap of more than 5 s pays offline earnings, an autosave every 30 s, never two
/// saves within 3 s, and tips after 5 s without input.
/// </summary>
public sealed class GameManager : Component
{
    public const float InactiveTimeToShowTips = 5.0f;
    private const int _secondsBetweenAutoSaves = 30;
    private const double _minimumSecondsBetweenSaves = 3.0;
    private const double _frameGapForOfflineRewardSeconds = 5.0;

    private ConfigsManager _configsManager = null!;
    private SaveManager _saveManager = null!;
    private PlayerInfoController _playerInfoController = null!;
    private TutorialManager _tutorialManager = null!;
    private AudioManager _audioManager = null!;
    private TimeProvider _timeProvider = TimeProvider.System;
    private GameManagerHooks _hooks = new();
    private BezierSpline? _mainFlightSpline;

    private DateTimeOffset _lastFrameTime;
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

    /// <summary>Called by the composition root before the first frame.</summary>
    public void Construct(
        ConfigsManager configsManager,
        SaveManager saveManager,
        PlayerInfoController playerInfoController,
        TutorialManager tutorialManager,
        AudioManager audioManager,
        TimeProvider timeProvider,
        BezierSpline mainFlightSpline,
        GameManagerHooks hooks)
    {
        _mainFlightSpline = mainFlightSpline;
        _configsManager = configsManager;
        _saveManager = saveManager;
        _playerInfoController = playerInfoController;
        _tutorialManager = tutorialManager;
        _audioManager = audioManager;
        _timeProvider = timeProvider;
        _hooks = hooks;
        _lastFrameTime = UtcNow;
        _lastSaveTime = UtcNow;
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
        if ((UtcNow - _lastSaveTime).TotalSeconds < _minimumSecondsBetweenSaves)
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
        _hooks.InitFlyingSlots?.Invoke();
        _hooks.LoadGrid?.Invoke(gameSaveDto);
        _audioManager.LoadGameDate(gameSaveDto);
        _hooks.LoadNotifications?.Invoke(gameSaveDto);
        _hooks.LoadRanking?.Invoke(gameSaveDto);
    }

    protected override void Awake()
    {
        _lastFrameTime = UtcNow;
        _hooks.OnCreated?.Invoke();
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
        _hooks.KeepScreenAwake?.Invoke();
        while (!_configsManager.IsConfigsLoaded)
        {
            yield return WaitForNextFrame.Instance;
        }

        _saveManager.LoadNow(LoadGameData);
        // Loads that read or write big files in the background finish on later frames; the splash stays up.
        while (_hooks.ContinueLoading is { } continueLoading && !continueLoading())
        {
            yield return WaitForNextFrame.Instance;
        }

        _lastSaveTime = UtcNow;
        _lastFrameTime = UtcNow;

        // The shop builds its panels on its first opening; doing it behind the loading screen keeps the first
        // real opening instant.
        if (_hooks.ShopWindow is { } shop)
        {
            shop.OpenWindow();
            while (shop.WindowNeverOpenedBefore)
            {
                yield return WaitForNextFrame.Instance;
            }

            shop.CloseWindow();
            yield return WaitForNextFrame.Instance;
        }

        // Windows that build much on their first opening do it now, one a frame.
        foreach (var warmUp in _hooks.WarmUps)
        {
            warmUp();
            yield return WaitForNextFrame.Instance;
        }

        _hooks.SendSessionStartAnalytics?.Invoke();
        IsGameLoaded = true;
    }

    protected override void Update()
    {
        if (IsGameLoaded)
        {
            _hooks.QuestsUpdate?.Invoke();
            _playerInfoController.InternalUpdate();
            _hooks.GridInternalUpdate?.Invoke();

            var gap = UtcNow - _lastFrameTime;
            if (gap.TotalSeconds > _frameGapForOfflineRewardSeconds)
            {
                // The app was paused or stalled: the player is paid for the gap as for time away.
                _playerInfoController.GiveOfflineReward(_saveManager.GetSaveFile(), gap);
            }

            if ((UtcNow - _lastSaveTime).TotalSeconds > _secondsBetweenAutoSaves)
            {
                SaveNow();
            }

            CheckUiTooltips();
        }

        _lastFrameTime = UtcNow;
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

        if (!_showTips && now - _lastActionGameTime > InactiveTimeToShowTips && !(_hooks.IsAnyPopupWindowsActive?.Invoke() ?? false))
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
        // waiting in the upgrade offer) hand it over first; then the save must happen even right after an autosave.
        var settled = false;
        foreach (var settle in _hooks.SettleBeforeQuit)
        {
            settled |= settle();
        }

        if (settled)
        {
            _saveManager.SaveNow();
            _lastSaveTime = UtcNow;
        }
        else
        {
            SaveNow();
        }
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

/// <summary>A window the start-up sequence opens once behind the loading screen so its first real opening is instant.</summary>
public interface IWarmUpWindow
{
    bool WindowNeverOpenedBefore { get; }

    void OpenWindow();

    void CloseWindow();
}

/// <summary>
/// The game manager's calls into subsystems that the composition root connects: each is the real subsystem's
/// operation, left unset only while that subsystem is not part of the game.
/// </summary>
public sealed class GameManagerHooks
{
    public Action? OnCreated { get; set; }

    public Action? KeepScreenAwake { get; set; }

    public Action? InitFlyingSlots { get; set; }

    public Action<GameSaveDto>? LoadGrid { get; set; }

    public Action<GameSaveDto>? LoadNotifications { get; set; }

    public Action<GameSaveDto>? LoadRanking { get; set; }

    /// <summary>Takes the next step of the loads still running in the background; true once all are done.</summary>
    public Func<bool>? ContinueLoading { get; set; }

    public IWarmUpWindow? ShopWindow { get; set; }

    /// <summary>Run behind the loading screen after the shop's warm-up, one a frame.</summary>
    public List<Action> WarmUps { get; } = [];

    public Action? SendSessionStartAnalytics { get; set; }

    public Action? QuestsUpdate { get; set; }

    public Action? GridInternalUpdate { get; set; }

    public Func<bool>? IsAnyPopupWindowsActive { get; set; }

    /// <summary>Run when the game quits, before its last save; each returns true when it handed something over.</summary>
    public List<Func<bool>> SettleBeforeQuit { get; } = [];
}
