/*
 * Plays the opening of the tutorial in a real window, ends the run in different ways and then
 * checks what reached the data folder. PlayFirstThreeSteps produces progress worth saving, and
 * SavedSteps reads it back with the game's own SaveManager once the process has ended. The
 * remaining test races two copies on one data folder, with WhichExits telling the loser from the
 * winner by their output. Progress is followed through the game's log lines, so the texts matched
 * here must stay equal to those the game prints.
 */
using Korrins.Desktop.Hosting;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// However a run ends — a quit signal, the display gone — what the player did is saved; and two copies on one data
/// folder never both run.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Applies to each wait on its own, so a whole test may take several times as long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// The order matters twice: it is the order of play, and the saved list is compared with it
    /// element by element.
    /// </summary>
    private static readonly TutorialSteps[] FirstThreeSteps = [TutorialSteps.TalkingPerson1, TutorialSteps.TalkingPerson2, TutorialSteps.GameItemBuy1];
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-e2e-lifecycle-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The number is what gets sent, and the name is what the game must print for it.
    /// </summary>
    public static TheoryData<string, int> QuitSignals => new()
    {
        { "SIGHUP", 1 },
        { "SIGINT", 2 },
        { "SIGTERM", 15 },
    };

    [WindowTheory(needsInput: true)]
    [MemberData(nameof(QuitSignals))]
    public void A_quit_signal_saves_what_the_player_just_did_and_exits_normally(string name, int signal)
    {
        // Declared before the game so that it is disposed after it; the other way round, the
        // display would vanish under a running game.
        using var display = new OwnDisplay();
        using var game = new LiveGame(display.Name, "--data-dir", Data);
        PlayFirstThreeSteps(display, game);

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains($"[Information] {name} received: the game quits as when its window is closed", game.Output, StringComparison.Ordinal);
        Assert.Equal(FirstThreeSteps, SavedSteps());
    }

    [WindowFact(needsInput: true)]
    public void When_the_display_goes_away_the_game_saves_before_it_ends()
    {
        using var display = new OwnDisplay();
        using var game = new LiveGame(display.Name, "--data-dir", Data);
        PlayFirstThreeSteps(display, game);

        // The game gets no signal here and has to notice the lost connection by itself.
        display.Kill();
        // Exit code 1 reports the failure, yet the steps must be saved all the same.
        Assert.Equal(1, game.WaitForExit(Patience));
        Assert.Equal(FirstThreeSteps, SavedSteps());
        Assert.Contains("[Error] The connection to the display was lost: saving before the game ends", game.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Of_two_copies_started_together_on_one_folder_one_runs_and_one_exits_with_three_and_a_killed_copy_blocks_nothing()
    {
        using var display = new OwnDisplay();
        // Not a using declaration, because both copies must be gone before the third one starts
        // further down, inside the same method.
        var first = new LiveGame(display.Name, "--data-dir", Data);
        var second = new LiveGame(display.Name, "--data-dir", Data);
        try
        {
            // Either copy may win the race, so the test asks which one gave way and does not
            // assume an order.
            var (loser, winner) = WhichExits(first, second);
            Assert.Equal(DesktopApp.AlreadyRunningExitCode, loser.WaitForExit(Patience));
            // Compares everything the loser printed, so it must give way before it logs anything
            // else.
            Assert.Equal($"Korrins is already running on the data folder '{Data}': this copy quits and leaves it to that one", loser.Output.Trim());
            winner.WaitForLine("Savefile load ended.", Patience);
            winner.WaitForLine("Another copy of the game was started on this data folder: this window comes to the front", Patience);
            // The loser must not leave a log file of its own in the shared folder.
            Assert.Single(Directory.GetFiles(Path.Combine(Data, LogFile.FolderName)));

            // Killed outright, the running copy leaves its lock file behind, but not its lock.
            winner.Signal(9);
            // The exit code is ignored, since a process killed by signal 9 cannot choose one.
            winner.WaitForExit(Patience);
        }
        finally
        {
            first.Dispose();
            second.Dispose();
        }

        // Shows that the next start succeeds although the lock file is still there.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
        using var next = new LiveGame(display.Name, "--data-dir", Data);
        next.WaitForLine("Savefile load ended.", Patience);
        next.Signal(15);
        Assert.Equal(0, next.WaitForExit(Patience));
    }

    private static (LiveGame Loser, LiveGame Winner) WhichExits(LiveGame a, LiveGame b)
    {
        LiveGame? loser = null;
        // While neither copy has printed the text, loser stays null and the polling goes on.
        a.WaitUntil(() => (loser = a.Count("already running") > 0 ? a : b.Count("already running") > 0 ? b : null) != null, "one copy to give way", Patience);
        return (loser!, loser == a ? b : a);
    }

    /// <summary>Dismisses the first two speeches and buys the first korrin, each quick tap tried again until its
    /// step is done (the first one waits for the loading screen to go).</summary>
    /// <returns>How many taps each step took.</returns>
    internal static int[] PlayFirstThreeSteps(OwnDisplay display, LiveGame game)
    {
        var taps = new List<int>();
        // With --sync the search waits until a matching window is visible, so no separate wait for
        // start-up is needed.
        var window = display.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Korrins$").Split('\n')[0].Trim();
        // The speech bubble fills the middle of the 540×960 window; the buy button is at the bottom.
        foreach (var (step, x, y) in (ValueTuple<TutorialSteps, int, int>[])[(FirstThreeSteps[0], 270, 430), (FirstThreeSteps[1], 270, 430), (FirstThreeSteps[2], 270, 896)])
        {
            var line = $"Tutorial step completed: {step}.";
            taps.Add(0);
            // The condition does the work itself: each poll taps once and then watches up to 10 s
            // for the log line. With 90 s of patience that leaves room for about nine taps.
            game.WaitUntil(() =>
            {
                taps[^1]++;
                display.Tool("xdotool", "mousemove", "--window", window, $"{x}", $"{y}", "click", "1");
                var until = DateTime.UtcNow.AddSeconds(10);
                // Stops as soon as the line appears, so a tap that worked is not followed by
                // another that could hit the next step.
                while (DateTime.UtcNow < until && game.Count(line) == 0)
                {
                    Thread.Sleep(50);
                }

                return game.Count(line) > 0;
            }, line, Patience);
        }

        // One count per step, in order of play: [3, 1, 1] means that the first speech needed three
        // taps.
        return [.. taps];
    }

    private TutorialSteps[] SavedSteps()
    {
        // Uses a fresh TutorialManager, so the steps can only come from the file in the data
        // folder.
        var saved = new SaveManager(new Korrins.Game.Config.ConfigsManager(Korrins.Runtime.Resources.ResourceLoader.Default), new TutorialManager(), Data,
            TimeProvider.System).LoadFromStorageJson();
        Assert.NotNull(saved);
        return [.. saved.TutorialV2StepsList.Select(r => r.TutorialStep)];
    }
}
