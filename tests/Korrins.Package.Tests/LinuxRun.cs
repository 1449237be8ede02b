namespace Korrins.Package.Tests;

/// <summary>
/// The Linux archive unpacked into an empty folder and played by a player with an empty environment: only HOME,
/// the display, and a PATH holding the two commands the launcher uses (no .NET anywhere on it).
/// </summary>
public sealed record LinuxRun(string Unpacked, string Home, Tools.Result Result, string FirstSpeech)
{
    public static LinuxRun Play(Packages packages)
    {
        var work = Path.Combine(packages.Work, "linux");
        var unpackInto = Path.Combine(work, "unpacked");
        var home = Path.Combine(work, "home");
        var bin = Path.Combine(work, "bin");
        Directory.CreateDirectory(unpackInto);
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(bin);
        var untar = Tools.Run("tar", ["-xzf", packages.LinuxArchive, "-C", unpackInto], work, TimeSpan.FromMinutes(2));
        Assert.True(untar.ExitCode == 0, untar.ToString());
        var unpacked = Assert.Single(Directory.GetDirectories(unpackInto));
        foreach (var tool in new[] { "dirname", "readlink" })
        {
            File.CreateSymbolicLink(Path.Combine(bin, tool), Path.Combine("/usr/bin", tool));
        }

        var firstSpeech = Path.Combine(work, "first-speech.png");
        var script = Path.Combine(work, "play.txt");
        File.WriteAllText(script, Packages.Script(firstSpeech, tapOn: true));
        var run = Path.Combine(work, "run.sh");
        File.WriteAllText(run, $"""
            exec env -i HOME="{home}" PATH="{bin}" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "{unpacked}/korrins" --script "{script}"
            """);
        var result = Tools.RunUnderXvfb(run, work, TimeSpan.FromMinutes(3));
        return new LinuxRun(unpacked, home, result, firstSpeech);
    }
}
