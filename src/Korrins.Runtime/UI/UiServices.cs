using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.UI;

/// <summary>Measures text for layout. The window host measures with its font; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at a font size (line height), in the same units.</summary>
    float MeasureWidth(string text, float fontSize, FontStyle style);
}

/// <summary>Every character as wide as a fixed fraction of the font size: for headless runs and tests.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advance = 0.5f)
    {
        Advance = advance;
    }

    /// <summary>Width of each character as a fraction of the font size.</summary>
    public float Advance { get; }

    public float MeasureWidth(string text, float fontSize, FontStyle style) => text.Length * Advance * fontSize;
}

/// <summary>The system clipboard as the host provides it.</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard kept in memory, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}
