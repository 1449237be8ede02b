using System.Globalization;
using Korrins.CommandLine;
using OptionDefinition = Korrins.CommandLine.OptionRow<Korrins.Desktop.Hosting.CommandLineOptions>;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The desktop program's options. Each option is one row of <see cref="Definitions"/>: add a row (and a property)
/// for a new one; the game's own options are in <c>Game/GameOptions.cs</c>. Parsing never throws: a problem comes back as one line naming the option.
/// </summary>
public sealed partial class CommandLineOptions
{
    private static readonly OptionDefinition[] Definitions =
    [
        new("--data-dir", "DIR", "folder for saves and other persistent data (default: the user's data folder)",
            static (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v))
                {
                    return "--data-dir: the folder name is empty";
                }

                o.DataDirectory = v;
                return null;
            }),
        new("--frames", "N", "quit normally after N frames",
            static (o, v) =>
            {
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                {
                    return $"--frames: expected a whole number above 0, got '{v}'";
                }

                o.Frames = n;
                return null;
            }),
        new("--fps", "N", "draw at most N frames a second (default 60; a low rate shows how input between frames is kept)",
            static (o, v) =>
            {
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is <= 0 or > 1000)
                {
                    return $"--fps: expected a whole number from 1 to 1000, got '{v}'";
                }

                o.FramesPerSecond = n;
                return null;
            }),
        new("--screenshot", "FILE", "write the last frame to FILE as a PNG",
            static (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v))
                {
                    return "--screenshot: the file name is empty";
                }

                o.ScreenshotFile = v;
                return null;
            }),
        new("--frame-times", "FILE", "write each frame's time (ms) to FILE when the program ends, one line per frame",
            static (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v))
                {
                    return "--frame-times: the file name is empty";
                }

                o.FrameTimesFile = v;
                return null;
            }),
        new("--layout", "FILE", "write where everything on the last frame is drawn to FILE (one JSON object a line); while the game runs, every 5 frames",
            static (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v))
                {
                    return "--layout: the file name is empty";
                }

                o.LayoutFile = v;
                return null;
            }),
        .. GameDefinitions(),
        new("--demo", null, "show the runtime's demo screen (a box to drag) instead of the game", static (o, _) =>
        {
            o.Demo = true;
            return null;
        }),
        new("--script", "FILE", "play a script of taps, drags, waits, keys and screenshots in the window (see the README)",
            static (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v))
                {
                    return "--script: the file name is empty";
                }

                o.ScriptFile = v;
                return null;
            }),
        new("--verbose", null, "print every log line on the console too (the log file in the data folder always has them)",
            static (o, _) =>
            {
                o.Verbose = true;
                return null;
            }),
        new("--version", null, "print the version and exit", static (o, _) =>
        {
            o.ShowVersion = true;
            return null;
        }),
        new("--help", null, "show this help and exit", static (o, _) =>
        {
            o.ShowHelp = true;
            return null;
        }, Alias: "-h"),
    ];

    /// <summary>
    /// Null selects the user's data folder. The host also tests for null to choose the exit code
    /// when no folder can be used: 1 for the default folder, 2 for a given one.
    /// </summary>
    public string? DataDirectory { get; private set; }

    /// <summary>
    /// Null means no limit; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotFile { get; private set; }

    /// <summary>The most frames drawn in a second.</summary>
    public int FramesPerSecond { get; private set; } = 60;

    /// <summary>Where to write the frame times: for measuring start-up and slow frames in the window.</summary>
    public string? FrameTimesFile { get; private set; }

    /// <summary>Where to write the last frame's layout (see LayoutReport).</summary>
    public string? LayoutFile { get; private set; }

    /// <summary>
    /// Takes effect only if the whole command line parses, and the host tests it before
    /// ShowVersion, so help wins when both are given.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>A script of input to play in the window instead of the mouse.</summary>
    public string? ScriptFile { get; private set; }

    /// <summary>Every log line on the console, not only the errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>The runtime's demo screen instead of the game (the window tests drive it).</summary>
    public bool Demo { get; private set; }

    // The reader every program of the game shares; the rows above are this program's.
    private static readonly CommandLineParser<CommandLineOptions> Parser = new("Korrins.Desktop", "", Definitions);

    /// <summary>Reads the arguments; on a problem returns false with a one-line <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string? error)
    {
        options = new CommandLineOptions();
        return Parser.TryParse(args, options, out error);
    }

    public static string HelpText() => Parser.HelpText();
}
