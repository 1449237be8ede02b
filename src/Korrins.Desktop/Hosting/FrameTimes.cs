using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The time of every frame, for --frame-times: the first line is the milliseconds from the process start to the
/// end of the first frame (what a player waits for a picture), each further line one frame's milliseconds
/// including the wait for the 60 Hz pace.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> _milliseconds = new(4096);
    private long _last = Stopwatch.GetTimestamp();
    private bool _first = true;

    public void FrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        if (_first)
        {
            _first = false;
            _milliseconds.Add((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        else
        {
            _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }

        _last = now;
    }

    /// <summary>False (with the reason logged) when the file could not be written, which fails the run.</summary>
    public bool Write(string file)
    {
        var text = new StringBuilder();
        foreach (var ms in _milliseconds)
        {
            text.Append(ms.ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
        }

        if (!OutputFile.PrepareFolder(file, "frame times"))
        {
            return false;
        }

        try
        {
            File.WriteAllText(file, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the frame times '{file}': {e.Message}");
            return false;
        }
    }
}
