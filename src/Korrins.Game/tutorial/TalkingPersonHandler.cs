using System.Collections;
using System.Numerics;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorial;

/// <summary>
/// The talking person: Captain Pip, the skyway's keeper, leans in from the bottom of the screen with a speech
/// bubble. She shows one localised text until the player taps anywhere; the closing is an event the tutorial waits
/// for. Three windows also use her to explain themselves the first time they open.
/// </summary>
public sealed class TalkingPersonHandler : Component
{
    public const string BodySpriteName = "TalkingPerson_Body";
    public const string WaveSpriteName = "TalkingPerson_Wave";
    public const string BlinkSpriteName = "TalkingPerson_Blink";
    public const string ContinueTerm = "TalkingPerson_TapToContinue";

    /// <summary>Where the bubble floats when nothing is to be kept clear: this far above the bottom of the screen.</summary>
    public const float BubbleRestBottom = 420f;

    /// <summary>The gap between the bubble and a hole it steps aside for, and the screen's edge it keeps.</summary>
    public const float BubbleMargin = 12f;

    /// <summary>The bubble's full height, and the least it shrinks to so as to stay over her head and off a hole.</summary>
    public const float BubbleHeight = 220f;
    public const float BubbleMinHeight = 140f;

    /// <summary>Seconds of one breath of the idle animation (up and down again).</summary>
    public const float IdleBreathSeconds = 1.6f;

    private readonly List<Tween> _idleTweens = [];
    private TweenEngine? _tweens;
    private Vector2 _characterRestPosition;

    /// <summary>The speech text label.</summary>
    public Text Text { get; }

    /// <summary>Turns the term into the text of the current language.</summary>
    public Localize MainTextLocalize { get; }

    /// <summary>The character; its frames: at rest, waving, blinking.</summary>
    public Image Character { get; }

    public Sprite? RestFrame { get; set; }

    public Sprite? WaveFrame { get; set; }

    public Sprite? BlinkFrame { get; set; }

    /// <summary>The bubble around the text.</summary>
    public Image Bubble { get; }

    /// <summary>The line under the text that says what ends the speech ("Tap to continue").</summary>
    public Text PromptText { get; }

    /// <summary>Turns the prompt's term into the text of the current language.</summary>
    public Localize PromptLocalize { get; }

    /// <summary>
    /// The tutorial's focus: while it shows a hole (a speech with a target), the bubble never covers the hole, and
    /// the speech ends by doing what it asks (the tap in the hole reaches the target) rather than by a tap anywhere.
    /// </summary>
    public TutorialDarkPanelHandler? FocusPanel { get; set; }

    /// <summary>The full-screen tap catcher that ends a speech without a target.</summary>
    public Image Catcher { get; }

    /// <summary>Raised once per dismissal.</summary>
    public event Action? OnTalkingPersonClosed;

    /// <summary>True while the talking person is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the talking person, hidden, filling <paramref name="parent"/>.</summary>
    public static TalkingPersonHandler Create(GameObject parent, Func<string, Sprite?> uiSprite, LocalizationManager? localization)
    {
        var root = UiFactory.Element(parent, "TalkingPerson").Fill();
        var handler = root.GameObject.AddComponent(new TalkingPersonHandler(root.GameObject, uiSprite, localization));
        root.GameObject.SetActive(false);
        return handler;
    }

    private TalkingPersonHandler(GameObject root, Func<string, Sprite?> uiSprite, LocalizationManager? localization)
    {
        // A tap anywhere on the screen closes her.
        var catcher = root.AddComponent<Image>();
        catcher.Color = new Color(0.03f, 0.02f, 0.08f, 0.45f);
        Catcher = catcher;
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(OnUserClicked);

        // She stands at the lower left of the game's column, over the buttons; her bubble floats above her. The
        // column is the HUD's, so on a wide window she stays beside the board instead of at the screen's edge.
        var column = UiFactory.Element(root, "Column");
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 1f);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(HudBuilder.ReferenceWidth, 0f);
        column.AnchoredPosition = Vector2.Zero;
        RestFrame = uiSprite(BodySpriteName);
        WaveFrame = uiSprite(WaveSpriteName);
        BlinkFrame = uiSprite(BlinkSpriteName);
        var character = UiFactory.Icon(column.GameObject, "Character", RestFrame);
        character.At(new Vector2(0f, 0f), new Vector2(-6f, 150f), new Vector2(300f, 262f));
        character.Color = character.Sprite == null ? UiStyle.HeaderColor : Color.White;
        Character = character;

        var bubble = UiFactory.Panel(column.GameObject, "SpeechBubble", UiStyle.PanelColor, 28f, shadow: true);
        bubble.OutlineColor = UiStyle.HeaderColor;
        bubble.OutlineWidth = 4f;
        bubble.RaycastTarget = false;
        bubble.At(new Vector2(0.5f, 0f), new Vector2(0f, BubbleRestBottom), new Vector2(490f, BubbleHeight), pivot: new Vector2(0.5f, 0f));
        Bubble = bubble;
        var tail = UiFactory.Panel(bubble.GameObject, "Tail", UiStyle.PanelColor, 6f);
        tail.RaycastTarget = false;
        tail.OutlineColor = UiStyle.HeaderColor;
        tail.OutlineWidth = 4f;
        tail.At(new Vector2(0.3f, 0f), new Vector2(0f, 0f), new Vector2(36f, 36f), pivot: new Vector2(0.5f, 0.5f));
        tail.Transform.LocalRotation = 45f;
        tail.GameObject.SetAsFirstSibling();
        var tailCover = UiFactory.Panel(bubble.GameObject, "TailCover", UiStyle.PanelColor, 0f);
        tailCover.RaycastTarget = false;
        tailCover.At(new Vector2(0.3f, 0f), new Vector2(0f, 14f), new Vector2(60f, 22f), pivot: new Vector2(0.5f, 0.5f));

        var text = UiFactory.Label(bubble.GameObject, "Text", "", 27f, UiStyle.TextDark);
        text.Wrap = true;
        text.AutoSizeMin = 18f;
        text.RaycastTarget = false;
        text.Fill(26f, 22f, 26f, 52f);
        Text = text;
        var localize = text.GameObject.AddComponent<Localize>();
        localize.Manager = localization;
        MainTextLocalize = localize;

        var next = UiFactory.Label(bubble.GameObject, "TapToContinue", ContinueTerm, 19f, UiStyle.TextMuted, style: FontStyle.Bold);
        next.RaycastTarget = false;
        next.BottomBand(12f, 30f, 20f, 20f);
        var nextLocalize = next.GameObject.AddComponent<Localize>();
        nextLocalize.Manager = localization;
        nextLocalize.SetTerm(ContinueTerm);
        PromptText = next;
        PromptLocalize = nextLocalize;

        _characterRestPosition = character.RectTransform.AnchoredPosition;
    }

    /// <summary>The idle animation's tweens run on this engine.</summary>
    public void Construct(TweenEngine tweens) => _tweens = tweens;

    /// <summary>Shows the talking person with the text of <paramref name="term"/> (replacing any text shown).</summary>
    public void OpenDialog(string term) => OpenDialog(term, ContinueTerm);

    /// <summary>Shows the speech of <paramref name="term"/> with <paramref name="promptTerm"/> saying what the player must do.</summary>
    public void OpenDialog(string term, string promptTerm)
    {
        MainTextLocalize.SetTerm(term);
        PromptLocalize.SetTerm(promptTerm);
        GameObject.SetActive(true);
        FollowFocus();
    }

    protected override void LateUpdate() => FollowFocus();

    /// <summary>The hole of the focus while one is shown, else null.</summary>
    private Runtime.Rect? FocusHole() =>
        FocusPanel is { GameObject.ActiveInHierarchy: true } panel && panel.HoleScreenRect is { Width: > 0f, Height: > 0f } hole ? hole : null;

    private void FollowFocus()
    {
        var hole = FocusHole();
        Catcher.RaycastTarget = hole == null;
        KeepBubbleClearOf(hole);
    }

    /// <summary>
    /// Puts the bubble at its resting place over her head, unless that covers <paramref name="hole"/> (screen
    /// pixels, y down): then shorter in the same place, or just above the hole, or just below it.
    /// </summary>
    public void KeepBubbleClearOf(Runtime.Rect? hole)
    {
        var bubble = Bubble.RectTransform;
        var root = GameObject.GetComponent<RectTransform>()!;
        var screen = root.ScreenRect;
        var canvasHeight = root.Rect.Height;
        (float Bottom, float Height) place = (BubbleRestBottom, BubbleHeight);
        if (hole is { } h && canvasHeight > 0f)
        {
            // Canvas units up from the screen's bottom, against screen pixels down from its top.
            var pixelsPerUnit = screen.Height / canvasHeight;
            var holeTop = (screen.Max.Y - h.Y) / pixelsPerUnit;
            var holeBottom = (screen.Max.Y - h.Max.Y) / pixelsPerUnit;
            bool Clear(float bottom, float height) => bottom >= holeTop || bottom + height <= holeBottom;
            bool Fits(float bottom) => bottom >= BubbleMargin && bottom + BubbleHeight <= canvasHeight - BubbleMargin;
            var shorter = holeBottom - BubbleMargin - BubbleRestBottom;
            var above = holeTop + BubbleMargin;
            var below = holeBottom - BubbleMargin - BubbleHeight;
            if (!Clear(BubbleRestBottom, BubbleHeight))
            {
                place = shorter >= BubbleMinHeight ? (BubbleRestBottom, MathF.Min(shorter, BubbleHeight))
                    : Fits(above) ? (above, BubbleHeight)
                    : Fits(below) ? (below, BubbleHeight)
                    : place;
            }
        }

        bubble.AnchoredPosition = bubble.AnchoredPosition with { Y = place.Bottom };
        bubble.SizeDelta = bubble.SizeDelta with { Y = place.Height };
    }

    /// <summary>The player's tap: clears the text, hides her and tells the listeners.</summary>
    public void OnUserClicked()
    {
        MainTextLocalize.SetTerm("");
        Text.Value = "";
        GameObject.SetActive(false);
        OnTalkingPersonClosed?.Invoke();
    }

    protected override void OnEnable()
    {
        if (_tweens == null)
        {
            return;
        }

        // She breathes, waves now and then and blinks.
        var rect = Character.RectTransform;
        rect.AnchoredPosition = _characterRestPosition;
        _idleTweens.Add(_tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _characterRestPosition + new Vector2(0f, 10f), IdleBreathSeconds / 2f)
            .SetEase(EaseType.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(Character.GameObject, UiTweenExtensions.AnchoredPositionProperty));
        var bubble = Bubble.Transform;
        bubble.LocalScale = new Vector2(0.6f);
        _idleTweens.Add(_tweens.Scale(bubble, 1f, 0.25f).SetEase(EaseType.OutBack));
        if (RestFrame != null)
        {
            StartRoutine(Frames());
        }
    }

    protected override void OnDisable()
    {
        foreach (var tween in _idleTweens)
        {
            tween.Kill();
        }

        _idleTweens.Clear();
        Bubble.Transform.LocalScale = Vector2.One;
        Character.Sprite = RestFrame;
    }

    /// <summary>A wave hello, then a blink every few seconds and another wave now and then.</summary>
    private IEnumerator Frames()
    {
        for (var round = 0; ; round++)
        {
            if (round % 3 == 0)
            {
                for (var i = 0; i < 4; i++)
                {
                    Character.Sprite = WaveFrame ?? RestFrame;
                    yield return new WaitForSeconds(0.22f);
                    Character.Sprite = RestFrame;
                    yield return new WaitForSeconds(0.22f);
                }
            }

            yield return new WaitForSeconds(2.2f);
            Character.Sprite = BlinkFrame ?? RestFrame;
            yield return new WaitForSeconds(0.14f);
            Character.Sprite = RestFrame;
        }
    }
}
