using Korrins.Game.Config;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Newtonsoft.Json;

namespace Korrins.Game.Save;

/// <summary>
/// Owns the save file. A save is a broadcast: every subsystem that persists state fills its own entry of a fresh
/// record in <see cref="OnNeedToSave"/>. Loading upgrades older records step by step or starts a new game.
/// The file is replaced atomically and its previous generation is kept next to it; a file that cannot be used
/// is moved aside, never overwritten.
/// </summary>
public class SaveManager
{
    public const string SaveFileLocalFolderName = "KorrinsSaveFiles";
    public const string SaveFileName = "SaveFile.bin";
    public const int SaveDataVersion = 10;

    /// <summary>Versions below this one are replaced by a new game.</summary>
    private const int OldestMigratedVersion = 6;

    private readonly ConfigsManager _configsManager;
    private readonly ICompletedTutorialRecord _tutorialManager;
    private readonly TimeProvider _timeProvider;
    private readonly string _saveFilePath;

    private GameSaveDto? _lastSaveFileDto;
    private bool _doNotSaveProgress;
    private bool _saveFailureReported;
    private string? _lastWrittenText;
    private Task<bool>? _writing;
    private string? _queuedText;

    /// <param name="persistentDataPath">The application's persistent data folder; the save lives in a folder under it.</param>
    public SaveManager(ConfigsManager configsManager, ICompletedTutorialRecord tutorialManager, string persistentDataPath, TimeProvider timeProvider)
    {
        _configsManager = configsManager;
        _tutorialManager = tutorialManager;
        _timeProvider = timeProvider;
        _saveFilePath = Path.GetFullPath(Path.Combine(persistentDataPath, SaveFileLocalFolderName, SaveFileName)).Replace('\\', '/');
    }

    /// <summary>Raised on every save with the fresh record; each subscriber writes only its own entry.</summary>
    public event Action<GameSaveDto>? OnNeedToSave;

    /// <summary>For the player when a save could not be written; the last save on disk is left as it was.</summary>
    public const string SaveFailedMessage = "The game could not be saved. It goes on, and the last save is kept as it was.";

    /// <summary>Raised when a save could not be written, once until a save succeeds again.</summary>
    public event Action<string>? OnSaveFailed;

    /// <summary>The message's term when the game goes on from an older save; its parameter is <see cref="KeptFilesParameter"/>.</summary>
    public const string SaveSetAsideGoesOnTerm = "SaveSetAside_GoesOn{FILES}";

    /// <summary>The message's term when no save could be used and the game starts anew.</summary>
    public const string SaveSetAsideStartsAnewTerm = "SaveSetAside_StartsAnew{FILES}";

    /// <summary>The names the unusable files were kept under, joined by ", ".</summary>
    public const string KeptFilesParameter = "FILES";

    /// <summary>Raised once, during loading, when a save file could not be used and was kept aside.</summary>
    public event Action<SaveSetAsideNotice>? OnSaveSetAside;

    /// <summary>
    /// Once: which save file could not be used, where it was kept and what the game goes on with, in English; the
    /// player reads <see cref="SaveSetAside"/> in the chosen language. Null when every file was fine.
    /// </summary>
    public string? SaveSetAsideMessage => SaveSetAside?.Message;

    /// <summary>The same notice as a term with the kept files, for the player; null when every file was fine.</summary>
    public SaveSetAsideNotice? SaveSetAside { get; private set; }

    /// <summary>
    /// Where the file is written: at once on the calling thread unless the host runs file work in the background.
    /// The record is always taken and turned into text on the calling thread, in the frame that asks for it.
    /// </summary>
    public BackgroundWork Background { get; set; } = BackgroundWork.Inline;

    /// <summary>
    /// Writes the current state of every subsystem. False when nothing was written (the error is logged). With
    /// background writes the record is taken now and written by the thread pool, one write at a time (a record
    /// asked for meanwhile waits and only the newest is kept); then true means the write is under way and a failure
    /// is reported on the frame it is known (<see cref="StepFrame"/>).
    /// </summary>
    public bool SaveNow()
    {
        var gameSaveDto = new GameSaveDto();
        OnNeedToSave?.Invoke(gameSaveDto);
        gameSaveDto.SaveTime = _timeProvider.GetUtcNow();
        gameSaveDto.SaveDataVersion = SaveDataVersion;
        if (_doNotSaveProgress)
        {
            _lastSaveFileDto = gameSaveDto;
            return false;
        }

        var text = SerializeCounted(gameSaveDto);
        _lastSaveFileDto = gameSaveDto;
        if (Background != BackgroundWork.Inline)
        {
            if (_writing != null)
            {
                _queuedText = text;
            }
            else
            {
                StartWrite(text);
            }

            return true;
        }

        var written = FileManager.SafeWriteToFile(text, GetSaveFilePath());
        ReportWrite(written);
        return written;
    }

    /// <summary>Called every frame: a finished background write is reported and the record waiting for it is written.</summary>
    public void StepFrame()
    {
        if (_writing is not { IsCompleted: true } done)
        {
            return;
        }

        _writing = null;
        bool written;
        try
        {
            written = done.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write " + GetSaveFilePath() + ": " + e.Message);
            written = false;
        }

        ReportWrite(written);
        if (_queuedText is { } queued)
        {
            _queuedText = null;
            StartWrite(queued);
        }
    }

    /// <summary>Waits until the write under way and the one waiting for it are on disk (the game is quitting).</summary>
    public void FinishWrites()
    {
        while (_writing is { } writing)
        {
            try
            {
                writing.Wait();
            }
            catch (AggregateException)
            {
                // Reported by the step below.
            }

            StepFrame();
        }
    }

    private void StartWrite(string text)
    {
        var path = GetSaveFilePath();
        _writing = Background.Run(() => FileManager.SafeWriteToFile(text, path));
    }

    private void ReportWrite(bool written)
    {
        if (written)
        {
            _saveFailureReported = false;
        }
        else if (!_doNotSaveProgress && !_saveFailureReported)
        {
            // Told once until a save works again: autosaves every half minute must not stack messages.
            _saveFailureReported = true;
            OnSaveFailed?.Invoke(SaveFailedMessage);
        }
    }

    /// <summary>
    /// The record's text with its save counter: one more than the last record's when anything changed, so the
    /// newer of two complete files can be told apart even when the clock went back; the same when nothing did.
    /// </summary>
    private string SerializeCounted(GameSaveDto gameSaveDto)
    {
        var last = _lastSaveFileDto?.SaveCounter ?? 0;
        gameSaveDto.SaveCounter = last;
        var text = JsonSerializerQuorv.SerializeNoFormatting(gameSaveDto);
        if (text == _lastWrittenText)
        {
            return text;
        }

        gameSaveDto.SaveCounter = last + 1;
        text = JsonSerializerQuorv.SerializeNoFormatting(gameSaveDto);
        _lastWrittenText = text;
        return text;
    }

    public bool SaveToStorageAsJson(GameSaveDto gameSaveDto) =>
        !_doNotSaveProgress && FileManager.SaveToStorageAsJson(gameSaveDto, GetSaveFilePath());

    /// <summary>
    /// Loads, upgrades or creates the record, remembers it and hands it to <paramref name="saveFileLoadedCallback"/>.
    /// Loading is all or nothing for each file: one that cannot be read, upgraded or taken by the callback is kept
    /// aside (the player is told once) and the next file is tried: the save, a complete temporary file, the
    /// previous generation, and at last a new game.
    /// </summary>
    public void LoadNow(Action<GameSaveDto> saveFileLoadedCallback)
    {
        Log.Info("Savefile load started.");
        // The previous generation's staging name, left by a write that was cut short.
        FileManager.TryDelete(FileManager.GetBackupFilePath(GetSaveFilePath()) + FileManager.TempFileSuffix);
        var keptFiles = new List<string>();
        var oldVersionSeen = (int?)null;
        GameSaveDto? loaded = null;
        var fromFile = false;
        foreach (var candidate in LoadCandidates(keptFiles, version => oldVersionSeen ??= version))
        {
            var record = UpgradeAndRepair(candidate, keptFiles);
            if (record == null)
            {
                continue;
            }

            if (candidate.Path != GetSaveFilePath())
            {
                Log.Warning("Loading the previous save from " + candidate.Path + ".");
            }

            if (TryHandOver(record, saveFileLoadedCallback, candidate.Path, keptFiles))
            {
                loaded = record;
                fromFile = true;
                FinishInterruptedSave(candidate.Path);
                break;
            }
        }

        if (loaded == null)
        {
            LoadNewGame(oldVersionSeen, keptFiles, saveFileLoadedCallback);
        }

        if (keptFiles.Count > 0)
        {
            TellSetAside(keptFiles, fromFile);
        }

        Log.Info("Savefile load ended.");
    }

    /// <summary>The candidate's record repaired and brought to this version; null (the file kept aside when it fails) to try the next.</summary>
    private GameSaveDto? UpgradeAndRepair(LoadCandidate candidate, List<string> keptFiles)
    {
        GameSaveDto? record;
        try
        {
            if (candidate.Record != null)
            {
                // Gaps that would stop an upgrade step (a missing list) are closed first.
                SaveRecordRepair.Repair(candidate.Record, _configsManager);
            }

            record = candidate.Version != SaveDataVersion ? Migrate(candidate.Version, () => candidate.Record) : candidate.Record;
            if (record == null)
            {
                return null;
            }

            // A record of this version was repaired above; an upgraded one (changed in place or made anew) is
            // repaired again after the upgrade steps.
            if (candidate.Version != SaveDataVersion)
            {
                SaveRecordRepair.Repair(record, _configsManager);
            }
        }
        catch (Exception e)
        {
            KeepAside(candidate.Path, "corrupt", "it cannot be upgraded: " + e.Message, keptFiles);
            return null;
        }

        return record;
    }

    /// <summary>A first start, or every file was kept aside: a new game, or the upgrade of a save too old to carry over.</summary>
    private void LoadNewGame(int? oldVersionSeen, List<string> keptFiles, Action<GameSaveDto> saveFileLoadedCallback)
    {
        if (keptFiles.Count == 0)
        {
            // A first start: nothing to read.
            LoadVersionNumberFromStorageJson(GetSaveFilePath());
            LoadFromStorageJson(GetSaveFilePath());
        }

        // A first start, or every file was kept aside. A save too old to carry over still spares its player the tutorial.
        var loaded = oldVersionSeen is { } oldVersion ? Migrate(oldVersion, () => null) ?? GenerateDefaultSaveFile() : GenerateDefaultSaveFile();
        _lastSaveFileDto = loaded;
        saveFileLoadedCallback(loaded);
    }

    /// <summary>Tells the player, once, which files were kept aside and whether the game goes on or starts anew.</summary>
    private void TellSetAside(List<string> keptFiles, bool fromFile)
    {
        // The window names the files only (they lie beside the save, and a full path does not fit its
        // width); the English text for the log and the console keeps where they are.
        var files = string.Join(", ", keptFiles);
        SaveSetAside = new SaveSetAsideNotice(
            fromFile ? SaveSetAsideGoesOnTerm : SaveSetAsideStartsAnewTerm,
            string.Join(", ", keptFiles.Select(Path.GetFileName)),
            "A saved game could not be used and was kept as " + files + (fromFile ? ". The game goes on from the previous save." : ". The game starts anew."));
        OnSaveSetAside?.Invoke(SaveSetAside);
    }

    /// <summary>
    /// Hands a record to the subsystems. When one of them fails on it, the file is kept aside; the subsystems
    /// then load the next file over what they took of this one.
    /// </summary>
    private bool TryHandOver(GameSaveDto record, Action<GameSaveDto> saveFileLoadedCallback, string path, List<string> keptFiles)
    {
        _lastSaveFileDto = record;
        try
        {
            saveFileLoadedCallback(record);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("The game could not start from " + path + ": " + e);
            KeepAside(path, "corrupt", "the game could not start from it: " + e.Message, keptFiles);
            _lastSaveFileDto = null;
            return false;
        }
    }

    public GameSaveDto? LoadSaveFile() => LoadFromStorageJson();

    /// <summary>The record in the save file; null when it is missing, empty or unreadable.</summary>
    public GameSaveDto? LoadFromStorageJson() => LoadFromStorageJson(GetSaveFilePath());

    public GameSaveVersionedDto? LoadVersionNumberFromStorageJson() => LoadVersionNumberFromStorageJson(GetSaveFilePath());

    /// <summary>The record for a new player.</summary>
    public GameSaveDto GenerateDefaultSaveFile()
    {
        Log.Warning("Loading default SaveFile.");
        var now = _timeProvider.GetUtcNow();
        var gameSaveDto = new GameSaveDto();
        var playerInfo = new PlayerInfoSaveEntryDto
        {
            Level = 1,
            Experience = 0,
            MaxGameItemLevelReached = 1,
            Money = "10000",
            HardCurrency = 0,
            Tier2Currency = "0",
            Income = "0",
            IncomeUpgradeLevel = 0,
            ShopDiscountUpgradeLevel = 0,
            IncomeTimedBonusFinishTime = now,
            SpeedTimedBonusFinishTime = now,
            TimeWhenGameItemForAdsAvailable = DateTimeOffset.MinValue,
            SpinAttemptsAvailabilityTimes = ThreeSpinAttemptsAvailable(),
        };
        gameSaveDto.PlayerInfoSaveEntryDto = playerInfo;
        for (var i = 0; i < 4; i++)
        {
            gameSaveDto.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = null });
        }

        gameSaveDto.NotificationsSaveEntry = new NotificationsSaveEntry
        {
            Date = _timeProvider.GetLocalNow(),
            LastNotificationDate = null,
            NotificationsCount = 0,
        };
        gameSaveDto.SaveDataVersion = SaveDataVersion;
        gameSaveDto.SaveTime = now;
        playerInfo.CurrentGameItemsPrices = [.. _configsManager.GetGameItemsDto().GameItems.Select(item => item.Price)];
        ActiveQuests.AddQuestsToActive(playerInfo.QuestsProgress, ActiveQuests.GetQuestsUnlockedAtLevel(_configsManager, 1));
        return gameSaveDto;
    }

    /// <summary>The record most recently loaded or written; null before loading.</summary>
    public GameSaveDto? GetSaveFile() => _lastSaveFileDto;

    /// <summary>
    /// The debug reset: deletes the save (with its previous generation and any unfinished temporary file, so the
    /// next start is a new game) and writes nothing more in this run. Files kept aside are left alone.
    /// </summary>
    public void ClearSaveFile()
    {
        var path = GetSaveFilePath();
        var existed = File.Exists(path);
        if (!existed)
        {
            Log.Warning("Save file not found.");
        }

        FileManager.TryDelete(FileManager.GetBackupFilePath(path));
        FileManager.TryDelete(FileManager.GetTempFilePath(path));
        if (!existed)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete " + path + ": " + e.Message);
            return;
        }

        Log.Warning("SaveFile deleted.");
        _doNotSaveProgress = true;
    }

    public string GetSaveFilePath() => _saveFilePath;

    /// <summary>The record in the binary JSON form at the save path; not used by the running game.</summary>
    public void SaveToStorageAsBson(GameSaveDto gameSaveDto) => FileManager.SaveToStorageAsBson(gameSaveDto, GetSaveFilePath());

    public GameSaveDto? LoadFromStorageBson() => FileManager.LoadFromStorageBson<GameSaveDto>(GetSaveFilePath());

    private static List<DateTimeOffset> ThreeSpinAttemptsAvailable() =>
        [DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue];

    private static GameSaveDto? LoadFromStorageJson(string path)
    {
        try
        {
            return FileManager.LoadFromStorageJson<GameSaveDto>(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static GameSaveVersionedDto? LoadVersionNumberFromStorageJson(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("Save file not found.");
            return null;
        }

        try
        {
            return JsonSerializerQuorv.Deserialize<GameSaveVersionedDto>(FileManager.LoadFileAsString(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Upgrades a record of an older version one step at a time; null for a newer version.</summary>
    private GameSaveDto? Migrate(int oldVersion, Func<GameSaveDto?> load)
    {
        GameSaveDto? record = null;
        GameSaveDto Record() => record ??= load() ?? GenerateDefaultSaveFile();
        void Logged() => Log.Info(string.Format("Savefile migration from {0} to {1} complete.", oldVersion, record!.SaveDataVersion));

        if (oldVersion < OldestMigratedVersion)
        {
            // Progress of such old versions cannot be carried over.
            record = GenerateDefaultSaveFile();
            Logged();
        }

        if (oldVersion < 7)
        {
            Record().PlayerInfoSaveEntryDto.SpinAttemptsAvailabilityTimes = ThreeSpinAttemptsAvailable();
            record!.SaveDataVersion = 7;
            Logged();
        }

        if (oldVersion < 8)
        {
            var playerInfo = Record().PlayerInfoSaveEntryDto;
            ActiveQuests.AddQuestsToActive(playerInfo.QuestsProgress, ActiveQuests.GetQuestsUnlockedAtLevel(_configsManager, playerInfo.MaxGameItemLevelReached));
            record!.SaveDataVersion = 8;
            Logged();
        }

        if (oldVersion < 9)
        {
            // Players who began before the tutorial existed are not taken through it.
            Record().TutorialV2StepsList = _tutorialManager.GetCompletelyFinishedTutorialList();
            record!.SaveDataVersion = 9;
            Logged();
        }

        if (oldVersion <= 9)
        {
            var completeList = _tutorialManager.GetCompletelyFinishedTutorialList();
            var savedList = Record().TutorialV2StepsList;
            if (savedList.Count > 10 && completeList.Count >= savedList.Count)
            {
                record!.TutorialV2StepsList = completeList;
            }

            record!.SaveDataVersion = 10;
            Logged();
        }

        return record;
    }

    /// <summary>
    /// The files to load from, best first: the save, or a complete temporary file when it is newer (a save
    /// interrupted just before its rename), then the other of the two, then the previous generation. A file that
    /// cannot be used is moved aside first, so that no later save overwrites or rotates over it; a file too old
    /// to carry over is kept aside as well and reported through <paramref name="oldVersion"/>.
    /// </summary>
    private IEnumerable<LoadCandidate> LoadCandidates(List<string> keptFiles, Action<int> oldVersion)
    {
        var path = GetSaveFilePath();
        var temp = FileManager.GetTempFilePath(path);
        var backup = FileManager.GetBackupFilePath(path);

        var save = Usable(path, keptFiles, oldVersion);
        var interrupted = Usable(temp, keptFiles, oldVersion);
        if (save != null && interrupted != null && IsNewer(interrupted.Record!, save.Record!))
        {
            (save, interrupted) = (interrupted, save);
        }

        foreach (var candidate in new[] { save, interrupted })
        {
            if (candidate != null && File.Exists(candidate.Path))
            {
                yield return candidate;
            }
        }

        if (Usable(backup, keptFiles, oldVersion) is { } previous && File.Exists(previous.Path))
        {
            yield return previous;
        }
    }

    /// <summary>The file as a candidate, or null when it is missing or was kept aside.</summary>
    private LoadCandidate? Usable(string candidate, List<string> keptFiles, Action<int> oldVersion)
    {
        var temp = FileManager.GetTempFilePath(GetSaveFilePath());
        if (candidate == temp && FileManager.IsLink(candidate))
        {
            return null;
        }

        var inspection = Inspect(candidate);
        if (inspection.Missing)
        {
            return null;
        }

        if (inspection.Fault == null && inspection.Record != null)
        {
            return new LoadCandidate(candidate, inspection.Version, inspection.Record);
        }

        if (inspection.Fault == null)
        {
            // A version too old to carry over: its bytes are kept, the game looks for a newer file.
            oldVersion(inspection.Version);
            KeepAside(candidate, "version" + inspection.Version.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "its version " + inspection.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is too old to carry over", keptFiles);
            return null;
        }

        // A broken temporary file is the normal trace of an interrupted write; the next save replaces it.
        if (candidate == temp && !inspection.Newer)
        {
            return null;
        }

        KeepAside(candidate, inspection.Newer ? "version" + inspection.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) : "corrupt", inspection.Fault, keptFiles);
        return null;
    }

    private void KeepAside(string candidate, string label, string fault, List<string> keptFiles)
    {
        if (!File.Exists(candidate))
        {
            return;
        }

        var kept = FileManager.MoveAside(candidate, label, _timeProvider.GetUtcNow());
        if (kept != null)
        {
            Log.Error("Save file " + candidate + " cannot be used (" + fault + "); it was kept as " + kept + ".");
            keptFiles.Add(kept);
        }
        else
        {
            Log.Error("Save file " + candidate + " cannot be used (" + fault + ").");
        }
    }

    /// <summary>A complete temporary file that was loaded becomes the save, with the old save as the previous generation.</summary>
    private void FinishInterruptedSave(string loadedPath)
    {
        var path = GetSaveFilePath();
        if (loadedPath == FileManager.GetTempFilePath(path) && FileManager.CommitTempFile(path))
        {
            Log.Warning("Finished the interrupted save from " + loadedPath + ".");
        }
    }

    /// <summary>The later of two complete records: by their save counter, then by their save time.</summary>
    private static bool IsNewer(GameSaveDto a, GameSaveDto b) =>
        a.SaveCounter != b.SaveCounter ? a.SaveCounter > b.SaveCounter : a.SaveTime > b.SaveTime;

    /// <summary>
    /// Reads a candidate file completely; a usable one comes with its version and (from version 6 on) its record.
    /// Nothing in the file can make this throw: every fault of reading or parsing is reported as the file's fault.
    /// </summary>
    private static FileInspection Inspect(string path)
    {
        if (!File.Exists(path))
        {
            return new FileInspection(Missing: true);
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileInspection(Fault: "it cannot be read: " + e.Message);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return new FileInspection(Fault: "it is empty");
        }

        try
        {
            var versionDto = JsonSerializerQuorv.Deserialize<VersionProbe>(text);
            if (versionDto == null)
            {
                return new FileInspection(Fault: "it holds no record");
            }

            // A record without its version is damage, not a very old save.
            if (versionDto.SaveDataVersion is not { } version)
            {
                return new FileInspection(Fault: "it has no version");
            }

            if (version > SaveDataVersion)
            {
                return new FileInspection(Version: version, Newer: true, Fault: "it was written by the newer version " + version);
            }

            // The content of such old versions is never read.
            if (version < OldestMigratedVersion)
            {
                return new FileInspection(Version: version);
            }

            var record = JsonSerializerQuorv.Deserialize<GameSaveDto>(text);
            if (record?.PlayerInfoSaveEntryDto == null || record.PlatformInfoDtos == null || record.TutorialV2StepsList == null
                || record.OptionsSaveEntryDto == null || record.NotificationsSaveEntry == null)
            {
                return new FileInspection(Fault: "a part of the record is missing");
            }

            return new FileInspection(Version: version, Record: record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new FileInspection(Fault: "it is not a save record: " + e.Message);
        }
    }

    /// <summary>Only the version key of a file; null when the key is missing.</summary>
    private sealed class VersionProbe
    {
        public int? SaveDataVersion { get; set; }
    }

    private sealed record LoadCandidate(string Path, int Version, GameSaveDto? Record);

    private readonly record struct FileInspection(bool Missing = false, int Version = 0, bool Newer = false, GameSaveDto? Record = null, string? Fault = null);
}

/// <summary>What the player is told when a save file could not be used and was kept aside.</summary>
/// <param name="Term">The message's term (<see cref="SaveManager.SaveSetAsideGoesOnTerm"/> or <see cref="SaveManager.SaveSetAsideStartsAnewTerm"/>).</param>
/// <param name="KeptFiles">The names the files were kept under (without their folder), the term's <see cref="SaveManager.KeptFilesParameter"/>.</param>
/// <param name="Message">The message in English, with the files' full paths.</param>
public sealed record SaveSetAsideNotice(string Term, string KeptFiles, string Message);
