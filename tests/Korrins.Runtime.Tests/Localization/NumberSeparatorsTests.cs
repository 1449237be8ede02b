/*
 * Checks how numbers inside texts take on a language's separators, and how a table's two-character
 * setting, group sign first, is read.
 */
using Korrins.Runtime.Localization;

namespace Korrins.Runtime.Tests.Localization;

public class NumberSeparatorsTests
{
    /// <summary>
    /// A sign is swapped only with a digit on both sides, so the full stop in "captain. 5" stays.
    /// </summary>
    [Theory]
    [InlineData("1,234K/sec", "1.234K/sec")]
    [InlineData("x1.50", "x1,50")]
    [InlineData("+10,000aa", "+10.000aa")]
    [InlineData("Well done, captain. 5 gems!", "Well done, captain. 5 gems!")]
    [InlineData("3, 4. 5", "3, 4. 5")]
    [InlineData("1,234,567", "1.234.567")]
    [InlineData("", "")]
    public void A_decimal_comma_language_swaps_only_the_separators_between_digits(string written, string shown) =>
        Assert.Equal(shown, new NumberSeparators('.', ',').Apply(written));

    /// <summary>
    /// Two equal signs, other text or null give comma and point.
    /// </summary>
    [Theory]
    [InlineData(".,", '.', ',')]
    [InlineData(",.", ',', '.')]
    [InlineData("..", ',', '.')]
    [InlineData("x", ',', '.')]
    [InlineData(null, ',', '.')]
    public void A_table_names_its_separators_or_keeps_the_written_form(string? text, char group, char @decimal) =>
        Assert.Equal(new NumberSeparators(group, @decimal), NumberSeparators.FromTableText(text));
}
