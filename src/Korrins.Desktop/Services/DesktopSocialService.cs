using Korrins.Game.Services;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Services;

/// <summary>
/// Sharing on the desktop: a short message with the store link goes to the clipboard and the configured share page
/// opens in the player's browser, where the player's own browser session is the login. The game keeps no account,
/// token or password and logs none. A share address that is not http or https is never opened.
/// </summary>
public sealed class DesktopSocialService : ISocialService
{
    /// <summary>The line the game shows after a share; it is also the term the game translates it by.</summary>
    public const string ConfirmationText = "Link copied! Paste it to your friends.";

    /// <summary>The clipboard message's term; its parameter is the store link.</summary>
    public const string ShareMessageTerm = "Share_Message{LINK}";

    private readonly Action<string> _setClipboardText;
    private readonly IExternalUrlOpener _urlOpener;
    private readonly string _sharePageAddress;
    private readonly Func<LocalizationManager?>? _texts;

    /// <param name="setClipboardText">Puts text on the desktop's clipboard (main thread).</param>
    /// <param name="sharePageAddress">The share page; the escaped store link is appended. Empty: the clipboard only.</param>
    /// <param name="texts">The game's texts at the time of a share, so the message is in the player's language; English without.</param>
    public DesktopSocialService(Action<string> setClipboardText, IExternalUrlOpener urlOpener, string sharePageAddress, string appId,
        Func<LocalizationManager?>? texts = null)
    {
        _setClipboardText = setClipboardText;
        _urlOpener = urlOpener;
        _sharePageAddress = sharePageAddress;
        ApplicationId = appId;
        _texts = texts;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The player's browser session is the login, so the player always counts as logged in.</summary>
    public bool IsLoggedIn => true;

    public string ApplicationId { get; }

    public SocialAccessToken? AccessToken => null;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void SendActivation()
    {
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback) =>
        callback(new SocialResult(new Dictionary<string, object> { ["cancelled"] = false }));

    public void PostLink(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource,
        Action<SocialResult> callback)
    {
        _setClipboardText(ShareMessage(link, _texts?.Invoke()));
        if (SharePageFor(link) is { } page)
        {
            _urlOpener.OpenUrl(page);
        }
        else if (_sharePageAddress.Length > 0)
        {
            Log.Warning("The share page is not a web address; only the clipboard was used");
        }

        callback(new SocialResult(new Dictionary<string, object> { ["cancelled"] = false, ["confirmation"] = ConfirmationText }));
    }

    /// <summary>The clipboard message with the link, in the current language of <paramref name="texts"/> (English without).</summary>
    public static string ShareMessage(Uri link, LocalizationManager? texts = null) =>
        texts != null && texts.TryGetTranslation(ShareMessageTerm, out var text)
            ? LocalizationManager.ApplyParameters(text, new Dictionary<string, string> { ["LINK"] = link.AbsoluteUri })
            : "I'm raising flying korrins in Korrins! Come and play: " + link.AbsoluteUri;

    /// <summary>The share page with the escaped link, or null when the setting is not an http or https address.</summary>
    internal string? SharePageFor(Uri link)
    {
        if (!Uri.TryCreate(_sharePageAddress, UriKind.Absolute, out var page) || (page.Scheme != Uri.UriSchemeHttp && page.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        return _sharePageAddress + Uri.EscapeDataString(link.AbsoluteUri);
    }
}
