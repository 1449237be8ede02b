using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// A short message for the player with an OK button. Its text as built is the default message, that no advert is
/// available; the advert rewards show it when their advert fails.
/// </summary>
public sealed class InfoMessageWindowHandler : PopupWindow, IInfoMessageWindow
{
    public const string DefaultNoAdsText = "No advert right now.\nPlease try again soon.";

    /// <summary>The term of <see cref="DefaultNoAdsText"/>.</summary>
    public const string DefaultNoAdsTerm = "Info_NoAds";

    private string _defaultText = "";

    public Text MessageText { get; }

    public Button OkButton { get; }

    /// <summary>The message's binding: a term is shown in the current language; a text of the game's own is shown as it is.</summary>
    public Localize MessageLocalize { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static InfoMessageWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "InfoMessageWindow");
        return root.AddComponent(new InfoMessageWindowHandler(root));
    }

    private InfoMessageWindowHandler(GameObject root)
    {
        var window = PopupViews.Card(root, "Info_Title", new Vector2(460f, 380f));
        MessageText = PopupViews.Body(window, "", 100f, 150f).WithTerm(DefaultNoAdsTerm);
        MessageLocalize = PopupViews.LocalizeOf(MessageText);
        OkButton = PopupViews.WideButton(window, "OkButton", "", UiStyle.ButtonGreen, 34f, CloseWindow).WithTerm("Window_Ok");
    }

    /// <summary>A message answers what the player just did, so it shows over every window opened before it.</summary>
    protected override bool OpensOnTop => true;

    /// <summary>Keeps the collaborators and takes the label's text as built as the default message.</summary>
    public void Construct(AudioManager audioManager)
    {
        ConstructWindow(audioManager);
        _defaultText = MessageLocalize.Term;
    }

    /// <summary>Shows <paramref name="message"/>, or the default message when it is empty.</summary>
    public void ShowMessage(string? message)
    {
        Show(string.IsNullOrEmpty(message) ? _defaultText : message);
        OpenWindow();
    }

    /// <summary>Shows a term whose text takes parameters ("… kept as {FILES}."), in the current language.</summary>
    public void ShowMessage(string term, params (string Name, string Value)[] parameters)
    {
        Show(term, parameters);
        OpenWindow();
    }

    private void Show(string termOrText, params (string Name, string Value)[] parameters)
    {
        var manager = MessageLocalize.Manager ?? LocalizationManager.For(Scene);
        MessageLocalize.ClearParameters();
        if (manager != null && manager.HasTerm(termOrText))
        {
            foreach (var (name, value) in parameters)
            {
                MessageLocalize.SetParameterValue(name, value, localize: false);
            }

            MessageLocalize.Enabled = true;
            MessageLocalize.SetTerm(termOrText);
        }
        else
        {
            // A message made up by the game (a save kept aside names its files) is shown as it is.
            MessageLocalize.Enabled = false;
            MessageText.Value = termOrText;
        }
    }

    public void ShowDefaultNoAdsMessage()
    {
        Show(_defaultText);
        OpenWindow();
    }
}
