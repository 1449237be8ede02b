using StbImageSharp;

namespace Korrins.Package.Tests;

/// <summary>The Windows archive, unpacked and run under Wine on a virtual display.</summary>
[Collection(PackagesCollection.Name)]
public sealed class WindowsPackageTests(Packages packages)
{
    [DisplayFact(alsoNeeds: "wine")]
    public void Under_wine_it_reaches_the_first_speech_saves_in_local_app_data_and_quits_cleanly()
    {
        var linux = packages.Linux;
        Assert.True(linux.Result.ExitCode == 0, "the Linux run to compare with failed: " + linux.Result);

        var work = Directory.CreateDirectory(Path.Combine(packages.Work, "windows")).FullName;
        var unzip = Tools.Run("unzip", ["-q", packages.WindowsArchive, "-d", work], work, TimeSpan.FromMinutes(2));
        Assert.True(unzip.ExitCode == 0, unzip.ToString());
        var exe = Path.Combine(Assert.Single(Directory.GetDirectories(work)), "Korrins.exe");
        Assert.True(File.Exists(exe), "no Korrins.exe in the archive");
        // The icon is in the program itself: its PNG images are among the executable's resources.
        var icon = File.ReadAllBytes(Path.Combine(packages.Root, "packaging", "icons", "korrins-256.png"));
        Assert.True(File.ReadAllBytes(exe).AsSpan().IndexOf(icon) >= 0, "Korrins.exe does not hold the game's icon");

        var prefix = Path.Combine(work, "prefix");
        var shot = Path.Combine(work, "first-speech.png");
        var script = Path.Combine(work, "play.txt");
        File.WriteAllText(script, Packages.Script(WindowsPath(shot), tapOn: false));
        var run = Path.Combine(work, "run.sh");
        // The write-xor-execute setting is for Wine only (its memory mapping cannot do it); the product never sets it.
        // No web engine is offered for download, and a crash ends the program instead of waiting in Wine's debugger.
        File.WriteAllText(run, $"""
            mkdir -p "{work}/home"
            export HOME="{work}/home" WINEPREFIX="{prefix}" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d" DOTNET_EnableWriteXorExecute=0
            wine "{exe}" --script "{WindowsPath(script)}"
            code=$?
            wineserver -w
            exit $code
            """);
        var result = Tools.RunUnderXvfb(run, work, TimeSpan.FromMinutes(5));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("FONT:", result.StdOut + result.StdErr, StringComparison.Ordinal);

        // The user's folders link to the Linux home: look only where the local application data is.
        var folder = Path.Combine(prefix, "drive_c", "users", Environment.UserName, "AppData", "Local", "Korrins");
        Assert.True(File.Exists(Path.Combine(folder, "KorrinsSaveFiles", "SaveFile.bin")),
            "no save in the local application data; it holds: " + string.Join(", ", Tools.FilesUnder(folder)));
        Assert.True(File.Exists(Path.Combine(folder, "window.json")), "the window is not remembered beside the save");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, "logs")));

        ScreenRegions.AssertAlike(linux.FirstSpeech, shot);
    }

    /// <summary>Wine shows the whole Linux file system as drive Z:.</summary>
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');
}

/// <summary>Two screenshots of the same moment compared by the average colour of each region, not pixel by pixel.</summary>
internal static class ScreenRegions
{
    private const int Columns = 6;
    private const int Rows = 10;

    // A region's average may move this much per channel (font rasterising, rounding) and still be the same picture;
    // a missing speech bubble or a darkened screen moves the regions it covers by a hundred or more.
    private const double Tolerance = 20;

    public static void AssertAlike(string expectedFile, string actualFile)
    {
        var expected = Load(expectedFile);
        var actual = Load(actualFile);
        Assert.True(expected.Width == actual.Width && expected.Height == actual.Height,
            $"the screenshots differ in size: {expected.Width}×{expected.Height} and {actual.Width}×{actual.Height}");
        var different = new List<string>();
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var a = Average(expected, column, row);
                var b = Average(actual, column, row);
                var worst = Enumerable.Range(0, 3).Max(i => Math.Abs(a[i] - b[i]));
                if (worst > Tolerance)
                {
                    different.Add($"region ({column},{row}) {Rgb(a)} against {Rgb(b)}");
                }
            }
        }

        Assert.True(different.Count == 0, "the screens differ: " + string.Join("; ", different));
    }

    private static ImageResult Load(string file)
    {
        using var stream = File.OpenRead(file);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    private static double[] Average(ImageResult image, int column, int row)
    {
        var sum = new double[3];
        var x0 = column * image.Width / Columns;
        var x1 = (column + 1) * image.Width / Columns;
        var y0 = row * image.Height / Rows;
        var y1 = (row + 1) * image.Height / Rows;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                sum[0] += image.Data[i];
                sum[1] += image.Data[i + 1];
                sum[2] += image.Data[i + 2];
            }
        }

        var n = (double)(x1 - x0) * (y1 - y0);
        return [sum[0] / n, sum[1] / n, sum[2] / n];
    }

    private static string Rgb(double[] c) => $"({c[0]:0},{c[1]:0},{c[2]:0})";
}
