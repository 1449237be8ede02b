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

    private Collaborators _deps = null!;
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

    /// <summary>What the start-up sequence and the frame work with, given once by <see cref="Construct"/>.</summary>
    internal sealed record Collaborators(
        ConfigsManager ConfigsManager,
        SaveManager SaveManager,
        PlayerInfoController PlayerInfoController,
        TutorialManager TutorialManager,
        AudioManager AudioManager,
        TimeProvider TimeProvider,
        BezierSpline MainFlightSpline,
        GameSubsystems Subsystems);

    /// <summary>Called by the composition root before the first frame; the subsystems told of the game's creation hear it here.</summary>
    internal void Construct(Collaborators deps)
    {
        _mainFlightSpline = deps.MainFlightSpline;
        _deps = deps;
        _lastSaveTime = UtcNow;
        foreach (var created in _deps.Subsystems.OnCreated)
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

        _deps.SaveManager.SaveNow();
        _lastSaveTime = UtcNow;
    }

    /// <summary>The save-file-loaded fan-out, in the order each subsystem depends on the one before.</summary>
    public void LoadGameData(GameSaveDto gameSaveDto)
    {
        _deps.TutorialManager.LoadGameData(gameSaveDto);
        _deps.PlayerInfoController.LoadGameData(gameSaveDto);
        _deps.Subsystems.Board.LoadGameData(gameSaveDto);
        _deps.AudioManager.LoadGameDate(gameSaveDto);
        foreach (var notifications in _deps.Subsystems.NotificationLoaders)
        {
            notifications.LoadGameData(gameSaveDto);
        }

        _deps.Subsystems.Ranking.LoadGameData(gameSaveDto);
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
        foreach (var keeper in _deps.Subsystems.ScreenAwakeKeepers)
        {
            keeper.KeepScreenAwake();
        }

        while (!_deps.ConfigsManager.IsConfigsLoaded)
        {
            yield return WaitForNextFrame.Instance;
        }

        _deps.SaveManager.LoadNow(LoadGameData);
        // Loads that read or write big files in the background finish on later frames; the splash stays up.
        foreach (var load in _deps.Subsystems.BackgroundLoads)
        {
            while (!load.ContinueLoading())
            {
                yield return WaitForNextFrame.Instance;
            }
        }

        _lastSaveTime = UtcNow;

        // The shop builds its panels on its first opening; doing it behind the loading screen keeps the first
        // real opening instant.
        var shop = _deps.Subsystems.ShopWindow;
        shop.OpenWindow();
        while (shop.WindowNeverOpenedBefore)
        {
            yield return WaitForNextFrame.Instance;
        }

        shop.CloseWindow();

        // Other windows that build much on their first opening do it now, with the shop's last frame.
        foreach (var warmUp in _deps.Subsystems.WarmUps)
        {
            warmUp.WarmUp();
        }

        yield return WaitForNextFrame.Instance;

        foreach (var session in _deps.Subsystems.OnSessionStart)
        {
            session.OnSessionStart();
        }

        IsGameLoaded = true;
    }

    protected override void Update()
    {
        _deps.SaveManager.StepFrame();
        if (IsGameLoaded)
        {
            // Measured on the trusted time line, first in the frame so that every timer read below has taken any
            // jump of the clock: a clock moved back and forward again is no gap.
            var gap = _deps.PlayerInfoController.TakeTrustedElapsedTime();
            if (gap.TotalSeconds > FrameGapForOfflineRewardSeconds)
            {
                // The app was paused or stalled: the player is paid for the gap as for time away.
                _deps.PlayerInfoController.GiveOfflineReward(_deps.SaveManager.GetSaveFile(), gap);
            }

            _deps.Subsystems.Quests.StepFrame();
            _deps.PlayerInfoController.InternalUpdate();
            _deps.Subsystems.Grid.StepFrame();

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

        if (!_showTips && now - _lastActionGameTime > InactiveTimeToShowTips && !_deps.Subsystems.Popups.IsAnyPopupWindowsActive())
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
        foreach (var settler in _deps.Subsystems.SettleBeforeQuit)
        {
            settler.SettleOnQuit();
        }

        _deps.SaveManager.SaveNow();
        _lastSaveTime = UtcNow;

        // The process ends after this: the last save is on disk before it does.
        _deps.SaveManager.FinishWrites();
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

    private DateTimeOffset UtcNow => _deps.TimeProvider.GetUtcNow();
}
