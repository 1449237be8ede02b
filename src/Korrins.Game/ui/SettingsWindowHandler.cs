/*
 * Settings popup whose controls are built in the constructor and only wired to the audio manager
 * and language settings in Construct, which therefore has to run before the window opens. Flipping
 * a switch writes straight to the audio manager, and tapping a language button goes through the
 * language settings and then recolours the row. The window keeps no copy of these values: each
 * opening runs Init, which reads them back into the controls.
 */
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Presentation;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// The music and effects switches, which the audio manager keeps (and saves), the language (one button per
/// language, each named in its own language; a tap relabels everything at once), the keyboard's keys and the
/// build's version.
/// </summary>
internal sealed class SettingsWindowHandler : PopupWindow
{
    private static readonly Color ChosenLanguageColor = UiStyle.ButtonGreen;
    private static readonly Color OtherLanguageColor = UiStyle.ButtonGrey;

    /// <summary>
    /// Filled by LanguageRow during construction; Construct attaches the clicks to these buttons
    /// and ShowChosenLanguage colours them by the paired language.
    /// </summary>
    private readonly List<(string Language, Button Button)> _languageButtons = [];
    private AudioManager _audioManager = null!;
    private LanguageSettings _languageSettings = null!;

    public Toggle MusicToggle { get; }

    public Toggle SfxToggle { get; }

    public Text VersionText { get; }

    /// <summary>The keys of the main actions, for players at a keyboard.</summary>
    public Text KeysText { get; }

    public Button CloseButton { get; }

    /// <summary>The language buttons, in the order of <see cref="LanguageSettings.Languages"/>.</summary>
    public IReadOnlyList<Button> LanguageButtons => [.. _languageButtons.Select(b => b.Button)];

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static SettingsWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "SettingsWindow");
        return root.AddComponent(new SettingsWindowHandler(root));
    }

    private SettingsWindowHandler(GameObject root)
    {
        // The bands below are stacked by hand: the language row starts at 270 and ends at 270 + 54
        // + 70 = 394, the keys take 410 to 466 and the version 476 to 506. Making one taller means
        // moving those under it.
        var window = PopupViews.Card(root, "Settings_Title", new Vector2(460f, 640f));
        MusicToggle = Switch(window, "Music", "Settings_Music", 100f);
        SfxToggle = Switch(window, "Sound effects", "Settings_Sfx", 185f);
        LanguageRow(window, 270f);
        KeysText = UiFactory.Label(window, "KeysText", "", 19f, UiStyle.TextDark).TopBand(410f, 56f, 24f, 24f).WithTerm(KeysTerm);
        VersionText = UiFactory.Label(window, "VersionText", "", 20f, UiStyle.TextMuted).TopBand(476f, 30f);
        CloseButton = PopupViews.WideButton(window, "CloseButton", "", UiStyle.ButtonBlue, 34f, CloseWindow);
        PopupViews.Localized(UiFactory.LabelOf(CloseButton)!, "Window_Close");
    }

    /// <summary>The keys in English; <see cref="KeysTerm"/> gives them in the player's language.</summary>
    public const string KeysLine = "Space buys a korrin · S opens the shop\nEsc closes a window · F11 full screen";

    public const string KeysTerm = "Settings_Keys";

    /// <summary>
    /// Call once: a second call would add every listener again.
    /// </summary>
    public void Construct(AudioManager audioManager, LanguageSettings languageSettings)
    {
        ConstructWindow(audioManager);
        _audioManager = audioManager;
        _languageSettings = languageSettings;
        MusicToggle.OnValueChanged.AddListener(ChangeVolumeStateMusic);
        SfxToggle.OnValueChanged.AddListener(ChangeVolumeStateSfx);
        foreach (var (language, button) in _languageButtons)
        {
            // Each pass of the loop has its own language variable, so every button keeps the
            // language it was paired with.
            button.OnClick.AddListener(() => ChooseLanguage(language));
        }

        VersionText.Value = BuildConstants.GetFullVersionString();
        ShowChosenLanguage();
    }

    /// <summary>Switches the game to <paramref name="language"/> (one of <see cref="LanguageSettings.Languages"/>) at once.</summary>
    public void ChooseLanguage(string language)
    {
        // The choice has to come first, because the recolouring reads the current language back
        // from the settings.
        _languageSettings.Choose(language);
        ShowChosenLanguage();
    }

    /// <summary>
    /// A close request while hidden still runs the whole closing sequence, including the click
    /// sound and OnWindowClosed.
    /// </summary>
    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnOpening() => Init();

    public void ChangeVolumeStateMusic(bool isOn) => _audioManager.MusicIsOn = isOn;

    public void ChangeVolumeStateSfx(bool isOn) => _audioManager.SfxIsOn = isOn;

    /// <summary>Shows the audio manager's current switches without changing them.</summary>
    public void Init()
    {
        // Setting the switches without notifying keeps the listeners from writing the value just
        // read back to the audio manager.
        MusicToggle.SetIsOnWithoutNotify(_audioManager.MusicIsOn);
        SfxToggle.SetIsOnWithoutNotify(_audioManager.SfxIsOn);
        ShowChosenLanguage();
    }

    private void ShowChosenLanguage()
    {
        foreach (var (language, button) in _languageButtons)
        {
            // Exactly matching names get the chosen colour; if the current language has no button,
            // the whole row stays grey.
            button.GameObject.GetComponent<Image>()!.Color = language == _languageSettings.Language ? ChosenLanguageColor : OtherLanguageColor;
        }
    }

    /// <summary>The caption and one button per language, side by side.</summary>
    private void LanguageRow(GameObject window, float top)
    {
        var caption = UiFactory.Label(window, "LanguageCaption", "", 30f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(top, 44f, 40f, 40f);
        PopupViews.Localized(caption, "Settings_Language");
        var row = UiFactory.Element(window, "LanguageRow").TopBand(top + 54f, 70f, 40f, 40f);
        var count = LanguageSettings.Languages.Count;
        for (var i = 0; i < count; i++)
        {
            var (language, nativeName) = LanguageSettings.Languages[i];
            var button = UiFactory.Button(row.GameObject, "Language" + language, nativeName, OtherLanguageColor, 28f);
            var rt = button.GameObject.GetComponent<RectTransform>()!;
            // Anchors split the row into equal shares: with four languages, button 1 spans 0.25 to
            // 0.5 of the width, whatever the row measures.
            rt.AnchorMin = new Vector2((float)i / count, 0f);
            rt.AnchorMax = new Vector2((float)(i + 1) / count, 1f);
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            // Inner edges are pulled in by 8, leaving a gap of 16 between neighbours, while the
            // first and last buttons stay flush with the row's ends.
            rt.OffsetMin = new Vector2(i == 0 ? 0f : 8f, 0f);
            rt.OffsetMax = new Vector2(i == count - 1 ? 0f : -8f, 0f);
            _languageButtons.Add((language, button));
        }
    }

    /// <summary>A row with its label on the left and an on/off switch on the right.</summary>
    private static Toggle Switch(GameObject window, string name, string term, float top)
    {
        var row = UiFactory.Element(window, name + "Row").TopBand(top, 70f, 40f, 40f);
        PopupViews.Localized(UiFactory.Label(row.GameObject, "Label", "", 30f, UiStyle.TextDark, HorizontalAlignment.Left).Fill(0f, 0f, 150f, 0f), term);
        // The track is the toggle's own graphic and takes the pointer; the panels and knobs laid
        // over it have RaycastTarget off so they don't intercept the tap.
        var hit = UiFactory.Panel(row.GameObject, "Switch", UiStyle.TrackColor, 30f).At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        // Two complete pictures of the switch share the track, knob right for on and knob left for
        // off, and the toggle is given both to switch between.
        var on = UiFactory.Panel(hit.GameObject, "On", UiStyle.ButtonGreen, 30f);
        on.RaycastTarget = false;
        UiFactory.Panel(on.GameObject, "Knob", Color.White, 24f).At(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(48f, 48f)).RaycastTarget = false;
        var off = UiFactory.Panel(hit.GameObject, "Off", UiStyle.ButtonGrey, 30f);
        off.RaycastTarget = false;
        UiFactory.Panel(off.GameObject, "Knob", Color.White, 24f).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(48f, 48f)).RaycastTarget = false;
        var toggle = hit.GameObject.AddComponent(new Toggle { OnObject = on.GameObject, OffObject = off.GameObject });
        toggle.TargetGraphic = hit;
        // Only a starting look: Init replaces it with the stored state on every opening.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
