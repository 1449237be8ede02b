/*
 * Drives the game's own advert service through the real advert manager, from the request to the
 * result the caller receives. The service runs as a system of the host's loop, so stepping the
 * host moves an advert through its phases, while the test calls Close in the player's place. The
 * tests of random loading and of the settings parser use the service and its settings directly,
 * without the manager.
 */
using Korrins.Game.Services;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using static Korrins.Game.Services.AdsManager;

namespace Korrins.Game.Tests.Services;

public sealed class HouseAdServiceTests
{
    /// <summary>
    /// The seed is fixed so that runs repeat, and adding the service to the loop is what lets host
    /// steps advance it.
    /// </summary>
    private static AdsTestContext WithHouseAds(HouseAdAvailability availability, double chance = 0.5) =>
        new(host =>
        {
            var service = new HouseAdService(new HouseAdSettings { Availability = availability, Chance = chance }, new Random(5));
            host.Loop.AddSystem(service);
            return service;
        });

    /// <summary>
    /// Valid only for contexts made by WithHouseAds. The context's own Service property casts to
    /// the scripted service and would throw here.
    /// </summary>
    private static HouseAdService House(AdsTestContext ads) => (HouseAdService)ads.AdService;

    [Fact]
    public void An_advert_watched_to_the_end_and_closed_pays_in_the_close_frame()
    {
        using var ads = WithHouseAds(HouseAdAvailability.Always);
        using var log = LogCapture.Begin();
        var house = House(ads);
        Assert.True(ads.Ads.IsReadyAdRewarded());

        ads.Request();
        Assert.Equal(HouseAdPhase.Opening, house.Phase);
        ads.Host.Step();
        Assert.Equal(HouseAdPhase.Playing, house.Phase);

        // Playback lasts about five seconds: at 4.9 the reward is still out of reach, and 0.2
        // later it is earned.
        ads.Host.StepSeconds(4.9);
        Assert.False(house.CanCloseWithReward, "the close button comes only once the advert has played");
        ads.Host.StepSeconds(0.2);
        Assert.True(house.CanCloseWithReward);
        Assert.Empty(ads.Results);

        house.Close();

        // No frame is stepped after Close, so the result has to arrive within that call.
        Assert.Equal([AdShowResult.Finished], ads.Results.Select(r => r.Result));
        Assert.False(house.IsShowing);
        Assert.True(ads.Ads.IsReadyAdRewarded(), "the next advert is ready at once");
        // The order matters as much as the entries: the reward comes before the close, the result
        // follows the close, and the next advert becomes available last.
        Assert.Equal(
            [
                "RewardedVideoAvailabilityChangedEvent: False",
                "RewardedVideoAdOpenedEvent",
                "RewardedVideoAdStartedEvent",
                "RewardedVideoAdEndedEvent",
                "RewardedVideoAdRewardedEvent: placement: DefaultRewardedVideo, reward: Reward, amount: 1",
                "RewardedVideoAdClosedEvent",
                "ShowResult Finished",
                "RewardedVideoAvailabilityChangedEvent: True",
            ],
            log.Messages(LogLevel.Information));
    }

    [Fact]
    public void Closing_early_forfeits_the_reward()
    {
        using var ads = WithHouseAds(HouseAdAvailability.Always);
        var house = House(ads);
        ads.Request();
        ads.Host.StepSeconds(2);

        house.Close();
        // Two seconds plus these three reach the advert's full length, so a playback that ran on
        // after the close could show up as a second result.
        ads.Host.StepSeconds(3);

        Assert.Equal([AdShowResult.Skipped], ads.Results.Select(r => r.Result));
    }

    [Fact]
    public void With_adverts_set_to_never_a_request_fails_after_the_availability_wait()
    {
        using var ads = WithHouseAds(HouseAdAvailability.Never);
        using var log = LogCapture.Begin();

        ads.Request();
        // The wait for an advert lasts about four seconds: there is no result at 3.9, and the
        // failure is in by 4.1.
        ads.Host.StepSeconds(3.9);
        Assert.Empty(ads.Results);
        ads.Host.StepSeconds(0.2);

        Assert.Equal([AdShowResult.Failed], ads.Results.Select(r => r.Result));
        Assert.False(House(ads).IsShowing);
        Assert.False(ads.Audio.IsMuted);
        ads.Host.StepSeconds(SpinnerPopupHandler.FadeSeconds + 0.05);
        Assert.False(ads.Spinner.IsShown, "the spinner fades out after the failure");
        Assert.True(log.Contains(LogLevel.Information, "RewardedVideoAdShowFailedEvent: code: 1, description: no advert is loaded"));
    }

    [Fact]
    public void Playback_holds_while_the_application_is_paused()
    {
        using var ads = WithHouseAds(HouseAdAvailability.Always);
        var house = House(ads);
        ads.Request();
        ads.Host.StepSeconds(1);

        ads.Host.Loop.SetPaused(true);
        ads.Host.StepSeconds(10);
        Assert.Equal(HouseAdPhase.Playing, house.Phase);
        ads.Host.Loop.SetPaused(false);
        // One second before the pause and 4.1 after it make 5.1 seconds of playback, just past the
        // end. Had the ten paused seconds counted, the phase check above would already have
        // failed.
        ads.Host.StepSeconds(4.1);

        Assert.Equal(HouseAdPhase.Played, house.Phase);
    }

    [Fact]
    public void Random_availability_loads_with_its_chance_and_retries_a_failed_load()
    {
        var loads = 0;
        var available = 0;
        // One generator serves all 200 services. Seeding a new one for each run would repeat the
        // same draw and give all or nothing.
        var random = new Random(21);
        for (var run = 0; run < 200; run++)
        {
            var service = new HouseAdService(new HouseAdSettings { Availability = HouseAdAvailability.Random, Chance = 0.3 }, random);
            service.Init("key", [AdUnit.RewardedVideo]);
            loads++;
            available += service.IsRewardedVideoAvailable() ? 1 : 0;
        }

        // At a chance of 0.3 about 60 of the 200 loads should succeed; 40 to 80 are accepted.
        Assert.InRange(available / (double)loads, 0.2, 0.4);

        var host = new HeadlessHost();
        // With a retry each second, 30 seconds leave room for many draws at even odds, so one
        // failed load cannot decide the outcome.
        var retried = new HouseAdService(new HouseAdSettings { Availability = HouseAdAvailability.Random, Chance = 0.5, RetrySeconds = 1 }, new Random(3));
        host.Loop.AddSystem(retried);
        retried.Init("key", [AdUnit.RewardedVideo]);
        host.StepSeconds(30);
        Assert.True(retried.IsRewardedVideoAvailable(), "a failed load is tried again until one succeeds");
    }

    /// <summary>
    /// Letter case and surrounding spaces do not matter to the parser.
    /// </summary>
    [Theory]
    [InlineData("always", HouseAdAvailability.Always)]
    [InlineData("NEVER", HouseAdAvailability.Never)]
    [InlineData(" random ", HouseAdAvailability.Random)]
    public void Availability_reads_its_names(string text, HouseAdAvailability expected)
    {
        Assert.True(HouseAdSettings.TryParseAvailability(text, out var availability));
        Assert.Equal(expected, availability);
    }

    /// <summary>
    /// Null is refused with false like any unknown word, not with an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sometimes")]
    [InlineData(null)]
    public void Other_availability_texts_are_refused(string? text) =>
        Assert.False(HouseAdSettings.TryParseAvailability(text, out _));
}
