/*
 * Exercises the UI widgets through a headless host: pointer routing, buttons, sliders, tabs,
 * canvas groups, text layout and tweens. Each test builds its own UiFixture, whose canvas has one
 * unit per pixel, so UiFixture.Screen turns a point measured from the canvas centre into the pixel
 * to press. Pointer input goes in through f.Host, and the results are read back from widget
 * properties, listener calls, f.Ui.Raycast or the list filled by BuildDrawList. The text tests
 * need no pointer and read GetLayout directly, while the tween test moves time on with
 * StepSeconds.
 */
using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void UiTakesThePointerBeforeTheWorldAndTheTopmostWins()
    {
        var f = new UiFixture();
        f.Host.AddCamera(4.8f);
        var world = f.Scene.CreateObject("Creature");
        world.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        var creatureTaps = world.AddComponent<TapCounter>();

        // With no box on the canvas yet, the tap at the centre passes the UI and reaches the
        // collider. This shows that the creature can be hit there, so the unchanged count further
        // down is due to the window.
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(1, creatureTaps.Taps);

        // A window over the board: the tap stops at the window, the creature gets nothing.
        var window = f.Box("Window", Vector2.Zero, new Vector2(300, 300));
        var button = f.Box("Button", Vector2.Zero, new Vector2(100, 50), window.GameObject);
        var under = f.Box("SiblingBelow", Vector2.Zero, new Vector2(100, 50));
        // Made after the window, this box would lie over it; as first sibling it lies beneath both
        // the window and its button.
        under.GameObject.SetAsFirstSibling();
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(1, creatureTaps.Taps);
        Assert.Equal(button.GameObject, f.Ui.Raycast(UiFixture.Screen(0, 0), null));
        // The button reaches 50 units from the centre and the window 150, so a point 120 to the
        // right meets the window but not the button.
        Assert.Equal(window.GameObject, f.Ui.Raycast(UiFixture.Screen(120, 0), null));

        // A canvas with a higher sorting order is on top of the first one.
        var popup = UiFactory.Canvas(f.Scene, "Popup", sortingOrder: 5);
        var top = f.Box("Top", Vector2.Zero, new Vector2(50, 50), popup.GameObject);
        Assert.Equal(top.GameObject, f.Ui.Raycast(UiFixture.Screen(0, 0), null));
        var all = new List<Runtime.Scenes.GameObject>();
        // The hits come topmost first: the canvas with the higher order, then a child before its
        // parent, then a later sibling before an earlier one.
        f.Ui.RaycastAll(UiFixture.Screen(0, 0), all);
        Assert.Equal(["Top", "Button", "Window", "SiblingBelow"], all.Select(o => o.Name));

        // Texts and non-targets let the pointer through; a hidden window blocks nothing.
        top.RaycastTarget = false;
        // Hiding the window also takes its child button out of the raycast. With Top no longer a
        // target, the hit falls to the box beneath.
        window.GameObject.SetActive(false);
        Assert.Equal(under.GameObject, f.Ui.Raycast(UiFixture.Screen(0, 0), null));
        // Disabling the component ends its blocking although its object stays active, so the
        // creature gets its second tap.
        under.Enabled = false;
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(2, creatureTaps.Taps);
    }

    [Fact]
    public void ButtonClicksOnReleaseInsideOnlyAndNotWhenDisabled()
    {
        var f = new UiFixture();
        var button = UiFactory.Button(f.Canvas.GameObject, "Buy", "Buy", Color.FromHex("#3DBE62")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = UiFixture.Screen(0, 0);

        // Press and release are stepped separately so that the frame between them can be checked:
        // the button is tinted as pressed but has not clicked yet.
        f.Host.PointerDown(centre);
        f.Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        f.Host.PointerUp();
        f.Host.Step();
        Assert.Equal(1, clicks);

        // Pressed inside, released outside: no click.
        f.Host.Drag(centre, UiFixture.Screen(300, 0), steps: 3);
        Assert.Equal(1, clicks);

        // Tapping the label counts as tapping the button.
        f.Host.Tap(centre + new Vector2(-30, 0));
        Assert.Equal(2, clicks);

        button.Interactable = false;
        f.Host.Tap(centre);
        Assert.Equal(2, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        // The label takes the disabled tint too, so text and background change together.
        Assert.Equal(button.DisabledColor, UiFactory.LabelOf(button)!.Tint);

        // Disabled, the green is drawn grey; enabled again, in its own colour.
        var drawn = new List<UiDrawCommand>();
        f.Ui.BuildDrawList(drawn);
        var fill = drawn.First(c => c.Graphic == button.TargetGraphic).Color;
        // Grey means that the three channels nearly agree. The plain fill #3DBE62 has red 61 and
        // green 190 of 255, a difference of about 0.5, which is far outside the 0.05 allowed here.
        Assert.True(MathF.Abs(fill.R - fill.G) < 0.05f && MathF.Abs(fill.G - fill.B) < 0.08f, $"drawn in {fill}");
        button.Interactable = true;
        f.Host.Step();
        // The list is used a second time; emptying it keeps First from picking the grey fill
        // collected before.
        drawn.Clear();
        f.Ui.BuildDrawList(drawn);
        // (Still under the pointer, it is drawn a little lighter than its green: highlighted.)
        Assert.Null(button.TargetGraphic!.StateColor);
        fill = drawn.First(c => c.Graphic == button.TargetGraphic).Color;
        // In #3DBE62 green is about 3.1 times red and 1.9 times blue. The limits of 2 and 1.5
        // leave room for the highlight, which brings the channels closer together.
        Assert.True(fill.G > 2f * fill.R && fill.G > 1.5f * fill.B, $"drawn in {fill}");
    }

    [Fact]
    public void SliderClampsNotifiesAndFollowsThePointerOnlyWhenInteractive()
    {
        var f = new UiFixture();
        var bar = UiFactory.ProgressBar(f.Canvas.GameObject, "Bar", Color.FromHex("#3E8EF0")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        // Values are brought into the range 0 to 1 before the listeners hear of them: 7 arrives as
        // 1 and NaN as 0. The 0.5 set without notifying is missing from the list but still moves
        // the fill.
        bar.Value = 0.25f;
        bar.Value = 7f;
        bar.Value = float.NaN;
        bar.SetValueWithoutNotify(0.5f);
        Assert.Equal([0.25f, 1f, 0f], seen);
        // The value is shown through the right anchor of the fill: at 0.5 it covers half of the
        // 200-unit bar, which is 100 units.
        Assert.Equal(new Vector2(0.5f, 1f), bar.FillRect!.AnchorMax);
        Assert.Equal(100, bar.FillRect.ScreenRect.Width, 3);

        // A display slider ignores the pointer.
        f.Host.Tap(UiFixture.Screen(90, 0));
        Assert.Equal(0.5f, bar.Value);

        bar.Interactive = true;
        // The bar runs from -100 to 100, so letting go at 50 is 150 of 200 units along it, hence
        // 0.75.
        f.Host.Drag(UiFixture.Screen(-100, 0), UiFixture.Screen(50, 0), steps: 5);
        Assert.Equal(0.75f, bar.Value, 3);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneTabOn()
    {
        var f = new UiFixture();
        var bar = UiFactory.Element(f.Canvas.GameObject, "Tabs");
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        var items = UiFactory.Tab(bar.GameObject, "Items", "Items", group, Color.FromHex("#F5A623"), Color.FromHex("#B9B3C4")).At(new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(180, 60));
        var upgrades = UiFactory.Tab(bar.GameObject, "Upgrades", "Upgrades", group, Color.FromHex("#F5A623"), Color.FromHex("#B9B3C4")).At(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(180, 60));
        // Both tabs write into one list, so the order of events across the two toggles can be
        // checked and not just their final state.
        var changes = new List<string>();
        items.OnValueChanged.AddListener(v => changes.Add("items " + v));
        upgrades.OnValueChanged.AddListener(v => changes.Add("upgrades " + v));

        // This adds "items True"; the tap after it adds "items False" and then "upgrades True".
        // The two later taps, on the tab already on and on the disabled one, must add nothing.
        items.IsOn = true;
        f.Host.Tap(UiFixture.Screen(100, 0));
        Assert.True(upgrades.IsOn);
        Assert.False(items.IsOn);
        Assert.True(upgrades.OnObject!.ActiveSelf);
        Assert.False(items.OnObject!.ActiveSelf);

        // Tapping the tab that is on leaves it on; a non-interactable tab does not switch.
        f.Host.Tap(UiFixture.Screen(100, 0));
        Assert.True(upgrades.IsOn);
        items.Interactable = false;
        f.Host.Tap(UiFixture.Screen(-100, 0));
        Assert.True(upgrades.IsOn);
        Assert.Equal(upgrades, group.ActiveToggle);
        // The group turns the old tab off before the new one reports.
        Assert.Equal(["items True", "items False", "upgrades True"], changes);
    }

    [Fact]
    public void CanvasGroupMultipliesAlphaAndCanLetThePointerThrough()
    {
        var f = new UiFixture();
        var window = f.Box("Window", Vector2.Zero, new Vector2(300, 300));
        window.Color = new Color(1, 1, 1, 0.8f);
        var outer = window.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var button = UiFactory.Button(window.GameObject, "Ok", "OK", Color.FromHex("#3DBE62")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        button.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var list = new List<UiDrawCommand>();
        f.Ui.BuildDrawList(list);
        // Group alphas multiply down the tree, but the window's own colour does not pass to its
        // children. The window gets 0.8 × 0.5 = 0.4, the button under both groups 0.5 × 0.5 =
        // 0.25.
        Assert.Equal(0.4f, list.Single(c => c.Graphic == window).Color.A, 4);
        Assert.Equal(0.25f, list.Single(c => c.Graphic == button.TargetGraphic).Color.A, 4);

        // A group's Interactable reaches the buttons beneath it: the button turns Disabled without
        // its own flag being touched, and clicks again once the group allows it.
        outer.Interactable = false;
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        outer.Interactable = true;
        f.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(1, clicks);

        // This covers the whole branch, so neither the window nor its button is hit, and no other
        // target lies at that point.
        outer.BlocksRaycasts = false;
        Assert.Null(f.Ui.Raycast(UiFixture.Screen(0, 0), null));
    }

    [Fact]
    public void TextLaysOutWrapsAndShowsSpriteTags()
    {
        var f = new UiFixture();
        var sheet = new UiSpriteSheet();
        // The order of adding gives the number used in a sprite tag, counted from 0:
        // Icon_HardCurrency, added second, is number 1.
        sheet.Add("Icon_Money", Sprite.FromTexture("Atlases/DynamicUi", new Runtime.Rect(0, 0, 100, 100)));
        sheet.Add("Icon_HardCurrency", Sprite.FromTexture("Atlases/DynamicUi", new Runtime.Rect(100, 0, 200, 100)));
        f.Ui.DefaultSpriteSheet = sheet;
        // The fixed measurer makes each character half the font size wide: 10 units at size 20.
        var label = UiFactory.Label(f.Canvas.GameObject, "Label", "", 20).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        label.AutoSizeMin = 0;
        label.Wrap = true;
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;

        // Ten characters fit into 100 units. "aaaa bbbb" takes 90 and the whole text would take
        // 140, so the last word wraps. The space at the break counts for neither line, which
        // leaves the first run at 90.
        label.Value = "aaaa bbbb cccc";
        var layout = label.GetLayout();
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(["aaaa bbbb", "cccc"], layout.Runs.Select(r => r.Text));
        // Positions count from the middle of the label with y up: its left edge is at -50 and its
        // upper edge at 50, and the first run's top lies 2 units below that edge.
        Assert.Equal((-50f, 50f), (layout.Runs[0].X, layout.Runs[0].Top + 2f));
        Assert.Equal(90f, layout.Runs[0].Width);

        // The four runs need 48 + 40 + 24 + 24 = 136 units, so at the old width of 100 they would
        // not fit on one line. The tags also show that a name may stand with or without quotes and
        // that a tag may close itself.
        label.RectTransform.SizeDelta = new Vector2(300, 100);
        label.Value = "<sprite=1> 25 <sprite name=\"Icon_Money\"><sprite name=Icon_Money/>";
        layout = label.GetLayout();
        Assert.Equal(4, layout.Runs.Count);
        Assert.Same(sheet.Get(1), layout.Runs[0].Sprite);
        Assert.Equal(48f, layout.Runs[0].Width, 3);  // 24 high at size 20, twice as wide as high
        Assert.Equal(" 25 ", layout.Runs[1].Text);
        Assert.Same(sheet.Find("Icon_Money"), layout.Runs[2].Sprite);
        Assert.Same(sheet.Find("Icon_Money"), layout.Runs[3].Sprite);

        // An unknown sprite draws nothing and is warned about once; plain text with tags turned off stays as written.
        using var log = LogCapture.Begin();
        label.Value = "x <sprite=9> y";
        Assert.Equal(["x  y"], label.GetLayout().Runs.Select(r => r.Text));
        // Lays the text out once more, so that the single warning found below covers repeated
        // calls.
        label.GetLayout();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Text sprite not found: <sprite=9>", StringComparison.Ordinal));
        // As plain text the tag is a word of ten characters that fills the 100 units exactly.
        // Joining it with "x" or "y" and a space would take 120, so each word gets its own line.
        label.RectTransform.SizeDelta = new Vector2(100, 100);
        label.RichText = false;
        Assert.Equal(["x", "<sprite=9>", "y"], label.GetLayout().Runs.Select(r => r.Text));
    }

    [Fact]
    public void TextShrinksToFitWhenAllowedAndAligns()
    {
        var f = new UiFixture();
        var label = UiFactory.Label(f.Canvas.GameObject, "Money", "1234567890123456789", 20).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        label.AutoSizeMin = 5;
        var layout = label.GetLayout();
        // At size 20 the 19 characters would take 190 units. To fit into 100 the size can be at
        // most 100 / (19 × 0.5), about 10.5, hence the upper limit of 11 below; the lower one is
        // AutoSizeMin.
        Assert.True(layout.Width <= 100f, $"width {layout.Width}");
        Assert.InRange(layout.FontSize, 5f, 11f);
        label.AutoSizeMin = 0;
        label.Value = "ab";
        label.HorizontalAlignment = HorizontalAlignment.Right;
        // Two characters take 20 units at size 20; ending at the right edge, 50, they start at 30.
        Assert.Equal(50f - 20f, label.GetLayout().Runs[0].X);
    }
}

public class UiTweenTests
{
    [Fact]
    public void CanvasGroupFadeAndSliderTweenStepWithTheFrames()
    {
        var f = new UiFixture();
        // The engine hangs on the host's loop, so the tweens move on with the frames that the host
        // steps.
        var engine = Runtime.Tweens.SceneTweenExtensions.AddTweenEngine(f.Host.Loop);
        var window = f.Box("Window", Vector2.Zero, new Vector2(100, 100));
        var group = window.GameObject.AddComponent(new CanvasGroup { Alpha = 0f });
        var bar = UiFactory.ProgressBar(window.GameObject, "Bar", Color.FromHex("#3E8EF0"));
        engine.Fade(group, 1f, 0.5f);
        engine.Value(bar, 1f, 0.5f);
        f.Host.StepSeconds(0.25);
        // Half of the fade's time has passed. The range is wide enough for a linear fade, at 0.5,
        // as well as for an eased one.
        Assert.InRange(group.Alpha, 0.2f, 0.95f);
        f.Host.StepSeconds(0.5);
        // By now 0.75 s have passed, more than the 0.5 s of both tweens: they must end exactly on
        // their targets without running past them.
        Assert.Equal((1f, 1f), (group.Alpha, bar.Value));
    }
}
