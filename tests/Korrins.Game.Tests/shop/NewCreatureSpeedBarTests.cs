using Korrins.Game.Config;
using Korrins.Game.Shop;

namespace Korrins.Game.Tests.Shop;

/// <summary>
/// The new-creature window's speed bar places the creature's speed between the slowest and the fastest of the
/// game's creatures: empty for the slowest, full for the fastest.
/// </summary>
public sealed class NewCreatureSpeedBarTests
{
    [Fact]
    public void The_speed_bar_places_each_new_creature_between_the_slowest_and_the_fastest()
    {
        using var game = CelebrationWindowsTests.NewGame();
        var window = CelebrationWindowsTests.Find<NewMaxLevelGameItemReachedWindowHandler>(game);
        var items = game.Get<ConfigsManager>().GetGameItemsDto().GameItems;
        var slowest = items.Min(i => i.Speed);
        var fastest = items.Max(i => i.Speed);
        Assert.True(fastest > slowest, "the shipped creatures differ in speed");

        var bars = new List<float>();
        for (var level = 2; level <= items.Count; level++)
        {
            window.Init(level);
            var speed = items.Single(i => i.Level == level).Speed;
            Assert.Equal((speed - slowest) / (fastest - slowest), window.SpeedSlider.Value, 4);
            bars.Add(window.SpeedSlider.Value);
        }

        Assert.All(bars, bar => Assert.InRange(bar, 0f, 1f));
        Assert.Contains(bars, bar => bar is > 0.01f and < 0.99f);
    }
}
