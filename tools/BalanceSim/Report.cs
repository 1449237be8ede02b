/*
 * Turns the recorded progress of the simulated players into a text table and a two-panel PNG
 * chart. Table appends its sections to one StringBuilder in reading order: level milestones,
 * income at checkpoints, the measures, then closing sentences for each player. Plot works from the
 * same recorders, placing log10 values on ordinary axes and labelling them through hand-made
 * ticks. The class keeps no state between calls, so either method may run first, but the recorders
 * must already hold the finished run. Clock, Minutes and Amount format the numbers, and Clock also
 * stamps the simulation's trace lines.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Korrins.BalanceSim;

/// <summary>The simulator's printed table and its picture.</summary>
public static class Report
{
    public static string Table(IReadOnlyList<Recorder> players, SimOptions options)
    {
        var text = new StringBuilder();
        // The invariant culture keeps the decimal point the same on every machine, so two tables
        // can be compared as text.
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"Balance simulation: {options.Hours:0.#} h of game time, seed {options.Seed}");
        text.AppendLine();
        Milestones(text, "Creature level", players, r => r.CreatureLevelReached);
        Milestones(text, "Player level", players, r => r.PlayerLevelReached);

        text.AppendLine("Money per second");
        // Ten characters, matching the two spaces plus eight-wide time of the rows below; change
        // one and the columns drift apart.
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
                // Takes the latest sample at or before the checkpoint, which relies on Samples
                // being in time order. The tiny tolerance keeps a sample that rounding put just
                // past the hour. For a player who is away, this is the income last recorded before
                // the checkpoint.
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
                // Time away is added to the threshold, since no level can come while the player is
                // gone: with a 6 h stall limit and check-ins every 4 h the sentence says 10 h.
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

    /// <summary>The first minute shown on the time axis (the log scale needs a start above zero).</summary>
    private const double PlotStartHours = 1.0 / 60;

    /// <summary>
    /// Two panels over one logarithmic time axis, so the first minutes and the third day both have room: creature and
    /// player levels above, money per second (logarithmic) below; the legends sit in the empty top-left corners.
    /// </summary>
    public static void Plot(IReadOnlyList<Recorder> players, string file, double endHours)
    {
        var multiplot = new ScottPlot.Multiplot();
        var levels = multiplot.GetPlot(0);
        var income = multiplot.AddPlot();
        var colours = new[] { ScottPlot.Colors.RoyalBlue, ScottPlot.Colors.OrangeRed };
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            // The colour tells players apart and the line pattern tells their two level curves
            // apart; a third player would start again at the first colour.
            var colour = colours[i % colours.Length];
            // The level curves stop at the last sample, because a run can end before endHours once
            // the last level is reached.
            var end = p.Samples.Count > 0 ? p.Samples[^1].Hours : endHours;
            Steps(levels, p.CreatureLevelReached, end, colour, ScottPlot.LinePattern.Solid, p.PlayerName + ": creature level");
            Steps(levels, p.PlayerLevelReached, end, colour, ScottPlot.LinePattern.Dashed, p.PlayerName + ": player level");
            // Samples before the first minute are dropped here, as the logarithm of time 0 is
            // minus infinity; Steps moves such times to the first minute instead, so no level is
            // lost.
            var samples = p.Samples.Where(s => s.Hours >= PlotStartHours).ToList();
            // Income below 1 is drawn as 1, which lands on 0, the bottom of the axis.
            var perSecond = income.Add.ScatterLine(
                samples.Select(s => Math.Log10(s.Hours)).ToArray(),
                samples.Select(s => Math.Log10(Math.Max(1, s.IncomePerSecond))).ToArray());
            perSecond.LegendText = p.PlayerName + ": money per second";
            perSecond.Color = colour;
            perSecond.LineWidth = 2;
            perSecond.MarkerSize = 0;
        }

        // The fallback value keeps Max from throwing when no player has reached a level.
        var maxLevel = players.SelectMany(p => p.PlayerLevelReached.Keys.Concat(p.CreatureLevelReached.Keys)).DefaultIfEmpty(1).Max();
        // This maximum is a power of ten, not an amount: 200,000 per second gives about 5.3.
        var maxIncome = players.SelectMany(p => p.Samples).Select(s => Math.Log10(Math.Max(1, s.IncomePerSecond))).DefaultIfEmpty(1).Max();
        foreach (var plot in new[] { levels, income })
        {
            plot.Axes.Bottom.TickGenerator = TimeTicks(endHours);
            // The limits are logarithms too: a 72 h run spans about -1.78 to 1.86. endHours has to
            // be above one minute for the axis to run from left to right.
            plot.Axes.SetLimitsX(Math.Log10(PlotStartHours), Math.Log10(endHours));
            // Early times at high values stay empty on both panels: the legend goes there, clear of the curves.
            plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        }

        levels.Title("Balance simulation (time on a logarithmic scale)");
        levels.YLabel("level");
        levels.Axes.SetLimitsY(0, maxLevel + 2);
        income.YLabel("money per second");
        income.XLabel("time played (attentive) / since the first start (casual)");
        income.Axes.Left.TickGenerator = AmountTicks(maxIncome + 1);
        // Rounding up and adding one leaves at least a full power of ten above the highest curve:
        // 5.3 gives an axis up to 7, with ticks at 0, 3 and 6.
        income.Axes.SetLimitsY(0, Math.Ceiling(maxIncome) + 1);
        multiplot.SharedAxes.ShareX([levels, income]);
        // The full path is taken first so that a bare file name also yields a folder; a folder
        // that already exists is left as it is.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        multiplot.SavePng(file, 1200, 900);
    }

    /// <summary>A level curve that steps up at the moment each level is reached.</summary>
    private static void Steps(ScottPlot.Plot plot, SortedDictionary<int, double> reached, double endHours, ScottPlot.Color colour,
        ScottPlot.LinePattern pattern, string legend)
    {
        // The dictionary is sorted by level, but the line must run from left to right, so the
        // points are put in order of time.
        var points = reached.OrderBy(r => r.Value).Select(r => (X: Math.Log10(Math.Max(PlotStartHours, r.Value)), Y: (double)r.Key)).ToList();
        // The closing point repeats the last level at the end time, so its flat stretch is drawn
        // too. With no level reached, it is the sole point, at height 0.
        points.Add((Math.Log10(Math.Max(PlotStartHours, endHours)), points.Count > 0 ? points[^1].Y : 0));
        var line = plot.Add.ScatterLine(points.Select(p => p.X).ToArray(), points.Select(p => p.Y).ToArray());
        // Each level is held until the next point and then jumps; a straight join would suggest
        // levels between the two.
        line.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
        line.LinePattern = pattern;
        line.LineWidth = 2;
        line.MarkerSize = 0;
        line.Color = colour;
        line.LegendText = legend;
    }

    private static ScottPlot.TickGenerators.NumericManual TimeTicks(double endHours)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        (double Hours, string Label)[] marks =
            [(1.0 / 60, "1 min"), (5.0 / 60, "5 min"), (0.25, "15 min"), (1, "1 h"), (4, "4 h"), (12, "12 h"), (24, "1 d"), (72, "3 d"),
             (168, "1 wk"), (720, "30 d"), (2160, "90 d")];
        // The small margin keeps a mark that falls right at the end of the axis: a 72 h run still
        // gets "3 d", while "1 wk" is left out.
        foreach (var (hours, label) in marks.Where(m => m.Hours <= endHours * 1.0001))
        {
            ticks.AddMajor(Math.Log10(hours), label);
        }

        return ticks;
    }

    private static ScottPlot.TickGenerators.NumericManual AmountTicks(double maxPower)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // Steps of three powers match the thousands that Amount divides by, so the labels read 1,
        // 1K, 1M and so on.
        for (var power = 0; power <= maxPower; power += 3)
        {
            ticks.AddMajor(power, Amount(Math.Pow(10, power)));
        }

        return ticks;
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
            // Two spaces and 46 characters add up to the header's 48. Padding never shortens a
            // text, so a longer name pushes its row to the right.
            text.Append(inv, $"  {name,-46}");
            foreach (var p in players)
            {
                text.Append(inv, $"{value(p),22}");
            }

            text.AppendLine();
        }

        // More than one visit marks a player who comes and goes, and only then is the visit number
        // added. A casual run short enough for a single visit is printed like an attentive one.
        string When(Recorder p, double? hours) =>
            hours is not { } h ? "never" : p.VisitStarts.Count > 1 ? $"{Clock(h)} (visit {p.VisitAt(h)})" : Minutes(h);

        // A feature that was not shown becomes null and prints "never", while one shown at time 0
        // keeps its 0.
        Row("shop shown", p => When(p, p.FeatureShown.TryGetValue("ShopButton", out var h) ? h : null));
        Row("every feature shown", p => When(p, p.AllFeaturesShownAt));
        // The rows cover the features of all players together, in ordinal order, so the order does
        // not depend on the machine's language.
        foreach (var feature in players.SelectMany(p => p.Features).Distinct().Order(StringComparer.Ordinal))
        {
            Row("  " + feature, p => When(p, p.FeatureShown.TryGetValue(feature, out var h) ? h : null));
        }

        Row("tutorial finished", p => When(p, p.TutorialFinishedAt));
        Row("longest wait for a level, first hour", p => p.VisitStarts.Count > 1 ? "-" : Minutes(p.LongestWait(0, Math.Min(1, options.Hours), false).Hours));
        // The same cap feeds the label and the count, so a 24 h run says "first 24 h".
        var early = Math.Min(72, options.Hours);
        Row($"most absences before a new level, first {early:0} h", p => p.VisitStarts.Count > 1 ? p.MostAbsencesBetweenLevels(early, options.Hours).ToString(inv) : "-");
        Row("last creature level", p => p.FinishedAt is { } f ? When(p, f) : "not by " + Clock(options.Hours));
        Row("longest wait for a level or upgrade", p =>
        {
            // The search ends when the last level is reached, so the idle time after it does not
            // count as waiting.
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
        // A level gets a row if at least one player reached it; the others show "-" there.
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
            // The strict comparison keeps the run's length from appearing twice: 72 h lists marks
            // up to 48 and then 72 once, from the last yield.
            if (h < hours)
            {
                yield return h;
            }
        }

        yield return hours;
    }

    public static string Clock(double hours)
    {
        // Rounding to whole minutes comes before the split, so 1.999 h becomes 120 minutes and
        // prints "2h00", never "1h60". Hours are not folded into days: three days print "72h00".
        var minutes = (int)Math.Round(hours * 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h{minutes % 60:00}");
    }

    private static string Amount(double value)
    {
        string[] units = ["", "K", "M", "B", "T"];
        var power = 0;
        // Each pass moves one unit up, so 2,500,000 becomes 2500 and then 2.5, printed "2.5M"; the
        // second condition keeps the index inside the unit list.
        while (value >= 1000 && power < units.Length - 1)
        {
            value /= 1000;
            power++;
        }

        return value >= 1000 ? value.ToString("0.00e0", CultureInfo.InvariantCulture) : value.ToString("0.#", CultureInfo.InvariantCulture) + units[power];
    }
}
