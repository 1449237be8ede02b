using Korrins.Runtime.Rendering;
using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Tests.UI;

public class ScrollAndInputTests
{
    /// <summary>A 300-high view over ten 100-high rows (content 1000 + paddings 0): 700 units to scroll.</summary>
    private static (UiFixture F, ScrollRect Scroll, RectTransform Content, List<Button> Rows) List()
    {
        var f = new UiFixture();
        var (scroll, content) = UiFactory.ScrollList(f.Canvas.GameObject, "List", spacing: 0f, padding: 0f);
        scroll.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        scroll.Inertia = false;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            rows.Add(UiFactory.Button(content.GameObject, "Row" + i, "Row " + i, Color.FromHex("#3E8EF0")).Height(100));
        }

        f.Host.Step();
        return (f, scroll, content, rows);
    }

    [Fact]
    public void ScrollStartsAtTheTopClampsAndSetsNormalisedPositions()
    {
        var (f, scroll, content, _) = List();
        Assert.Equal(1000, content.SizeDelta.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // The scroll bar shows the position and its handle the visible share; setting it scrolls.
        var bar = scroll.VerticalScrollbar!;
        Assert.Equal(1f, bar.Value, 4);
        Assert.Equal(0.3f, bar.Size, 4);
        bar.Value = 0f;
        Assert.Equal(700, content.AnchoredPosition.Y, 3);

        // Content shorter than the view stays at the top.
        for (var i = content.GameObject.Children.Count - 1; i >= 2; i--)
        {
            content.GameObject.Children[i].SetActive(false);
        }

        f.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingScrollsInsteadOfClickingAndTheWheelScrollsTheViewUnderThePointer()
    {
        var (f, scroll, content, rows) = List();
        var clicks = 0;
        rows[0].OnClick.AddListener(() => clicks++);
        var topRow = UiFixture.Screen(0, 100);

        // Drag up by 120 px: the content follows, the row pressed does not click.
        f.Host.Drag(topRow, topRow - new Vector2(0, 120), steps: 6);
        Assert.Equal(0, clicks);
        Assert.Equal(120, content.AnchoredPosition.Y, 2);

        // Dragging far down is clamped at the top.
        f.Host.Drag(topRow, topRow + new Vector2(0, 400), steps: 4);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        f.Host.Tap(topRow);
        Assert.Equal(1, clicks);

        // Wheel towards the user (negative) scrolls down, only while the pointer is over the view.
        f.Host.PointerMove(UiFixture.Screen(0, 0));
        f.Host.Input.AddScroll(-2);
        f.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        f.Host.PointerMove(UiFixture.Screen(0, 400));
        f.Host.Input.AddScroll(-2);
        f.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        // Clipping: a row scrolled out of the view is neither hit nor drawn inside the view.
        var cmds = new List<UiDrawCommand>();
        f.Ui.BuildDrawList(cmds);
        Assert.All(cmds.Where(c => c.Graphic.GameObject.IsChildOf(content.GameObject)), c => Assert.NotNull(c.Clip));
        Assert.Null(f.Ui.Raycast(UiFixture.Screen(0, 160), null));
    }

    [Fact]
    public void OnlyRowsInTheViewAreDrawnAndAShadowReachingInCounts()
    {
        // Scrolled by 150: the view shows 150–450 of the content, so rows 1 to 4 (each 100 high) in part or whole.
        var (f, scroll, _, rows) = List();
        scroll.VerticalNormalizedPosition = 1f - (150f / 700f);
        // Row 5 starts 50 below the view; a wide shadow reaches up into it.
        rows[5].GameObject.GetComponent<Image>()!.ShadowSoftness = 60f;
        f.Host.Step();
        var cmds = new List<UiDrawCommand>();
        f.Ui.BuildDrawList(cmds);

        bool Drawn(Button row) => cmds.Where(c => c.Graphic.GameObject == row.GameObject || c.Graphic.GameObject.IsChildOf(row.GameObject))
            .Any(c => !c.IsClippedAway());
        Assert.Equal([false, true, true, true, true, true, false, false, false, false], rows.Select(Drawn));
        // Outside any clip nothing is skipped.
        Assert.All(cmds.Where(c => c.Clip == null), c => Assert.False(c.IsClippedAway()));
    }

    [Fact]
    public void FlungContentGlidesAndSlowsDown()
    {
        var (f, scroll, content, _) = List();
        scroll.Inertia = true;
        var start = UiFixture.Screen(0, 0);
        f.Host.Drag(start, start - new Vector2(0, 100), steps: 4);
        var afterDrag = content.AnchoredPosition.Y;
        f.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > afterDrag, "the content did not glide on");
        f.Host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, afterDrag, 700);
    }

    private static (UiFixture F, InputField Field, List<string> Changes) Field(InputContentType type)
    {
        var f = new UiFixture();
        var field = UiFactory.InputField(f.Canvas.GameObject, "Amount", "Amount", type).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        return (f, field, changes);
    }

    private static void Type(UiFixture f, string text)
    {
        foreach (var c in text)
        {
            f.Host.Input.AddText(c);
        }

        f.Host.Step();
    }

    private static void Chord(UiFixture f, Key key)
    {
        f.Host.KeyDown(Key.LeftControl);
        f.Host.PressKey(key);
        f.Host.KeyUp(Key.LeftControl);
        f.Host.Step();
    }

    [Fact]
    public void FieldTakesTypingOnlyWhenFocusedAndEditsWithBackspaceSelectAllAndPaste()
    {
        var (f, field, changes) = Field(InputContentType.Standard);
        Type(f, "ignored");
        Assert.Equal("", field.Text);

        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.True(field.IsFocused);
        Type(f, "abc");
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("ab", field.Text);
        // Characters typed in one frame arrive together: one change for "abc", one for the backspace.
        Assert.Equal(["abc", "ab"], changes);

        f.Ui.Clipboard.SetText("x y");
        Chord(f, Key.V);
        Assert.Equal("abx y", field.Text);

        Chord(f, Key.A);
        Assert.Equal("abx y", field.SelectedText);
        Type(f, "Z");
        Assert.Equal("Z", field.Text);

        // Holding Backspace repeats.
        field.Text = "123456";
        f.Host.KeyDown(Key.Backspace);
        f.Host.StepSeconds(0.7);
        f.Host.KeyUp(Key.Backspace);
        f.Host.Step();
        Assert.True(field.Text.Length <= 2, $"left '{field.Text}'");

        // A press elsewhere ends the editing.
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        f.Host.Tap(UiFixture.Screen(0, 300));
        Assert.False(field.IsFocused);
        Assert.Equal([field.Text], ended);
    }

    [Theory]
    [InlineData("12ab3", "123")]
    [InlineData("1.5", "15")]
    [InlineData("-42", "-42")]
    [InlineData("4-2", "42")]
    [InlineData(" 1 000 ", "1000")]
    [InlineData("", "")]
    public void IntegerFieldKeepsOnlyDigitsAndALeadingMinus(string pasted, string kept)
    {
        var (f, field, _) = Field(InputContentType.IntegerNumber);
        field.Focus();
        f.Ui.Clipboard.SetText(pasted);
        Chord(f, Key.V);
        Type(f, "x");
        Assert.Equal(kept, field.Text);

        // A programmatic text is kept as given and notifies like typing.
        var seen = new List<string>();
        field.OnValueChanged.AddListener(seen.Add);
        field.Text = "5";
        field.SetTextWithoutNotify("6");
        Assert.Equal(["5"], seen);
    }

    /// <summary>Counts the frames in which the game would act on B and on Escape.</summary>
    private sealed class GameKeyProbe : Runtime.Scenes.Component
    {
        public int B { get; private set; }

        public int Escape { get; private set; }

        protected override void Update()
        {
            var ui = UiSystem.For(Scene);
            B += ui.WasGameKeyPressed(Key.B) ? 1 : 0;
            Escape += ui.WasGameKeyPressed(Key.Escape) ? 1 : 0;
        }
    }

    [Fact]
    public void NoGameKeyActsWhileAFieldHasTheKeyboardNotEvenTheEscapeOrEnterThatEndsTheEditing()
    {
        var (f, field, _) = Field(InputContentType.Digits);
        // The probe updates before the field (made first), the worse order: the field has not yet seen the key.
        var probe = f.Scene.CreateObject("Probe").AddComponent<GameKeyProbe>();
        probe.GameObject.SetAsFirstSibling();
        f.Host.PressKey(Key.B);
        Assert.Equal(1, probe.B);

        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.True(f.Ui.IsTypingText);
        f.Host.Input.AddText('b');
        f.Host.Input.AddText('7');
        f.Host.PressKey(Key.B);
        Assert.Equal("7", field.Text);
        Assert.Equal(1, probe.B);

        f.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, probe.Escape);
        f.Host.PressKey(Key.Escape);
        Assert.Equal(1, probe.Escape);

        f.Host.Tap(UiFixture.Screen(0, 0));
        f.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        f.Host.PressKey(Key.B);
        Assert.Equal(2, probe.B);
    }
}
