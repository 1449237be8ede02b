using Korrins.Game.Config;
using Korrins.Game.Numbers;

namespace Korrins.Game.Tests.Config;

/// <summary>
/// A headless stand-in for an attentive new player, run on the shipped balance documents: starts with 10000 money
/// and the first daily reward, makes one move every few seconds (merge the highest pair, send the best creature
/// flying, swap a better parked creature in, buy the most income for the money among the levels the shop sells),
/// and collects the free loot boxes. Boosts, adverts, the bonus ship and upgrade offers are left out, so a real
/// player goes at least this fast.
/// </summary>
internal sealed class BalanceSimulation(GameItemsDto items, BalanceConfigDto balance, int seed, double secondsPerMove)
{
    private const double FrameSeconds = 0.5;
    private const double PermanentSpeedBonus = 0.5;
    private const double FirstFreeLootBoxAt = 60; // the free boxes start once the tutorial's second flight is done

    private readonly Random _random = new(seed);
    private readonly List<(int Level, bool Flying)> _board = [];
    private readonly double[] _prices = [.. items.GameItems.Select(i => ToDouble(new BigInt(i.Price)))];

    public double Money { get; private set; } = 10000;
    public int HardCurrency { get; private set; } = 10;
    public int PlayerLevel { get; private set; } = 1;
    public int Experience { get; private set; }
    public int MaxLevel { get; private set; } = 1;
    public double Seconds { get; private set; }
    public Dictionary<int, double> FirstReached { get; } = [];
    public Dictionary<int, double> PlayerLevelReached { get; } = [];
    public Dictionary<int, int> Bought { get; } = [];

    private int Platforms => Math.Clamp(PlayerLevel + 5, 6, 15);
    private int Slots => Math.Clamp(PlayerLevel + 3, 4, 12);

    public void Run(double seconds)
    {
        var nextMove = 0.0;
        var nextLootBox = FirstFreeLootBoxAt + _random.Next(12, 28);
        while (Seconds < seconds)
        {
            Money += IncomePerSecond() * FrameSeconds;
            if (Seconds >= nextLootBox)
            {
                nextLootBox = Seconds + _random.Next(12, 28);
                if (_board.Count < Platforms)
                {
                    _board.Add((RandomSpawnLevel(), false));
                }
            }

            if (Seconds >= nextMove)
            {
                nextMove = Seconds + secondsPerMove;
                _ = TryMerge() || TryFly() || TryBuy();
            }

            Seconds += FrameSeconds;
        }
    }

    public double IncomePerSecond() =>
        _board.Where(b => b.Flying).Sum(b => BaseIncome(b.Level)) * (1 + PermanentSpeedBonus);

    private double BaseIncome(int level) =>
        ToDouble(new BigInt(items.GameItems[level - 1].Earnings)) * items.GameItems[level - 1].Speed;

    private bool TryMerge()
    {
        var pair = _board.Select((b, i) => (b.Level, Index: i)).GroupBy(b => b.Level)
            .Where(g => g.Count() >= 2 && g.Key < items.GameItems.Count).OrderByDescending(g => g.Key).FirstOrDefault();
        if (pair is null)
        {
            return false;
        }

        var indexes = pair.Take(2).Select(p => p.Index).OrderDescending().ToArray();
        _board.RemoveAt(indexes[0]);
        _board[indexes[1]] = (pair.Key + 1, false);
        AddExperience(items.GameItems[pair.Key].ExperienceForMerging);
        if (pair.Key + 1 > MaxLevel)
        {
            MaxLevel = pair.Key + 1;
            FirstReached[MaxLevel] = Seconds;
        }

        return true;
    }

    private bool TryFly()
    {
        var parked = _board.Select((b, i) => (b, i)).Where(x => !x.b.Flying).OrderByDescending(x => x.b.Level).ToList();
        if (parked.Count == 0)
        {
            return false;
        }

        var flying = _board.Select((b, i) => (b, i)).Where(x => x.b.Flying).OrderBy(x => x.b.Level).ToList();
        if (flying.Count < Slots)
        {
            _board[parked[0].i] = (parked[0].b.Level, true);
            return true;
        }

        if (parked[0].b.Level > flying[0].b.Level)
        {
            _board[flying[0].i] = (flying[0].b.Level, false);
            _board[parked[0].i] = (parked[0].b.Level, true);
            return true;
        }

        return false;
    }

    private bool TryBuy()
    {
        if (_board.Count >= Platforms)
        {
            return false;
        }

        // The shop sells for money the levels below max(highest, 5) − 3.
        var best = 0;
        var bestValue = 0.0;
        for (var level = 1; level < Math.Max(MaxLevel, 5) - 3; level++)
        {
            if (_prices[level - 1] > Money)
            {
                continue;
            }

            // Income per coin, with a bonus for saving platforms and merges.
            var value = BaseIncome(level) / _prices[level - 1] * Math.Pow(2, (level - 1) * 0.35);
            if (value > bestValue)
            {
                (best, bestValue) = (level, value);
            }
        }

        if (best == 0)
        {
            return false;
        }

        Money -= _prices[best - 1];
        _prices[best - 1] *= best == 1 ? 1.07 : balance.GameItemPricesMultiplierOnPurchase;
        _board.Add((best, false));
        Bought[best] = Bought.GetValueOrDefault(best) + 1;
        return true;
    }

    private int RandomSpawnLevel()
    {
        var entry = balance.RandomGameItemGenerationInfo[Math.Min(MaxLevel, balance.RandomGameItemGenerationInfo.Count) - 1];
        var levels = entry.LevelsToGenerate.Split(',').Select(int.Parse).ToArray();
        if (levels.Length == 1)
        {
            return levels[0];
        }

        var weights = entry.Weights.Split(',').Select(int.Parse).ToArray();
        var pick = _random.Next(weights.Sum());
        for (var i = 0; i < levels.Length; i++)
        {
            pick -= weights[i];
            if (pick < 0)
            {
                return levels[i];
            }
        }

        return levels[^1];
    }

    private void AddExperience(int experience)
    {
        Experience += experience;
        var table = balance.UserLevelsInfo;
        // One level per experience change, as in the game.
        if (PlayerLevel < table.Count - 1 && Experience >= table[PlayerLevel].Experience)
        {
            Experience -= table[PlayerLevel].Experience;
            PlayerLevel++;
            PlayerLevelReached[PlayerLevel] = Seconds;
            Money += ToDouble(new BigInt(table[PlayerLevel].MoneyReward));
            HardCurrency += table[PlayerLevel].HardCurrencyReward;
        }
    }

    internal static double ToDouble(BigInt value)
    {
        var result = 0.0;
        for (var i = value.Value.Count - 1; i >= 0; i--)
        {
            result = result * 1000 + value.Value[i];
        }

        return result;
    }
}
