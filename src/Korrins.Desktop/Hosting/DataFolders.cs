using Korrins.Game.Ui;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// Where the game keeps what it writes, in the places each system expects: the player's data (saves, tournament,
/// reminders, analytics), the settings and the remembered window, the logs, and files that can be made again.
/// Linux follows the XDG base folders (data, config, state, cache), Windows keeps everything under the user's local
/// application data, macOS under Application Support with the logs in the user's Logs folder. --data-dir DIR keeps
/// everything under DIR, logs in DIR/logs.
/// </summary>
/// <param name="Data">Saves, the tournament, the reminders, analytics.</param>
/// <param name="Config">settings.json and window.json.</param>
/// <param name="Logs">The run logs themselves (not a parent folder).</param>
/// <param name="Cache">Files that can be deleted and made again.</param>
public sealed record DataFolders(string Data, string Config, string Logs, string Cache)
{
    public const string AppFolderName = "Korrins";

    /// <summary>The systems whose folder conventions the game follows.</summary>
    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    public static Platform CurrentPlatform =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>Everything under one folder, as --data-dir asks.</summary>
    public static DataFolders Under(string folder)
    {
        var root = Path.GetFullPath(folder);
        return new DataFolders(root, root, Path.Combine(root, LogFile.FolderName), root);
    }

    /// <summary>
    /// The folders of this user on <paramref name="platform"/>. <paramref name="environment"/> reads an environment
    /// variable, <paramref name="home"/> is the user's home folder and <paramref name="localAppData"/> the
    /// Windows local application data folder as the system reports it. Null (with a reason) when there is no home.
    /// </summary>
    public static DataFolders? ForUser(Platform platform, Func<string, string?> environment, string? home, string? localAppData,
        out string? problem)
    {
        problem = null;
        switch (platform)
        {
            case Platform.Windows:
            {
                var local = NonEmpty(localAppData) ?? Absolute(environment("LOCALAPPDATA"));
                if (local == null)
                {
                    problem = "there is no local application data folder (is LOCALAPPDATA set?)";
                    return null;
                }

                var root = Path.Combine(local, AppFolderName);
                return new DataFolders(root, root, Path.Combine(root, LogFile.FolderName), Path.Combine(root, "cache"));
            }

            case Platform.MacOS:
            {
                if (NonEmpty(home) is not { } user)
                {
                    problem = "there is no home folder (is HOME set?)";
                    return null;
                }

                var library = Path.Combine(user, "Library");
                var support = Path.Combine(library, "Application Support", AppFolderName);
                return new DataFolders(support, support, Path.Combine(library, "Logs", AppFolderName), Path.Combine(library, "Caches", AppFolderName));
            }

            default:
            {
                // A relative XDG path is invalid and ignored, as the base-folder rules say: the fallback is used.
                string? Base(string variable, params string[] fallback) =>
                    Absolute(environment(variable)) ?? (NonEmpty(home) is { } user ? Path.Combine([user, .. fallback]) : null);

                var data = Base("XDG_DATA_HOME", ".local", "share");
                var config = Base("XDG_CONFIG_HOME", ".config");
                var state = Base("XDG_STATE_HOME", ".local", "state");
                var cache = Base("XDG_CACHE_HOME", ".cache");
                if (data == null || config == null || state == null || cache == null)
                {
                    problem = "there is no home folder (is HOME set?)";
                    return null;
                }

                return new DataFolders(Path.Combine(data, AppFolderName), Path.Combine(config, AppFolderName),
                    Path.Combine(state, AppFolderName, LogFile.FolderName), Path.Combine(cache, AppFolderName));
            }
        }
    }

    /// <summary>The folders of the user running the game, on this system.</summary>
    public static DataFolders? ForCurrentUser(out string? problem) =>
        ForUser(CurrentPlatform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : null,
            out problem);

    /// <summary>
    /// What earlier versions kept in the data folder and now lives elsewhere, as (old path, new path) pairs: the
    /// settings and the window beside the data, the logs in the data folder's "logs". Folders are marked by a
    /// trailing separator. Nothing when the places are the same (--data-dir, Windows).
    /// </summary>
    public IReadOnlyList<(string From, string To)> EarlierPlaces()
    {
        var moves = new List<(string, string)>();
        if (!SamePath(Data, Config))
        {
            moves.Add((Path.Combine(Data, LanguageSettings.FileName), Path.Combine(Config, LanguageSettings.FileName)));
            moves.Add((Path.Combine(Data, WindowPlacement.FileName), Path.Combine(Config, WindowPlacement.FileName)));
        }

        var oldLogs = Path.Combine(Data, LogFile.FolderName);
        if (!SamePath(oldLogs, Logs))
        {
            moves.Add((oldLogs + Path.DirectorySeparatorChar, Logs + Path.DirectorySeparatorChar));
        }

        return moves;
    }

    /// <summary>Creates the folders the game writes into at once (the cache is made by whoever first needs it).</summary>
    public void Create()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Logs);
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static string? Absolute(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;
}
