using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.Hosting;

public sealed class MultisamplingTests
{
    [Theory]
    // A graphics card on Linux shows in /dev/dri.
    [InlineData(true, null, new[] { "/dev/dri/card0", "/dev/dri/renderD128" }, true)]
    [InlineData(true, "", new[] { "/dev/dri/renderD128" }, true)]
    [InlineData(true, "0", new[] { "/dev/dri/card1" }, true)]
    // No card (a container, CI) or the software driver asked for: no samples.
    [InlineData(true, null, new string[0], false)]
    [InlineData(true, null, new[] { "/dev/dri/by-path" }, false)]
    [InlineData(true, "1", new[] { "/dev/dri/card0" }, false)]
    [InlineData(true, "true", new[] { "/dev/dri/card0" }, false)]
    // Windows and macOS always have a driver of the card.
    [InlineData(false, null, new string[0], true)]
    public void Four_samples_a_pixel_only_where_a_graphics_card_draws(bool isLinux, string? alwaysSoftware, string[] devices, bool expected)
    {
        Assert.Equal(expected, Multisampling.Wanted(isLinux, alwaysSoftware, devices));
    }
}
