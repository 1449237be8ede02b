/*
 * Turns a list of paths into at most one GameItems and one Balance document and collects the
 * faults found in them as text. Check drives the rest: FilesOf expands each path, KindOf sorts the
 * files by content, Read loads each document or its shipped counterpart, and the validator and the
 * ConfigsManager constructor then judge the pair. One fault list is passed through the helpers,
 * which add to it where they fail. NameFile rewrites the last two steps' messages to point at the
 * caller's files.
 */
using Korrins.Game.Config;
using Korrins.Runtime.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korrins.ConfigCheck;

/// <summary>
/// Finds the two balance documents among the paths a designer gives (files or folders), fills in the shipped
/// document for one that is not given, and runs the game's own validator over the pair. Every fault names the
/// file it is in.
/// </summary>
public static class ConfigFiles
{
    /// <summary>
    /// A null file means that no document of that kind was found among the paths; an empty Faults
    /// list means the pair passed.
    /// </summary>
    public sealed record Result(string? GameItemsFile, string? BalanceFile, IReadOnlyList<string> Faults);

    public static Result Check(IReadOnlyList<string> paths, ResourceLoader shipped)
    {
        var faults = new List<string>();
        string? gameItemsFile = null;
        string? balanceFile = null;
        // The first document of a kind is kept and later ones become faults. Giving a folder and
        // also the Balance.json inside it counts as two Balance documents, since paths are not
        // compared.
        foreach (var path in paths)
        {
            foreach (var file in FilesOf(path, faults))
            {
                // Unknown needs no case here, because KindOf has already added the fault for it.
                switch (KindOf(file, faults))
                {
                    case DocumentKind.GameItems when gameItemsFile != null:
                        faults.Add($"{file}: a second GameItems document (the first is {gameItemsFile}); give one of each.");
                        break;
                    case DocumentKind.GameItems:
                        gameItemsFile = file;
                        break;
                    case DocumentKind.Balance when balanceFile != null:
                        faults.Add($"{file}: a second Balance document (the first is {balanceFile}); give one of each.");
                        break;
                    case DocumentKind.Balance:
                        balanceFile = file;
                        break;
                }
            }
        }

        // Stops before the shipped documents are filled in. Otherwise a file that could not be
        // identified would be replaced by the shipped one, and the check would judge a document
        // nobody gave.
        if (faults.Count > 0)
        {
            return new Result(gameItemsFile, balanceFile, faults);
        }

        var gameItems = Read<GameItemsDto>(gameItemsFile, ConfigsManager.GameItemsConfigFileName, shipped, faults);
        // Both documents are read before either is tested for null, so one run reports the load
        // faults of both.
        var balance = Read<BalanceConfigDto>(balanceFile, ConfigsManager.BalanceConfigFileName, shipped, faults);
        if (gameItems == null || balance == null)
        {
            return new Result(gameItemsFile, balanceFile, faults);
        }

        foreach (var fault in ConfigValidator.Validate(gameItems, balance))
        {
            faults.Add(NameFile(fault, gameItemsFile, balanceFile));
        }

        // The duplicate quest id refusal lives in the loader, not the validator.
        try
        {
            // Built only for the exception it may throw; the object itself is discarded.
            _ = new ConfigsManager(gameItems, balance);
        }
        catch (ConfigLoadException e)
        {
            faults.Add(NameFile(e.Message, gameItemsFile, balanceFile));
        }

        return new Result(gameItemsFile, balanceFile, faults);
    }

    private enum DocumentKind
    {
        Unknown,
        GameItems,
        Balance,
    }

    private static IEnumerable<string> FilesOf(string path, List<string> faults)
    {
        if (File.Exists(path))
        {
            // A file is accepted under any name, since KindOf goes by content; only a folder is
            // searched by the two fixed names.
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
    private static DocumentKind KindOf(string file, List<string> faults)
    {
        try
        {
            var root = JToken.Parse(File.ReadAllText(file));
            if (root is not JObject obj)
            {
                faults.Add($"{file}: not a JSON object, so neither GameItems nor Balance.");
                return DocumentKind.Unknown;
            }

            // Anything that is an object without this exact key counts as Balance, so {} does too.
            // Whether it really fits is left to Read and the validator.
            return obj.ContainsKey("GameItems") ? DocumentKind.GameItems : DocumentKind.Balance;
        }
        catch (JsonException e)
        {
            faults.Add($"{file}: malformed JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{file}: cannot be read: {e.Message}");
        }

        return DocumentKind.Unknown;
    }

    /// <summary>
    /// Returns null only after adding a fault, which lets Check stop on null without a message of
    /// its own.
    /// </summary>
    private static T? Read<T>(string? file, string shippedName, ResourceLoader shipped, List<string> faults)
        where T : class
    {
        try
        {
            if (file == null)
            {
                // Thrown to the catch below, so a missing shipped document is reported as a fault
                // like the others.
                return JsonSerializerQuorv.GetDtoFromConfigFor<T>(shipped, shippedName)
                       ?? throw new ConfigLoadException($"the shipped {shippedName} document is missing under {shipped.RootFolder}");
            }

            var record = JsonSerializerQuorv.Deserialize<T>(File.ReadAllText(file));
            if (record == null)
            {
                faults.Add($"{file}: the document is empty.");
            }

            return record;
        }
        catch (JsonException e)
        {
            // With no file given, the shipped document was the one that failed, so its name stands
            // in for the path.
            faults.Add($"{file ?? shippedName}: the document does not fit its records: {e.Message}");
        }
        catch (ConfigLoadException e)
        {
            faults.Add(e.Message);
        }

        return null;
    }

    /// <summary>The validator names documents as the game loads them; a designer wants the file they edited.</summary>
    private static string NameFile(string fault, string? gameItemsFile, string? balanceFile)
    {
        var gameItemsDocument = JsonSerializerQuorv.ConfigsFolderPath + ConfigsManager.GameItemsConfigFileName;
        var balanceDocument = JsonSerializerQuorv.ConfigsFolderPath + ConfigsManager.BalanceConfigFileName;
        if (gameItemsFile != null)
        {
            // The colon ties the match to the document's name at the head of a message, so the
            // bare name elsewhere is kept. A document that was not given keeps the name the game
            // uses.
            fault = fault.Replace(gameItemsDocument + ":", gameItemsFile + ":", StringComparison.Ordinal);
        }

        if (balanceFile != null)
        {
            fault = fault.Replace(balanceDocument + ":", balanceFile + ":", StringComparison.Ordinal);
        }

        return fault;
    }
}
