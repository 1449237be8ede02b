namespace Korrins.Game.Services;

/// <summary>Told of each rewarded advert watched to the end (the quests count them).</summary>
public interface IRewardedAdCounter
{
    void WatchedRewardedAd();
}

/// <summary>The short message window the services tell the player through (the confirmation after a share).</summary>
public interface IInfoMessageWindow
{
    void ShowMessage(string? message);
}
