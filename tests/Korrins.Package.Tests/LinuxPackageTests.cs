/*
 * Tests the packed Linux archive from the outside, through its files, its scripts and the output
 * of its program. The Packages fixture, shared through the collection, supplies the archive, its
 * version and commit, a work folder and the outcome of a played run, which the first test
 * inspects. The other two tests each unpack the archive into a folder of their own under that work
 * folder, so they do not disturb each other.
 */
namespace Korrins.Package.Tests;

/// <summary>The Linux archive as a player unpacks, plays, installs and removes it.</summary>
[Collection(PackagesCollection.Name)]
public sealed class LinuxPackageTests(Packages packages)
{
    /// <summary>
    /// The desktop entry, the metainfo file and the icons are all looked up under this name, so it
    /// must match the names used in the package.
    /// </summary>
    private const string AppId = "com.korrins.idlemerge";

    [DisplayFact]
    public void Unpacked_into_an_empty_folder_it_plays_without_dotnet_and_keeps_each_file_where_linux_expects_it()
    {
        var run = packages.Linux;
        Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
        var home = run.Home;

        var save = Path.Combine(home, ".local", "share", "Korrins", "KorrinsSaveFiles", "SaveFile.bin");
        Assert.True(File.Exists(save), "no save in the XDG data folder; the home holds: " + string.Join(", ", Tools.FilesUnder(home)));
        // The tap took the player past the first speech, and the save on quitting says so.
        Assert.Contains("{\"StepOrder\":1,\"TutorialStep\":\"TalkingPerson1\",\"Completed\":true}", File.ReadAllText(save), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".config", "Korrins", "window.json")), "the window is remembered in the config folder");
        // Assert.Single fails unless there is exactly one log, and returns its path for the check
        // at the end.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(home, ".local", "state", "Korrins", "logs")));

        // Nothing else lands in the home (the GL driver may keep a shader cache under .cache).
        Assert.All(Directory.GetFileSystemEntries(home), e => Assert.Contains(Path.GetFileName(e), new[] { ".local", ".config", ".cache" }));
        // The listing comes in no promised order, so the names are sorted before they are
        // compared.
        Assert.Equal(["share", "state"], Directory.GetFileSystemEntries(Path.Combine(home, ".local")).Select(Path.GetFileName).Order());

        // The window library's own chatter goes to the log, not the player's console.
        var console = run.Result.StdOut + run.Result.StdErr;
        Assert.DoesNotContain("raylib", console, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("FONT:", console, StringComparison.Ordinal);
        Assert.Contains("raylib: ", File.ReadAllText(log), StringComparison.Ordinal);
    }

    [Fact]
    public void The_archive_names_its_version_and_commit_and_ships_no_test_library()
    {
        var work = Directory.CreateDirectory(Path.Combine(packages.Work, "version")).FullName;
        Assert.Equal(0, Tools.Run("tar", ["-xzf", packages.LinuxArchive, "-C", work], work, TimeSpan.FromMinutes(2)).ExitCode);
        // The archive must unpack into a single top folder, so that it does not scatter files
        // where the player unpacks it.
        var unpacked = Assert.Single(Directory.GetDirectories(work));
        Assert.Equal($"korrins-{packages.Version}-linux-x64", Path.GetFileName(unpacked));

        // The search path is cut down to the system folders and DOTNET_ROOT is passed as null, so
        // a .NET runtime set up elsewhere on the machine is not what makes the program start.
        var version = Tools.Run(Path.Combine(unpacked, "korrins"), ["--version"], work, TimeSpan.FromMinutes(1),
            new Dictionary<string, string?> { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = null });
        Assert.Equal(0, version.ExitCode);
        // The compared text ends after the commit and its comma, so whatever follows in the
        // brackets is left open.
        Assert.StartsWith($"Korrins {packages.Version} (commit {packages.Commit}, ", version.StdOut, StringComparison.Ordinal);

        var files = Tools.FilesUnder(Path.Combine(unpacked, "app")).Select(Path.GetFileName).ToList();
        // Finding the game's own library first shows that the list is filled; the check for
        // unwanted files would pass on an empty one.
        Assert.Contains("Korrins.Game.dll", files);
        Assert.DoesNotContain(files, f => f!.Contains("Testing", StringComparison.Ordinal) || f.Contains("Headless", StringComparison.Ordinal)
            || f.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".pdb", StringComparison.Ordinal));

        var metainfo = File.ReadAllText(Path.Combine(unpacked, "share", "metainfo", AppId + ".metainfo.xml"));
        Assert.Contains($"<release version=\"{packages.Version}\"", metainfo, StringComparison.Ordinal);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            Assert.True(File.Exists(Path.Combine(unpacked, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png")), $"no {size} px icon");
        }
    }

    [Fact]
    public void Install_puts_the_game_in_the_menu_and_uninstall_leaves_the_home_as_it_was()
    {
        var work = Directory.CreateDirectory(Path.Combine(packages.Work, "install")).FullName;
        Assert.Equal(0, Tools.Run("tar", ["-xzf", packages.LinuxArchive, "-C", work], work, TimeSpan.FromMinutes(2)).ExitCode);
        var unpacked = Assert.Single(Directory.GetDirectories(work));
        var home = Directory.CreateDirectory(Path.Combine(packages.Work, "install-home")).FullName;
        // The player's own things, which must survive both scripts.
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
        File.WriteAllText(Path.Combine(home, ".local", "bin", "their-tool"), "#!/bin/sh\n");
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
        File.WriteAllText(Path.Combine(home, ".local", "share", "applications", "their.desktop"), "[Desktop Entry]\n");
        // The list is taken after the player's files are in place and before the install. The
        // comparison at the end therefore catches both a file the game left behind and a file of
        // the player's that went missing.
        var before = Tools.FilesUnder(home);
        // HOME points the scripts at the test folder, so they install there and not in the home of
        // whoever runs the tests. The uninstall needs the same environment to find what was
        // installed.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };

        var install = Tools.Run("sh", [Path.Combine(unpacked, "install.sh")], work, TimeSpan.FromMinutes(2), environment);
        Assert.True(install.ExitCode == 0, install.ToString());
        var command = Path.Combine(home, ".local", "bin", "korrins");
        // The command is run by its full path, since the PATH above does not include the home's
        // own bin folder.
        var version = Tools.Run(command, ["--version"], home, TimeSpan.FromMinutes(1), environment);
        Assert.True(version.ExitCode == 0 && version.StdOut.StartsWith("Korrins " + packages.Version, StringComparison.Ordinal), version.ToString());
        var entry = Path.Combine(home, ".local", "share", "applications", AppId + ".desktop");
        // The entry must name the command by its full path. The line break in the expected text
        // makes the match reach the end of the line, so added arguments would fail.
        Assert.Contains($"Exec={command}\n", File.ReadAllText(entry), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", AppId + ".png")));
        // The two validators are not on every machine, so each check runs only where its tool is
        // found. For this one any output counts as a failure, even with exit code 0.
        if (Tools.Has("desktop-file-validate"))
        {
            var valid = Tools.Run("desktop-file-validate", [entry], home, TimeSpan.FromMinutes(1));
            Assert.True(valid.ExitCode == 0 && valid.StdOut.Trim().Length == 0, valid.ToString());
        }

        if (Tools.Has("appstreamcli"))
        {
            // The --no-net option keeps the validator from going online, so the result does not
            // depend on a connection.
            var valid = Tools.Run("appstreamcli", ["validate", "--no-net", Path.Combine(home, ".local", "share", "metainfo", AppId + ".metainfo.xml")],
                home, TimeSpan.FromMinutes(1));
            Assert.True(valid.ExitCode == 0, valid.ToString());
        }

        // The script is run from its installed place in the home and not from the unpacked
        // archive, as a player who has deleted the download would have to do.
        var uninstall = Tools.Run("sh", [Path.Combine(home, ".local", "lib", "korrins", "uninstall.sh")], work, TimeSpan.FromMinutes(2), environment);
        Assert.True(uninstall.ExitCode == 0, uninstall.ToString());
        Assert.Equal(before, Tools.FilesUnder(home));
    }
}
