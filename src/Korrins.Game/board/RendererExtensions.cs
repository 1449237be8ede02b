using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>Whether a rectangle of the scene can be seen through a camera.</summary>
internal static class RendererExtensions
{
    /// <summary>
    /// The rectangle's four world corners are projected to the screen and counted when they fall inside it. The
    /// rectangle is <paramref name="size"/> world units centred on the object, turned and scaled with it.
    /// </summary>
    public static int CountCornersVisibleFrom(this Transform rect, Vector2 size, OrthographicCamera camera)
    {
        var half = size / 2f;
        var screen = camera.ScreenSize;
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? -half.X : half.X, i < 2 ? -half.Y : half.Y);
            var p = camera.WorldToScreen(rect.TransformPoint(corner));
            if (p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y)
            {
                count++;
            }
        }

        return count;
    }

    public static bool IsVisibleFrom(this Transform rect, Vector2 size, OrthographicCamera camera) =>
        CountCornersVisibleFrom(rect, size, camera) > 0;

    public static bool IsFullyVisibleFrom(this Transform rect, Vector2 size, OrthographicCamera camera) =>
        CountCornersVisibleFrom(rect, size, camera) == 4;
}
