using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tweens;

/// <summary>
/// Shortcuts for the tweens the game plays on scene objects. Each tween's target is the animated object's
/// <see cref="GameObject"/>, so <c>engine.Kill(gameObject)</c> stops every tween on it and a destroyed object's
/// tweens are killed. Each names its property, so <see cref="TweenSettings.ReplaceExisting{T}"/> replaces only a
/// tween of the same property. Rotations are z rotations in degrees and may go beyond 360.
/// </summary>
public static class SceneTweenExtensions
{
    public const string PositionProperty = "position";
    public const string PositionXProperty = "position.x";
    public const string PositionYProperty = "position.y";
    public const string LocalPositionProperty = "localPosition";
    public const string LocalPositionXProperty = "localPosition.x";
    public const string LocalPositionYProperty = "localPosition.y";
    public const string LocalScaleProperty = "localScale";
    public const string LocalRotationProperty = "localRotation";
    public const string ColorProperty = "color";
    public const string AlphaProperty = "color.a";

    /// <summary>The arithmetic of colour tweens.</summary>
    public static readonly TweenValueMath<Color> ColorMath = new ColorValueMath();

    /// <summary>Creates an engine and steps it with <paramref name="loop"/> every frame.</summary>
    public static TweenEngine AddTweenEngine(this FrameLoop loop)
    {
        var engine = new TweenEngine();
        loop.AddSystem(engine);
        return engine;
    }

    public static Tweener<Vector2> Move(this TweenEngine engine, Transform transform, Vector2 position, float duration) =>
        engine.To(() => transform.Position, v => transform.Position = v, position, duration)
            .SetTarget(transform.GameObject, PositionProperty);

    public static Tweener<float> MoveX(this TweenEngine engine, Transform transform, float x, float duration) =>
        engine.To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration)
            .SetTarget(transform.GameObject, PositionXProperty);

    public static Tweener<float> MoveY(this TweenEngine engine, Transform transform, float y, float duration) =>
        engine.To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration)
            .SetTarget(transform.GameObject, PositionYProperty);

    public static Tweener<Vector2> LocalMove(this TweenEngine engine, Transform transform, Vector2 localPosition, float duration) =>
        engine.To(() => transform.LocalPosition, v => transform.LocalPosition = v, localPosition, duration)
            .SetTarget(transform.GameObject, LocalPositionProperty);

    public static Tweener<float> LocalMoveX(this TweenEngine engine, Transform transform, float x, float duration) =>
        engine.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration)
            .SetTarget(transform.GameObject, LocalPositionXProperty);

    public static Tweener<float> LocalMoveY(this TweenEngine engine, Transform transform, float y, float duration) =>
        engine.To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration)
            .SetTarget(transform.GameObject, LocalPositionYProperty);

    public static Tweener<Vector2> Scale(this TweenEngine engine, Transform transform, Vector2 localScale, float duration) =>
        engine.To(() => transform.LocalScale, v => transform.LocalScale = v, localScale, duration)
            .SetTarget(transform.GameObject, LocalScaleProperty);

    public static Tweener<Vector2> Scale(this TweenEngine engine, Transform transform, float uniformScale, float duration) =>
        engine.Scale(transform, new Vector2(uniformScale), duration);

    /// <summary>Swings the scale by up to <paramref name="punch"/> and back; vibrato is swings per second,
    /// elasticity (0..1) how far the swings go below the resting scale.</summary>
    public static Tweener<Vector2> PunchScale(this TweenEngine engine, Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        engine.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity)
            .SetTarget(transform.GameObject, LocalScaleProperty);

    /// <summary>Turns to <paramref name="degrees"/> (or, with SetRelative, by them: an endless spin is a relative
    /// rotation with incremental loops).</summary>
    public static Tweener<float> LocalRotate(this TweenEngine engine, Transform transform, float degrees, float duration) =>
        engine.To(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration)
            .SetTarget(transform.GameObject, LocalRotationProperty);

    public static Tweener<Color> Color(this TweenEngine engine, Renderer renderer, Color color, float duration) =>
        engine.To(() => renderer.Color, v => renderer.Color = v, color, duration, ColorMath)
            .SetTarget(renderer.GameObject, ColorProperty);

    public static Tweener<float> Fade(this TweenEngine engine, Renderer renderer, float alpha, float duration) =>
        engine.To(() => renderer.Color.A, v => renderer.Color = renderer.Color with { A = v }, alpha, duration)
            .SetTarget(renderer.GameObject, AlphaProperty);

    private sealed class ColorValueMath : TweenValueMath<Color>
    {
        public override Color Lerp(Color from, Color to, float t)
        {
            var u = 1f - t;
            return new Color(from.R * u + to.R * t, from.G * u + to.G * t, from.B * u + to.B * t, from.A * u + to.A * t);
        }

        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

        public override Color Scale(Color value, float factor) => new(value.R * factor, value.G * factor, value.B * factor, value.A * factor);
    }
}
