using System.Globalization;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Services;

/// <summary>
/// The attribution and marketing analytics service the game reports to: an event is a name and an optional map
/// of text parameters.
/// </summary>
public interface IAttributionAnalyticsService
{
    void SetDeveloperKey(string developerKey);

    void SetDebugMode(bool isDebug);

    void SetApplicationIdentifier(string applicationIdentifier);

    /// <param name="callbackReceiverName">The scene object that receives the service's callbacks.</param>
    void StartService(string developerKey, string callbackReceiverName);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues);
}

/// <summary>Which in-game store a store-opened event is about.</summary>
public enum StoreType
{
    Soft = 0,
    Premium = 1,
}

/// <summary>The runtime's own analytics service: only its standard store-opened event is used.</summary>
public interface IRuntimeAnalyticsService
{
    void StoreOpened(StoreType storeType);
}

/// <summary>
/// Turns moments of play into analytics events: reaching level 3, each new highest creature level, hard currency
/// earned and spent by source, four tutorial milestones and every rewarded advert watched. Sending never disturbs
/// the game: each send runs isolated, and a failure is logged and forgotten.
/// </summary>
internal sealed class AnalyticsManager : IGameCreatedHandler, ISessionStartHandler, ITutorialAnalytics
{
    /// <summary>The name of the scene object that receives the attribution service's callbacks.</summary>
    public const string CallbackReceiverName = "AnalyticsManager";

    private const string IsolationMessage =
        "Exception has occured while trying to send analytics info. Isolated and continue processing without it. Exception: ";

    private readonly PlayerInfoController _playerInfoController;
    private readonly IAttributionAnalyticsService _service;
    private readonly string _developerKey;
    private readonly string _applicationIdentifier;
    private bool _initialized;

    public AnalyticsManager(PlayerInfoController playerInfoController, IAttributionAnalyticsService service, BuildSettings buildSettings)
    {
        _playerInfoController = playerInfoController;
        _service = service;
        _developerKey = buildSettings.AttributionDeveloperKey;
        _applicationIdentifier = buildSettings.ApplicationIdentifier;
    }

    /// <summary>Once, when the game manager wakes: starts the service and listens to the economy.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        LoadAttributionAnalytics();
        _playerInfoController.OnLevelUp += SendLevelUp;
        _playerInfoController.OnMaxGameItemLevelReachedChanged += SendNewMaxGameItemLevelAchieved;
        _playerInfoController.OnHardCurrencyRecieved += SendHardCurrencyRecieved;
        _playerInfoController.OnHardCurrencySpent += SendHardCurrencySpent;
    }

    public void SendLevelUp(int level)
    {
        if (level == 3)
        {
            Send("level_" + level.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SendNewMaxGameItemLevelAchieved(int newMaxGameItemLevel) =>
        Send("max_item_level_achieved_" + newMaxGameItemLevel.ToString(CultureInfo.InvariantCulture));

    public void SendHardCurrencyRecieved(int input, string source)
    {
        if (!string.IsNullOrEmpty(source))
        {
            Send("hard_recieved_" + source);
        }
    }

    public void SendHardCurrencySpent(int input, string source)
    {
        if (!string.IsNullOrEmpty(source))
        {
            Send("hard_spend_" + source);
        }
    }

    /// <summary>Called by the tutorial for every finished step; four of them are milestones.</summary>
    public void SendTutorialStepCopleted(TutorialSteps tutorialStep)
    {
        var milestone = tutorialStep switch
        {
            TutorialSteps.GameItemStartFly2 => 1,
            TutorialSteps.SpeedBoostClose1 => 2,
            TutorialSteps.UfoWindowFreeButtonTap1 => 3,
            TutorialSteps.ShopWindowClose => 4,
            _ => 0,
        };
        if (milestone == 0)
        {
            return;
        }

        Send("tutorial_step_complete_" + milestone.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Called by the tutorial when its last step is finished during play; the milestones say enough.</summary>
    public void SendTutorialFullCompletion()
    {
    }

    public void SendAdView(string adType, string lastRewardName, int rewardedAdsWatched, int playerLevel) =>
        Send("ad_view", new Dictionary<string, string>
        {
            ["af_level"] = playerLevel.ToString(CultureInfo.InvariantCulture),
            ["counter"] = rewardedAdsWatched.ToString(CultureInfo.InvariantCulture),
            ["item_received"] = lastRewardName ?? "",
            ["ad_type"] = adType ?? "",
        });

    /// <summary>Once per start when loading ends; the level, balance and best creature are in the save, so no event.</summary>
    public void SendSessionStartAnalytics()
    {
    }

    void IGameCreatedHandler.OnGameCreated() => Initialize();

    void ISessionStartHandler.OnSessionStart() => SendSessionStartAnalytics();

    /// <summary>The runtime analytics' store-opened event, isolated like every send.</summary>
    public static void ReportStoreOpened(IRuntimeAnalyticsService runtimeAnalytics, StoreType storeType)
    {
        try
        {
            runtimeAnalytics.StoreOpened(storeType);
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    public static void LogException(Exception exception) => Log.Error(IsolationMessage + exception);

    private void LoadAttributionAnalytics()
    {
        try
        {
            _service.SetDeveloperKey(_developerKey);
            _service.SetDebugMode(false);
            _service.SetApplicationIdentifier(_applicationIdentifier);
            _service.StartService(_developerKey, CallbackReceiverName);
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    private void Send(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        try
        {
            _service.SendEvent(eventName, parameters);
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }
}

/// <summary>A platform without analytics: events go nowhere.</summary>
internal sealed class NoAnalyticsService : IAttributionAnalyticsService, IRuntimeAnalyticsService
{
    public void SetDeveloperKey(string developerKey)
    {
    }

    public void SetDebugMode(bool isDebug)
    {
    }

    public void SetApplicationIdentifier(string applicationIdentifier)
    {
    }

    public void StartService(string developerKey, string callbackReceiverName)
    {
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
    }

    public void StoreOpened(StoreType storeType)
    {
    }
}
