/*
 * Renders preview pictures and the program icon from finished atlas and animation files, using the
 * runtime's own loaders and animation state. The constructor loads both atlases with their page
 * images, so those files must be on disk before it runs. ContactSheet and BoardMock lay out their
 * scenes and write a PNG through Save, while Icon returns its PNGs in memory. Sprites and creature
 * parts alike end in the last DrawRegion overload, which turns atlas units into canvas pixels.
 * Drawing order is layering: whatever is drawn later covers what came before.
 */
using System.Numerics;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Resources;
using SkiaSharp;

namespace Korrins.ArtGen;

/// <summary>
/// Draws what the game will draw, from the files just written: atlases read back through the runtime and
/// creatures posed by the runtime's own animation state. If the preview looks right, the data is right.
/// </summary>
internal sealed class Preview : IDisposable
{
    private readonly ResourceLoader _resources;
    private readonly TextureAtlas _items;
    private readonly TextureAtlas _ui;
    private readonly SKImage _itemsPage;
    private readonly SKImage _uiPage;
    private readonly SkeletonDataLibrary _animations;
    /// <summary>
    /// Belongs to the caller: Dispose releases the two page images but leaves this typeface alone,
    /// so it must outlive the preview.
    /// </summary>
    private readonly SKTypeface _bold;

    /// <summary>
    /// Fails at once, naming the atlas, when either one cannot be loaded, so the drawing methods
    /// can rely on both being there.
    /// </summary>
    public Preview(string resourceFolder, SKTypeface bold)
    {
        _resources = new ResourceLoader(resourceFolder);
        _items = TextureAtlas.Load(_resources, "Atlases/GameItems") ?? throw new InvalidOperationException("GameItems atlas missing");
        _ui = TextureAtlas.Load(_resources, "Atlases/DynamicUi") ?? throw new InvalidOperationException("DynamicUi atlas missing");
        _itemsPage = SKImage.FromEncodedData(_items.FindPageImageFile(_resources, "Atlases/GameItems")!);
        _uiPage = SKImage.FromEncodedData(_ui.FindPageImageFile(_resources, "Atlases/DynamicUi")!);
        _animations = new SkeletonDataLibrary(_resources);
        _bold = bold;
    }

    public void Dispose()
    {
        _itemsPage.Dispose();
        _uiPage.Dispose();
    }

    /// <summary>
    /// Works down the sheet with y as a cursor: each section takes 50 pixels for its title, then
    /// its rows, then a gap of 10. Those are the 60s in the height sum, so a change to a section
    /// must be made in both places.
    /// </summary>
    public void ContactSheet(string file)
    {
        const int width = 1320;
        const int cell = 220;
        // Comes to 3110. The last section's icons start at y = 2870, which leaves 240 pixels: two
        // rows of 110, or 26 icons at 13 to a row. The five creature rows likewise assume 30
        // creatures at six to a row.
        var height = (5 * cell) + 60 + (4 * 200) + 60 + (3 * 150) + 60 + 220 + 60 + 300;
        using var bitmap = new SKBitmap(width, height);
        using var c = new SKCanvas(bitmap);
        Sky(c, width, height);
        var y = 10f;
        Title(c, "Korrins 01–30, idle pose at staggered times", 20, y + 30);
        y += 50;
        for (var i = 0; i < CreatureLook.Count; i++)
        {
            var level = i + 1;
            var cx = ((i % 6) * cell) + (cell / 2f);
            // The integer division i / 6 picks the row. The creature's origin sits 160 pixels down
            // its 220-pixel cell, leaving most of the cell for the body above it and the rest for
            // the platform and label.
            var cy = y + ((i / 6) * cell) + 160;
            DrawRegion(c, _items, _itemsPage, "Platform", Matrix3x2.Identity, new Vector2(cx, cy + 6), 100);
            // The remainder keeps the phase below 1: level 1 gives 0.37, level 2 gives 0.74 and
            // level 3 wraps from 1.11 to 0.11, so neighbours show different moments of the loop.
            DrawCreature(c, level, (level * 0.37f) % 1f, new Vector2(cx, cy), 100);
            Label(c, $"Lv {level}", cx, cy + 48);
        }

        y += (5 * cell) + 10;
        Title(c, "Idle loop at 0, 1/6 … 5/6 of its length (levels 1, 10, 20, 30)", 20, y + 30);
        y += 50;
        foreach (var (row, level) in new[] { (0, 1), (1, 10), (2, 20), (3, 30) })
        {
            for (var f = 0; f < 6; f++)
            {
                // Stops at 5/6 because in a loop the pose at 6/6 is the one at 0 again.
                DrawCreature(c, level, f / 6f, new Vector2((f * cell) + (cell / 2f), y + (row * 200) + 160), 100);
            }
        }

        y += (4 * 200) + 10;
        Title(c, "Top-down flying sprites", 20, y + 30);
        y += 50;
        for (var i = 0; i < CreatureLook.Count; i++)
        {
            var cx = ((i % 10) * 132) + 66;
            var cy = y + ((i / 10) * 150) + 70;
            DrawRegion(c, _items, _itemsPage, $"Korrin{i + 1:00}_TopDown", Matrix3x2.Identity, new Vector2(cx, cy), 100);
        }

        y += (3 * 150) + 10;
        Title(c, "Board pieces and effects", 20, y + 30);
        y += 50;
        var pieces = new[] { "LootBox_Tier1", "LootBox_Tier2", "LootBox_Tier3", "Platform", "Platform_Highlight", "LaunchPlatform", "TrashCan", "MergeFlash_A", "MergeFlash_B", "PayBurst_Particle", "Coin", "RouteDot" };
        // The space each piece takes in the row, at least 40 pixels. The 0.6 for the flashes must
        // match the scale they are drawn at below, or the spacing no longer fits the pictures.
        var widths = pieces.Select(n => Math.Max(40, _items.FindRegion(n)!.Width) * (n.StartsWith("MergeFlash", StringComparison.Ordinal) ? 0.6f : 1f)).ToList();
        // Shares what is left between margins of 10 pixels over the 11 gaps between 12 pieces, so
        // the last piece ends at 1310. Should the widths add up to more than 1300, the gap turns
        // negative and the pieces overlap.
        var gap = (width - 20 - widths.Sum()) / (pieces.Length - 1);
        var x = 10f;
        for (var i = 0; i < pieces.Length; i++)
        {
            var name = pieces[i];
            var box = name.StartsWith("LootBox", StringComparison.Ordinal);
            // Boxes are anchored 50 pixels lower than the other pieces, and their shadow uses the
            // same point so that the two stay together.
            var at = new Vector2(x + (widths[i] / 2), box ? y + 150 : y + 100);
            if (box)
            {
                DrawRegion(c, _items, _itemsPage, "LootBox_Shadow", Matrix3x2.Identity, at, 100);
            }

            var size = name.StartsWith("MergeFlash", StringComparison.Ordinal) ? Matrix3x2.CreateScale(0.6f) : Matrix3x2.Identity;
            DrawRegion(c, _items, _itemsPage, name, size, at, 100);
            x += widths[i] + gap;
        }

        y += 220 + 10;
        Title(c, "Shop and HUD icons", 20, y + 30);
        y += 50;
        // Takes the names from the atlas itself, so a new icon shows up here without a change to
        // this method.
        var names = _ui.Regions.Select(r => r.Name).ToList();
        for (var i = 0; i < names.Count; i++)
        {
            var cx = ((i % 13) * 100) + 60;
            var cy = y + ((i / 13) * 110) + 55;
            DrawRegion(c, _ui, _uiPage, names[i], Matrix3x2.CreateScale(0.75f), new Vector2(cx, cy), 100);
        }

        Save(bitmap, file);
    }

    /// <summary>A still of the board at the window's size, to judge scale and mood together.</summary>
    public void BoardMock(string file)
    {
        const int width = 540;
        const int height = 960;
        using var bitmap = new SKBitmap(width, height);
        using var c = new SKCanvas(bitmap);
        Sky(c, width, height);
        // The route: a rounded loop around the grid.
        var route = new SKRect(40, 210, 500, 880);
        using (var path = new SKPath())
        {
            path.AddRoundRect(new SKRoundRect(route, 90));
            using var measure = new SKPathMeasure(path);
            // Places a dot every 22 pixels along the outline. The length is rarely a multiple of
            // 22, so the gap where the loop closes can be shorter than the others.
            for (var d = 0f; d < measure.Length; d += 22)
            {
                measure.GetPosition(d, out var p);
                DrawRegion(c, _items, _itemsPage, "RouteDot", Matrix3x2.Identity, new Vector2(p.X, p.Y), 100);
            }

            foreach (var (at, level) in new[] { (0.08f, 3), (0.3f, 9), (0.55f, 17), (0.8f, 26) })
            {
                measure.GetPositionAndTangent(measure.Length * at, out var p, out var t);
                // Measures the heading clockwise from straight up, in canvas coordinates where y
                // grows downwards: a tangent of (0, -1) gives 0 and (1, 0) gives a quarter turn.
                // The rotation below negates it because world space has y upwards, where positive
                // angles turn anticlockwise. The result fits sprites drawn with the head up.
                var angle = MathF.Atan2(t.X, -t.Y);
                DrawRegion(c, _items, _itemsPage, $"Korrin{level:00}_TopDown", Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateRotation(-angle), new Vector2(p.X, p.Y), 100);
            }
        }

        // One entry per cell, row by row, three to a row: a positive number is a creature level, 0
        // a loot box of tier 2 and -1 one of tier 3. The loop counts to 15, so the array must keep
        // that length.
        var levels = new[] { 1, 1, 2, 3, 4, 5, 6, 8, 11, 14, 0, -1, 19, 23, 30 };
        for (var i = 0; i < 15; i++)
        {
            var cx = 110 + ((i % 3) * 160);
            var cy = 300 + ((i / 3) * 118);
            // Cell 4, the middle of the second row, gets the highlight first and the ordinary
            // platform on top of it, so only what reaches past the platform stays visible.
            DrawRegion(c, _items, _itemsPage, i == 4 ? "Platform_Highlight" : "Platform", Matrix3x2.Identity, new Vector2(cx, cy + 8), 100);
            if (i == 4)
            {
                DrawRegion(c, _items, _itemsPage, "Platform", Matrix3x2.Identity, new Vector2(cx, cy + 8), 100);
            }

            if (levels[i] > 0)
            {
                DrawCreature(c, levels[i], (i * 0.29f) % 1f, new Vector2(cx, cy), 100);
            }
            else
            {
                var tier = levels[i] == 0 ? 2 : 3;
                DrawRegion(c, _items, _itemsPage, "LootBox_Shadow", Matrix3x2.Identity, new Vector2(cx, cy), 100);
                DrawRegion(c, _items, _itemsPage, $"LootBox_Tier{tier}", Matrix3x2.Identity, new Vector2(cx, cy), 100);
            }
        }

        // Lies over the third column, 110 + 2 * 160 = 430, near the fourth row's 300 + 3 * 118 =
        // 654, which is the cell with the tier 3 box. B goes down first, so A covers it.
        DrawRegion(c, _items, _itemsPage, "MergeFlash_B", Matrix3x2.CreateScale(0.8f), new Vector2(430, 660), 100);
        DrawRegion(c, _items, _itemsPage, "MergeFlash_A", Matrix3x2.CreateScale(0.7f) * Matrix3x2.CreateRotation(0.3f), new Vector2(430, 660), 100);
        DrawRegion(c, _items, _itemsPage, "LaunchPlatform", Matrix3x2.Identity, new Vector2(170, 905), 100);
        DrawRegion(c, _items, _itemsPage, "TrashCan", Matrix3x2.Identity, new Vector2(410, 895), 100);
        DrawRegion(c, _items, _itemsPage, "Coin", Matrix3x2.CreateScale(0.8f), new Vector2(236, 190), 100);
        using (var font = new SKFont(_bold, 26))
        using (var text = Paint.Fill(SKColors.White))
        using (var outline = Paint.Stroke(Paint.Hex("#7A4A00"), 5))
        {
            // The outline goes first so that the white fill covers the part of the stroke lying
            // inside the letters; the other way round the strokes would eat into them.
            c.DrawText("+1,25K", 256, 199, SKTextAlign.Left, font, outline);
            c.DrawText("+1,25K", 256, 199, SKTextAlign.Left, font, text);
        }

        foreach (var (px, py, s) in new[] { (220f, 222f, 1f), (205f, 200f, 0.7f), (250f, 230f, 0.6f), (228f, 176f, 0.5f) })
        {
            DrawRegion(c, _items, _itemsPage, "PayBurst_Particle", Matrix3x2.CreateScale(s), new Vector2(px, py), 100);
        }

        // HUD strip with the icons the counters will use.
        using (var bar = Paint.Fill(Paint.Alpha(Paint.Hex("#1F3B73"), 0.35f)))
        {
            c.DrawRoundRect(new SKRoundRect(new SKRect(10, 10, 530, 70), 20), bar);
        }

        var hud = new[] { ("Icon_LevelStar", "7"), ("Icon_Money", "12,5K"), ("Icon_Tier2Currency", "340"), ("Icon_HardCurrency", "25") };
        for (var i = 0; i < hud.Length; i++)
        {
            // Puts the four icons at 40, 168, 296 and 424, each with its text 24 pixels to the
            // right, inside the strip that runs from 10 to 530.
            var hx = 40 + (i * 128);
            DrawRegion(c, _ui, _uiPage, hud[i].Item1, Matrix3x2.CreateScale(0.42f), new Vector2(hx, 40), 100);
            using var font = new SKFont(_bold, 22);
            using var text = Paint.Fill(SKColors.White);
            c.DrawText(hud[i].Item2, hx + 24, 48, SKTextAlign.Left, font, text);
        }

        Save(bitmap, file);
    }

    /// <summary>
    /// The game's icon: a creature of the game, drawn from the atlas as the game draws it, on a rounded sky tile;
    /// painted afresh at every size (so the small ones stay sharp), returned as PNG files by size.
    /// </summary>
    public SortedDictionary<int, byte[]> Icon(int level, IEnumerable<int> sizes)
    {
        // Keyed by pixel size, so a size asked for twice is drawn twice but kept once.
        var pngs = new SortedDictionary<int, byte[]>();
        foreach (var size in sizes)
        {
            using var bitmap = new SKBitmap(size, size);
            using var c = new SKCanvas(bitmap);
            c.Clear(SKColors.Transparent);
            // Margin, corner and creature are fractions of the size, so the picture keeps its
            // proportions: at 512 the margin is 32 and the corner radius 102.4, at 16 they are 1
            // and 3.2.
            var margin = size / 16f;
            var corner = size / 5f;
            using (var sky = Paint.Vertical(margin, size - margin, Paint.Hex("#6FBFFF"), Paint.Hex("#D4EEFF")))
            {
                c.DrawRoundRect(margin, margin, size - (2 * margin), size - (2 * margin), corner, corner, sky);
            }

            // Without the floor of one pixel the rim would fade away at small sizes: 16 / 48 is
            // only a third of a pixel.
            using (var rim = Paint.Stroke(Paint.Hex("#1F3B73"), Math.Max(1f, size / 48f)))
            {
                c.DrawRoundRect(margin, margin, size - (2 * margin), size - (2 * margin), corner, corner, rim);
            }

            // Keeps the creature inside the rounded tile. DrawRegion replaces the canvas matrix
            // but leaves the clip in force, so the limit holds for each part of the creature until
            // Restore.
            c.Save();
            using (var clip = new SKRoundRect(new SKRect(margin, margin, size - margin, size - margin), corner))
            {
                c.ClipRoundRect(clip, antialias: true);
            }

            // Uses the first moment of the idle loop, so the icon comes out the same on every run.
            // At size 256 the origin is at (128, 220.16) and one unit spans 128 pixels.
            DrawCreature(c, level, 0f, new Vector2(size * 0.5f, size * 0.86f), size * 0.5f);
            c.Restore();
            c.Flush();
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            pngs[size] = png.ToArray();
        }

        return pngs;
    }

    /// <summary>
    /// Poses a creature at a fraction of its idle loop, with 0 as the start. Skeleton and state are
    /// built anew for each call, so no pose carries over from the creature before.
    /// </summary>
    private void DrawCreature(SKCanvas c, int level, float fraction, Vector2 screen, float scale)
    {
        var data = _animations.Get($"Korrin{level:00}") ?? throw new InvalidOperationException($"Korrin{level:00} missing");
        var skeleton = new Skeleton(data);
        // Has to come before the drawing loop, which reads the Region of each draw item and takes
        // it to be present.
        skeleton.BindAtlas(_items);
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, "idle", loop: true)!;
        // Turns the fraction into animation time: with a loop 2 long, 0.25 moves it on by 0.5.
        // Apply then writes that moment into the skeleton, and UpdateWorldTransform works out the
        // transforms drawn below, so these calls must keep their order.
        state.Update(fraction * (entry.AnimationEnd - entry.AnimationStart));
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        foreach (var item in skeleton.DrawItems)
        {
            DrawRegion(c, _items, _itemsPage, item.Region!, item.Transform, screen, scale, item.Color);
        }
    }

    /// <summary>
    /// Looks the region up by name and draws it untinted. A missing name throws with that name in
    /// the message, so a sprite left out of the atlas stops the preview instead of leaving a hole.
    /// </summary>
    private static void DrawRegion(SKCanvas c, TextureAtlas atlas, SKImage page, string name, Matrix3x2 world, Vector2 screen, float scale) =>
        DrawRegion(c, atlas, page, atlas.FindRegion(name) ?? throw new InvalidOperationException(name + " missing"), world, screen, scale, Vector4.One);

    /// <summary>Page pixels → region units around the pivot → world (the draw item's transform) → preview pixels.</summary>
    private static void DrawRegion(SKCanvas c, TextureAtlas atlas, SKImage page, AtlasRegion region, Matrix3x2 world, Vector2 screen, float scale, Vector4 color)
    {
        var ppu = atlas.PixelsPerUnit;
        // Moves the pivot to the origin and flips y to point upwards, with PivotY counted from the
        // bottom edge. For a 200 by 100 region at 100 pixels per unit and a pivot of 0.5, 0.5, the
        // top left pixel becomes (-1, 0.5) and pixel (100, 50) becomes (0, 0).
        var toLocal = new Matrix3x2(1 / ppu, 0, 0, -1 / ppu, -region.PivotX * region.Width / ppu, region.Height * (1 - region.PivotY) / ppu);
        // Flips y back for the canvas and puts the world origin at the given point. When scale
        // equals the atlas's pixels per unit, an untransformed sprite is drawn pixel for pixel.
        var toScreen = new Matrix3x2(scale, 0, 0, -scale, screen.X, screen.Y);
        // Matrix3x2 multiplies row vectors, so the leftmost matrix is applied first; another order
        // would scale or turn around the wrong point.
        var m = toLocal * world * toScreen;
        c.Save();
        // SKMatrix takes its values row by row for column vectors, so M21 and M12 change places
        // compared with Matrix3x2. SetMatrix replaces the current matrix instead of adding to it,
        // and the Save and Restore around it keep that from reaching later drawing.
        c.SetMatrix(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1));
        using var paint = new SKPaint { IsAntialias = true };
        if (color != Vector4.One)
        {
            // Multiplies each channel by its part of the colour, with W scaling the opacity. The
            // fifth column is an added offset and stays 0. Plain white would change nothing, so it
            // goes without a filter.
            paint.ColorFilter = SKColorFilter.CreateColorMatrix(
            [
                color.X, 0, 0, 0, 0,
                0, color.Y, 0, 0, 0,
                0, 0, color.Z, 0, 0,
                0, 0, 0, color.W, 0,
            ]);
        }

        // The source is the region's place on the atlas page, while the target starts at 0, 0
        // because the matrix counts from the region's own top left corner.
        c.DrawImage(page, new SKRect(region.X, region.Y, region.X + region.Width, region.Y + region.Height),
            new SKRect(0, 0, region.Width, region.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        c.Restore();
    }

    /// <summary>
    /// Covers the whole canvas, so it has to be drawn before anything else.
    /// </summary>
    private static void Sky(SKCanvas c, int width, int height)
    {
        using var sky = Paint.Vertical(0, height, Paint.Hex("#7EC8FF"), Paint.Hex("#CDEBFF"));
        c.DrawRect(0, 0, width, height, sky);
    }

    private void Title(SKCanvas c, string text, float x, float y)
    {
        using var font = new SKFont(_bold, 24);
        using var paint = Paint.Fill(Paint.Hex("#1F3B73"));
        c.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    /// <summary>
    /// Here x is the middle of the text, unlike Title, where it is the left edge; in both, y is the
    /// baseline.
    /// </summary>
    private void Label(SKCanvas c, string text, float x, float y)
    {
        using var font = new SKFont(_bold, 18);
        using var paint = Paint.Fill(Paint.Hex("#1F3B73"));
        c.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Creates the target folder if needed and overwrites an existing file. The path must include a
    /// folder, because CreateDirectory throws when given the empty result for a bare file name.
    /// </summary>
    private static void Save(SKBitmap bitmap, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, png.ToArray());
        Console.WriteLine("wrote " + file);
    }
}
