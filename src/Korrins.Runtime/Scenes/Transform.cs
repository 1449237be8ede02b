using System.Numerics;

namespace Korrins.Runtime.Scenes;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise, y up) and scale of a <see cref="GameObject"/>, relative to its
/// parent. World values are computed on demand from the parent chain, so they are never stale.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector2 LocalPosition { get; set; }

    /// <summary>Degrees; values beyond 360 are kept as set (a spin tween may count turns).</summary>
    public float LocalRotation { get; set; }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Local space of this object to its parent's space: scale, then rotate, then move.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local space of this object to world space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                m *= p.Transform.LocalMatrix;
            }

            return m;
        }
    }

    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World z rotation: the sum of the chain's rotations (exact while scales are uniform).</summary>
    public float Rotation
    {
        get
        {
            var r = LocalRotation;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                r += p.Transform.LocalRotation;
            }

            return r;
        }
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale as the product of the chain's scales (ignores skew from rotated non-uniform parents).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                s *= p.Transform.LocalScale;
            }

            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    /// <summary>World point to this object's local space; NaN when a scale of zero makes it undefined.</summary>
    public Vector2 InverseTransformPoint(Vector2 worldPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse)
            ? Vector2.Transform(worldPoint, inverse)
            : new Vector2(float.NaN, float.NaN);

    public void Translate(Vector2 worldDelta) => Position += worldDelta;
}
