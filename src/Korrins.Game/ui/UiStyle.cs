/*
 * Defines the game's colours and corner radii once and copies part of them into a single UiTheme.
 * Static initialisers run from top to bottom, so the colour fields must stay above Theme; a colour
 * moved below it would be copied before it is set. CardColor and the four button colours are not
 * in the theme, so code that wants them reads them from this class.
 */
using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>The game's palette: colours and corner radii shared by its windows, handed to the UI as its theme.</summary>
public static class UiStyle
{
    public static readonly Color PanelColor = Color.FromHex("#FFF8EC");
    public static readonly Color PanelOutline = Color.FromHex("#E2CFAE");
    public static readonly Color HeaderColor = Color.FromHex("#6C4FD8");
    public static readonly Color CardColor = Color.FromHex("#FFFFFF");
    public static readonly Color TextDark = Color.FromHex("#3A2E4F");
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    public static readonly Color TextMuted = Color.FromHex("#8A7FA0");
    public static readonly Color ButtonGreen = Color.FromHex("#3DBE62");
    public static readonly Color ButtonBlue = Color.FromHex("#3E8EF0");
    public static readonly Color ButtonOrange = Color.FromHex("#F5A623");
    public static readonly Color ButtonGrey = Color.FromHex("#B9B3C4");
    public static readonly Color TrackColor = Color.FromHex("#E6DFF0");
    /// <summary>
    /// The fourth component is the opacity: a shadow covers 28 % of what lies beneath it, the
    /// backdrop 55 %.
    /// </summary>
    public static readonly Color Shadow = new(0.1f, 0.05f, 0.2f, 0.28f);
    public static readonly Color Backdrop = new(0.08f, 0.05f, 0.15f, 0.55f);
    /// <summary>
    /// The radii are constants, so unlike the colours they do not depend on the order of
    /// initialisation.
    /// </summary>
    public const float WindowRadius = 28f;
    public const float CardRadius = 18f;
    public const float ButtonRadius = 16f;

    /// <summary>The palette as the runtime's UI theme.</summary>
    public static UiTheme Theme { get; } = new()
    {
        PanelColor = PanelColor,
        PanelOutline = PanelOutline,
        HeaderColor = HeaderColor,
        TextDark = TextDark,
        TextLight = TextLight,
        TextMuted = TextMuted,
        TrackColor = TrackColor,
        Shadow = Shadow,
        Backdrop = Backdrop,
        WindowRadius = WindowRadius,
        CardRadius = CardRadius,
        ButtonRadius = ButtonRadius,
    };
}
