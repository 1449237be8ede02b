/*
 * Checks which locale variable wins: an empty one counts as unset, while "C" ends the search with
 * null even when LANG names a language.
 */
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.Hosting;

public class SystemLocaleTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, "de_CH.UTF-8", "en_US.UTF-8", "de_CH.UTF-8")]
    [InlineData("", null, "de_AT", "de_AT")]
    [InlineData(null, null, null, null)]
    [InlineData("C", null, "de_DE.UTF-8", null)]
    public void The_first_set_of_LC_ALL_LC_MESSAGES_and_LANG_names_the_locale(string? all, string? messages, string? lang, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Read(name => variables.GetValueOrDefault(name)));
    }
}
