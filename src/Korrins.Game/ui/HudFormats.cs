using System.Globalization;
using Korrins.Game.Numbers;

namespace Korrins.Game.Ui;

/// <summary>How the HUD writes its counters. Decimals always use a point, whatever the machine's culture.</summary>
internal static class HudFormats
{
    /// <summary>Shown when the player is below every opponent of the tournament (place 0).</summary>
    public const string PlaceBelowEveryBot = "9999";

    public static string Money(BigInt money) => money.ToString();

    /// <summary>
    /// The gem count grouped like the coins ("9,999"); from 10,000 on the counter's small chip shows the leading
    /// group and its letter ("12K", "987M"), the coins' abbreviations.
    /// </summary>
    public static string Gems(int gems)
    {
        gems = Math.Max(0, gems);
        if (gems < 10_000)
        {
            return new BigInt(gems).ToString();
        }

        var index = 0;
        while (gems >= 1000)
        {
            gems /= 1000;
            index++;
        }

        return gems.ToString(CultureInfo.InvariantCulture) + BigInt.GetAbbreviationFromMagnituteIndex(index);
    }

    public static string Income(BigInt income) => income + "/sec";

    /// <summary>The income label's term; its English text is that of <see cref="Income"/>.</summary>
    public const string IncomeTerm = "Hud_Income{AMOUNT}";

    public const string IncomeAmountParameter = "AMOUNT";

    /// <summary>"x1.50": two decimals.</summary>
    public static string Multiplier(float multiplier) => "x" + multiplier.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, two digits each ("04:05"); hours are not shown.</summary>
    public static string BoostTimer(int secondsLeft) =>
        TimeSpan.FromSeconds(Math.Max(0, secondsLeft)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    public static string TournamentPlace(int place) =>
        place == 0 ? PlaceBelowEveryBot : place.ToString(CultureInfo.InvariantCulture);

    /// <summary>The speed-multiplier badge shows only for a real boost (strictly above 1.01).</summary>
    public static bool IsSpeedMultiplierBadgeShown(float multiplier) => multiplier > 1.01f;
}
