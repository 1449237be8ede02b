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

    /// <summary>Seconds of one breath of the idle animation (up and down again).</summary>
    public const float IdleBreathSeconds = 1.6f;

    private readonly List<Tween> _idleTweens = [];
    private TweenEngine? _tweens;
    private Vector2 _characterRestPosition;

    /// <summary>The speech text label.</summary>
    public Text Text { get; set; } = null!;

    /// <summary>Turns the term into the text of the current language.</summary>
    public Localize MainTextLocalize { get; set; } = null!;

    /// <summary>The character; its frames: at rest, waving, blinking.</summary>
    public Image Character { get; set; } = null!;

    public Sprite? RestFrame { get; set; }

    public Sprite? WaveFrame { get; set; }

    public Sprite? BlinkFrame { get; set; }

    /// <summary>The bubble around the text.</summary>
    public Image Bubble { get; set; } = null!;

    /// <summary>Raised once per dismissal.</summary>
    public event Action? OnTalkingPersonClosed;

    /// <summary>True while the talking person is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the talking person, hidden, filling <paramref name="parent"/>.</summary>
    public static TalkingPersonHandler Create(GameObject parent, Func<string, Sprite?> uiSprite, LocalizationManager? localization)
    {
        var root = UiFactory.Element(parent, "TalkingPerson").Fill();
        var handler = root.GameObject.AddComponent<TalkingPersonHandler>();

        // A tap anywhere on the screen closes her.
        var catcher = root.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0.03f, 0.02f, 0.08f, 0.45f);
        var button = root.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(handler.OnUserClicked);

        // She stands at the lower left of the game's column, over the buttons; her bubble floats above her. The
        // column is the HUD's, so on a wide window she stays beside the board instead of at the screen's edge.
        var column = UiFactory.Element(root.GameObject, "Column");
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 1f);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(HudBuilder.ReferenceWidth, 0f);
        column.AnchoredPosition = Vector2.Zero;
        handler.RestFrame = uiSprite(BodySpriteName);
        handler.WaveFrame = uiSprite(WaveSpriteName);
        handler.BlinkFrame = uiSprite(BlinkSpriteName);
        var character = UiFactory.Icon(column.GameObject, "Character", handler.RestFrame);
        character.At(new Vector2(0f, 0f), new Vector2(-6f, 150f), new Vector2(300f, 262f));
        character.Color = character.Sprite == null ? UiStyle.HeaderColor : Color.White;
        handler.Character = character;

        var bubble = UiFactory.Panel(column.GameObject, "SpeechBubble", UiStyle.PanelColor, 28f, shadow: true);
        bubble.OutlineColor = UiStyle.HeaderColor;
        bubble.OutlineWidth = 4f;
        bubble.RaycastTarget = false;
        bubble.At(new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(490f, 220f), pivot: new Vector2(0.5f, 0f));
        handler.Bubble = bubble;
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
        handler.Text = text;
        var localize = text.GameObject.AddComponent<Localize>();
        localize.Manager = localization;
        handler.MainTextLocalize = localize;

        var next = UiFactory.Label(bubble.GameObject, "TapToContinue", ContinueTerm, 19f, UiStyle.TextMuted, style: FontStyle.Bold);
        next.RaycastTarget = false;
        next.BottomBand(12f, 30f, 20f, 20f);
        var nextLocalize = next.GameObject.AddComponent<Localize>();
        nextLocalize.Manager = localization;
        nextLocalize.SetTerm(ContinueTerm);

        handler._characterRestPosition = character.RectTransform.AnchoredPosition;
        root.GameObject.SetActive(false);
        return handler;
    }

    /// <summary>The idle animation's tweens run on this engine.</summary>
    public void Construct(TweenEngine tweens) => _tweens = tweens;

    /// <summary>Shows the talking person with the text of <paramref name="term"/> (replacing any text shown).</summary>
    public void OpenDialog(string term)
    {
        MainTextLocalize.SetTerm(term);
        GameObject.SetActive(true);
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
