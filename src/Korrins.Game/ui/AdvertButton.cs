using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Every button that plays a rewarded advert looks and reads the same: the little screen with a play triangle and
/// "Watch ad", on blue (orange in the shop, where blue means a price in gems). A window may say what the advert
/// gives next to it (the x2 of the offline earnings).
/// </summary>
internal static class AdvertButton
{
    public const string IconName = "Icon_WatchAd";
    public const string Words = "Watch ad";

    /// <summary>The icon and the words, as one label text.</summary>
    public static string Label => UiFactory.IconText(IconName, Words);

    /// <summary>The label's term: the prefix, the icon and the words in the player's language.</summary>
    public const string Term = "Ads_Watch{PREFIX}{ICON}";

    public static Button Create(GameObject parent, string name, float fontSize, Action onClick, string? prefix = null) =>
        WithAdvertWords(UiFactory.Button(parent, name, "", UiStyle.ButtonBlue, fontSize, onClick), prefix);

    /// <summary>The button reads as every advert button, in the player's language (after the prefix, if any).</summary>
    public static Button WithAdvertWords(Button button, string? prefix = null) =>
        button.WithTerm(Term, ("PREFIX", prefix ?? ""), ("ICON", $"<sprite name=\"{IconName}\">"));
}
