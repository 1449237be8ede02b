/*
 * Runs the built program as a separate process and judges it from outside, by its exit code, its
 * printed text and the files it leaves. One test plays a script through the demo screen on a
 * virtual display, one hands over a script with a bad line, and one asks for the version. Scripts,
 * screenshots and game data go into a temporary folder that each test gets for itself and deletes
 * afterwards.
 */
using System.Globalization;
using Korrins.Desktop.Hosting;
using Screen = Korrins.Desktop.FirstScreen.FirstScreenBuilder;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>--script drives the real window from a text file of taps, drags, waits, keys and screenshots.</summary>
public sealed class ScriptTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-script-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void AScriptDragsTheDemoBoxTakesAScreenshotAndQuits()
    {
        var start = Design(Screen.BoxStart);
        var drop = Design(Screen.RightTarget);
        var shot = Path.Combine(_folder, "scripted.png");
        var script = Path.Combine(_folder, "drag.txt");
        // The invariant culture writes a decimal point in the coordinates where some cultures
        // would write a comma. The box is let go 30 px left of and 10 px above the target's
        // centre, so the snap is tested from off centre.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            # drag the box onto the right target, then look
            wait 0.5
            drag {start.X:0.#} {start.Y:0.#} {drop.X - 30:0.#} {drop.Y - 10:0.#}
            wait 0.6
            screenshot {shot}
            quit
            """));

        var result = DesktopProcess.RunXvfb(
            ["dotnet", DesktopProcess.ProgramDll, "--demo", "--data-dir", Path.Combine(_folder, "data"), "--script", script, "--frames", "3000"], _folder, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.Contains("[Information] Box dropped, snapping to Right Target", result.StdOut, StringComparison.Ordinal);
        Assert.Contains("[Information] Screenshot written to " + shot, result.StdOut, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [Fact]
    public void ABadScriptLineIsNamedAndNothingRuns()
    {
        var script = Path.Combine(_folder, "bad.txt");
        // The first line is valid and the second gives drag two numbers instead of four, so a
        // program that ran lines as it read them would have started before finding the mistake.
        File.WriteAllText(script, "tap 10 10\ndrag 1 2\nquit\n");
        var data = Path.Combine(_folder, "data");

        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--data-dir", data, "--script", script], _folder, Timeout);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal($"Korrins: --script {script}: line 2: drag: expected X1 Y1 X2 Y2 inside 0..540 × 0..960, got '1 2'; nothing was run" + Environment.NewLine,
            result.StdErr);
        Assert.False(Directory.Exists(data), "the game started although the script was refused");
    }

    [Fact]
    public void VersionIsPrintedAndTheProgramExits()
    {
        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--version"], _folder, Timeout);

        Assert.Equal(0, result.ExitCode);
        // The commit the build came from (in a repository) and that commit's time.
        Assert.Matches(@"^Korrins \d+\.\d+\.\d+ \(commit ([0-9a-f]{40}|unknown), (\d{4}-\d\d-\d\d_\d\d:\d\d|unknownBuildDate)\)\r?\n$", result.StdOut);
    }

    /// <summary>A world point of the demo screen in the 540×960 design space (100 px per unit, origin in the middle).</summary>
    private static System.Numerics.Vector2 Design(System.Numerics.Vector2 world)
    {
        // The view is twice CameraSize high, which gives pixels per world unit. Screen y grows
        // downwards, hence the minus below: at 100 px per unit, world (1, 2) becomes (270 + 100,
        // 480 - 200) = (370, 280).
        var ppu = InputScript.DesignHeight / (2f * Screen.CameraSize);
        return new(InputScript.DesignWidth / 2f + (world.X * ppu), InputScript.DesignHeight / 2f - (world.Y * ppu));
    }
}
