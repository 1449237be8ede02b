using System.Numerics;
using Korrins.Game.Core;
using Korrins.Game.Presentation;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>The music and effects switches, which the audio manager keeps (and saves), the keyboard's keys and the
/// build's version.</summary>
public sealed class SettingsWindowHandler : PopupWindow
{
    private AudioManager _audioManager = null!;

    public Toggle MusicToggle { get; }

    public Toggle SfxToggle { get; }

    public Text VersionText { get; }

    /// <summary>The keys of the main actions, for players at a keyboard.</summary>
    public Text KeysText { get; }

    public Button CloseButton { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static SettingsWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "SettingsWindow");
        return root.AddComponent(new SettingsWindowHandler(root));
    }

    private SettingsWindowHandler(GameObject root)
    {
        var (window, _) = UiFactory.Window(root, "Window", "Settings", new Vector2(460f, 520f));
        MusicToggle = Switch(window.GameObject, "Music", 110f);
        SfxToggle = Switch(window.GameObject, "Sound effects", 200f);
        KeysText = UiFactory.Label(window.GameObject, "KeysText", KeysLine, 19f, UiStyle.TextDark).TopBand(290f, 56f, 24f, 24f);
        VersionText = UiFactory.Label(window.GameObject, "VersionText", "", 20f, UiStyle.TextMuted).TopBand(352f, 30f);
        CloseButton = PopupViews.WideButton(window.GameObject, "CloseButton", "Close", UiStyle.ButtonBlue, 34f, CloseWindow);
    }

    public const string KeysLine = "Space buys a korrin · S opens the shop\nEsc closes a window · F11 full screen";

    public void Construct(AudioManager audioManager)
    {
        ConstructWindow(audioManager);
        _audioManager = audioManager;
        MusicToggle.OnValueChanged.AddListener(ChangeVolumeStateMusic);
        SfxToggle.OnValueChanged.AddListener(ChangeVolumeStateSfx);
        VersionText.Value = BuildConstants.GetFullVersionString();
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnOpening() => Init();

    public void ChangeVolumeStateMusic(bool isOn) => _audioManager.MusicIsOn = isOn;

    public void ChangeVolumeStateSfx(bool isOn) => _audioManager.SfxIsOn = isOn;

    /// <summary>Shows the audio manager's current switches without changing them.</summary>
    public void Init()
    {
        MusicToggle.SetIsOnWithoutNotify(_audioManager.MusicIsOn);
        SfxToggle.SetIsOnWithoutNotify(_audioManager.SfxIsOn);
    }

    /// <summary>A row with its label on the left and an on/off switch on the right.</summary>
    private static Toggle Switch(GameObject window, string label, float top)
    {
        var row = UiFactory.Element(window, label + "Row").TopBand(top, 70f, 40f, 40f);
        UiFactory.Label(row.GameObject, "Label", label, 30f, UiStyle.TextDark, HorizontalAlignment.Left).Fill(0f, 0f, 150f, 0f);
        var hit = UiFactory.Panel(row.GameObject, "Switch", UiStyle.TrackColor, 30f).At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        var on = UiFactory.Panel(hit.GameObject, "On", UiStyle.ButtonGreen, 30f);
        on.RaycastTarget = false;
        UiFactory.Panel(on.GameObject, "Knob", Color.White, 24f).At(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(48f, 48f)).RaycastTarget = false;
        var off = UiFactory.Panel(hit.GameObject, "Off", UiStyle.ButtonGrey, 30f);
        off.RaycastTarget = false;
        UiFactory.Panel(off.GameObject, "Knob", Color.White, 24f).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(48f, 48f)).RaycastTarget = false;
        var toggle = hit.GameObject.AddComponent(new Toggle { OnObject = on.GameObject, OffObject = off.GameObject });
        toggle.TargetGraphic = hit;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
