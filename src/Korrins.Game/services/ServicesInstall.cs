using Korrins.Game.Core;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Ui;
using Korrins.Runtime.Scene;

namespace Korrins.Game.Services;

/// <summary>The screen's sleep control: the game asks once, at start-up, that the screen never sleeps.</summary>
public interface IScreenSleepControl
{
    void SetNeverSleep();
}

/// <summary>What the analytics and sharing subsystems hand the rest of the game.</summary>
/// <param name="KeepScreenAwake">The start-up's first step: the screen never sleeps while the game is in front.</param>
public sealed record ServicesObjects(AnalyticsManager AnalyticsManager, SocialShareManager SocialShareManager, Action KeepScreenAwake);

public static class ServicesInstall
{
    /// <summary>
    /// Builds analytics (initialised when the game manager wakes; the session start when loading ends), the social
    /// share behind the new-creature window's share button, and the store-opened report of the exchange window.
    /// Analytics are written out whenever the game saves.
    /// </summary>
    public static ServicesObjects Install(Scene scene, PlatformServices platform, BuildSettings buildSettings, AnalyticsManager analytics,
        SaveManager saveManager, CurrencyExchangeWindowHandler exchangeWindow, NewMaxLevelGameItemReachedWindowHandler newMaxLevelWindow, AdsManager ads,
        Action<string> showConfirmation)
    {
        analytics.Initialize();
        ads.ConnectAnalytics(analytics);
        exchangeWindow.ConnectAnalytics(platform.RuntimeAnalytics ?? new NoAnalyticsService());
        if (platform.Analytics is IBufferedAnalytics buffered)
        {
            saveManager.OnNeedToSave += _ => buffered.Flush();
        }

        var social = scene.CreateObject("SocialShareManager").AddComponent<SocialShareManager>();
        social.Construct(platform.Social ?? new NoSocialService(), buildSettings.StorePageAddress, showConfirmation);
        if (platform.Social != null)
        {
            // Without a social network the window shows no share button.
            newMaxLevelWindow.ShareWithFriends = social.ShareWithFriends;
        }
        var sleep = platform.ScreenSleep;
        Action keepAwake = sleep != null ? sleep.SetNeverSleep : () => Korrins.Runtime.Logging.Log.Info("This platform cannot keep the screen awake");
        return new ServicesObjects(analytics, social, keepAwake);
    }
}

/// <summary>An analytics service that keeps events in memory until asked to write them out.</summary>
public interface IBufferedAnalytics
{
    /// <summary>Starts writing what is buffered; returns at once.</summary>
    void Flush();
}

/// <summary>A platform without a social network: the kit never initialises, so sharing does nothing.</summary>
public sealed class NoSocialService : ISocialService
{
    public bool IsInitialized => false;

    public bool IsLoggedIn => false;

    public string AppId => "";

    public SocialAccessToken? CurrentAccessToken => null;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
    }

    public void FeedShare(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource,
        Action<SocialResult> callback)
    {
    }
}
