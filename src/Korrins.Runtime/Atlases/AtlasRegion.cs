using System.Numerics;

namespace Korrins.Runtime.Atlases;

/// <summary>
/// One named picture on an atlas page. The rectangle is in page pixels from the top-left corner (image rows);
/// the pivot is a fraction of the rectangle from its bottom-left corner, y up, so (0.5, 0.5) is the centre.
/// </summary>
public sealed record AtlasRegion(string Name, int X, int Y, int Width, int Height, float PivotX, float PivotY)
{
    /// <summary>
    /// The region's quad in world units around its pivot, y up: bottom-left and top-right corners.
    /// A renderer maps page pixels onto this quad.
    /// </summary>
    public (Vector2 Min, Vector2 Max) GetLocalBounds(float pixelsPerUnit)
    {
        var w = Width / pixelsPerUnit;
        var h = Height / pixelsPerUnit;
        var min = new Vector2(-PivotX * w, -PivotY * h);
        return (min, min + new Vector2(w, h));
    }
}
