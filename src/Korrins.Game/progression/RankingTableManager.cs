using System.Globalization;
using System.Runtime.CompilerServices;
using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Timing;
using Newtonsoft.Json;

namespace Korrins.Game.Progression;

/// <summary>
/// The weekly tournament: the player against 9999 opponents generated on the device around the player's highest
/// creature level. A bot's money is a pure function of the time since the tournament started, so only the bots'
/// rates are stored, in a file of their own that is written only when a tournament is generated. The end of a
/// tournament is noticed at start-up: seven days after its start the reward window opens and the next one begins.
/// </summary>
public sealed class RankingTableManager : ITournamentPlace, IGameDataLoader, IBackgroundLoad, IQuitSettler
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
        var path = GetRankingSaveFilePath();
        var now = UtcNow;
        var sorter = _sorter;
        _startUp = new StartUpLoad
        {
            Reading = Background.Run(() =>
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
            }),
        };
        ContinueLoadGameData();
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

    /// <summary>
    /// A new table of bots around the player's highest creature level, starting at <paramref name="startDateInput"/>
    /// or else at the most recent Monday, both at 00:00:01; the player's score counts from now.
    /// </summary>
    public void GenerateNewTourneyWithRankingBots(DateTimeOffset? startDateInput) =>
        FinishGeneration(BeginGeneration(startDateInput, BackgroundWork.Inline).GetAwaiter().GetResult());

    /// <summary>
    /// Everything that needs the game's state happens here, on the main thread: the level, the bracket edges and
    /// the raw random numbers of every bot's name and growth share, drawn from the game's random source in the order
    /// the bots are made (so whatever draws next gets the same numbers as if the bots had been made here). The rest
    /// (the names, the rates, the file and, with <paramref name="rankAt"/>, the first ranking) is done by
    /// <paramref name="work"/>.
    /// </summary>
    private Task<GeneratedTourney> BeginGeneration(DateTimeOffset? startDateInput, BackgroundWork work, DateTimeOffset? rankAt = null)
    {
        if (_rankingTable.Count > 0)
        {
            Log.Warning("Regenerating Ranking list although it is not empty!");
            _rankingTable.Clear();
        }

        _tourneyStartGameItemLevel = Math.Max(_playerInfoController.MaxGameItemLevelReached, GameItemLevelLowestUserLvlToGenerate);

        // The strongest bots come first in the file.
        BracketPlan[] brackets =
        [
            PlanBracket(_overpoweredBotsGameItemLevelUpperLimitBonus, _overpoweredBotsGameItemLevelLowerLimitBonus, _overpoweredBotsCount, 0.5f),
            PlanBracket(_overpoweredBotsT2GameItemLevelUpperLimitBonus, _overpoweredBotsT2GameItemLevelLowerLimitBonus, _overpoweredBotsT2Count, 0.3f),
            PlanBracket(_gameItemLevelUpperLimitBonus, _gameItemLevelLowerLimitBonus, RankingTableLength - _overpoweredBotsCount - _overpoweredBotsT2Count, 0.3f),
        ];

        var draws = DrawBotNumbers(brackets.Sum(b => b.Count), _random);

        var start = startDateInput ?? MostRecentMonday(UtcNow);
        var startTime = new DateTimeOffset(start.Date + _startTimeOfDay, start.Offset);
        var startMoney = _playerInfoController.MoneyEarnedAllTime.Clone();
        var file = new RankingInfoDto
        {
            TourneyStartDate = startTime,
            TourneyStartGameItemLevel = _tourneyStartGameItemLevel,
            MoneyEarnedAtTheStartOfTourney = startMoney.ToString(),
            PendingRewardPlace = _pendingReward?.Place,
            PendingRewardHardCurrency = _pendingReward?.HardCurrency ?? 0,
        };
        var path = GetRankingSaveFilePath();
        var previous = _writing;
        var sorter = _sorter;
        var generated = work.Run(() =>
        {
            WaitQuietly(previous);

            var bots = new List<RankingBot>(draws.Names.Length);
            var zero = new BigInt(0);
            var rate = new BigInt(0);
            var growth = new BigInt(0);
            var next = 0;
            foreach (var bracket in brackets)
            {
                for (var i = 0; i < bracket.Count; i++, next++)
                {
                    // The amounts are worked out in two kept numbers; a bot keeps them as plain integers when they
                    // fit (always, but for a configuration of astronomical earnings).
                    BigInt.LerpInto(bracket.Min, bracket.Max, RateShare(i + 1, bracket.Count), rate);
                    BigInt.LerpInto(zero, bracket.Max, GrowthShareFromDraw(draws.Shares[next], bracket.MaxPercentGrowth), growth);
                    bots.Add(rate.TryGetInt64(out var compactRate) & growth.TryGetInt64(out var compactGrowth)
                        ? new RankingBot(draws.Names[next], compactRate, compactGrowth)
                        : new RankingBot
                        {
                            Name = NameFromDraws(draws.Names[next]),
                            EarningsPerSecond = rate.Clone(),
                            EarningsGrowthPerDay = growth.Clone(),
                        });
                }
            }

            WriteRankingFile(file, bots, path);
            if (rankAt is { } now)
            {
                // At start-up the first ranking is worked out here too; the main thread's recalculation then only
                // confirms the order (nothing reads the table before the load ends).
                sorter.RecalculateAndSort(bots, startTime, now);
            }

            return new GeneratedTourney(bots, startTime, startMoney);
        });
        _writing = generated;
        return generated;
    }

    private void FinishGeneration(GeneratedTourney generated)
    {
        _rankingTable.Clear();
        _rankingTable.AddRange(generated.Bots);
        _tourneyStartTime = generated.StartTime;
        MoneyEarnedAtTheStartOfTourney = generated.StartMoney;
    }

    /// <summary>A bracket's edges and size.</summary>
    private BracketPlan PlanBracket(int levelUpperLimitBonus, int levelLowerLimitBonus, int botsCount, float maxPercentGrowth)
    {
        var (min, max) = BracketEdges(levelUpperLimitBonus, levelLowerLimitBonus);
        return new BracketPlan(min, max, maxPercentGrowth, Math.Max(0, botsCount));
    }

    // A symbol's number (0-35) takes six bits: a whole name fits in one 64-bit word.
    private const int SymbolBits = 6;

    /// <summary>
    /// The raw numbers of <paramref name="botsCount"/> bots, bot after bot, each drawn exactly as making the bot
    /// draws it (<see cref="RandomString"/>, then the growth share): each name's symbol numbers packed in one word,
    /// and the share's number. Only the draws themselves are left on the frame (well under a millisecond for a
    /// whole tournament, into two small arrays); the strings and amounts are made in the background.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static (ulong[] Names, int[] Shares) DrawBotNumbers(int botsCount, Random random)
    {
        var count = Math.Max(0, botsCount);
        var names = new ulong[count];
        var shares = new int[count];
        for (var i = 0; i < count; i++)
        {
            var name = 0UL;
            for (var c = 0; c < NameLength; c++)
            {
                name |= (ulong)random.Next(NameSymbols.Length) << (c * SymbolBits);
            }

            names[i] = name;
            shares[i] = random.Next(int.MaxValue);
        }

        return (names, shares);
    }

    /// <summary>The name spelled by a word of drawn symbol numbers, the first symbol in the lowest bits.</summary>
    internal static string NameFromDraws(ulong symbols) =>
        string.Create(NameLength, symbols, static (name, packed) => NameFromDraws(packed, name));

    /// <summary>The same name written into <paramref name="name"/>; its length.</summary>
    internal static int NameFromDraws(ulong symbols, Span<char> name)
    {
        for (var i = 0; i < NameLength; i++)
        {
            name[i] = NameSymbols[(int)((symbols >> (i * SymbolBits)) & ((1UL << SymbolBits) - 1))];
        }

        return NameLength;
    }

    public void AddBots(int levelUpperLimitBonus, int levelLowerLimitBonus, int botsCount, float maxPercentGrowth)
    {
        var (min, max) = BracketEdges(levelUpperLimitBonus, levelLowerLimitBonus);
        var zero = new BigInt(0);
        for (var place = 1; place <= botsCount; place++)
        {
            _rankingTable.Add(new RankingBot
            {
                Name = GenerateName(),
                EarningsPerSecond = CalculateEarningsPerSecond(min, max, place, botsCount),
                EarningsGrowthPerDay = CalculateEarningsDailyGrowth(zero, max, maxPercentGrowth),
            });
        }
    }

    private (BigInt Min, BigInt Max) BracketEdges(int levelUpperLimitBonus, int levelLowerLimitBonus)
    {
        var max = BracketEarnings(levelUpperLimitBonus);
        var min = BracketEarnings(levelLowerLimitBonus);
        // A configuration whose earnings fall with the level must not stop the start-up.
        return max < min ? (max, min) : (min, max);
    }

    public string GenerateName() => RandomString(NameLength, _random);

    /// <summary>Symbols drawn independently and uniformly from A–Z and 0–9; names may repeat.</summary>
    public static string RandomString(int length, Random random) =>
        string.Create(Math.Max(0, length), random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = NameSymbols[r.Next(NameSymbols.Length)];
            }
        });

    /// <summary>Place 1 gets the bracket's top rate; the last place just above its bottom.</summary>
    public BigInt CalculateEarningsPerSecond(BigInt minEarnings, BigInt maxEarnings, int place, int bracketLength)
    {
        if (place <= 0)
        {
            Log.Error("Trying to calculate Earnings for ranking but place is <= 0. Will use 1;");
            place = 1;
        }

        return BigInt.Lerp(minEarnings, maxEarnings, RateShare(place, bracketLength));
    }

    /// <summary>How far from the bracket's bottom (0) to its top (1) a place's rate lies.</summary>
    private static float RateShare(int place, int bracketLength) =>
        Math.Clamp((bracketLength - place + 1) / (float)bracketLength, 0f, 1f);

    /// <summary>A share between 1 % and <paramref name="maxPercentGrowth"/> (at most 50 %) of the way from min to max.</summary>
    public BigInt CalculateEarningsDailyGrowth(BigInt minEarnings, BigInt maxEarnings, float maxPercentGrowth) =>
        BigInt.Lerp(minEarnings, maxEarnings, DrawGrowthShare(maxPercentGrowth, _random));

    private static float DrawGrowthShare(float maxPercentGrowth, Random random) => GrowthShareFromDraw(random.Next(int.MaxValue), maxPercentGrowth);

    /// <summary>The growth share for a number drawn from 0 … 2^31 − 2.</summary>
    internal static float GrowthShareFromDraw(int draw, float maxPercentGrowth)
    {
        const float lowest = 0.01f;
        var highest = Math.Clamp(maxPercentGrowth, lowest, 0.5f);
        // Both ends included.
        return lowest + (float)(draw / (double)(int.MaxValue - 1)) * (highest - lowest);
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

    public string GetRankingSaveFilePath() =>
        Path.GetFullPath(Path.Combine(_dataFolder, RankingFileFolderName, RankingFileName)).Replace('\\', '/');

    public void SaveRankingData()
    {
        var dto = CurrentRankingInfo();
        WriteRankingFile(dto, _rankingTable, GetRankingSaveFilePath());
    }

    /// <summary>The file's record of the tournament as it stands, without its bots.</summary>
    private RankingInfoDto CurrentRankingInfo() => new()
    {
        TourneyStartDate = _tourneyStartTime,
        TourneyStartGameItemLevel = _tourneyStartGameItemLevel,
        MoneyEarnedAtTheStartOfTourney = MoneyEarnedAtTheStartOfTourney.ToString(),
        PendingRewardPlace = _pendingReward?.Place,
        PendingRewardHardCurrency = _pendingReward?.HardCurrency ?? 0,
    };

    /// <summary>Set once a write of the file has failed in this run: the reason is told once, not at every save.</summary>
    private int _writeFailureTold;

    /// <summary>
    /// A write that failed (a full disk) leaves the last saved file as it was; the player hears of it once a run,
    /// with what it means for the next start.
    /// </summary>
    private void TellWriteFailure(string problem)
    {
        if (Interlocked.Exchange(ref _writeFailureTold, 1) != 0)
        {
            return;
        }

        var kept = File.Exists(GetRankingSaveFilePath());
        Log.Warning(problem + (kept
            ? ". The tournament goes on, and the last saved one is kept for the next start."
            : ". The tournament goes on, but it cannot be kept: the next start begins a new one."));
    }

    /// <summary>Writes the record with one entry per bot, in table order.</summary>
    private void WriteRankingFile(RankingInfoDto dto, IReadOnlyList<RankingBot> bots, string path) =>
        RankingFileWriter.Write(dto, bots, path, TellWriteFailure);

    /// <summary>The final place of the finished tournament (bots at its seventh day) and its reward, paid when the window closes.</summary>
    public void GiveUserRewardsBasedOnPlacement() => GiveUserRewardsBasedOnPlacement(rankedAtTheEnd: false);

    private void GiveUserRewardsBasedOnPlacement(bool rankedAtTheEnd)
    {
        if (!rankedAtTheEnd)
        {
            UpdateRankingPositions(_tourneyStartTime.AddDays(TourneyLengthDays), true);
        }

        var rank = GetUserPlace();
        var reward = GetRewardAmountForRank(rank);
        if (_tournamentRewardWindowHandler == null)
        {
            Log.Error("Tournament reward window is missing; the reward " + reward + " for place " + rank + " cannot be given.");
            return;
        }

        // A reward still uncollected from an earlier tournament is added, not replaced.
        reward += _pendingReward?.HardCurrency ?? 0;
        _pendingReward = (rank, reward);
        _tournamentRewardWindowHandler.OpenWindowWithReward(rank, reward);
    }

    /// <summary>Called by the reward window once it has paid: the reward is no longer kept in the file.</summary>
    public void RewardCollected()
    {
        if (_pendingReward == null)
        {
            return;
        }

        _pendingReward = null;
        SaveRankingDataInBackground();
    }

    /// <summary>
    /// Writes the file as it stands now without holding up the frame: the record is taken here, the text is made
    /// and written in the background, after any write still running, so the writes land in the order they were asked.
    /// </summary>
    public void SaveRankingDataInBackground()
    {
        var dto = CurrentRankingInfo();
        var bots = _rankingTable.ToArray();
        var path = GetRankingSaveFilePath();
        var previous = _writing;
        _writing = Background.Run(() =>
        {
            WaitQuietly(previous);
            WriteRankingFile(dto, bots, path);
            return true;
        });
    }

    /// <summary>The game is quitting: a tournament file still being written is finished first. Nothing is handed over.</summary>
    void IQuitSettler.SettleOnQuit() => WaitQuietly(_writing);

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // A failed write has logged its reason; the next one starts afresh.
        }
    }

    /// <summary>Hard currency for a final place; 0 (below every bot) and places beyond 10000 get 1.</summary>
    public static int GetRewardAmountForRank(int rank) => rank switch
    {
        >= 1 and <= 3 => 550 - (100 * rank),
        >= 4 and <= 10 => 100,
        >= 11 and <= 50 => 50,
        >= 51 and <= 100 => 30,
        >= 101 and <= 1000 => 20,
        >= 1001 and <= 5000 => 15,
        >= 5001 and <= 10000 => 10,
        _ => 1,
    };

    /// <summary>Debug regeneration: new brackets and a tournament that began some days ago.</summary>
    public void SetRankingSettings(int gameItemLevelUpperLimitBonus, int gameItemLevelLowerLimitBonus, int gameItemLevelLowestBot, int daysIntoTheTourney,
        int overpoweredBotsCount, int overpoweredBotsGameItemLevelUpperLimitBonus, int overpoweredBotsGameItemLevelLowerLimitBonus)
    {
        _gameItemLevelUpperLimitBonus = gameItemLevelUpperLimitBonus;
        _gameItemLevelLowerLimitBonus = gameItemLevelLowerLimitBonus;
        _gameItemLevelLowestBot = gameItemLevelLowestBot;
        _overpoweredBotsCount = Math.Clamp(overpoweredBotsCount, 0, RankingTableLength - _overpoweredBotsT2Count);
        _overpoweredBotsGameItemLevelUpperLimitBonus = overpoweredBotsGameItemLevelUpperLimitBonus;
        _overpoweredBotsGameItemLevelLowerLimitBonus = overpoweredBotsGameItemLevelLowerLimitBonus;
        GenerateNewTourneyWithRankingBots(UtcNow.AddDays(-daysIntoTheTourney));
        UpdateRankingPositions(true);
    }

    private static DateTimeOffset MostRecentMonday(DateTimeOffset now)
    {
        var day = now;
        while (day.DayOfWeek != DayOfWeek.Monday)
        {
            day = day.AddDays(-1);
        }

        return day;
    }

    /// <summary>Money per second of a bracket's edge: the creature of (generation level + bonus), with the player's permanent multiplier.</summary>
    private BigInt BracketEarnings(int bonus)
    {
        var items = _configsManager.GetGameItemsDto().GameItems.Count;
        var level = Math.Min(Math.Max(_tourneyStartGameItemLevel + bonus, _gameItemLevelLowestBot), items - 1);
        var record = _configsManager.GetGameItemConfigByLevel(Math.Max(level, 1));
        var earnings = new BigInt(record?.Earnings);
        earnings.Multiply(record?.Speed ?? 1f);
        earnings.Multiply(_playerInfoController.GetFinalIncomeMultiplierWithoutBoosts());
        return earnings;
    }

    /// <summary>
    /// The tournament file, or null when there is none or it cannot be used. A file interrupted just before its
    /// rename is finished from the temporary copy. A file that cannot be used is moved aside so that the new
    /// tournament does not overwrite it. The previous generation is not a fallback: it is the last tournament,
    /// whose reward was already given.
    /// </summary>
    private static (RankingInfoDto? Dto, List<RankingBot> Bots) ReadRankingFile(string path, DateTimeOffset utcNow)
    {
        var dto = ReadRankingRecord(path, utcNow);
        var bots = new List<RankingBot>(dto?.RankingTableDtos.Count ?? 0);
        foreach (var entry in dto?.RankingTableDtos ?? [])
        {
            bots.Add(new RankingBot
            {
                Name = entry.Name ?? "",
                EarningsPerSecond = new BigInt(entry.EarningsPerSecond),
                EarningsGrowthPerDay = new BigInt(entry.EarningsGrowthPerDay),
            });
        }

        return (dto, bots);
    }

    private static RankingInfoDto? ReadRankingRecord(string path, DateTimeOffset utcNow)
    {
        var temp = FileManager.GetTempFilePath(path);
        foreach (var candidate in new[] { path, temp })
        {
            if (!File.Exists(candidate) || (candidate == temp && FileManager.IsLink(candidate)))
            {
                continue;
            }

            var (dto, fault) = Inspect(candidate);
            if (fault == null && dto != null)
            {
                if (candidate == temp && FileManager.TryMove(temp, path))
                {
                    Log.Warning("Finished the interrupted ranking save from " + temp + ".");
                }

                return dto;
            }

            if (fault == null)
            {
                // Empty: nothing to keep.
                continue;
            }

            // A broken temporary file is the normal trace of an interrupted write; the next write replaces it.
            if (candidate == temp)
            {
                continue;
            }

            var kept = FileManager.MoveAside(candidate, "corrupt", utcNow);
            if (kept != null)
            {
                Log.Error("Ranking file " + candidate + " cannot be used (" + fault + "); it was kept as " + kept + ".");
            }
            else
            {
                Log.Error("Ranking file " + candidate + " cannot be used (" + fault + ").");
            }
        }

        return null;
    }

    private static (RankingInfoDto? Dto, string? Fault) Inspect(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, null);
        }

        RankingInfoDto? dto;
        try
        {
            dto = JsonSerializerQuorv.Deserialize<RankingInfoDto>(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            return (null, e.Message);
        }

        if (dto == null)
        {
            return (null, "no record");
        }

        if (dto.TourneyStartDate == default)
        {
            return (null, "no start date");
        }

        if (dto.RankingTableDtos == null || dto.RankingTableDtos.Any(e => e == null))
        {
            return (null, "the bots are missing");
        }

        // Bounded before any work: never more bots than a tournament has, amounts only in their stored form.
        if (dto.RankingTableDtos.Count > RankingTableLength)
        {
            Log.Warning("The ranking file lists " + dto.RankingTableDtos.Count + " bots; the first " + RankingTableLength + " are kept.");
            dto.RankingTableDtos.RemoveRange(RankingTableLength, dto.RankingTableDtos.Count - RankingTableLength);
        }

        var badAmounts = !SaveRecordRepair.IsStoredAmount(dto.MoneyEarnedAtTheStartOfTourney);
        foreach (var entry in dto.RankingTableDtos)
        {
            if (!SaveRecordRepair.IsStoredAmount(entry.EarningsPerSecond) || !SaveRecordRepair.IsStoredAmount(entry.EarningsGrowthPerDay))
            {
                badAmounts = true;
                entry.EarningsPerSecond = SaveRecordRepair.IsStoredAmount(entry.EarningsPerSecond) ? entry.EarningsPerSecond : "0";
                entry.EarningsGrowthPerDay = SaveRecordRepair.IsStoredAmount(entry.EarningsGrowthPerDay) ? entry.EarningsGrowthPerDay : "0";
            }
        }

        if (!SaveRecordRepair.IsStoredAmount(dto.MoneyEarnedAtTheStartOfTourney))
        {
            dto.MoneyEarnedAtTheStartOfTourney = "0";
        }

        if (badAmounts)
        {
            Log.Warning("The ranking file was repaired: an amount is not in the stored form.");
        }

        dto.TourneyStartGameItemLevel = Math.Max(1, dto.TourneyStartGameItemLevel);
        dto.PendingRewardHardCurrency = Math.Clamp(dto.PendingRewardHardCurrency, 0, MaxPendingRewardHardCurrency);

        return (dto, null);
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

    /// <summary>One generated opponent; its money follows from the time since the tournament started.</summary>
    public sealed class RankingBot
    {
        public const string ClockBeforeStartMessage = "nowTime < startingTime when trying to calculate tournament.";

        // Made when first read: a tournament's ten thousand bots need none until somebody looks at them.
        private BigInt? _lastCalculatedMoney;

        // The factors of the last recalculation whose money has not been written out yet: the table is sorted
        // on exact keys, and only the rows somebody reads (the leaderboard, the place lookup) need the amount.
        private long _pendingRateFactor;
        private long _pendingGrowthFactor;
        private bool _moneyPending;

        // The rates as plain integers, remembered with the objects and versions they were read from.
        private BigInt? _rateSource;
        private int _rateVersion;
        private long _rateBits;
        private BigInt? _growthSource;
        private int _growthVersion;
        private long _growthBits;
        private bool _ratesFit;

        // A generated bot keeps its name as the drawn symbols and its rates as plain integers; the string and the
        // numbers are made the first time something asks for them (the leaderboard's visible rows, a loaded file).
        private string? _name;
        private readonly ulong _nameSymbols;
        private readonly bool _hasNameSymbols;
        private BigInt? _earningsPerSecond;
        private BigInt? _earningsGrowthPerDay;
        private readonly long _compactRate = 1;
        private readonly long _compactGrowth = 1;

        public RankingBot()
        {
        }

        /// <summary>A generated bot: its name's drawn symbols and its rates, both below 2^63.</summary>
        internal RankingBot(ulong nameSymbols, long earningsPerSecond, long earningsGrowthPerDay)
        {
            _nameSymbols = nameSymbols;
            _hasNameSymbols = true;
            _compactRate = earningsPerSecond;
            _compactGrowth = earningsGrowthPerDay;
        }

        public string Name
        {
            get => _name ??= _hasNameSymbols ? NameFromDraws(_nameSymbols) : "";
            set => _name = value;
        }

        /// <summary>Writes a generated bot's name into <paramref name="destination"/> without making its string; 0 for a bot whose name is a string of its own.</summary>
        internal int CopyDrawnName(Span<char> destination)
        {
            if (_name != null || !_hasNameSymbols)
            {
                return 0;
            }

            var name = NameFromDraws(_nameSymbols, destination);
            return name;
        }

        /// <summary>The display form of the rate into <paramref name="destination"/>; <paramref name="scratch"/> holds a plain rate on the way.</summary>
        internal int FormatEarningsPerSecond(Span<char> destination, BigInt scratch) =>
            Format(_earningsPerSecond ?? Plain(_compactRate, scratch), destination);

        internal int FormatEarningsGrowthPerDay(Span<char> destination, BigInt scratch) =>
            Format(_earningsGrowthPerDay ?? Plain(_compactGrowth, scratch), destination);

        // A rate not made into a number yet is still its plain integer.
        private static BigInt Plain(long value, BigInt scratch)
        {
            scratch.SetUInt128((ulong)value);
            return scratch;
        }

        private static int Format(BigInt number, Span<char> destination) =>
            number.TryFormat(destination, out var written) ? written : 0;

        // Neither rate has been asked for as a number yet: the plain integers are the rates.
        private bool IsCompact => _earningsPerSecond == null && _earningsGrowthPerDay == null;

        private static BigInt FromInt64(long value)
        {
            var number = new BigInt(0);
            number.SetUInt128((ulong)value);
            return number;
        }

        public BigInt EarningsPerSecond
        {
            get => _earningsPerSecond ??= FromInt64(_compactRate);
            set => _earningsPerSecond = value;
        }

        /// <summary>Added to the money per second once per elapsed day.</summary>
        public BigInt EarningsGrowthPerDay
        {
            get => _earningsGrowthPerDay ??= FromInt64(_compactGrowth);
            set => _earningsGrowthPerDay = value;
        }

        /// <summary>
        /// The money at the last recalculation; not stored. The object is kept and rewritten by later
        /// recalculations, so a reader that wants to keep the amount clones it.
        /// </summary>
        public BigInt LastCalculatedMoney
        {
            get
            {
                if (_moneyPending)
                {
                    _moneyPending = false;
                    WriteMoney(_lastCalculatedMoney ??= new BigInt(0), _pendingRateFactor, _pendingGrowthFactor);
                }

                // Money 1 until the first recalculation.
                return _lastCalculatedMoney ??= new BigInt(1);
            }
            set
            {
                _moneyPending = false;
                _lastCalculatedMoney = value;
            }
        }

        public void RecalculateMoney(DateTimeOffset startingTime, DateTimeOffset nowTime)
        {
            if (nowTime < startingTime)
            {
                // The device clock went back.
                Log.Error(ClockBeforeStartMessage);
                LastCalculatedMoney = new BigInt(0);
                return;
            }

            LastCalculatedMoney = CalculateMoneyForTimeSpan(nowTime - startingTime);
        }

        /// <summary>
        /// Each full day's amount counts once per full day of the span (so the day part grows with the square of
        /// the days); the hours and minutes of the running day use the last full day's rate; seconds are ignored.
        /// </summary>
        public BigInt CalculateMoneyForTimeSpan(TimeSpan span)
        {
            if (MoneyFactors.TryFor(span, out var factors))
            {
                var money = new BigInt(0);
                WriteMoney(money, factors.Rate, factors.Growth);
                return money;
            }

            return CalculateMoneyDayByDay(span);
        }

        public BigInt GetEarningsPerSecondForSpecificDay(int day)
        {
            var rate = EarningsPerSecond.Clone();
            rate.Add(BigInt.MultiplyBigInt(EarningsGrowthPerDay, Math.Max(1, day)));
            return rate;
        }

        /// <summary>The money will be rate × <paramref name="rateFactor"/> + growth × <paramref name="growthFactor"/> when read.</summary>
        internal void SetPendingMoney(long rateFactor, long growthFactor)
        {
            _pendingRateFactor = rateFactor;
            _pendingGrowthFactor = growthFactor;
            _moneyPending = true;
        }

        /// <summary>The rates as 64-bit integers (read again only when a rate changed); false when one is 2^63 or more.</summary>
        internal bool TryGetRates(out long rate, out long growth)
        {
            if (IsCompact)
            {
                rate = _compactRate;
                growth = _compactGrowth;
                return true;
            }

            var rateValue = EarningsPerSecond;
            var growthValue = EarningsGrowthPerDay;
            if (!ReferenceEquals(rateValue, _rateSource) || rateValue.Version != _rateVersion
                || !ReferenceEquals(growthValue, _growthSource) || growthValue.Version != _growthVersion)
            {
                _ratesFit = rateValue.TryGetInt64(out _rateBits) & growthValue.TryGetInt64(out _growthBits);
                _rateSource = rateValue;
                _rateVersion = rateValue.Version;
                _growthSource = growthValue;
                _growthVersion = growthValue.Version;
            }

            rate = _rateBits;
            growth = _growthBits;
            return _ratesFit;
        }

        /// <summary>The day-by-day sum, for spans too long for the factors to stay exact.</summary>
        internal BigInt CalculateMoneyDayByDay(TimeSpan span)
        {
            var days = span.Days;
            var total = new BigInt(0);
            var rate = EarningsPerSecond;
            for (var day = 1; day <= days; day++)
            {
                rate = GetEarningsPerSecondForSpecificDay(day);
                var perDay = BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), 24);
                perDay.Multiply((float)days);
                total.Add(perDay);
            }

            if (span.Minutes > 0)
            {
                total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), span.Minutes));
            }

            if (span.Hours > 0)
            {
                total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), span.Hours));
            }

            return total;
        }

        /// <summary>rate × <paramref name="rateFactor"/> + growth × <paramref name="growthFactor"/>, group by group, into <paramref name="target"/>.</summary>
        private void WriteMoney(BigInt target, long rateFactor, long growthFactor)
        {
            if (IsCompact)
            {
                // Both rates below 2^63 and both factors too: the sum stays below 2^127.
                target.SetUInt128(((UInt128)(ulong)_compactRate * (ulong)rateFactor) + ((UInt128)(ulong)_compactGrowth * (ulong)growthFactor));
                return;
            }

            var rate = EarningsPerSecond.Groups;
            var growth = EarningsGrowthPerDay.Groups;
            var length = Math.Max(rate.Length, growth.Length);
            // Each group adds below 2^75; the carry leaves at most 2^66 for the groups above.
            Span<int> groups = length <= 32 ? stackalloc int[length + 8] : new int[length + 8];
            UInt128 carry = 0;
            var count = 0;
            for (var i = 0; i < length || carry != 0; i++)
            {
                var sum = carry;
                if (i < rate.Length)
                {
                    sum += (UInt128)(ulong)rate[i] * (ulong)rateFactor;
                }

                if (i < growth.Length)
                {
                    sum += (UInt128)(ulong)growth[i] * (ulong)growthFactor;
                }

                carry = sum / 1000;
                groups[count++] = (int)(ulong)(sum - (carry * 1000));
            }

            target.SetGroups(groups[..count]);
        }
    }

    /// <summary>
    /// The money of every bot over one span is rate × Rate + growth × Growth with factors all bots share: D full
    /// days at 86400 s, each counted D times, with the growth once on day 1, twice on day 2 …, then the running
    /// day's hours and minutes at the rate of the last full day.
    /// </summary>
    internal readonly record struct MoneyFactors(long Rate, long Growth)
    {
        // Up to here every day's step stays exact in single precision (a group of at most 999 times the day count
        // below 2^24), so the sum has this closed form; beyond it the amounts are added day by day.
        private const int ExactDays = 16000;

        public static bool TryFor(TimeSpan span, out MoneyFactors factors)
        {
            factors = default;
            if (span < TimeSpan.Zero || span.Days >= ExactDays)
            {
                return false;
            }

            long days = span.Days;
            long runningDaySeconds = (span.Minutes * 60L) + (span.Hours * 3600L);
            if (days == 0)
            {
                factors = new MoneyFactors(runningDaySeconds, 0);
                return true;
            }

            // Σ over day = 1..D of (rate + growth × day) × 86400 × D, plus (rate + growth × D) × running-day seconds.
            var rate = (86400L * days * days) + runningDaySeconds;
            var growth = (86400L * days * (days * (days + 1) / 2)) + (days * runningDaySeconds);
            factors = new MoneyFactors(rate, growth);
            return true;
        }
    }
}

/// <summary>The tournament file's root record.</summary>
public sealed class RankingInfoDto
{
    public DateTimeOffset TourneyStartDate { get; set; }

    public int TourneyStartGameItemLevel { get; set; } = 1;

    /// <summary>The display text of the amount.</summary>
    public string MoneyEarnedAtTheStartOfTourney { get; set; } = "0";

    /// <summary>The bots in generation order.</summary>
    public List<RankingTableEntryDto> RankingTableDtos { get; set; } = [];

    /// <summary>The final place of a finished tournament whose reward the player has not collected yet, or null.</summary>
    public int? PendingRewardPlace { get; set; }

    /// <summary>The hard currency of that uncollected reward.</summary>
    public int PendingRewardHardCurrency { get; set; }
}

/// <summary>One bot of the tournament file; the rates as display text.</summary>
public sealed class RankingTableEntryDto
{
    public string Name { get; set; } = "";

    public string EarningsPerSecond { get; set; } = "";

    public string EarningsGrowthPerDay { get; set; } = "";
}
