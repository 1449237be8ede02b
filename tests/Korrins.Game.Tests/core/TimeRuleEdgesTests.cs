using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Tests.Economy;

namespace Korrins.Game.Tests.Core;

/// <summary>The ends of the game's time rules: the shortest and longest cool-down draws, and the first autosave.</summary>
public sealed class TimeRuleEdgesTests
{
    /// <summary>Always draws the lowest value a call allows, or always the highest.</summary>
    private sealed class ExtremeRandom(bool highest) : Random
    {
        public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    }

    /// <summary>The next free creature for an advert, and the next upgrade offer, come 180 to 299 whole seconds later.</summary>
    [Theory]
    [InlineData("advert creature", false, 180)]
    [InlineData("advert creature", true, 299)]
    [InlineData("accepted upgrade", false, 180)]
    [InlineData("accepted upgrade", true, 299)]
    [InlineData("declined upgrade", false, 180)]
    [InlineData("declined upgrade", true, 299)]
    public void A_cool_down_lasts_from_180_to_299_seconds_at_the_extreme_draws(string way, bool highest, int seconds)
    {
        using var context = new EconomyTestContext();
        var player = new PlayerInfoController(context.Save, context.Configs, context.Audio, context.Tutorial, context.Time, new ExtremeRandom(highest), context.BoardSpace);
        var now = context.Time.GetUtcNow();
        switch (way)
        {
            case "advert creature":
                player.GivePlayerGameItemForFree(1);
                Assert.Equal(now.AddSeconds(seconds), player.TimeWhenGameItemForAdsAvailable);
                break;
            case "accepted upgrade":
                player.GameItemUpgradeSuccessCallbackHandler(1);
                Assert.Equal(now.AddSeconds(seconds), player.TimeWhenGameItemUpgradeAvailable);
                break;
            default:
                player.GameItemUpgradeFailCallbackHandler(1);
                Assert.Equal(now.AddSeconds(seconds), player.TimeWhenGameItemUpgradeAvailable);
                break;
        }
    }

    /// <summary>
    /// A start held up by a slow disk: the first autosave comes 30 seconds after the load ended, not 30 seconds after
    /// the game was created.
    /// </summary>
    [Fact]
    public void The_first_autosave_comes_30_seconds_after_the_load_ends()
    {
        var work = new HeldWork();
        using var game = new GameFixture(background: work);
        var saves = new List<DateTimeOffset>();
        game.Get<SaveManager>().OnNeedToSave += _ => saves.Add(game.Host.Time.GetUtcNow());
        game.Host.StepSeconds(20);
        Assert.False(game.GameManager.IsGameLoaded, "the load did not wait for the disk");
        for (var i = 0; i < 120 && !game.GameManager.IsGameLoaded; i++)
        {
            work.RunAll();
            game.Host.Step();
        }

        Assert.True(game.GameManager.IsGameLoaded, "the game did not finish loading");
        var loadedAt = game.Host.Time.GetUtcNow();
        saves.Clear();

        for (var i = 0; i < 60 * 40 && saves.Count == 0; i++)
        {
            game.Host.Step();
            work.RunAll();
        }

        // The save file is read a frame or two before the loading screen reports the game loaded.
        var first = Assert.Single(saves);
        Assert.InRange((first - loadedAt).TotalSeconds, 30.0 - (3.0 / 60), 30.0 + (3.0 / 60));
    }
}
