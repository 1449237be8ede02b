using System.Diagnostics;
using System.Globalization;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// A virtual X display of the test's own, stopped when disposed. The server picks a free display number itself and
/// names it once it accepts clients, so two test runs at once never take the same one, and a slow start is waited
/// for rather than timed. Only local clients can connect (no network), and they need no cookie. Keys do not repeat
/// on it: a key held down while a slow frame passes stays one press.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    // Starting a display on a busy machine (keymaps compiled on the first start) can take a long while.
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A held key starts repeating only after 65 s (the longest delay there is): a key held while slow frames
        // pass stays one press.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-ardelay", "65000", "-arinterval", "65000" })
        {
            info.ArgumentList.Add(a);
        }

        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is needed for the window tests (package xvfb): " + e.Message, e);
        }

        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (errors) { errors.AppendLine(e.Data); } } };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            server.WaitForExit();
            string said;
            lock (errors)
            {
                said = errors.ToString();
            }

            server.Dispose();
            throw new InvalidOperationException($"the virtual display did not start within {StartTimeout.TotalSeconds} s: {said}");
        }

        return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>An environment for a program on this display: the caller's additions, DISPLAY, and no cookie file.</summary>
    public Dictionary<string, string?> With(IReadOnlyDictionary<string, string?>? environment = null)
    {
        var all = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>())
        {
            ["DISPLAY"] = Name,
            ["XAUTHORITY"] = null,
        };
        return all;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
            }

            _server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}
