using Korrins.Runtime.Resources;

namespace Korrins.BalanceSim;

public sealed record SimOptions
{
    public double Hours { get; init; } = 72;

    public int Seed { get; init; } = 1;

    /// <summary>Game time per stepped frame: the clock runs as fast as frames are stepped.</summary>
    public float FrameSeconds { get; init; } = 0.25f;

    /// <summary>How often the attentive player looks at the screen and acts.</summary>
    public double LookSeconds { get; init; } = 1;

    public double CasualCheckInHours { get; init; } = 4;

    public double CasualSessionMinutes { get; init; } = 5;

    public double SampleMinutes { get; init; } = 10;

    public double StallHours { get; init; } = 6;

    /// <summary>Print every action.</summary>
    public bool Trace { get; init; }
}

/// <summary>Plays the two kinds of player through the real game and records their progress.</summary>
public static class Simulation
{
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    public static Recorder Attentive(ResourceLoader resources, SimOptions options) =>
        Run("attentive", resources, options, (dataFolder, recorder) =>
        {
            var game = new SimGame(resources, dataFolder, Start, options.Seed, options.FrameSeconds);
            recorder.VisitStarts.Add(0);
            var play = new AttentivePlay(game);
            var tutorial = new TutorialPlay(game);
            var nextSample = 0.0;
            var nextLook = 0.0;
            while (true)
            {
                var hours = Elapsed(game);
                if (hours >= nextSample)
                {
                    recorder.Record(game, hours);
                    // Every minute through the first hour, so its curves have points; then every few minutes.
                    nextSample += hours < 1 ? 1.0 / 60 : options.SampleMinutes / 60;
                }

                // Nothing is left to unlock once the last level is reached: the curves stay flat from there.
                if (hours >= options.Hours || recorder.FinishedAt + 1 < hours)
                {
                    break;
                }

                if (hours * 3600 >= nextLook)
                {
                    var done = tutorial.Act() ?? (tutorial.FreePlayAllowed ? play.Act() : null);
                    recorder.Watch(game, Elapsed(game));
                    if (done != null && options.Trace)
                    {
                        Console.WriteLine($"{Report.Clock(hours)} {done}");
                    }

                    nextLook = (Elapsed(game) * 3600) + options.LookSeconds;
                }
                else
                {
                    game.Host.Step();
                }
            }

            game.Quit();
        });

    /// <summary>Checks in every few hours for a short attentive session, collecting the offline earnings on the way in.</summary>
    public static Recorder Casual(ResourceLoader resources, SimOptions options) =>
        Run("casual", resources, options, (dataFolder, recorder) =>
        {
            recorder.AwayHours = options.CasualCheckInHours;
            var game = new SimGame(resources, dataFolder, Start, options.Seed, options.FrameSeconds);
            while (true)
            {
                recorder.VisitStarts.Add(Elapsed(game));
                var play = new AttentivePlay(game);
                var tutorial = new TutorialPlay(game);
                var sessionEnd = Elapsed(game) + (options.CasualSessionMinutes / 60);
                // The first look closes what greets the player (the offline earnings are collected on the way).
                for (var i = 0; i < 60 && game.Hud.IsAnyPopupWindowsActive() && !game.Tutorial.DarkPanel.GameObject.ActiveInHierarchy; i++)
                {
                    play.Act();
                    game.Host.StepSeconds(options.LookSeconds);
                }

                recorder.Record(game, Elapsed(game));
                while (Elapsed(game) < sessionEnd && Elapsed(game) < options.Hours)
                {
                    var done = tutorial.Act() ?? (tutorial.FreePlayAllowed ? play.Act() : null);
                    recorder.Watch(game, Elapsed(game));
                    if (done == null)
                    {
                        game.Host.StepSeconds(options.LookSeconds);
                    }
                    else if (options.Trace)
                    {
                        Console.WriteLine($"casual {Report.Clock(Elapsed(game))} {done}");
                    }
                }

                recorder.Record(game, Elapsed(game));
                game.Quit();
                var next = Start.AddHours(Math.Ceiling(Elapsed(game) / options.CasualCheckInHours) * options.CasualCheckInHours);
                if ((next - Start).TotalHours >= options.Hours)
                {
                    break;
                }

                game = new SimGame(resources, dataFolder, next, options.Seed, options.FrameSeconds);
            }
        });

    private static double Elapsed(SimGame game) => (game.Now - Start).TotalHours;

    private static Recorder Run(string name, ResourceLoader resources, SimOptions options, Action<string, Recorder> play)
    {
        var recorder = new Recorder(name);
        var dataFolder = Directory.CreateTempSubdirectory("korrins-sim-").FullName;
        try
        {
            play(dataFolder, recorder);
        }
        finally
        {
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return recorder;
    }
}
