using Korrins.Game.Save;

namespace Korrins.Game.Lifecycle;

/// <summary>A subsystem that takes its part of the save when it is loaded.</summary>
internal interface IGameDataLoader
{
    void LoadGameData(GameSaveDto gameSaveDto);
}

/// <summary>A subsystem the game manager steps every frame once the game is loaded.</summary>
internal interface IGameFrameStep
{
    void StepFrame();
}

/// <summary>
/// Something the player still holds in a window when the game quits (offline money not collected, a bought
/// creature waiting for an answer); it hands it over before the last save.
/// </summary>
internal interface IQuitSettler
{
    /// <summary>Hands over what is still held; the quit's save follows.</summary>
    void SettleOnQuit();
}

/// <summary>Tells whether a popup window is open (the idle tips wait while one is).</summary>
internal interface IPopupWindowsState
{
    bool IsAnyPopupWindowsActive();
}

/// <summary>Runs when the game manager is created, before the start-up sequence (analytics initialisation).</summary>
internal interface IGameCreatedHandler
{
    void OnGameCreated();
}

/// <summary>Keeps the screen from dimming while the game runs; asked first thing in the start-up sequence.</summary>
internal interface IScreenAwakeKeeper
{
    void KeepScreenAwake();
}

/// <summary>
/// A load that does its file work in the background: started with the save's fan-out, it is asked on each later
/// frame of the start-up to take its next step, and the game counts as loaded only once it is done.
/// </summary>
internal interface IBackgroundLoad
{
    /// <summary>Takes the next step on the main thread; true once everything is done.</summary>
    bool ContinueLoading();
}

/// <summary>Something that builds ahead, behind the loading screen, what its first use would otherwise build (a window's rows).</summary>
internal interface IWarmUp
{
    void WarmUp();
}

/// <summary>Runs once the start-up sequence has ended (session-start analytics).</summary>
internal interface ISessionStartHandler
{
    void OnSessionStart();
}

/// <summary>A window the start-up sequence opens once behind the loading screen so its first real opening is instant.</summary>
internal interface IWarmUpWindow
{
    bool WindowNeverOpenedBefore { get; }

    void OpenWindow();

    void CloseWindow();
}

/// <summary>
/// The running game as the subsystems see it (the game manager): whether the start-up sequence has ended, and when
/// the idle tips start and stop.
/// </summary>
public interface IGameSession
{
    /// <summary>False until the start-up sequence has ended; never goes back to false.</summary>
    bool IsGameLoaded { get; }

    event Action? OnShowTipsStart;

    event Action? OnShowTipsStop;
}

/// <summary>
/// What the game manager drives, each a real subsystem: the board and the tournament load with the save, the quests
/// and the grid step every frame, the shop warms up behind the loading screen. The optional lists hold the
/// services a build may lack (analytics, keeping the screen awake, the reminders); an empty list is a build
/// without them.
/// </summary>
internal sealed class GameSubsystems
{
    /// <summary>Loads right after the economy: the flying slots, then the grid.</summary>
    public required IGameDataLoader Board { get; init; }

    /// <summary>Stepped after the economy each frame.</summary>
    public required IGameFrameStep Grid { get; init; }

    /// <summary>Stepped before the economy each frame.</summary>
    public required IGameFrameStep Quests { get; init; }

    /// <summary>Loads last, once the reminders are in.</summary>
    public required IGameDataLoader Ranking { get; init; }

    public required IWarmUpWindow ShopWindow { get; init; }

    public required IPopupWindowsState Popups { get; init; }

    public List<IGameCreatedHandler> OnCreated { get; } = [];

    public List<IScreenAwakeKeeper> ScreenAwakeKeepers { get; } = [];

    /// <summary>Load after the sound settings and before the tournament (the reminders).</summary>
    public List<IGameDataLoader> NotificationLoaders { get; } = [];

    public List<ISessionStartHandler> OnSessionStart { get; } = [];

    /// <summary>Loads still running in the background after the fan-out (the tournament file), waited for in this order.</summary>
    public List<IBackgroundLoad> BackgroundLoads { get; } = [];

    /// <summary>Run behind the loading screen at the end of the shop's warm-up.</summary>
    public List<IWarmUp> WarmUps { get; } = [];

    /// <summary>Run in this order when the game quits, before its last save.</summary>
    public List<IQuitSettler> SettleBeforeQuit { get; } = [];
}
