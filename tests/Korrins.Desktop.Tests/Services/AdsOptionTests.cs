/*
 * Checks that the --ads option reaches the parsed options as a HouseAdAvailability value, and that
 * a bad value gives one exact message.
 */
using Korrins.Desktop.Hosting;
using Korrins.Game.Services;

namespace Korrins.Desktop.Tests.Services;

public class AdsOptionTests
{
    /// <summary>
    /// Without the option the value is Always. Both ways of passing a value work, and "Always" with
    /// a capital shows that case doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], HouseAdAvailability.Always)]
    [InlineData(new[] { "--ads", "never" }, HouseAdAvailability.Never)]
    [InlineData(new[] { "--ads=random" }, HouseAdAvailability.Random)]
    [InlineData(new[] { "--ads", "Always" }, HouseAdAvailability.Always)]
    public void Ads_option_sets_the_advert_availability(string[] args, HouseAdAvailability expected)
    {
        Assert.True(CommandLineOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options.Ads);
    }

    /// <summary>
    /// A wrong word and a missing value are told apart, and both messages list the allowed words.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads: expected never, always or random, got 'sometimes'")]
    [InlineData(new[] { "--ads" }, "--ads: missing never|always|random")]
    public void A_bad_ads_value_is_one_line_naming_the_option(string[] args, string expected)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }
}
