using System.Text.RegularExpressions;

namespace Korrins.Package.Tests;

/// <summary>
/// The Linux and Windows packages, made once for all package tests by the release script (or taken from the
/// folder named by KORRINS_PACKAGES, to try packages already made), and the Linux game's first run, which the
/// Windows test compares itself with.
/// </summary>
public sealed partial class Packages : IDisposable
{
    /// <summary>Set to an artifacts folder to test the packages in it instead of making new ones.</summary>
    public const string PackagesVariable = "KORRINS_PACKAGES";

    private static readonly TimeSpan ReleaseTimeout = TimeSpan.FromMinutes(20);
    private readonly Lazy<LinuxRun> _linux;

    public Packages()
    {
        Root = Tools.RepositoryRoot();
        Work = Directory.CreateTempSubdirectory("korrins-packages-").FullName;
        var given = Environment.GetEnvironmentVariable(PackagesVariable);
        if (!string.IsNullOrEmpty(given))
        {
            Folder = Path.GetFullPath(given);
        }
        else
        {
            Folder = Path.Combine(Root, "artifacts");
            var release = Tools.Run("bash", [Path.Combine(Root, "packaging", "release.sh"), "linux-x64", "win-x64"], Root, ReleaseTimeout);
            if (release.ExitCode != 0)
            {
                throw new InvalidOperationException("packaging/release.sh failed: " + release);
            }
        }

        LinuxArchive = Single("korrins-*-linux-x64.tar.gz");
        WindowsArchive = Single("korrins-*-win-x64.zip");
        Version = VersionInName().Match(Path.GetFileName(LinuxArchive)).Groups[1].Value;
        _linux = new Lazy<LinuxRun>(() => LinuxRun.Play(this));
    }

    public string Root { get; }

    /// <summary>A scratch folder for this test run; deleted at the end.</summary>
    public string Work { get; }

    public string Folder { get; }

    public string LinuxArchive { get; }

    public string WindowsArchive { get; }

    public string Version { get; }

    /// <summary>The Linux archive unpacked and played once, in an empty environment.</summary>
    public LinuxRun Linux => _linux.Value;

    /// <summary>The commit the packages were made from.</summary>
    public string Commit => Tools.Run("git", ["rev-parse", "HEAD"], Root, TimeSpan.FromSeconds(30)).StdOut.Trim();

    /// <summary>
    /// The script both systems' games play: the first speech is up a few seconds after the loading screen
    /// (the script's waits count the game's own frames, so a slow machine waits as long in game time), is
    /// photographed, and on Linux tapped away.
    /// </summary>
    public static string Script(string screenshot, bool tapOn) => $"""
        wait 4
        screenshot {screenshot}
        {(tapOn ? "tap 270 80\nwait 1.5" : "")}
        quit
        """;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Single(string pattern)
    {
        var found = Directory.GetFiles(Folder, pattern);
        return found.Length == 1 ? found[0] : throw new InvalidOperationException($"{found.Length} files match {pattern} in {Folder}");
    }

    [GeneratedRegex(@"^korrins-(.+)-(linux|win)-x64\.")]
    private static partial Regex VersionInName();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackagesCollection : ICollectionFixture<Packages>
{
    public const string Name = "Release packages";
}

/// <summary>A test that needs a virtual display: skipped, not failed, where there is none.</summary>
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(string? alsoNeeds = null)
    {
        if (!Tools.Has("xvfb-run"))
        {
            Skip = "xvfb-run is not installed";
        }
        else if (alsoNeeds != null && !Tools.Has(alsoNeeds))
        {
            Skip = alsoNeeds + " is not installed";
        }
    }
}
