using System.Numerics;
using Raylib_cs;

namespace Korrins.Desktop.Rendering;

internal sealed partial class UiDrawing
{
    /// <summary>
    /// Pictures of panels' soft shadows. Six see-through layers a shadow cost six times its area in blending every
    /// frame; a shadow that stays as it was is drawn into a picture once (the same layers, kept pre-multiplied so
    /// they blend as they did) and from then on drawn as one quad at the same whole pixel. A shadow that moves or
    /// grows (a window popping in) is drawn layer by layer until it holds still; pictures not drawn for a while go.
    /// </summary>
    private sealed class ShadowPictures : IDisposable
    {
        private const int MaxPictures = 48;
        private const int KeepUnusedFrames = 120;
        private const int GlSrcAlpha = 0x0302;
        private const int GlOneMinusSrcAlpha = 0x0303;
        private const int GlOne = 1;
        private const int GlFuncAdd = 0x8006;

        private readonly Dictionary<Key, Picture> _pictures = [];
        private readonly Dictionary<Key, long> _seen = [];
        private long _frame;

        public void NextFrame()
        {
            _frame++;
            if (_frame % 60 != 0)
            {
                return;
            }

            foreach (var (key, picture) in _pictures)
            {
                if (picture.LastDrawn < _frame - KeepUnusedFrames)
                {
                    Raylib.UnloadRenderTexture(picture.Target);
                    _pictures.Remove(key);
                }
            }

            if (_seen.Count > 512)
            {
                _seen.Clear();
            }
        }

        /// <summary>Draws the shadow from its picture, making the picture if the shadow is as it was last frame.</summary>
        /// <returns>False when the shadow is to be drawn layer by layer.</returns>
        public bool TryDraw(UiDrawing ui, Runtime.Rect box, float radius, Vector2 offset, float soft, Runtime.Rendering.Color shade, Runtime.Rect? hidden)
        {
            var x = box.X + offset.X - soft;
            var y = box.Y + offset.Y - soft;
            var left = MathF.Floor(x);
            var top = MathF.Floor(y);
            var (r, g, b, a) = shade.ToRgba32();
            var key = new Key(box.Width, box.Height, radius, soft, offset, x - left, y - top, (uint)(r | (g << 8) | (b << 16) | (a << 24)));
            if (!_pictures.TryGetValue(key, out var picture))
            {
                var stable = _seen.TryGetValue(key, out var seenAt) && seenAt >= _frame - 1;
                _seen[key] = _frame;
                if (!stable || _pictures.Count >= MaxPictures)
                {
                    return false;
                }

                picture = Make(ui, box, radius, offset, soft, shade, new Vector2(-left, -top));
            }

            _pictures[key] = picture with { LastDrawn = _frame };
            Draw(ui, picture.Target, left, top, hidden);
            return true;
        }

        private static Picture Make(UiDrawing ui, Runtime.Rect box, float radius, Vector2 offset, float soft, Runtime.Rendering.Color shade, Vector2 shift)
        {
            var width = (int)MathF.Ceiling(box.Width + (2f * soft) + 1f) + 1;
            var height = (int)MathF.Ceiling(box.Height + (2f * soft) + 1f) + 1;
            var target = Raylib.LoadRenderTexture(width, height);
            if (ui._clip != null)
            {
                Raylib.EndScissorMode();
            }

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);

            // Colour blends as on the screen; coverage adds up as it does there, so the picture holds the layers
            // pre-multiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var clip = ui._clip;
            ui._clip = null;
            ui.DrawShadowLayers(box, offset, radius, soft, shade, null, shift);
            ui._clip = clip;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            ui.RestoreClip();
            return new Picture(target, 0);
        }

        private static void Draw(UiDrawing ui, RenderTexture2D target, float left, float top, Runtime.Rect? hidden)
        {
            var texture = target.Texture;
            // Render textures are stored upside down.
            var source = new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height);
            var at = new Vector2(left, top);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Span<(int X0, int Y0, int X1, int Y1)> bands = stackalloc (int, int, int, int)[4];
            var count = hidden is { } inside ? ui.BandsAround(new Runtime.Rect(left, top, texture.Width, texture.Height), inside, bands) : -1;
            if (count < 0)
            {
                Raylib.DrawTextureRec(texture, source, at, Raylib_cs.Color.White);
            }
            else
            {
                for (var k = 0; k < count; k++)
                {
                    Scissor(bands[k]);
                    Raylib.DrawTextureRec(texture, source, at, Raylib_cs.Color.White);
                }

                ui.RestoreClip();
            }

            Raylib.EndBlendMode();
        }

        public void Dispose()
        {
            foreach (var picture in _pictures.Values)
            {
                Raylib.UnloadRenderTexture(picture.Target);
            }

            _pictures.Clear();
        }

        private readonly record struct Key(float Width, float Height, float Radius, float Soft, Vector2 Offset, float FractionX, float FractionY, uint Shade);

        private readonly record struct Picture(RenderTexture2D Target, long LastDrawn);
    }
}
