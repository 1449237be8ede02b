using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// One place on the board that holds at most one creature; the parked creature's object is this object's child.
/// Its own collider is the drop target while it is free and is off while a creature stands on it.
/// </summary>
public sealed class ParkingPlatform : Component
{
    private BoxCollider2D? _collider;

    public GameItem? ParkedItem { get; private set; }

    protected override void Awake() => _collider = GameObject.GetComponent<BoxCollider2D>();

    public bool IsFree() => ParkedItem == null;

    public bool PlaceItem(GameItem item)
    {
        if (!IsFree())
        {
            Log.Warning("Trying to place something on a busy platform: " + GameObject.Name);
            return false;
        }

        ParkedItem = item;
        var previous = item.CurrentParkingPlatform;
        item.GameObject.SetParent(GameObject, worldPositionStays: true);
        // A creature stands at its platform's size (a new one is made at the board's root, unscaled).
        item.Transform.LocalScale = System.Numerics.Vector2.One;
        item.ResetLocalPosition(instant: false);
        item.CurrentParkingPlatform = this;
        previous?.ClearPlatform();
        SetColliderEnabled(false);
        return true;
    }

    public void ClearPlatform()
    {
        ParkedItem = null;
        SetColliderEnabled(true);
        if (GameObject.Children.Count > ChildrenOfTemplate)
        {
            Log.Error("Platform child count > 0 after calling Clear. Should be empty.");
        }
    }

    /// <summary>Centre, minimum and maximum corner of the parked creature's hit area, or of the platform's own.</summary>
    public (Vector3 Center, Vector3 Min, Vector3 Max) GetWorldspaceBounds() =>
        ParkedItem != null ? ParkedItem.GetWorldspaceBounds() : WorldBounds(_collider);

    /// <summary>The cloud's own box, whatever stands on it.</summary>
    public (Vector3 Center, Vector3 Min, Vector3 Max) GetCloudBounds() => WorldBounds(_collider);

    /// <summary>Children the platform's own look brings (its sprites); anything beyond is a parked creature.</summary>
    internal int ChildrenOfTemplate { get; set; }

    internal static (Vector3 Center, Vector3 Min, Vector3 Max) WorldBounds(BoxCollider2D? box)
    {
        if (box == null)
        {
            return default;
        }

        var t = box.Transform;
        var half = box.Size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = t.TransformPoint(box.Offset + new Vector2(i % 2 == 0 ? -half.X : half.X, i < 2 ? -half.Y : half.Y));
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }

        var centre = (min + max) / 2f;
        return (new Vector3(centre, 0f), new Vector3(min, 0f), new Vector3(max, 0f));
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (_collider != null)
        {
            _collider.Enabled = enabled;
        }
    }

    /// <summary>Makes a new platform from the platform template.</summary>
    public sealed class Factory(Func<ParkingPlatform> create)
    {
        public ParkingPlatform Create() => create();
    }
}
