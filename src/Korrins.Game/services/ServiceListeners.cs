namespace Korrins.Game.Services;

/// <summary>Told of each rewarded advert watched to the end (the quests count them).</summary>
internal interface IRewardedAdCounter
{
    void WatchedRewardedAd();
}

/// <summary>The short message window the services tell the player through (the confirmation after a share).</summary>
internal interface IInfoMessageWindow
{
    void ShowMessage(string? message);
}
