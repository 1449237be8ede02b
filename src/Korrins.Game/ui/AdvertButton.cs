using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Every button that plays a rewarded advert looks and reads the same: the little screen with a play triangle and
/// "Watch ad", on blue (orange in the shop, where blue means a price in gems). A window may say what the advert
/// gives next to it (the x2 of the offline earnings).
/// </summary>
public static class AdvertButton
{
    public const string IconName = "Icon_WatchAd";
    public const string Words = "Watch ad";

    /// <summary>The icon and the words, as one label text.</summary>
    public static string Label => UiFactory.IconText(IconName, Words);

    public static Button Create(GameObject parent, string name, float fontSize, Action onClick, string? prefix = null) =>
        UiFactory.Button(parent, name, prefix + Label, UiStyle.ButtonBlue, fontSize, onClick);
}
