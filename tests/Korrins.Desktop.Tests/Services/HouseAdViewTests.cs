/*
 * Plays a rewarded house advert on a headless host, from ShowRewardedVideo to the tap that closes
 * it. The constructor adds the service to the loop, builds the view over it and notes the reward
 * and close callbacks in _events, so the tests can compare which came and in what order.
 */
using Korrins.Desktop.Services;
using Korrins.Game.Services;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Korrins.Runtime.UI;

namespace Korrins.Desktop.Tests.Services;

public class HouseAdViewTests
{
    private readonly HeadlessHost _host = new();
    private readonly HouseAdService _service = new(new HouseAdSettings(), new Random(1));
    private readonly HouseAdView _view;
    private readonly List<string> _events = [];

    public HouseAdViewTests()
    {
        _host.AddCamera();
        _host.Loop.AddSystem(_service);
        _view = HouseAdView.Create(_host.Scene, _service, ResourceLoader.Default);
        _service.OnRewardedVideoAdRewarded += _ => _events.Add("rewarded");
        _service.OnRewardedVideoAdClosed += () => _events.Add("closed");
        _service.Init("5a1f0e6c", [AdUnit.RewardedVideo]);
        _host.Step();
    }

    private void Tap(Button button) => _host.Tap(button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    [Fact]
    public void The_advert_covers_the_screen_while_shown_and_closes_with_its_reward_once_played()
    {
        Assert.False(_view.IsVisible);
        _service.ShowRewardedVideo();
        _host.Step(2);

        Assert.True(_view.IsVisible);
        Assert.True(_view.SkipButton.GameObject.ActiveInHierarchy);
        Assert.False(_view.CloseButton.GameObject.ActiveInHierarchy, "no close button before the advert has played");

        // With the two frames before it, this passes the advert's playing time, when the skip
        // button gives way to the close button.
        _host.StepSeconds(5.1);
        Assert.False(_view.SkipButton.GameObject.ActiveInHierarchy);
        Tap(_view.CloseButton);

        // The order counts: the reward has to arrive before the close.
        Assert.Equal(["rewarded", "closed"], _events);
        Assert.False(_view.IsVisible);
    }

    [Fact]
    public void Skipping_closes_without_the_reward()
    {
        _service.ShowRewardedVideo();
        // One second is short of the full playing time, so the skip button is still there to tap.
        _host.StepSeconds(1);

        Tap(_view.SkipButton);

        Assert.Equal(["closed"], _events);
        Assert.False(_view.IsVisible);
    }
}
