using System.Numerics;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>The pieces the small popups share: a full-screen root that dims and blocks the board, and a card on it.</summary>
internal static class PopupViews
{
    /// <summary>A hidden, full-screen popup root with a dimming backdrop; the window card is built on the returned root.</summary>
    public static GameObject Root(GameObject parent, string name)
    {
        var root = UiFactory.Element(parent, name);
        UiFactory.Backdrop(root.GameObject);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The window's card in the middle of a popup root, its title showing <paramref name="term"/>; what goes in it is built on it.</summary>
    public static GameObject Card(GameObject root, string term, Vector2 size)
    {
        var (window, title) = UiFactory.Window(root, "Window", "", size);
        title.WithTerm(term);
        return window.GameObject;
    }

    public static Text Body(GameObject window, string text, float top, float height, float size = 28f)
    {
        var body = UiFactory.Label(window, "Body", text, size, UiStyle.TextDark);
        body.Wrap = true;
        body.TopBand(top, height, 36f, 36f);
        return body;
    }

    public static Button WideButton(GameObject window, string name, string label, Color color, float bottom, Action onClick) =>
        UiFactory.Button(window, name, label, color, 30f, onClick).At(new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(260f, 76f));

    /// <summary>A label bound to a localisation term.</summary>
    public static Localize Localized(Text label, string term)
    {
        var localize = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        localize.SetTerm(term);
        return localize;
    }

    /// <summary>The label shows <paramref name="term"/> in the current language (with its parameters) and follows every change of language.</summary>
    public static Text WithTerm(this Text label, string term, params (string Name, string Value)[] parameters)
    {
        var localize = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        foreach (var (name, value) in parameters)
        {
            localize.SetParameterValue(name, value, localize: false);
        }

        localize.SetTerm(term);
        return label;
    }

    /// <summary>The button's label shows <paramref name="term"/> (see WithTerm on a text).</summary>
    public static Button WithTerm(this Button button, string term, params (string Name, string Value)[] parameters)
    {
        UiFactory.LabelOf(button)!.WithTerm(term, parameters);
        return button;
    }

    /// <summary>The localisation binding of a label made with WithTerm on a text.</summary>
    public static Localize LocalizeOf(Text label) => label.GameObject.GetComponent<Localize>()!;

    /// <summary>The round close button in a window's top-right corner.</summary>
    public static Button CloseButton(GameObject window, Action close)
    {
        var button = UiFactory.Button(window, "CloseButton", "X", UiStyle.ButtonOrange, 26f, close)
            .At(new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(50f, 50f), new Vector2(1f, 1f));
        button.GameObject.GetComponent<Image>()!.CornerRadius = 25f;
        return button;
    }
}
