using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The time of every frame, for --frame-times: the first line is the milliseconds from the process start to the
/// end of the first frame (what a player waits for a picture), then to the end of the first frame the player can
/// act in (the first after the loading screen); each further line one frame's milliseconds including the wait for
/// the 60 Hz pace, then the bytes the frame loop's thread allocated in that frame.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> _milliseconds = new(4096);
    private readonly List<long> _allocated = new(4096);
    private long _last = Stopwatch.GetTimestamp();
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    private bool _first = true;
    private double _playable = double.NaN;

    /// <param name="loading">A frame of the loading screen, drawn while the game is built or still loads behind it.</param>
    public void FrameEnded(bool loading = false)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _allocated.Add(allocated - _lastAllocated);
        if (!loading && double.IsNaN(_playable))
        {
            _playable = SinceProcessStart();
        }

        if (_first)
        {
            _first = false;
            _milliseconds.Add(SinceProcessStart());
        }
        else
        {
            _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }

        _last = now;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>False (with the reason logged) when the file could not be written, which fails the run.</summary>
    public bool Write(string file)
    {
        var text = new StringBuilder();
        for (var i = 0; i < _milliseconds.Count; i++)
        {
            text.Append(_milliseconds[i].ToString("0.000", CultureInfo.InvariantCulture));
            if (i == 0 && !double.IsNaN(_playable))
            {
                text.Append(' ').Append(_playable.ToString("0.000", CultureInfo.InvariantCulture));
            }
            else if (i > 0)
            {
                text.Append(' ').Append(_allocated[i].ToString(CultureInfo.InvariantCulture));
            }

            text.Append('\n');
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
