using System.Numerics;
using System.Text;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// Something the host draws at its object's transform. Higher <see cref="SortingOrder"/> is drawn later (on top);
/// within one order, later depth-first in sibling order is on top. See <see cref="Scenes.Scene.CollectRenderers(List{Renderer})"/>.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Tint and alpha.</summary>
    public Color Color { get; set; } = Color.White;

    internal int DrawSequence { get; set; }
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

/// <summary>A filled rectangle of <see cref="Size"/> world units centred on the object.</summary>
public sealed class RectangleRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>World units; the host rounds the corners only while the rectangle is not rotated.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>A filled circle centred on the object; the radius follows the object's x scale.</summary>
public sealed class CircleRenderer : Renderer
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A straight line between two points in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector2 From { get; set; }

    public Vector2 To { get; set; } = Vector2.UnitX;

    /// <summary>World units.</summary>
    public float Thickness { get; set; } = 0.05f;
}

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public enum FontStyle
{
    Regular,
    Bold,
}

/// <summary>
/// A line (or lines, split at '\n') of text placed at the object's position by its alignment. The UTF-8 bytes
/// are kept and only re-encoded when the text changes, so hosts draw static text without allocating.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string _text = "";
    private byte[]? _utf8;
    private bool _utf8Stale = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _utf8Stale = true;
                TextVersion++;
            }
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public FontStyle FontStyle { get; set; }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Changes whenever <see cref="Text"/> does, so a host can keep measurements keyed by it.</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// The text as UTF-8 with a terminating zero byte, and zeros after it: the bytes of a text that changes (a
    /// payment's amount) go into the same array while they fit, so read up to the first zero.
    /// </summary>
    public byte[] Utf8Text
    {
        get
        {
            if (_utf8Stale)
            {
                var length = Encoding.UTF8.GetByteCount(_text);
                if (_utf8 == null || _utf8.Length < length + 1)
                {
                    _utf8 = new byte[length + 1];
                }
                else
                {
                    Array.Clear(_utf8, length, _utf8.Length - length);
                }

                Encoding.UTF8.GetBytes(_text, _utf8);
                _utf8Stale = false;
            }

            return _utf8!;
        }
    }
}
