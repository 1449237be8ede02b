using Korrins.Game.Config;
using Korrins.Game.Progression;
using Korrins.Game.Tutorial;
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
    private readonly TutorialManager _tutorialManager;
    private readonly TimeProvider _timeProvider;
    private readonly string _saveFilePath;

    private GameSaveDto? _lastSaveFileDto;
    private bool _doNotSaveProgress;

    /// <param name="persistentDataPath">The application's persistent data folder; the save lives in a folder under it.</param>
    public SaveManager(ConfigsManager configsManager, TutorialManager tutorialManager, string persistentDataPath, TimeProvider timeProvider)
    {
        _configsManager = configsManager;
        _tutorialManager = tutorialManager;
        _timeProvider = timeProvider;
        _saveFilePath = Path.GetFullPath(Path.Combine(persistentDataPath, SaveFileLocalFolderName, SaveFileName)).Replace('\\', '/');
    }

    /// <summary>Raised on every save with the fresh record; each subscriber writes only its own entry.</summary>
    public event Action<GameSaveDto>? OnNeedToSave;

    /// <summary>Raised once, during loading, when a save file could not be used and was kept aside.</summary>
    public event Action<string>? OnSaveSetAside;

    /// <summary>
    /// For the player, once: which save file could not be used, where it was kept and what the game goes on
    /// with. Null when every file was fine.
    /// </summary>
    public string? SaveSetAsideMessage { get; private set; }

    /// <summary>Writes the current state of every subsystem. False when nothing was written (the error is logged).</summary>
    public bool SaveNow()
    {
        var gameSaveDto = new GameSaveDto();
        OnNeedToSave?.Invoke(gameSaveDto);
        gameSaveDto.SaveTime = _timeProvider.GetUtcNow();
        gameSaveDto.SaveDataVersion = SaveDataVersion;
        var written = SaveToStorageAsJson(gameSaveDto);
        _lastSaveFileDto = gameSaveDto;
        return written;
    }

    public bool SaveToStorageAsJson(GameSaveDto gameSaveDto) =>
        !_doNotSaveProgress && FileManager.SaveToStorageAsJson(gameSaveDto, GetSaveFilePath());

    /// <summary>Loads, upgrades or creates the record, remembers it and hands it to <paramref name="saveFileLoadedCallback"/>.</summary>
    public void LoadNow(Action<GameSaveDto> saveFileLoadedCallback)
    {
        Log.Info("Savefile load started.");
        var path = GetSaveFilePath();
        int? version;
        Func<GameSaveDto?> load;
        if (ChooseFileToLoad() is { } chosen)
        {
            version = chosen.Version;
            load = () => chosen.Record;
        }
        else
        {
            // A first start, or every file was kept aside.
            version = LoadVersionNumberFromStorageJson(path)?.SaveDataVersion;
            load = () => LoadFromStorageJson(path);
        }

        var record = version is { } oldVersion && oldVersion != SaveDataVersion ? Migrate(oldVersion, load) : load();
        record ??= GenerateDefaultSaveFile();
        _lastSaveFileDto = record;
        saveFileLoadedCallback(record);
        Log.Info("Savefile load ended.");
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
        QuestsManager.AddQuestsToActive(playerInfo.QuestsProgress, QuestsManager.GetQuestsUnlockedAtLevel(_configsManager, 1));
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
            QuestsManager.AddQuestsToActive(playerInfo.QuestsProgress, QuestsManager.GetQuestsUnlockedAtLevel(_configsManager, playerInfo.MaxGameItemLevelReached));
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
    /// Picks the file to load: the save file, else a complete temporary file (a save interrupted just before its
    /// rename, which is finished here), else the previous generation. A file that cannot be used is moved aside
    /// first, so that no later save overwrites or rotates over it. Null when no file can be used.
    /// </summary>
    private LoadCandidate? ChooseFileToLoad()
    {
        var path = GetSaveFilePath();
        var temp = FileManager.GetTempFilePath(path);
        var backup = FileManager.GetBackupFilePath(path);
        var keptFiles = new List<string>();
        LoadCandidate? chosen = null;

        foreach (var candidate in new[] { path, temp, backup })
        {
            var inspection = Inspect(candidate);
            if (inspection.Missing)
            {
                continue;
            }

            if (inspection.Fault == null)
            {
                chosen = new LoadCandidate(candidate, inspection.Version, inspection.Record);
                break;
            }

            // A broken temporary file is the normal trace of an interrupted write; the next save replaces it.
            if (candidate == temp && !inspection.Newer)
            {
                continue;
            }

            var label = inspection.Newer ? "version" + inspection.Version : "corrupt";
            var kept = FileManager.MoveAside(candidate, label, _timeProvider.GetUtcNow());
            if (kept != null)
            {
                Log.Error("Save file " + candidate + " cannot be used (" + inspection.Fault + "); it was kept as " + kept + ".");
                keptFiles.Add(kept);
            }
        }

        if (chosen?.Path == temp && !File.Exists(path) && FileManager.TryMove(temp, path))
        {
            Log.Warning("Finished the interrupted save from " + temp + ".");
        }
        else if (chosen != null && chosen.Path != path)
        {
            Log.Warning("Loading the previous save from " + chosen.Path + ".");
        }

        if (keptFiles.Count > 0)
        {
            SaveSetAsideMessage = "A saved game could not be used and was kept as " + string.Join(", ", keptFiles)
                + (chosen != null ? ". The game goes on from the previous save." : ". The game starts anew.");
            OnSaveSetAside?.Invoke(SaveSetAsideMessage);
        }

        return chosen;
    }

    /// <summary>Reads a candidate file completely; a usable one comes with its version and (from version 6 on) its record.</summary>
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
            var versionDto = JsonSerializerQuorv.Deserialize<GameSaveVersionedDto>(text);
            if (versionDto == null)
            {
                return new FileInspection(Fault: "it holds no record");
            }

            var version = versionDto.SaveDataVersion;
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
        catch (JsonException e)
        {
            return new FileInspection(Fault: "it is not a save record: " + e.Message);
        }
    }

    private sealed record LoadCandidate(string Path, int Version, GameSaveDto? Record);

    private readonly record struct FileInspection(bool Missing = false, int Version = 0, bool Newer = false, GameSaveDto? Record = null, string? Fault = null);
}
