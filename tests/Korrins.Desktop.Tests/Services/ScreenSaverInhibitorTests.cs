/*
 * Checks ScreenSaverInhibitor against a screen saver service on a private session bus.
 * RecordingScreenSaver answers each call and notes it as text with its cookie, so one list shows
 * both the order of calls and which inhibition each release belongs to. The inhibitor's calls
 * finish in the background, so the tests await WhenIdle or Dispose before they look at the
 * results.
 */
using System.Collections.Concurrent;
using Korrins.Desktop.Services;
using Korrins.Runtime.Logging;
using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Tests.Services;

public sealed class ScreenSaverInhibitorTests
{
    /// <summary>A screen saver on the test's bus that records inhibitions.</summary>
    private sealed class RecordingScreenSaver : IPathMethodHandler
    {
        /// <summary>
        /// Raised before use, so the first inhibition gets cookie 9 and the second 10.
        /// </summary>
        private uint _nextCookie = 8;

        public ConcurrentQueue<string> Calls { get; } = new();

        public string Path => "/org/freedesktop/ScreenSaver";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var reader = context.Request.GetBodyReader();
            switch (context.Request.MemberAsString)
            {
                case "Inhibit":
                {
                    // Operands are evaluated from left to right, so the strings are read in the
                    // order sent and give "Inhibit Korrins Playing".
                    var call = "Inhibit " + reader.ReadString() + " " + reader.ReadString();
                    var cookie = ++_nextCookie;
                    Calls.Enqueue(call + " -> " + cookie);
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(cookie);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                case "UnInhibit":
                {
                    Calls.Enqueue("UnInhibit " + reader.ReadUInt32());
                    // UnInhibit returns no value, so the reply has no signature and an empty body.
                    using var writer = context.CreateReplyWriter(null!);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                default:
                    context.ReplyUnknownMethodError();
                    break;
            }

            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task The_screen_saver_is_held_off_only_while_the_window_has_the_focus()
    {
        using var bus = new PrivateSessionBus();
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        var saver = new RecordingScreenSaver();
        server.AddMethodHandler(saver);
        await server.RequestNameAsync("org.freedesktop.ScreenSaver", RequestNameOptions.Default);
        using var sessionBus = new SessionBus(bus.Address);
        var focused = true;
        var inhibitor = new ScreenSaverInhibitor(sessionBus, () => focused);

        inhibitor.OnFocusChanged(true); // nothing asked yet
        inhibitor.SetNeverSleep();
        // The first inhibition is complete, with cookie 9 handed out, before the focus starts to
        // change.
        await inhibitor.WhenIdle();
        inhibitor.OnFocusChanged(false);
        // A second loss of focus in a row must add no call, as there is nothing left to release.
        // The focus coming back then takes a new inhibition, cookie 10, which Dispose releases.
        inhibitor.OnFocusChanged(false);
        inhibitor.OnFocusChanged(true);
        // Quitting waits for its last call; the recording screen saver answers on this test's thread meanwhile.
        await Task.Run(inhibitor.Dispose);

        Assert.Equal(["Inhibit Korrins Playing -> 9", "UnInhibit 9", "Inhibit Korrins Playing -> 10", "UnInhibit 10"], saver.Calls);
    }

    [Fact]
    public async Task Without_a_screen_saver_it_says_so_once()
    {
        using var bus = new PrivateSessionBus();
        // The bus works but nothing on it owns the screen saver's name, so the call fails there
        // and not at the connection.
        using var sessionBus = new SessionBus(bus.Address);
        using var log = LogCapture.Begin();
        var inhibitor = new ScreenSaverInhibitor(sessionBus, () => true);

        inhibitor.SetNeverSleep();
        // Losing and regaining the focus gives the inhibitor a second occasion to ask. The single
        // log entry, counted over the captured levels, shows that the failure is not reported
        // again.
        inhibitor.OnFocusChanged(false);
        inhibitor.OnFocusChanged(true);
        await inhibitor.WhenIdle();

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.StartsWith("Keeping the screen awake is not available (no screen saver service on the session bus", line.Message, StringComparison.Ordinal);
    }
}
