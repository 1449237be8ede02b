/*
 * Checks which file a load uses when the save is damaged, too old, too new or half written, and
 * that an unusable save is kept under another name. The fixture's save, backup and temporary files
 * are first brought into a given state, usually by saving twice so that "222" is the save and
 * "111" the backup. A SaveManager then loads, and the money value tells which file was used. Many
 * tests save again afterwards through SaveManagerTests.HandBackOnSave, to show that the rescued
 * files stay intact.
 */
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Save;

public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// The name is the save's own name, the reason and the fixture clock's UTC time to the second,
    /// 03:15:00 on 23 December 2026. A test that advances the clock before loading would get
    /// another stamp.
    /// </summary>
    private const string KeptName = "SaveFile.bin.corrupt-20261223T031500Z";

    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// xUnit calls this without an instance of the class, so it needs a fixture of its own to
    /// obtain a valid save text. Just strings leave the method, so the fixture can be disposed
    /// before the cases run.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles()
    {
        var fixture = new SaveFixture();
        var good = fixture.SaveWithMoney("123");
        fixture.Dispose();
        // The cases go from text that is no JSON, through JSON that is no object, to objects with
        // a wrong or missing part. A missing version key counts as damage, unlike an explicit
        // version 0, which is migrated.
        return new()
        {
            { "not JSON", "this is not a save" },
            { "truncated", good[..(good.Length / 2)] },
            { "cut before the last brace", good[..^1] },
            { "trailing garbage", good + "x" },
            { "zero bytes", "" },
            { "blank", " \n\t" },
            { "JSON null", "null" },
            { "an array", "[1,2,3]" },
            { "a string", "\"SaveFile\"" },
            { "wrong type of version", "{\"SaveDataVersion\":\"ten\"}" },
            { "wrong type of a list", "{\"SaveDataVersion\":10,\"PlatformInfoDtos\":5}" },
            { "player entry null", "{\"SaveDataVersion\":10,\"PlayerInfoSaveEntryDto\":null}" },
            { "wrong shape in a migrated version", "{\"SaveDataVersion\":7,\"PlayerInfoSaveEntryDto\":[]}" },
            { "version key damaged", good.Replace("SaveDataVersion", "SaveDataVersioo", StringComparison.Ordinal) },
            { "no version key", "{}" },
            { "reference metadata", "{\"$type\":{\"$ref\":\"1\"}}" },
            { "date offset beyond 14 h", good.Replace("\"SaveTime\":\"", "\"SaveTime\":\"2026-01-01T00:00:00+15:00\",\"x\":\"", StringComparison.Ordinal) },
        };
    }

    /// <summary>
    /// Whatever the damage, the outcome has to be the same: the backup is loaded, the broken file
    /// is renamed with its content unchanged, and exactly one error and one notice name the new
    /// path.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenSaveFile_IsKeptAside_AndThePreviousGenerationIsUsedAndNeverRotatedOver(string fault, string content)
    {
        _fixture.SaveWithMoney("111");
        _fixture.SaveWithMoney("222");
        File.WriteAllText(_fixture.SavePath, content);
        // Taken before the load, so that a change made to the backup by either the load or the
        // later save would show.
        var backup = File.ReadAllBytes(_fixture.BackupPath);
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        // The manager reports paths with forward slashes, so the expected path is brought to that
        // form on Windows too.
        var kept = Path.Combine(_fixture.SaveFolder, KeptName).Replace('\\', '/');
        // Assert.True is used for its message, which names the kind of damage when a case fails.
        Assert.True("111" == record.PlayerInfoSaveEntryDto.Money, fault + ": the previous generation was not loaded");
        Assert.Equal([KeptName], _fixture.KeptAsideFiles());
        Assert.Equal(content, File.ReadAllText(kept));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Save file " + _fixture.SavePath + " cannot be used (", error, StringComparison.Ordinal);
        Assert.EndsWith("; it was kept as " + kept + ".", error, StringComparison.Ordinal);
        Assert.Contains(kept, manager.SaveSetAsideMessage, StringComparison.Ordinal);
        Assert.EndsWith("The game goes on from the previous save.", manager.SaveSetAsideMessage, StringComparison.Ordinal);

        SaveManagerTests.HandBackOnSave(manager, record);
        // A save normally turns the previous save into the backup. Here the backup is the last
        // good generation, so this first save after the rescue must leave it byte for byte as it
        // was.
        Assert.True(manager.SaveNow());
        Assert.Equal(backup, File.ReadAllBytes(_fixture.BackupPath));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Equal("111", _fixture.Load().PlayerInfoSaveEntryDto.Money);
    }

    /// <summary>
    /// The file is well-formed and differs from a good one just in its version, 1 instead of 10.
    /// Versions below 6 lose their progress when migrated, so a usable backup is preferred, and the
    /// kept name says version1 instead of corrupt.
    /// </summary>
    [Fact]
    public void VersionTooOld_IsKeptAside_AndAValidPreviousGenerationIsLoaded()
    {
        _fixture.SaveWithMoney("111");
        var damaged = _fixture.SaveWithMoney("222").Replace("\"SaveDataVersion\":10", "\"SaveDataVersion\":1", StringComparison.Ordinal);
        File.WriteAllText(_fixture.SavePath, damaged);
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        Assert.Equal("111", record.PlayerInfoSaveEntryDto.Money);
        Assert.Equal(["SaveFile.bin.version1-20261223T031500Z"], _fixture.KeptAsideFiles());
        Assert.Equal(damaged, File.ReadAllText(_fixture.SavePath + ".version1-20261223T031500Z"));
        Assert.EndsWith("The game goes on from the previous save.", manager.SaveSetAsideMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionTooOld_WithNothingElse_StartsANewGame_AndKeepsTheOldFileForEver()
    {
        const string old = "{\"SaveDataVersion\":5,\"PlayerInfoSaveEntryDto\":{\"Money\":\"5K\"}}";
        _fixture.WriteFile(_fixture.SavePath, old);
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);
        SaveManagerTests.HandBackOnSave(manager, record);
        manager.SaveNow();
        // SaveTime follows the clock, so moving it gives the second save something new to write.
        // Two real saves then pass over the folder without touching the kept file.
        _fixture.Time.Advance(TimeSpan.FromSeconds(31));
        manager.SaveNow();

        Assert.Equal("10000", record.PlayerInfoSaveEntryDto.Money);
        // The new game has the whole tutorial finished, because the record still goes through the
        // migration of an old version.
        Assert.Equal(34, record.TutorialV2StepsList.Count);
        Assert.Equal(old, File.ReadAllText(_fixture.SavePath + ".version5-20261223T031500Z"));
        Assert.EndsWith("The game starts anew.", manager.SaveSetAsideMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// SaveCounter decides which file is newer, not the file times. The temporary file is given 9,
    /// more than these few saves can have reached, and so wins over a save that is itself valid.
    /// </summary>
    [Fact]
    public void CompleteTemporaryFile_NewerThanTheSave_IsLoaded_AndBecomesTheSave()
    {
        _fixture.SaveWithMoney("111");
        var older = _fixture.SaveWithMoney("222");
        var newer = Newtonsoft.Json.Linq.JObject.Parse(_fixture.SaveWithMoney("333"));
        newer["SaveCounter"] = 9;
        File.WriteAllText(_fixture.SavePath, older);
        File.WriteAllText(_fixture.TempPath, newer.ToString(Newtonsoft.Json.Formatting.None));
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        Assert.Equal("333", record.PlayerInfoSaveEntryDto.Money);
        Assert.False(File.Exists(_fixture.TempPath));
        // The second load reads from disk, which shows that the temporary file really became the
        // save and was not just held in memory.
        Assert.Equal("333", _fixture.Load().PlayerInfoSaveEntryDto.Money);
        Assert.Equal(older, File.ReadAllText(_fixture.BackupPath));
        // No progress was lost, so the player gets no notice.
        Assert.Null(manager.SaveSetAsideMessage);
    }

    /// <summary>
    /// The reverse case: a complete temporary file with a lower counter is a leftover, and loading
    /// it would take the player back from 222 to 111.
    /// </summary>
    [Fact]
    public void CompleteTemporaryFile_OlderThanTheSave_IsNotLoaded()
    {
        var older = _fixture.SaveWithMoney("111");
        var newer = Newtonsoft.Json.Linq.JObject.Parse(_fixture.SaveWithMoney("222"));
        newer["SaveCounter"] = 9;
        File.WriteAllText(_fixture.SavePath, newer.ToString(Newtonsoft.Json.Formatting.None));
        File.WriteAllText(_fixture.TempPath, older);

        Assert.Equal("222", _fixture.Load().PlayerInfoSaveEntryDto.Money);
    }

    [Fact]
    public void EverySave_CountsOneMore_UnlessNothingChanged()
    {
        var manager = _fixture.NewSaveManager();
        var record = _fixture.Load(manager);
        SaveManagerTests.HandBackOnSave(manager, record);
        // The first save counts 1. The second has the same content and the same clock time, so the
        // counter stays at 1; after five seconds SaveTime differs and the third save counts 2.
        manager.SaveNow();
        manager.SaveNow();
        var unchanged = manager.GetSaveFile()!.SaveCounter;
        _fixture.Time.Advance(TimeSpan.FromSeconds(5));
        manager.SaveNow();

        Assert.Equal((1L, 2L), (unchanged, manager.GetSaveFile()!.SaveCounter));
        // The counter has to be on disk as well, since the next start compares it with that of a
        // temporary file.
        Assert.Equal(2L, _fixture.Load().SaveCounter);
    }

    [Fact]
    public void NewerVersion_IsKeptAside_BeforeANewGameStarts_AndTheNextSavesLeaveItAlone()
    {
        // The platform list has a type that version 10 cannot read. The version must therefore be
        // judged before the sections are, or the file would be kept as corrupt instead of
        // version12.
        const string newer = "{\"SaveDataVersion\":12,\"PlayerInfoSaveEntryDto\":{\"Money\":\"9,999aa\"},\"PlatformInfoDtos\":\"changed\"}";
        _fixture.WriteFile(_fixture.SavePath, newer);
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();
        SaveSetAsideNotice? announced = null;
        // The event is raised during the load, so the subscription has to come first. SaveSetAside
        // holds the same notice for those who ask later.
        manager.OnSaveSetAside += notice => announced = notice;

        var record = _fixture.Load(manager);
        manager.SaveNow();
        _fixture.Time.Advance(TimeSpan.FromSeconds(31));
        manager.SaveNow();

        Assert.Equal("10000", record.PlayerInfoSaveEntryDto.Money);
        Assert.Equal(["SaveFile.bin.version12-20261223T031500Z"], _fixture.KeptAsideFiles());
        Assert.Equal(newer, File.ReadAllText(_fixture.SavePath + ".version12-20261223T031500Z"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("newer version 12", StringComparison.Ordinal) && m.EndsWith(".version12-20261223T031500Z.", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Warning, "Loading default SaveFile."));
        Assert.Equal(announced, manager.SaveSetAside);
        Assert.Equal(SaveManager.SaveSetAsideStartsAnewTerm, announced!.Term);
        Assert.EndsWith("SaveFile.bin.version12-20261223T031500Z", announced.KeptFiles, StringComparison.Ordinal);
        Assert.EndsWith("The game starts anew.", announced.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With neither generation usable a new game starts. Each kept name begins with its file's own
    /// name, so the two do not collide although they share a time stamp.
    /// </summary>
    [Fact]
    public void BrokenSaveAndBrokenBackup_AreBothKept_UnderDistinctNames_AndANewGameStarts()
    {
        _fixture.WriteFile(_fixture.SavePath, "{\"SaveDataVersion\":10,");
        File.WriteAllText(_fixture.BackupPath, "");
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        Assert.Equal("10000", record.PlayerInfoSaveEntryDto.Money);
        Assert.Equal(["SaveFile.bin.bak.corrupt-20261223T031500Z", KeptName], _fixture.KeptAsideFiles());
        Assert.Contains("SaveFile.bin.bak.corrupt-", manager.SaveSetAsideMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The clock does not move between the loads, so both files would get the same name. The second
    /// gets the suffix -2 and the first is not overwritten.
    /// </summary>
    [Fact]
    public void SecondBrokenFileInTheSameSecond_GetsItsOwnName()
    {
        _fixture.WriteFile(_fixture.SavePath, "first");
        _fixture.Load();
        _fixture.WriteFile(_fixture.SavePath, "second");
        _fixture.Load();

        Assert.Equal([KeptName, KeptName + "-2"], _fixture.KeptAsideFiles());
        Assert.Equal("second", File.ReadAllText(Path.Combine(_fixture.SaveFolder, KeptName + "-2")));
    }

    /// <summary>
    /// After the move the folder holds no save, a backup with 111 and a complete temporary file
    /// with 222. Falling back to the backup would lose a save that had already been written in
    /// full.
    /// </summary>
    [Fact]
    public void SaveInterruptedBeforeItsRename_IsFinishedFromTheCompleteTemporaryFile()
    {
        _fixture.SaveWithMoney("111");
        var newer = _fixture.SaveWithMoney("222");
        // The moment between keeping the previous generation and renaming the new file into place.
        File.Move(_fixture.SavePath, _fixture.TempPath);
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        Assert.Equal("222", record.PlayerInfoSaveEntryDto.Money);
        Assert.Equal(newer, File.ReadAllText(_fixture.SavePath));
        Assert.False(File.Exists(_fixture.TempPath));
        Assert.True(log.Contains(LogLevel.Warning, "Finished the interrupted save from " + _fixture.TempPath + "."));
        Assert.Null(manager.SaveSetAsideMessage);
    }

    /// <summary>
    /// A cut-off temporary file is the trace of a write that never finished, so it causes no error,
    /// notice or kept file. The load uses the save if there is one, otherwise the backup: 222 or
    /// 111.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IncompleteTemporaryFile_IsIgnoredSilently(bool saveFileExists)
    {
        _fixture.SaveWithMoney("111");
        var text = _fixture.SaveWithMoney("222");
        if (!saveFileExists)
        {
            File.Delete(_fixture.SavePath);
        }

        // The first 20 characters are far too few to form a complete JSON object.
        File.WriteAllText(_fixture.TempPath, text[..20]);
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();

        var record = _fixture.Load(manager);

        Assert.Equal(saveFileExists ? "222" : "111", record.PlayerInfoSaveEntryDto.Money);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Null(manager.SaveSetAsideMessage);
        Assert.Empty(_fixture.KeptAsideFiles());
    }

    /// <summary>
    /// The write has to fail before either generation is touched, since a half-done rotation would
    /// cost the player a save. The new value stays in memory, so a later SaveNow can still write
    /// it.
    /// </summary>
    [Fact]
    public void FailedWrite_LeavesThePreviousSaveByteIdentical_AndTheGameRunsOn()
    {
        _fixture.SaveWithMoney("111");
        _fixture.SaveWithMoney("222");
        var saveBefore = File.ReadAllBytes(_fixture.SavePath);
        var backupBefore = File.ReadAllBytes(_fixture.BackupPath);
        var manager = _fixture.NewSaveManager();
        _fixture.Load(manager);
        manager.OnNeedToSave += record => record.PlayerInfoSaveEntryDto.Money = "333";
        // Blocking starts after the load, so the save is what fails. The using declaration lifts
        // the block even if an assertion throws, before the fixture is disposed.
        using var obstacle = BlockWrites();
        using var log = LogCapture.Begin();

        var written = manager.SaveNow();

        Assert.False(written);
        Assert.Equal(saveBefore, File.ReadAllBytes(_fixture.SavePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(_fixture.BackupPath));
        Assert.StartsWith("Could not write " + _fixture.SavePath + ": ", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal("333", manager.GetSaveFile()!.PlayerInfoSaveEntryDto.Money);

        // Lifted early to let the next save succeed; the using declaration disposes it again at
        // the end, which Restore tolerates.
        obstacle.Dispose();
        Assert.True(manager.SaveNow());
        Assert.Equal("333", _fixture.Load().PlayerInfoSaveEntryDto.Money);
    }

    /// <summary>
    /// Makes the save folder refuse new files: read-only, or, where that does not stop the process (root),
    /// a folder standing where the temporary file must be created.
    /// </summary>
    private IDisposable BlockWrites()
    {
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(_fixture.SaveFolder);
            // Read and execute still allow listing the folder and opening its files, so the test
            // can compare the saves while the block is in place.
            File.SetUnixFileMode(_fixture.SaveFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var restore = new Restore(() =>
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(_fixture.SaveFolder, mode);
                }
            });
            try
            {
                // Root ignores permission bits, so a trial write decides. If it is refused the
                // block works and is returned; if it succeeds, the probe is deleted, the mode
                // restored and the folder method below used.
                File.WriteAllText(Path.Combine(_fixture.SaveFolder, "probe"), "");
            }
            catch (UnauthorizedAccessException)
            {
                return restore;
            }

            File.Delete(Path.Combine(_fixture.SaveFolder, "probe"));
            restore.Dispose();
        }

        // This creates the temporary path itself as a folder, so no file can be created there. The
        // inner folder keeps it from being empty, so a plain delete cannot clear it away and the
        // undo has to be recursive.
        Directory.CreateDirectory(Path.Combine(_fixture.TempPath, "blocker"));
        return new Restore(() => Directory.Delete(_fixture.TempPath, recursive: true));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                // Set before the undo runs, so a second Dispose does nothing. Without it, deleting
                // the folder twice would throw.
                _done = true;
                undo();
            }
        }
    }
}
