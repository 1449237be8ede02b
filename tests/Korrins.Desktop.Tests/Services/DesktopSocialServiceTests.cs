/*
 * Follows one share through DesktopSocialService: PostLink puts the message with the store link on
 * the clipboard and hands the share page, with the link escaped into it, to the URL opener. The
 * clipboard is a list's Add method and the opener is a recording stub, so the tests read two lists
 * after the call and touch neither a real clipboard nor a browser.
 */
using Korrins.Desktop.Services;
using Korrins.Game.Services;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Resources;

namespace Korrins.Desktop.Tests.Services;

public sealed class DesktopSocialServiceTests
{
    private sealed class Opener : IExternalUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void OpenUrl(string url) => Opened.Add(url);
    }

    /// <summary>
    /// Its reserved characters make the escaping visible: in the share address ":" becomes %3A, "/"
    /// %2F, "?" %3F and "=" %3D, while the clipboard gets the link unescaped.
    /// </summary>
    private static readonly Uri Store = new("https://store.example.com/apps/details?id=com.korrins.idlemerge");

    [Fact]
    public void A_share_puts_the_message_with_the_store_link_on_the_clipboard_and_opens_the_share_page()
    {
        var clipboard = new List<string>();
        var opener = new Opener();
        var social = new DesktopSocialService(clipboard.Add, opener, "https://social.example.com/share?u=", "42");
        SocialResult? result = null;
        social.Init(() => { }, _ => { });

        social.PostLink("", Store, "", "", "", null, "", r => result = r);

        Assert.True(social.IsInitialized && social.IsLoggedIn);
        Assert.Null(social.AccessToken);
        Assert.Equal("I'm raising flying korrins in Korrins! Come and play: https://store.example.com/apps/details?id=com.korrins.idlemerge", Assert.Single(clipboard));
        Assert.Equal("https://social.example.com/share?u=https%3A%2F%2Fstore.example.com%2Fapps%2Fdetails%3Fid%3Dcom.korrins.idlemerge", Assert.Single(opener.Opened));
        // The result is read straight after PostLink, so the callback has to run before that call
        // returns.
        Assert.Equal(false, result!.Values["cancelled"]);
        Assert.Equal("Link copied! Paste it to your friends.", result.ConfirmationText);
    }

    [Theory]
    [InlineData("English", "I'm raising flying korrins in Korrins! Come and play: ")]
    [InlineData("German", "Ich ziehe in Korrins fliegende Korrins groß! Spiel mit: ")]
    public void The_clipboard_message_is_in_the_language_the_game_speaks_at_the_share(string language, string message)
    {
        var clipboard = new List<string>();
        var texts = new LocalizationManager(ResourceLoader.Default);
        var social = new DesktopSocialService(clipboard.Add, new Opener(), "", "42", () => texts);

        // Set after the service is built, so a message fixed at construction would miss the switch
        // to German.
        texts.CurrentLanguage = language;
        social.PostLink("", Store, "", "", "", null, "", _ => { });

        Assert.Equal(message + Store.AbsoluteUri, Assert.Single(clipboard));
    }

    [Theory]
    [InlineData("javascript:alert(1)//")]
    [InlineData("file:///etc/passwd?")]
    [InlineData("")]
    [InlineData("not an address")]
    public void A_share_page_that_is_not_a_web_address_is_never_opened(string sharePage)
    {
        var clipboard = new List<string>();
        var opener = new Opener();
        var social = new DesktopSocialService(clipboard.Add, opener, sharePage, "42");

        social.PostLink("", Store, "", "", "", null, "", _ => { });

        // A refused page stops only the opening; the message is still copied.
        Assert.Single(clipboard);
        Assert.Empty(opener.Opened);
    }
}
