using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// A short message for the player with an OK button. Its text as built is the default message, that no advert is
/// available; the advert rewards show it when their advert fails.
/// </summary>
public sealed class InfoMessageWindowHandler : Component, IGameWindow
{
    public const string DefaultNoAdsText = "No advert right now.\nPlease try again soon.";

    private AudioManager _audioManager = null!;
    private string _defaultText = "";

    public Text MessageText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static InfoMessageWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "InfoMessageWindow");
        var (window, _) = UiFactory.Window(root, "Window", "Info", new Vector2(460f, 380f));
        var handler = root.AddComponent<InfoMessageWindowHandler>();
        handler.MessageText = PopupViews.Body(window.GameObject, DefaultNoAdsText, 100f, 150f);
        handler.OkButton = PopupViews.WideButton(window.GameObject, "OkButton", "OK", UiStyle.ButtonGreen, 34f, handler.CloseWindow);
        return handler;
    }

    /// <summary>Keeps the collaborators and takes the label's text as built as the default message.</summary>
    public void Construct(AudioManager audioManager)
    {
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

    public void OpenWindow()
    {
        _audioManager.PlaySound(SoundId.ClickBasic);
        // A message answers whatever window asked for it, so it opens above every other window.
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    public void CloseWindow()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        _audioManager.PlaySound(SoundId.ClickCloseWindow);
        GameObject.SetActive(false);
    }
}
