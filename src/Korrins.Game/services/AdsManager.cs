using System.Collections;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Services;

/// <summary>
/// The one place that talks to the rewarded-advert service. A caller hands over a result callback and a reward
/// name; the manager shows the spinner, mutes the game, waits up to 4 s for an advert, plays it, follows the
/// service's events, waits up to 2.5 s of game time for the reward to be confirmed, and then invokes the callback
/// exactly once. Only the latest request is tracked.
/// </summary>
internal sealed class AdsManager : Component
{
    /// <summary>With an advert ready the spinner hides itself after this long even if the service never answers.</summary>
    public const int SpinnerLimitWhenReadySeconds = 65;

    /// <summary>Availability is checked at 0, 1, 2 and 3 s; after the last wait the advert is requested anyway.</summary>
    public const int AvailabilityWaits = 4;

    /// <summary>A closed advert whose reward the service has not confirmed by then counts as skipped.</summary>
    public const float RewardConfirmationSeconds = 2.5f;

    private static readonly WaitForSeconds _availabilityWait = new(1f);
    private static readonly AdUnit[] _adUnits = [AdUnit.RewardedVideo];

    private Collaborators _deps = null!;
    private string _applicationKey = "";

    private Action<AdShowResult>? _lastAdCallback;
    private string _lastRewardName = "";
    private bool _userRewardForVideoActivated;
    private int _rewardedAdsWatched;
    private bool _serviceAttached;
    private Routine? _availabilityWaitRoutine;
    private Routine? _confirmationWaitRoutine;

    public enum AdShowResult
    {
        Failed = 0,
        Skipped = 1,
        Finished = 2,
    }

    /// <summary>When an advert was last asked to play or last reported back (UTC); the smallest value until then.</summary>
    private AnalyticsManager? _analyticsManager;

    public DateTimeOffset LastTimeRewardedAdShowed { get; private set; } = DateTimeOffset.MinValue;

    /// <summary>The reward name of the latest request; it stays after the request has ended.</summary>
    public string LastRewardName => _lastRewardName;

    /// <summary>Rewarded adverts closed since the game started.</summary>
    public int RewardedAdsWatched => _rewardedAdsWatched;

    /// <summary>True while a caller waits for its result.</summary>
    public bool IsRequestPending => _lastAdCallback != null;

    /// <summary>Each closed advert is reported as "ad_view"; without analytics nothing is reported.</summary>
    public void ConnectAnalytics(AnalyticsManager analyticsManager) => _analyticsManager = analyticsManager;

    /// <summary>What the adverts work with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        AudioManager AudioManager,
        PlayerInfoController PlayerInfoController,
        SpinnerPopupHandler SpinnerPopupHandler,
        CoroutinesHelper CoroutinesHelper,
        IRewardedAdService AdService,
        BuildSettings BuildSettings,
        IRewardedAdCounter QuestsManager);

    public void Construct(Collaborators deps)
    {
        _deps = deps;
        _applicationKey = deps.BuildSettings.AdvertApplicationKey;
    }

    /// <summary>
    /// Requests a rewarded advert; <paramref name="adCallback"/> is invoked exactly once, later, with the result. A
    /// new request replaces the callback and reward name of a pending one.
    /// </summary>
    public void ShowAdWithRewardCallback(Action<AdShowResult> adCallback, string rewardName)
    {
        _lastAdCallback = adCallback;
        _lastRewardName = rewardName ?? "";

        // A wait left over from the replaced request would ask the service for a second advert.
        StopRoutine(_availabilityWaitRoutine);
        _availabilityWaitRoutine = null;

        if (IsReadyAdRewarded())
        {
            _deps.SpinnerPopupHandler.StartSpinner(SpinnerLimitWhenReadySeconds);
            DoShowAdWithReward();
            return;
        }

        _deps.SpinnerPopupHandler.StartSpinner(0);
        _availabilityWaitRoutine = StartRoutine(WaitForAvailabilityThenShow());
    }

    public bool IsReadyAdRewarded() => _deps.AdService.IsRewardedVideoAvailable();

    public double SecondsSinceLastRewardedAdShowed() => (Clock.UtcNow - LastTimeRewardedAdShowed).TotalSeconds;

    public void RewardedVideoAdOpenedEvent() => Log.Info("RewardedVideoAdOpenedEvent");

    public void RewardedVideoAdStartedEvent() => Log.Info("RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => Log.Info("RewardedVideoAdEndedEvent");

    public void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log.Info("RewardedVideoAvailabilityChangedEvent: " + (available ? "True" : "False"));

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info("RewardedVideoAdRewardedEvent: " + placement);
        _userRewardForVideoActivated = true;
    }

    public void RewardedVideoAdShowFailedEvent(AdShowError error)
    {
        Log.Info("RewardedVideoAdShowFailedEvent: " + error);
        RewardedAdsCallback(AdShowResult.Failed, unmute: true);
    }

    /// <summary>A closed advert counts as finished here; whether it earned the reward is settled by the confirmation wait.</summary>
    public void RewardedVideoAdClosedEvent()
    {
        Log.Info("RewardedVideoAdClosedEvent");
        RewardedAdsCallback(AdShowResult.Finished, unmute: true);
        _rewardedAdsWatched += 1;

        _analyticsManager?.SendAdView("rewarded", _lastRewardName, _rewardedAdsWatched, _deps.PlayerInfoController.PlayerLevel);
    }

    /// <summary>The result step: unmutes, logs, counts the watched advert for a pending request and hands the result out.</summary>
    public void RewardedAdsCallback(AdShowResult result, bool unmute)
    {
        if (unmute)
        {
            _deps.AudioManager.SetMute(false);
        }

        var needsConfirmation = false;
        switch (result)
        {
            case AdShowResult.Finished:
                Log.Info("ShowResult Finished");
                if (_lastAdCallback != null)
                {
                    _deps.QuestsManager.WatchedRewardedAd();
                    needsConfirmation = !_userRewardForVideoActivated;
                }

                break;
            case AdShowResult.Skipped:
                Log.Info("ShowResult Skipped");
                break;
            case AdShowResult.Failed:
                Log.Info("ShowResult Failed");
                break;
            default:
                Log.Warning("ShowResult: unknown response.");
                break;
        }

        // An event that belongs to no request changes nothing more.
        if (_lastAdCallback == null)
        {
            return;
        }

        LastTimeRewardedAdShowed = Clock.UtcNow;
        if (needsConfirmation)
        {
            _deps.CoroutinesHelper.StopRoutine(_confirmationWaitRoutine);
            _confirmationWaitRoutine = _deps.CoroutinesHelper.StartRoutine(WaitToConfirmUserHasBeenRewardedForVideo());
        }
        else
        {
            SendRewardedAdWatchedResult(result);
        }
    }

    protected override void Start() => InitAdvertService();

    protected override void OnDestroy() => DetachAdvertService();

    protected override void OnApplicationPause(bool paused) => _deps.AdService.OnApplicationPause(paused);

    private void InitAdvertService()
    {
        if (_serviceAttached)
        {
            return;
        }

        _serviceAttached = true;
        _deps.AdService.OnRewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        _deps.AdService.OnRewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        _deps.AdService.OnRewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        _deps.AdService.OnRewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        _deps.AdService.OnRewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        _deps.AdService.OnRewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        _deps.AdService.OnRewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        _deps.AdService.Init(_applicationKey, _adUnits);
    }

    private void DetachAdvertService()
    {
        if (!_serviceAttached)
        {
            return;
        }

        _serviceAttached = false;
        _deps.AdService.OnRewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        _deps.AdService.OnRewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        _deps.AdService.OnRewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        _deps.AdService.OnRewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        _deps.AdService.OnRewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        _deps.AdService.OnRewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        _deps.AdService.OnRewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
    }

    private IEnumerator WaitForAvailabilityThenShow()
    {
        for (var wait = 0; wait < AvailabilityWaits; wait++)
        {
            if (IsReadyAdRewarded())
            {
                break;
            }

            yield return _availabilityWait;
        }

        _availabilityWaitRoutine = null;
        DoShowAdWithReward();
    }

    private void DoShowAdWithReward()
    {
        // A confirmation left over from an advert that was already settled must not pay for this one.
        _userRewardForVideoActivated = false;
        _deps.AudioManager.SetMute(true);
        LastTimeRewardedAdShowed = Clock.UtcNow;
        _deps.AdService.ShowRewardedVideo();
    }

    private IEnumerator WaitToConfirmUserHasBeenRewardedForVideo()
    {
        var startTime = _deps.CoroutinesHelper.Clock.Time;
        while (true)
        {
            if (_userRewardForVideoActivated)
            {
                _confirmationWaitRoutine = null;
                SendRewardedAdWatchedResult(AdShowResult.Finished);
                yield break;
            }

            if (_deps.CoroutinesHelper.Clock.Time - startTime < RewardConfirmationSeconds)
            {
                yield return WaitForNextFrame.Instance;
                continue;
            }

            _confirmationWaitRoutine = null;
            SendRewardedAdWatchedResult(AdShowResult.Skipped);
            yield break;
        }
    }

    private void SendRewardedAdWatchedResult(AdShowResult result)
    {
        _userRewardForVideoActivated = false;
        _deps.SpinnerPopupHandler.StopSpinner();
        var callback = _lastAdCallback;
        _lastAdCallback = null;
        callback?.Invoke(result);
    }
}
