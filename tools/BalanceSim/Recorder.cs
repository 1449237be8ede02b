using System.Globalization;
using Korrins.Game.Numbers;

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

    /// <summary>When each HUD button was first shown, by the button's name.</summary>
    public SortedDictionary<string, double> FeatureShown { get; } = new(StringComparer.Ordinal);

    /// <summary>The HUD buttons the game has (shown or not).</summary>
    public SortedSet<string> Features { get; } = new(StringComparer.Ordinal);

    /// <summary>When the tutorial's last step was finished.</summary>
    public double? TutorialFinishedAt { get; private set; }

    /// <summary>When an upgrade (income or shop discount) was bought, one entry per level bought.</summary>
    public List<double> UpgradesBought { get; } = [];

    /// <summary>When each visit began (a casual player's check-ins; one visit for an attentive player).</summary>
    public List<double> VisitStarts { get; } = [];

    private int _upgradeLevels;

    /// <summary>When every HUD button was shown, or null while one is still hidden.</summary>
    public double? AllFeaturesShownAt =>
        Features.Count > 0 && Features.All(FeatureShown.ContainsKey) ? FeatureShown.Values.Max() : null;

    /// <summary>Notes what changed since the last look: levels, buttons shown, upgrades, the tutorial's end.</summary>
    public void Watch(SimGame game, double hours)
    {
        LastCreatureLevel = game.Configs.GetGameItemsDto().GameItems.Count;
        CreatureLevelReached.TryAdd(game.Player.MaxGameItemLevelReached, hours);
        PlayerLevelReached.TryAdd(game.Player.PlayerLevel, hours);
        foreach (var button in game.GatedButtons)
        {
            var name = button.GameObject.Name;
            Features.Add(name);
            if (button.GameObject.ActiveInHierarchy)
            {
                FeatureShown.TryAdd(name, hours);
            }
        }

        var upgrades = game.Player.GetCurrentIncomeUpgradeLevel() + game.Player.GetCurrenShopDiscountUpgradeLevel();
        for (; _upgradeLevels < upgrades; _upgradeLevels++)
        {
            UpgradesBought.Add(hours);
        }

        if (TutorialFinishedAt == null && game.Tutorial.AllTutorialsFinished)
        {
            TutorialFinishedAt = hours;
        }
    }

    public void Record(SimGame game, double hours)
    {
        Watch(game, hours);
        var creature = game.Player.MaxGameItemLevelReached;
        var level = game.Player.PlayerLevel;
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

    /// <summary>
    /// The longest stretch from <paramref name="fromHours"/> to <paramref name="toHours"/> without a new creature
    /// level (and, when asked, without an upgrade bought either): its start and its length in hours.
    /// </summary>
    public (double From, double Hours) LongestWait(double fromHours, double toHours, bool upgradesCount)
    {
        var events = CreatureLevelReached.Values.Concat(upgradesCount ? UpgradesBought : [])
            .Where(t => t > fromHours && t < toHours).Order().Append(toHours);
        var (from, longest, last) = (fromHours, 0.0, fromHours);
        foreach (var t in events)
        {
            if (t - last > longest)
            {
                (from, longest) = (last, t - last);
            }

            last = t;
        }

        return (from, longest);
    }

    /// <summary>The visit (1 = the first) during which <paramref name="hours"/> falls.</summary>
    public int VisitAt(double hours) => Math.Max(1, VisitStarts.Count(s => s <= hours + 1e-9));

    /// <summary>
    /// The most absences a player waited for the next creature level, counting new levels reached up to
    /// <paramref name="untilHours"/> (and the wait after the last of them, to the next one or the end).
    /// </summary>
    public int MostAbsencesBetweenLevels(double untilHours, double endHours)
    {
        var times = CreatureLevelReached.Values.Order().ToList();
        var most = 0;
        for (var i = 0; i < times.Count && times[i] <= untilHours; i++)
        {
            if (i + 1 == times.Count && FinishedAt == times[i])
            {
                break;
            }

            // Still waiting when the run ends: at least one absence more than the visits left.
            var next = i + 1 < times.Count ? VisitAt(times[i + 1]) : VisitAt(endHours) + 1;
            most = Math.Max(most, next - VisitAt(times[i]));
        }

        return most;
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
