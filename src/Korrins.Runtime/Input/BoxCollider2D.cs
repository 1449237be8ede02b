using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Input;

/// <summary>
/// A rectangle in the object's local space that the pointer can hit (it follows the object's rotation and
/// scale). A collider whose object (and parents) has no handler for an event still takes the hit: that is how
/// a panel in front blocks what lies behind it.
/// </summary>
public sealed class BoxCollider2D : Component
{
    private int? _sortingOrder;

    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Higher is on top. Unless set, the sorting order of a renderer on the same object, else 0.</summary>
    public int SortingOrder
    {
        get => _sortingOrder ?? GameObject.GetComponent<Renderer>()?.SortingOrder ?? 0;
        set => _sortingOrder = value;
    }

    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}
