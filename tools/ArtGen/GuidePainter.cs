/*
 * Paints a character in three frames: at rest, waving and blinking. All creates them through
 * Frame, which calls the part painters from back to front on one canvas whose origin lies 100
 * pixels below the top edge, in the middle. The frames differ only in wave and blink, and
 * everything else is drawn from fixed coordinates, so the figure doesn't shift when one frame
 * replaces another.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>
/// Captain Pip, the skyway's keeper who talks the new player through the first minutes: a round-faced pilot in a
/// leather cap with goggles and a red scarf, painted like the korrins (soft gradients, dark outlines, gloss).
/// Three frames of one size for her idle animation: at rest, waving and blinking.
/// </summary>
internal static class GuidePainter
{
    private const float Width = 300;
    private const float Height = 262;
    /// <summary>
    /// With this origin the canvas runs from −150 to 150 across and from −100 to 162 down; shapes
    /// outside that range would be cut off.
    /// </summary>
    private const float PivotTop = 100;
    private static readonly SKColor Skin = Paint.Hex("#FFD4B0");
    private static readonly SKColor Leather = Paint.Hex("#9A5B34");
    private static readonly SKColor Jacket = Paint.Hex("#6C4FD8");
    private static readonly SKColor Scarf = Paint.Hex("#FF5E6C");
    private static readonly SKColor Lens = Paint.Hex("#8FE3FF");
    private static readonly SKColor Brass = Paint.Hex("#F5C542");

    public static IEnumerable<Sprite> All()
    {
        yield return Frame("TalkingPerson_Body", wave: 0f, blink: false);
        yield return Frame("TalkingPerson_Wave", wave: 1f, blink: false);
        yield return Frame("TalkingPerson_Blink", wave: 0f, blink: true);
    }

    /// <summary>
    /// Wave goes from 0 for rest to 1 for the full gesture and moves only the scarf's tail and the
    /// raised arm; blink changes only the eyes.
    /// </summary>
    private static Sprite Frame(string name, float wave, bool blink) =>
        Sprite.Paint(name, Width, Height, Width / 2f, PivotTop, c =>
        {
            // Nearly invisible corners keep every frame the same size after trimming, so frames swap in place.
            using (var mark = Paint.Fill(new SKColor(0, 0, 0, 3)))
            {
                // The two marks are single pixels with an alpha of 3 out of 255, each 2 pixels in
                // from opposite corners. They hold the trimmed area at the same size, even though
                // the raised arm and the scarf cover different areas in each frame.
                c.DrawRect(-(Width / 2f) + 2, -PivotTop + 2, 1, 1, mark);
                c.DrawRect((Width / 2f) - 3, Height - PivotTop - 3, 1, 1, mark);
            }

            // The order is the layering: the scarf's tail passes behind the torso, the head covers
            // the collar, and the waving arm comes last so that nothing hides the hand.
            Scarftail(c, wave);
            Torso(c);
            RestingArm(c);
            Head(c, blink);
            WavingArm(c, wave);
        });

    private static void Torso(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(-70, 148);
        body.CubicTo(-78, 95, -62, 58, -30, 48);
        body.LineTo(30, 48);
        body.CubicTo(62, 58, 78, 95, 70, 148);
        body.Close();
        Paint.Blob(c, body, Jacket, 3.2f);

        // Zip, pocket and a wing badge.
        using (var zip = Paint.Stroke(Paint.Darker(Jacket, 0.4f), 3f))
        {
            c.DrawLine(0, 60, 0, 146, zip);
        }

        using var badge = Paint.Star(-34, 92, 11, 5, 5);
        Paint.Blob(c, badge, Brass, 2f);
        using var collar = new SKPath();
        collar.MoveTo(-34, 46);
        collar.QuadTo(0, 66, 34, 46);
        // Ends where it began, which closes the crescent without a call to Close.
        collar.QuadTo(0, 40, -34, 46);
        Paint.Blob(c, collar, Paint.Hex("#F3E7D3"), 2f, gloss: false);
    }

    private static void Scarftail(SKCanvas c, float wave)
    {
        using var tail = new SKPath();
        // At full wave the far end drops by 8 pixels while the bend before it rises by 8, which
        // makes a ripple. The points near the neck don't use flap, so the cloth stays attached.
        var flap = 8f * wave;
        tail.MoveTo(-18, 52);
        tail.CubicTo(-52, 58 + flap, -80, 48 - flap, -104, 64 + flap);
        tail.LineTo(-96, 82 + flap);
        tail.CubicTo(-72, 70, -46, 82, -10, 66);
        tail.Close();
        Paint.Blob(c, tail, Scarf, 2.6f);
    }

    private static void Head(SKCanvas c, bool blink)
    {
        // Scarf round the neck first, the face over it.
        using (var scarf = Paint.Oval(0, 46, 44, 15))
        {
            Paint.Blob(c, scarf, Scarf, 2.6f);
        }

        using var face = Paint.Oval(0, -18, 64, 58);
        Paint.Blob(c, face, Skin, 3f);

        // The cap: a leather dome with ear flaps, goggles on the brow.
        using var cap = new SKPath();
        cap.MoveTo(-68, -16);
        cap.CubicTo(-72, -88, 72, -88, 68, -16);
        cap.CubicTo(52, -44, -52, -44, -68, -16);
        cap.Close();
        Paint.Blob(c, cap, Leather, 3f);
        foreach (var side in new[] { -1f, 1f })
        {
            using var flap = Paint.Oval(side * 60, 2, 14, 26);
            Paint.Blob(c, flap, Leather, 2.6f);
        }

        using (var strap = Paint.Stroke(Paint.Darker(Leather, 0.45f), 7f))
        {
            // The strap must be drawn before the goggles, whose rims then cover its middle.
            c.DrawLine(-62, -48, 62, -48, strap);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            using var rim = Paint.Oval(side * 22, -52, 19, 16);
            Paint.Blob(c, rim, Brass, 2.6f);
            using var glass = Paint.Oval(side * 22, -52, 12.5f, 10);
            Paint.Blob(c, glass, Lens, 1.6f);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var ex = side * 22;
            const float ey = -8;
            // A closed eye is a single line that sags from −7 to −3.5 in the middle, close to the
            // centre of the open eye. The blush below is drawn in both cases, so the cheeks don't
            // flicker during a blink.
            if (blink)
            {
                using var lid = Paint.Stroke(new SKColor(60, 40, 50), 3.4f);
                using var arc = new SKPath();
                arc.MoveTo(ex - 9, ey + 1);
                arc.QuadTo(ex, ey + 8, ex + 9, ey + 1);
                c.DrawPath(arc, lid);
            }
            else
            {
                using (var white = Paint.Fill(SKColors.White))
                {
                    c.DrawOval(ex, ey, 10, 12, white);
                }

                using (var eye = Paint.Vertical(ey - 11, ey + 11, Paint.Hex("#6A7BFF"), Paint.Hex("#2C2A6B")))
                {
                    c.DrawOval(ex + (side * 0.6f), ey + 1, 8, 10, eye);
                }

                using var shine = Paint.Fill(SKColors.White);
                // The highlights aren't mirrored: both eyes have the large one at the upper left,
                // as the korrins do.
                c.DrawCircle(ex - 2.6f, ey - 4, 3.3f, shine);
                c.DrawCircle(ex + 2.8f, ey + 4, 1.5f, shine);
            }

            using var blush = Paint.Fill(Paint.Alpha(new SKColor(255, 110, 140), 0.45f));
            c.DrawOval(side * 40, 12, 9, 5.5f, blush);
        }

        using var mouth = Paint.Stroke(Paint.Darker(Skin, 0.6f), 3f);
        using var smile = new SKPath();
        smile.MoveTo(-12, 16);
        smile.QuadTo(0, 28, 12, 16);
        c.DrawPath(smile, mouth);
    }

    /// <summary>
    /// Starts over the edge of the torso, and its slightly darker blue-violet sets the sleeve apart
    /// from the jacket. The hand is drawn last to cover the open end of the sleeve.
    /// </summary>
    private static void RestingArm(SKCanvas c)
    {
        using var sleeve = new SKPath();
        sleeve.MoveTo(-56, 62);
        sleeve.CubicTo(-84, 80, -92, 108, -86, 128);
        sleeve.LineTo(-66, 130);
        sleeve.CubicTo(-68, 110, -60, 92, -44, 80);
        sleeve.Close();
        Paint.Blob(c, sleeve, Paint.Darker(Jacket, 0.08f), 3f);
        using var hand = Paint.Oval(-77, 134, 13, 12);
        Paint.Blob(c, hand, Skin, 2.6f);
    }

    private static void WavingArm(SKCanvas c, float wave)
    {
        // The arm swings about the shoulder; the hand waves above the head's side.
        c.Save();
        // Turns the whole arm about a point inside the shoulder, so that end stays on the torso.
        // At full wave the −16° brings the middle of the hand from (114, −14) to about (90, −27),
        // higher and closer to the head. With wave at 0 the arm is still raised, just not turned.
        c.RotateDegrees(-16f * wave, 54, 66);
        using var sleeve = new SKPath();
        sleeve.MoveTo(46, 56);
        sleeve.CubicTo(78, 48, 98, 20, 104, -6);
        sleeve.LineTo(122, 0);
        sleeve.CubicTo(116, 34, 92, 70, 60, 84);
        sleeve.Close();
        Paint.Blob(c, sleeve, Paint.Darker(Jacket, 0.08f), 3f);
        using var hand = Paint.Oval(114, -14, 14, 15);
        Paint.Blob(c, hand, Skin, 2.6f);
        using var thumb = Paint.Oval(100, -12, 6, 8);
        Paint.Blob(c, thumb, Skin, 2f, gloss: false);
        // Drops the rotation, so that anything drawn after the arm would stand upright again.
        c.Restore();
    }
}
