/*
 * Maps a level from 1 to 30 to the colours, sizes and ornaments its creature is drawn with. For
 * reads the colour pair from Palette and derives the rest from level thresholds, so one call
 * yields a complete immutable record. Outline, Wing and Horn are computed from the stored values
 * on each read, so they also follow a copy made with other colours.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

internal enum WingStyle
{
    Bud,
    Feather,
    Membrane,
    Grand,
}

internal enum TailTip
{
    Round,
    Tuft,
    Spade,
    Flame,
}

/// <summary>
/// Everything that makes level N look like level N: one species that grows, changes colour and gains ornaments.
/// Every fifth level or so adds a feature; every level has its own colour pair.
/// </summary>
internal sealed record CreatureLook(
    int Level, float S, SKColor Main, SKColor Accent, SKColor Belly, SKColor Eye,
    WingStyle Wings, float WingLength, int Fingers, int HornStage, int CrestSpikes,
    bool Spots, bool Stripes, bool ForeheadMark, TailTip Tip, bool Aura, bool Crown, bool Starry, bool Prismatic)
{
    /// <summary>
    /// Matches the number of Palette entries; a further level needs a new colour pair as well.
    /// </summary>
    public const int Count = 30;

    // Main body colour and accent (wing tips, markings) of every level, chosen so neighbours never look alike.
    private static readonly (string Main, string Accent)[] Palette =
    [
        ("#7ED6A5", "#F7C873"), ("#7CC4F2", "#FFE08A"), ("#FFB27A", "#FF7F9F"), ("#F59BC6", "#9B7BFF"), ("#B59CF0", "#FFD1F0"),
        ("#A8DB5A", "#4FA3FF"), ("#3FC7B8", "#FFD45C"), ("#FF8A73", "#6BD3FF"), ("#FFD045", "#FF6F61"), ("#8F6DF2", "#7FFFD4"),
        ("#45D4F0", "#FF8FD0"), ("#FF9D2E", "#6A4CFF"), ("#F0506E", "#FFE06B"), ("#5566E8", "#FFB347"), ("#2FBF71", "#FFE066"),
        ("#E356C9", "#5EF0FF"), ("#FFB627", "#D63C3C"), ("#2E7BEA", "#FFD700"), ("#D7263D", "#FFC857"), ("#38B2A0", "#F9F871"),
        ("#8E3FA8", "#FFB8E0"), ("#19C3C9", "#FF6B9A"), ("#FF6A3D", "#FFE45E"), ("#5B2FA8", "#5CFFE1"), ("#C9D6EE", "#5C8CFF"),
        ("#F2C230", "#FFFFFF"), ("#34384F", "#3DF2FF"), ("#26348A", "#FF7AF5"), ("#E8461E", "#FFD23F"), ("#FFF1D0", "#FF8AD8"),
    ];

    /// <summary>
    /// Level counts from 1, hence the minus one; a level outside 1 to 30 throws on the array
    /// access.
    /// </summary>
    public static CreatureLook For(int level)
    {
        var (mainHex, accentHex) = Palette[level - 1];
        var main = Paint.Hex(mainHex);
        var accent = Paint.Hex(accentHex);
        main.ToHsl(out _, out _, out var lightness);
        // Lightness runs from 0 to 100. Only levels 27 (about 26) and 28 (about 34.5) fall below
        // 35, and their belly is mixed with the accent instead of being lightened.
        var dark = lightness < 35;
        // Grows evenly from 1.12 at level 1 to 1.323 at level 30.
        var s = 1.12f + ((level - 1) * 0.007f);
        // Arms are tried in order, so each bound relies on the ones before it: level 6 fails the
        // first and becomes Feather.
        var wings = level switch { <= 5 => WingStyle.Bud, <= 12 => WingStyle.Feather, <= 20 => WingStyle.Membrane, _ => WingStyle.Grand };
        // The count is not steadily rising: levels 9 to 12 have 4, level 13 drops to 3 with the
        // new wing style, 17 returns to 4 and 26 reaches 5.
        var fingers = wings switch
        {
            WingStyle.Bud => 2,
            WingStyle.Feather => level < 9 ? 3 : 4,
            WingStyle.Membrane => level < 17 ? 3 : 4,
            _ => level < 26 ? 4 : 5,
        };
        // The arguments are positional and end in a run of bools, so two swapped flags would still
        // compile. Wing length is scaled by s too: 37 × 1.12 = 41.44 at level 1, about 70 at level
        // 30. Starry skips level 29.
        return new CreatureLook(
            level,
            s,
            main,
            accent,
            dark ? Paint.Mix(main, accent, 0.45f) : Paint.Lighter(main, 0.55f),
            level >= 16 ? Paint.Darker(accent, 0.1f) : new SKColor(43, 32, 64),
            wings,
            (37f + ((level - 1) * 0.55f)) * s,
            fingers,
            level switch { < 4 => 0, <= 8 => 1, <= 14 => 2, <= 21 => 3, _ => 4 },
            level switch { < 6 => 0, <= 10 => 1, <= 19 => 3, _ => 5 },
            level >= 7,
            level >= 12,
            level >= 18,
            level switch { <= 5 => TailTip.Round, <= 14 => TailTip.Tuft, <= 22 => TailTip.Spade, _ => TailTip.Flame },
            level >= 25,
            level >= 28,
            level is 27 or 28 or 30,
            level == 30);
    }

    /// <summary>
    /// Two digits keep the names in level order when sorted as text: level 7 gives Korrin07.
    /// </summary>
    public string Id => $"Korrin{Level:00}";

    public SKColor Outline => Paint.Darker(Main, 0.55f);

    public SKColor Wing => Paint.Mix(Main, Accent, Wings is WingStyle.Membrane or WingStyle.Grand ? 0.45f : 0.25f);

    /// <summary>
    /// Stage 4 begins at level 22; below that the horns share one fixed cream colour.
    /// </summary>
    public SKColor Horn => HornStage >= 4 ? Paint.Lighter(Accent, 0.25f) : new SKColor(255, 240, 205);

    /// <summary>Seconds of one idle loop; bigger creatures breathe a little slower.</summary>
    public float IdleDuration => 1.6f + ((Level - 1) * 0.014f);
}
