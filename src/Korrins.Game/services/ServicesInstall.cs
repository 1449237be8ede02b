using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Services;

/// <summary>What the adverts need.</summary>
/// <param name="WindowsCanvas">The spinner shows over every popup window, on their canvas.</param>
public sealed record ServicesDependencies(
    Korrins.Runtime.Scene.Scene Scene,
    Canvas WindowsCanvas,
    TweenEngine Tweens,
    AudioManager AudioManager,
    PlayerInfoController PlayerInfoController,
    CoroutinesHelper Coroutines,
    IRewardedAdService AdService,
    BuildSettings BuildSettings,
    QuestsManager QuestsManager);

/// <summary>The adverts and the spinner shown while one loads.</summary>
public sealed record ServicesParts(AdsManager AdsManager, SpinnerPopupHandler Spinner);

/// <summary>Installs the rewarded adverts.</summary>
public static class ServicesInstall
{
    public static ServicesParts Install(ServicesDependencies d)
    {
        var ads = d.Scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        var spinner = SpinnerPopupHandler.Create(d.WindowsCanvas.GameObject);
        spinner.Construct(d.Tweens);
        ads.Construct(d.AudioManager, d.PlayerInfoController, spinner, d.Coroutines, d.AdService, d.BuildSettings, d.QuestsManager);
        return new ServicesParts(ads, spinner);
    }
}
