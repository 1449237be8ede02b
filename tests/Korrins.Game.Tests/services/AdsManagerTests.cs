/*
 * Checks how a rewarded advert request runs from the call to its result, and what the spinner, the
 * sound and the counters do meanwhile. AdsTestContext joins the manager to a scripted service that
 * records calls and stays silent until a test sends its events. A test requests an advert, moves
 * time with Host and raises events such as Opened, Rewarded and Closed; results are collected with
 * the time at which they arrive. The order of Rewarded and Closed matters, because a close without
 * a reward starts a wait of 2.5 s.
 */
using Korrins.Game.Services;
using Korrins.Runtime.Logging;
using static Korrins.Game.Services.AdsManager;

namespace Korrins.Game.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Creating the context already attaches the service, so the single Init is there before the
    /// test does anything.
    /// </summary>
    [Fact]
    public void Start_attaches_the_service_with_the_shipped_application_key_and_rewarded_video()
    {
        using var ads = new AdsTestContext();

        var init = Assert.Single(ads.Service.Inits);
        Assert.Equal("5a1f0e6c", init.Key);
        Assert.Equal([AdUnit.RewardedVideo], init.Units);
    }

    [Fact]
    public void Ready_advert_watched_to_the_end_finishes_in_the_frame_it_closes()
    {
        using var ads = new AdsTestContext();
        using var log = LogCapture.Begin();
        // Availability must be set before the request; otherwise the request goes into the wait
        // for an advert and no show is recorded yet.
        ads.Service.Available = true;

        ads.Request("game_item_4");

        Assert.Single(ads.Service.Shows);
        Assert.True(ads.Spinner.IsShown, "the spinner is up while the advert loads");
        Assert.True(ads.Audio.IsMuted, "the game is muted while the advert plays");
        // The time is taken when the show is asked for, before the service reports that anything
        // has opened.
        Assert.Equal(ads.Host.Time.GetUtcNow(), ads.Ads.LastTimeRewardedAdShowed);

        ads.Host.StepSeconds(5);
        // The reward comes before the close, so the result is known at the close and needs no
        // further frame. That is why the result's time equals the current time.
        ads.Service.PlayToTheEnd();

        Assert.Equal([AdShowResult.Finished], ads.Results.Select(r => r.Result));
        Assert.Equal(ads.Now, ads.Results[0].Time);
        Assert.False(ads.Audio.IsMuted, "closing the advert brings the sound back");
        Assert.False(ads.Ads.IsRequestPending);
        Assert.Equal(1, ads.Ads.RewardedAdsWatched);
        Assert.Equal("game_item_4", ads.Ads.LastRewardName);
        Assert.Equal(
            [
                "RewardedVideoAdOpenedEvent",
                "RewardedVideoAdStartedEvent",
                "RewardedVideoAdEndedEvent",
                "RewardedVideoAdRewardedEvent: " + ScriptedAdService.Placement,
                "RewardedVideoAdClosedEvent",
                "ShowResult Finished",
            ],
            log.Messages(LogLevel.Information));

        // Running on past the 2.5 s wait shows that a finished request does not deliver a second
        // result.
        ads.Host.StepSeconds(5);
        Assert.Single(ads.Results);
        Assert.False(ads.Spinner.IsShown, "the spinner goes once the result is out");
    }

    [Fact]
    public void Reward_confirmed_one_second_after_the_close_finishes_then()
    {
        using var ads = new AdsTestContext();
        ads.Service.Available = true;
        ads.Request();
        ads.Service.Opened();
        ads.Service.Closed();
        var closedAt = ads.Now;

        ads.Host.StepSeconds(1);
        Assert.Empty(ads.Results);
        Assert.True(ads.Spinner.IsShown, "the spinner stays while the reward is unconfirmed");

        // The event alone is not expected to deliver the result; the step lets the waiting code
        // see it. The result then comes about 1 s after the close instead of at the end of the
        // wait.
        ads.Service.Rewarded();
        ads.Host.Step();

        var result = Assert.Single(ads.Results);
        Assert.Equal(AdShowResult.Finished, result.Result);
        Assert.InRange(result.Time - closedAt, 1.0, 1.05);
    }

    [Fact]
    public void Closed_without_a_reward_is_skipped_after_two_and_a_half_seconds_of_game_time()
    {
        using var ads = new AdsTestContext();
        using var log = LogCapture.Begin();
        ads.Service.Available = true;
        ads.Request();
        ads.Service.Opened();
        ads.Service.Closed();
        var closedAt = ads.Now;

        // The watched advert counts at the close, before the confirmation wait settles the reward.
        Assert.True(log.Contains(LogLevel.Information, "ShowResult Finished"));
        Assert.Equal(1, ads.Ads.RewardedAdsWatched);
        Assert.False(ads.Audio.IsMuted);

        // Game time, not real time: at half speed 2.5 s of game time take 5 s.
        ads.Host.Clock.TimeScale = 0.5f;
        // 4.9 s at half speed are 2.45 s of game time, just short of the limit. Another 0.2 s
        // makes 2.55 s, so the result falls between the two checks.
        ads.Host.StepSeconds(4.9);
        Assert.Empty(ads.Results);

        ads.Host.StepSeconds(0.2);
        var result = Assert.Single(ads.Results);
        Assert.Equal(AdShowResult.Skipped, result.Result);
        Assert.InRange(result.Time - closedAt, 2.5, 2.52);

        // A confirmation that comes after the result must not turn Skipped into Finished or call
        // back again.
        ads.Service.Rewarded();
        ads.Host.StepSeconds(1);
        Assert.Single(ads.Results);
    }

    [Fact]
    public void A_failed_show_fails_at_once_without_counting_the_advert()
    {
        using var ads = new AdsTestContext();
        using var log = LogCapture.Begin();
        ads.Service.Available = true;
        ads.Request();

        // No step follows: a failed show has no reward to wait for, so the result, the sound and
        // the log are settled within the event.
        ads.Service.ShowFailed(new AdShowError(7, "no fill"));

        Assert.Equal([AdShowResult.Failed], ads.Results.Select(r => r.Result));
        Assert.Equal(0, ads.Ads.RewardedAdsWatched);
        Assert.False(ads.Audio.IsMuted);
        Assert.Equal(
            ["RewardedVideoAdShowFailedEvent: code: 7, description: no fill", "ShowResult Failed"],
            log.Messages(LogLevel.Information));
    }

    [Fact]
    public void Without_an_advert_availability_is_checked_each_second_and_the_show_asked_for_after_four()
    {
        using var ads = new AdsTestContext();
        var requestedAt = ads.Now;

        ads.Request();
        Assert.True(ads.Spinner.IsShown);
        // Six seconds go past the show at 4 s, so a repeated show or a further check would be
        // noticed.
        ads.Host.StepSeconds(6);

        // The request's own question, then the wait's checks at 0, 1, 2 and 3 s.
        var checks = ads.Service.AvailabilityChecks.Select(t => Math.Round(t - requestedAt)).ToArray();
        Assert.Equal([0, 0, 1, 2, 3], checks);
        var shownAt = Assert.Single(ads.Service.Shows);
        // After four checks without success the show is asked for anyway, which leaves it to the
        // service to report the failure.
        Assert.InRange(shownAt - requestedAt, 4.0, 4.05);

        ads.Service.ShowFailed(new AdShowError(1, "no advert"));
        Assert.Equal([AdShowResult.Failed], ads.Results.Select(r => r.Result));
    }

    [Fact]
    public void An_advert_that_becomes_available_during_the_wait_is_played_at_the_next_check()
    {
        using var ads = new AdsTestContext();
        var requestedAt = ads.Now;
        ads.Request();

        // The advert turns up between the checks at 1 and 2 s. The change event does not start it,
        // so the show comes at 2 s, neither at 1.5 s nor after the full wait of 4 s.
        ads.Host.StepSeconds(1.5);
        ads.Service.AvailabilityChanged(true);
        ads.Host.StepSeconds(2);

        var shownAt = Assert.Single(ads.Service.Shows);
        Assert.InRange(shownAt - requestedAt, 2.0, 2.05);
    }

    [Fact]
    public void A_second_request_replaces_the_first_callback()
    {
        using var ads = new AdsTestContext();
        var first = new List<AdShowResult>();
        var second = new List<AdShowResult>();

        ads.Ads.ShowAdWithRewardCallback(first.Add, "SpeedBoost");
        ads.Host.StepSeconds(0.5);
        ads.Ads.ShowAdWithRewardCallback(second.Add, "lucky_spin");
        // Long enough for both waits to end: the first would ask at 4 s, the second at 4.5 s after
        // the first request. A wait that was not cancelled would show up as a second show.
        ads.Host.StepSeconds(6);

        // Only the latest request asks for an advert.
        Assert.Single(ads.Service.Shows);
        ads.Service.PlayToTheEnd();
        ads.Host.StepSeconds(3);

        Assert.Empty(first);
        Assert.Equal([AdShowResult.Finished], second);
        Assert.Equal("lucky_spin", ads.Ads.LastRewardName);
    }

    /// <summary>
    /// The service stays silent after the show. The limit frees the screen at 65 s, but it is no
    /// result, so the caller has heard nothing by then.
    /// </summary>
    [Fact]
    public void With_an_advert_ready_the_spinner_gives_up_after_65_seconds()
    {
        using var ads = new AdsTestContext();
        ads.Service.Available = true;
        ads.Request();

        ads.Host.StepSeconds(64.9);
        Assert.True(ads.Spinner.IsShown, "the spinner waits up to 65 s for a silent service");
        ads.Host.StepSeconds(1.5);
        Assert.False(ads.Spinner.IsShown, "the spinner hides itself after 65 s");
        Assert.Empty(ads.Results);
    }

    [Fact]
    public void After_waiting_for_availability_the_spinner_has_no_limit()
    {
        using var ads = new AdsTestContext();
        ads.Request();

        // The show is asked for at 4 s and then nothing happens for 116 s, well beyond the 65 s
        // that apply when an advert was ready.
        ads.Host.StepSeconds(120);

        Assert.Single(ads.Service.Shows);
        Assert.True(ads.Spinner.IsShown, "the spinner stays until a result is handed out");
    }

    [Fact]
    public void Events_outside_a_request_unmute_and_count_the_advert_but_reach_no_caller()
    {
        using var ads = new AdsTestContext();
        ads.Service.Available = true;
        ads.Request();
        ads.Service.ShowFailed(new AdShowError(1, "no advert"));
        // The failed show has already brought the sound back, so it is muted by hand to make the
        // effect of the stray close visible.
        ads.Audio.SetMute(true);
        var lastShown = ads.Ads.LastTimeRewardedAdShowed;
        ads.Host.StepSeconds(1);

        ads.Service.Rewarded();
        ads.Service.Closed();
        // Longer than the 2.5 s wait, so a result started by the stray close would have arrived by
        // now. The count of 1 comes from that close, as a failed show is not counted.
        ads.Host.StepSeconds(3);

        Assert.Equal([AdShowResult.Failed], ads.Results.Select(r => r.Result));
        Assert.False(ads.Audio.IsMuted);
        Assert.Equal(1, ads.Ads.RewardedAdsWatched);
        Assert.Equal(lastShown, ads.Ads.LastTimeRewardedAdShowed);
    }

    /// <summary>
    /// The confirmation arrives between two requests, after the first was skipped. If it were still
    /// remembered at the second request, that advert would end as Finished without having earned
    /// its reward.
    /// </summary>
    [Fact]
    public void A_stray_reward_confirmation_does_not_pay_for_the_next_advert()
    {
        using var ads = new AdsTestContext();
        ads.Service.Available = true;
        ads.Request();
        ads.Service.Closed();
        ads.Host.StepSeconds(3);
        ads.Service.Rewarded();

        ads.Request();
        ads.Service.Closed();
        ads.Host.StepSeconds(3);

        Assert.Equal([AdShowResult.Skipped, AdShowResult.Skipped], ads.Results.Select(r => r.Result));
    }

    [Fact]
    public void Seconds_since_the_last_advert_follow_the_wall_clock()
    {
        using var ads = new AdsTestContext();
        // The bound is over 300 years, so any minimum interval between adverts counts as passed
        // before the first one.
        Assert.True(ads.Ads.SecondsSinceLastRewardedAdShowed() > 1e10, "no advert yet reads as long ago");

        ads.Service.Available = true;
        ads.Request();
        // Only the wall clock moves here and no frame is run, so the 90 s cannot come from game
        // time.
        ads.Host.AdvanceWallClock(TimeSpan.FromSeconds(90));

        Assert.Equal(90, ads.Ads.SecondsSinceLastRewardedAdShowed(), 3);
    }

    [Fact]
    public void Application_pause_and_resume_reach_the_service()
    {
        using var ads = new AdsTestContext();

        // Both changes have to be passed on, in this order, so that the service knows when the
        // game is back.
        ads.Host.Loop.SetPaused(true);
        ads.Host.Loop.SetPaused(false);

        Assert.Equal([true, false], ads.Service.Pauses);
    }
}
