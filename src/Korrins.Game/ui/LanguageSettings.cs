using System.Text.Json;
using System.Text.Json.Serialization;
using Korrins.Game.Save;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Ui;

/// <summary>
/// The language the player chose, kept in "settings.json" in the settings folder and applied the moment it is read
/// or chosen: every bound label translates itself again, no restart. The choice belongs to the player at this
/// computer rather than to the progress, so a reset or a save kept aside does not change it; and it is read
/// before anything is built, so even the loading screen speaks it. On the first start (no choice kept yet) the
/// language comes from the system's locale and is kept as the choice; a damaged or unknown choice gives English.
/// </summary>
public sealed partial class LanguageSettings
{
    public const string FileName = "settings.json";

    /// <summary>The languages the game ships, each with the name it calls itself.</summary>
    public static readonly IReadOnlyList<(string Language, string NativeName)> Languages =
    [
        (LocalizationManager.DefaultLanguage, "English"),
        ("German", "Deutsch"),
    ];

    private readonly LocalizationManager _localization;
    private readonly string _path;

    /// <param name="systemLocale">The system's locale name ("de_DE.UTF-8"), or null when the platform has none.</param>
    public LanguageSettings(LocalizationManager localization, string dataFolder, string? systemLocale = null)
    {
        _localization = localization;
        _path = Path.Combine(dataFolder, FileName);
        var chosen = Read(_path, out var firstStart);
        if (firstStart)
        {
            chosen = FromLocale(systemLocale);
            Log.Info($"First start: the system's locale {systemLocale ?? "(none)"} gives {chosen}.");
            Keep(chosen);
        }

        if (chosen != null && chosen != _localization.CurrentLanguage)
        {
            if (IsShipped(chosen))
            {
                _localization.CurrentLanguage = chosen;
            }
            else
            {
                Log.Info($"The language {chosen} in {FileName} is not one of the game's; the game speaks {_localization.CurrentLanguage}.");
            }
        }
    }

    /// <summary>Raised after the language changed, with the new one.</summary>
    public event Action<string>? OnLanguageChanged;

    public string Language => _localization.CurrentLanguage;

    /// <summary>Switches every text to <paramref name="language"/> at once and remembers it for the next start.</summary>
    public void Choose(string language)
    {
        if (!IsShipped(language) || language == _localization.CurrentLanguage)
        {
            return;
        }

        _localization.CurrentLanguage = language;
        Keep(language);
        OnLanguageChanged?.Invoke(language);
    }

    /// <summary>The game's language for a locale name: German for any "de…" locale, English for every other or none.</summary>
    public static string FromLocale(string? locale) =>
        locale != null && locale.StartsWith("de", StringComparison.OrdinalIgnoreCase) ? "German" : LocalizationManager.DefaultLanguage;

    private void Keep(string language)
    {
        var text = JsonSerializer.Serialize(new SettingsFileDto { Language = language }, SettingsJson.Default.SettingsFileDto);
        FileManager.SafeWriteToFile(text, _path);
    }

    private static bool IsShipped(string language) => Languages.Any(l => l.Language == language);

    /// <summary>Readies the file's reader on the thread pool (its first use takes a while), for a host to call before its window opens.</summary>
    public static void PreloadReader() =>
        Task.Run(() => JsonSerializer.Deserialize("{\"Language\":null}", SettingsJson.Default.SettingsFileDto));

    private static string? Read(string path, out bool firstStart)
    {
        firstStart = false;
        try
        {
            if (!File.Exists(path))
            {
                firstStart = true;
                return null;
            }

            return JsonSerializer.Deserialize(File.ReadAllText(path), SettingsJson.Default.SettingsFileDto)?.Language;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info($"The settings file is unreadable ({e.Message}); the game speaks English.");
            return null;
        }
    }

    private sealed class SettingsFileDto
    {
        public string? Language { get; set; }
    }

    // The file's reader and writer made at build time: the serializer's first use by reflection cost the start
    // tens of milliseconds before the loading screen could be drawn.
    [JsonSerializable(typeof(SettingsFileDto))]
    private sealed partial class SettingsJson : JsonSerializerContext;
}
