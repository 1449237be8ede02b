/*
 * Builds the opening scene in code: camera, backdrop, texts, two targets and the draggable box,
 * with pixel images computed on the spot instead of loaded. Build creates everything in the scene
 * of the loop it is handed and attaches the components that later move the box, clouds and sky.
 * Sorting orders, not creation order, set the layers: backdrop below zero, targets 0 to 2, box 10,
 * texts 20. A held box is raised to 30, above them all.
 */
using System.Numerics;
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Input;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Desktop.FirstScreen;

/// <summary>
/// The screen the window shows until the game's own scene replaces it: a portrait sky, a title, and a box the
/// mouse can drag that snaps to the nearer of two targets when dropped. The art is generated here.
/// </summary>
public static class FirstScreenBuilder
{
    /// <summary>Half the visible world height: 100 pixels per unit in the default 540×960 window.</summary>
    public const float CameraSize = 4.8f;

    /// <summary>
    /// Lies midway between the targets, so a box dropped exactly here goes left by the tie rule in
    /// DraggableBox.
    /// </summary>
    public static readonly Vector2 BoxStart = new(0f, 0f);
    public static readonly Vector2 LeftTarget = new(-1.4f, -2.4f);
    public static readonly Vector2 RightTarget = new(1.4f, -2.4f);
    public static readonly Color BoxColor = Color.FromRgba(236, 136, 40);

    public static void Build(SceneSetup setup)
    {
        var scene = setup.Loop.Scene;
        var camera = scene.CreateObject("Main Camera").AddComponent<OrthographicCamera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromRgba(70, 130, 210);

        var sky = scene.CreateObject("Sky");
        // 256 pixels at this density make 9.6 units, twice CameraSize, so the sky fills the view's
        // height at scale 1. Its 4 pixels are only 0.15 units wide; CoverView stretches them, by
        // 36 for a view 5.4 units wide.
        sky.AddComponent(new SpriteRenderer { Sprite = Sprite.FromPixels("Sky", SkyImage(), pixelsPerUnit: 256f / 9.6f), SortingOrder = -100 });
        sky.AddComponent<CoverView>();

        var sun = scene.CreateObject("Sun");
        sun.Transform.Position = new Vector2(1.7f, 3.9f);
        sun.AddComponent(new CircleRenderer { Radius = 0.9f, Color = Color.FromRgba(255, 248, 214, 70), SortingOrder = -90 });
        // A child of the sun, one order in front of it, so the solid disc shows over the
        // translucent halo and moves with it.
        scene.CreateObject("Disc", sun).AddComponent(new CircleRenderer { Radius = 0.55f, Color = Color.FromRgba(255, 226, 120), SortingOrder = -89 });

        var cloudSprite = Sprite.FromPixels("Cloud", CloudImage(), pixelsPerUnit: 80f);
        float[] cloudHeights = [2.3f, 0.9f, -0.6f];
        for (var i = 0; i < cloudHeights.Length; i++)
        {
            var cloud = scene.CreateObject($"Cloud {i + 1}");
            // For i = 0, 1, 2 the clouds start at x = -2, -0.1 and 1.8, with scales 1, 0.85 and
            // 0.7 and speeds 0.12, 0.17 and 0.22: the smaller the cloud, the faster it drifts.
            cloud.Transform.Position = new Vector2(-2f + (i * 1.9f), cloudHeights[i]);
            cloud.Transform.LocalScale = new Vector2(1f - (i * 0.15f));
            cloud.AddComponent(new SpriteRenderer { Sprite = cloudSprite, SortingOrder = -80, Color = Color.White.WithAlpha(0.9f) });
            cloud.AddComponent(new Drift { Speed = 0.12f + (i * 0.05f) });
        }

        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector2(0f, -4.3f);
        // Far wider than the default view of 5.4 units, so the ground still reaches both sides
        // when the window is made wider.
        ground.AddComponent(new RectangleRenderer { Size = new Vector2(40f, 1.6f), Color = Color.FromRgba(96, 170, 84), SortingOrder = -70 });

        Text(scene, "Title", "Korrins", new Vector2(0f, 3.3f), 0.95f, FontStyle.Bold, Color.White);
        Text(scene, "Subtitle", "Drag the box onto a target", new Vector2(0f, 2.5f), 0.3f, FontStyle.Regular, Color.White.WithAlpha(0.92f));

        // The targets must exist before the box, whose DraggableBox takes both and reads their
        // positions at each drop.
        var left = Target(scene, "Left Target", LeftTarget, "A");
        var right = Target(scene, "Right Target", RightTarget, "B");

        var box = scene.CreateObject("Box");
        box.Transform.Position = BoxStart;
        box.AddComponent(new SpriteRenderer { Sprite = Sprite.FromPixels("Box", BoxImage(), pixelsPerUnit: 100f), SortingOrder = 10 });
        // One unit square matches the picture: 100 pixels at 100 pixels per unit.
        box.AddComponent(new BoxCollider2D { Size = Vector2.One });
        box.AddComponent(new DraggableBox(left, right));
        scene.CreateObject("Quit On Escape").AddComponent(new QuitOnEscape(setup.Loop));
    }

    private static void Text(Scene scene, string name, string text, Vector2 at, float size, FontStyle style, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent(new TextRenderer { Text = text, FontSize = size, FontStyle = style, Color = color, SortingOrder = 20 });
    }

    /// <summary>
    /// Returns the outer plate; the inner plate and the label are its children, so moving the plate
    /// moves the whole target and the point the box snaps to.
    /// </summary>
    private static GameObject Target(Scene scene, string name, Vector2 at, string label)
    {
        var target = scene.CreateObject(name);
        target.Transform.Position = at;
        target.AddComponent(new RectangleRenderer { Size = new Vector2(1.5f, 1.5f), CornerRadius = 0.2f, Color = Color.White.WithAlpha(0.35f), SortingOrder = 0 });
        var inner = scene.CreateObject("Inner", target);
        inner.AddComponent(new RectangleRenderer { Size = new Vector2(1.2f, 1.2f), CornerRadius = 0.15f, Color = Color.FromRgba(40, 80, 150, 70), SortingOrder = 1 });
        var text = scene.CreateObject("Label", target);
        // The plate reaches 0.75 units down from its centre, so the label sits below it, clear of
        // a box resting there.
        text.Transform.LocalPosition = new Vector2(0f, -1.05f);
        text.AddComponent(new TextRenderer { Text = label, FontSize = 0.32f, FontStyle = FontStyle.Bold, Color = Color.White, SortingOrder = 2 });
        return target;
    }

    private static PixelImage SkyImage()
    {
        var top = Color.FromRgba(54, 112, 206);
        var bottom = Color.FromRgba(178, 222, 250);
        // The colour changes only from row to row, so a few columns are enough.
        var image = new PixelImage(4, 256);
        for (var y = 0; y < image.Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach exactly 1, the full bottom colour.
            var t = y / (image.Height - 1f);
            for (var x = 0; x < image.Width; x++)
            {
                // Smoothstep flattens the blend at both ends: t = 0.25 gives 0.0625 × 2.5, about
                // 0.16, while t = 0.5 stays 0.5.
                image.SetPixel(x, y, Color.Lerp(top, bottom, t * t * (3f - (2f * t))));
            }
        }

        return image;
    }

    /// <summary>A soft white cloud made of overlapping round puffs.</summary>
    private static PixelImage CloudImage()
    {
        var image = new PixelImage(192, 96);
        (float X, float Y, float R)[] puffs = [(60, 60, 30), (96, 46, 38), (134, 58, 30), (80, 68, 26), (116, 70, 26)];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var alpha = 0f;
                foreach (var (px, py, r) in puffs)
                {
                    var d = Vector2.Distance(new Vector2(x, y), new Vector2(px, py));
                    // Each puff fades over its outer 4 pixels: with radius 30, a distance of 26 or
                    // less gives 1, 28 gives 0.5 and 30 gives 0. Taking the largest value, not the
                    // sum, keeps the soft rims from adding up where puffs overlap.
                    alpha = MathF.Max(alpha, Math.Clamp((r - d) / 4f, 0f, 1f));
                }

                // Red and green fall from 1 to about 0.88 down the image while blue stays at 1,
                // which tints the underside blue.
                var shade = 1f - (0.12f * (y / (float)image.Height));
                image.SetPixel(x, y, new Color(shade, shade, 1f, alpha));
            }
        }

        return image;
    }

    /// <summary>An orange crate: a dark rim, a lighter top edge and two planks on a flat centre.</summary>
    private static PixelImage BoxImage()
    {
        const int size = 100;
        var image = new PixelImage(size, size);
        var rim = Color.FromRgba(150, 78, 20);
        var light = Color.FromRgba(250, 176, 90);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance in pixels to the nearest side, 0 on the border itself: x = 3, y = 50
                // gives 3, which is rim.
                var edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                // The first match wins, so the rim frames the other bands: the light edge covers
                // only rows 6 to 15, and the planks, rows 30 to 35 and 64 to 69, stop 6 pixels
                // short of the sides.
                var color = edge < 6 ? rim
                    : y < 16 ? light
                    : (y is >= 30 and < 36) || (y is >= 64 and < 70) ? Color.Lerp(BoxColor, rim, 0.45f)
                    : BoxColor;
                image.SetPixel(x, y, color);
            }
        }

        return image;
    }
}
