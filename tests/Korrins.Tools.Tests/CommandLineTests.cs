/*
 * Pins down the shared command-line reader by feeding argument lists to a small three-option
 * parser, then checks that the tools built on it behave alike. The first tests work in process:
 * TryParse fills an Options object or yields an error text, and Run adds printing and an exit
 * code, with its writers passed in so the tests can read them. The last test starts each tool's
 * built assembly through RunTool and compares exit code and output. Parser and Options are created
 * anew for each test, so parsed values never carry over.
 */
using System.Diagnostics;
using Korrins.CommandLine;

namespace Korrins.Tools.Tests;

/// <summary>The one command-line reader the game and its tools share, and the conventions every tool keeps.</summary>
public sealed class CommandLineTests
{
    private sealed class Options
    {
        public int Count { get; set; }
        public string Mode { get; set; } = "";
        public bool Loud { get; set; }
        public List<string> Files { get; } = [];
    }

    /// <summary>
    /// Each option's delegate returns null when it accepted the value and the complete error text
    /// when it did not. With operands set to false the parser gets no operand definition, which is
    /// how a plain word comes to be reported as an unknown option.
    /// </summary>
    private static CommandLineParser<Options> Parser(bool operands = true) => new("Tool", "Does a thing.",
    [
        new("--count", "N", "how many", static (o, v) => int.TryParse(v, out var n) && n > 0 ? Set(() => o.Count = n) : $"--count: expected a whole number above 0, got '{v}'"),
        new("--mode", "never|always|random", "a value name longer than the usual column", static (o, v) => Set(() => o.Mode = v)),
        new("--loud", null, "a switch", static (o, _) => Set(() => o.Loud = true), Alias: "-l"),
    ], operands ? ("FILE...", "the files", static (o, v) => Set(() => o.Files.Add(v))) : null);

    /// <summary>
    /// Lets an assignment serve as an option delegate: it runs the assignment and returns the null
    /// that means success, so the lambdas above can stay single expressions.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    [Fact]
    public void Options_read_in_both_forms_with_operands_among_them()
    {
        var options = new Options();

        // Covers a value after a space, a value after '=', the alias -l and the "--" marker.
        // Everything after "--" is an operand, so "--not-an-option" lands in Files behind "a.json"
        // instead of failing.
        Assert.True(Parser().TryParse(["a.json", "--count", "3", "--mode=random", "-l", "--", "--not-an-option"], options, out var error), error);

        Assert.Equal((3, "random", true), (options.Count, options.Mode, options.Loud));
        Assert.Equal(["a.json", "--not-an-option"], options.Files);
    }

    /// <summary>
    /// The second row runs without operands, so 'plain' has nowhere to go. In the last row the line
    /// break comes back as '?', which keeps the message to one line whatever was typed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, true, "unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "plain" }, false, "unknown option 'plain' (see --help)")]
    [InlineData(new[] { "--count" }, true, "--count: missing N")]
    [InlineData(new[] { "--count", "zero" }, true, "--count: expected a whole number above 0, got 'zero'")]
    [InlineData(new[] { "--loud=yes" }, true, "--loud: takes no value")]
    [InlineData(new[] { "--bad\nline" }, true, "unknown option '--bad?line' (see --help)")]
    public void A_problem_is_one_line_naming_the_option(string[] args, bool operands, string expected)
    {
        Assert.False(Parser(operands).TryParse(args, new Options(), out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Run_prints_the_problem_with_the_programs_name_and_exits_two_help_and_version_exit_zero()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());

        // "-1" is taken as the value of --count, not as another option; it parses as a whole
        // number and then fails the n > 0 test, so the option's own message appears after the
        // program name.
        Assert.Equal(2, Parser().Run(["--count", "-1"], new Options(), output, errors));
        Assert.Equal("Tool: --count: expected a whole number above 0, got '-1'" + Environment.NewLine, errors.ToString());
        Assert.Equal(0, Parser().Run(["--help"], new Options(), output, errors));
        Assert.Equal(0, Parser().Run(["--version"], new Options(), output, errors));
        // Null means there is nothing to exit for and the program should carry on, unlike 0, which
        // says that help or version has been printed.
        Assert.Null(Parser().Run(["--loud"], new Options(), output, errors));
        Assert.Contains("Usage: Tool [options] FILE...", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_description_in_the_help_starts_in_one_column_however_long_a_value_name()
    {
        var parser = Parser();
        parser.Run(["--help"], new Options(), TextWriter.Null, TextWriter.Null);

        var rows = parser.HelpText().Split(Environment.NewLine).Where(l => l.StartsWith("  ", StringComparison.Ordinal)).ToList();

        // "--mode never|always|random" is the longest name; two spaces after it, every description lines up.
        var column = "  --mode never|always|random  ".Length;
        Assert.Equal(6, rows.Count);
        // The column is 30: two spaces, six characters for --mode, a space, 19 for the value name
        // and two more spaces. So index 29 must be blank and index 30 must hold the first letter
        // of the description.
        Assert.All(rows, r => Assert.True(r[column - 1] == ' ' && r[column] != ' ', $"misaligned help row: '{r}'"));
    }

    [Theory]
    [InlineData("ConfigCheck")]
    [InlineData("BalanceSim")]
    [InlineData("SoundGen")]
    [InlineData("ArtGen")]
    public void Every_tool_has_help_version_and_a_one_line_error_with_exit_two(string tool)
    {
        var help = RunTool(tool, "--help");
        var version = RunTool(tool, "--version");
        var bad = RunTool(tool, "--no-such-option");

        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith($"Usage: {tool} ", help.Output, StringComparison.Ordinal);
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith($"{tool} 0.", version.Output, StringComparison.Ordinal);
        Assert.Equal(2, bad.ExitCode);
        Assert.Equal($"{tool}: unknown option '--no-such-option' (see --help)", bad.Error.Trim());
    }

    /// <summary>
    /// Needs dotnet on the path and the tool's .dll beside the test assembly, because the path is
    /// built from the test's base directory.
    /// </summary>
    private static (int ExitCode, string Output, string Error) RunTool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, tool + ".dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang, with the tool blocked on a full error pipe
        // while the test still waits for output.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.Result);
    }
}
