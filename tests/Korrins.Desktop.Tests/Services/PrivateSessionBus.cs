/*
 * Runs a throwaway D-Bus daemon and puts a fake notification service on it, so that notification
 * calls can be checked over a real bus. The bus has to come up before anything else, because its
 * Address is what RecordingNotificationServer.StartAsync connects to. From then on each incoming
 * call passes through HandleMethodAsync, which records it in a queue and replies, and a test reads
 * the queues afterwards. The bus owns the daemon process and its temporary folder, while the
 * server owns only its connection.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Tests.Services;

/// <summary>
/// A session bus of the test's own (dbus-daemon), stopped when disposed. It reads a configuration of its own with no
/// service folders: a notification daemon or any other service installed on the machine can never be started on
/// it by activation, so a test sees exactly the services it put there.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    /// <summary>
    /// The {0} is replaced by the temporary folder. With unix:dir the daemon picks the socket's
    /// name inside that folder itself, so the address is known only once the daemon has printed it.
    /// </summary>
    private const string Configuration = """
        <busconfig>
          <type>session</type>
          <listen>unix:dir={0}</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    private readonly Process _daemon;
    private readonly string _folder;

    public PrivateSessionBus()
    {
        _folder = Directory.CreateTempSubdirectory("korrins-bus-").FullName;
        var config = Path.Combine(_folder, "bus.conf");
        // The path lands inside XML, so it is escaped: a temporary folder with an & in its name
        // would otherwise make the configuration unreadable.
        File.WriteAllText(config, Configuration.Replace("{0}", System.Security.SecurityElement.Escape(_folder), StringComparison.Ordinal));
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the daemon stays the very process started here, which Dispose relies on to
        // kill it. With --print-address it writes its address to standard output, where the
        // constructor waits for it.
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address" })
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            _daemon = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // When the start fails the caller gets no instance to dispose, so the folder is
            // removed here before the exception leaves.
            Directory.Delete(_folder, recursive: true);
            throw new InvalidOperationException("dbus-daemon is needed for this test (.ci/run installs the dbus package): " + e.Message, e);
        }

        var errors = new System.Text.StringBuilder();
        // Standard error is drained all the time, since a full pipe would block the daemon. The
        // handler runs on another thread than the constructor, hence the lock on both sides.
        _daemon.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (errors) { errors.AppendLine(e.Data); } } };
        _daemon.BeginErrorReadLine();
        var line = _daemon.StandardOutput.ReadLineAsync();
        // The wait comes first, so Result is read only from a finished task. A null line means
        // that the daemon closed its output without printing anything, and it fails in the same
        // way as thirty seconds of silence.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            lock (errors)
            {
                throw new InvalidOperationException("dbus-daemon printed no address: " + errors);
            }
        }

        Address = line.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        // The process has to be gone before its folder is deleted, but the wait for it ends after
        // five seconds. A second call passes through too: the disposed process raises
        // InvalidOperationException and the missing folder an IOException, and both are swallowed.
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _daemon.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A desktop notification server that records what it is asked and replies as a real one does.</summary>
public sealed class RecordingNotificationServer : IPathMethodHandler, IDisposable
{
    private DBusConnection _connection = null!;
    /// <summary>
    /// Raised before use, so the first new notification gets 41 and the next 42. A replacement
    /// keeps the id it names and uses up no number.
    /// </summary>
    private uint _nextId = 40;

    private RecordingNotificationServer()
    {
    }

    public ConcurrentQueue<Shown> Notifications { get; } = new();

    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<RecordingNotificationServer> StartAsync(string address)
    {
        var server = new RecordingNotificationServer { _connection = new DBusConnection(address) };
        await server._connection.ConnectAsync();
        // The handler is added before the name is requested, so a client that finds the name on
        // the bus also finds its calls answered.
        server._connection.AddMethodHandler(server);
        await server._connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The body is read strictly in the order of its arguments, as each read moves the
                // reader on. The string array is read and dropped for that reason alone: without
                // it the hints would be read from the wrong place.
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                var replaces = reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = new Dictionary<string, string>();
                var end = reader.ReadDictionaryStart();
                while (reader.HasNext(end))
                {
                    var key = reader.ReadString();
                    var value = reader.ReadVariantValue();
                    // Hints are flattened to text so that tests can compare them simply: a byte 2
                    // becomes "2" and a true becomes "true". A key sent twice keeps its last
                    // value.
                    hints[key] = value.Type switch
                    {
                        VariantValueType.Byte => value.GetByte().ToString(System.Globalization.CultureInfo.InvariantCulture),
                        VariantValueType.Bool => value.GetBool() ? "true" : "false",
                        _ => value.ToString(),
                    };
                }

                var timeout = reader.ReadInt32();
                var id = replaces != 0 ? replaces : ++_nextId;
                // Recorded before the reply goes out, so a caller that has its id back can already
                // find the entry in the queue.
                Notifications.Enqueue(new Shown(id, app, replaces, icon, summary, body, hints, timeout));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }

            case "CloseNotification":
            {
                var id = request.GetBodyReader().ReadUInt32();
                Closed.Enqueue(id);
                // The method returns nothing, so the reply has no signature and no body. The id is
                // not checked against the notifications shown: any id is recorded and answered.
                using (var writer = context.CreateReplyWriter(null!))
                {
                    context.Reply(writer.CreateMessage());
                }

                // The signal follows the reply and names no destination, so it is broadcast. It
                // carries the id and the reason 3, which the notification specification gives to a
                // close asked for by CloseNotification.
                using var signal = _connection.GetMessageWriter();
                signal.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "NotificationClosed", "uu");
                signal.WriteUInt32(id);
                signal.WriteUInt32(3);
                _connection.TrySendMessage(signal.CreateMessage());
                break;
            }

            default:
                context.ReplyUnknownMethodError();
                break;
        }

        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();

    public sealed record Shown(uint Id, string Application, uint Replaces, string Icon, string Summary, string Body, Dictionary<string, string> Hints, int Timeout);
}
