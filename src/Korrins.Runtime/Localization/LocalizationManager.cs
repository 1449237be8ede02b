using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Localization;

/// <summary>
/// Turns terms into the current language's text. Each language is one table under the resource folder
/// ("Localization/English": a JSON object of term → text). Texts may hold parameters in braces ("Level {LEVEL}"),
/// filled from the caller's values; a term missing from the table is shown as the term itself (its parameters
/// filled too) and warned about once. Changing the language raises <see cref="OnLocalizeEvent"/> so every
/// bound label translates itself again.
/// </summary>
public sealed class LocalizationManager
{
    public const string DefaultFolder = "Localization";
    public const string DefaultLanguage = "English";

    private static readonly ConditionalWeakTable<Scenes.Scene, LocalizationManager> ByScene = [];

    private readonly ResourceLoader? _resources;
    private readonly string _folder;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Dictionary<string, string> _current = new(StringComparer.Ordinal);

    /// <summary>Tables come from <paramref name="resources"/>; the default language is loaded at once.</summary>
    public LocalizationManager(ResourceLoader resources, string language = DefaultLanguage, string folder = DefaultFolder)
    {
        _resources = resources;
        _folder = folder;
        CurrentLanguage = language;
    }

    /// <summary>Tables are added with <see cref="AddTable"/> (tests, generated texts).</summary>
    public LocalizationManager()
    {
        _folder = DefaultFolder;
        CurrentLanguage = DefaultLanguage;
    }

    /// <summary>Raised after the language changed.</summary>
    public event Action? OnLocalizeEvent;

    public string CurrentLanguage
    {
        get;
        set
        {
            var table = FindTable(value);
            if (table == null)
            {
                if (field != null)
                {
                    Log.Warning($"Localization language not found: {value}; staying with {field}");
                    return;
                }

                // The first language is kept even without a table: every term then shows as itself.
                table = new Dictionary<string, string>(StringComparer.Ordinal);
            }

            field = value;
            _current = table;
            _warned.Clear();
            OnLocalizeEvent?.Invoke();
        }
    }

    /// <summary>The languages with a table in the resource folder (and those added).</summary>
    public IReadOnlyList<string> AvailableLanguages
    {
        get
        {
            var names = new SortedSet<string>(_tables.Keys, StringComparer.Ordinal);
            var dir = _resources == null ? null : Path.Combine(_resources.RootFolder, _folder);
            if (dir != null && Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
                {
                    names.Add(Path.GetFileNameWithoutExtension(file));
                }
            }

            return [.. names];
        }
    }

    /// <summary>Adds or replaces a language's table; the current language sees it at once.</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> entries)
    {
        var table = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        _tables[language] = table;
        if (string.Equals(language, CurrentLanguage, StringComparison.Ordinal))
        {
            _current = table;
            _warned.Clear();
            OnLocalizeEvent?.Invoke();
        }
    }

    /// <summary>
    /// No text of the game comes near this (the longest is about 120 characters); a longer one is cut, so that
    /// laying it out stays quick whatever a table holds.
    /// </summary>
    public const int MaxTextLength = 1000;

    /// <summary>
    /// Reads a table: one JSON object whose properties are terms and whose string values are texts. Control
    /// characters other than the line break and the characters that turn the writing direction are taken out
    /// (they would draw outside their boxes), and texts longer than <see cref="MaxTextLength"/> are cut; either
    /// is told in one warning naming <paramref name="name"/>.
    /// </summary>
    public static Dictionary<string, string> ParseTable(string json, string name = "a localization table")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            int cut = 0, cleaned = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                table[p.Name] = Clean(text, ref cut, ref cleaned);
            }

            if (cut > 0 || cleaned > 0)
            {
                Log.Warning($"The texts of {name} were cleaned: {cut} longer than {MaxTextLength} characters were cut, " +
                    $"{cleaned} had control or writing-direction characters taken out.");
            }

            return table;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("Localization table is not a JSON object of texts: " + e.Message, e);
        }
    }

    private static string Clean(string text, ref int cut, ref int cleaned)
    {
        if (text.Any(IsUnwanted))
        {
            cleaned++;
            text = string.Concat(text.Where(c => !IsUnwanted(c)));
        }

        if (text.Length > MaxTextLength)
        {
            // Never between the halves of a surrogate pair.
            var end = char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
            text = text[..end];
            cut++;
        }

        return text;
    }

    /// <summary>Control characters but the line break, and the marks, embeddings, overrides and isolates of writing direction.</summary>
    private static bool IsUnwanted(char c) =>
        (char.IsControl(c) && c != '\n') || c == '\u061C' || c == '\u200E' || c == '\u200F' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    private Dictionary<string, string>? FindTable(string language)
    {
        if (_tables.TryGetValue(language, out var table))
        {
            return table;
        }

        if (_resources == null || string.IsNullOrWhiteSpace(language))
        {
            return null;
        }

        var json = _resources.LoadText(_folder + "/" + language);
        if (json == null)
        {
            return null;
        }

        try
        {
            table = ParseTable(json, "the localization table " + language);
        }
        catch (FormatException e)
        {
            Log.Error($"Localization table {language} could not be read: {e.Message}");
            return null;
        }

        _tables[language] = table;
        return table;
    }

    public bool HasTerm(string term) => _current.ContainsKey(term);

    public bool TryGetTranslation(string term, out string text) => _current.TryGetValue(term, out text!);

    /// <summary>The suffix of a term's singular form ("Watch {N} advert" beside "Watch {N} adverts"), used for a count of 1.</summary>
    public const string SingularSuffix = "_One";

    /// <summary>
    /// The term's text with its parameters filled, in the singular form when <paramref name="countParameter"/>'s
    /// value is "1" and the table has the term with <see cref="SingularSuffix"/>; otherwise the term's own text.
    /// </summary>
    public string GetTranslation(string term, IReadOnlyDictionary<string, string>? parameters, string? countParameter)
    {
        if (countParameter != null && parameters != null && parameters.TryGetValue(countParameter, out var count) && count == "1"
            && _current.ContainsKey(term + SingularSuffix))
        {
            term += SingularSuffix;
        }

        return GetTranslation(term, parameters);
    }

    /// <summary>The term's text with its parameters filled; a missing term gives the term itself (one warning).</summary>
    public string GetTranslation(string term, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrEmpty(term))
        {
            return "";
        }

        if (!_current.TryGetValue(term, out var text))
        {
            if (_warned.Add(term))
            {
                Log.Warning($"Localization term not found: {term} ({CurrentLanguage})");
            }

            text = term;
        }

        return parameters is { Count: > 0 } ? ApplyParameters(text, parameters) : text;
    }

    /// <summary>Replaces every "{NAME}" whose name has a value; other braces stay as written.</summary>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> parameters)
    {
        if (parameters.Count == 0 || text.IndexOf('{') < 0)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            if (open < 0)
            {
                break;
            }

            var close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                break;
            }

            sb.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            if (parameters.TryGetValue(name, out var value))
            {
                sb.Append(value);
                i = close + 1;
            }
            else
            {
                sb.Append('{');
                i = open + 1;
            }
        }

        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    /// <summary>Makes this the manager that <see cref="Localize"/> bindings in <paramref name="scene"/> use unless given one.</summary>
    public void Attach(Scenes.Scene scene) => ByScene.AddOrUpdate(scene, this);

    public static LocalizationManager? For(Scenes.Scene scene) => ByScene.TryGetValue(scene, out var m) ? m : null;
}
