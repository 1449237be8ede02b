using System.Text;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.UI;

/// <summary>
/// A text in its element's rectangle: size (line height, canvas units), colour, alignment, word wrapping,
/// optional outline and shadow, and inline sprites written <c>&lt;sprite=N&gt;</c> or <c>&lt;sprite name="Icon"&gt;</c>
/// taken from <see cref="SpriteSheet"/> (else the UI system's default sheet). Laid out with the host's
/// <see cref="ITextMeasurer"/>; the layout is kept until something it depends on changes.
/// Not a raycast target unless set: a label on a button lets the tap through to the button.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    private string? _warnedFor;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 28f;

    public FontStyle FontStyle { get; set; }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Break lines at spaces to fit the width; otherwise only at '\n'.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>When above 0, a text that does not fit shrinks down to this size.</summary>
    public float AutoSizeMin { get; set; }

    /// <summary>Whether sprite tags are read (otherwise they are shown as written).</summary>
    public bool RichText { get; set; } = true;

    public UiSpriteSheet? SpriteSheet { get; set; }

    /// <summary>Inline sprite height as a multiple of the font size.</summary>
    public float SpriteScale { get; set; } = 1.2f;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Canvas units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Canvas units, y up.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -2f);

    /// <summary>The current layout, made again when the text, its settings or its rectangle changed.</summary>
    public TextLayout GetLayout()
    {
        var ui = UiSystem.For(Scene);
        var rect = RectTransform.Rect;
        var sheet = SpriteSheet ?? ui.DefaultSpriteSheet;
        // Numbers are shown with the language's separators; the value keeps the form it was written in.
        var separators = Localization.LocalizationManager.For(Scene)?.Separators ?? Localization.NumberSeparators.Written;
        DisplayValue = separators.Apply(_value);
        var key = new LayoutKey(DisplayValue, FontSize, FontStyle, HorizontalAlignment, VerticalAlignment, Wrap, LineSpacing,
            AutoSizeMin, RichText, SpriteScale, rect, ui.TextMeasurer, sheet);
        if (_layout == null || !key.Equals(_layoutKey))
        {
            _layout = TextLayout.Build(this, rect, ui.TextMeasurer, sheet);
            _layoutKey = key;
        }

        return _layout;
    }

    /// <summary>The text as shown: <see cref="Value"/> with the language's number separators.</summary>
    internal string DisplayValue { get; private set; } = "";

    /// <summary>The width of a single line of plain text at this text's size, through the host's measurer.</summary>
    public float MeasureWidth(string text) => UiSystem.For(Scene).TextMeasurer.MeasureWidth(text, FontSize, FontStyle);

    internal void WarnOnce(string message)
    {
        if (!string.Equals(_warnedFor, _value, StringComparison.Ordinal))
        {
            _warnedFor = _value;
            Log.Warning(message);
        }
    }

    private readonly record struct LayoutKey(
        string Value,
        float FontSize,
        FontStyle Style,
        HorizontalAlignment H,
        VerticalAlignment V,
        bool Wrap,
        float LineSpacing,
        float AutoSizeMin,
        bool RichText,
        float SpriteScale,
        Rect Rect,
        ITextMeasurer Measurer,
        UiSpriteSheet? Sheet);
}

/// <summary>One piece of a laid-out text: a string drawn in one call, or an inline sprite.</summary>
public sealed class TextRun
{
    private byte[]? _utf8;

    internal TextRun(string text, Sprite? sprite, float x, float top, float width, float height)
    {
        Text = text;
        Sprite = sprite;
        X = x;
        Top = top;
        Width = width;
        Height = height;
    }

    /// <summary>The characters (empty for a sprite).</summary>
    public string Text { get; }

    public Sprite? Sprite { get; }

    /// <summary>Left edge in the element's local space.</summary>
    public float X { get; }

    /// <summary>Top edge in the element's local space (y up).</summary>
    public float Top { get; }

    public float Width { get; }

    /// <summary>The font size for text (the glyph box height), the picture height for a sprite.</summary>
    public float Height { get; }

    /// <summary>The text as UTF-8 with a terminating zero byte, made once.</summary>
    public byte[] Utf8
    {
        get
        {
            if (_utf8 == null)
            {
                var bytes = new byte[Encoding.UTF8.GetByteCount(Text) + 1];
                Encoding.UTF8.GetBytes(Text, bytes);
                _utf8 = bytes;
            }

            return _utf8;
        }
    }
}

/// <summary>A text broken into lines and runs, positioned in its element's local space.</summary>
public sealed class TextLayout
{
    private TextLayout(List<TextRun> runs, float fontSize, int lineCount, float width, float height)
    {
        Runs = runs;
        FontSize = fontSize;
        LineCount = lineCount;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>The size used, smaller than the text's own when it was shrunk to fit.</summary>
    public float FontSize { get; }

    public int LineCount { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    public float Height { get; }

    private enum PieceKind
    {
        Word,
        Space,
        Newline,
        Sprite,
    }

    private readonly record struct Piece(PieceKind Kind, string Text, Sprite? Sprite);

    internal static TextLayout Build(Text text, Rect rect, ITextMeasurer measurer, UiSpriteSheet? sheet)
    {
        var pieces = Parse(text, sheet);
        var size = text.FontSize;
        var layout = Arrange(text, pieces, rect, measurer, size);
        if (text.AutoSizeMin > 0f && size > text.AutoSizeMin)
        {
            if (!text.Wrap && layout.Width > rect.Width && layout.Width > 0f)
            {
                size = MathF.Max(text.AutoSizeMin, size * rect.Width / layout.Width * 0.999f);
                layout = Arrange(text, pieces, rect, measurer, size);
            }

            // Wrapped text (or a single line still too tall) shrinks step by step.
            for (var i = 0; i < 64 && size > text.AutoSizeMin && (layout.Height > rect.Height || layout.Width > rect.Width); i++)
            {
                size = MathF.Max(text.AutoSizeMin, size * 0.93f);
                layout = Arrange(text, pieces, rect, measurer, size);
            }
        }

        return layout;
    }

    private static List<Piece> Parse(Text text, UiSpriteSheet? sheet)
    {
        var pieces = new List<Piece>();
        var s = text.DisplayValue;
        var word = new StringBuilder();
        void FlushWord()
        {
            if (word.Length > 0)
            {
                pieces.Add(new Piece(PieceKind.Word, word.ToString(), null));
                word.Clear();
            }
        }

        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '<' && text.RichText && TryReadSpriteTag(s, i, out var end, out var index, out var name))
            {
                FlushWord();
                var sprite = name != null ? sheet?.Find(name) : sheet?.Get(index);
                if (sprite == null)
                {
                    text.WarnOnce($"Text sprite not found: {s.Substring(i, end - i)} in \"{s}\"");
                }
                else
                {
                    pieces.Add(new Piece(PieceKind.Sprite, "", sprite));
                }

                i = end - 1;
                continue;
            }

            switch (c)
            {
                case '\n':
                    FlushWord();
                    pieces.Add(new Piece(PieceKind.Newline, "", null));
                    break;
                case '\r':
                    break;
                case ' ' or '\t':
                    FlushWord();
                    pieces.Add(new Piece(PieceKind.Space, " ", null));
                    break;
                default:
                    word.Append(c);
                    break;
            }
        }

        FlushWord();
        return pieces;
    }

    /// <summary>Reads &lt;sprite=N&gt;, &lt;sprite index=N&gt; or &lt;sprite name="X"&gt; (quotes optional) at <paramref name="start"/>.</summary>
    internal static bool TryReadSpriteTag(string s, int start, out int end, out int index, out string? name)
    {
        end = 0;
        index = -1;
        name = null;
        const string open = "<sprite";
        if (string.CompareOrdinal(s, start, open, 0, open.Length) != 0)
        {
            return false;
        }

        var close = s.IndexOf('>', start);
        if (close < 0)
        {
            return false;
        }

        var body = s.AsSpan(start + open.Length, close - start - open.Length).Trim();
        if (body.EndsWith("/"))
        {
            body = body[..^1].TrimEnd();
        }

        end = close + 1;
        if (body.StartsWith("=") && int.TryParse(body[1..].Trim().Trim('"'), out index))
        {
            return true;
        }

        var at = body.IndexOf("name=", StringComparison.Ordinal);
        if (at >= 0)
        {
            var value = body[(at + 5)..].Trim();
            if (value.StartsWith("\""))
            {
                var q = value[1..].IndexOf('"');
                value = q < 0 ? value[1..] : value.Slice(1, q);
            }
            else
            {
                var sp = value.IndexOf(' ');
                value = sp < 0 ? value : value[..sp];
            }

            name = value.ToString();
            return name.Length > 0;
        }

        at = body.IndexOf("index=", StringComparison.Ordinal);
        return at >= 0 && int.TryParse(body[(at + 6)..].Trim().Trim('"'), out index);
    }

    private sealed class Line
    {
        public readonly List<(Piece Piece, float Width)> Items = [];

        public float Width;

        public bool HasContent;
    }

    private static TextLayout Arrange(Text text, List<Piece> pieces, Rect rect, ITextMeasurer measurer, float size)
    {
        var style = text.FontStyle;
        var spriteHeight = size * text.SpriteScale;
        var spritePad = size * 0.08f;
        var spaceWidth = measurer.MeasureWidth(" ", size, style);
        var lines = new List<Line> { new() };
        var pendingSpace = 0f;
        foreach (var p in pieces)
        {
            var line = lines[^1];
            switch (p.Kind)
            {
                case PieceKind.Newline:
                    lines.Add(new Line());
                    pendingSpace = 0f;
                    continue;
                case PieceKind.Space:
                    if (line.HasContent)
                    {
                        line.Items.Add((p, spaceWidth));
                        pendingSpace += spaceWidth;
                    }

                    continue;
            }

            var w = p.Kind == PieceKind.Sprite
                ? (spriteHeight * p.Sprite!.Rect.Width / MathF.Max(p.Sprite.Rect.Height, 1f)) + (2f * spritePad)
                : measurer.MeasureWidth(p.Text, size, style);
            if (text.Wrap && line.HasContent && line.Width + pendingSpace + w > rect.Width + 0.01f)
            {
                // The spaces at the break are dropped.
                while (line.Items.Count > 0 && line.Items[^1].Piece.Kind == PieceKind.Space)
                {
                    line.Items.RemoveAt(line.Items.Count - 1);
                }

                line = new Line();
                lines.Add(line);
                pendingSpace = 0f;
            }

            line.Items.Add((p, w));
            line.Width += pendingSpace + w;
            line.HasContent = true;
            pendingSpace = 0f;
        }

        var lineHeight = size * text.LineSpacing;
        var total = lines.Count * lineHeight;
        var top = text.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y + rect.Height,
            VerticalAlignment.Bottom => rect.Y + total,
            _ => rect.Y + (rect.Height / 2f) + (total / 2f),
        };
        var runs = new List<TextRun>();
        var widest = 0f;
        var sb = new StringBuilder();
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            while (line.Items.Count > 0 && line.Items[^1].Piece.Kind == PieceKind.Space)
            {
                line.Items.RemoveAt(line.Items.Count - 1);
            }

            var lineTop = top - (li * lineHeight);
            var start = runs.Count;
            var x = 0f;
            for (var i = 0; i < line.Items.Count; i++)
            {
                var (piece, w) = line.Items[i];
                if (piece.Kind == PieceKind.Sprite)
                {
                    runs.Add(new TextRun("", piece.Sprite, x + spritePad, lineTop - ((lineHeight - spriteHeight) / 2f), w - (2f * spritePad), spriteHeight));
                    x += w;
                    continue;
                }

                sb.Clear();
                var j = i;
                for (; j < line.Items.Count && line.Items[j].Piece.Kind is PieceKind.Word or PieceKind.Space; j++)
                {
                    sb.Append(line.Items[j].Piece.Text);
                }

                var s = sb.ToString();
                var runWidth = measurer.MeasureWidth(s, size, style);
                runs.Add(new TextRun(s, null, x, lineTop - ((lineHeight - size) / 2f), runWidth, size));
                x += runWidth;
                i = j - 1;
            }

            widest = MathF.Max(widest, x);
            var shift = text.HorizontalAlignment switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Right => rect.X + rect.Width - x,
                _ => rect.X + ((rect.Width - x) / 2f),
            };
            for (var r = start; r < runs.Count; r++)
            {
                var run = runs[r];
                runs[r] = new TextRun(run.Text, run.Sprite, run.X + shift, run.Top, run.Width, run.Height);
            }
        }

        return new TextLayout(runs, size, lines.Count, widest, total);
    }
}
