using Korrins.CommandLine;
using Korrins.ConfigCheck;
using Korrins.Runtime.Resources;

// Checks edited balance documents with the game's own validator:
//   ConfigCheck PATH...   (GameItems/Balance files, or folders holding GameItems.json and Balance.json)
// A document not given is taken from the shipped game. Prints every fault with file, entry and fault;
// exit 0 when there is none, 1 when there are faults, 2 on a bad command line.
var paths = new List<string>();
var parser = new CommandLineParser<List<string>>("ConfigCheck",
    "Checks balance documents with the game's own validator; a document not given is the shipped one.", [],
    ("PATH...", "a GameItems or Balance JSON document, or a folder holding GameItems.json and/or Balance.json",
        static (p, v) =>
        {
            p.Add(v);
            return null;
        }));
if (parser.Run(args, paths, Console.Out, Console.Error) is { } exit)
{
    return exit;
}

if (paths.Count == 0)
{
    Console.Error.WriteLine("ConfigCheck: name at least one PATH (see --help)");
    return ExitCodes.BadCommandLine;
}

var result = ConfigFiles.Check(paths, ResourceLoader.Default);
foreach (var fault in result.Faults)
{
    Console.WriteLine(fault);
}

var checkedFiles = JoinNames(result.Checked);
if (result.Faults.Count > 0)
{
    Console.WriteLine($"{result.Faults.Count} fault{(result.Faults.Count == 1 ? "" : "s")} in {checkedFiles}.");
    return 1;
}

Console.WriteLine($"No faults in {checkedFiles}.");
return 0;

// "a", "a and b", "a, b and c".
static string JoinNames(IReadOnlyList<string> names) =>
    names.Count <= 1 ? string.Concat(names) : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
