using System.Reflection;

namespace Korrins.CommandLine;

/// <summary>One option of a program: its name, the name of its value (null for a switch), the help line, and
/// what it does to the options being read, returning a one-line problem or null.</summary>
public sealed record OptionRow<T>(
    string Name,
    string? ValueName,
    string Description,
    Func<T, string, string?> Apply,
    string? Alias = null);

/// <summary>The exit codes every program of the game shares.</summary>
public static class ExitCodes
{
    /// <summary>The command line could not be read (an unknown option, a missing or bad value).</summary>
    public const int BadCommandLine = 2;
}

/// <summary>
/// The one command-line reader of the game and its tools. Every program lists its options as rows; the reader
/// takes "--name value" and "--name=value", gives one line naming the option on any problem (control characters
/// shown as '?', so the message stays one line), and writes the help with its columns fitted to the longest
/// option. <see cref="Run"/> adds --help and --version and the conventions every program shares: help and
/// version exit 0, a bad command line prints "Program: problem" on the error stream and exits 2.
/// </summary>
public sealed class CommandLineParser<T>
{
    private readonly string _program;
    private readonly string _summary;
    private readonly List<OptionRow<T>> _rows;
    private readonly (string Name, string Description, Func<T, string, string?> Apply)? _operands;
    private bool _helpAsked;
    private bool _versionAsked;

    /// <param name="program">The program's name, as the usage line and the messages give it.</param>
    /// <param name="summary">One or two lines on what the program does, shown under the usage line.</param>
    /// <param name="operands">The plain arguments (not options), if the program takes any: their name in the
    /// usage line ("PATH..."), a help line, and what each does.</param>
    public CommandLineParser(string program, string summary, IEnumerable<OptionRow<T>> rows,
        (string Name, string Description, Func<T, string, string?> Apply)? operands = null)
    {
        _program = program;
        _summary = summary;
        _rows = [.. rows];
        _operands = operands;
    }

    /// <summary>Reads <paramref name="args"/> into <paramref name="into"/>; on a problem returns false with one line.</summary>
    public bool TryParse(IReadOnlyList<string> args, T into, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var onlyOperands = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (onlyOperands || !arg.StartsWith('-') || arg == "-")
            {
                if (_operands is not { } operands)
                {
                    error = $"unknown option '{Printable(arg)}' (see --help)";
                    return false;
                }

                error = operands.Apply(into, arg);
                if (error != null)
                {
                    error = Printable(error);
                    return false;
                }

                continue;
            }

            if (arg == "--")
            {
                onlyOperands = true;
                continue;
            }

            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var row = _rows.Find(d => d.Name == arg || (d.Alias != null && d.Alias == arg));
            if (row == null)
            {
                error = $"unknown option '{Printable(args[i])}' (see --help)";
                return false;
            }

            string value;
            if (row.ValueName == null)
            {
                if (inlineValue != null)
                {
                    error = $"{row.Name}: takes no value";
                    return false;
                }

                value = "";
            }
            else if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                error = $"{row.Name}: missing {row.ValueName}";
                return false;
            }

            error = row.Apply(into, value);
            if (error != null)
            {
                error = Printable(error);
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Reads the command line with --help and --version added. Returns null when the program should go on, or
    /// the exit code when it is done: 0 after the help or the version, 2 after a bad command line (the problem
    /// printed on <paramref name="error"/> as "Program: problem").
    /// </summary>
    public int? Run(IReadOnlyList<string> args, T into, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        AddStandardRows();
        if (!TryParse(args, into, out var problem))
        {
            error.WriteLine($"{_program}: {problem}");
            return ExitCodes.BadCommandLine;
        }

        if (_helpAsked)
        {
            output.WriteLine(HelpText());
            return 0;
        }

        if (_versionAsked)
        {
            output.WriteLine(ProgramVersion.Text(_program));
            return 0;
        }

        return null;
    }

    /// <summary>The usage line, the summary and one line per option, the descriptions in one column.</summary>
    public string HelpText()
    {
        var names = _rows.Select(NameColumn).ToList();
        var width = Math.Max(names.Count == 0 ? 0 : names.Max(n => n.Length), _operands is { } o ? o.Name.Length : 0) + 2;
        var usage = $"Usage: {_program} [options]" + (_operands is { } op ? " " + op.Name : "");
        var lines = new List<string> { usage };
        if (_summary.Length > 0)
        {
            lines.Add(_summary);
        }

        if (_operands is { } operands)
        {
            lines.Add("");
            lines.Add($"  {operands.Name.PadRight(width)}{operands.Description}");
        }

        lines.Add("");
        lines.Add("Options:");
        for (var i = 0; i < _rows.Count; i++)
        {
            lines.Add($"  {names[i].PadRight(width)}{_rows[i].Description}");
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static string NameColumn(OptionRow<T> row)
    {
        var name = row.ValueName == null ? row.Name : $"{row.Name} {row.ValueName}";
        return row.Alias != null ? $"{row.Alias}, {name}" : name;
    }

    private void AddStandardRows()
    {
        if (!_rows.Exists(r => r.Name == "--version"))
        {
            _rows.Add(new OptionRow<T>("--version", null, "print the version and exit", (_, _) =>
            {
                _versionAsked = true;
                return null;
            }));
        }

        if (!_rows.Exists(r => r.Name == "--help"))
        {
            _rows.Add(new OptionRow<T>("--help", null, "show this help and exit", (_, _) =>
            {
                _helpAsked = true;
                return null;
            }, Alias: "-h"));
        }
    }

    // The message is one line even if an argument holds a line break or control characters.
    private static string Printable(string s) =>
        string.Create(s.Length, s, static (span, src) =>
        {
            for (var i = 0; i < src.Length; i++)
            {
                span[i] = char.IsControl(src[i]) ? '?' : src[i];
            }
        });
}
