using System.Numerics;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.UI;
using Raylib_cs;
using Image = Korrins.Runtime.UI.Image;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using Text = Korrins.Runtime.UI.Text;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// Draws the scene's canvases after the world, in the UI system's drawing order, with scissor clipping for
/// scroll views; gives the UI system the window's text measurer (the shipped fonts) and the system clipboard.
/// Sprite textures are looked up by key as a resource path ("Atlases/DynamicUi"), then in the Sprites folder.
/// </summary>
internal sealed unsafe partial class UiDrawing : IDisposable
{
    /// <summary>
    /// Used for both drawing and measuring, so the widths that the layout reckons with match what
    /// appears on the screen.
    /// </summary>
    private const float TextSpacingPerPixel = 0.02f;
    private const int ShadowLayers = 6;

    private readonly UiSystem _ui;
    private readonly ResourceLoader _resources;
    private readonly FontSet _fonts;
    private readonly List<UiDrawCommand> _commands = new(512);
    private readonly TextureCache _textures;
    private readonly OpaqueCovers _covers = new();
    private readonly ShadowPictures _shadows = new();
    private readonly KeptCommands _window = new();
    private int _underCount = -1;
    private int _underHash;
    private Runtime.Rect? _clip;
    private bool _intoPicture;

    public UiDrawing(Runtime.Scenes.Scene scene, ResourceLoader resources, FontSet fonts)
    {
        _ui = UiSystem.For(scene);
        _resources = resources;
        _fonts = fonts;
        _textures = new TextureCache(resources, mipmaps: true, "UI texture", "", "Sprites/");
        _ui.TextMeasurer = new FontMeasurer(fonts);
        _ui.Clipboard = new SystemClipboard();
    }

    /// <summary>Makes this frame's draw list and finds the opaque panels in it; before the world is drawn.</summary>
    public void BuildCommands()
    {
        _shadows.NextFrame();
        _ui.BuildDrawList(_commands);
        _covers.Find(_commands, Raylib.GetScreenWidth() * Raylib.GetScreenHeight());
    }

    /// <summary>The number of commands in this frame's list.</summary>
    public int CommandCount => _commands.Count;

    /// <summary>
    /// Where a window's dim layer is in this frame's list: the last see-through plain panel that covers the whole
    /// screen; -1 when there is none. What is drawn before it is the backdrop the window sits on.
    /// </summary>
    public int FindDimLayer(int screenWidth, int screenHeight)
    {
        for (var i = _commands.Count - 1; i >= 0; i--)
        {
            var c = _commands[i];
            if (c.Graphic is not Image { Sprite: null } image || c.Color.A <= 0.002f || c.Color.A >= 0.999f || MathF.Abs(c.Rotation) > 0.01f)
            {
                continue;
            }

            var box = c.ScreenBox(image.GetDrawRect(c.LocalRect));
            if (box.X <= 0f && box.Y <= 0f && box.X + box.Width >= screenWidth && box.Y + box.Height >= screenHeight
                && (c.Clip is not { } clip || (clip.X <= 0f && clip.Y <= 0f && clip.X + clip.Width >= screenWidth && clip.Y + clip.Height >= screenHeight)))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>True when a screen box of the world lies wholly under an opaque UI panel: drawing it would not show.</summary>
    public bool HidesWorld(Runtime.Rect box) => _covers.Hides(box, -1);

    /// <summary>False when this frame's UI has no opaque panel to hide anything.</summary>
    public bool CoversAny => _covers.Any;

    /// <summary>The kept pictures are to be made again from scratch (the window closed, the screen resized).</summary>
    public void ForgetPictures()
    {
        _underCount = -1;
        _window.Forget();
    }

    /// <summary>
    /// True when the picture of what lies under the window (the display, and the dim layer at <paramref name="dim"/>
    /// over it) is to be drawn again: its list changed, or the dim layer did (fading in). The display under the dim
    /// holds still otherwise, as the board does.
    /// </summary>
    public bool UnderChanged(int dim)
    {
        var hash = default(HashCode);
        for (var i = 0; i <= dim; i++)
        {
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_commands[i].Graphic));
        }

        hash.Add(KeptCommands.Hash(_commands[dim]));
        var under = hash.ToHashCode();
        if (dim == _underCount && under == _underHash)
        {
            return false;
        }

        (_underCount, _underHash) = (dim, under);
        return true;
    }

    /// <summary>Draws into the picture under the window the display and the dim layer at <paramref name="dim"/>.</summary>
    public void DrawUnder(int dim)
    {
        _clip = null;
        _intoPicture = true;
        for (var i = 0; i <= dim; i++)
        {
            DrawCommand(i);
        }

        SetClip(null);
        _intoPicture = false;
    }

    /// <summary>
    /// Compares the window's commands, over the dim layer at <paramref name="dim"/>, with those in its kept
    /// picture. One that changes from then on (a counter, a list being scrolled) is drawn live every frame instead,
    /// and so is any kept one drawn after it over the same place, so the order of what overlaps stays as it was;
    /// once the live ones hold still a while, they are kept again.
    /// </summary>
    /// <returns>True when the picture is to be drawn again: its list changed, or some of it turned live or kept.</returns>
    public bool WindowChanged(int dim) => _window.Update(_commands, dim + 1, _commands.Count);

    /// <summary>Draws into the window's kept picture the commands over the dim layer that it keeps.</summary>
    public void DrawWindowPicture(int dim)
    {
        _clip = null;
        _intoPicture = true;
        for (var i = dim + 1; i < _commands.Count; i++)
        {
            if (!_window.IsLive(i - dim - 1))
            {
                DrawCommand(i);
            }
        }

        SetClip(null);
        _intoPicture = false;
    }

    /// <summary>Draws over the window's kept picture the commands of it that change.</summary>
    public void DrawWindowLive(int dim)
    {
        _clip = null;
        for (var i = dim + 1; i < _commands.Count; i++)
        {
            if (_window.IsLive(i - dim - 1))
            {
                DrawCommand(i);
            }
        }

        SetClip(null);
    }

    /// <summary>Draws the list <see cref="BuildCommands"/> made.</summary>
    public void Draw()
    {
        _clip = null;
        for (var i = 0; i < _commands.Count; i++)
        {
            DrawCommand(i);
        }

        SetClip(null);
    }

    private void DrawCommand(int i)
    {
        var c = _commands[i];

        // Nothing to see, all of it outside the clip (the rows of a list scrolled out of view), or all of it under
        // an opaque panel drawn later (the board's display under a window). A kept picture gets everything: the
        // panels over it may move off it later.
        if (c.Color.A <= 0.002f || c.IsClippedAway() || (!_intoPicture && _covers.Any && _covers.Hides(c.DrawnBounds(), i)))
        {
            return;
        }

        SetClip(c.Clip);
        switch (c.Graphic)
        {
            case Image image:
                DrawImage(image, c);
                break;
            case Text text:
                DrawText(text, c);
                break;
            case HoleCorners corners:
                DrawHoleCorners(corners, c);
                break;
        }
    }

    /// <summary>
    /// Neighbouring commands with the same clip share one scissor, since every change makes Raylib
    /// flush its batch. Raylib's scissors do not nest, so the old one is ended before the next
    /// begins.
    /// </summary>
    private void SetClip(Runtime.Rect? clip)
    {
        if (clip == _clip)
        {
            return;
        }

        if (_clip != null)
        {
            Raylib.EndScissorMode();
        }

        _clip = clip;
        if (clip is { } r)
        {
            // The position is rounded down and the size up, each by itself: X 10.6 and width 20.2
            // become 10 and 21.
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private void DrawImage(Image image, in UiDrawCommand c)
    {
        var local = image.GetDrawRect(c.LocalRect);
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        if (image.Sprite is { } sprite)
        {
            if (TextureOf(sprite) is not { } texture)
            {
                return;
            }

            var (dest, origin) = c.Place(local);
            var src = image.GetSourceRect();
            var source = new RlRectangle(src.X, src.Y, src.Width, src.Height);
            if (image.Type == ImageType.Sliced)
            {
                var b = image.SliceBorder;
                var patch = new NPatchInfo { Source = source, Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(texture, patch, ToRl(dest), origin, c.Rotation, ToRl(c.Color));
            }
            else
            {
                Raylib.DrawTexturePro(texture, source, ToRl(dest), origin, c.Rotation, ToRl(c.Color));
            }

            return;
        }

        var scale = c.Scale;
        var rotated = MathF.Abs(c.Rotation) > 0.01f;
        var box = c.ScreenBox(local);
        var radius = image.CornerRadius * scale.Y;
        if (image.ShadowColor.A > 0f && !rotated)
        {
            var alpha = c.Color.A / MathF.Max(image.Color.A, 1e-3f);
            var offset = new Vector2(image.ShadowOffset.X * scale.X, -image.ShadowOffset.Y * scale.Y);
            var soft = image.ShadowSoftness * scale.Y;
            var shade = image.ShadowColor with { A = image.ShadowColor.A * alpha / ShadowLayers * 1.6f };

            // The part of the shadow an opaque panel paints over cannot show: it is drawn only round it.
            var hidden = c.Color.A >= 0.999f ? OpaqueCovers.Inside(box, radius) : null;

            // A shadow that stays as it was last frame is drawn from its picture, once; one that changes, layer by
            // layer, and so is one drawn into a kept picture (a shadow's picture is a render target of its own).
            if (_intoPicture || !_shadows.TryDraw(this, box, radius, offset, soft, shade, hidden))
            {
                DrawShadowLayers(box, offset, radius, soft, shade, hidden, Vector2.Zero);
            }
        }

        if (rotated)
        {
            var (dest, origin) = c.Place(local);
            Raylib.DrawRectanglePro(ToRl(dest), origin, c.Rotation, ToRl(c.Color));
            return;
        }

        Rounded(box, radius, c.Color);
        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var outline = image.OutlineColor with { A = image.OutlineColor.A * (c.Color.A / MathF.Max(image.Color.A * image.Tint.A, 1e-3f)) };
            var t = image.OutlineWidth * scale.Y;
            var shortSide = MathF.Min(box.Width, box.Height);
            var roundness = shortSide <= 0f ? 0f : MathF.Min(1f, 2f * radius / shortSide);
            Raylib.DrawRectangleRoundedLinesEx(ToRl(box), roundness, 16, t, ToRl(outline));
        }
    }

    /// <summary>Each corner: a fan from the box's corner point over the quarter circle that rounds it.</summary>
    private static void DrawHoleCorners(HoleCorners corners, in UiDrawCommand c)
    {
        var box = c.ScreenBox(c.LocalRect);
        // The cap at half the shorter side keeps neighbouring arcs from crossing. Under half a
        // pixel there is nothing worth drawing.
        var r = MathF.Min(corners.Radius * c.Scale.Y, MathF.Min(box.Width, box.Height) / 2f);
        if (r <= 0.5f)
        {
            return;
        }

        var color = ToRl(c.Color);
        var segments = Math.Max(2, corners.Segments);
        // Angles grow clockwise on the screen from 0 at the right, so the top left arc starts at
        // pi (left) and ends at 1.5 pi (up). Each start has to fit its corner, or the fan would
        // spread over the wrong quarter.
        Span<(Vector2 Corner, Vector2 Centre, float Start)> quarters =
        [
            (new Vector2(box.X, box.Y), new Vector2(box.X + r, box.Y + r), MathF.PI),
            (new Vector2(box.X + box.Width, box.Y), new Vector2(box.X + box.Width - r, box.Y + r), 1.5f * MathF.PI),
            (new Vector2(box.X + box.Width, box.Y + box.Height), new Vector2(box.X + box.Width - r, box.Y + box.Height - r), 0f),
            (new Vector2(box.X, box.Y + box.Height), new Vector2(box.X + r, box.Y + box.Height - r), 0.5f * MathF.PI),
        ];
        foreach (var (corner, centre, start) in quarters)
        {
            for (var i = 0; i < segments; i++)
            {
                // Each step ends at the angle where the next begins, so the triangles leave no
                // gaps: two segments from pi meet at 1.25 pi.
                var a0 = start + (MathF.PI / 2f * i / segments);
                var a1 = start + (MathF.PI / 2f * (i + 1) / segments);
                var p0 = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r);
                var p1 = centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);

                // Raylib draws a triangle whose points run counter-clockwise as seen on the screen (y down):
                // increasing angles here turn clockwise, so the corner comes first, then the arc forwards.
                Raylib.DrawTriangle(corner, p0, p1, color);
            }
        }
    }

    /// <summary>
    /// A panel's soft shadow: layers of rounded boxes, each a little bigger and fainter, from the outside in, but
    /// for <paramref name="hidden"/>; <paramref name="shift"/> moves them all (drawing into a shadow's picture).
    /// </summary>
    private void DrawShadowLayers(Runtime.Rect box, Vector2 offset, float radius, float soft, Runtime.Rendering.Color shade, Runtime.Rect? hidden, Vector2 shift)
    {
        Span<(int X0, int Y0, int X1, int Y1)> bands = stackalloc (int, int, int, int)[4];
        for (var i = ShadowLayers; i >= 1; i--)
        {
            var grow = soft * i / ShadowLayers;
            var layer = new Runtime.Rect(box.X + offset.X - grow + shift.X, box.Y + offset.Y - grow + shift.Y, box.Width + (2f * grow), box.Height + (2f * grow));
            var count = hidden is { } inside ? BandsAround(layer, inside, bands) : -1;
            if (count < 0)
            {
                Rounded(layer, radius + grow, shade);
                continue;
            }

            for (var k = 0; k < count; k++)
            {
                Scissor(bands[k]);
                Rounded(layer, radius + grow, shade);
            }

            RestoreClip();
        }
    }

    /// <summary>
    /// Up to four scissor bands (whole pixels, within the clip in force) that together cover <paramref name="box"/>
    /// but for <paramref name="hole"/>: what is drawn through them is what drawing the box gives, less the hole.
    /// </summary>
    /// <returns>The number of bands; -1 when the hole holds no whole pixel (draw the box as it is).</returns>
    private int BandsAround(Runtime.Rect box, Runtime.Rect hole, Span<(int X0, int Y0, int X1, int Y1)> bands)
    {
        var x0 = (int)MathF.Floor(box.X);
        var y0 = (int)MathF.Floor(box.Y);
        var x1 = (int)MathF.Ceiling(box.X + box.Width);
        var y1 = (int)MathF.Ceiling(box.Y + box.Height);
        var hx0 = Math.Clamp((int)MathF.Ceiling(hole.X), x0, x1);
        var hy0 = Math.Clamp((int)MathF.Ceiling(hole.Y), y0, y1);
        var hx1 = Math.Clamp((int)MathF.Floor(hole.X + hole.Width), hx0, x1);
        var hy1 = Math.Clamp((int)MathF.Floor(hole.Y + hole.Height), hy0, y1);
        if (hx1 <= hx0 || hy1 <= hy0)
        {
            return -1;
        }

        Span<(int X0, int Y0, int X1, int Y1)> all = [(x0, y0, x1, hy0), (x0, hy1, x1, y1), (x0, hy0, hx0, hy1), (hx1, hy0, x1, hy1)];
        var count = 0;
        foreach (var band in all)
        {
            var (bx0, by0, bx1, by1) = band;
            if (_clip is { } clip)
            {
                // The clip in force as SetClip gives it to the scissor.
                var cx = (int)MathF.Floor(clip.X);
                var cy = (int)MathF.Floor(clip.Y);
                (bx0, by0) = (Math.Max(bx0, cx), Math.Max(by0, cy));
                (bx1, by1) = (Math.Min(bx1, cx + (int)MathF.Ceiling(clip.Width)), Math.Min(by1, cy + (int)MathF.Ceiling(clip.Height)));
            }

            if (bx1 > bx0 && by1 > by0)
            {
                bands[count++] = (bx0, by0, bx1, by1);
            }
        }

        return count;
    }

    private static void Scissor((int X0, int Y0, int X1, int Y1) band) => Raylib.BeginScissorMode(band.X0, band.Y0, band.X1 - band.X0, band.Y1 - band.Y0);

    /// <summary>Back to the clip in force after drawing through bands or into a picture.</summary>
    private void RestoreClip()
    {
        if (_clip is { } r)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Takes the box and the radius in screen pixels and turns the radius into Raylib's share of
    /// half the shorter side: 10 on a box of 200 by 40 gives 2 * 10 / 40 = 0.5. Up to half a pixel
    /// the corners are left square.
    /// </summary>
    private static void Rounded(Runtime.Rect box, float radius, Runtime.Rendering.Color color)
    {
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRl(box), ToRl(color));
            return;
        }

        var shortSide = MathF.Min(box.Width, box.Height);
        var roundness = shortSide <= 0f ? 0f : MathF.Min(1f, 2f * radius / shortSide);
        Raylib.DrawRectangleRounded(ToRl(box), roundness, 16, ToRl(color));
    }

    private void DrawText(Text text, in UiDrawCommand c)
    {
        var layout = text.GetLayout();
        if (layout.Runs.Count == 0)
        {
            return;
        }

        var font = _fonts[text.FontStyle];
        var scale = c.Scale;
        var rotation = c.Rotation;
        var alpha = c.Color.A / MathF.Max(text.Color.A * text.Tint.A, 1e-3f);
        var shadowOffset = new Vector2(text.ShadowOffset.X * scale.X, -text.ShadowOffset.Y * scale.Y);
        var outline = text.OutlineWidth * scale.Y;
        // By index: a foreach over the read-only list would make an enumerator for every text every frame.
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var at = c.ToScreen(new Vector2(run.X, run.Top));
            if (run.Sprite is { } sprite)
            {
                if (TextureOf(sprite) is { } texture)
                {
                    var source = new RlRectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                    var dest = new RlRectangle(at.X, at.Y, run.Width * scale.X, run.Height * scale.Y);
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, rotation, ToRl(Runtime.Rendering.Color.White with { A = c.Color.A }));
                }

                continue;
            }

            var size = run.Height * scale.Y;
            var spacing = size * TextSpacingPerPixel;
            fixed (byte* utf8 = run.Utf8)
            {
                if (text.ShadowColor.A > 0f)
                {
                    var shade = text.ShadowColor with { A = text.ShadowColor.A * alpha };
                    Raylib.DrawTextPro(font, (sbyte*)utf8, at + shadowOffset, Vector2.Zero, rotation, size, spacing, ToRl(shade));
                }

                if (outline > 0f && text.OutlineColor.A > 0f)
                {
                    var line = ToRl(text.OutlineColor with { A = text.OutlineColor.A * alpha });
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
                        Raylib.DrawTextPro(font, (sbyte*)utf8, at + d, Vector2.Zero, rotation, size, spacing, line);
                    }
                }

                Raylib.DrawTextPro(font, (sbyte*)utf8, at, Vector2.Zero, rotation, size, spacing, ToRl(c.Color));
            }
        }
    }

    private Texture2D? TextureOf(Sprite sprite) => _textures.Get(sprite);

    /// <summary>The UI's textures, mipmapped; the world draws the atlas pages it shares with the UI from here.</summary>
    internal TextureCache Textures => _textures;

    private static RlRectangle ToRl(Runtime.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(Runtime.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RlColor(r, g, b, a);
    }

    /// <summary>See <see cref="TextureCache.WarmUp"/>.</summary>
    public void WarmUpTextures() => _textures.WarmUp();

    public void Dispose()
    {
        _shadows.Dispose();
        _textures.Dispose();
    }

    /// <summary>Widths from the shipped fonts: measured once at a fixed size per text and style, then scaled.</summary>
    private sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
    {
        private const float BaseSize = 64f;
        private const int MaxEntries = 8192;
        /// <summary>
        /// The key leaves out the font size, so one entry serves a text at every size.
        /// </summary>
        private readonly Dictionary<(string, FontStyle), float> _widths = [];

        public float MeasureWidth(string text, float fontSize, FontStyle style)
        {
            if (text.Length == 0)
            {
                return 0f;
            }

            if (!_widths.TryGetValue((text, style), out var width))
            {
                if (_widths.Count >= MaxEntries)
                {
                    // Counters make new texts every frame; starting over keeps the cache small.
                    _widths.Clear();
                }

                // The first text in the regular style may wait here for that font's rasterising
                // and uploads it, so measuring needs the window.
                width = Raylib.MeasureTextEx(fonts[style], text, BaseSize, BaseSize * TextSpacingPerPixel).X;
                _widths[(text, style)] = width;
            }

            // Glyph widths and spacing both grow in proportion to the size, so scaling is enough:
            // 320 at size 64 becomes 320 * 24 / 64 = 120 at size 24.
            return width * fontSize / BaseSize;
        }
    }

    private sealed class SystemClipboard : IClipboard
    {
        public string? GetText() => Raylib.GetClipboardText_();

        public void SetText(string text) => Raylib.SetClipboardText(text);
    }
}
