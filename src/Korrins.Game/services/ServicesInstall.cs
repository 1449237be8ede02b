using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Services;

/// <summary>What the adverts, analytics and sharing need.</summary>
/// <param name="WindowsCanvas">The spinner shows over every popup window, on their canvas.</param>
/// <param name="Platform">The platform's analytics, social network and screen sleep control, where it has them.</param>
/// <param name="InfoMessageWindow">Shows the player the short confirmation after a share.</param>
internal sealed record ServicesDependencies(
    Korrins.Runtime.Scenes.Scene Scene,
    Canvas WindowsCanvas,
    TweenEngine Tweens,
    AudioManager AudioManager,
    PlayerInfoController PlayerInfoController,
    CoroutinesHelper Coroutines,
    IRewardedAdService AdService,
    BuildSettings BuildSettings,
    IRewardedAdCounter QuestsManager,
    IServicesPlatform Platform,
    AnalyticsManager AnalyticsManager,
    SaveManager SaveManager,
    IInfoMessageWindow InfoMessageWindow);

/// <summary>The adverts and their spinner, analytics, sharing and the screen's sleep control.</summary>
/// <param name="ShareWithFriends">The new-creature window's share button; null without a social network (no button).</param>
/// <param name="RuntimeAnalytics">Told each time the exchange opens.</param>
internal sealed record ServicesParts(
    AdsManager AdsManager,
    SpinnerPopupHandler Spinner,
    AnalyticsManager AnalyticsManager,
    SocialShareManager SocialShareManager,
    Action? ShareWithFriends,
    IRuntimeAnalyticsService RuntimeAnalytics,
    IScreenAwakeKeeper ScreenAwakeKeeper);

/// <summary>What the services take from the platform's services, where it has them (null: it lacks one).</summary>
internal interface IServicesPlatform
{
    IAttributionAnalyticsService? Analytics { get; }

    IRuntimeAnalyticsService? RuntimeAnalytics { get; }

    ISocialService? Social { get; }

    IScreenSleepControl? ScreenSleep { get; }
}

/// <summary>The screen's sleep control: the game asks once, at start-up, that the screen never sleeps.</summary>
public interface IScreenSleepControl
{
    void SetNeverSleep();
}

/// <summary>An analytics service that keeps events in memory until asked to write them out.</summary>
public interface IBufferedAnalytics
{
    /// <summary>Starts writing what is buffered; returns at once.</summary>
    void Flush();
}

/// <summary>
/// Installs the rewarded adverts; analytics (initialised when the game manager is created, the session start when
/// loading ends, written out whenever the game saves, every closed advert reported); the social share behind the
/// new-creature window's share button; and the screen's sleep control for the start-up.
/// </summary>
internal static class ServicesInstall
{
    public static ServicesParts Install(ServicesDependencies d)
    {
        var ads = d.Scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        var spinner = SpinnerPopupHandler.Create(d.WindowsCanvas.GameObject);
        spinner.Construct(d.Tweens);
        ads.Construct(new AdsManager.Collaborators(d.AudioManager, d.PlayerInfoController, spinner, d.Coroutines, d.AdService, d.BuildSettings, d.QuestsManager));
        ads.ConnectAnalytics(d.AnalyticsManager);

        if (d.Platform.Analytics is IBufferedAnalytics buffered)
        {
            d.SaveManager.OnNeedToSave += _ => buffered.Flush();
        }

        var social = d.Scene.CreateObject("SocialShareManager").AddComponent<SocialShareManager>();
        social.Construct(d.Platform.Social ?? new NoSocialService(), d.BuildSettings.StorePageAddress, d.InfoMessageWindow.ShowMessage);
        Action? share = d.Platform.Social != null ? social.ShareWithFriends : null;

        return new ServicesParts(ads, spinner, d.AnalyticsManager, social, share, d.Platform.RuntimeAnalytics ?? new NoAnalyticsService(),
            new ScreenAwakeKeeper(d.Platform.ScreenSleep));
    }

    /// <summary>Asks the platform once that the screen never sleeps; a platform without the control says so.</summary>
    private sealed class ScreenAwakeKeeper(IScreenSleepControl? control) : IScreenAwakeKeeper
    {
        public void KeepScreenAwake()
        {
            if (control != null)
            {
                control.SetNeverSleep();
            }
            else
            {
                Log.Info("This platform cannot keep the screen awake");
            }
        }
    }
}

/// <summary>A platform without a social network: the kit never initialises, so sharing does nothing.</summary>
internal sealed class NoSocialService : ISocialService
{
    public bool IsInitialized => false;

    public bool IsLoggedIn => false;

    public string ApplicationId => "";

    public SocialAccessToken? AccessToken => null;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
    }

    public void SendActivation()
    {
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
    }

    public void PostLink(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource,
        Action<SocialResult> callback)
    {
    }
}
