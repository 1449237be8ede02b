using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;

namespace Korrins.Game.Economy;

/// <summary>
/// The speed boost clock's sprite sheet: seven-segment digits 0 to 9 at indexes 0 to 9 and the colon at 10, drawn
/// once in code. Unlit segments stay faintly visible, as on a real display.
/// </summary>
internal static class BoostClockDigitSprites
{
    public const int ColonIndex = 10;
    public const int DigitWidth = 40;
    public const int DigitHeight = 70;
    public const int ColonWidth = 18;

    private const float HalfThickness = 4.5f;
    private const float SegmentGap = 1.5f;
    private const float Inset = 4f;
    private const float UnlitAlpha = 0.13f;

    // Segments a to g (top, top right, bottom right, bottom, bottom left, top left, middle) lit for each digit.
    private static readonly string[] _litSegments =
        ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    private static UiSpriteSheet? _shared;

    /// <summary>One sheet for the whole run; the pictures never change.</summary>
    public static UiSpriteSheet Shared => _shared ??= Create(Color.FromHex("#7CFFB2"));

    public static UiSpriteSheet Create(Color lit)
    {
        var sheet = new UiSpriteSheet();
        for (var digit = 0; digit <= 9; digit++)
        {
            sheet.Add("ClockDigit" + digit, Sprite.FromPixels("ClockDigit" + digit, Digit(digit, lit)));
        }

        sheet.Add("ClockColon", Sprite.FromPixels("ClockColon", Colon(lit)));
        return sheet;
    }

    private static PixelImage Digit(int digit, Color lit)
    {
        var image = new PixelImage(DigitWidth, DigitHeight);
        var left = Inset + HalfThickness;
        var right = DigitWidth - Inset - HalfThickness;
        var top = Inset + HalfThickness;
        var middle = DigitHeight / 2f;
        var bottom = DigitHeight - Inset - HalfThickness;
        var on = _litSegments[digit];
        var segments = new (char Name, bool Horizontal, float Fixed, float From, float To)[]
        {
            ('a', true, top, left, right),
            ('b', false, right, top, middle),
            ('c', false, right, middle, bottom),
            ('d', true, bottom, left, right),
            ('e', false, left, middle, bottom),
            ('f', false, left, top, middle),
            ('g', true, middle, left, right),
        };

        for (var y = 0; y < DigitHeight; y++)
        {
            for (var x = 0; x < DigitWidth; x++)
            {
                var litCoverage = 0f;
                var unlitCoverage = 0f;
                foreach (var s in segments)
                {
                    var coverage = s.Horizontal
                        ? SegmentCoverage(x + 0.5f, y + 0.5f, s.Fixed, s.From, s.To)
                        : SegmentCoverage(y + 0.5f, x + 0.5f, s.Fixed, s.From, s.To);
                    if (on.Contains(s.Name))
                    {
                        litCoverage = MathF.Max(litCoverage, coverage);
                    }
                    else
                    {
                        unlitCoverage = MathF.Max(unlitCoverage, coverage);
                    }
                }

                var alpha = MathF.Max(litCoverage, unlitCoverage * UnlitAlpha);
                if (alpha > 0f)
                {
                    image.SetPixel(x, y, lit with { A = alpha });
                }
            }
        }

        return image;
    }

    private static PixelImage Colon(Color lit)
    {
        var image = new PixelImage(ColonWidth, DigitHeight);
        var radius = HalfThickness + 0.5f;
        float[] dots = [DigitHeight * 0.33f, DigitHeight * 0.67f];
        for (var y = 0; y < DigitHeight; y++)
        {
            for (var x = 0; x < ColonWidth; x++)
            {
                var alpha = 0f;
                foreach (var dotY in dots)
                {
                    var distance = MathF.Sqrt(MathF.Pow(x + 0.5f - (ColonWidth / 2f), 2) + MathF.Pow(y + 0.5f - dotY, 2));
                    alpha = MathF.Max(alpha, Math.Clamp(radius - distance + 0.5f, 0f, 1f));
                }

                if (alpha > 0f)
                {
                    image.SetPixel(x, y, lit with { A = alpha });
                }
            }
        }

        return image;
    }

    /// <summary>
    /// How much of the pixel at (along, across) a segment covers: a bar on the line across = <paramref name="line"/>
    /// from <paramref name="from"/> to <paramref name="to"/>, with pointed ends so neighbouring segments meet in a mitre.
    /// </summary>
    private static float SegmentCoverage(float along, float across, float line, float from, float to)
    {
        var start = from + SegmentGap;
        var end = to - SegmentGap;
        if (along < start || along > end)
        {
            return 0f;
        }

        var taper = MathF.Max(0f, MathF.Max(start + HalfThickness - along, along - (end - HalfThickness)));
        var distance = MathF.Abs(across - line) + taper;
        return Math.Clamp(HalfThickness - distance + 0.5f, 0f, 1f);
    }
}
