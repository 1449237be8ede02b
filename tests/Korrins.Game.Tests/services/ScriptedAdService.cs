using Korrins.Game.Services;
using Korrins.Runtime.Timing;

namespace Korrins.Game.Tests.Services;

/// <summary>
/// An advert service the test drives by hand: it answers availability as told, records what the game asks of it,
/// and raises each event only when the test says so.
/// </summary>
internal sealed class ScriptedAdService(GameClock clock) : IRewardedAdService
{
    public event Action? OnRewardedVideoAdOpened;

    public event Action? OnRewardedVideoAdClosed;

    public event Action<bool>? OnRewardedVideoAvailabilityChanged;

    public event Action? OnRewardedVideoAdStarted;

    public event Action? OnRewardedVideoAdEnded;

    public event Action<AdPlacement>? OnRewardedVideoAdRewarded;

    public event Action<AdShowError>? OnRewardedVideoAdShowFailed;

    public bool Available { get; set; }

    public List<(string Key, AdUnit[] Units)> Inits { get; } = [];

    /// <summary>Game time of every availability question.</summary>
    public List<double> AvailabilityChecks { get; } = [];

    /// <summary>Game time of every show request.</summary>
    public List<double> Shows { get; } = [];

    public List<bool> Pauses { get; } = [];

    public static AdPlacement Placement { get; } = new("DefaultRewardedVideo", "Creature", 1);

    public void Init(string applicationKey, IReadOnlyList<AdUnit> adUnits) => Inits.Add((applicationKey, [.. adUnits]));

    public bool IsRewardedVideoAvailable()
    {
        AvailabilityChecks.Add(clock.Time);
        return Available;
    }

    public void ShowRewardedVideo() => Shows.Add(clock.Time);

    public void OnApplicationPause(bool isPaused) => Pauses.Add(isPaused);

    public void Opened() => OnRewardedVideoAdOpened?.Invoke();

    public void Started() => OnRewardedVideoAdStarted?.Invoke();

    public void Ended() => OnRewardedVideoAdEnded?.Invoke();

    public void Rewarded() => OnRewardedVideoAdRewarded?.Invoke(Placement);

    public void Closed() => OnRewardedVideoAdClosed?.Invoke();

    public void ShowFailed(AdShowError error) => OnRewardedVideoAdShowFailed?.Invoke(error);

    public void AvailabilityChanged(bool available)
    {
        Available = available;
        OnRewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>Opened, started, ended, rewarded, closed: an advert watched to the end.</summary>
    public void PlayToTheEnd()
    {
        Opened();
        Started();
        Ended();
        Rewarded();
        Closed();
    }
}
