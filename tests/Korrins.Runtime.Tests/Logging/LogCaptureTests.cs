/*
 * Checks which messages a log capture receives. A capture belongs to the execution flow that
 * opened it, so parallel tests do not see one another's messages, while captures nested in one
 * flow all receive what is logged inside them.
 */
using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Tests.Logging;

public class LogCaptureTests
{
    [Fact]
    public async Task CaptureSeesOnlyItsOwnFlow()
    {
        using var capture = LogCapture.Begin();
        Task<IReadOnlyList<LogEntry>> other;
        // A flow that does not inherit this one, as two xunit test classes running side by side.
        using (ExecutionContext.SuppressFlow())
        {
            other = Task.Run(() =>
            {
                // The inner capture is disposed when the lambda returns, but its entries are still
                // read afterwards through the returned list.
                using var inner = LogCapture.Begin();
                Log.Warning("other flow");
                return inner.Entries;
            });
        }

        Log.Info("this flow");
        // The await stands outside the suppressed block because flow suppression must be undone on
        // the thread that started it, and an await may resume on another.
        var otherEntries = await other;

        Assert.Equal([new LogEntry(LogLevel.Information, "this flow")], capture.Entries);
        Assert.Equal([new LogEntry(LogLevel.Warning, "other flow")], otherEntries);
    }

    [Fact]
    public void NestedScopesBothSeeInnerMessages()
    {
        using var outer = LogCapture.Begin();
        using (var inner = LogCapture.Begin())
        {
            Log.Error("boom");
            Assert.True(inner.Contains(LogLevel.Error, "boom"));
        }

        // Only the outer capture is still open, so disposing the inner one must not have detached
        // it.
        Log.Info("after");
        Assert.Equal(["boom", "after"], outer.Entries.Select(e => e.Message));
    }
}
