using System.Globalization;
using System.Text;

namespace Korrins.BalanceSim;

/// <summary>The simulator's printed table and its picture.</summary>
public static class Report
{
    public static string Table(IReadOnlyList<Recorder> players, SimOptions options)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"Balance simulation: {options.Hours:0.#} h of game time, seed {options.Seed}");
        text.AppendLine();
        Milestones(text, "Creature level", players, r => r.CreatureLevelReached);
        Milestones(text, "Player level", players, r => r.PlayerLevelReached);

        text.AppendLine("Money per second");
        text.Append("  time    ");
        foreach (var p in players)
        {
            text.Append(inv, $"{p.PlayerName,14}");
        }

        text.AppendLine();
        foreach (var hour in Checkpoints(options.Hours))
        {
            text.Append(inv, $"  {Clock(hour),-8}");
            foreach (var p in players)
            {
                var at = p.Samples.LastOrDefault(s => s.Hours <= hour + 1e-9);
                text.Append(inv, $"{Amount(at.IncomePerSecond),14}");
            }

            text.AppendLine();
        }

        text.AppendLine();
        Measures(text, players, options);
        text.AppendLine();
        foreach (var p in players)
        {
            if (p.FinishedAt is { } finished)
            {
                text.AppendLine(inv, $"{p.PlayerName}: reaches the last creature level ({p.LastCreatureLevel}) at {Clock(finished)}; nothing is left to unlock after that.");
            }

            if (p.UpgradesBought.Count > 0)
            {
                text.AppendLine(inv, $"{p.PlayerName}: upgrades bought at {string.Join(", ", p.UpgradesBought.Select(Clock))}.");
            }

            var stalls = p.Stalls(options.StallHours, options.Hours);
            if (stalls.Count == 0)
            {
                text.AppendLine(inv, $"{p.PlayerName}: progress never stalls (a new creature level at least every {options.StallHours + p.AwayHours:0.#} h).");
            }

            foreach (var s in stalls)
            {
                text.AppendLine(inv,
                    $"{p.PlayerName}: progress stalls from {Clock(s.FromHours)} to {Clock(s.ToHours)} ({Clock(s.Hours)} without a new creature level) at creature level {s.CreatureLevel}, player level {s.PlayerLevel}.");
            }
        }

        return text.ToString();
    }

    /// <summary>Levels over time on the left axis, money per second (log scale) on the right.</summary>
    public static void Plot(IReadOnlyList<Recorder> players, string file)
    {
        var plot = new ScottPlot.Plot();
        foreach (var p in players)
        {
            var hours = p.Samples.Select(s => s.Hours).ToArray();
            var creature = plot.Add.ScatterLine(hours, p.Samples.Select(s => (double)s.CreatureLevel).ToArray());
            creature.LegendText = p.PlayerName + ": creature level";
            creature.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
            creature.LineWidth = 2;
            var level = plot.Add.ScatterLine(hours, p.Samples.Select(s => (double)s.PlayerLevel).ToArray());
            level.LegendText = p.PlayerName + ": player level";
            level.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
            level.LinePattern = ScottPlot.LinePattern.Dashed;
            level.LineWidth = 2;
            var perSecond = plot.Add.ScatterLine(hours, p.Samples.Select(s => Math.Log10(Math.Max(1, s.IncomePerSecond))).ToArray());
            perSecond.LegendText = p.PlayerName + ": log10 money per second";
            perSecond.LinePattern = ScottPlot.LinePattern.Dotted;
            perSecond.LineWidth = 2;
            perSecond.Axes.YAxis = plot.Axes.Right;
        }

        plot.Title("Balance simulation");
        plot.XLabel("hours played");
        plot.Axes.Left.Label.Text = "creature level / player level";
        plot.Axes.Right.Label.Text = "log10(money per second)";
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        plot.SavePng(file, 1000, 700);
    }

    /// <summary>The first hour and the long run, in one table: when things are seen, how long progress waits.</summary>
    private static void Measures(StringBuilder text, IReadOnlyList<Recorder> players, SimOptions options)
    {
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{"Measure",-48}");
        foreach (var p in players)
        {
            text.Append(inv, $"{p.PlayerName,22}");
        }

        text.AppendLine();
        void Row(string name, Func<Recorder, string> value)
        {
            text.Append(inv, $"  {name,-46}");
            foreach (var p in players)
            {
                text.Append(inv, $"{value(p),22}");
            }

            text.AppendLine();
        }

        string When(Recorder p, double? hours) =>
            hours is not { } h ? "never" : p.VisitStarts.Count > 1 ? $"{Clock(h)} (visit {p.VisitAt(h)})" : Minutes(h);

        Row("shop shown", p => When(p, p.FeatureShown.TryGetValue("ShopButton", out var h) ? h : null));
        Row("every feature shown", p => When(p, p.AllFeaturesShownAt));
        foreach (var feature in players.SelectMany(p => p.Features).Distinct().Order(StringComparer.Ordinal))
        {
            Row("  " + feature, p => When(p, p.FeatureShown.TryGetValue(feature, out var h) ? h : null));
        }

        Row("tutorial finished", p => When(p, p.TutorialFinishedAt));
        Row("longest wait for a level, first hour", p => p.VisitStarts.Count > 1 ? "-" : Minutes(p.LongestWait(0, Math.Min(1, options.Hours), false).Hours));
        var early = Math.Min(72, options.Hours);
        Row($"most absences before a new level, first {early:0} h", p => p.VisitStarts.Count > 1 ? p.MostAbsencesBetweenLevels(early, options.Hours).ToString(inv) : "-");
        Row("last creature level", p => p.FinishedAt is { } f ? When(p, f) : "not by " + Clock(options.Hours));
        Row("longest wait for a level or upgrade", p =>
        {
            var (from, hours) = p.LongestWait(0, p.FinishedAt ?? options.Hours, true);
            return $"{Clock(hours)} from {Clock(from)}";
        });
        Row("upgrades bought", p => p.UpgradesBought.Count.ToString(inv));
    }

    private static string Minutes(double hours) => hours < 1 ? string.Create(CultureInfo.InvariantCulture, $"{hours * 60:0.0} min") : Clock(hours);

    private static void Milestones(StringBuilder text, string title, IReadOnlyList<Recorder> players, Func<Recorder, SortedDictionary<int, double>> reached)
    {
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{title,-16}");
        foreach (var p in players)
        {
            text.Append(inv, $"{p.PlayerName,14}");
        }

        text.AppendLine();
        var levels = players.SelectMany(p => reached(p).Keys).Distinct().Order();
        foreach (var level in levels)
        {
            text.Append(inv, $"  {level,-14}");
            foreach (var p in players)
            {
                text.Append(inv, $"{(reached(p).TryGetValue(level, out var h) ? Clock(h) : "-"),14}");
            }

            text.AppendLine();
        }

        text.AppendLine();
    }

    private static IEnumerable<double> Checkpoints(double hours)
    {
        foreach (var h in new[] { 0.25, 0.5, 1, 2, 4, 8, 12, 24, 36, 48, 72, 96, 120, 168 })
        {
            if (h < hours)
            {
                yield return h;
            }
        }

        yield return hours;
    }

    public static string Clock(double hours)
    {
        var minutes = (int)Math.Round(hours * 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h{minutes % 60:00}");
    }

    private static string Amount(double value)
    {
        string[] units = ["", "K", "M", "B", "T"];
        var power = 0;
        while (value >= 1000 && power < units.Length - 1)
        {
            value /= 1000;
            power++;
        }

        return value >= 1000 ? value.ToString("0.00e0", CultureInfo.InvariantCulture) : value.ToString("0.#", CultureInfo.InvariantCulture) + units[power];
    }
}
