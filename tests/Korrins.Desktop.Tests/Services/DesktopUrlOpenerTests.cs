/*
 * Checks which addresses DesktopUrlOpener passes to a browser and what it logs when it can't. Its
 * two delegates are replaced: one supplies the browser's start info or null, the other records
 * that info in _started and reports whether the start worked, so no process runs.
 */
using System.Diagnostics;
using Korrins.Desktop.Services;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Tests.Services;

public class DesktopUrlOpenerTests
{
    private readonly List<ProcessStartInfo> _started = [];

    private DesktopUrlOpener Opener(bool hasBrowser, bool starts = true) =>
        new(() => hasBrowser ? new ProcessStartInfo("/usr/bin/browser") : null, info =>
        {
            _started.Add(info);
            return starts;
        });

    [Fact]
    public void A_web_address_goes_to_the_browser_as_one_argument()
    {
        // The space is escaped to %20 and the semicolon stays, all within one ArgumentList entry
        // and with no shell to split it.
        Opener(hasBrowser: true).OpenUrl("https://store.example.com/apps/details?id=a b;rm -rf");

        var started = Assert.Single(_started);
        Assert.False(started.UseShellExecute);
        Assert.Equal(["https://store.example.com/apps/details?id=a%20b;rm%20-rf"], started.ArgumentList);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_browser_the_address_is_logged(bool hasBrowser, bool starts)
    {
        using var log = LogCapture.Begin();

        Opener(hasBrowser, starts).OpenUrl("https://store.example.com/x");

        Assert.True(log.Contains(LogLevel.Information, "Open this address in a browser: https://store.example.com/x"));
    }

    /// <summary>
    /// "--help" is here because a browser would read it as an option, not an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_refused(string url)
    {
        using var log = LogCapture.Begin();

        Opener(hasBrowser: true).OpenUrl(url);

        Assert.Empty(_started);
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
