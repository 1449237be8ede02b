using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>A virtual X display of the test's own (Xvfb picks a free number and says which).</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    public OwnDisplay(string screen = "1280x1024x24")
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(a);
        }

        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        Name = ":" + (line ?? throw new InvalidOperationException("Xvfb did not start")).Trim();
    }

    public string Name { get; }

    /// <summary>Ends the display at once, as when the X server goes away under its clients.</summary>
    public void Kill()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
    }

    /// <summary>Runs xdotool (or another X tool) on this display; returns what it printed.</summary>
    public string Tool(params string[] arguments)
    {
        var start = new ProcessStartInfo(arguments[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments[1..])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        Kill();
        _server.Dispose();
    }
}

/// <summary>The desktop program running on a display, its console lines collected as they come.</summary>
internal sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    public LiveGame(string? display, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopProcess.ProgramDll);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["KORRINS_VERBOSE"] = "1";
        start.Environment["DISPLAY"] = display;
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = null;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    public int Count(string text)
    {
        lock (_lines)
        {
            return _lines.Count(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds, looking every 50 ms; fails with the output after the timeout.</summary>
    public void WaitUntil(Func<bool> done, string what, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > until || _process.HasExited && !done())
            {
                throw new Xunit.Sdk.XunitException($"{(_process.HasExited ? "the game ended" : "timed out")} waiting for {what}\n{Output}");
            }

            Thread.Sleep(50);
        }
    }

    public void WaitForLine(string text, TimeSpan timeout, int count = 1) => WaitUntil(() => Count(text) >= count, $"{count} × '{text}'", timeout);

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game did not end within {timeout.TotalSeconds} s\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line != null)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
