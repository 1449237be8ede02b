using Korrins.Game.Core;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tests.Economy;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;
using static Korrins.Game.Services.AdsManager;

namespace Korrins.Game.Tests.Services;

/// <summary>
/// The advert manager on a headless scene with its real collaborators (spinner, audio, delayed-action host) and a
/// service the test drives. The game has started and the sound is up, as when a player taps an advert button.
/// </summary>
internal sealed class AdsTestContext : IDisposable
{
    private readonly EconomyTestContext _economy = new();

    /// <summary>With <paramref name="createService"/> the manager talks to that service instead of the scripted one.</summary>
    public AdsTestContext(Func<HeadlessHost, IRewardedAdService>? createService = null)
    {
        Host = new HeadlessHost();
        Tweens = Host.Loop.AddTweenEngine();
        AdService = createService?.Invoke(Host) ?? new ScriptedAdService(Host.Clock);
        Audio = new AudioManager(new AudioMixer(new NullAudioBackend()), AudioListItem.CreateDefaultList());
        Audio.SetMute(false);

        var scene = Host.Scene;
        var coroutines = scene.CreateObject("CoroutinesHelper").AddComponent<CoroutinesHelper>();
        Quests = new QuestsManager(_economy.Player, _economy.Configs);
        var canvas = UiFactory.Canvas(scene, "SpinnerCanvas", sortingOrder: 1000);
        var buildSettings = BuildSettings.Load(ResourceLoader.Default);
        Analytics = new RecordingAnalytics();
        var info = InfoMessageWindowHandler.Create(canvas.GameObject);
        info.Construct(Audio);
        var ads = ServicesInstall.Install(new ServicesDependencies(scene, canvas, Tweens, Audio, _economy.Player, coroutines, AdService, buildSettings, Quests,
            new PlatformServices(AdService, new RecordingUrlOpener(), Analytics: Analytics), new AnalyticsManager(_economy.Player, Analytics, buildSettings),
            _economy.Save, info));
        Spinner = ads.Spinner;
        Ads = ads.AdsManager;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>The analytics the adverts report to.</summary>
    public RecordingAnalytics Analytics { get; }

    public QuestsManager Quests { get; }

    public TweenEngine Tweens { get; }

    public IRewardedAdService AdService { get; }

    public ScriptedAdService Service => (ScriptedAdService)AdService;

    public AudioManager Audio { get; }

    public SpinnerPopupHandler Spinner { get; }

    public AdsManager Ads { get; }

    public List<(AdShowResult Result, double Time)> Results { get; } = [];

    public double Now => Host.Clock.Time;

    /// <summary>Requests an advert whose results land in <see cref="Results"/>.</summary>
    public void Request(string rewardName = "game_item_3") =>
        Ads.ShowAdWithRewardCallback(result => Results.Add((result, Now)), rewardName);

    public void Dispose() => _economy.Dispose();
}
