/*
 * Presses keys in a loaded headless game and checks their effect on the balance and the shop
 * window. The keys are ignored while the tutorial runs, so a test of their normal effect must load
 * the game first and then finish the tutorial. The presses within a test build on each other,
 * since an open window changes what the next key does.
 */
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Input;

namespace Korrins.Game.Tests.Ui;

public sealed class KeyboardShortcutsTests
{
    [Fact]
    public void Space_buys_the_big_buttons_creature_and_S_opens_the_shop_on_the_main_screen_only()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.FinishTutorial();
        var player = game.Get<PlayerInfoController>();
        var shop = game.Installer.Shop.ShopWindowHandler;

        // A new game has 10,000 coins and the first creature costs 1,000.
        game.Host.PressKey(Key.Space);
        Assert.Equal(new BigInt(9_000), player.GetCurrentMoney());

        game.Host.PressKey(Key.S);
        Assert.True(shop.GameObject.ActiveSelf, "S opens the shop");

        // With a window open the keys belong to it: nothing is bought behind it, and Escape closes it.
        game.Host.PressKey(Key.Space);
        Assert.Equal(new BigInt(9_000), player.GetCurrentMoney());
        game.Host.PressKey(Key.Escape);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_tutorial_runs_the_keys_do_nothing()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();

        game.Host.PressKey(Key.Space);
        game.Host.PressKey(Key.S);

        // Both effects are checked: the untouched balance rules out a purchase by Space, the
        // inactive shop an opening by S.
        Assert.Equal(new BigInt(10_000), player.GetCurrentMoney());
        Assert.False(game.Installer.Shop.ShopWindowHandler.GameObject.ActiveSelf);
    }
}
