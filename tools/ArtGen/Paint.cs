/*
 * Holds the stateless colour and drawing helpers that ItemPainter and Preview build on. Colour
 * functions return new values, while paint and path functions return new Skia objects that the
 * caller must dispose. Blob ties them together: it shades a path from its bounds using Lighter,
 * Darker, Vertical, Radial and Stroke, and leaves the path to its owner.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>Colour arithmetic and the few paint set-ups every drawing here shares.</summary>
internal static class Paint
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends each channel, alpha included: t = 0 gives a and t = 1 gives b. Keep t within that
    /// range, as nothing is clamped before the cast to byte. Red 100 mixed 0.28 toward 255 gives
    /// 143.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// White is opaque, so lightening a translucent colour also raises its alpha; Darker keeps
    /// alpha unchanged.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Darker(SKColor c, float t)
    {
        // Hue is in degrees, saturation and lightness run from 0 to 100. Lightness 60 with t = 0.5
        // becomes 30 and never drops below 4 before the violet is mixed in. Even t = 0 changes the
        // colour, through the added saturation and the violet.
        c.ToHsl(out var h, out var s, out var l);
        // Shadows drift toward violet rather than grey: warmer, friendlier outlines.
        var shade = SKColor.FromHsl(h, Math.Min(100, s + 10), Math.Max(4, l * (1 - t)));
        return Mix(shade, new SKColor(60, 30, 90), 0.18f).WithAlpha(c.Alpha);
    }

    /// <summary>
    /// Replaces the colour's alpha instead of multiplying it. The fraction is clamped and then cut
    /// down to a whole number, so 0.5 gives 127.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// The line is centred on the path, so half the width falls outside the shape and needs room in
    /// the sprite.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Clamping continues the end colours beyond top and bottom, so a shape may overrun the range.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [a, b], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float x, float y, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(r, 0.5f), [inner, outer], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Glow(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// The house style: a soft top-lit gradient, a glossy highlight and a dark rounded outline.
    /// </summary>
    public static void Blob(SKCanvas canvas, SKPath path, SKColor color, float outline, bool gloss = true)
    {
        // Skia's bounds include curve control points, so on a curved path the gradient can begin
        // beyond the visible edge.
        var b = path.Bounds;
        using (var fill = Vertical(b.Top, b.Bottom, Lighter(color, 0.28f), Darker(color, 0.12f)))
        {
            canvas.DrawPath(path, fill);
        }

        if (gloss)
        {
            canvas.Save();
            // The clip keeps the highlight inside the shape. It sits up and to the left: a 72 by
            // 62 box from (-36, -62) gets its centre near (-13, -48.4). Restore must come before
            // the outline, or the clip would cut off its outer half.
            canvas.ClipPath(path, antialias: true);
            using var shine = Radial(b.Left + (b.Width * 0.32f), b.Top + (b.Height * 0.22f), b.Width * 0.45f,
                Alpha(SKColors.White, 0.45f), Alpha(SKColors.White, 0f));
            canvas.DrawOval(b.Left + (b.Width * 0.32f), b.Top + (b.Height * 0.22f), b.Width * 0.38f, b.Height * 0.26f, shine);
            canvas.Restore();
        }

        if (outline > 0)
        {
            using var stroke = Stroke(Darker(color, 0.5f), outline);
            canvas.DrawPath(path, stroke);
        }
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>A star with <paramref name="points"/> tips, first tip straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDegrees = 0)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Even corners are tips and odd ones are notches, spaced 180 / points degrees apart.
            // Five points make ten corners 36 degrees apart, and the -90 starts at the top because
            // y grows downward.
            var r = i % 2 == 0 ? outer : inner;
            var a = ((rotationDegrees - 90) * MathF.PI / 180f) + (i * MathF.PI / points);
            var pt = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                p.MoveTo(pt);
            }
            else
            {
                p.LineTo(pt);
            }
        }

        p.Close();
        return p;
    }

    /// <summary>A four-point twinkle, the sparkle used on glowing things.</summary>
    public static SKPath Twinkle(float cx, float cy, float r)
    {
        var p = new SKPath();
        // The control points lie close to the centre and pull the four sides inward. A smaller
        // factor makes thinner spikes.
        var k = r * 0.18f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + k, cy - k, cx + r, cy);
        p.QuadTo(cx + k, cy + k, cx, cy + r);
        p.QuadTo(cx - k, cy + k, cx - r, cy);
        p.QuadTo(cx - k, cy - k, cx, cy - r);
        p.Close();
        return p;
    }
}
