using System.Globalization;
using Korrins.Game.Core;

namespace Korrins.BalanceSim;

/// <summary>One point of a player's progress.</summary>
public readonly record struct Sample(double Hours, int CreatureLevel, int PlayerLevel, double IncomePerSecond, double Money);

/// <summary>A time without any new creature level: the board stopped moving up (player levels follow the merges).</summary>
public readonly record struct Stall(double FromHours, double ToHours, int CreatureLevel, int PlayerLevel)
{
    public double Hours => ToHours - FromHours;
}

/// <summary>Keeps a player's samples and the first time each creature level and player level was reached.</summary>
public sealed class Recorder(string playerName)
{
    public string PlayerName { get; } = playerName;

    public List<Sample> Samples { get; } = [];

    public SortedDictionary<int, double> CreatureLevelReached { get; } = [];

    public SortedDictionary<int, double> PlayerLevelReached { get; } = [];

    /// <summary>The highest creature level the configuration has.</summary>
    public int LastCreatureLevel { get; private set; }

    /// <summary>When the last creature level was reached: from there on nothing is left to unlock.</summary>
    public double? FinishedAt => CreatureLevelReached.TryGetValue(LastCreatureLevel, out var at) ? at : null;

    public void Record(SimGame game, double hours)
    {
        LastCreatureLevel = game.Configs.GetGameItemsDto().GameItems.Count;
        var creature = game.Player.MaxGameItemLevelReached;
        var level = game.Player.PlayerLevel;
        CreatureLevelReached.TryAdd(creature, hours);
        PlayerLevelReached.TryAdd(level, hours);
        Samples.Add(new Sample(hours, creature, level, ToDouble(game.Player.GetCurrentIncome()), ToDouble(game.Player.GetCurrentMoney())));
    }

    /// <summary>Hours away from the game that do not count as a stall (a casual player's time between check-ins).</summary>
    public double AwayHours { get; set; }

    /// <summary>Every stretch longer than <paramref name="minimumHours"/> (plus the hours away) without a new creature level.</summary>
    public List<Stall> Stalls(double minimumHours, double endHours)
    {
        minimumHours += AwayHours;
        var changes = CreatureLevelReached.Values.Order().ToList();
        var stalls = new List<Stall>();
        for (var i = 0; i < changes.Count; i++)
        {
            var from = changes[i];
            if (i + 1 == changes.Count && FinishedAt == from)
            {
                break;
            }

            var to = i + 1 < changes.Count ? changes[i + 1] : endHours;
            if (to - from > minimumHours)
            {
                var at = Samples.LastOrDefault(s => s.Hours <= from + 1e-9);
                stalls.Add(new Stall(from, to, at.CreatureLevel, at.PlayerLevel));
            }
        }

        return stalls;
    }

    /// <summary>The display form (two groups and a suffix) read back as a number, close enough for a curve.</summary>
    public static double ToDouble(BigInt value)
    {
        var text = value.ToString();
        var end = text.Length;
        while (end > 0 && char.IsAsciiLetter(text[end - 1]))
        {
            end--;
        }

        var suffix = text[end..];
        var digits = double.Parse(text[..end].Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        return digits * Math.Pow(1000, SuffixPower(suffix));
    }

    /// <summary>"" 0, K 1, M 2, B 3, T 4, then the two-letter groups from aa (5).</summary>
    private static int SuffixPower(string suffix) => suffix switch
    {
        "" => 0,
        "K" => 1,
        "M" => 2,
        "B" => 3,
        "T" => 4,
        _ when suffix.Length == 2 => BigInt.GetMagnituteIndexFromAbbreviation(suffix),
        _ => throw new FormatException("Unknown amount suffix '" + suffix + "'"),
    };
}
