using System.Runtime.CompilerServices;
using Korrins.Game.Numbers;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Progression;

// The weekly tournament's generation: brackets, bot names and rates.
internal sealed partial class RankingTableManager
{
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
}
