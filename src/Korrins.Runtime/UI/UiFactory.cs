using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// The colours and corner radii <see cref="UiFactory"/> builds with; a scene's is <see cref="UiSystem.Theme"/>. The
/// defaults are plain greys: a game sets its own palette before it builds its UI.
/// </summary>
public sealed class UiTheme
{
    public Color PanelColor { get; init; } = new(0.96f, 0.96f, 0.96f);
    public Color PanelOutline { get; init; } = new(0.8f, 0.8f, 0.8f);
    public Color HeaderColor { get; init; } = new(0.35f, 0.35f, 0.4f);
    public Color TextDark { get; init; } = new(0.15f, 0.15f, 0.15f);
    public Color TextLight { get; init; } = Color.White;
    public Color TextMuted { get; init; } = new(0.5f, 0.5f, 0.5f);
    public Color TrackColor { get; init; } = new(0.88f, 0.88f, 0.88f);
    public Color Shadow { get; init; } = new(0f, 0f, 0f, 0.25f);
    public Color Backdrop { get; init; } = new(0f, 0f, 0f, 0.5f);
    public float WindowRadius { get; init; } = 16f;
    public float CardRadius { get; init; } = 12f;
    public float ButtonRadius { get; init; } = 10f;
}

/// <summary>
/// Small builders for UI trees, so a window's layout reads top to bottom. Each returns the main component of
/// what it made; place it with the <see cref="UiPlacement"/> extensions. Texts are plain: bind a term with
/// <see cref="Localization.Localize"/> where the label is translated.
/// </summary>
public static class UiFactory
{
    private static UiTheme Theme(GameObject parent) => UiSystem.For(parent.Scene).Theme;

    /// <summary>A screen-space canvas scaled from the 540×960 reference so that the reference always fits.</summary>
    public static Canvas Canvas(Scenes.Scene scene, string name, int sortingOrder = 0, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent(new Canvas { SortingOrder = sortingOrder });
        return canvas;
    }

    /// <summary>A stretched child that keeps to the screen's safe area.</summary>
    public static RectTransform SafeArea(GameObject parent, string name = "SafeArea")
    {
        var rt = Element(parent, name);
        rt.GameObject.AddComponent<SafeAreaFitter>();
        return rt;
    }

    /// <summary>An empty element (a group, an anchor point) filling its parent.</summary>
    public static RectTransform Element(GameObject parent, string name)
    {
        var go = parent.Scene.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A plain colour rectangle with rounded corners and, optionally, a soft shadow.</summary>
    public static Image Panel(GameObject parent, string name, Color color, float? cornerRadius = null, bool shadow = false)
    {
        var rt = Element(parent, name);
        var image = rt.GameObject.AddComponent(new Image { Color = color, CornerRadius = cornerRadius ?? Theme(parent).CardRadius });
        if (shadow)
        {
            image.ShadowColor = Theme(parent).Shadow;
            image.ShadowOffset = new Vector2(0f, -6f);
            image.ShadowSoftness = 14f;
        }

        return image;
    }

    /// <summary>A full-screen dimming layer that takes every tap (what lies under a window gets none).</summary>
    public static Image Backdrop(GameObject parent, string name = "Backdrop") =>
        Panel(parent, name, Theme(parent).Backdrop, 0f);

    /// <summary>A window card with a coloured header strip and its title.</summary>
    public static (Image Window, Text Title) Window(GameObject parent, string name, string title, Vector2 size)
    {
        var window = Panel(parent, name, Theme(parent).PanelColor, Theme(parent).WindowRadius, shadow: true);
        window.OutlineColor = Theme(parent).PanelOutline;
        window.OutlineWidth = 2f;
        window.At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var header = Panel(window.GameObject, "Header", Theme(parent).HeaderColor, Theme(parent).WindowRadius);
        header.RaycastTarget = false;
        header.RectTransform.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = new Vector2(1f, 1f);
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        header.RectTransform.SizeDelta = new Vector2(0f, 76f);
        header.RectTransform.AnchoredPosition = Vector2.Zero;
        // Square lower corners: the header sits on the card's body.
        var headerBase = Panel(header.GameObject, "HeaderBase", Theme(parent).HeaderColor, 0f).BottomBand(0f, Theme(parent).WindowRadius);
        headerBase.RaycastTarget = false;
        var titleText = Label(header.GameObject, "Title", title, 34f, Theme(parent).TextLight, style: FontStyle.Bold);
        titleText.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        return (window, titleText);
    }

    public static Text Label(GameObject parent, string name, string text, float size = 28f, Color? color = null,
        HorizontalAlignment align = HorizontalAlignment.Center, FontStyle style = FontStyle.Regular)
    {
        var rt = Element(parent, name);
        return rt.GameObject.AddComponent(new Text
        {
            Value = text,
            FontSize = size,
            Color = color ?? Theme(parent).TextDark,
            HorizontalAlignment = align,
            FontStyle = style,
            Wrap = false,
            AutoSizeMin = size * 0.5f,
        });
    }

    /// <summary>A label that starts with an inline icon from the sprite sheet: "&lt;sprite name="Icon_Money"&gt; 1,000".</summary>
    public static Text IconLabel(GameObject parent, string name, string iconName, string text, float size = 28f, Color? color = null,
        HorizontalAlignment align = HorizontalAlignment.Left) =>
        Label(parent, name, IconText(iconName, text), size, color, align, FontStyle.Bold);

    public static string IconText(string iconName, string text) => $"<sprite name=\"{iconName}\"> {text}";

    /// <summary>A picture keeping its proportions.</summary>
    public static Image Icon(GameObject parent, string name, Sprite? sprite)
    {
        var rt = Element(parent, name);
        return rt.GameObject.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>A rounded button with a centred label (tinted with it when pressed; grey with a dark label when
    /// disabled).</summary>
    public static Button Button(GameObject parent, string name, string label, Color color, float fontSize = 28f, Action? onClick = null)
    {
        var image = Panel(parent, name, color, Theme(parent).ButtonRadius);
        image.ShadowColor = new Color(0f, 0f, 0f, 0.22f);
        image.ShadowOffset = new Vector2(0f, -4f);
        image.ShadowSoftness = 6f;
        var text = Label(image.GameObject, "Label", label, fontSize, Theme(parent).TextLight, style: FontStyle.Bold);
        text.RectTransform.Stretch(10f, 4f, 10f, 4f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        text.ShadowOffset = new Vector2(0f, -2f);
        var button = image.GameObject.AddComponent<Button>();
        // Plainly out of reach while it cannot be pressed: a flat light grey whatever its colour, and the label
        // (and what else is tinted with it) a dark grey that stays readable on it.
        button.DisabledFillColor = DisabledButtonFill;
        button.DisabledColor = DisabledButtonLabelTint;
        button.ExtraTintTargets.Add(text);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>The fill of a disabled button made by <see cref="Button"/>.</summary>
    public static readonly Color DisabledButtonFill = new(0.80f, 0.78f, 0.84f);

    /// <summary>The tint of a disabled button's label: white turns a dark grey.</summary>
    public static readonly Color DisabledButtonLabelTint = new(0.42f, 0.40f, 0.48f);

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button button) => button.GameObject.Children.FirstOrDefault(c => c.Name == "Label")?.GetComponent<Text>();

    /// <summary>A rounded track with a fill that follows the value (a display slider unless interactive).</summary>
    public static Slider ProgressBar(GameObject parent, string name, Color fill, Color? track = null, bool interactive = false)
    {
        var back = Panel(parent, name, track ?? Theme(parent).TrackColor, 10f);
        // A display bar still takes taps (a window blocks the board), but drags pass on to a scroll view.
        var area = Element(back.GameObject, "FillArea");
        var fillImage = Panel(area.GameObject, "Fill", fill, 10f);
        fillImage.RaycastTarget = false;
        var slider = back.GameObject.AddComponent(new Slider { FillRect = fillImage.RectTransform, Interactive = interactive });
        slider.TargetGraphic = fillImage;
        fillImage.RectTransform.SizeDelta = Vector2.Zero;
        slider.SetValueWithoutNotify(0f);
        if (interactive)
        {
            var handle = Panel(area.GameObject, "Handle", Color.White, 14f);
            handle.OutlineColor = fill;
            handle.OutlineWidth = 3f;
            handle.RaycastTarget = false;
            slider.HandleRect = handle.RectTransform;
            handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            handle.RectTransform.SizeDelta = new Vector2(28f, 12f);
            slider.TargetGraphic = handle;
        }

        return slider;
    }

    /// <summary>
    /// A vertical scroll view: a clipping viewport, a content that stacks its children (spacing and padding),
    /// and a thin scroll bar on the right. Put the list's views under the returned content.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollList(GameObject parent, string name, float spacing = 12f, float padding = 12f)
    {
        var root = Element(parent, name);
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var viewport = Element(root.GameObject, "Viewport").Stretch(0f, 0f, 14f, 0f);
        viewport.GameObject.AddComponent(new Image { Color = Color.Clear });
        viewport.GameObject.AddComponent<RectMask>();
        var content = Element(viewport.GameObject, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent(new LayoutGroup
        {
            Spacing = spacing,
            Padding = new Vector4(padding),
            FitContent = true,
        });
        var track = Panel(root.GameObject, "Scrollbar", Theme(parent).TrackColor, 4f);
        track.RectTransform.AnchorMin = new Vector2(1f, 0f);
        track.RectTransform.AnchorMax = new Vector2(1f, 1f);
        track.RectTransform.Pivot = new Vector2(1f, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(8f, -2f * padding);
        track.RectTransform.AnchoredPosition = Vector2.Zero;
        var handle = Panel(track.GameObject, "Handle", Theme(parent).TextMuted, 4f);
        handle.RaycastTarget = false;
        var bar = track.GameObject.AddComponent(new Scrollbar { HandleRect = handle.RectTransform });
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.VerticalScrollbar = bar;
        return (scroll, content);
    }

    /// <summary>One tab of a tab bar: a toggle in <paramref name="group"/> that looks selected while on.</summary>
    public static Toggle Tab(GameObject parent, string name, string label, ToggleGroup group, Color onColor, Color offColor)
    {
        var rt = Element(parent, name);
        var hit = rt.GameObject.AddComponent(new Image { Color = Color.Clear });
        var off = Panel(rt.GameObject, "Off", offColor, Theme(parent).ButtonRadius);
        off.RaycastTarget = false;
        var on = Panel(rt.GameObject, "On", onColor, Theme(parent).ButtonRadius);
        on.RaycastTarget = false;
        on.ShadowColor = new Color(0f, 0f, 0f, 0.2f);
        on.ShadowOffset = new Vector2(0f, -3f);
        on.ShadowSoftness = 6f;
        var text = Label(rt.GameObject, "Label", label, 26f, Theme(parent).TextLight, style: FontStyle.Bold);
        var toggle = rt.GameObject.AddComponent(new Toggle { OnObject = on.GameObject, OffObject = off.GameObject });
        // The tab's own look is its off panel; the clear hit area only takes the pointer.
        toggle.TargetGraphic = off;
        toggle.ExtraTintTargets.Add(on);
        toggle.ExtraTintTargets.Add(text);
        // A locked tab looks like a disabled button: grey, its label a readable dark grey.
        toggle.DisabledFillColor = DisabledButtonFill;
        toggle.DisabledColor = DisabledButtonLabelTint;
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A one-line text box with a placeholder.</summary>
    public static InputField InputField(GameObject parent, string name, string placeholder = "", InputContentType contentType = InputContentType.Standard, float fontSize = 30f)
    {
        var box = Panel(parent, name, Color.White, 12f);
        box.OutlineColor = Theme(parent).PanelOutline;
        box.OutlineWidth = 2f;
        var area = Element(box.GameObject, "TextArea").Stretch(14f, 6f, 14f, 6f);
        area.GameObject.AddComponent<RectMask>();
        var hint = Label(area.GameObject, "Placeholder", placeholder, fontSize, Theme(parent).TextMuted, HorizontalAlignment.Left);
        var text = Label(area.GameObject, "Text", "", fontSize, Theme(parent).TextDark, HorizontalAlignment.Left);
        text.Wrap = false;
        var field = box.GameObject.AddComponent(new InputField { TextComponent = text, Placeholder = hint, ContentType = contentType });
        field.HighlightedColor = Color.White;
        return field;
    }
}

/// <summary>Placement shortcuts for any component on a UI element.</summary>
public static class UiPlacement
{
    /// <summary>Sits at <paramref name="anchor"/> of the parent (pivot there too unless given), offset and sized.</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        where T : Component
    {
        Rect(component).Place(anchor, pivot ?? anchor, position, size);
        return component;
    }

    /// <summary>Fills the parent inside margins (left, top, right, bottom).</summary>
    public static T Fill<T>(this T component, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
        where T : Component
    {
        Rect(component).Stretch(left, top, right, bottom);
        return component;
    }

    /// <summary>A full-width band at the top of the parent, <paramref name="top"/> below its edge.</summary>
    public static T TopBand<T>(this T component, float top, float height, float left = 0f, float right = 0f)
        where T : Component
    {
        var rt = Rect(component);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-(left + right), height);
        rt.AnchoredPosition = new Vector2((left - right) / 2f, -top);
        return component;
    }

    /// <summary>A full-width band at the bottom of the parent, <paramref name="bottom"/> above its edge.</summary>
    public static T BottomBand<T>(this T component, float bottom, float height, float left = 0f, float right = 0f)
        where T : Component
    {
        var rt = Rect(component);
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(-(left + right), height);
        rt.AnchoredPosition = new Vector2((left - right) / 2f, bottom);
        return component;
    }

    /// <summary>Sets the height kept by a layout group (the width follows the group).</summary>
    public static T Height<T>(this T component, float height)
        where T : Component
    {
        var rt = Rect(component);
        rt.SizeDelta = rt.SizeDelta with { Y = height };
        return component;
    }

    private static RectTransform Rect(Component c) => c as RectTransform ?? c.GameObject.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();
}
