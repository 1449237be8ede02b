using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korrins.Desktop.Tests.Audio;

/// <summary>
/// A PulseAudio server with a null sink whose monitor can be recorded: a private one in a temporary runtime folder,
/// stopped again when the tests are done, so that only the games the sound tests start play into it. The server the
/// test script started is shared by every other window test's game, whose music would be heard in a recording of
/// "silence"; it is used only where no server of our own can be started.
/// </summary>
public sealed class PulseAudioNullSink : IDisposable
{
    public const string SinkName = "nullsink";

    private readonly Process? _ownServer;
    private readonly string? _ownRuntimeDir;

    public PulseAudioNullSink()
    {
        if (!OnPath("pulseaudio") && SinkExists(null))
        {
            return;
        }

        _ownRuntimeDir = Directory.CreateTempSubdirectory("korrins-pulse-").FullName;
        var start = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit",
                "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=" + SinkName,
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_RUNTIME_DIR"] = _ownRuntimeDir;
        start.Environment.Remove("PULSE_SERVER");
        _ownServer = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        _ownServer.BeginErrorReadLine();
        _ownServer.BeginOutputReadLine();

        for (var i = 0; i < 100 && !SinkExists(_ownRuntimeDir); i++)
        {
            if (_ownServer.HasExited)
            {
                throw new InvalidOperationException("pulseaudio exited at start with code " + _ownServer.ExitCode);
            }

            Thread.Sleep(50);
        }

        if (!SinkExists(_ownRuntimeDir))
        {
            throw new InvalidOperationException("pulseaudio started but its null sink never appeared");
        }

        // The sound library inside this process finds the server through the native environment.
        var server = "unix:" + Path.Combine(_ownRuntimeDir, "pulse", "native");
        ServerAddress = server;
        if (SetEnv("PULSE_SERVER", server, 1) != 0 || SetEnv("PULSE_SINK", SinkName, 1) != 0)
        {
            throw new InvalidOperationException("could not point this process at the private server");
        }
    }

    /// <summary>The private server's address, or null when the server of the test script is used.</summary>
    public string? ServerAddress { get; }

    /// <summary>What a child process needs in its environment to play into this sink.</summary>
    public IReadOnlyDictionary<string, string?> ChildEnvironment => ServerAddress == null
        ? new Dictionary<string, string?>()
        : new Dictionary<string, string?> { ["PULSE_SERVER"] = ServerAddress, ["PULSE_SINK"] = SinkName };

    /// <summary>True when the tools exist; otherwise PulseAudio is genuinely unavailable here.</summary>
    public static bool ToolsInstalled =>
        OnPath("parec") && OnPath("pactl") && (OnPath("pulseaudio") || SinkExists(null));

    /// <summary>
    /// Records the sink's monitor (mono, 16-bit, 44.1 kHz): waits until the recording delivers, runs
    /// <paramref name="play"/>, then keeps recording until <paramref name="seconds"/> of sink time have been
    /// captured, calling <paramref name="eachFrame"/> about 60 times a second meanwhile. The monitor is paced
    /// by the sink's clock and arrives in blocks, so the length is counted in samples, not wall-clock time.
    /// </summary>
    public short[] Record(Action play, double seconds, Action? eachFrame = null)
    {
        var start = Tool("parec",
            "--device=" + SinkName + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--latency-msec=20");
        start.RedirectStandardOutput = true;
        using var parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        parec.BeginErrorReadLine();
        var captured = new List<byte>();
        var reader = Task.Run(() =>
        {
            var buffer = new byte[8192];
            var stream = parec.StandardOutput.BaseStream;
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (captured)
                {
                    captured.AddRange(buffer.AsSpan(0, read));
                }
            }
        });

        int Count()
        {
            lock (captured)
            {
                return captured.Count;
            }
        }

        var clock = Stopwatch.StartNew();
        while (Count() == 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10) || parec.HasExited)
            {
                throw new InvalidOperationException("the null sink's monitor delivered nothing");
            }

            Thread.Sleep(10);
        }

        var from = Count();
        play();
        var wanted = from + ((int)(seconds * 44100) * 2);
        clock.Restart();
        while (Count() < wanted && clock.Elapsed < TimeSpan.FromSeconds(seconds + 10))
        {
            eachFrame?.Invoke();
            Thread.Sleep(16);
        }

        parec.Kill();
        parec.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(5));

        byte[] bytes;
        lock (captured)
        {
            bytes = [.. captured.Skip(from)];
        }

        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public static double Rms(short[] samples)
    {
        if (samples.Length == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (var s in samples)
        {
            var v = s / 32768.0;
            sum += v * v;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    public void Dispose()
    {
        if (_ownServer != null)
        {
            if (!_ownServer.HasExited)
            {
                _ownServer.Kill();
                _ownServer.WaitForExit();
            }

            _ownServer.Dispose();
        }

        if (_ownRuntimeDir != null)
        {
            try
            {
                Directory.Delete(_ownRuntimeDir, true);
            }
            catch (IOException)
            {
                // The server's socket may linger a moment; a temporary folder left behind is harmless.
            }
        }
    }

    private ProcessStartInfo Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (_ownRuntimeDir != null)
        {
            start.Environment["XDG_RUNTIME_DIR"] = _ownRuntimeDir;
            start.Environment.Remove("PULSE_SERVER");
        }

        return start;
    }

    private static bool SinkExists(string? runtimeDir)
    {
        if (!OnPath("pactl"))
        {
            return false;
        }

        var start = new ProcessStartInfo("pactl")
        {
            ArgumentList = { "list", "short", "sinks" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runtimeDir != null)
        {
            start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
            start.Environment.Remove("PULSE_SERVER");
        }

        using var pactl = Process.Start(start);
        if (pactl == null)
        {
            return false;
        }

        var output = pactl.StandardOutput.ReadToEnd();
        pactl.StandardError.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 && output.Split('\n').Any(line => line.Split('\t').ElementAtOrDefault(1) == SinkName);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv(string name, string value, int overwrite);
}

/// <summary>raylib has one audio device per process: every test that opens it runs in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibAudioCollection : ICollectionFixture<PulseAudioFixture>
{
    public const string Name = "Raylib audio";
}

/// <summary>Starts (or finds) the null sink once for the collection, if PulseAudio is installed.</summary>
public sealed class PulseAudioFixture : IDisposable
{
    public PulseAudioFixture()
    {
        if (PulseAudioNullSink.ToolsInstalled)
        {
            Sink = new PulseAudioNullSink();
        }
    }

    public PulseAudioNullSink? Sink { get; }

    public void Dispose() => Sink?.Dispose();
}

/// <summary>A test that needs PulseAudio; reported as skipped only where its tools are not installed.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (!PulseAudioNullSink.ToolsInstalled)
        {
            Skip = "PulseAudio is not installed (parec, pactl and pulseaudio are needed)";
        }
    }
}
