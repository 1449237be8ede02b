using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>A <see cref="VirtualDisplay"/> that a test can also end under the game's feet, and run X tools on.</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly VirtualDisplay _display = VirtualDisplay.Start(1280, 1024);
    private bool _ended;

    public string Name => _display.Name;

    /// <summary>Ends the display at once, as when the X server goes away under its clients.</summary>
    public void Kill()
    {
        if (!_ended)
        {
            _ended = true;
            _display.Dispose();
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
        start.Environment["XAUTHORITY"] = null;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    public void Dispose() => Kill();
}

/// <summary>The desktop program running on a display, its console lines collected as they come.</summary>
internal sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    public LiveGame(string? display, params string[] arguments)
    {
        // Started with every signal's default handling: a test run in the background ignores SIGINT, and the game
        // would inherit that (as a game started with nohup rightly does).
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(DesktopProcess.ProgramDll);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["KORRINS_VERBOSE"] = "1";
        start.Environment["DISPLAY"] = display;
        start.Environment["XAUTHORITY"] = null;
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
