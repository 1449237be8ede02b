/*
 * Cross-checks the names used in parsed balance documents against shipped resources and words each
 * miss as one line of text. Load reads the atlas and every language table once into sets, while
 * animation files are looked up one by one through the loader it keeps. Both check methods are
 * iterators, so no entry is examined until the caller enumerates the result. They only read the
 * loaded sets, so they can run in either order.
 */
using System.Globalization;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Ui;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korrins.ConfigCheck;

/// <summary>
/// The names the game ships that the balance documents point at: the creatures' sprites in their atlas, the
/// animation files and every language's terms. A name the game cannot find shows as a missing picture or a raw
/// term in the window, so the checker reports it before a player sees it.
/// </summary>
public sealed class ShippedNames
{
    private readonly HashSet<string> _sprites;
    private readonly ResourceLoader _resources;
    private readonly IReadOnlyList<(string Language, HashSet<string> Terms)> _languages;

    private ShippedNames(HashSet<string> sprites, ResourceLoader resources, IReadOnlyList<(string, HashSet<string>)> languages)
    {
        _sprites = sprites;
        _resources = resources;
        _languages = languages;
    }

    /// <summary>
    /// An atlas or language table that KeysOf can't read gives an empty set rather than an
    /// exception, so names looked up in it are then reported as missing.
    /// </summary>
    public static ShippedNames Load(ResourceLoader resources)
    {
        // Ordinal comparison makes a name that differs only in letter case count as missing.
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        foreach (var region in KeysOf(resources, ResourcesManager.GameItemsAtlasPath, "regions"))
        {
            sprites.Add(region);
        }

        var languages = LanguageSettings.Languages
            .Select(l => (l.Language, new HashSet<string>(KeysOf(resources, LocalizationManager.DefaultFolder + "/" + l.Language, null), StringComparer.Ordinal)))
            .ToList();
        return new ShippedNames(sprites, resources, languages);
    }

    public IEnumerable<string> CheckGameItems(GameItemsDto gameItems, string file)
    {
        // A null list counts as empty. The index is the position in the document, and null entries
        // still use one up, so a reported GameItems[3] is the fourth element.
        for (var i = 0; i < (gameItems.GameItems?.Count ?? 0); i++)
        {
            var item = gameItems.GameItems![i];
            if (item == null)
            {
                continue;
            }

            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: GameItems[{1}]", file, i);
            // An empty sprite name passes without a fault, unlike an empty AnimationName below.
            if (item.TopDownViewSpriteName.Length > 0 && !_sprites.Contains(item.TopDownViewSpriteName))
            {
                yield return $"{entry}: TopDownViewSpriteName \"{item.TopDownViewSpriteName}\" is not a sprite of the shipped creature atlas.";
            }

            if (item.AnimationName.Length == 0)
            {
                yield return $"{entry}: AnimationName is empty.";
            }
            else if (_resources.FindFile(SkeletonDataLibrary.DefaultFolder + "/" + item.AnimationName, ".json") == null)
            {
                yield return $"{entry}: AnimationName \"{item.AnimationName}\" names no shipped animation ({SkeletonDataLibrary.DefaultFolder}/{item.AnimationName}.json).";
            }
        }
    }

    public IEnumerable<string> CheckBalance(BalanceConfigDto balance, string file)
    {
        for (var i = 0; i < (balance.QuestsInfo?.Count ?? 0); i++)
        {
            var quest = balance.QuestsInfo![i];
            if (quest == null || quest.Text.Length == 0)
            {
                continue;
            }

            // Gathers the languages lacking the term, so a quest gives at most one fault: absent
            // from two of the tables, it yields a single line naming both.
            var missing = _languages.Where(l => !l.Terms.Contains(quest.Text)).Select(l => l.Language).ToList();
            if (missing.Count > 0)
            {
                yield return string.Format(CultureInfo.InvariantCulture, "{0}: QuestsInfo[{1}]: Text \"{2}\" is not a term of {3}.",
                    file, i, quest.Text, string.Join(", ", missing));
            }
        }
    }

    // The keys of a shipped JSON object (a language table), or the "name"s of one of its arrays (an atlas).
    private static IEnumerable<string> KeysOf(ResourceLoader resources, string path, string? array)
    {
        JToken? root;
        try
        {
            var text = resources.LoadText(path);
            root = text == null ? null : JToken.Parse(text);
        }
        catch (JsonException)
        {
            // Malformed JSON ends up like a missing resource: null here, then an empty result
            // below. Other exceptions reach the caller.
            root = null;
        }

        if (root is not JObject obj)
        {
            return [];
        }

        // With an array name, a missing array, elements that aren't objects and objects without a
        // "name" drop out silently. ToList reads everything now instead of on each enumeration.
        return array == null
            ? obj.Properties().Select(p => p.Name).ToList()
            : (obj[array] as JArray ?? []).OfType<JObject>().Select(r => (string?)r["name"]).OfType<string>().ToList();
    }
}
