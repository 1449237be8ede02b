/*
 * Builds the decorative pieces that celebration windows hang on a parent object: creature slots,
 * animated rays and sparkles, a reward card and a captioned bar. It keeps no state beyond its
 * colours; every builder adds new children to the given parent and returns what the caller needs
 * for filling or moving them later. CreatureSlot makes an empty view and ShowCreature fills it, so
 * the slot has to come first. Sunburst and Sparkles need a running TweenEngine, as their motion
 * comes from endless tweens.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Ui;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>The pieces the celebration windows share: creature slots, a turning sunburst, twinkling sparkles, reward badges.</summary>
internal static class CelebrationViews
{
    public static readonly Color Gold = Color.FromHex("#FFD34D");
    public static readonly Color GoldDeep = Color.FromHex("#F5A623");
    public static readonly Color SoftGold = new(1f, 0.86f, 0.35f, 0.35f);

    /// <summary>
    /// An element at <paramref name="position"/> (from the parent's centre) holding an animated creature whose
    /// height is about <paramref name="size"/> canvas units.
    /// </summary>
    public static UiCreatureView CreatureSlot(GameObject parent, string name, Vector2 position, float size)
    {
        var root = UiFactory.Element(parent, name).At(new Vector2(0.5f), position, new Vector2(size, size));
        // Scale and origin both derive from the slot size, so a creature keeps its proportions in
        // any slot. For a size of 140 one creature unit becomes 64.4 canvas units and the origin
        // sits 36.4 below the slot's centre.
        var view = UiFactory.Element(root.GameObject, "CreatureView").GameObject
            .AddComponent(new UiCreatureView { UnitsToCanvas = size * 0.46f, Origin = new Vector2(0f, -size * 0.26f) });
        return view;
    }

    /// <summary>Shows the configured creature playing "idle" (or held on its first frame when not <paramref name="play"/>).</summary>
    public static void ShowCreature(UiCreatureView view, ResourcesManager resources, GameItemDto item, bool play = true)
    {
        view.SetCreature(resources.GetAnimationData(item.AnimationName), ResourcesManager.StartingAnimationName,
            resources.GameItemsAtlas, ResourcesManager.GameItemsAtlasPath);
        if (!play)
        {
            // Has to follow SetCreature, which hands the view the animation that is then held at
            // its start.
            view.StopAtStart();
        }
    }

    /// <summary>Soft rays behind a reward in two sets that turn against each other, for ever.</summary>
    public static GameObject Sunburst(GameObject parent, string name, float size, TweenEngine tweens, int rays = 10)
    {
        var root = UiFactory.Element(parent, name).At(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var glow = UiFactory.Panel(root.GameObject, "Glow", SoftGold, size * 0.3f).At(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        glow.RaycastTarget = false;
        var set1 = Rays(root.GameObject, "Rays1", size * 0.5f, rays, new Color(1f, 0.9f, 0.45f, 0.35f), 0f);
        // The offset is half the gap between two rays, so this shorter set shows between the rays
        // of the first. With 10 rays the gap is 36 degrees and the offset 18.
        var set2 = Rays(root.GameObject, "Rays2", size * 0.42f, rays, new Color(1f, 1f, 1f, 0.3f), 180f / rays);
        // The effect gets the two parent transforms, so a whole set turns as one and the angles
        // between its rays stay fixed.
        var effect = root.GameObject.AddComponent(new RotatingStripesEffect { Sprite1 = set1.Transform, Sprite2 = set2.Transform });
        effect.Construct(tweens);
        return root.GameObject;
    }

    /// <summary>Small gold diamonds around a point that grow and shrink out of step, for ever.</summary>
    public static GameObject Sparkles(GameObject parent, string name, float radius, TweenEngine tweens)
    {
        var root = UiFactory.Element(parent, name).At(new Vector2(0.5f), Vector2.Zero, new Vector2(radius * 2f, radius * 2f));
        // Each pair is an angle in degrees and a fraction of the radius. With a radius of 100,
        // (80, 0.7) lands at about (12, 69) from the centre.
        var spots = new[] { (25f, 1f), (80f, 0.7f), (140f, 0.9f), (200f, 0.6f), (250f, 1f), (310f, 0.75f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (degrees, distance) = spots[i];
            var angle = degrees * MathF.PI / 180f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * distance;
            // Sizes repeat as 14, 20, 26 along the row of spots.
            var size = 14f + (i % 3 * 6f);
            var star = UiFactory.Panel(root.GameObject, "Sparkle" + i, i % 2 == 0 ? Gold : Color.White, 3f).At(new Vector2(0.5f), at, new Vector2(size, size));
            star.RaycastTarget = false;
            // The panel is square; the 45 degree turn is what makes it a diamond.
            star.Transform.LocalRotation = 45f;
            star.Transform.LocalScale = new Vector2(0.3f);
            // Both the duration (0.5 s to 0.95 s) and the delay (0 to 0.65 s) grow with the index,
            // so the sparkles don't pulse together. Yoyo runs each scale between 0.3 and 1.1 and
            // back.
            tweens.Scale(star.Transform, 1.1f, 0.5f + (i * 0.09f)).SetEase(EaseType.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.13f);
        }

        return root.GameObject;
    }

    /// <summary>A reward card: a picture, its amount (returned) and a small caption (a term).</summary>
    public static Text RewardBadge(GameObject parent, string name, Sprite? icon, string captionTerm, out GameObject badge)
    {
        // The card stays at the middle of the parent's left edge with no offset, so the caller
        // places it through the badge it gets back; several badges would otherwise overlap.
        var card = UiFactory.Panel(parent, name, UiStyle.CardColor, UiStyle.CardRadius, shadow: true).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 126f));
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        card.RaycastTarget = false;
        UiFactory.Icon(card.GameObject, "Icon", icon).At(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f));
        var amount = UiFactory.Label(card.GameObject, "Amount", "+1", 26f, UiStyle.TextDark, style: FontStyle.Bold).TopBand(68f, 30f, 4f, 4f);
        UiFactory.Label(card.GameObject, "Caption", "", 16f, UiStyle.TextMuted).TopBand(98f, 20f, 4f, 4f).WithTerm(captionTerm);
        badge = card.GameObject;
        return amount;
    }

    /// <summary>A caption over a display bar; returns the bar.</summary>
    public static Slider StatBar(GameObject parent, string term, float top, Color fill)
    {
        var caption = UiFactory.Label(parent, term + "Caption", term, 20f, UiStyle.TextMuted, HorizontalAlignment.Left).TopBand(top, 24f);
        PopupViews.Localized(caption, term);
        // The caption takes 24 units from top and the bar begins 2 below it, so the pair needs 44
        // units in all: with top at 100 the bar covers 126 to 144.
        return UiFactory.ProgressBar(parent, term + "Bar", fill).TopBand(top + 26f, 18f);
    }

    private static GameObject Rays(GameObject parent, string name, float length, int count, Color color, float offsetDegrees)
    {
        var set = UiFactory.Element(parent, name).At(new Vector2(0.5f), Vector2.Zero, new Vector2(1f, 1f));
        for (var i = 0; i < count; i++)
        {
            // The pivot is the middle of the ray's lower end, placed on the centre of the set, so
            // the rotation below swings the ray outwards around that centre.
            var ray = UiFactory.Panel(set.GameObject, "Ray" + i, color, 12f).At(new Vector2(0.5f), Vector2.Zero, new Vector2(26f, length), new Vector2(0.5f, 0f));
            ray.RaycastTarget = false;
            // Spreads the rays evenly over the full circle: 8 rays without an offset stand at 0,
            // 45, 90 and so on up to 315 degrees.
            ray.Transform.LocalRotation = offsetDegrees + (i * 360f / count);
        }

        return set.GameObject;
    }
}
