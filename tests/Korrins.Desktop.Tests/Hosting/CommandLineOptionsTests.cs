/*
 * Checks how the desktop program's command line is parsed and what is reported when parsing fails.
 * One test walks through accepted input, a theory pairs faulty argument lists with their exact
 * error text, and the last measures the layout of the help text. They call the static parser
 * directly, so no fixture or shared state links them.
 */
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.Hosting;

public class CommandLineOptionsTests
{
    [Fact]
    public void ReadsEveryOptionInBothForms()
    {
        // Mixes both spellings of a value, the next argument and the part after an equals sign.
        // The parser's error is also the assertion message, so a failed parse explains itself.
        Assert.True(CommandLineOptions.TryParse(["--data-dir", "/tmp/k", "--frames=60", "--screenshot", "out/a.png"], out var o, out var error), error);
        Assert.Equal("/tmp/k", o.DataDirectory);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotFile);
        Assert.False(o.ShowHelp);
        Assert.False(o.Debug, "the debug tools are off unless asked for");

        Assert.True(CommandLineOptions.TryParse(["--debug"], out o, out _));
        Assert.True(o.Debug);
        Assert.False(CommandLineOptions.TryParse(["--debug=1"], out _, out error));
        Assert.Equal("--debug: takes no value", error);

        Assert.True(CommandLineOptions.TryParse(["--help"], out o, out _));
        Assert.True(o.ShowHelp);
        Assert.Contains("--screenshot FILE", CommandLineOptions.HelpText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// 99999999999 does not fit an int and gets the same message as zero or a word. The line break
    /// in the last row comes back as '?', which keeps the message on one line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "frames" }, "unknown option 'frames' (see --help)")]
    [InlineData(new[] { "--frames" }, "--frames: missing N")]
    [InlineData(new[] { "--frames", "0" }, "--frames: expected a whole number above 0, got '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: expected a whole number above 0, got '-3'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: expected a whole number above 0, got 'ten'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames: expected a whole number above 0, got '99999999999'")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot: the file name is empty")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir: the folder name is empty")]
    [InlineData(new[] { "--help=yes" }, "--help: takes no value")]
    [InlineData(new[] { "--bad\nline" }, "unknown option '--bad?line' (see --help)")]
    public void AProblemIsOneLineNamingTheOption(string[] args, string expected)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void EveryDescriptionInTheHelpStartsInOneColumn()
    {
        // "--ads never|always|random" is the longest option; its description follows two spaces after it.
        var rows = CommandLineOptions.HelpText().Split(Environment.NewLine).Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToList();
        // Two spaces, 25 characters of option and two more spaces make 29, so index 28 must be a
        // space and index 29 the description's first letter.
        var column = "  --ads never|always|random  ".Length;

        Assert.Contains(rows, r => r.StartsWith("  --ads never|always|random  rewarded", StringComparison.Ordinal));
        Assert.All(rows, r => Assert.True(r[column - 1] == ' ' && r[column] != ' ', $"misaligned help row: '{r}'"));
    }
}
