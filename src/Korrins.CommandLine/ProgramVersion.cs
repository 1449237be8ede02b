using System.Reflection;

namespace Korrins.CommandLine;

/// <summary>The version line every program prints for --version.</summary>
public static class ProgramVersion
{
    /// <summary>The program's name and the version the build stamped on its assembly (with the commit, when the
    /// build knows it).</summary>
    public static string Text(string program, Assembly? assembly = null)
    {
        var stamped = (assembly ?? Assembly.GetEntryAssembly())?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return $"{program} {stamped ?? "(unknown version)"}";
    }
}
