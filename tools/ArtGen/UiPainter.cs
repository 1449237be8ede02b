/*
 * Draws the interface icons as vector shapes and yields them one by one as finished sprites.
 * Sprite.Centred puts the canvas origin in the middle of the picture with y pointing down, and
 * runs the drawing callback before it returns. Income and Discount paint both the plain upgrade
 * icons and the numbered ones, where Badge is laid on top. Shapes must stay clear of the canvas
 * edge, because Sprite throws when a visible pixel touches it.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>
/// Icons for the shop and the HUD (the font has no emoji): currencies, the level star and the two upgrades,
/// each upgrade also once per upgrade level with its number on a badge.
/// </summary>
internal static class UiPainter
{
    public const int UpgradeLevels = 10;

    /// <summary>
    /// A lazy iterator: each icon is painted only when the caller asks for it, so the typeface must
    /// stay undisposed until the enumeration ends.
    /// </summary>
    public static IEnumerable<Sprite> All(SKTypeface bold)
    {
        yield return Sprite.Centred("Icon_Money", 96, 96, c => ItemPainter.Coin(c, 44));
        yield return Sprite.Centred("Icon_Tier2Currency", 96, 96, Gem);
        yield return Sprite.Centred("Icon_HardCurrency", 96, 96, Crystal);
        yield return Sprite.Centred("Icon_LevelStar", 96, 96, c =>
        {
            using var star = Paint.Star(0, 3, 44, 21, 5);
            Paint.Blob(c, star, Paint.Hex("#FFCB2E"), 4);
        });
        yield return Sprite.Centred("Icon_IncomeUpgrade", 128, 128, c => Income(c, Paint.Hex("#3CC46B")));
        yield return Sprite.Centred("Icon_ShopDiscount", 128, 128, c => Discount(c, bold, Paint.Hex("#FF5E7E")));
        yield return Sprite.Centred("Icon_WatchAd", 96, 96, WatchAd);
        for (var level = 1; level <= UpgradeLevels; level++)
        {
            // The hue falls by 28 degrees a level: 140 at level 1, 0 at level 6 and -112 at level
            // 10, the same angle as 248.
            var tint = SKColor.FromHsl(140 - ((level - 1) * 28), 70, 50);
            // A for loop has a single variable that its lambdas share, so the badge number is
            // captured from a copy made in each pass.
            var lvl = level;
            yield return Sprite.Centred("airlane icon lvl " + level, 128, 128, c =>
            {
                Income(c, tint);
                Badge(c, bold, lvl);
            });
            var tagTint = SKColor.FromHsl(350 - ((level - 1) * 22), 80, 62);
            yield return Sprite.Centred("discount icon lvl " + level, 128, 128, c =>
            {
                Discount(c, bold, tagTint);
                Badge(c, bold, lvl);
            });
        }
    }

    private static void Gem(SKCanvas c)
    {
        // A cut emerald-blue gem: tier-2 currency.
        using var outer = new SKPath();
        outer.MoveTo(-30, -20);
        outer.LineTo(-14, -38);
        outer.LineTo(14, -38);
        outer.LineTo(30, -20);
        outer.LineTo(0, 40);
        outer.Close();
        Paint.Blob(c, outer, Paint.Hex("#2FD6B5"), 4);
        using var facet = Paint.Stroke(Paint.Alpha(SKColors.White, 0.6f), 2.5f);
        // The facets reuse the outline's corners and tip, so a moved corner needs its lines moved
        // too.
        c.DrawLine(-30, -20, 30, -20, facet);
        c.DrawLine(-14, -38, -8, -20, facet);
        c.DrawLine(14, -38, 8, -20, facet);
        c.DrawLine(-8, -20, 0, 40, facet);
        c.DrawLine(8, -20, 0, 40, facet);
        using var twinkle = Paint.Twinkle(24, -34, 9);
        using var white = Paint.Fill(SKColors.White);
        c.DrawPath(twinkle, white);
    }

    private static void Crystal(SKCanvas c)
    {
        // A pink-violet diamond with a glow: the rare, hard currency.
        using var glow = Paint.Radial(0, 0, 46, Paint.Alpha(Paint.Hex("#FF9BF2"), 0.6f), Paint.Alpha(Paint.Hex("#FF9BF2"), 0f));
        // The glow goes down first so that the diamond covers its middle. Its radius of 46 stays
        // inside the 50 pixels from the centre to the canvas edge (96 + 4, halved).
        c.DrawCircle(0, 0, 46, glow);
        using var diamond = new SKPath();
        diamond.MoveTo(0, -40);
        diamond.LineTo(30, 0);
        diamond.LineTo(0, 40);
        diamond.LineTo(-30, 0);
        diamond.Close();
        Paint.Blob(c, diamond, Paint.Hex("#C15CFF"), 4);
        using var facet = Paint.Stroke(Paint.Alpha(SKColors.White, 0.55f), 2.5f);
        c.DrawLine(-30, 0, 30, 0, facet);
        c.DrawLine(0, -40, -10, 0, facet);
        c.DrawLine(0, -40, 10, 0, facet);
        c.DrawLine(-10, 0, 0, 40, facet);
        c.DrawLine(10, 0, 0, 40, facet);
    }

    private static void WatchAd(SKCanvas c)
    {
        // A little screen with a play triangle: every "watch an advert" button carries it.
        using var screen = new SKPath();
        screen.AddRoundRect(new SKRect(-40, -30, 40, 30), 12, 12);
        Paint.Blob(c, screen, Paint.Hex("#FFFFFF"), 4);
        using var play = new SKPath();
        // The triangle spans x -12 to 20, so its box sits 4 right of the middle, but its centre of
        // mass is at about -1.3 and it looks centred.
        play.MoveTo(-12, -17);
        play.LineTo(20, 0);
        play.LineTo(-12, 17);
        play.Close();
        Paint.Blob(c, play, Paint.Hex("#FF5A4D"), 3, gloss: false);
    }

    private static void Income(SKCanvas c, SKColor arrow)
    {
        // A winged coin with an arrow up: flights pay more.
        foreach (var side in new[] { -1f, 1f })
        {
            // Only x is multiplied by side, which makes the left wing a mirror image of the right
            // one.
            using var wing = new SKPath();
            wing.MoveTo(side * 22, -4);
            wing.CubicTo(side * 40, -34, side * 58, -26, side * 56, -12);
            wing.QuadTo(side * 50, -6, side * 46, 2);
            wing.QuadTo(side * 40, 6, side * 36, 10);
            wing.QuadTo(side * 30, 14, side * 22, 12);
            wing.Close();
            Paint.Blob(c, wing, Paint.Hex("#EAF6FF"), 3);
        }

        // Save and Restore confine the shift to the coin; the arrow and a later badge use the
        // unshifted origin.
        c.Save();
        c.Translate(0, 4);
        ItemPainter.Coin(c, 28);
        c.Restore();
        using var up = new SKPath();
        up.MoveTo(30, -54);
        up.LineTo(48, -30);
        up.LineTo(38, -30);
        up.LineTo(38, -12);
        up.LineTo(22, -12);
        up.LineTo(22, -30);
        up.LineTo(12, -30);
        up.Close();
        Paint.Blob(c, up, arrow, 3);
    }

    private static void Discount(SKCanvas c, SKTypeface bold, SKColor tag)
    {
        c.Save();
        // A negative angle turns anticlockwise here, lifting the tag's point from (44, 0) to about
        // (42, -14). The Restore at the end keeps a following badge upright.
        c.RotateDegrees(-18);
        using var shape = new SKPath();
        shape.MoveTo(-36, -26);
        shape.LineTo(22, -26);
        shape.LineTo(44, 0);
        shape.LineTo(22, 26);
        shape.LineTo(-36, 26);
        shape.Close();
        Paint.Blob(c, shape, tag, 3.5f);
        using var hole = Paint.Fill(SKColors.White);
        c.DrawCircle(24, 0, 5, hole);
        using var font = new SKFont(bold, 38);
        using var text = Paint.Fill(SKColors.White);
        // The y given is the text's baseline, hence 13 below the middle. Centring on x -8 keeps
        // the sign left of the hole, which starts at 19.
        c.DrawText("%", -8, 13, SKTextAlign.Center, font, text);
        c.Restore();
    }

    /// <summary>
    /// The disc reaches 59 from the origin, so it fits the 128-pixel icons (66 to the edge) but not
    /// the 96-pixel ones (50).
    /// </summary>
    private static void Badge(SKCanvas c, SKTypeface bold, int level)
    {
        using var disc = Paint.Oval(38, 38, 21, 21);
        Paint.Blob(c, disc, Paint.Hex("#3D4CC9"), 3);
        // Two digits get a smaller font to stay within the disc; the baseline is the same for both
        // sizes.
        using var font = new SKFont(bold, level >= 10 ? 20 : 24);
        using var text = Paint.Fill(SKColors.White);
        c.DrawText(level.ToString(System.Globalization.CultureInfo.InvariantCulture), 38, 46.5f, SKTextAlign.Center, font, text);
    }
}
