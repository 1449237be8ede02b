/*
 * Covers the choice of data, settings, log and cache folders for each platform, and the migration
 * that moves files out of an older layout. The folder tests pass in the platform, environment and
 * home, so they compare paths without touching the disk. The migration tests build a Linux layout
 * under a temporary home, write the old files, then run the migration over EarlierPlaces and
 * inspect both ends. Create must come before the files are written, and a second run is part of
 * most scenarios because a move has to be repeatable.
 */
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.Hosting;

/// <summary>Where each system keeps the player's files, and the one-time move out of the places earlier versions used.</summary>
public sealed class DataFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korrins-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Stands in for the environment. A name that is not listed yields the default tuple, whose
    /// Value is null, just like an unset variable; an empty string stays distinct from that.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void LinuxUsesTheXdgFoldersAndTheirFallbacks()
    {
        var set = DataFolders.ForUser(DataFolders.Platform.Linux,
            Env(("XDG_DATA_HOME", "/d"), ("XDG_CONFIG_HOME", "/c"), ("XDG_STATE_HOME", "/s"), ("XDG_CACHE_HOME", "/k")), "/home/p", null, out _);
        Assert.Equal(new DataFolders("/d/Korrins", "/c/Korrins", "/s/Korrins/logs", "/k/Korrins"), set);

        // Unset, empty and relative values (invalid for XDG) all fall back to the home folder's standard places.
        var fallback = DataFolders.ForUser(DataFolders.Platform.Linux, Env(("XDG_DATA_HOME", ""), ("XDG_CONFIG_HOME", "rel/conf")), "/home/p", null, out _);
        // The data value is empty, the config value is relative and the other two are unset, so
        // this one call covers all three reasons to fall back.
        Assert.Equal(new DataFolders("/home/p/.local/share/Korrins", "/home/p/.config/Korrins", "/home/p/.local/state/Korrins/logs",
            "/home/p/.cache/Korrins"), fallback);

        // With neither XDG values nor a home there is nothing to build a path from: the result is
        // null and the reason names HOME.
        Assert.Null(DataFolders.ForUser(DataFolders.Platform.Linux, Env(), null, null, out var problem));
        Assert.Contains("HOME", problem, StringComparison.Ordinal);
        // With every XDG folder given, no home is needed.
        Assert.NotNull(DataFolders.ForUser(DataFolders.Platform.Linux,
            Env(("XDG_DATA_HOME", "/d"), ("XDG_CONFIG_HOME", "/c"), ("XDG_STATE_HOME", "/s"), ("XDG_CACHE_HOME", "/k")), null, null, out _));
    }

    [Fact]
    public void WindowsAndMacOsUseTheirOwnFolders()
    {
        // The platform is an argument and is not detected, so this layout can be checked without
        // running on that system.
        var windows = DataFolders.ForUser(DataFolders.Platform.Windows, Env(), "/home/p", "/users/p/AppData/Local", out _)!;
        Assert.Equal("/users/p/AppData/Local/Korrins", windows.Data);
        Assert.Equal(windows.Data, windows.Config);
        Assert.Equal("/users/p/AppData/Local/Korrins/logs", windows.Logs);
        // Data, settings and logs are already where the one-folder layout had them, so there is
        // nothing to move.
        Assert.Empty(windows.EarlierPlaces());
        // Without a local application data folder in the arguments, LOCALAPPDATA takes its place.
        Assert.Equal("/env/Korrins", DataFolders.ForUser(DataFolders.Platform.Windows, Env(("LOCALAPPDATA", "/env")), null, null, out _)!.Data);

        var mac = DataFolders.ForUser(DataFolders.Platform.MacOS, Env(("XDG_DATA_HOME", "/ignored")), "/Users/p", null, out _)!;
        Assert.Equal(new DataFolders("/Users/p/Library/Application Support/Korrins", "/Users/p/Library/Application Support/Korrins",
            "/Users/p/Library/Logs/Korrins", "/Users/p/Library/Caches/Korrins"), mac);
        // Only the logs leave the folder that held everything.
        Assert.Equal([("/Users/p/Library/Application Support/Korrins/logs/", "/Users/p/Library/Logs/Korrins/")], mac.EarlierPlaces());
    }

    [Fact]
    public void ADataDirKeepsEverythingUnderIt()
    {
        var under = DataFolders.Under(_root);
        // The expected and actual values are compared as wholes, so a change to any of the four
        // folders shows up here.
        Assert.Equal(new DataFolders(_root, _root, Path.Combine(_root, "logs"), _root), under);
        Assert.Empty(under.EarlierPlaces());
    }

    /// <summary>
    /// Uses the temporary folder as home with no XDG variables set. Data, settings and logs then
    /// land in different places below _root, which gives the migration something to do and lets
    /// Dispose remove it all.
    /// </summary>
    private DataFolders LinuxUnderRoot() => DataFolders.ForUser(DataFolders.Platform.Linux, Env(), _root, null, out _)!;

    /// <summary>An earlier version's data folder: everything in one place.</summary>
    private static void WriteEarlierFiles(DataFolders folders)
    {
        // This is the old logs folder inside Data. On Linux folders.Logs lies elsewhere, under
        // .local/state, so the two must not be confused.
        Directory.CreateDirectory(Path.Combine(folders.Data, "logs"));
        Directory.CreateDirectory(Path.Combine(folders.Data, "KorrinsSaveFiles"));
        File.WriteAllText(Path.Combine(folders.Data, "KorrinsSaveFiles", "SaveFile.bin"), "{\"save\":1}");
        File.WriteAllText(Path.Combine(folders.Data, "settings.json"), "{\"Language\":\"German\"}");
        File.WriteAllText(Path.Combine(folders.Data, "window.json"), "{\"X\":1}");
        File.WriteAllText(Path.Combine(folders.Data, "logs", "korrins-20260101-100000.log"), "old run");
    }

    /// <summary>
    /// Checks the finished state from both ends: the content has arrived and the old names are
    /// gone. Both the undisturbed move and the interrupted one must end here.
    /// </summary>
    private void AssertMoved(DataFolders folders)
    {
        Assert.Equal("{\"Language\":\"German\"}", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        Assert.Equal("{\"X\":1}", File.ReadAllText(Path.Combine(folders.Config, "window.json")));
        Assert.Equal("old run", File.ReadAllText(Path.Combine(folders.Logs, "korrins-20260101-100000.log")));
        Assert.False(File.Exists(Path.Combine(folders.Data, "settings.json")), "the settings were copied, not moved");
        Assert.False(File.Exists(Path.Combine(folders.Data, "window.json")));
        Assert.False(Directory.Exists(Path.Combine(folders.Data, "logs")), "the emptied old logs folder stays behind");
        // The save stays with the data.
        Assert.Equal("{\"save\":1}", File.ReadAllText(Path.Combine(folders.Data, "KorrinsSaveFiles", "SaveFile.bin")));
        // Searches the whole temporary home, so a leftover working or set-aside copy is caught in
        // whichever folder it lies.
        var everything = Directory.GetFiles(_root, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(everything, f => f.EndsWith(FolderMigration.TemporarySuffix, StringComparison.Ordinal));
        Assert.DoesNotContain(everything, f => f.EndsWith(FolderMigration.AsideSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEarlierPlayersFilesMoveOnceAndASecondStartChangesNothing()
    {
        var folders = LinuxUnderRoot();
        folders.Create();
        WriteEarlierFiles(folders);

        var first = FolderMigration.Run(folders.EarlierPlaces());
        // The three are settings.json, window.json and the log. The save already lies in the right
        // folder and is not reported.
        Assert.Equal(3, first.Count(l => l.StartsWith("Moved", StringComparison.Ordinal)));
        AssertMoved(folders);

        // The player changes the language; the next start must not bring anything back or copy anything again.
        File.WriteAllText(Path.Combine(folders.Config, "settings.json"), "{\"Language\":\"English\"}");
        // An empty report means that nothing was left to move. Had the German settings still been
        // in the old folder, this run could have clashed with the player's new choice.
        Assert.Empty(FolderMigration.Run(folders.EarlierPlaces()));
        Assert.Equal("{\"Language\":\"English\"}", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
    }

    [Theory]
    [InlineData("copied")] // the new copy is complete under its temporary name
    [InlineData("placed")] // the new copy is in place, the old one not yet deleted
    public void AMoveStoppedHalfWayLosesNothingAndTheNextStartFinishesIt(string stopAfter)
    {
        var folders = LinuxUnderRoot();
        folders.Create();
        WriteEarlierFiles(folders);

        // The callback gets the step just finished and the source path. Throwing from it cuts the
        // run off at that point, and the exception must reach the caller instead of becoming a
        // line in the report.
        var stopped = Assert.Throws<InvalidOperationException>(() => FolderMigration.Run(folders.EarlierPlaces(), (step, from) =>
        {
            if (step == stopAfter && from.EndsWith("settings.json", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the power went");
            }
        }));
        Assert.Equal("the power went", stopped.Message);
        // Looks only at the two final names. After "copied" the old file is still whole; after
        // "placed" both are. One complete copy is enough, while a truncated one would not equal
        // the expected text.
        var whole = new[] { Path.Combine(folders.Data, "settings.json"), Path.Combine(folders.Config, "settings.json") }
            .Where(File.Exists).Select(File.ReadAllText).ToList();
        Assert.Contains("{\"Language\":\"German\"}", whole);

        var next = FolderMigration.Run(folders.EarlierPlaces());
        // After "placed" the old and new files are identical. The second run has to recognise that
        // and finish the move; AssertMoved would fail if it set one of them aside.
        Assert.DoesNotContain(next, l => l.StartsWith("Could not", StringComparison.Ordinal));
        AssertMoved(folders);
    }

    [Fact]
    public void AFailedMoveLeavesTheFileWhereItWasAndADifferentCopyIsSetAsideNotOverwritten()
    {
        var folders = LinuxUnderRoot();
        folders.Create();
        WriteEarlierFiles(folders);

        // A file where the new settings folder should be: nothing can be moved there.
        Directory.Delete(folders.Config);
        File.WriteAllText(folders.Config, "in the way");
        var report = FolderMigration.Run(folders.EarlierPlaces());
        // settings.json and window.json both aim at the blocked folder and fail; the log goes
        // elsewhere and still moves. One failure must not stop the remaining files.
        Assert.Equal(2, report.Count(l => l.StartsWith("Could not move", StringComparison.Ordinal)));
        Assert.Equal("{\"Language\":\"German\"}", File.ReadAllText(Path.Combine(folders.Data, "settings.json")));
        Assert.Equal("old run", File.ReadAllText(Path.Combine(folders.Logs, "korrins-20260101-100000.log")));

        // The way is clear but a newer, different settings file is already there: it wins, the old one is kept aside.
        File.Delete(folders.Config);
        Directory.CreateDirectory(folders.Config);
        File.WriteAllText(Path.Combine(folders.Config, "settings.json"), "{\"Language\":\"English\"}");
        report = FolderMigration.Run(folders.EarlierPlaces());
        Assert.Equal("{\"Language\":\"English\"}", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        // The older version stays in its old folder under a new name, so the clash loses neither
        // text.
        Assert.Equal("{\"Language\":\"German\"}", File.ReadAllText(Path.Combine(folders.Data, "settings.json.old")));
        Assert.Contains(report, l => l.Contains("set aside", StringComparison.Ordinal));
        // This file had no rival in the new folder, so the retry simply completes the move that
        // failed before.
        Assert.Equal("{\"X\":1}", File.ReadAllText(Path.Combine(folders.Config, "window.json")));
    }
}
