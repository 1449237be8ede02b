using Korrins.Game.Config;
using Korrins.Runtime.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korrins.ConfigCheck;

/// <summary>
/// Finds the two balance documents among the paths a designer gives (files or folders), fills in the shipped
/// document for one that is not given, and runs the game's own validator over the pair, then checks every art
/// and text name the documents use against what the game ships. Every fault of every document is listed in one
/// run, each naming the file it is in: a value of the wrong type is one fault and the rest of its document is
/// still checked.
/// </summary>
public static class ConfigFiles
{
    /// <param name="Checked">What the faults are about: the paths that held no usable document, then the
    /// GameItems and the Balance checked (a file given, or "the shipped GameItems"/"the shipped Balance").</param>
    public sealed record Result(string? GameItemsFile, string? BalanceFile, IReadOnlyList<string> Faults, IReadOnlyList<string> Checked);

    public static Result Check(IReadOnlyList<string> paths, ResourceLoader shipped)
    {
        var faults = new List<string>();
        var named = new List<string>();
        Document? gameItemsFile = null;
        Document? balanceFile = null;
        foreach (var path in paths)
        {
            var files = FilesOf(path, faults);
            if (files.Count == 0)
            {
                named.Add(path);
            }

            foreach (var file in files)
            {
                var document = Parse(file, faults);
                if (document == null)
                {
                    named.Add(file);
                    continue;
                }

                switch (document.Kind)
                {
                    case DocumentKind.GameItems when gameItemsFile != null:
                        faults.Add($"{file}: a second GameItems document (the first is {gameItemsFile.File}); give one of each.");
                        named.Add(file);
                        break;
                    case DocumentKind.GameItems:
                        gameItemsFile = document;
                        break;
                    case DocumentKind.Balance when balanceFile != null:
                        faults.Add($"{file}: a second Balance document (the first is {balanceFile.File}); give one of each.");
                        named.Add(file);
                        break;
                    case DocumentKind.Balance:
                        balanceFile = document;
                        break;
                }
            }
        }

        named.Add(gameItemsFile?.File ?? "the shipped GameItems");
        named.Add(balanceFile?.File ?? "the shipped Balance");

        var gameItemsFaults = new List<string>();
        var balanceFaults = new List<string>();
        var gameItems = Read<GameItemsDto>(gameItemsFile, ConfigsManager.GameItemsConfigFileName, shipped, gameItemsFaults);
        var balance = Read<BalanceConfigDto>(balanceFile, ConfigsManager.BalanceConfigFileName, shipped, balanceFaults);
        faults.AddRange(gameItemsFaults);
        faults.AddRange(balanceFaults);
        if (gameItems == null || balance == null)
        {
            return new Result(gameItemsFile?.File, balanceFile?.File, faults, named);
        }

        // A value already reported as the wrong type is read as its default; the validator's word on that default
        // would be a second fault for the same mistake.
        var misread = gameItemsFaults.Concat(balanceFaults).ToList();
        foreach (var fault in ConfigValidator.Validate(gameItems, balance))
        {
            var located = NameFile(fault, gameItemsFile?.File, balanceFile?.File);
            if (!misread.Any(m => SameValue(m, located)))
            {
                faults.Add(located);
            }
        }

        // The duplicate quest id refusal lives in the loader, not the validator.
        try
        {
            _ = new ConfigsManager(gameItems, balance);
        }
        catch (ConfigLoadException e)
        {
            faults.Add(NameFile(e.Message, gameItemsFile?.File, balanceFile?.File));
        }

        var names = ShippedNames.Load(shipped);
        faults.AddRange(names.CheckGameItems(gameItems, gameItemsFile?.File ?? "the shipped GameItems"));
        faults.AddRange(names.CheckBalance(balance, balanceFile?.File ?? "the shipped Balance"));
        return new Result(gameItemsFile?.File, balanceFile?.File, faults, named);
    }

    private enum DocumentKind
    {
        GameItems,
        Balance,
    }

    private sealed record Document(string File, DocumentKind Kind, JObject Root);

    private static List<string> FilesOf(string path, List<string> faults)
    {
        if (File.Exists(path))
        {
            return [Path.GetFullPath(path)];
        }

        if (Directory.Exists(path))
        {
            var found = new[] { ConfigsManager.GameItemsConfigFileName, ConfigsManager.BalanceConfigFileName }
                .Select(name => Path.Combine(path, name + ".json"))
                .Where(File.Exists)
                .Select(Path.GetFullPath)
                .ToList();
            if (found.Count == 0)
            {
                faults.Add($"{path}: the folder holds neither GameItems.json nor Balance.json.");
            }

            return found;
        }

        faults.Add($"{path}: no such file or folder.");
        return [];
    }

    /// <summary>A document is told by its content: the creature table has the key "GameItems".</summary>
    private static Document? Parse(string file, List<string> faults)
    {
        try
        {
            var root = JToken.Parse(File.ReadAllText(file));
            if (root is not JObject obj)
            {
                faults.Add($"{file}: not a JSON object, so neither GameItems nor Balance.");
                return null;
            }

            return new Document(file, obj.ContainsKey("GameItems") ? DocumentKind.GameItems : DocumentKind.Balance, obj);
        }
        catch (JsonException e)
        {
            faults.Add($"{file}: malformed JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{file}: cannot be read: {e.Message}");
        }

        return null;
    }

    private static T? Read<T>(Document? document, string shippedName, ResourceLoader shipped, List<string> faults)
        where T : class
    {
        if (document == null)
        {
            try
            {
                var record = JsonSerializerQuorv.GetDtoFromConfigFor<T>(shipped, shippedName);
                if (record == null)
                {
                    faults.Add($"the shipped {shippedName} document is missing under {shipped.RootFolder}.");
                }

                return record;
            }
            catch (JsonException e)
            {
                faults.Add($"the shipped {shippedName}: the document does not fit its records: {e.Message}");
                return null;
            }
        }

        return JsonSerializerQuorv.DeserializeReportingValueFaults<T>(document.Root,
            (path, message) => faults.Add($"{document.File}: {path}: {WithoutPath(message)}"));
    }

    // Newtonsoft ends its messages with ". Path 'X', line L, position P."; the fault already starts with the path.
    private static string WithoutPath(string message)
    {
        var at = message.IndexOf(" Path '", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    /// <summary>
    /// True when a validator fault is about a value the reader already reported: same file, same entry
    /// ("GameItems[2]") and the same field name.
    /// </summary>
    private static bool SameValue(string misread, string fault)
    {
        var parts = misread.Split(": ", 3);
        if (parts.Length < 3 || !fault.StartsWith(parts[0] + ": ", StringComparison.Ordinal))
        {
            return false;
        }

        var path = parts[1];
        var dot = path.LastIndexOf('.');
        var entry = dot < 0 ? "" : path[..dot];
        var field = dot < 0 ? path : path[(dot + 1)..];
        var rest = fault[(parts[0].Length + 2)..];
        if (!rest.Contains(field, StringComparison.Ordinal))
        {
            return false;
        }

        // The entry itself, or the one after it: a row is also compared with the row before ("does not rise
        // above the level below").
        return entry.Length == 0 || rest.StartsWith(entry, StringComparison.Ordinal) || rest.StartsWith(NextEntry(entry), StringComparison.Ordinal);
    }

    // "GameItems[2]" → "GameItems[3]"; an entry without an index has no next one.
    private static string NextEntry(string entry)
    {
        var open = entry.LastIndexOf('[');
        return entry.EndsWith(']') && open >= 0 && int.TryParse(entry.AsSpan(open + 1, entry.Length - open - 2), out var index)
            ? entry[..(open + 1)] + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]"
            : entry;
    }

    /// <summary>The validator names documents as the game loads them; a designer wants the file they edited.</summary>
    private static string NameFile(string fault, string? gameItemsFile, string? balanceFile)
    {
        var gameItemsDocument = JsonSerializerQuorv.ConfigsFolderPath + ConfigsManager.GameItemsConfigFileName;
        var balanceDocument = JsonSerializerQuorv.ConfigsFolderPath + ConfigsManager.BalanceConfigFileName;
        fault = fault.Replace(gameItemsDocument + ":", (gameItemsFile ?? "the shipped GameItems") + ":", StringComparison.Ordinal);
        fault = fault.Replace(balanceDocument + ":", (balanceFile ?? "the shipped Balance") + ":", StringComparison.Ordinal);
        return fault;
    }
}
