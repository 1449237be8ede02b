/*
 * Draws the board's renderers in screen pixels: TryDraw picks a method by the renderer's type, and
 * that method sends each world position through the camera and scales widths and sizes by ppu.
 * Skeletons go straight to rlgl as quads sharing one atlas page, while trails and particles use
 * raylib's shape and texture calls. Atlas pages live in a cache owned here and released by
 * Dispose; particle textures come from the textureOf delegate and are not released here.
 */
using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// Draws the board's renderer kinds: skeletons as textured quads of their atlas page (each attachment from its
/// four transformed corners), trails as ribbons of segments, particle bursts as sprites. Atlas pages are loaded
/// on first use and unloaded on Dispose.
/// </summary>
internal sealed class BoardDrawing(ResourceLoader resources, Func<Sprite, Texture2D?> textureOf) : IDisposable
{
    private readonly TextureCache _pages = new(resources, mipmaps: false, "Atlas page");

    /// <summary>Draws <paramref name="renderer"/> if it is one of the board's kinds; false otherwise.</summary>
    public bool TryDraw(Renderer renderer, OrthographicCamera camera, float ppu)
    {
        // True means the kind is handled here, even if nothing was drawn because a page or texture
        // is missing or a trail is empty.
        switch (renderer)
        {
            case SkeletonRenderer s:
                DrawSkeleton(s, camera);
                return true;
            case TrailRenderer t:
                DrawTrail(t, camera, ppu);
                return true;
            case ParticleBurst p:
                DrawParticles(p, camera, ppu);
                return true;
            default:
                return false;
        }
    }

    private void DrawSkeleton(SkeletonRenderer renderer, OrthographicCamera camera)
    {
        var atlas = renderer.Atlas;
        if (atlas == null || renderer.AtlasPath == null || Page(renderer.AtlasPath, atlas) is not { } page)
        {
            return;
        }

        // A creature made this frame has not had its LateUpdate yet; pose it where it stands now.
        renderer.UpdatePose();
        var items = renderer.DrawItems;
        var pageWidth = (float)page.Width;
        var pageHeight = (float)page.Height;
        // A mirrored transform reverses the winding of its quad, which culling would drop.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(page.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var item in items)
        {
            if (item.Region is not { } region)
            {
                continue;
            }

            var (min, max) = region.GetLocalBounds(atlas.PixelsPerUnit);
            var c = item.Color;
            Rlgl.Color4ub(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
            // Texture coordinates are shares of the page: X 64 and width 32 on a page 256 wide
            // give u0 = 0.25 and u1 = 0.375. v grows down the page while local Y grows up, so v0
            // goes with max.Y.
            float u0 = region.X / pageWidth, u1 = (region.X + region.Width) / pageWidth;
            float v0 = region.Y / pageHeight, v1 = (region.Y + region.Height) / pageHeight;
            Vertex(camera, item.Transform, new Vector2(min.X, max.Y), u0, v0);
            Vertex(camera, item.Transform, new Vector2(min.X, min.Y), u0, v1);
            Vertex(camera, item.Transform, new Vector2(max.X, min.Y), u1, v1);
            Vertex(camera, item.Transform, new Vector2(max.X, max.Y), u1, v0);
        }

        Rlgl.End();
        // Unbinds the page and then turns culling back on, so that later drawing does not inherit
        // this state.
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes a corner from local to world to screen. The texture coordinate must be set first,
    /// since rlgl attaches the current one when the vertex is issued.
    /// </summary>
    private static void Vertex(OrthographicCamera camera, Matrix3x2 transform, Vector2 local, float u, float v)
    {
        var screen = camera.WorldToScreen(Vector2.Transform(local, transform));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private static void DrawTrail(TrailRenderer trail, OrthographicCamera camera, float ppu)
    {
        var count = trail.PointCount;
        if (count < 1)
        {
            return;
        }

        var previous = camera.WorldToScreen(trail.GetPoint(0).Position);
        // Runs one past the last point, so n points give n segments: with three, 0 to 1, 1 to 2,
        // and 2 to the object. A single point still gives one segment.
        for (var i = 1; i <= count; i++)
        {
            // The last segment joins the newest point to where the object is now.
            var world = i < count ? trail.GetPoint(i).Position : trail.Transform.Position;
            // The end at the object counts as age zero; each segment takes the width and colour of
            // its newer end.
            var age = i < count ? trail.GetAge(i) : 0f;
            var screen = camera.WorldToScreen(world);
            var width = trail.GetWidth(age) * ppu;
            var color = ToRl(trail.GetColor(age));
            Raylib.DrawLineEx(previous, screen, width, color);
            // A disc as wide as the segment rounds its end and fills the notch where the next one
            // turns off.
            Raylib.DrawCircleV(screen, width / 2f, color);
            previous = screen;
        }
    }

    private void DrawParticles(ParticleBurst burst, OrthographicCamera camera, float ppu)
    {
        if (burst.Sprite is not { } sprite || textureOf(sprite) is not { } texture)
        {
            return;
        }

        var source = new RlRectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        foreach (ref readonly var p in burst.Particles)
        {
            // World units to pixels: a sprite 0.5 wide at size 2 and ppu 100 is drawn 100 pixels
            // wide.
            var size = sprite.WorldSize * burst.GetSize(p) * ppu;
            var at = camera.WorldToScreen(p.Position);
            // The origin at half the size centres the sprite on its position and makes it turn
            // about its middle. The angle is negated because raylib turns clockwise for positive
            // degrees.
            Raylib.DrawTexturePro(texture, source, new RlRectangle(at.X, at.Y, size.X, size.Y), size / 2f, -p.Rotation, ToRl(burst.GetColor(p)));
        }
    }

    /// <summary>
    /// Tries the cache first, so the closure in LoadPage is created only when the page is not found
    /// there.
    /// </summary>
    private Texture2D? Page(string atlasPath, Runtime.Atlases.TextureAtlas atlas) =>
        _pages.TryGetFile(atlasPath, out var page) ? page : LoadPage(atlasPath, atlas);

    private Texture2D? LoadPage(string atlasPath, Runtime.Atlases.TextureAtlas atlas) =>
        _pages.GetFile(atlasPath, () => atlas.FindPageImageFile(resources, atlasPath));

    /// <summary>
    /// Clamping comes before the cast so that values out of range saturate: 1.2 gives 255 instead
    /// of a wrapped 306, and 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static RlColor ToRl(Runtime.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RlColor(r, g, b, a);
    }

    public void Dispose() => _pages.Dispose();
}
