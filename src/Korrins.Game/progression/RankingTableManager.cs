using System.Globalization;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Timing;

namespace Korrins.Game.Progression;

/// <summary>
/// The weekly tournament: the player against 9999 opponents generated on the device around the player's highest
/// creature level. A bot's money is a pure function of the time since the tournament started, so only the bots'
/// rates are stored, in a file of their own that is written only when a tournament is generated. The end of a
/// tournament is noticed at start-up: seven days after its start the reward window opens and the next one begins.
/// </summary>
internal sealed partial class RankingTableManager : ITournamentPlace, IGameDataLoader, IBackgroundLoad, IQuitSettler
{
    public const string RankingFileFolderName = "Data";
    public const string RankingFileName = "RankingInfo.bin";

    /// <summary>Opponents of one tournament.</summary>
    public const int RankingTableLength = 9999;

    /// <summary>The bots are never generated around a level below this one.</summary>
    public const int GameItemLevelLowestUserLvlToGenerate = 7;

    /// <summary>Game seconds between two unforced recalculations of the bots.</summary>
    public const float RankUpdateIntervalLimit = 120.0f;

    public const int TourneyLengthDays = 7;

    /// <summary>A year of first places: more uncollected reward than this is damage.</summary>
    public const int MaxPendingRewardHardCurrency = 52 * 450;

    private const string NameSymbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int NameLength = 10;

    private static readonly TimeSpan _startTimeOfDay = new(0, 0, 1);

    private readonly PlayerInfoController _playerInfoController;
    private readonly ConfigsManager _configsManager;
    private readonly TimeProvider _timeProvider;
    private readonly Random _random;
    private readonly GameClock _clock;
    private readonly string _dataFolder;
    private readonly List<RankingBot> _rankingTable = new(RankingTableLength);
    private readonly RankingSorter _sorter = new();
    private readonly BigInt _scoreScratch = new(0);
    private TournamentRewardWindowHandler? _tournamentRewardWindowHandler;

    // A finished tournament's reward stays in the file until it is collected, so quitting with the reward window
    // open does not lose it: the window opens again at the next start.
    private (int Place, int HardCurrency)? _pendingReward;

    private DateTimeOffset _tourneyStartTime;
    private int _tourneyStartGameItemLevel = 1;
    private int _gameItemLevelUpperLimitBonus;
    private int _gameItemLevelLowerLimitBonus = -5;
    private int _gameItemLevelLowestBot = 4;
    private int _overpoweredBotsCount = 6;
    private int _overpoweredBotsGameItemLevelUpperLimitBonus = 3;
    private int _overpoweredBotsGameItemLevelLowerLimitBonus = 1;
    private readonly int _overpoweredBotsT2Count = 12;
    private readonly int _overpoweredBotsT2GameItemLevelUpperLimitBonus = 2;
    private readonly int _overpoweredBotsT2GameItemLevelLowerLimitBonus = 0;
    private double _lastRankUpdate = -10000;
    private StartUpLoad? _startUp;
    private Task _writing = Task.CompletedTask;
    private bool _futureStartLogged;

    public RankingTableManager(PlayerInfoController playerInfoController, ConfigsManager configsManager, TimeProvider timeProvider, Random random,
        GameClock clock, string dataFolder)
    {
        _playerInfoController = playerInfoController;
        _configsManager = configsManager;
        _timeProvider = timeProvider;
        _random = random;
        _clock = clock;
        _dataFolder = dataFolder;
        _tourneyStartTime = timeProvider.GetUtcNow();
    }

    /// <summary>Set once the ranking has been loaded at start-up; from then on the HUD shows the place.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The bots; after each recalculation sorted by their money, highest first.</summary>
    public List<RankingBot> RankingTable => _rankingTable;

    /// <summary>The player's all-time earned money when the tournament started.</summary>
    public BigInt MoneyEarnedAtTheStartOfTourney { get; private set; } = new(0);

    public DateTimeOffset TourneyStartTime => _tourneyStartTime;

    public int TourneyStartGameItemLevel => _tourneyStartGameItemLevel;

    /// <summary>The reward window is a scene component built after the container, so it arrives here.</summary>
    public void Construct(TournamentRewardWindowHandler tournamentRewardWindowHandler) =>
        _tournamentRewardWindowHandler = tournamentRewardWindowHandler;

    private DateTimeOffset UtcNow => _timeProvider.GetUtcNow();

    /// <summary>
    /// Where the file is read, the bots are built and the file is written at start-up; at once on the calling
    /// thread unless the host runs it in the background.
    /// </summary>
    public BackgroundWork Background { get; set; } = BackgroundWork.Inline;

    /// <summary>True from <see cref="BeginLoadGameData"/> until the start-up load has finished.</summary>
    public bool IsLoading => _startUp != null;

    /// <summary>Loads after the save is in; the tournament keeps its own file, so the save itself is not read.</summary>
    void IGameDataLoader.LoadGameData(GameSaveDto gameSaveDto) => BeginLoadGameData();

    bool IBackgroundLoad.ContinueLoading() => ContinueLoadGameData();

    /// <summary>Called once at start-up, after the save has been loaded; returns when the ranking is loaded.</summary>
    public void LoadGameData()
    {
        BeginLoadGameData();
        while (!ContinueLoadGameData())
        {
            _startUp?.Wait();
        }
    }

    /// <summary>
    /// Starts the start-up load: the file is read (in the background when the host allows it); each later call of
    /// <see cref="ContinueLoadGameData"/> takes the next step on the main thread once the work it waits for is done.
    /// </summary>
    public void BeginLoadGameData()
    {
        _rankingTable.Clear();
        _startUp = new StartUpLoad
        {
            // Read ahead while the game was being built, or now.
            Reading = Interlocked.Exchange(ref _readAhead, null) ?? StartReading(),
        };
        ContinueLoadGameData();
    }

    /// <summary>
    /// Starts reading the file in the background while the rest of the game is built, for the start-up load to
    /// take up; nothing reads or writes the file before that load. With the work done inline (no background) it
    /// does nothing, and the start-up load reads the file itself.
    /// </summary>
    public void ReadFileAhead()
    {
        if (Background != BackgroundWork.Inline && _readAhead == null && _startUp == null && !IsInitialized)
        {
            _readAhead = StartReading();
        }
    }

    private Task<ReadTourney>? _readAhead;

    private Task<ReadTourney> StartReading()
    {
        var path = GetRankingSaveFilePath();
        var now = UtcNow;
        var sorter = _sorter;
        return Background.Run(() =>
            {
                PrepareFrameSteps();
                var (dto, bots) = ReadRankingFile(path, now);
                if (dto == null)
                {
                    return new ReadTourney(null, bots, null);
                }

                // The first ranking is worked out with the file (nothing reads the table before the load ends), so
                // the main thread's recalculation finds the table in order and only confirms it; for a finished
                // week it is the final ranking, which the reward needs.
                var start = dto.TourneyStartDate;
                var rankAt = (now - start).TotalDays >= TourneyLengthDays ? start.AddDays(TourneyLengthDays) : now;
                sorter.RecalculateAndSort(bots, start, rankAt);
                return new ReadTourney(dto, bots, rankAt);
            });
    }

    /// <summary>
    /// One step of the start-up load: the restored tournament, the reward of a finished one and the next
    /// tournament, then the first recalculation. False while background work is still running. Nothing in the
    /// tournament file can stop the start: a file the game cannot work with is kept aside and a new tournament begins.
    /// </summary>
    public bool ContinueLoadGameData()
    {
        try
        {
            return StepLoad();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _startUp = null;
            var path = GetRankingSaveFilePath();
            var kept = File.Exists(path) ? FileManager.MoveAside(path, "corrupt", UtcNow) : null;
            Log.Error("The tournament could not be loaded (" + e.Message + ")" + (kept != null ? "; the file was kept as " + kept : "") + ". Generate new one.");
            _rankingTable.Clear();
            _pendingReward = null;
            GenerateNewTourneyWithRankingBots(null);
            UpdateRankingPositions(true);
            IsInitialized = true;
            return true;
        }
    }

    private bool StepLoad()
    {
        var startUp = _startUp;
        if (startUp == null)
        {
            return true;
        }

        if (startUp.Reading is { } reading)
        {
            if (!reading.IsCompleted)
            {
                return false;
            }

            startUp.Reading = null;
            var (dto, bots, rankedAt) = reading.GetAwaiter().GetResult();
            if (dto != null)
            {
                _tourneyStartTime = dto.TourneyStartDate;
                _tourneyStartGameItemLevel = dto.TourneyStartGameItemLevel;
                MoneyEarnedAtTheStartOfTourney = new BigInt(dto.MoneyEarnedAtTheStartOfTourney);
                if (dto.PendingRewardPlace is { } place)
                {
                    _pendingReward = (place, Math.Max(0, dto.PendingRewardHardCurrency));
                }

                _rankingTable.AddRange(bots);
            }
            else
            {
                Log.Warning("No Ranking Info Available. Generate new one.");
            }

            if (_rankingTable.Count > 0 && (_tourneyStartTime - UtcNow).TotalDays > TourneyLengthDays)
            {
                // Started under a clock far ahead: waiting for that start would lock the tournament; a new one begins.
                Log.Warning("The tournament starts more than " + TourneyLengthDays + " days from now. Generate new one.");
                _rankingTable.Clear();
            }

            if (_rankingTable.Count > 0)
            {
                if ((UtcNow - _tourneyStartTime).TotalDays >= TourneyLengthDays)
                {
                    // Ranked at the week's end already when the file was read (unless the week ended during the read).
                    GiveUserRewardsBasedOnPlacement(rankedAtTheEnd: rankedAt == _tourneyStartTime.AddDays(TourneyLengthDays));
                    startUp.Generating = BeginGeneration(null, Background, rankAt: UtcNow);
                }
            }
            else
            {
                startUp.Generating = BeginGeneration(null, Background, rankAt: UtcNow);
            }
        }

        if (startUp.Generating is { } generating)
        {
            if (!generating.IsCompleted)
            {
                return false;
            }

            startUp.Generating = null;
            FinishGeneration(generating.GetAwaiter().GetResult());
        }

        _startUp = null;
        if (_pendingReward is { } pending && _tournamentRewardWindowHandler is { GameObject.ActiveSelf: false })
        {
            _tournamentRewardWindowHandler.OpenWindowWithReward(pending.Place, pending.HardCurrency);
        }

        UpdateRankingPositions(true);
        IsInitialized = true;
        Log.Info("Ranking info loaded.");
        return true;
    }

    /// <summary>The player's tournament score: money earned since the start; spending does not lower it.</summary>
    public BigInt GetUserMoneyFromTheStartOfTourney()
    {
        var earned = _playerInfoController.MoneyEarnedAllTime;
        var score = earned.TrySubstract(MoneyEarnedAtTheStartOfTourney);
        if (score == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Money now({0}) are less than user had at the start of tourney({1}). Should not be possible.",
                earned, MoneyEarnedAtTheStartOfTourney));
            return new BigInt(0);
        }

        return score;
    }

    /// <summary>
    /// 1-based place against the bots' money of the last recalculation; 0 when the player is below every bot. A tie
    /// places the player below the bot. The table is sorted, so the first bot below the score is found by halving.
    /// </summary>
    public int GetUserPlace()
    {
        // Asked every 15 s by the HUD: the score goes into a kept number; the logging way handles a score below zero.
        return _playerInfoController.MoneyEarnedAllTime.TrySubstractInto(MoneyEarnedAtTheStartOfTourney, _scoreScratch)
            ? GetPlaceForScore(_scoreScratch)
            : GetPlaceForScore(GetUserMoneyFromTheStartOfTourney());
    }

    public int GetPlaceForScore(BigInt score) => PlaceForScore(_rankingTable, score);

    private static int PlaceForScore(List<RankingBot> table, BigInt score)
    {
        int low = 0, high = table.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (table[mid].LastCalculatedMoney < score)
            {
                high = mid;
            }
            else
            {
                low = mid + 1;
            }
        }

        return low < table.Count ? low + 1 : 0;
    }

    /// <summary>
    /// Runs the code of the start-up's steps on the frame (the draws, the recalculation and sort, the place
    /// lookup, the score) once on a throw-away table, in the background before those steps: the code is made
    /// ready there, so its first run on the frame does not pay for it.
    /// </summary>
    private static void PrepareFrameSteps()
    {
        _ = DrawBotNumbers(2, new Random(0));
        List<RankingBot> bots = [new() { EarningsPerSecond = new BigInt(3), EarningsGrowthPerDay = new BigInt(2) }, new()];
        var start = new DateTimeOffset(2026, 1, 5, 0, 0, 1, TimeSpan.Zero);
        new RankingSorter().RecalculateAndSort(bots, start, start.AddDays(2).AddHours(3).AddMinutes(4));
        var score = new BigInt(0);
        _ = new BigInt(7).TrySubstractInto(new BigInt(2), score);
        _ = PlaceForScore(bots, score);
    }

    public void UpdateRankingPositions(bool forced) => UpdateRankingPositions(UtcNow, forced);

    /// <summary>Recalculates and sorts every bot; unless forced at most once per 120 s of game time, and only once loaded.</summary>
    public void UpdateRankingPositions(DateTimeOffset nowTime, bool forced)
    {
        if (!forced && (!IsInitialized || _clock.Time - _lastRankUpdate <= RankUpdateIntervalLimit))
        {
            return;
        }

        _lastRankUpdate = _clock.Time;
        if (nowTime < _tourneyStartTime)
        {
            // The device clock stands before the start: every bot is at 0, and that is said once, not once per bot.
            if (!_futureStartLogged)
            {
                _futureStartLogged = true;
                Log.Error(RankingBot.ClockBeforeStartMessage);
            }
        }

        _sorter.RecalculateAndSort(_rankingTable, _tourneyStartTime, nowTime);
    }

    /// <summary>The work the start-up load is waiting for: the file being read, then a new tournament being made.</summary>
    private sealed class StartUpLoad
    {
        public Task<ReadTourney>? Reading { get; set; }

        public Task<GeneratedTourney>? Generating { get; set; }

        /// <summary>Blocks until the running step is done; its failure, if any, surfaces when its result is taken.</summary>
        public void Wait()
        {
            var task = (Task?)Reading ?? Generating;
            try
            {
                task?.Wait();
            }
            catch (AggregateException)
            {
            }
        }
    }

    private readonly record struct BracketPlan(BigInt Min, BigInt Max, float MaxPercentGrowth, int Count);

    /// <summary>The tournament file's record and bots, ranked at <paramref name="RankedAt"/> (null when there is no file).</summary>
    private sealed record ReadTourney(RankingInfoDto? Dto, List<RankingBot> Bots, DateTimeOffset? RankedAt);

    private sealed record GeneratedTourney(List<RankingBot> Bots, DateTimeOffset StartTime, BigInt StartMoney);
}
