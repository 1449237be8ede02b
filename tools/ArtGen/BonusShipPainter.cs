using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>
/// The bonus ship that drifts over the sky now and then: a round violet saucer with a glass dome, a ring of
/// lights and a gift hanging underneath, pennant streaming behind it. It faces left; the game mirrors it.
/// </summary>
internal static class BonusShipPainter
{
    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.Loose("BonusShip", 150, c => Ship(c));
    }

    private static void Ship(SKCanvas c)
    {
        var body = Paint.Hex("#8E6CFF");
        var rim = Paint.Hex("#FF7EB6");

        // A soft golden halo so the ship reads as something to tap, even over the bright sky.
        using (var halo = Paint.Radial(0, 6, 128, Paint.Alpha(Paint.Hex("#FFE07A"), 0.55f), Paint.Alpha(Paint.Hex("#FFE07A"), 0f)))
        {
            c.DrawCircle(0, 6, 128, halo);
        }

        // The pennant streams out behind (to the right: the ship flies left).
        using (var pole = Paint.Stroke(Paint.Darker(body, 0.5f), 5))
        {
            c.DrawLine(40, -46, 62, -92, pole);
        }

        using (var flag = new SKPath())
        {
            flag.MoveTo(62, -92);
            flag.CubicTo(84, -100, 100, -80, 126, -88);
            flag.CubicTo(112, -74, 98, -66, 66, -70);
            flag.Close();
            Paint.Blob(c, flag, Paint.Hex("#FFCB2E"), 3.5f, gloss: false);
        }

        // The gift on its rope under the saucer.
        using (var rope = Paint.Stroke(Paint.Darker(body, 0.45f), 3.5f))
        {
            c.DrawLine(0, 24, 0, 58, rope);
        }

        using (var box = new SKPath())
        {
            box.AddRoundRect(new SKRect(-26, 56, 26, 100), 8, 8);
            Paint.Blob(c, box, Paint.Hex("#3CC46B"), 3.5f);
        }

        using (var ribbon = Paint.Fill(Paint.Hex("#FFE07A")))
        {
            c.DrawRect(-5, 56, 10, 44, ribbon);
            c.DrawRect(-26, 72, 52, 9, ribbon);
        }

        using (var bow = new SKPath())
        {
            bow.MoveTo(0, 56);
            bow.CubicTo(-22, 36, -30, 58, 0, 56);
            bow.MoveTo(0, 56);
            bow.CubicTo(22, 36, 30, 58, 0, 56);
            Paint.Blob(c, bow, Paint.Hex("#FFCB2E"), 3f, gloss: false);
        }

        // The glass dome, a korrin-sized window with the light catching its left side.
        using (var dome = new SKPath())
        {
            dome.AddArc(new SKRect(-50, -74, 50, 26), 180, 180);
            dome.Close();
            using var glass = Paint.Vertical(-74, -20, Paint.Hex("#D8F6FF"), Paint.Hex("#7FD3F5"));
            c.DrawPath(dome, glass);
            c.Save();
            c.ClipPath(dome, antialias: true);
            using var shine = Paint.Fill(Paint.Alpha(SKColors.White, 0.7f));
            c.DrawOval(-24, -52, 10, 16, shine);
            c.Restore();
            using var edge = Paint.Stroke(Paint.Darker(Paint.Hex("#7FD3F5"), 0.55f), 4);
            c.DrawPath(dome, edge);
        }

        // The saucer: a wide rim under a rounder body.
        using (var lower = Paint.Oval(0, 8, 104, 26))
        {
            Paint.Blob(c, lower, rim, 4.5f);
        }

        using (var upper = new SKPath())
        {
            upper.MoveTo(-88, 2);
            upper.CubicTo(-74, -34, 74, -34, 88, 2);
            upper.CubicTo(60, 16, -60, 16, -88, 2);
            upper.Close();
            Paint.Blob(c, upper, body, 4.5f);
        }

        // Lights along the rim, the front ones brightest.
        for (var i = 0; i < 7; i++)
        {
            var x = -78 + (i * 26f);
            var y = 14 - (MathF.Abs(x) * 0.06f);
            var bright = i < 3 ? 1f : 0.75f;
            using var glow = Paint.Glow(Paint.Alpha(Paint.Hex("#FFF3A0"), 0.8f * bright), 4);
            c.DrawCircle(x, y, 9, glow);
            using var bulb = Paint.Fill(Paint.Mix(Paint.Hex("#FFE07A"), SKColors.White, 0.35f * bright));
            c.DrawCircle(x, y, 6, bulb);
            using var ring = Paint.Stroke(Paint.Darker(rim, 0.45f), 2);
            c.DrawCircle(x, y, 6, ring);
        }

        // A star badge on the body: it brings a bonus.
        using (var star = Paint.Star(-20, -12, 13, 6, 5))
        {
            Paint.Blob(c, star, Paint.Hex("#FFCB2E"), 2.5f, gloss: false);
        }

        using var white = Paint.Fill(SKColors.White);
        using (var t1 = Paint.Twinkle(-64, -50, 10))
        {
            c.DrawPath(t1, white);
        }

        using (var t2 = Paint.Twinkle(70, 40, 7))
        {
            c.DrawPath(t2, white);
        }
    }
}
