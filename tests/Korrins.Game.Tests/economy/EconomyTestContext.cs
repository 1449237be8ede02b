using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tests.Presentation;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Resources;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Economy;

/// <summary>
/// A player economy over a small balance of its own (below), a fake clock and a seeded random.
/// </summary>
internal sealed class EconomyTestContext : IDisposable
{
    /// <summary>
    /// Noon with the local zone set to UTC, so a test can move the clock by several hours before
    /// the local date changes.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2024, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Holds the two configuration files and the save data subfolder. The random part of the name
    /// keeps contexts apart when tests run side by side.
    /// </summary>
    private readonly string _root;
    /// <summary>
    /// Takes the place of a real sound device. Effects and Music are read back from the voices it
    /// has collected.
    /// </summary>
    private readonly RecordingAudioBackend _sound = new();

    public EconomyTestContext()
    {
        _root = Path.Combine(Path.GetTempPath(), "korrins-economy-" + Guid.NewGuid().ToString("N"));
        // Both files must be on disk before the configuration manager below is given a loader for
        // this folder.
        JsonSerializerQuorv.SetConfigFromDtoFor(GameItems(), _root, ConfigsManager.GameItemsConfigFileName);
        JsonSerializerQuorv.SetConfigFromDtoFor(Balance(), _root, ConfigsManager.BalanceConfigFileName);

        Time = new FakeTimeProvider(Start);
        // Local and UTC time agree until a test sets another zone, so results do not depend on the
        // machine's own zone.
        Time.SetLocalTimeZone(TimeZoneInfo.Utc);
        Configs = new ConfigsManager(new ResourceLoader(_root));
        Save = new SaveManager(Configs, Tutorial, Path.Combine(_root, "data"), Time);
        Audio = new AudioManager(new AudioMixer(_sound), AudioListItem.CreateDefaultList());
        // Comes after the clock, configuration, save and audio services because NewPlayer passes
        // them all to the controller. Moving it up would hand over nulls.
        Player = NewPlayer();
        // Attached to this player after its construction, so events of other controllers do not
        // reach these lists.
        Player.OnGameItemSpawnRequested += (level, tier, queued) => Spawned.Add((level, tier, queued));
        Player.OnWarningMessageRequested += Warnings.Add;
        Player.OnGameItemUpgradeOfferRequested += (bought, offered, success, failure) => Offers.Add((bought, offered, success, failure));
    }

    public FakeTimeProvider Time { get; }

    /// <summary>Another controller on the same clock and configuration, as after a restart.</summary>
    public PlayerInfoController NewPlayer() => new(Save, Configs, Audio, Tutorial, Time, new Random(1234), BoardSpace);

    /// <summary>The board as the economy sees it: room on it unless a test says otherwise.</summary>
    public BoardSpaceStandIn BoardSpace { get; } = new();

    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so it is ready when the save
    /// manager and the player need it. All controllers of a context share it.
    /// </summary>
    public TutorialManager Tutorial { get; } = new();

    public AudioManager Audio { get; }

    /// <summary>The effects played so far, by sound id, oldest first.</summary>
    public List<string> Effects => [.. _sound.Voices.Where(v => !v.Loop).Select(v => v.Clip.ResourceName.Replace("Sounds/", "", StringComparison.Ordinal))];

    /// <summary>The music playing now.</summary>
    public string? Music => _sound.Playing(loop: true).SingleOrDefault()?.Replace("Sounds/", "", StringComparison.Ordinal);

    public ConfigsManager Configs { get; }

    public SaveManager Save { get; }

    public PlayerInfoController Player { get; }

    public List<(int Level, int Tier, bool Queued)> Spawned { get; } = [];

    public List<EconomyWarning> Warnings { get; } = [];

    /// <summary>
    /// Keeps the callbacks along with the levels, so a test can answer an offer itself by invoking
    /// success or failure.
    /// </summary>
    public List<(int Bought, int Offered, Action<int> Success, Action<int> Failure)> Offers { get; } = [];

    /// <summary>
    /// A record as a running game writes it: saved just now, nothing flying, three spins available, prices from
    /// the configuration, the daily reward not yet due.
    /// </summary>
    public GameSaveDto Record(Action<PlayerInfoSaveEntryDto>? edit = null)
    {
        var record = new GameSaveDto { SaveTime = Time.GetUtcNow() };
        var e = record.PlayerInfoSaveEntryDto;
        e.Money = "0";
        e.Tier2Currency = "0";
        e.MoneyEarnedAllTime = "0";
        // An end time equal to the current time means both boosts start with no seconds left.
        e.IncomeTimedBonusFinishTime = Time.GetUtcNow();
        e.SpeedTimedBonusFinishTime = Time.GetUtcNow();
        // The earliest possible date lies behind any clock setting, so these three spins are
        // available at once.
        e.SpinAttemptsAvailabilityTimes = [DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue];
        e.CurrentGameItemsPrices = [.. Configs.GetGameItemsDto().GameItems.Select(item => item.Price)];
        e.NextDailyRewardAvailableTime = Time.GetLocalNow().AddDays(1);
        // Runs last, so a test's values win over the defaults above. For example, setting Money to
        // "1000" replaces the "0".
        edit?.Invoke(e);
        return record;
    }

    /// <summary>Loads <see cref="Record"/> after the edit, with the given creatures on the board.</summary>
    public void Load(Action<PlayerInfoSaveEntryDto>? edit = null, params (int Level, bool Flying)[] board)
    {
        // The record goes straight to the player without passing through the save manager, so
        // loading here neither needs nor writes a save file.
        var record = Record(edit);
        AddBoard(record, board);
        Player.LoadGameData(record);
    }

    /// <summary>
    /// Appends one platform per entry in the given order and keeps those already in the record. An
    /// empty board adds nothing.
    /// </summary>
    public static void AddBoard(GameSaveDto record, params (int Level, bool Flying)[] board)
    {
        foreach (var (level, flying) in board)
        {
            record.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto
            {
                ParkedItem = new GameItemSaveEntryDto { Level = level, IsFlying = flying },
            });
        }
    }

    public static BigInt Big(string text) => new(text);

    /// <summary>
    /// Ten creature levels: level 1 costs 100 and earns 10 per lap at speed 1; level 2 costs 1,500 and earns 40 at
    /// speed 0.5; every other level costs 1,000 and earns 10 × its level.
    /// </summary>
    private static GameItemsDto GameItems()
    {
        var items = new GameItemsDto();
        for (var level = 1; level <= 10; level++)
        {
            // Level 2 breaks the pattern in speed, earnings and price, so code that reads the
            // wrong row gives a visibly different amount. Level 3, for instance, earns "30" at
            // speed 1 and costs 1,000. The invariant culture keeps the number text the same on all
            // machines.
            items.GameItems.Add(new GameItemDto
            {
                Name = "L" + level,
                Level = level,
                Speed = level == 2 ? 0.5f : 1f,
                Earnings = level == 2 ? "40" : (10 * level).ToString(System.Globalization.CultureInfo.InvariantCulture),
                TopDownViewSpriteName = "TopDown" + level,
                AnimationName = "Creature" + level,
                Price = level switch { 1 => "100", 2 => "1500", _ => "1000" },
                PriceHardCurrency = level switch { 1 => 50, 2 => 60, _ => 70 },
                ExperienceForMerging = 5,
            });
        }

        return items;
    }

    /// <summary>
    /// Four player levels needing 100, 150, 500 and 1,000 experience; offline shares that are powers of two, so
    /// that expected amounts are exact: hour 0 → 0.5, hour 1 → 0.25, hours 2–23 → 0.125, hours 24–59 → 0.0625.
    /// </summary>
    private static BalanceConfigDto Balance()
    {
        // The position in an upgrade list is its level, so level 0 is the free starting entry with
        // multiplier 1. Many expected values in the tests are worked out from these numbers, so
        // changing one here means recalculating them.
        var balance = new BalanceConfigDto
        {
            IncomeUpgradeMultipliersByLevel =
            [
                new() { Multiplier = 1f, Price = "0", Color = "#FFFFFF" },
                new() { Multiplier = 1.5f, Price = "1000", Color = "#FF0000" },
                new() { Multiplier = 2f, Price = "1", Color = "#00FF00" },
            ],
            ShopDiscountUpgradeMultipliersByLevel =
            [
                new() { Multiplier = 1f, Price = "0" },
                new() { Multiplier = 0.9f, Price = "2000" },
            ],
            UserLevelsInfo =
            [
                new() { Level = 0, Experience = 1, MoneyReward = "0" },
                new() { Level = 1, Experience = 100, MoneyReward = "0" },
                new() { Level = 2, Experience = 150, MoneyReward = "0" },
                new() { Level = 3, Experience = 500, MoneyReward = "0", HardCurrencyReward = 5 },
                new() { Level = 4, Experience = 1000, MoneyReward = "0" },
            ],
            OfflineEarningsRewards =
            [
                new() { HourUpperLimit = 1, RewardMultiplier = 0.5f },
                new() { HourUpperLimit = 2, RewardMultiplier = 0.25f },
                new() { HourUpperLimit = 24, RewardMultiplier = 0.125f },
                new() { HourUpperLimit = 60, RewardMultiplier = 0.0625f },
            ],
            QuestsInfo =
            [
                DailyMergeQuest(1),
                DailyMergeQuest(2),
            ],
            SpeedTimedBonusMultiplier = 2f,
            IncomeTimedBonusMultiplier = 5f,
            GameItemPricesMultiplierOnPurchase = 1.175f,
        };
        // One entry for each of the ten creature levels. The sole candidate is level 1 with weight
        // 1, so the random choice of level has a single outcome.
        for (var level = 1; level <= 10; level++)
        {
            balance.RandomGameItemGenerationInfo.Add(new() { MaxGameItemLevelReached = level, LevelsToGenerate = "1", Weights = "1" });
        }

        return balance;
    }

    /// <summary>
    /// The quests differ by id and text alone. Each is daily, open from player level 1, and pays
    /// 100 soft currency for five merges.
    /// </summary>
    private static QuestInfoEntryDto DailyMergeQuest(int id) => new()
    {
        Id = id,
        Text = "Quest" + id,
        QuestType = QuestType.Daily,
        UnlockedAtLevel = 1,
        CompleteCriteria = new LogicCriteria { CriteriaType = LogicCriteriaType.GameItemsMerged, CriteriaValue = 5 },
        QuestReward = new GameReward { GameRewardType = GameRewardType.SoftCurrency, GameRewardValue = 100 },
    };

    public void Dispose()
    {
        // Only IO failures are ignored, such as a file still in use. Other exceptions still reach
        // the test runner.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>A board that answers whether it has room as the test says (room by default).</summary>
internal sealed class BoardSpaceStandIn : IBoardSpace
{
    public Func<bool> Answer { get; set; } = () => true;

    public bool HasFreeSpace() => Answer();
}
