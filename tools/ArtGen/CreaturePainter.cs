/*
 * Paints one creature as a set of front-view part sprites and as a single picture from above, with
 * every shape computed from the values in a CreatureLook. Parts and TopDown are the entry points;
 * they return sprites whose callbacks run the private painters on a canvas. Front-view coordinates
 * are multiplied by k.S, while most outline widths are fixed pixels, so a small creature keeps a
 * readable edge. WingShape serves both views, and the wing it draws depends on the length, the
 * spread and the S of the look it is given. Within a painter the order of calls is the layering:
 * later shapes cover earlier ones.
 */
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>
/// Paints the parts of one creature seen from the front (pixels, canvas y down, origin at each part's pivot) and
/// the same creature from above. The skeleton places the parts; <see cref="CreatureRig"/> holds the numbers both use.
/// </summary>
internal static class CreaturePainter
{
    /// <summary>
    /// Yields the parts lazily, in the order in which CreatureRig.Build lists its slots. The names
    /// after the id must match the attachment names there, and the aura must stay under the same
    /// k.Aura condition in both places, or the rig would refer to a sprite that was not made.
    /// </summary>
    public static IEnumerable<Sprite> Parts(CreatureLook k)
    {
        var s = k.S;
        var id = k.Id;
        if (k.Aura)
        {
            // The sprite is exactly as wide as the glow, 156·s, and the glow fades to zero alpha
            // at r, so no hard edge shows at the border.
            var r = 78 * s;
            yield return Sprite.Centred(id + "/aura", r * 2, r * 2, c => Aura(c, k, r));
        }

        var room = 130 * s;
        yield return Sprite.Loose(id + "/tail", room, c => Tail(c, k));
        // Wings get room from their own length, not from s, because WingLength is a separate value
        // of the look.
        yield return Sprite.Loose(id + "/wing_left", k.WingLength * 1.6f, c => Wing(c, k, mirror: false));
        yield return Sprite.Loose(id + "/wing_right", k.WingLength * 1.6f, c => Wing(c, k, mirror: true));
        yield return Sprite.Loose(id + "/crest", room, c => Crest(c, k));
        yield return Sprite.Loose(id + "/body", room, c => Body(c, k));
        yield return Sprite.Loose(id + "/head", room, c => Head(c, k));
    }

    public static Sprite TopDown(CreatureLook k)
    {
        // The view from above is drawn at 0.9 of the front scale. The room covers the wing, which
        // TopDownView stretches to 1.125 times WingLength, plus its offset from the middle of the
        // back.
        var s = k.S * 0.9f;
        return Sprite.Loose(k.Id + "_TopDown", (k.WingLength * 1.6f) + (30 * s), c => TopDownView(c, k, s));
    }

    /// <summary>
    /// Draws a soft disc that fades out at r, then a ring of twinkles over it. A prismatic look
    /// gets stronger alpha, more twinkles and a different hue for each one.
    /// </summary>
    private static void Aura(SKCanvas c, CreatureLook k, float r)
    {
        var auraColor = k.Prismatic ? Paint.Hex("#FFE27A") : Paint.Lighter(k.Accent, 0.3f);
        using (var glow = Paint.Radial(0, 0, r, Paint.Alpha(auraColor, k.Prismatic ? 0.95f : 0.75f), Paint.Alpha(auraColor, 0f)))
        {
            c.DrawCircle(0, 0, r, glow);
        }

        var count = k.Prismatic ? 10 : 7;
        for (var i = 0; i < count; i++)
        {
            // Spreads the twinkles evenly round the circle: with 10 they stand 36° apart, and the
            // prismatic hue advances by the same 36°. Even indices sit farther out and are larger,
            // odd ones nearer and smaller, so the ring doesn't look mechanical.
            var a = i * MathF.Tau / count;
            var d = r * (i % 2 == 0 ? 0.78f : 0.62f);
            var color = k.Prismatic ? SKColor.FromHsl(i * 360f / count, 90, 70) : Paint.Lighter(k.Accent, 0.5f);
            using var p = Paint.Fill(color);
            using var path = Paint.Twinkle(d * MathF.Cos(a), d * MathF.Sin(a), r * (i % 2 == 0 ? 0.11f : 0.07f));
            c.DrawPath(path, p);
        }
    }

    private static void Tail(SKCanvas c, CreatureLook k)
    {
        var s = k.S;
        // Length grows by 1.2% per level above the first: level 1 gives 1, level 26 gives 1.3.
        // Only the outer points are multiplied by it, so the root keeps its thickness of 15·s at
        // the body.
        var len = 1f + ((k.Level - 1) * 0.012f);
        var tip = new SKPoint(34 * s * len, -30 * s * len);
        using var path = new SKPath();
        path.MoveTo(-4 * s, -7 * s);
        path.CubicTo(14 * s, -4 * s, 26 * s * len, -10 * s, tip.X - (2 * s), tip.Y + (4 * s));
        path.CubicTo(tip.X + (4 * s), tip.Y + (12 * s), 20 * s * len, 10 * s, -4 * s, 8 * s);
        path.Close();
        Paint.Blob(c, path, k.Main, 2.6f, gloss: false);
        if (k.Stripes)
        {
            using var band = Paint.Stroke(Paint.Darker(k.Main, 0.25f), 3 * s);
            for (var i = 1; i <= 2; i++)
            {
                // Places the bands at one and two thirds of the way to the tip. The tail sags
                // below the straight line from root to tip, hence the smaller factor on y: with s
                // = 1 at level 1 the bands are centred near (10, −5.5) and (20, −11).
                var t = i / 3f;
                var x = t * tip.X * 0.9f;
                var y = t * tip.Y * 0.55f;
                c.DrawLine(x - (2 * s), y - (5 * s), x + (3 * s), y + (5 * s), band);
            }
        }

        using var tipPath = TailTipPath(k, tip, s);
        if (tipPath != null)
        {
            // The glow has to come before the tip itself, so that it shows only as a halo round
            // the flame.
            if (k.Tip == TailTip.Flame)
            {
                using var glow = Paint.Glow(Paint.Alpha(k.Accent, 0.8f), 4 * s);
                c.DrawPath(tipPath, glow);
            }

            // A round tip takes the colour of the tail and reads as its end; the other tips stand
            // out in the accent colour.
            Paint.Blob(c, tipPath, k.Tip == TailTip.Round ? k.Main : k.Accent, 2.4f);
        }
    }

    /// <summary>
    /// Builds the outline of the tail's end around the given tip point, in the same canvas
    /// coordinates as the tail. The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath? TailTipPath(CreatureLook k, SKPoint tip, float s)
    {
        var p = new SKPath();
        switch (k.Tip)
        {
            case TailTip.Round:
                p.AddCircle(tip.X, tip.Y + (2 * s), 6.5f * s);
                break;
            case TailTip.Tuft:
                for (var i = -1; i <= 1; i++)
                {
                    // Fans three strands out of one base at −87°, −55° and −23°. Negative angles
                    // point up because y runs down, so the tuft continues the upward sweep of the
                    // tail.
                    var a = (-55 + (i * 32)) * MathF.PI / 180f;
                    var far = new SKPoint(tip.X + (MathF.Cos(a) * 14 * s), tip.Y + (MathF.Sin(a) * 14 * s));
                    p.MoveTo(tip.X - (4 * s), tip.Y + (5 * s));
                    p.QuadTo(far.X - (6 * s), far.Y + (2 * s), far.X, far.Y);
                    p.QuadTo(far.X + (3 * s), far.Y + (8 * s), tip.X + (5 * s), tip.Y + (4 * s));
                    p.Close();
                }

                break;
            case TailTip.Spade:
                p.MoveTo(tip.X - (8 * s), tip.Y + (6 * s));
                p.QuadTo(tip.X - (12 * s), tip.Y - (8 * s), tip.X + (7 * s), tip.Y - (16 * s));
                p.QuadTo(tip.X + (12 * s), tip.Y + (2 * s), tip.X + (2 * s), tip.Y + (10 * s));
                p.QuadTo(tip.X - (2 * s), tip.Y + (6 * s), tip.X - (8 * s), tip.Y + (6 * s));
                p.Close();
                break;
            // TailTip.Flame has no case of its own and is drawn here, as is any other value not
            // listed above. A new kind of tip therefore looks like a flame, but without the glow,
            // until it gets a case.
            default:
                p.MoveTo(tip.X - (8 * s), tip.Y + (8 * s));
                p.CubicTo(tip.X - (14 * s), tip.Y - (4 * s), tip.X - (2 * s), tip.Y - (10 * s), tip.X + (2 * s), tip.Y - (22 * s));
                p.CubicTo(tip.X + (6 * s), tip.Y - (12 * s), tip.X + (16 * s), tip.Y - (8 * s), tip.X + (10 * s), tip.Y + (6 * s));
                p.QuadTo(tip.X + (2 * s), tip.Y + (14 * s), tip.X - (8 * s), tip.Y + (8 * s));
                p.Close();
                break;
        }

        return p;
    }

    /// <summary>The left wing grows to the upper left of its root at the origin; the right wing is its mirror.</summary>
    private static void Wing(SKCanvas c, CreatureLook k, bool mirror)
    {
        if (mirror)
        {
            // The flip must come before the drawing, so that the gradient and the shine are
            // mirrored along with the outline. It isn't undone here, which means the canvas stays
            // mirrored for whatever is drawn on it afterwards.
            c.Scale(-1, 1);
        }

        WingShape(c, k, k.WingLength, spread: 0.55f);
    }

    /// <summary>
    /// Draws a wing from the origin toward −x. <paramref name="spread"/> lifts the tip: 0.55 for the resting
    /// front view, 0.1 for the wide-open wing seen from above.
    /// </summary>
    private static void WingShape(SKCanvas c, CreatureLook k, float len, float spread)
    {
        var tips = new List<SKPoint>();
        var n = k.Fingers;
        // Tips fan from the leading tip (high and far) down to a trailing tip close under the root.
        for (var i = 0; i < n; i++)
        {
            // Runs from 0 at the leading tip to 1 at the trailing one; the test for a single
            // finger avoids 0/0, which would make every coordinate NaN. With three fingers and a
            // spread of 0.55 the angles are −33°, 14.5° and 62°, and the reaches are 1, 0.79 and
            // 0.58 of len.
            var t = n == 1 ? 0 : i / (float)(n - 1);
            var angle = (-(spread * 60f) + (t * 95f)) * MathF.PI / 180f;
            var reach = len * (1f - (t * 0.42f));
            tips.Add(new SKPoint(-MathF.Cos(angle) * reach, MathF.Sin(angle) * reach));
        }

        var concave = k.Wings is WingStyle.Membrane or WingStyle.Grand;
        // Needs at least one finger, as indexing an empty list throws.
        var lead = tips[0];
        var root = new SKPoint(0, 0);
        using var path = new SKPath();
        // The root is 11·S thick and reaches 2·S past the origin, toward the body. In the front
        // view the rig puts this pivot inside the body's oval, which hides the joint.
        path.MoveTo(root.X + (2 * k.S), root.Y - (5 * k.S));
        path.CubicTo(lead.X * 0.3f, lead.Y - (len * 0.35f), lead.X * 0.75f, lead.Y - (len * 0.18f), lead.X, lead.Y);
        for (var i = 1; i < n; i++)
        {
            var a = tips[i - 1];
            var b = tips[i];
            var mid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            var toRoot = new SKPoint(-mid.X, -mid.Y);
            // The minimum of 1 prevents a division by zero when the midpoint between two tips
            // falls on the root.
            var lenMid = MathF.Max(1, MathF.Sqrt((toRoot.X * toRoot.X) + (toRoot.Y * toRoot.Y)));
            // Moves the control point of each edge between two tips along the line to the root.
            // Positive values pull it in, giving the scalloped edge of a membrane; negative ones
            // push it out into rounded feathers. For tips 100 pixels apart the control point moves
            // 28 in or 22 out, and the curve itself goes half as far.
            var bulge = (concave ? 0.28f : -0.22f) * MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));
            path.QuadTo(mid.X + (toRoot.X / lenMid * bulge), mid.Y + (toRoot.Y / lenMid * bulge), b.X, b.Y);
        }

        var last = tips[^1];
        path.QuadTo(last.X * 0.2f, last.Y + (len * 0.08f), root.X + (2 * k.S), root.Y + (6 * k.S));
        path.Close();

        // Skia's Bounds counts control points too, so this box can be larger than the visible
        // wing. It is used only to place and cover the shine.
        var b0 = path.Bounds;
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = k.Prismatic
                ? SKShader.CreateLinearGradient(new SKPoint(0, 0), lead,
                    [Paint.Hex("#FFF6C8"), Paint.Hex("#FFB3E6"), Paint.Hex("#B8A6FF"), Paint.Hex("#8FE8FF"), Paint.Hex("#A8FFB8")],
                    [0f, 0.3f, 0.55f, 0.8f, 1f], SKShaderTileMode.Clamp)
                : SKShader.CreateLinearGradient(new SKPoint(0, 0), lead, [Paint.Lighter(k.Wing, 0.15f), k.Wing, Paint.Lighter(k.Accent, 0.1f)],
                    [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
        {
            if (k.Wings == WingStyle.Grand)
            {
                using var glow = Paint.Glow(Paint.Alpha(k.Accent, 0.55f), 5 * k.S);
                c.DrawPath(path, glow);
            }

            c.DrawPath(path, fill);
        }

        // Bones, feathers and shine are all drawn roughly and trimmed by this clip to the shape of
        // the wing.
        c.Save();
        c.ClipPath(path, antialias: true);
        if (concave)
        {
            using var bone = Paint.Stroke(Paint.Darker(k.Main, 0.2f), 3.2f * k.S);
            // The leading tip is skipped because the front edge of the wing already runs to it. A
            // wing with one finger therefore shows no bones.
            foreach (var tip in tips.Skip(1))
            {
                using var finger = new SKPath();
                finger.MoveTo(0, 0);
                finger.QuadTo(tip.X * 0.5f, (tip.Y * 0.5f) - (len * 0.06f), tip.X, tip.Y);
                c.DrawPath(finger, bone);
            }

            if (k.Wings == WingStyle.Grand)
            {
                using var inner = Paint.Fill(Paint.Alpha(Paint.Lighter(k.Main, 0.35f), 0.55f));
                c.DrawOval(-len * 0.22f, len * 0.02f, len * 0.24f, len * 0.16f, inner);
            }
        }
        else
        {
            // Rows of rounded feathers, lighter toward the root.
            var rows = k.Wings == WingStyle.Bud ? 1 : 2;
            for (var r = 0; r < rows; r++)
            {
                // Each row repeats the line of the tips, shrunk toward the root to 0.42 and then
                // 0.64 of its distance; a bud has room for the first row only. With a single
                // finger the path holds just a starting point and nothing is drawn.
                var f = 0.42f + (r * 0.22f);
                using var stroke = Paint.Stroke(Paint.Alpha(Paint.Lighter(k.Wing, 0.55f), 0.9f), 2.2f * k.S);
                using var arc = new SKPath();
                for (var i = 0; i < n; i++)
                {
                    var tp = new SKPoint(tips[i].X * f, tips[i].Y * f);
                    if (i == 0)
                    {
                        arc.MoveTo(tp);
                    }
                    else
                    {
                        var pv = new SKPoint(tips[i - 1].X * f, tips[i - 1].Y * f);
                        arc.QuadTo(((pv.X + tp.X) / 2) - (3 * k.S), ((pv.Y + tp.Y) / 2) + (4 * k.S), tp.X, tp.Y);
                    }
                }

                c.DrawPath(arc, stroke);
            }
        }

        using (var shine = Paint.Radial(b0.MidX, b0.Top + (b0.Height * 0.25f), b0.Width * 0.4f, Paint.Alpha(SKColors.White, 0.35f), Paint.Alpha(SKColors.White, 0)))
        {
            // Filling the whole box is enough, because the clip cuts the highlight to the wing.
            c.DrawRect(b0, shine);
        }

        // The clip has to go before the outline is stroked, or the outer half of the line would be
        // cut away.
        c.Restore();
        using var outline = Paint.Stroke(k.Outline, 2.6f);
        c.DrawPath(path, outline);
    }

    /// <summary>
    /// Draws what stands out from behind the head: ears, spikes, horns and the crown gem, in that
    /// order from back to front. It shares the neck pivot with Head, and the rig hangs both on the
    /// head bone, so headCentre must stay equal to the −22 used for cy in Head.
    /// </summary>
    private static void Crest(SKCanvas c, CreatureLook k)
    {
        var s = k.S;
        // Head centre sits 22·s above the neck pivot; its top is near −48·s.
        const float headCentre = -22;
        // Ears: every korrin has them; they grow pointier as horns arrive.
        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = new SKPath();
            // Multiplying each x offset by side mirrors the ear. Its shape depends only on s and
            // side, so it's the same at every level.
            var bx = side * 22 * s;
            var by = (headCentre - 14) * s;
            ear.MoveTo(bx - (side * 9 * s), by + (4 * s));
            ear.QuadTo(bx + (side * 8 * s), by - (22 * s), bx + (side * 16 * s), by - (6 * s));
            ear.QuadTo(bx + (side * 12 * s), by + (6 * s), bx + (side * 4 * s), by + (10 * s));
            ear.Close();
            Paint.Blob(c, ear, k.Main, 2.4f, gloss: false);
            using var inner = Paint.Fill(Paint.Alpha(Paint.Lighter(k.Accent, 0.3f), 0.85f));
            using var innerEar = new SKPath();
            innerEar.MoveTo(bx - (side * 3 * s), by + (2 * s));
            innerEar.QuadTo(bx + (side * 7 * s), by - (13 * s), bx + (side * 11 * s), by - (4 * s));
            innerEar.QuadTo(bx + (side * 7 * s), by + (3 * s), bx - (side * 3 * s), by + (2 * s));
            innerEar.Close();
            c.DrawPath(innerEar, inner);
        }

        if (k.CrestSpikes > 0)
        {
            var n = k.CrestSpikes;
            for (var i = 0; i < n; i++)
            {
                // Maps the spikes to −1…1 across the head, with a lone spike at 0 in the middle.
                // Toward the sides they get shorter, start lower and lean outward, following the
                // curve of the skull.
                var t = n == 1 ? 0 : ((i / (float)(n - 1)) * 2) - 1;
                var x = t * 13 * s;
                // At level 10 with s = 1 the middle spike is 15.5 high and the outermost ones 0.65
                // of that, about 10.
                var height = (12 + (k.Level * 0.35f)) * s * (1 - (MathF.Abs(t) * 0.35f));
                var baseY = (headCentre - 24) * s + (MathF.Abs(t) * 3 * s);
                using var spike = new SKPath();
                spike.MoveTo(x - (6 * s), baseY + (6 * s));
                spike.QuadTo(x - (2 * s), baseY - (height * 0.6f), x + (t * 3 * s), baseY - height);
                spike.QuadTo(x + (3 * s), baseY - (height * 0.4f), x + (6 * s), baseY + (6 * s));
                spike.Close();
                Paint.Blob(c, spike, k.Accent, 2.2f, gloss: false);
            }
        }

        if (k.HornStage > 0)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The horns start at −40·s, below the top of the head at −48·s, so the head sprite
                // covers their roots.
                using var horn = HornPath(k, side, (headCentre - 18) * s);
                Paint.Blob(c, horn, k.Horn, 2.4f);
                if (k.HornStage >= 3)
                {
                    using var ridge = Paint.Stroke(Paint.Alpha(Paint.Darker(k.Horn, 0.3f), 0.7f), 1.6f * s);
                    var b = horn.Bounds;
                    for (var i = 1; i <= 2; i++)
                    {
                        // Puts the two ridges at 28% and 56% of the height, measured from the
                        // base. Each line spans the whole bounding box and is clipped to the horn;
                        // its outer end is the higher one on both sides.
                        var y = b.Bottom - (b.Height * i * 0.28f);
                        c.Save();
                        c.ClipPath(horn, antialias: true);
                        c.DrawLine(b.Left, y + (side * 2), b.Right, y - (side * 2), ridge);
                        c.Restore();
                    }
                }
            }
        }

        // Comes last so that the gem lies over the spikes and horns.
        if (k.Crown)
        {
            var y = (headCentre - 30) * s;
            using var glow = Paint.Glow(Paint.Alpha(k.Accent, 0.9f), 5 * s);
            using var gem = Paint.Star(0, y, 9 * s, 4 * s, 4);
            c.DrawPath(gem, glow);
            Paint.Blob(c, gem, Paint.Lighter(k.Accent, 0.2f), 1.8f);
        }
    }

    /// <summary>
    /// Returns one horn for the given side; the caller disposes it. Stage 1 is a round nub, and
    /// later stages grow taller and sweep farther out, up to 26·s sideways and 37·s in height.
    /// Stages above 3 all share the last shape, and stage 0 would get it as well, so callers must
    /// test for it first.
    /// </summary>
    private static SKPath HornPath(CreatureLook k, float side, float baseY)
    {
        var s = k.S;
        var p = new SKPath();
        var bx = side * 12 * s;
        switch (k.HornStage)
        {
            case 1:
                p.AddOval(new SKRect(bx - (5 * s), baseY - (10 * s), bx + (5 * s), baseY + (2 * s)));
                break;
            case 2:
                p.MoveTo(bx - (5 * s), baseY + (3 * s));
                p.QuadTo(bx + (side * 1 * s), baseY - (12 * s), bx + (side * 4 * s), baseY - (19 * s));
                p.QuadTo(bx + (side * 6 * s), baseY - (8 * s), bx + (5 * s), baseY + (3 * s));
                p.Close();
                break;
            case 3:
                p.MoveTo(bx - (side * 6 * s), baseY + (4 * s));
                p.CubicTo(bx - (side * 2 * s), baseY - (16 * s), bx + (side * 12 * s), baseY - (22 * s), bx + (side * 18 * s), baseY - (26 * s));
                p.CubicTo(bx + (side * 14 * s), baseY - (14 * s), bx + (side * 8 * s), baseY - (4 * s), bx + (side * 6 * s), baseY + (4 * s));
                p.Close();
                break;
            default:
                p.MoveTo(bx - (side * 7 * s), baseY + (5 * s));
                p.CubicTo(bx - (side * 6 * s), baseY - (22 * s), bx + (side * 14 * s), baseY - (34 * s), bx + (side * 26 * s), baseY - (32 * s));
                p.CubicTo(bx + (side * 16 * s), baseY - (26 * s), bx + (side * 10 * s), baseY - (10 * s), bx + (side * 7 * s), baseY + (5 * s));
                p.Close();
                break;
        }

        return p;
    }

    /// <summary>
    /// The pivot is the middle of the body. The feet reach down to 28·s, which is why the rig lifts
    /// the hip 29·s above the ground.
    /// </summary>
    private static void Body(SKCanvas c, CreatureLook k)
    {
        var s = k.S;
        var rx = 26 * s;
        var ry = 24 * s;
        // Feet, then arms, then the round body over them.
        foreach (var side in new[] { -1f, 1f })
        {
            using var foot = Paint.Oval(side * 12 * s, 21 * s, 10 * s, 7 * s);
            Paint.Blob(c, foot, Paint.Darker(k.Main, 0.08f), 2.4f, gloss: false);
        }

        using var body = Paint.Oval(0, 0, rx, ry);
        // Fills the body with a line width of 0, since the outline is stroked at the very end,
        // over the markings.
        Paint.Blob(c, body, k.Main, 0, gloss: false);
        c.Save();
        c.ClipPath(body, antialias: true);
        if (k.Spots)
        {
            using var spot = Paint.Fill(Paint.Alpha(Paint.Darker(k.Main, 0.18f), 0.55f));
            // Positions are in unscaled units, mostly near the rim, because the belly is painted
            // later and would hide spots in the middle.
            foreach (var (x, y, r) in new[] { (-19f, -6f, 4.5f), (-14f, 8f, 3f), (19f, -9f, 4f), (21f, 5f, 3f), (-3f, -19f, 3.5f) })
            {
                c.DrawCircle(x * s, y * s, r * s, spot);
            }
        }

        if (k.Stripes)
        {
            using var stripe = Paint.Stroke(Paint.Alpha(Paint.Darker(k.Main, 0.3f), 0.6f), 3f * s);
            foreach (var side in new[] { -1f, 1f })
            {
                for (var i = 0; i < 3; i++)
                {
                    var y = (-10 + (i * 8)) * s;
                    // Starts at 27·s, just outside the body's radius of 26·s, so the clip makes
                    // each stripe begin exactly at the edge.
                    c.DrawLine(side * 27 * s, y, side * 19 * s, y + (3 * s), stripe);
                }
            }
        }

        using (var belly = Paint.Vertical(-8 * s, 24 * s, Paint.Lighter(k.Belly, 0.25f), k.Belly))
        {
            c.DrawOval(0, 6 * s, 16 * s, 17 * s, belly);
        }

        using (var line = Paint.Stroke(Paint.Alpha(Paint.Darker(k.Belly, 0.2f), 0.55f), 1.6f * s))
        {
            for (var i = 0; i < 3; i++)
            {
                var y = (2 + (i * 7)) * s;
                c.DrawLine(-9 * s, y, 9 * s, y, line);
            }
        }

        if (k.Starry)
        {
            using var star = Paint.Fill(Paint.Alpha(Paint.Lighter(k.Accent, 0.4f), 0.9f));
            foreach (var (x, y, r) in new[] { (-20f, -10f, 3f), (18f, -14f, 2.4f), (21f, 6f, 2f), (-17f, 10f, 2f) })
            {
                using var t = Paint.Twinkle(x * s, y * s, r * s * 1.6f);
                c.DrawPath(t, star);
            }
        }

        c.Restore();
        // The arms are drawn after the clip is lifted, over the belly and markings. They lie
        // within the body's oval, so the closing outline passes around them.
        foreach (var side in new[] { -1f, 1f })
        {
            using var arm = Paint.Oval(side * 17 * s, 6 * s, 6 * s, 7.5f * s);
            Paint.Blob(c, arm, k.Main, 2.2f, gloss: false);
        }

        using var outline = Paint.Stroke(k.Outline, 2.8f);
        c.DrawOval(0, 0, rx, ry, outline);
    }

    /// <summary>
    /// The pivot is the neck, with the centre of the head 22·s above it. The oval spans −48·s to
    /// 4·s, so its chin dips slightly below the pivot and overlaps the body.
    /// </summary>
    private static void Head(SKCanvas c, CreatureLook k)
    {
        var s = k.S;
        var cy = -22 * s;
        using var head = Paint.Oval(0, cy, 31 * s, 26 * s);
        Paint.Blob(c, head, k.Main, 2.8f);
        c.Save();
        c.ClipPath(head, antialias: true);
        using (var muzzle = Paint.Fill(Paint.Lighter(k.Belly, 0.2f)))
        {
            c.DrawOval(0, cy + (13 * s), 15 * s, 9 * s, muzzle);
        }

        if (k.ForeheadMark)
        {
            using var mark = Paint.Star(0, cy - (15 * s), 5 * s, 2.2f * s, 4);
            using var glow = Paint.Glow(Paint.Alpha(k.Accent, 0.8f), 2.5f * s);
            c.DrawPath(mark, glow);
            using var fill = Paint.Fill(Paint.Lighter(k.Accent, 0.3f));
            c.DrawPath(mark, fill);
        }

        c.Restore();
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = side * 12 * s;
            var ey = cy + (1 * s);
            using (var white = Paint.Fill(SKColors.White))
            {
                c.DrawOval(ex, ey, 8 * s, 9.5f * s, white);
            }

            using (var eye = Paint.Vertical(ey - (9 * s), ey + (9 * s), Paint.Lighter(k.Eye, 0.25f), Paint.Darker(k.Eye, 0.3f)))
            {
                c.DrawOval(ex + (side * 0.5f * s), ey + (0.8f * s), 6.6f * s, 8.2f * s, eye);
            }

            // Lower levels have no separate pupil, which leaves the eye as one large soft
            // gradient.
            if (k.Level >= 16)
            {
                using var pupil = Paint.Fill(new SKColor(30, 20, 45));
                c.DrawOval(ex + (side * 0.5f * s), ey + (1.2f * s), 3.4f * s, 4.8f * s, pupil);
            }

            using var shine = Paint.Fill(SKColors.White);
            // These offsets aren't multiplied by side: both eyes catch the light from the upper
            // left, while the iris above is shifted outward symmetrically.
            c.DrawCircle(ex - (2.2f * s), ey - (3.2f * s), 2.7f * s, shine);
            c.DrawCircle(ex + (2.4f * s), ey + (3.2f * s), 1.3f * s, shine);
            using var blush = Paint.Fill(Paint.Alpha(new SKColor(255, 110, 140), 0.45f));
            c.DrawOval(side * 21 * s, cy + (10 * s), 5.5f * s, 3.3f * s, blush);
        }

        using var mouth = Paint.Stroke(Paint.Darker(k.Main, 0.6f), 1.9f * s);
        using var smile = new SKPath();
        smile.MoveTo(-5 * s, cy + (11 * s));
        smile.QuadTo(-2.5f * s, cy + (14.5f * s), 0, cy + (11.5f * s));
        smile.QuadTo(2.5f * s, cy + (14.5f * s), 5 * s, cy + (11 * s));
        c.DrawPath(smile, mouth);
        using var nostril = Paint.Fill(Paint.Alpha(Paint.Darker(k.Main, 0.5f), 0.6f));
        c.DrawCircle(-3 * s, cy + (7.5f * s), 1.1f * s, nostril);
        c.DrawCircle(3 * s, cy + (7.5f * s), 1.1f * s, nostril);
    }

    /// <summary>
    /// Paints the creature with its head toward the top of the picture, from the lowest layer to
    /// the highest: aura, tail, wings, body, horns, head, ears and crest. Sizes must use the
    /// parameter s, as k.S still holds the larger front-view scale.
    /// </summary>
    private static void TopDownView(SKCanvas c, CreatureLook k, float s)
    {
        if (k.Aura)
        {
            using var glow = Paint.Radial(0, 0, 56 * s, Paint.Alpha(Paint.Lighter(k.Accent, 0.3f), 0.6f), Paint.Alpha(k.Accent, 0f));
            c.DrawCircle(0, 0, 56 * s, glow);
        }

        // Tail behind, pointing back (down the picture).
        using (var tail = new SKPath())
        {
            tail.MoveTo(-7 * s, 14 * s);
            tail.CubicTo(-6 * s, 32 * s, 6 * s, 40 * s, 2 * s, 50 * s);
            tail.CubicTo(10 * s, 40 * s, 10 * s, 28 * s, 7 * s, 14 * s);
            tail.Close();
            Paint.Blob(c, tail, k.Main, 2.4f, gloss: false);
            using var tip = Paint.Oval(2 * s, 50 * s, 6 * s, 5 * s);
            Paint.Blob(c, tip, k.Tip == TailTip.Round ? k.Main : k.Accent, 2.2f, gloss: false);
        }

        // The wing is opened wider than in front view, 1.25 times, then reduced by the same 0.9 as
        // the rest of this view: a WingLength of 80 becomes 90.
        var wingLength = k.WingLength * 1.25f * 0.9f;
        foreach (var mirror in new[] { false, true })
        {
            c.Save();
            c.Translate(mirror ? 11 * s : -11 * s, -4 * s);
            if (mirror)
            {
                c.Scale(-1, 1);
            }

            // Undoes the 12° lift that a spread of 0.2 gives the leading tip, so the front edge
            // ends level with the shoulder and the other tips trail back. The rotation is applied
            // inside the flip, which keeps the two wings symmetrical.
            c.RotateDegrees(-12);
            // WingShape reads the thickness of the root and lines from S, so it gets a copy of the
            // look with this view's scale; k itself stays unchanged.
            var scaled = k with { S = s };
            WingShape(c, scaled, wingLength, spread: 0.2f);
            c.Restore();
        }

        using (var body = Paint.Oval(0, 2 * s, 16 * s, 24 * s))
        {
            Paint.Blob(c, body, k.Main, 2.6f);
            if (k.Spots || k.Stripes)
            {
                c.Save();
                c.ClipPath(body, antialias: true);
                using var mark = Paint.Fill(Paint.Alpha(Paint.Darker(k.Main, 0.25f), 0.55f));
                for (var i = 0; i < 3; i++)
                {
                    // One set of three marks serves both patterns: wide bars for stripes, small
                    // dots for spots. Stripes win if both are set.
                    c.DrawOval(0, (-6 + (i * 9)) * s, (k.Stripes ? 12 : 4) * s, 2.6f * s, mark);
                }

                c.Restore();
            }
        }

        var hy = -26 * s;
        if (k.HornStage > 0)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                using var horn = new SKPath();
                // Grows by 4·s per stage, from 10·s at stage 1 to 22·s at stage 4. The tip points
                // backward and outward, and the head drawn afterwards covers the root.
                var length = (6 + (k.HornStage * 4)) * s;
                horn.MoveTo(side * 6 * s, hy + (2 * s));
                horn.QuadTo(side * 12 * s, hy + (6 * s), side * (10 * s + (length * 0.6f)), hy + (8 * s) + length);
                horn.QuadTo(side * 14 * s, hy - (2 * s), side * 10 * s, hy - (4 * s));
                horn.Close();
                Paint.Blob(c, horn, k.Horn, 2f, gloss: false);
            }
        }

        using (var head = Paint.Oval(0, hy, 15 * s, 14 * s))
        {
            Paint.Blob(c, head, k.Main, 2.6f);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = Paint.Oval(side * 12 * s, hy + (4 * s), 4 * s, 6 * s);
            Paint.Blob(c, ear, k.Main, 1.8f, gloss: false);
            using var eye = Paint.Fill(k.Eye);
            c.DrawOval(side * 6.5f * s, hy - (6 * s), 3.4f * s, 3 * s, eye);
            using var shine = Paint.Fill(SKColors.White);
            c.DrawCircle((side * 6.5f * s) - (1.1f * s), hy - (7 * s), 1.2f * s, shine);
        }

        if (k.CrestSpikes > 0)
        {
            using var crest = Paint.Fill(k.Accent);
            // Shows at most three spikes, at 4, 13 and 22·s behind the middle of the head, so that
            // the row ends on the upper back.
            for (var i = 0; i < Math.Min(k.CrestSpikes, 3); i++)
            {
                c.DrawOval(0, hy + ((4 + (i * 9)) * s), 3 * s, 4 * s, crest);
            }
        }
    }
}
