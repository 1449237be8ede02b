using System.Text.Json;
using Korrins.Game.Save;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Ui;

/// <summary>
/// The language the player chose, kept in "settings.json" in the settings folder and applied the moment it is read
/// or chosen: every bound label translates itself again, no restart. The choice belongs to the player at this
/// computer rather than to the progress, so a reset or a save kept aside does not change it; and it is read
/// before anything is built, so even the loading screen speaks it. A missing, damaged or unknown choice gives
/// English.
/// </summary>
public sealed class LanguageSettings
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

    public LanguageSettings(LocalizationManager localization, string dataFolder)
    {
        _localization = localization;
        _path = Path.Combine(dataFolder, FileName);
        var chosen = Read(_path);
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
        var text = JsonSerializer.Serialize(new SettingsFileDto { Language = language });
        FileManager.SafeWriteToFile(text, _path);
        OnLanguageChanged?.Invoke(language);
    }

    private static bool IsShipped(string language) => Languages.Any(l => l.Language == language);

    private static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            return JsonSerializer.Deserialize<SettingsFileDto>(File.ReadAllText(path))?.Language;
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
}
