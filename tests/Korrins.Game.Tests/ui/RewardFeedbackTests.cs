/*
 * Checks that each way of paying the player sets off the right feedback on the HUD. The theory
 * takes a row from Paths, Pay carries out the named payment and returns the screen point where the
 * reward stood, and the test compares the banner and both emitters with the row. xUnit builds a
 * new instance for each row, so the constructor loads a fresh game and Dispose ends it. The path
 * strings tie the table to the switch in Pay, so a renamed path must change in both places.
 */
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.UI;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Tests.Ui;

/// <summary>
/// Every reward the player is paid shows itself: a banner naming the kind of bonus, and, for money and crystals,
/// a stream of coins or crystals from where the reward stood to its counter. A quest's reward has its stream
/// alone, so claims can follow each other quickly.
/// </summary>
public sealed class RewardFeedbackTests : IDisposable
{
    private readonly GameFixture _game = new(tutorialFinished: true);

    /// <summary>
    /// Time warps are paid for in crystals and several prizes are counted in hours of money, so the
    /// player gets crystals to spend and an income for those hours to work on.
    /// </summary>
    public RewardFeedbackTests()
    {
        _game.StepUntilLoaded();
        var player = Player;
        player.AddIncome(new BigInt(10));
        player.AddHardCurrency(1000, "");
    }

    public void Dispose() => _game.Dispose();

    private PlayerInfoController Player => _game.Get<PlayerInfoController>();

    private MainUiCanvasHandler Hud => _game.Installer.Hud.MainUiCanvasHandler;

    /// <summary>
    /// Inactive objects are searched too, because a popup window is inactive until it is opened.
    /// </summary>
    private T Find<T>()
        where T : Runtime.Scenes.Component => _game.Host.Scene.FindComponent<T>(includeInactive: true)!;

    /// <summary>
    /// Names the emitter that should run after a payment. None stands for a reward that has a
    /// banner alone.
    /// </summary>
    public enum Stream
    {
        None,
        Coins,
        Crystals,
    }

    /// <summary>
    /// Each row holds the path, the banner kind and the stream. A null banner means that no banner
    /// may appear. For example, "wheel: loot boxes" expects the LootBox banner with both emitters
    /// still, while "quest paying money" expects coins and no banner.
    /// </summary>
    public static TheoryData<string, RewardType?, Stream> Paths => new()
    {
        { "time warp 4 h", RewardType.SoftCurrency, Stream.Coins },
        { "time warp 24 h", RewardType.SoftCurrency, Stream.Coins },
        { "time warp 48 h", RewardType.SoftCurrency, Stream.Coins },
        { "offline earnings collected", RewardType.SoftCurrency, Stream.Coins },
        { "wheel: 4 h of money", RewardType.SoftCurrency, Stream.Coins },
        { "wheel: loot boxes", RewardType.LootBox, Stream.None },
        { "wheel: 20 crystals", RewardType.HardCurrency, Stream.Crystals },
        { "wheel: income boost", RewardType.Earnings, Stream.None },
        { "wheel: 24 h of money", RewardType.SoftCurrency, Stream.Coins },
        { "wheel: speed boost", RewardType.FlySpeed, Stream.None },
        { "quest paying money", null, Stream.Coins },
        { "quest paying crystals", null, Stream.Crystals },
        { "tournament", RewardType.HardCurrency, Stream.Crystals },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_reward_shows_its_banner_and_its_stream_from_where_it_stood(string path, RewardType? banner, Stream stream)
    {
        var splash = _game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        // The banner and both emitters must be idle before the payment, or the checks after it
        // could pass on something left running.
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.False(Hud.MovingSpritesEmitterForSoftCurrency.IsAnimationActive);
        Assert.False(Hud.MovingSpritesEmitterForHardCurrency.IsAnimationActive);

        var source = Pay(path);

        // Comparing for equality covers both directions: a missing banner fails, and so does a
        // banner shown for a row that expects none.
        Assert.Equal(banner != null, splash.GameObject.ActiveSelf);
        if (banner != null)
        {
            Assert.Equal(banner, splash.CurrentRewardType);
        }

        // Both emitters are checked for every row, so a coin reward that also sends out crystals
        // fails, as does any stream on a None row.
        Assert.Equal(stream == Stream.Coins, Hud.MovingSpritesEmitterForSoftCurrency.IsAnimationActive);
        Assert.Equal(stream == Stream.Crystals, Hud.MovingSpritesEmitterForHardCurrency.IsAnimationActive);
        if (stream != Stream.None)
        {
            var emitter = stream == Stream.Coins ? Hud.MovingSpritesEmitterForSoftCurrency : Hud.MovingSpritesEmitterForHardCurrency;
            // Pay returns a position for every row whose stream is not None, so source has a value
            // here. The start may differ from it by less than one pixel.
            Assert.True(Vector2.Distance(source!.Value, emitter.StartPosition) < 1f, $"the stream starts at {emitter.StartPosition}, not at the reward's {source}");
        }
    }

    /// <summary>Pays the reward the way the player gets it; the screen position the reward was shown at, if any.</summary>
    private Vector2? Pay(string path)
    {
        switch (path)
        {
            case "time warp 4 h":
            case "time warp 24 h":
            case "time warp 48 h":
            {
                var window = Find<TimewarpBoostWindowHandler>();
                window.OpenWindow();
                _game.Host.Step();
                (Action buy, RectTransform icon) = path switch
                {
                    "time warp 4 h" => ((Action)window.BuyTimeWarp1ForHardCurrency, window.CoinIcon1),
                    "time warp 24 h" => (window.BuyTimeWarp2ForHardCurrency, window.CoinIcon2),
                    _ => (window.BuyTimeWarp3ForHardCurrency, window.CoinIcon3),
                };
                // The position is read before the purchase, so the expected point does not depend
                // on what buying does to the window or its icon.
                var at = icon.ScreenPosition;
                buy();
                return at;
            }

            case "offline earnings collected":
            {
                var window = Find<OfflineEarningsWindow>();
                window.OpenWindowPrecalculated(new BigInt(5000));
                // The window may take some frames to open. The loop allows 240 of them, 4 seconds
                // at 60 frames a second, and ends as soon as the window is active.
                for (var i = 0; i < 60 * 4 && !window.GameObject.ActiveSelf; i++)
                {
                    _game.Host.Step();
                }

                Assert.True(window.GameObject.ActiveSelf, "the offline earnings window did not open");
                var at = window.CoinFlySource.ScreenPosition;
                // Closing the window is how the earnings are collected on this path, so the icon's
                // position has to be read first.
                window.CloseWindow();
                return at;
            }

            case "quest paying money":
            case "quest paying crystals":
            {
                var type = path.EndsWith("money", StringComparison.Ordinal) ? GameRewardType.SoftCurrency : GameRewardType.HardCurrency;
                var configs = _game.Get<ConfigsManager>();
                Player.UpdateMaxGameItemLevelReached(12);
                var quest = Player.QuestsProgress[0];
                // The shipped quests pay crystals; the money kind is tried on one of them.
                configs.GetQuestInfoById(quest.QuestId)!.QuestReward.GameRewardType = type;
                // The progress is set to exactly the value the quest asks for, so the claim below
                // finds it complete without the quest being played.
                quest.QuestProgress = configs.GetQuestInfoById(quest.QuestId)!.CompleteCriteria.CriteriaValue;
                // The claim is told where the reward stood, so any point on the screen will do.
                // The stream must start at this one.
                var at = new Vector2(200f, 300f);
                Find<AchievementsWindowHandler>().OnQuestRewardClaimed(quest.QuestId, null, at);
                Assert.True(quest.QuestRewardClaimed);
                return at;
            }

            case "tournament":
            {
                var window = Find<TournamentRewardWindowHandler>();
                window.OpenWindowWithReward(3, 250);
                _game.Host.Step();
                var at = window.HardCurrencyRewardRoot.ScreenPosition;
                // As with the offline earnings, closing is the step that pays, and the position
                // was taken while the window was still open.
                window.CloseWindow();
                return at;
            }

            default:
            {
                var wheel = Find<LuckySpinWindow>();
                // The place of the label in this array is the prize number passed to GiveReward,
                // so the order matters: "wheel: 20 crystals" gives 2. An unknown path gives -1 and
                // fails on the next line.
                var prize = Array.IndexOf(["wheel: 4 h of money", "wheel: loot boxes", "wheel: 20 crystals", "wheel: income boost", "wheel: 24 h of money", "wheel: speed boost"], path);
                Assert.True(prize >= 0, "unknown path " + path);
                wheel.OpenWindow();
                _game.Host.Step();
                // Prizes 1, 3 and 5 have no stream in the table, so they need no starting point
                // and give null.
                Vector2? at = prize switch
                {
                    0 => wheel.SoftCurrencyReward1Icon.ScreenPosition,
                    2 => wheel.HardCurrencyRewardIcon.ScreenPosition,
                    4 => wheel.SoftCurrencyReward2Icon.ScreenPosition,
                    _ => null,
                };
                wheel.GiveReward(prize);
                return at;
            }
        }
    }
}
