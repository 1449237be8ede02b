using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// The lucky wheel's pictures, drawn once in code: the wheel face with its six coloured sectors, white dividers
/// and a rim of lights, the pointer, and a lightning bolt for the speed boost sector.
/// </summary>
internal static class LuckyWheelViews
{
    public const int SectorCount = 6;
    public const float SectorDegrees = 360f / SectorCount;

    /// <summary>One colour per sector, in reward order.</summary>
    public static readonly Color[] SectorColors =
    [
        Color.FromHex("#8E6CFF"),
        Color.FromHex("#FFB13D"),
        Color.FromHex("#3E8EF0"),
        Color.FromHex("#FF6FA8"),
        Color.FromHex("#5A3FC0"),
        Color.FromHex("#3DBE62"),
    ];

    public static readonly Color RimColor = Color.FromHex("#2A2046");
    public static readonly Color RimEdge = Color.FromHex("#FFD34D");
    public static readonly Color PointerColor = Color.FromHex("#FF5A4D");

    private const int WheelPixels = 512;
    private const int Lights = 18;

    private static readonly Lazy<Sprite> WheelSprite = new(() => Sprite.FromPixels("LuckyWheel", DrawWheel()));
    private static readonly Lazy<Sprite> PointerSprite = new(() => Sprite.FromPixels("LuckyWheelPointer", DrawPointer()));
    private static readonly Lazy<Sprite> BoltSprite = new(() => Sprite.FromPixels("LuckyWheelBolt", DrawBolt()));

    /// <summary>The pictures never change, so one set serves the whole run.</summary>
    public static Sprite Wheel => WheelSprite.Value;

    public static Sprite Pointer => PointerSprite.Value;

    public static Sprite Bolt => BoltSprite.Value;

    /// <summary>
    /// Draws the pictures on the thread pool (the wheel's take tens of milliseconds), so the window that shows them
    /// finds them done; a use meanwhile waits for the drawing under way.
    /// </summary>
    public static void Preload() => Task.Run(() => (Wheel, Pointer, Bolt));

    /// <summary>
    /// The local angle (counter-clockwise from straight up) at which sector <paramref name="index"/> is drawn: the
    /// wheel turned to index × 60 degrees brings it under the pointer at the top.
    /// </summary>
    public static float SectorAngle(int index) => -index * SectorDegrees;

    /// <summary>Where a direction turned by <paramref name="degrees"/> counter-clockwise from straight up points.</summary>
    public static Vector2 Direction(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }

    /// <summary>
    /// An icon and its amount on sector <paramref name="index"/> of the turning wheel. Both stay level on the
    /// screen while the wheel turns, so they read the right way up wherever it stops (an upside-down income arrow
    /// would point down).
    /// </summary>
    public static RectTransform SectorContent(GameObject wheel, int index, float radius, Sprite? icon, float iconSize, string amount)
    {
        var angle = SectorAngle(index);
        var image = UiFactory.Icon(wheel, "RewardIcon" + index, icon)
            .At(new Vector2(0.5f, 0.5f), Direction(angle) * (radius * 0.64f), new Vector2(iconSize, iconSize), new Vector2(0.5f, 0.5f));
        image.GameObject.AddComponent<KeepLevel>().Level();
        var label = UiFactory.Label(wheel, "RewardAmount" + index, amount, 30f, UiStyle.TextLight, style: FontStyle.Bold)
            .At(new Vector2(0.5f, 0.5f), Direction(angle) * (radius * 0.36f), new Vector2(110f, 40f), new Vector2(0.5f, 0.5f));
        label.GameObject.AddComponent<KeepLevel>().Level();
        label.RaycastTarget = false;
        label.OutlineColor = new Color(0.16f, 0.1f, 0.28f, 0.9f);
        label.OutlineWidth = 3f;
        return image.RectTransform;
    }

    private static PixelImage DrawWheel()
    {
        var image = new PixelImage(WheelPixels, WheelPixels);
        var centre = WheelPixels / 2f;
        var outer = centre - 2f;
        var rimInner = outer - 30f;
        var faceOuter = rimInner - 4f;
        var lightRadius = (outer + rimInner) / 2f;
        var white = Color.White;
        for (var y = 0; y < WheelPixels; y++)
        {
            for (var x = 0; x < WheelPixels; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = centre - (y + 0.5f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                if (r > outer + 1f)
                {
                    continue;
                }

                // Angle counter-clockwise from straight up, as the UI turns things.
                var angle = MathF.Atan2(-dx, dy) * (180f / MathF.PI);
                var sector = Mod((int)MathF.Round(-angle / SectorDegrees), SectorCount);
                var fromBoundary = MathF.Abs(Mod(angle + (SectorDegrees / 2f), SectorDegrees) - (SectorDegrees / 2f));
                var toDivider = r * MathF.Sin((SectorDegrees / 2f - fromBoundary) * (MathF.PI / 180f));

                // The face: the sector colour, brighter towards the hub, with a soft band along the face's edge.
                var shade = 1.12f - (0.22f * (r / faceOuter));
                var c = Scale(SectorColors[sector], shade);
                c = Mix(c, white, Coverage(4f - toDivider));
                c = Mix(c, Scale(RimColor, 1.4f), Coverage(r - faceOuter) * 0.6f);

                // The rim with its lights.
                var rim = Coverage(r - rimInner);
                var rimColor = Mix(RimColor, RimEdge, Coverage(r - (outer - 4f)) + Coverage(rimInner + 4f - r));
                var lightAngle = Mod(angle, 360f / Lights) - (180f / Lights);
                var lightDistance = Vector2.Distance(new Vector2(lightAngle * (MathF.PI / 180f) * lightRadius, r), new Vector2(0f, lightRadius));
                var lit = (int)MathF.Floor(Mod(angle, 360f) / (360f / Lights)) % 2 == 0;
                var bulb = lit ? Color.FromHex("#FFF4B8") : Color.FromHex("#FFD34D");
                rimColor = Mix(rimColor, bulb, Coverage(7f - lightDistance));
                rimColor = Mix(rimColor, new Color(1f, 0.95f, 0.7f, 1f), Coverage(11f - lightDistance) * 0.25f);
                c = Mix(c, rimColor, rim);

                image.SetPixel(x, y, c with { A = Coverage(outer - r) });
            }
        }

        image.MarkChanged();
        return image;
    }

    /// <summary>A red arrowhead pointing down at the wheel, with a white border.</summary>
    private static PixelImage DrawPointer()
    {
        const int w = 60;
        const int h = 76;
        Vector2[] outline = [new(4f, 6f), new(56f, 6f), new(30f, 72f)];
        Vector2[] inner = [new(12f, 12f), new(48f, 12f), new(30f, 60f)];
        var image = new PixelImage(w, h);
        FillPolygon(image, outline, Color.White);
        FillPolygon(image, inner, PointerColor);
        image.MarkChanged();
        return image;
    }

    private static PixelImage DrawBolt()
    {
        Vector2[] bolt = [new(58f, 4f), new(18f, 54f), new(44f, 54f), new(34f, 92f), new(78f, 38f), new(52f, 38f), new(64f, 4f)];
        var image = new PixelImage(96, 96);
        FillPolygon(image, bolt.Select(p => p + new Vector2(-3f, 0f)).ToArray(), Color.FromHex("#B86B00"));
        FillPolygon(image, bolt.Select(p => (p * 0.86f) + new Vector2(4f, 6f)).ToArray(), Color.FromHex("#FFD34D"));
        image.MarkChanged();
        return image;
    }

    /// <summary>Fills a polygon (image pixels, y down) with 4×4 samples a pixel, over what is there.</summary>
    private static void FillPolygon(PixelImage image, Vector2[] polygon, Color color)
    {
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (Contains(polygon, new Vector2(x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f))))
                        {
                            inside++;
                        }
                    }
                }

                if (inside == 0)
                {
                    continue;
                }

                var a = inside / 16f;
                var under = image.GetPixel(x, y);
                var outA = a + (under.A * (1f - a));
                var mixed = Mix(under, color, under.A <= 0f ? 1f : a);
                image.SetPixel(x, y, mixed with { A = outA });
            }
        }
    }

    private static bool Contains(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;

    private static float Mod(float value, float modulus) => ((value % modulus) + modulus) % modulus;

    private static Color Scale(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

/// <summary>Keeps its object level on the screen (no rotation) while its parents turn.</summary>
internal sealed class KeepLevel : Component
{
    public void Level() => Transform.Rotation = 0f;

    protected override void LateUpdate() => Level();
}
