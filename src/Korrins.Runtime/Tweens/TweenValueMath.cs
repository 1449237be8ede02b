using System.Numerics;

namespace Korrins.Runtime.Tweens;

/// <summary>
/// The arithmetic a tween needs on its value type. One shared instance per type, so stepping never allocates;
/// add a subclass for a new value type (a colour struct, for example).
/// </summary>
public abstract class TweenValueMath<T>
{
    /// <summary>Unclamped; exactly <paramref name="from"/> at 0 and exactly <paramref name="to"/> at 1.</summary>
    public abstract T Lerp(T from, T to, float t);

    public abstract T Add(T a, T b);

    public abstract T Subtract(T a, T b);

    public abstract T Scale(T value, float factor);
}

/// <summary>The value arithmetic for the types the runtime tweens out of the box.</summary>
public static class TweenMath
{
    public static readonly TweenValueMath<float> Float = new FloatMath();
    public static readonly TweenValueMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenValueMath<Vector3> Vector3 = new Vector3Math();

    /// <summary>Also the arithmetic of colours kept as (r, g, b, a).</summary>
    public static readonly TweenValueMath<Vector4> Vector4 = new Vector4Math();

    private sealed class FloatMath : TweenValueMath<float>
    {
        public override float Lerp(float from, float to, float t) => from * (1f - t) + to * t;

        public override float Add(float a, float b) => a + b;

        public override float Subtract(float a, float b) => a - b;

        public override float Scale(float value, float factor) => value * factor;
    }

    private sealed class Vector2Math : TweenValueMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from * (1f - t) + to * t;

        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

        public override Vector2 Scale(Vector2 value, float factor) => value * factor;
    }

    private sealed class Vector3Math : TweenValueMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from * (1f - t) + to * t;

        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

        public override Vector3 Scale(Vector3 value, float factor) => value * factor;
    }

    private sealed class Vector4Math : TweenValueMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from * (1f - t) + to * t;

        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;

        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

        public override Vector4 Scale(Vector4 value, float factor) => value * factor;
    }
}
