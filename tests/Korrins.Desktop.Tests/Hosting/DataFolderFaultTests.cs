/*
 * Puts awkward files and devices in the way of the window placement and the log, and checks that
 * loading, saving and closing cope with them. Each test works in its own temporary folder, which
 * Dispose deletes with its content. The placement tests go through the real file on disk, either
 * writing the JSON by hand or saving and loading it again.
 */
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Tests.Hosting;

/// <summary>Files in the data folder that the player or another program left there: none stops the game or redirects a write.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("korrins-data-faults-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(2147483647, 2147483647, 0, 0)]
    [InlineData(40000, 40000, 0, 0)]
    [InlineData(100000, 900, 0, 0)]
    [InlineData(800, 600, 2147483647, -2147483648)]
    [InlineData(800, 600, 40000, 0)]
    public void AWindowPlaceNoWindowSystemCanMake_IsIgnoredWithOneWarning(int width, int height, int x, int y)
    {
        File.WriteAllText(Path.Combine(_data, WindowPlacement.FileName), $$"""{"X":{{x}},"Y":{{y}},"Width":{{width}},"Height":{{height}}}""");
        using var log = LogCapture.Begin();

        Assert.Null(WindowPlacement.Load(_data));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is not usable", StringComparison.Ordinal));
    }

    [Fact]
    public void AWindowPlaceOnABigScreen_IsKept()
    {
        // A negative X is valid for a monitor left of the main one, so the sanity check must not
        // reject negative positions as such.
        new WindowPlacement(-1920, 40, 3840, 2160).Save(_data);
        Assert.Equal(new WindowPlacement(-1920, 40, 3840, 2160), WindowPlacement.Load(_data));
    }

    [Fact]
    public void ALinkUnderTheTemporaryName_IsReplaced_NotWrittenThrough()
    {
        var victim = Path.Combine(_data, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits where Save puts its temporary file. Opening that name and writing through
        // it would replace the text in victim.txt.
        File.CreateSymbolicLink(Path.Combine(_data, WindowPlacement.FileName + ".tmp"), victim);

        new WindowPlacement(10, 20, 800, 600).Save(_data);

        Assert.Equal("keep me", File.ReadAllText(victim));
        var saved = new FileInfo(Path.Combine(_data, WindowPlacement.FileName));
        Assert.Null(saved.LinkTarget);
        Assert.Equal(new WindowPlacement(10, 20, 800, 600), WindowPlacement.Load(_data));
    }

    [Fact]
    public void ALogOnAFullDisk_ClosesWithoutThrowing()
    {
        // On Linux /dev/full opens normally but fails writes with "no space left", so the error
        // can surface as late as the final flush. An exception from a log line or from Dispose
        // fails the test.
        var log = LogFile.Over(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), TimeProvider.System);
        for (var i = 0; i < 200; i++)
        {
            Log.Info("a line that will not fit " + i);
        }

        log.Dispose();
    }
}
