namespace Korrins.Desktop.Hosting;

/// <summary>
/// The locale the system asks programs to speak: the first set of LC_ALL, LC_MESSAGES and LANG, in the order the
/// C library reads them for messages; null when none is set (or only to "C"/"POSIX", which name no language).
/// </summary>
public static class SystemLocale
{
    public static string? Read() => Read(Environment.GetEnvironmentVariable);

    public static string? Read(Func<string, string?> variable)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value is "C" or "POSIX" ? null : value;
            }
        }

        return null;
    }
}
