/*
 * Mirrors the state of a HouseAdService onto a full-screen panel and sends nothing back except a
 * close request. Create builds a canvas, the constructor lays out the whole advert once and leaves
 * it hidden, and LateUpdate then polls the service each frame to show or hide the panel and
 * refresh its contents. Motion is computed from the service's played time, so the view keeps no
 * clock of its own. The one value carried between frames is the last countdown number written,
 * which limits label updates to changes.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Services;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using Korrins.Game.Ui;

namespace Korrins.Desktop.Services;

/// <summary>
/// Draws the house advert full screen above everything while the service shows one: a card for the game with
/// korrins swooping across it, the time left and a progress bar, a skip button while it plays (no reward) and a
/// close button once it has played. It only reads the service's state and asks it to close.
/// </summary>
public sealed class HouseAdView : Component
{
    public const int SortingOrder = 5000;
    /// <summary>
    /// Position matters here: the index sets each korrin's size and phase in the constructor, so
    /// reordering the names changes who is large and where each one flies.
    /// </summary>
    private static readonly string[] CreatureSprites = ["Korrin03_TopDown", "Korrin12_TopDown", "Korrin30_TopDown"];

    /// <summary>
    /// Phase is an offset in radians added to the shared flight angle.
    /// </summary>
    private readonly List<(RectTransform Rect, float Phase)> _creatures = [];
    private readonly HouseAdService _service;
    private readonly GameObject _advert;
    private readonly Text _countdown;
    private readonly Slider _progress;
    private readonly Button _skipButton;
    private readonly Button _closeButton;
    private readonly RectTransform _title;
    /// <summary>
    /// Starts at -1, which a countdown clamped to zero or more can't equal, so the first visible
    /// frame fills the label.
    /// </summary>
    private int _shownSeconds = -1;

    public Button SkipButton => _skipButton;

    public Button CloseButton => _closeButton;

    /// <summary>
    /// Follows the service only from the next LateUpdate, so it can trail IsShowing briefly.
    /// </summary>
    public bool IsVisible => _advert.ActiveSelf;

    /// <summary>Builds the view on its own canvas in <paramref name="scene"/>.</summary>
    public static HouseAdView Create(Scene scene, HouseAdService service, ResourceLoader resources)
    {
        var canvas = UiFactory.Canvas(scene, "HouseAdCanvas", SortingOrder);
        // The component sits on the canvas object, not on the advert panel it switches off, so
        // hiding the panel leaves the polling object active.
        return canvas.GameObject.AddComponent(new HouseAdView(canvas.GameObject, service, CreatureSheet(resources)));
    }

    protected override void LateUpdate()
    {
        var showing = _service.IsShowing;
        if (_advert.ActiveSelf != showing)
        {
            _advert.SetActive(showing);
        }

        if (!showing)
        {
            return;
        }

        var t = _service.PlayedSeconds;
        var played = _service.CanCloseWithReward;
        // The two buttons occupy the same spot at the bottom centre, so exactly one is active at a
        // time.
        _skipButton.GameObject.SetActive(!played);
        _closeButton.GameObject.SetActive(played);
        _progress.SetValueWithoutNotify(_service.Progress);
        // Rounds up, so 0.2 seconds left still reads 1; the inner Max keeps an overrun from going
        // negative.
        var secondsLeft = played ? 0 : (int)MathF.Ceiling(MathF.Max(_service.Settings.PlaySeconds - t, 0f));
        if (secondsLeft != _shownSeconds)
        {
            _shownSeconds = secondsLeft;
            var countdown = Term(_countdown, played ? "Ad_RewardEarned" : "Ad_RewardIn{SECONDS}");
            countdown.SetParameterValue("SECONDS", secondsLeft.ToString(CultureInfo.InvariantCulture));
        }

        // The korrins swoop across the card on figure-of-eight paths; the title breathes.
        foreach (var (rect, phase) in _creatures)
        {
            // One loop takes 2π / 1.3, about 4.8 seconds. Sideways travel uses the sine of a and
            // vertical travel the sine of 2a, which crosses the centre twice per loop and draws
            // the eight.
            var a = (t * 1.3f) + phase;
            rect.AnchoredPosition = new Vector2(MathF.Sin(a) * 150f, MathF.Sin(a * 2f) * 40f);
            // Tilt follows sideways speed: up to 25 at the centre, none at the far ends.
            rect.Transform.LocalRotation = MathF.Cos(a) * 25f;
            rect.Transform.LocalScale = new Vector2(1f + (0.08f * MathF.Sin(a * 3f)));
        }

        _title.Transform.LocalScale = new Vector2(1f + (0.04f * MathF.Sin(t * 4f)));
    }

    private static UiSpriteSheet? CreatureSheet(ResourceLoader resources)
    {
        const string path = "Atlases/GameItems";
        var atlas = TextureAtlas.Load(resources, path);
        return atlas == null ? null : UiSpriteSheet.FromAtlas(atlas, path);
    }

    /// <summary>The label shows the term in the player's language and follows every change of it.</summary>
    private static Localize Term(Text label, string term)
    {
        // Reuses the label's Localize if present, so repeated countdown calls don't stack
        // components.
        var localize = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        if (localize.Term != term)
        {
            localize.SetTerm(term);
        }

        return localize;
    }

    private HouseAdView(GameObject canvas, HouseAdService service, UiSpriteSheet? sheet)
    {
        _service = service;
        _advert = UiFactory.Panel(canvas, "HouseAdvert", Color.FromHex("#1E1440"), 0f).GameObject;
        // A soft halo just round the card.
        var glow = UiFactory.Panel(_advert, "Glow", new Color(0.42f, 0.31f, 0.85f, 0.3f), 48f);
        glow.RaycastTarget = false;
        // Shares the card's centre and is 40 units larger each way, leaving a 20-unit rim; resize
        // both together.
        glow.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(500f, 680f));

        var badge = UiFactory.Panel(_advert, "AdBadge", UiStyle.ButtonOrange, 10f).At(new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(64f, 36f));
        badge.RaycastTarget = false;
        Term(UiFactory.Label(badge.GameObject, "Label", "", 22f, UiStyle.TextLight, style: FontStyle.Bold), "Ad_Badge");
        _countdown = UiFactory.Label(_advert, "Countdown", "", 24f, UiStyle.TextLight, HorizontalAlignment.Right)
            .At(new Vector2(1f, 1f), new Vector2(-20f, -18f), new Vector2(260f, 36f));

        var card = UiFactory.Panel(_advert, "Card", UiStyle.PanelColor, UiStyle.WindowRadius, shadow: true)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(460f, 640f));
        card.RaycastTarget = false;
        var sky = UiFactory.Panel(card.GameObject, "Sky", Color.FromHex("#8FD3FF"), UiStyle.CardRadius).TopBand(24f, 330f, 24f, 24f);
        sky.RaycastTarget = false;
        // The korrins stay inside the sky as they swoop.
        sky.GameObject.AddComponent<RectMask>();
        var flight = UiFactory.Element(sky.GameObject, "Flight");
        for (var i = 0; i < CreatureSprites.Length; i++)
        {
            var creature = UiFactory.Icon(flight.GameObject, "Korrin" + i, sheet?.Find(CreatureSprites[i]));
            // Gives 80, 110 and 140 for the three korrins.
            var size = 80f + (i * 30f);
            creature.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            // Without the atlas or the named sprite, a plain orange disc flies instead; a radius
            // of half the size makes the square round.
            if (creature.Sprite == null)
            {
                creature.Color = UiStyle.ButtonOrange;
                creature.CornerRadius = size / 2f;
            }

            // Phases 0, 2.1 and 4.2 split the 6.28 of a full loop into near thirds, keeping the
            // korrins apart.
            _creatures.Add((creature.RectTransform, i * 2.1f));
        }

        var title = UiFactory.Label(card.GameObject, "Title", "KORRINS", 64f, UiStyle.HeaderColor, style: FontStyle.Bold).TopBand(370f, 80f);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.2f);
        _title = title.RectTransform;
        var tagline = UiFactory.Label(card.GameObject, "Tagline", "", 26f, UiStyle.TextDark).TopBand(455f, 80f, 20f, 20f);
        Term(tagline, "Ad_Tagline");
        tagline.Wrap = true;
        _progress = UiFactory.ProgressBar(card.GameObject, "Progress", UiStyle.ButtonGreen).BottomBand(40f, 20f, 40f, 40f);

        // Skip and close both call the same Close without saying which was pressed; the view
        // leaves the reward to the service.
        _skipButton = UiFactory.Button(_advert, "SkipButton", "", new Color(1f, 1f, 1f, 0.16f), 22f, _service.Close)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240f, 56f));
        Term(UiFactory.LabelOf(_skipButton)!, "Ad_Skip");
        _closeButton = UiFactory.Button(_advert, "CloseButton", "", UiStyle.ButtonGreen, 30f, _service.Close)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(260f, 76f));
        Term(UiFactory.LabelOf(_closeButton)!, "Window_Close");
        _advert.SetActive(false);
    }
}
