namespace Korrins.Game.Services;

/// <summary>Kinds of advert the mediation service is asked to load at initialisation.</summary>
public enum AdUnit
{
    RewardedVideo = 0,
}

/// <summary>Where a rewarded advert was shown and what it promised; the game only logs its text form.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public override string ToString() =>
        $"placement: {PlacementName}, reward: {RewardName}, amount: {RewardAmount}";
}

/// <summary>Why an advert could not be shown; the game only logs its text form.</summary>
public sealed record AdShowError(int Code, string Description)
{
    public override string ToString() => $"code: {Code}, description: {Description}";
}

/// <summary>
/// The rewarded-video mediation service as the game uses it. What the game relies on: after
/// <see cref="ShowRewardedVideo"/> either <see cref="OnRewardedVideoAdShowFailed"/> or
/// <see cref="OnRewardedVideoAdClosed"/> follows; <see cref="OnRewardedVideoAdRewarded"/> comes when the player has
/// earned the reward, before or shortly after the close; every event is raised on the main thread.
/// </summary>
public interface IRewardedAdService
{
    event Action? OnRewardedVideoAdOpened;

    event Action? OnRewardedVideoAdClosed;

    event Action<bool>? OnRewardedVideoAvailabilityChanged;

    event Action? OnRewardedVideoAdStarted;

    event Action? OnRewardedVideoAdEnded;

    event Action<AdPlacement>? OnRewardedVideoAdRewarded;

    event Action<AdShowError>? OnRewardedVideoAdShowFailed;

    void Init(string applicationKey, IReadOnlyList<AdUnit> adUnits);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    void OnApplicationPause(bool isPaused);
}
