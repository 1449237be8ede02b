/*
 * Builds the speed dial and looks up icons, keeping no state besides its fixed colours. Dial
 * creates rim, face, ticks, needle and clock in that order, placing ticks and numbers with
 * Direction and colouring them with TickColor. It leaves the needle unturned and the clock empty;
 * the caller drives both through the returned DialParts. Angles are degrees counter-clockwise from
 * straight up throughout.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Economy;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>The pieces the boost and time warp windows are built from: the speed dial and the offer rows.</summary>
internal static class BoostWindowViews
{
    public static readonly Color DialFace = Color.FromHex("#2A2046");
    public static readonly Color DialRim = Color.FromHex("#6C4FD8");
    public static readonly Color NeedleColor = Color.FromHex("#FF5A4D");
    public static readonly Color ClockBack = Color.FromHex("#15102A");
    private static readonly Color _tickCold = Color.FromHex("#3DBE62");
    private static readonly Color _tickWarm = Color.FromHex("#FFD34D");
    private static readonly Color _tickHot = Color.FromHex("#FF5A4D");

    public readonly record struct DialParts(Transform Needle, Text Clock);

    /// <summary>
    /// A round dial face with a tick for every minute from <paramref name="emptyAngle"/> (larger, no time) to
    /// <paramref name="fullAngle"/>, a needle turning about the centre and the digital clock in the open bottom.
    /// </summary>
    public static DialParts Dial(GameObject window, float top, float size, float fullAngle, float emptyAngle, int minutes)
    {
        var area = UiFactory.Element(window, "Dial").TopBand(top, size);
        var rim = UiFactory.Panel(area.GameObject, "Rim", DialRim, size / 2f, shadow: true).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        rim.RaycastTarget = false;
        var face = UiFactory.Panel(rim.GameObject, "Face", DialFace, (size / 2f) - 10f).Fill(10f, 10f, 10f, 10f);
        face.RaycastTarget = false;
        var centre = face.GameObject;
        // Base distance for ticks, numbers and needle. With a size of 400 it is 166, while the
        // face itself reaches 190.
        var radius = (size / 2f) - 34f;

        // Sorting the two angles makes the scale run clockwise from the larger one, whichever way
        // round they are passed.
        var larger = MathF.Max(fullAngle, emptyAngle);
        var smaller = MathF.Min(fullAngle, emptyAngle);
        // Two steps per minute, so 20 minutes give 40 steps and 41 ticks. The lower bound of 1
        // keeps the division by steps below valid when minutes is zero or negative.
        var steps = Math.Max(minutes, 1) * 2;
        for (var i = 0; i <= steps; i++)
        {
            var progress = i / (float)steps;
            var angle = larger + ((smaller - larger) * progress);
            // Ten half-minute steps make five minutes, so 20 minutes are numbered 0, 5, 10, 15 and
            // 20. A length that is no multiple of five ends on a small tick without a number.
            var major = i % 10 == 0;
            var length = major ? 22f : 12f;
            // Subtracting half the length lines up the outer ends of long and short ticks at
            // radius + 8. With a radius of 166 both end at 174, and they start at 152 and 162.
            var tick = UiFactory.Panel(centre, "Tick" + i, TickColor(progress), 2f)
                .At(new Vector2(0.5f, 0.5f), Direction(angle) * (radius + 8f - (length / 2f)), new Vector2(major ? 6f : 4f, length));
            tick.RaycastTarget = false;
            // The same angle that placed the tick also turns it, so its long side points at the
            // centre.
            tick.Transform.LocalRotation = angle;
            if (major)
            {
                var minute = (minutes * progress).ToString("0", CultureInfo.InvariantCulture);
                var label = UiFactory.Label(centre, "Minute" + minute, minute, 22f, UiStyle.TextLight, style: FontStyle.Bold)
                    .At(new Vector2(0.5f, 0.5f), Direction(angle) * (radius - 26f), new Vector2(44f, 28f));
                label.RaycastTarget = false;
            }
        }

        // The pivot sits a tenth of the way up the needle, so a short tail stays behind the centre
        // as it turns. At size 400 it is 126 long, with about 113 in front, which stops short of
        // the numbers centred at 140.
        var needle = UiFactory.Panel(centre, "SpeedArrow", NeedleColor, 4f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, radius - 40f), new Vector2(0.5f, 0.1f));
        needle.RaycastTarget = false;
        needle.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        needle.ShadowOffset = new Vector2(0f, -3f);
        needle.ShadowSoftness = 4f;
        var hub = UiFactory.Panel(centre, "Hub", Color.White, 14f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));
        hub.RaycastTarget = false;
        hub.OutlineColor = NeedleColor;
        hub.OutlineWidth = 4f;

        var clockBack = UiFactory.Panel(centre, "ClockBack", ClockBack, 12f).At(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(150f, 54f), new Vector2(0.5f, 0f));
        clockBack.RaycastTarget = false;
        clockBack.OutlineColor = new Color(0.49f, 1f, 0.7f, 0.35f);
        clockBack.OutlineWidth = 2f;
        var clock = UiFactory.Label(clockBack.GameObject, "ClockText", "", 30f, UiStyle.TextLight);
        clock.SpriteSheet = BoostClockDigitSprites.Shared;
        clock.SpriteScale = 1.25f;
        clock.AutoSizeMin = 30f;
        clock.RaycastTarget = false;
        return new DialParts(needle.Transform, clock);
    }

    /// <summary>Where a needle turned by <paramref name="degrees"/> (counter-clockwise from straight up) points.</summary>
    public static Vector2 Direction(float degrees)
    {
        // Gives a unit vector, so callers scale it by a distance. 0 gives (0, 1), 90 gives (-1, 0)
        // on the left, and -90 gives (1, 0) on the right.
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }

    /// <summary>
    /// Each half of the scale is stretched to 0..1 for its own blend: 0.25 is midway between cold
    /// and warm, 0.75 midway between warm and hot. Both halves meet at the warm colour at 0.5, so
    /// there is no jump.
    /// </summary>
    private static Color TickColor(float progress) =>
        progress < 0.5f ? Mix(_tickCold, _tickWarm, progress * 2f) : Mix(_tickWarm, _tickHot, (progress - 0.5f) * 2f);

    /// <summary>
    /// Expects t within 0..1, as it does not clamp, and the result is opaque whatever the alpha of
    /// the inputs.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);

    /// <summary>A sprite of the UI's default sheet (the icons atlas), or none in a scene without one.</summary>
    public static Sprite? Icon(GameObject anyObject, string name) => UiSystem.For(anyObject.Scene).DefaultSpriteSheet?.Find(name);
}
