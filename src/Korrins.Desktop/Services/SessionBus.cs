using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Services;

/// <summary>
/// One connection to the user's session D-Bus, opened in the background the first time a desktop service asks for
/// it. Without a session bus the task ends with null and each service says once what it cannot do.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly string? _address;
    private readonly object _gate = new();
    private Task<DBusConnection?>? _connecting;
    private DBusConnection? _connection;

    /// <param name="address">The bus address; null reads the session's own (DBUS_SESSION_BUS_ADDRESS).</param>
    public SessionBus(string? address = null)
    {
        _address = address ?? DBusAddress.Session;
    }

    /// <summary>Why there is no connection, once connecting failed.</summary>
    public string? Problem { get; private set; }

    public Task<DBusConnection?> ConnectAsync()
    {
        lock (_gate)
        {
            return _connecting ??= Task.Run(ConnectCoreAsync);
        }
    }

    private async Task<DBusConnection?> ConnectCoreAsync()
    {
        if (string.IsNullOrEmpty(_address))
        {
            Problem = "no session bus";
            return null;
        }

        var connection = new DBusConnection(_address);
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await connection.ConnectAsync().AsTask().WaitAsync(timeout.Token).ConfigureAwait(false);
            lock (_gate)
            {
                _connection = connection;
            }

            return connection;
        }
        catch (Exception e)
        {
            // Whatever stops the connection (a missing socket, a refused login, a bad address) leaves the game without the bus.
            connection.Dispose();
            Problem = "cannot reach the session bus (" + e.Message + ")";
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
