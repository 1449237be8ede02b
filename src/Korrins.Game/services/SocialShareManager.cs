using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Services;

/// <summary>The player's access token of the social network: the account and the token's text form.</summary>
public sealed record SocialAccessToken(string AccountId, string TokenText)
{
    public override string ToString() => TokenText;
}

/// <summary>What a login or a post reports back.</summary>
public sealed class SocialResult(IReadOnlyDictionary<string, object> resultDictionary)
{
    public IReadOnlyDictionary<string, object> Values { get; } = resultDictionary;

    /// <summary>A short line for the player about what happened, when the platform has one.</summary>
    public string? ConfirmationText => Values.TryGetValue("confirmation", out var text) ? text as string : null;
}

/// <summary>The social network's software kit: initialisation, login and feed posts. Callbacks come on the main thread.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    string ApplicationId { get; }

    /// <summary>Null while nobody is logged in through the kit.</summary>
    SocialAccessToken? AccessToken { get; }

    void Init(Action onInitComplete, Action<bool> onHideGame);

    void SendActivation();

    void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    void PostLink(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource,
        Action<SocialResult> callback);
}

/// <summary>
/// The share button's entry point: initialises the social kit when the game starts and hands the share on to
/// <see cref="NotifyFriends"/>.
/// </summary>
internal sealed class SocialShareManager : Component
{
    private ISocialService _social = null!;
    private string _feedLink = "";
    // Optional by design: without it a post is made all the same, only without the line shown to the player.
    private Action<string>? _showConfirmation;

    internal NotifyFriends? _notifyFriends;

    /// <param name="feedLink">The game's store page, the link every post carries.</param>
    /// <param name="showConfirmation">Shows the player the platform's short line after a post.</param>
    public void Construct(ISocialService social, string feedLink, Action<string>? showConfirmation)
    {
        _social = social;
        _feedLink = feedLink;
        _showConfirmation = showConfirmation;
    }

    public NotifyFriends? NotifyFriends => _notifyFriends;

    protected override void Start()
    {
        _notifyFriends = new NotifyFriends(_social, _feedLink, _showConfirmation);
        _social.Init(OnInitComplete, OnHideGame);
        Log.Info("Social share initialisation called, application id: " + _social.ApplicationId);
    }

    public void ShareWithFriends()
    {
        if (_notifyFriends != null)
        {
            _notifyFriends.ShareWithFriends();
        }
        else
        {
            Log.Error("_notifyFriends == null");
        }
    }

    public void OnInitComplete()
    {
        Log.Info("Success - Check log for details");
        Log.Info("Success Response: OnInitComplete Called");
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnInitCompleteCalled IsLoggedIn='{0}' IsInitialized='{1}'",
            _social.IsLoggedIn ? "True" : "False", _social.IsInitialized ? "True" : "False"));
        if (_social.AccessToken is { } token)
        {
            Log.Info(token.ToString());
        }
    }

    public void OnHideGame(bool isGameShown)
    {
        Log.Info("Success - Check log for details");
        Log.Info("Success Response: OnHideGame Called " + (isGameShown ? "True" : "False"));
        Log.Info("Is game shown: " + (isGameShown ? "True" : "False"));
    }
}

/// <summary>Carries out a share: login when needed, then a post of the store link to the player's feed.</summary>
internal sealed class NotifyFriends(ISocialService social, string feedLink, Action<string>? showConfirmation = null)
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    private readonly string _feedLink = feedLink;
    private string _feedToId = "";

    /// <summary>The account posted to after a login made here; empty otherwise.</summary>
    public string FeedToId => _feedToId;

    public void ShareWithFriends()
    {
        if (!social.IsInitialized)
        {
            return;
        }

        social.SendActivation();
        if (social.IsLoggedIn)
        {
            ActionOnLogin();
        }
        else
        {
            social.LogIn(ReadPermissions, AuthCallback);
        }
    }

    public void AuthCallback(SocialResult result)
    {
        if (!social.IsLoggedIn)
        {
            return;
        }

        _feedToId = social.AccessToken?.AccountId ?? "";
        ActionOnLogin();
    }

    public void ActionOnLogin()
    {
        if (!Uri.TryCreate(_feedLink, UriKind.Absolute, out var link))
        {
            Log.Warning("The store page address is not a web address: nothing to share");
            return;
        }

        social.PostLink(_feedToId, link, "", "", "", null, "", LogCallback);
    }

    public void LogCallback(SocialResult result)
    {
        var cancelled = result.Values.TryGetValue("cancelled", out var value) && value is true;
        if (!cancelled && result.ConfirmationText is { Length: > 0 } text)
        {
            showConfirmation?.Invoke(text);
        }
    }
}
