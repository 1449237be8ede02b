using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Tweens;

namespace Korrins.Runtime.UI;

/// <summary>
/// Tween shortcuts for UI widgets, in the style of the scene ones: each targets the widget's object and names
/// its property, so killing the object's tweens stops them and a new tween can replace one of the same property.
/// Moves and scales of UI elements use the scene shortcuts directly (an element's local position is its
/// anchored position).
/// </summary>
public static class UiTweenExtensions
{
    public const string GraphicColorProperty = "ui.color";
    public const string GraphicAlphaProperty = "ui.color.a";
    public const string GroupAlphaProperty = "ui.group.alpha";
    public const string SliderValueProperty = "ui.slider.value";
    public const string AnchoredPositionProperty = "ui.anchoredPosition";

    public static Tweener<Color> Color(this TweenEngine engine, Graphic graphic, Color color, float duration) =>
        engine.To(() => graphic.Color, v => graphic.Color = v, color, duration, SceneTweenExtensions.ColorMath)
            .SetTarget(graphic.GameObject, GraphicColorProperty);

    public static Tweener<float> Fade(this TweenEngine engine, Graphic graphic, float alpha, float duration) =>
        engine.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration)
            .SetTarget(graphic.GameObject, GraphicAlphaProperty);

    public static Tweener<float> Fade(this TweenEngine engine, CanvasGroup group, float alpha, float duration) =>
        engine.To(() => group.Alpha, v => group.Alpha = v, alpha, duration)
            .SetTarget(group.GameObject, GroupAlphaProperty);

    public static Tweener<float> Value(this TweenEngine engine, Slider slider, float value, float duration) =>
        engine.To(() => slider.Value, v => slider.Value = v, value, duration)
            .SetTarget(slider.GameObject, SliderValueProperty);

    public static Tweener<Vector2> AnchoredMove(this TweenEngine engine, RectTransform rect, Vector2 position, float duration) =>
        engine.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration)
            .SetTarget(rect.GameObject, AnchoredPositionProperty);
}
