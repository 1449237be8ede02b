using System.Globalization;
using System.Reflection;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Config;

/// <summary>
/// The build's version text: the application version, the commit it was built from and that commit's UTC time
/// (the build date; taken from the commit rather than the clock, so the same commit always builds the same text).
/// </summary>
public static class BuildConstants
{
    public const string BuildVariablesResourcePath = "Configs/Dev/BuildVariables";
    private const string UnknownBuildDate = "unknownBuildDate";
    private static string? _buildDate;

    /// <summary>The build date written by the build into the text resource, read once.</summary>
    public static string BuildDate => _buildDate ??= ReadBuildDate(ResourceLoader.Default);

    /// <summary>"v{version}({build date})", shown in the settings window.</summary>
    public static string GetFullVersionString() =>
        string.Format(CultureInfo.InvariantCulture, "v{0}({1})", ApplicationVersion, BuildDate);

    /// <summary>The application's version, from the game assembly (the project's Version property).</summary>
    public static string ApplicationVersion { get; } =
        typeof(BuildConstants).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(BuildConstants).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The commit the build came from (its full hash), or "unknown" when built outside a repository.</summary>
    public static string Commit { get; } = CommitOf(
        typeof(BuildConstants).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The part after '+' of an informational version ("0.1.0+3f2a…"), which the build fills from the repository.</summary>
    internal static string CommitOf(string? informationalVersion)
    {
        var plus = informationalVersion?.IndexOf('+', StringComparison.Ordinal) ?? -1;
        return plus >= 0 && plus + 1 < informationalVersion!.Length ? informationalVersion[(plus + 1)..] : "unknown";
    }

    internal static string ReadBuildDate(ResourceLoader resources)
    {
        var text = resources.LoadText(BuildVariablesResourcePath)?.Trim();
        return string.IsNullOrEmpty(text) ? UnknownBuildDate : text;
    }

    /// <summary>
    /// The build step: writes the current UTC time ("yyyy-MM-dd_HH:mm") into the build-variables resource under
    /// <paramref name="resourcesFolder"/>. The project's build runs the same step on every build.
    /// </summary>
    public static void UpdateBuildtimeConstants(string resourcesFolder, TimeProvider timeProvider)
    {
        var path = Path.GetFullPath(Path.Combine(resourcesFolder, BuildVariablesResourcePath + ".txt")).Replace('\\', '/');
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, timeProvider.GetUtcNow().ToString("yyyy-MM-dd_HH:mm", CultureInfo.InvariantCulture));
    }
}
