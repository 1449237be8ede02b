using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// A short message for the player with an OK button. Its text as built is the default message, that no advert is
/// available; the advert rewards show it when their advert fails.
/// </summary>
public sealed class InfoMessageWindowHandler : PopupWindow
{
    public const string DefaultNoAdsText = "No advert right now.\nPlease try again soon.";

    private AudioManager _audioManager = null!;
    private string _defaultText = "";

    public Text MessageText { get; }

    public Button OkButton { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static InfoMessageWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "InfoMessageWindow");
        return root.AddComponent(new InfoMessageWindowHandler(root));
    }

    private InfoMessageWindowHandler(GameObject root)
    {
        var (window, _) = UiFactory.Window(root, "Window", "Info", new Vector2(460f, 380f));
        MessageText = PopupViews.Body(window.GameObject, DefaultNoAdsText, 100f, 150f);
        OkButton = PopupViews.WideButton(window.GameObject, "OkButton", "OK", UiStyle.ButtonGreen, 34f, CloseWindow);
    }

    /// <summary>A message answers what the player just did, so it shows over every window opened before it.</summary>
    protected override bool OpensOnTop => true;

    /// <summary>Keeps the collaborators and takes the label's text as built as the default message.</summary>
    public void Construct(AudioManager audioManager)
    {
        ConstructWindow(audioManager);
        _audioManager = audioManager;
        _defaultText = MessageText.Value;
    }

    /// <summary>Shows <paramref name="message"/>, or the default message when it is empty.</summary>
    public void ShowMessage(string? message)
    {
        MessageText.Value = string.IsNullOrEmpty(message) ? _defaultText : message;
        OpenWindow();
    }

    public void ShowDefaultNoAdsMessage()
    {
        MessageText.Value = _defaultText;
        OpenWindow();
    }
}
