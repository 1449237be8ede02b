using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The window library crashes the process when it cannot reach an X display, so on Linux the host first checks that
/// the display's server answers and, failing that, reports it and exits cleanly.
/// </summary>
/// <remarks>
/// The check never talks to the X server: a client that connects and leaves right before the window library's own
/// X set-up can be the server's last client, and a server that resets then refuses the window library for a moment
/// (which crashes it). So the check only reads which X sockets are listening, from the kernel's socket tables.
/// </remarks>
internal static class DisplayCheck
{
    private const int _x11TcpBasePort = 6000;
    private const string _x11SocketFolder = "/tmp/.X11-unix";

    /// <returns>Null when a window can be opened, else why not.</returns>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display (DISPLAY is not set)";
        }

        // Loading the library is what the window library does itself; nothing in it is called here.
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return "the X11 library (libX11.so.6) is not installed";
        }

        if (Parse(name) is not { } display)
        {
            return $"cannot open display '{name}' (not a display name)";
        }

        return ServerAnswers(display) ? null : $"cannot open display '{name}'";
    }

    /// <summary>A display name as Xlib reads it: [host]:number[.screen], or a socket path before the colon.</summary>
    internal readonly record struct DisplayName(string Host, int Number);

    internal static DisplayName? Parse(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var host = name[..colon];
        var rest = name[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var numberText = dot < 0 ? rest : rest[..dot];
        if (numberText.Length == 0 || !int.TryParse(numberText, System.Globalization.NumberStyles.None, null, out var number) ||
            number > ushort.MaxValue - _x11TcpBasePort)
        {
            return null;
        }

        return new DisplayName(host, number);
    }

    private static bool ServerAnswers(DisplayName display)
    {
        if (display.Host.StartsWith('/'))
        {
            // A launcher's own socket path (host part is the path).
            return IsListeningUnix(display.Host) ?? File.Exists(display.Host);
        }

        if (display.Host is "" or "unix")
        {
            var path = $"{_x11SocketFolder}/X{display.Number}";
            // Servers listen on the abstract name, the file, or both.
            return (IsListeningUnix(path) ?? false) || (IsListeningUnix("@" + path) ?? File.Exists(path));
        }

        if (display.Host is "localhost" or "127.0.0.1" or "::1")
        {
            return IsListeningTcp(_x11TcpBasePort + display.Number) ?? true;
        }

        // A remote server (forwarded or networked) cannot be seen from here; the window library reports it.
        return true;
    }

    /// <summary>Whether a Unix socket with this path ('@' for the abstract name) is listening; null when unknown.</summary>
    internal static bool? IsListeningUnix(string path, string table = "/proc/net/unix")
    {
        const int acceptsConnections = 0x10000;
        if (ReadLines(table) is not { } lines)
        {
            return null;
        }

        foreach (var line in lines.Skip(1))
        {
            // Num RefCount Protocol Flags Type St Inode Path
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 8 && fields[7] == path &&
                int.TryParse(fields[3], System.Globalization.NumberStyles.HexNumber, null, out var flags) && (flags & acceptsConnections) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether something listens on this local TCP port (IPv4 or IPv6); null when unknown.</summary>
    internal static bool? IsListeningTcp(int port, string table4 = "/proc/net/tcp", string table6 = "/proc/net/tcp6")
    {
        const string listen = "0A";
        var known = false;
        foreach (var table in new[] { table4, table6 })
        {
            if (ReadLines(table) is not { } lines)
            {
                continue;
            }

            known = true;
            foreach (var line in lines.Skip(1))
            {
                // sl local_address rem_address st ...
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 4 || fields[3] != listen)
                {
                    continue;
                }

                var colon = fields[1].LastIndexOf(':');
                if (colon > 0 && int.TryParse(fields[1][(colon + 1)..], System.Globalization.NumberStyles.HexNumber, null, out var p) && p == port)
                {
                    return true;
                }
            }
        }

        return known ? false : null;
    }

    private static string[]? ReadLines(string file)
    {
        try
        {
            return File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
