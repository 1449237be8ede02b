/*
 * Paints the board's static art as named sprites with SkiaSharp. All yields them one by one,
 * giving each a drawing callback that works around (0, 0) with y growing downward. The callbacks
 * build paths and colour them through the helpers in Paint, where Blob gives solid parts their
 * gradient, gloss and outline. No state is kept between sprites; what matters is the order of draw
 * calls inside a callback, because later calls cover earlier ones.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>The board's own pieces: loot boxes, platforms, launch pad, trash can, merge flash and flight effects.</summary>
internal static class ItemPainter
{
    /// <summary>
    /// As an iterator this runs only as far as the caller enumerates, and a second enumeration
    /// makes the sprites again. Preview asks the GameItems atlas for these same names and throws
    /// when one is missing, so a rename has to be matched there. Drawing radii stay just under half
    /// the size given beside them: 122 of 125 for MergeFlash_A, 102 of 105 for MergeFlash_B.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return LootBox("LootBox_Tier1", Paint.Hex("#E0A96D"), Paint.Hex("#4CB944"), Paint.Hex("#B9783F"), tier: 1);
        yield return LootBox("LootBox_Tier2", Paint.Hex("#5DA9F6"), Paint.Hex("#FFD34D"), Paint.Hex("#3B74C9"), tier: 2);
        yield return LootBox("LootBox_Tier3", Paint.Hex("#A15CF0"), Paint.Hex("#FFC93C"), Paint.Hex("#6B34B8"), tier: 3);
        yield return Sprite.Centred("LootBox_Shadow", 96, 30, c =>
        {
            using var p = Paint.Radial(0, 0, 46, Paint.Alpha(new SKColor(40, 40, 90), 0.38f), Paint.Alpha(new SKColor(40, 40, 90), 0f));
            // The squash acts on the gradient as well as the circle, because a shader follows the
            // canvas matrix at draw time. Radius 46 becomes an oval 92 wide and 27.6 high, and the
            // fade still reaches zero exactly at its edge.
            c.Scale(1, 0.3f);
            c.DrawCircle(0, 0, 46, p);
        });
        yield return Sprite.Loose("Platform", 100, c => Cloud(c, highlight: false));
        yield return Sprite.Loose("Platform_Highlight", 100, c => Cloud(c, highlight: true));
        yield return Sprite.Loose("LaunchPlatform", 110, LaunchPad);
        yield return Sprite.Loose("TrashCan", 70, TrashCan);
        yield return Sprite.Centred("MergeFlash_A", 250, 250, c => Rays(c, 122));
        yield return Sprite.Centred("MergeFlash_B", 210, 210, c => Halo(c, 102));
        yield return Sprite.Centred("PayBurst_Particle", 30, 30, c =>
        {
            using var glow = Paint.Glow(Paint.Alpha(Paint.Hex("#FFE066"), 0.9f), 3);
            using var star = Paint.Twinkle(0, 0, 12);
            // The blurred star goes down first and is 2 units larger than the core, so it is seen
            // only as a soft rim around it.
            c.DrawPath(star, glow);
            using var fill = Paint.Fill(Paint.Hex("#FFF8D6"));
            using var core = Paint.Twinkle(0, 0, 10);
            c.DrawPath(core, fill);
        });
        yield return Sprite.Centred("Coin", 46, 46, c => Coin(c, 21));
        yield return Sprite.Centred("RouteDot", 18, 18, c =>
        {
            using var halo = Paint.Radial(0, 0, 8, Paint.Alpha(SKColors.White, 0.9f), Paint.Alpha(Paint.Hex("#BFE6FF"), 0f));
            c.DrawCircle(0, 0, 8, halo);
            using var dot = Paint.Fill(SKColors.White);
            c.DrawCircle(0, 0, 4.2f, dot);
        });
    }

    /// <summary>A gold coin with a star, also the money icon.</summary>
    public static void Coin(SKCanvas c, float r)
    {
        // Sizes scale with r around the origin, so the same code serves the 21-unit sprite and the
        // 12-unit badge on the trash can. To place a coin elsewhere, translate the canvas first.
        using (var rim = Paint.Vertical(-r, r, Paint.Hex("#FFD84D"), Paint.Hex("#E59A10")))
        {
            c.DrawCircle(0, 0, r, rim);
        }

        using (var face = Paint.Vertical(-r, r, Paint.Hex("#FFF09A"), Paint.Hex("#F7BE2A")))
        {
            c.DrawCircle(0, 0, r * 0.78f, face);
        }

        // A five-pointed star reaches 0.46r up but only about 0.37r down, so it is lowered by
        // 0.04r to sit level in the face.
        using (var star = Paint.Star(0, r * 0.04f, r * 0.46f, r * 0.2f, 5))
        using (var starPaint = Paint.Fill(Paint.Hex("#E8A317")))
        {
            c.DrawPath(star, starPaint);
        }

        // The floor of 1.5 keeps small coins readable: r = 21 gives 1.89, while r = 12 would give
        // 1.08 and gets 1.5.
        using var outline = Paint.Stroke(Paint.Hex("#A8650A"), Math.Max(1.5f, r * 0.09f));
        c.DrawCircle(0, 0, r, outline);
        using var shine = Paint.Fill(Paint.Alpha(SKColors.White, 0.55f));
        c.DrawOval(-r * 0.35f, -r * 0.45f, r * 0.22f, r * 0.12f, shine);
    }

    /// <summary>A gift box standing on its bottom edge; pivot at the bottom centre so squashes stay grounded.</summary>
    private static Sprite LootBox(string name, SKColor box, SKColor ribbon, SKColor dark, int tier) =>
        Sprite.Paint(name, 150, 150, 75, 128, c =>
        {
            // The ground line is y = 0 and the box rises into negative y: body to -62, lid to -76,
            // bow above that. The tier 3 glow has to be drawn before the body to stay behind it.
            if (tier == 3)
            {
                using var glow = Paint.Radial(0, -40, 58, Paint.Alpha(Paint.Hex("#FFE9A0"), 0.7f), Paint.Alpha(Paint.Hex("#FFE9A0"), 0f));
                c.DrawCircle(0, -40, 58, glow);
            }

            using var body = new SKPath();
            body.AddRoundRect(new SKRoundRect(new SKRect(-36, -62, 36, 0), 9));
            Paint.Blob(c, body, box, 3);
            using var lid = new SKPath();
            // The lid is 6 units wider than the body on each side and overlaps its top by 6, so no
            // gap shows between them.
            lid.AddRoundRect(new SKRoundRect(new SKRect(-42, -76, 42, -56), 8));
            Paint.Blob(c, lid, Paint.Lighter(box, 0.12f), 3);
            using (var band = Paint.Fill(ribbon))
            using (var bandEdge = Paint.Stroke(Paint.Darker(ribbon, 0.45f), 2))
            {
                // Both bands are filled before either is edged. The two overlap from y = -62 to
                // -56, and filling the lid band later would wipe out part of the body band's edge.
                c.DrawRect(-8, -62, 16, 62, band);
                c.DrawRect(-8, -76, 16, 20, band);
                c.DrawRect(-8, -62, 16, 62, bandEdge);
                c.DrawRect(-8, -76, 16, 20, bandEdge);
            }

            // Bow: two loops and a knot.
            foreach (var side in new[] { -1f, 1f })
            {
                // Multiplying x by side mirrors one curve into left and right loops. Both start
                // and end at (0, -78), the point the knot then covers.
                using var loop = new SKPath();
                loop.MoveTo(0, -78);
                loop.CubicTo(side * 10, -104, side * 34, -96, side * 24, -80);
                loop.CubicTo(side * 18, -74, side * 8, -76, 0, -78);
                loop.Close();
                Paint.Blob(c, loop, ribbon, 2.5f);
            }

            using (var knot = Paint.Oval(0, -79, 7, 6))
            {
                Paint.Blob(c, knot, Paint.Darker(ribbon, 0.1f), 2.5f);
            }

            // Decoration adds up with the tier: 2 gets dots, 3 gets dots, gem and sparkles. The
            // dots keep clear of the ribbon (8 units either side of centre), the lid above and the
            // seam below.
            if (tier >= 2)
            {
                using var dots = Paint.Fill(Paint.Alpha(SKColors.White, 0.5f));
                foreach (var (x, y) in new[] { (-24f, -44f), (22f, -20f), (-20f, -14f), (24f, -48f) })
                {
                    c.DrawCircle(x, y, 3.2f, dots);
                }
            }

            if (tier == 3)
            {
                // Four points give a diamond-like star, centred on the ribbon and drawn after it
                // so that it sits on top.
                using var gem = Paint.Star(0, -34, 9, 4.5f, 4);
                Paint.Blob(c, gem, Paint.Hex("#5CF2FF"), 2);
                using var sparkle = Paint.Fill(SKColors.White);
                foreach (var (x, y, r) in new[] { (-46f, -84f, 7f), (44f, -70f, 5f), (38f, -100f, 4f) })
                {
                    using var t = Paint.Twinkle(x, y, r);
                    c.DrawPath(t, sparkle);
                }
            }

            // Drawn last, so the faint line near the base crosses the ribbon too.
            using var seam = Paint.Stroke(Paint.Alpha(dark, 0.35f), 2);
            c.DrawLine(-33, -8, 33, -8, seam);
        });

    private static void Cloud(SKCanvas c, bool highlight)
    {
        using var path = new SKPath();
        path.AddOval(new SKRect(-72, -18, 72, 26));
        foreach (var (x, y, r) in new[] { (-44f, -12f, 24f), (-12f, -22f, 28f), (22f, -18f, 26f), (50f, -6f, 20f) })
        {
            using var puff = Paint.Oval(x, y, r, r * 0.8f);
            // Each puff is merged into the same path, leaving a single silhouette. Drawn as
            // separate ovals, the outline would show arcs inside the cloud.
            path.Op(puff, SKPathOp.Union, path);
        }

        // The highlight is only a blurred ring, a crisp line and a faint fill, with no cloud body.
        // It is meant to lie under a normal Platform at the same point, as BoardMock draws it; the
        // shared silhouette makes the two line up.
        if (highlight)
        {
            using var glow = Paint.Glow(Paint.Alpha(Paint.Hex("#FFF27A"), 0.95f), 7);
            using var ring = Paint.Stroke(Paint.Hex("#FFF27A"), 8);
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(path, ring);
            using var line = Paint.Stroke(Paint.Hex("#FFFBE0"), 3.5f);
            c.DrawPath(path, line);
            using var fill = Paint.Fill(Paint.Alpha(Paint.Hex("#FFF9C4"), 0.25f));
            c.DrawPath(path, fill);
            return;
        }

        using (var shadow = Paint.Fill(Paint.Alpha(Paint.Hex("#5A7FC0"), 0.28f)))
        {
            // Save and Restore confine the 7-unit drop to the shadow; without them the cloud would
            // move down as well.
            c.Save();
            c.Translate(0, 7);
            c.DrawPath(path, shadow);
            c.Restore();
        }

        // The gradient spans the whole silhouette, whose puffs reach up to about y = -44 and whose
        // base ends at 26.
        using (var fill = Paint.Vertical(-46, 26, Paint.Hex("#FFFFFF"), Paint.Hex("#D6E9FF")))
        {
            c.DrawPath(path, fill);
        }

        // A flat, slightly darker top where a creature stands.
        using (var pad = Paint.Fill(Paint.Alpha(Paint.Hex("#B9D7FA"), 0.55f)))
        {
            c.DrawOval(0, 4, 46, 10, pad);
        }

        using var outline = Paint.Stroke(Paint.Hex("#8DB3E8"), 2.5f);
        c.DrawPath(path, outline);
    }

    private static void LaunchPad(SKCanvas c)
    {
        using (var shadow = Paint.Fill(Paint.Alpha(Paint.Hex("#4A6AA8"), 0.3f)))
        {
            c.DrawOval(0, 10, 82, 30, shadow);
        }

        // This path is used twice, for the fill here and for the outline at the end, which goes
        // over the finished disc so its edge stays sharp.
        using var disc = Paint.Oval(0, 0, 80, 30);
        using (var fill = Paint.Vertical(-30, 30, Paint.Hex("#FFB347"), Paint.Hex("#F26B3A")))
        {
            c.DrawPath(disc, fill);
        }

        using (var inner = Paint.Vertical(-22, 22, Paint.Hex("#FFFFFF"), Paint.Hex("#FFE4C2")))
        {
            c.DrawOval(0, -2, 62, 21, inner);
        }

        // Chevrons pointing up: this is where a creature takes off.
        using var chevron = Paint.Stroke(Paint.Hex("#FF7A3D"), 6);
        // Runs from the lowest chevron to the highest, each more opaque: y = 10, 0, -10 with alpha
        // 0.55, 0.75, 0.95. The tip is at y - 4 and the arms at y + 5, which points up because y
        // grows downward.
        for (var i = 0; i < 3; i++)
        {
            var y = 10 - (i * 10);
            using var p = new SKPath();
            p.MoveTo(-16, y + 5);
            p.LineTo(0, y - 4);
            p.LineTo(16, y + 5);
            // One stroke paint is shared by the three chevrons, so its colour must be set before
            // each draw.
            chevron.Color = Paint.Alpha(Paint.Hex("#FF7A3D"), 0.55f + (i * 0.2f));
            c.DrawPath(p, chevron);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            using var light = Paint.Glow(Paint.Hex("#FFF27A"), 2);
            c.DrawCircle(side * 46, -2, 5, light);
            using var bulb = Paint.Fill(SKColors.White);
            c.DrawCircle(side * 46, -2, 2.5f, bulb);
        }

        using var outline = Paint.Stroke(Paint.Hex("#B2451F"), 3);
        c.DrawPath(disc, outline);
    }

    private static void TrashCan(SKCanvas c)
    {
        using var can = new SKPath();
        can.MoveTo(-30, -40);
        can.LineTo(30, -40);
        can.LineTo(24, 40);
        can.QuadTo(0, 46, -24, 40);
        can.Close();
        Paint.Blob(c, can, Paint.Hex("#7FB2D9"), 3);
        using (var ridge = Paint.Stroke(Paint.Alpha(Paint.Hex("#4E7FA8"), 0.8f), 4))
        {
            foreach (var x in new[] { -13f, 0f, 13f })
            {
                // The factor 0.85 leans the ridges with the tapering sides, which narrow from
                // 29.25 to 24.6 over the same height, a ratio of about 0.84.
                c.DrawLine(x, -30, x * 0.85f, 32, ridge);
            }
        }

        using var lid = new SKPath();
        // Lid and handle each overlap the part below by 2 units, and being drawn later they hide
        // the joint.
        lid.AddRoundRect(new SKRoundRect(new SKRect(-37, -52, 37, -38), 6));
        Paint.Blob(c, lid, Paint.Hex("#93C4EA"), 3);
        using var handle = new SKPath();
        handle.AddRoundRect(new SKRoundRect(new SKRect(-11, -62, 11, -50), 5));
        Paint.Blob(c, handle, Paint.Hex("#93C4EA"), 3);
        // A coin badge: dropping a creature here sells it.
        c.Save();
        // Coin draws around the origin, so the canvas is moved to the middle of the can and then
        // put back.
        c.Translate(0, 6);
        Coin(c, 12);
        c.Restore();
    }

    private static void Rays(SKCanvas c, float r)
    {
        using var glow = Paint.Radial(0, 0, r, Paint.Alpha(Paint.Hex("#FFFFFF"), 0.95f), Paint.Alpha(Paint.Hex("#FFE27A"), 0f));
        const int count = 12;
        using var rays = new SKPath();
        for (var i = 0; i < count; i++)
        {
            // Twelve rays stand 30 degrees apart. Each is a triangle reaching 0.11 radians to
            // either side of its angle, about 12.6 degrees in all, so clear gaps remain between
            // them.
            var a = i * MathF.Tau / count;
            var w = 0.11f;
            rays.MoveTo(0, 0);
            rays.LineTo(r * MathF.Cos(a - w), r * MathF.Sin(a - w));
            rays.LineTo(r * MathF.Cos(a + w), r * MathF.Sin(a + w));
            rays.Close();
        }

        // The gradient fades to nothing at r, which hides the straight outer ends of the
        // triangles.
        c.DrawPath(rays, glow);
        using var core = Paint.Radial(0, 0, r * 0.4f, Paint.Alpha(SKColors.White, 1f), Paint.Alpha(Paint.Hex("#FFF3B0"), 0f));
        c.DrawCircle(0, 0, r * 0.4f, core);
    }

    private static void Halo(SKCanvas c, float r)
    {
        // The stops make a ring instead of a disc: alpha falls to 0.2 at 0.55r, peaks at 0.85 near
        // 0.8r and reaches zero at the rim.
        using var ring = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), r,
                [Paint.Alpha(Paint.Hex("#FFFFFF"), 0.7f), Paint.Alpha(Paint.Hex("#FFD6F5"), 0.2f), Paint.Alpha(Paint.Hex("#B9F3FF"), 0.85f), Paint.Alpha(Paint.Hex("#B9F3FF"), 0f)],
                [0f, 0.55f, 0.8f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(0, 0, r, ring);
        using var sparkle = Paint.Fill(SKColors.White);
        for (var i = 0; i < 8; i++)
        {
            var a = (i * MathF.Tau / 8) + 0.3f;
            // Even sparkles are large and sit on the bright band at 0.8r; odd ones are small and
            // sit at 0.6r. With r = 102 the outer ones reach 81.6 + 11 = 92.6, still inside the
            // halo. The 0.3 radians added to the angle turns them off the axes.
            var d = r * (i % 2 == 0 ? 0.8f : 0.6f);
            using var t = Paint.Twinkle(d * MathF.Cos(a), d * MathF.Sin(a), i % 2 == 0 ? 11 : 7);
            c.DrawPath(t, sparkle);
        }
    }
}
