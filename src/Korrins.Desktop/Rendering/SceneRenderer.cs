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
/// Draws the scene's render data through its main camera. Textures are created on first use (shipped images by
/// key from the resources' Sprites folder, generated pixels uploaded again when they change) and unloaded on Dispose.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Letter spacing as a share of the font size in pixels, so it grows with the text: 50 pixels
    /// high gives 1 pixel between glyphs.
    /// </summary>
    private const float TextSpacingPerPixel = 0.02f;

    private readonly Runtime.Scenes.Scene _scene;
    private readonly ResourceLoader _resources;
    private readonly FontSet _fonts;
    private readonly List<Renderer> _drawList = new(256);
    private readonly TextureCache _textures;
    private readonly BoardDrawing _board;
    private readonly UiDrawing _ui;
    private readonly Backdrop _backdrop = new();

    /// <param name="fonts">The shipped fonts, rasterised in the background since before the window opened.</param>
    public SceneRenderer(Runtime.Scenes.Scene scene, ResourceLoader resources, PreparedFonts fonts)
    {
        _scene = scene;
        _resources = resources;
        _fonts = new FontSet(fonts);
        _textures = new TextureCache(resources, mipmaps: false, "Sprite texture", "Sprites/");
        _ui = new UiDrawing(scene, resources, _fonts);
        _board = new BoardDrawing(resources, TextureOf, _ui.Textures);
    }

    /// <summary>
    /// Lets the graphics driver prepare what the first pictures will need, unseen: before the <see cref="Draw"/> of
    /// the first frame they show in.
    /// </summary>
    public void WarmUp()
    {
        // Both caches are warmed because they set their textures up differently, one plain and one
        // mipmapped. Each draws a texture, so this has to run between BeginDrawing and EndDrawing.
        _textures.WarmUp();
        _ui.WarmUpTextures();
    }

    public void Draw()
    {
        var camera = _scene.MainCamera;
        var background = camera == null ? new RlColor(0, 0, 0, 255) : ToRl(camera.BackgroundColor);
        Raylib.ClearBackground(background);

        // The UI's list first: what its opaque panels cover of the world is not drawn.
        _ui.BuildCommands();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // With four samples a pixel (a graphics card) the window is cheap to draw as it is, and the pictures,
        // a sample a pixel, would lose the panels' smooth edges.
        var dim = camera == null || Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? -1 : _ui.FindDimLayer(width, height);
        if (dim < 0 || !_backdrop.Ensure(width, height))
        {
            ReleaseBackdrop();
            if (camera != null)
            {
                DrawWorld(camera, cull: true);
            }

            _ui.Draw();
            return;
        }

        // Under a window's dim layer the board holds still: it is drawn once into a picture when the window opens.
        // The display over it and the dim layer join it in a second picture, drawn again only when their list
        // changes (the dim fading in); the window's commands are drawn over that into a third, again only when they
        // change, and what of the window changes from frame to frame (a counter, a list being scrolled) is drawn
        // live over it. Each frame then costs a copy of that picture and those few.
        if (!_backdrop.WorldReady)
        {
            Raylib.BeginTextureMode(_backdrop.World);
            Raylib.ClearBackground(background);
            DrawWorld(camera!, cull: false);
            Raylib.EndTextureMode();
            _backdrop.WorldReady = true;
            _backdrop.UnderReady = false;
        }

        if (_ui.UnderChanged(dim) || !_backdrop.UnderReady)
        {
            Raylib.BeginTextureMode(_backdrop.Under);
            Backdrop.Copy(_backdrop.World, _backdrop.Under);
            _ui.DrawUnder(dim);
            Raylib.EndTextureMode();
            _backdrop.UnderReady = true;
            _backdrop.WindowReady = false;
        }

        if (_ui.WindowChanged(dim) || !_backdrop.WindowReady)
        {
            Raylib.BeginTextureMode(_backdrop.Window);
            Backdrop.Copy(_backdrop.Under, _backdrop.Window);
            _ui.DrawWindowPicture(dim);
            Raylib.EndTextureMode();
            _backdrop.WindowReady = true;
        }

        Backdrop.CopyToScreen(_backdrop.Window);
        _ui.DrawWindowLive(dim);
    }

    private void ReleaseBackdrop()
    {
        _backdrop.Release();
        _ui.ForgetPictures();
    }

    private void DrawWorld(OrthographicCamera camera, bool cull)
    {
        _scene.CollectRenderers(_drawList);
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (cull && Hidden(_drawList[i], camera, ppu))
            {
                continue;
            }

            switch (_drawList[i])
            {
                case SpriteRenderer s:
                    DrawSprite(s, camera, ppu);
                    break;
                case RectangleRenderer r:
                    DrawRectangle(r, camera, ppu);
                    break;
                case CircleRenderer c:
                    Raylib.DrawCircleV(camera.WorldToScreen(c.Transform.Position), c.Radius * MathF.Abs(c.Transform.LossyScale.X) * ppu, ToRl(c.Color));
                    break;
                case LineRenderer l:
                    Raylib.DrawLineEx(
                        camera.WorldToScreen(l.Transform.TransformPoint(l.From)),
                        camera.WorldToScreen(l.Transform.TransformPoint(l.To)),
                        l.Thickness * ppu,
                        ToRl(l.Color));
                    break;
                case TextRenderer t:
                    DrawText(t, camera, ppu);
                    break;
                default:
                    _board.TryDraw(_drawList[i], camera, ppu);
                    break;
            }
        }

        _board.EndWorld();
    }

    /// <summary>
    /// True when a sprite, a creature or a world text lies wholly under an opaque UI panel. Other kinds (trails,
    /// bursts, shapes) are always drawn.
    /// </summary>
    private bool Hidden(Renderer renderer, OrthographicCamera camera, float ppu)
    {
        if (!_ui.CoversAny)
        {
            return false;
        }

        var t = renderer.Transform;
        switch (renderer)
        {
            case SpriteRenderer { Sprite: { } sprite } when t.Rotation % 360f == 0f:
            {
                var scale = t.LossyScale;
                var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                var at = camera.WorldToScreen(t.Position);
                return _ui.HidesWorld(new Runtime.Rect(at.X - (sprite.Pivot.X * size.X), at.Y - ((1f - sprite.Pivot.Y) * size.Y), size.X, size.Y));
            }

            case SkeletonRenderer { Atlas: { } atlas } s:
            {
                s.UpdatePose();
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var item in s.DrawItems)
                {
                    if (item.Region is { } region)
                    {
                        var (lo, hi) = region.GetLocalBounds(atlas.PixelsPerUnit);
                        Span<Vector2> corners = [lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y)];
                        foreach (var corner in corners)
                        {
                            var screen = camera.WorldToScreen(Vector2.Transform(corner, item.Transform));
                            min = Vector2.Min(min, screen);
                            max = Vector2.Max(max, screen);
                        }
                    }
                }

                return min.X <= max.X && _ui.HidesWorld(new Runtime.Rect(min.X - 1f, min.Y - 1f, max.X - min.X + 2f, max.Y - min.Y + 2f));
            }

            case TextRenderer text when text.Text.Length > 0 && t.Rotation % 360f == 0f:
            {
                var (_, _, _, size, origin) = PlaceText(text, ppu);
                var topLeft = camera.WorldToScreen(t.Position) - origin;
                return _ui.HidesWorld(new Runtime.Rect(topLeft.X - 1f, topLeft.Y - 1f, size.X + 2f, size.Y + 2f));
            }

            default:
                return false;
        }
    }

    private void DrawSprite(SpriteRenderer renderer, OrthographicCamera camera, float ppu)
    {
        var sprite = renderer.Sprite;
        // The texture is also null while a big image is still being decoded, so the sprite is left
        // out of this frame and asked for again on the next.
        if (sprite == null || TextureOf(sprite) is not { } texture)
        {
            return;
        }

        var scale = renderer.Transform.LossyScale;
        // The size stays positive because mirroring is done through the source rectangle below.
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
        var source = new RlRectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        // Raylib mirrors a texture whose source width or height is negative. A flip and a negative
        // scale cancel each other out, hence the exclusive or.
        if (renderer.FlipX ^ (scale.X < 0))
        {
            source.Width = -source.Width;
        }

        if (renderer.FlipY ^ (scale.Y < 0))
        {
            source.Height = -source.Height;
        }

        var at = camera.WorldToScreen(renderer.Transform.Position);
        // The pivot counts from the bottom, Raylib's origin from the top: pivot (0.5, 0) on a 100
        // by 80 picture gives (50, 80), so its bottom centre sits on the position.
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        Raylib.DrawTexturePro(texture, source, new RlRectangle(at.X, at.Y, size.X, size.Y), origin, -renderer.Transform.Rotation, ToRl(renderer.Color));
    }

    private static void DrawRectangle(RectangleRenderer renderer, OrthographicCamera camera, float ppu)
    {
        var scale = renderer.Transform.LossyScale;
        var size = renderer.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
        var at = camera.WorldToScreen(renderer.Transform.Position);
        var rotation = renderer.Transform.Rotation % 360f;
        // Raylib's rounded rectangle cannot be turned, so only an upright one gets round corners.
        // The remainder above makes whole turns count as upright.
        if (renderer.CornerRadius > 0f && rotation == 0f)
        {
            var shortSide = MathF.Min(size.X, size.Y);
            // Raylib wants the radius as a share of half the shorter side. On 200 by 80 pixels, a
            // radius of 20 pixels gives 2 * 20 / 80 = 0.5; the cap at 1 makes the short ends half
            // circles. The radius follows the zoom but not the transform's scale.
            var roundness = shortSide <= 0f ? 0f : MathF.Min(1f, 2f * renderer.CornerRadius * ppu / shortSide);
            Raylib.DrawRectangleRounded(new RlRectangle(at.X - (size.X / 2f), at.Y - (size.Y / 2f), size.X, size.Y), roundness, 12, ToRl(renderer.Color));
            return;
        }

        // The origin of half the size puts the centre on the position and makes it the point of
        // rotation.
        Raylib.DrawRectanglePro(new RlRectangle(at.X, at.Y, size.X, size.Y), size / 2f, -rotation, ToRl(renderer.Color));
    }

    private void DrawText(TextRenderer renderer, OrthographicCamera camera, float ppu)
    {
        if (renderer.Text.Length == 0)
        {
            return;
        }

        var (font, fontSize, spacing, _, origin) = PlaceText(renderer, ppu);
        // Raylib reads the text up to a zero byte, so Utf8Text has to end with one; it is pinned
        // while the native call uses it.
        fixed (byte* text = renderer.Utf8Text)
        {
            var at = camera.WorldToScreen(renderer.Transform.Position);
            Raylib.DrawTextPro(font, (sbyte*)text, at, origin, -renderer.Transform.Rotation, fontSize, spacing, ToRl(renderer.Color));
        }
    }

    /// <summary>
    /// A world text's font, size and spacing in screen pixels, its measured size, and the point of it (from its
    /// top left) that sits on its position, by its alignment.
    /// </summary>
    private (Font Font, float FontSize, float Spacing, Vector2 Size, Vector2 Origin) PlaceText(TextRenderer renderer, float ppu)
    {
        var font = _fonts[renderer.FontStyle];
        // The Y scale alone sets the size, so glyphs keep their proportions under uneven scaling.
        var fontSize = renderer.FontSize * MathF.Abs(renderer.Transform.LossyScale.Y) * ppu;
        var spacing = fontSize * TextSpacingPerPixel;
        Vector2 size;
        fixed (byte* text = renderer.Utf8Text)
        {
            size = Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
        }

        // Any other alignment centres. A right-aligned, vertically centred text of 120 by 30
        // pixels gets the origin (120, 15).
        var origin = new Vector2(
            renderer.HorizontalAlignment switch
            {
                HorizontalAlignment.Left => 0f,
                HorizontalAlignment.Right => size.X,
                _ => size.X / 2f,
            },
            renderer.VerticalAlignment switch
            {
                VerticalAlignment.Top => 0f,
                VerticalAlignment.Bottom => size.Y,
                _ => size.Y / 2f,
            });
        return (font, fontSize, spacing, size, origin);
    }

    /// <summary>
    /// The screen box of everything drawn by <paramref name="root"/> and its active children (sprites, skeletons,
    /// rectangles, circles, texts), as the next frame would draw them; null when nothing of it is drawn.
    /// </summary>
    /// <param name="includeHidden">Also what is hidden now (a gift box before it drops), as it would be drawn.</param>
    public Runtime.Rect? ScreenBounds(Runtime.Scenes.GameObject root, bool includeHidden)
    {
        var camera = _scene.MainCamera;
        if (camera == null || (!includeHidden && !root.ActiveInHierarchy))
        {
            return null;
        }

        var ppu = camera.PixelsPerUnit;
        // The box starts inside out, so the first point added sets both corners, and a box that is
        // still inside out at the end means nothing was added.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 screen)
        {
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }

        void Visit(Runtime.Scenes.GameObject go)
        {
            // An inactive object ends the walk for its whole branch, unless hidden ones are
            // wanted.
            if (!includeHidden && !go.ActiveInHierarchy)
            {
                return;
            }

            foreach (var component in go.Components)
            {
                if (component is not Renderer r || (!includeHidden && (!r.IsActiveAndEnabled || r.Color.A <= 0.01f)))
                {
                    continue;
                }

                var t = r.Transform;
                var scale = t.LossyScale;
                switch (r)
                {
                    case SpriteRenderer { Sprite: { } sprite }:
                    {
                        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                        // The pivot leads back to the lower left corner: size (2, 3), pivot (0.5,
                        // 0) and position (4, 1) give corners (3, 1) and (5, 4). Which of them is
                        // higher on the screen does not matter, as Add sorts each axis.
                        var at = t.Position - (sprite.Pivot * size);
                        Add(camera.WorldToScreen(at));
                        Add(camera.WorldToScreen(at + size));
                        break;
                    }

                    case SkeletonRenderer s when s.Atlas != null:
                        // Brings the pose up to date before the draw items are read, since this
                        // can be called outside drawing.
                        s.UpdatePose();
                        foreach (var item in s.DrawItems)
                        {
                            if (item.Region is { } region)
                            {
                                // An item's transform may turn its region, so two opposite corners
                                // would not do; all four are added.
                                var (lo, hi) = region.GetLocalBounds(s.Atlas.PixelsPerUnit);
                                Add(camera.WorldToScreen(Vector2.Transform(lo, item.Transform)));
                                Add(camera.WorldToScreen(Vector2.Transform(hi, item.Transform)));
                                Add(camera.WorldToScreen(Vector2.Transform(new Vector2(lo.X, hi.Y), item.Transform)));
                                Add(camera.WorldToScreen(Vector2.Transform(new Vector2(hi.X, lo.Y), item.Transform)));
                            }
                        }

                        break;
                    case RectangleRenderer rect:
                    {
                        var half = rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2f;
                        Add(camera.WorldToScreen(t.Position - half));
                        Add(camera.WorldToScreen(t.Position + half));
                        break;
                    }

                    case CircleRenderer circle:
                    {
                        var radius = new Vector2(circle.Radius * MathF.Abs(scale.X));
                        Add(camera.WorldToScreen(t.Position - radius));
                        Add(camera.WorldToScreen(t.Position + radius));
                        break;
                    }

                    case TextRenderer text when text.Text.Length > 0:
                    {
                        var (_, _, _, size, origin) = PlaceText(text, ppu);
                        // The text's size and origin are already in screen pixels, so they are
                        // applied after the camera's conversion, not before.
                        var topLeft = camera.WorldToScreen(t.Position) - origin;
                        Add(topLeft);
                        Add(topLeft + size);
                        break;
                    }
                }
            }

            foreach (var child in go.Children)
            {
                Visit(child);
            }
        }

        Visit(root);
        return min.X <= max.X ? new Runtime.Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    private Texture2D? TextureOf(Sprite sprite) => _textures.Get(sprite);

    private static RlColor ToRl(Runtime.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _backdrop.Release();
        _ui.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
