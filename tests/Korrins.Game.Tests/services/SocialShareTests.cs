/*
 * Drives the share button's handler through a loaded game and reads what the recording social
 * service was asked to do: activations, logins and posts. Tests that need another starting state
 * change the service through Game's callback, because the kit is initialised during loading and a
 * later change would miss that. Pressing share goes straight to the window's handler, so no
 * creature has to be reached first.
 */
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Services;

public sealed class SocialShareTests
{
    /// <summary>
    /// The callback runs after construction but before loading, the only point where it can affect
    /// initialisation. The caller disposes the returned game.
    /// </summary>
    private static GameFixture Game(Action<RecordingSocialService>? setUp = null)
    {
        var game = new GameFixture();
        setUp?.Invoke(game.Social);
        game.StepUntilLoaded();
        return game;
    }

    /// <summary>
    /// The window has not been opened here, so the search must include inactive objects or it would
    /// find nothing.
    /// </summary>
    private static void PressShare(GameFixture game) => game.Host.Scene.FindComponent<NewMaxLevelGameItemReachedWindowHandler>(includeInactive: true)!.ShareButtonHandler();

    [Fact]
    public void The_kit_is_initialised_when_the_game_starts_and_says_so()
    {
        using var log = LogCapture.Begin();
        using var game = Game();

        Assert.True(game.Social.IsInitialized);
        var info = log.Messages(LogLevel.Information).ToList();
        Assert.Contains("Success Response: OnInitComplete Called", info);
        Assert.Contains("OnInitCompleteCalled IsLoggedIn='True' IsInitialized='True'", info);
        Assert.Contains(info, m => m.Contains("1234", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_while_logged_in_posts_the_store_link_at_once_to_an_empty_feed_id_and_confirms()
    {
        using var game = Game();
        var info = game.Installer.Hud.InfoMessageWindow;

        PressShare(game);

        Assert.Empty(game.Social.Logins);
        Assert.Equal(1, game.Social.Activations);
        var post = Assert.Single(game.Social.Posts);
        Assert.Equal("", post.ToId);
        Assert.Equal("https://store.example.com/apps/details?id=com.korrins.idlemerge", post.Link.AbsoluteUri);
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal("Shared!", info.MessageText.Value);
    }

    [Fact]
    public void Sharing_before_the_kit_is_ready_does_nothing()
    {
        // The kit stays uninitialised after loading, so the press must stop before even the
        // activation is recorded.
        using var game = Game(social => social.InitializesAtOnce = false);

        PressShare(game);

        Assert.Equal(0, game.Social.Activations);
        Assert.Empty(game.Social.Logins);
        Assert.Empty(game.Social.Posts);
    }

    [Fact]
    public void A_cancelled_login_posts_nothing_and_a_login_posts_to_the_new_account()
    {
        using var game = Game(social => social.IsLoggedIn = false);

        PressShare(game);
        // LoginSucceeds is set only after this press, so the login is requested with two
        // permissions but leads to no post.
        Assert.Equal(["public_profile", "email"], Assert.Single(game.Social.Logins));
        Assert.Empty(game.Social.Posts);

        game.Social.LoginSucceeds = true;
        PressShare(game);
        Assert.Equal("player-7", Assert.Single(game.Social.Posts).ToId);
    }
}
