namespace Korrins.Runtime.Localization;

/// <summary>
/// How a language writes the separators of a displayed number: the game builds its texts with a comma between
/// thousands and a point before decimals ("1,234K", "x1.50"), and a language that writes them the other way round
/// ("1.234K", "x1,50") has them swapped when the text is shown. Only a separator standing between two digits is a
/// number's; a comma or a full stop in a sentence is left as written. The stored texts keep the game's own form.
/// </summary>
public readonly record struct NumberSeparators(char Group, char Decimal)
{
    /// <summary>The form the game writes its numbers in.</summary>
    public static readonly NumberSeparators Written = new(',', '.');

    /// <summary>The term of a language table that names its separators: the group one, then the decimal one (".,").</summary>
    public const string Term = "NumberSeparators";

    /// <summary>The separators named by a table's text; the written form when the text is not two characters.</summary>
    public static NumberSeparators FromTableText(string? text) =>
        text is { Length: 2 } && text[0] != text[1] ? new NumberSeparators(text[0], text[1]) : Written;

    /// <summary><paramref name="text"/> with each number's separators in this form.</summary>
    public string Apply(string text)
    {
        if (this == Written || text.Length < 3)
        {
            return text;
        }

        char[]? changed = null;
        for (var i = 1; i < text.Length - 1; i++)
        {
            var c = text[i];
            if ((c == Written.Group || c == Written.Decimal) && char.IsAsciiDigit(text[i - 1]) && char.IsAsciiDigit(text[i + 1]))
            {
                changed ??= text.ToCharArray();
                changed[i] = c == Written.Group ? Group : Decimal;
            }
        }

        return changed == null ? text : new string(changed);
    }
}
