namespace Korrins.Runtime.Hosting;

/// <summary>
/// Where slow work that touches no scene object (reading and writing big files, building records) runs. The
/// desktop program runs it on the thread pool so that no frame waits for it; the headless host runs it at once, on
/// the calling thread, so tests and benchmarks stay deterministic. The caller looks at the task on later frames and
/// takes the result on the main thread.
/// </summary>
public abstract class BackgroundWork
{
    /// <summary>Runs the work at once on the calling thread; the task is complete when <see cref="Run{T}"/> returns.</summary>
    public static BackgroundWork Inline { get; } = new InlineWork();

    /// <summary>Runs the work on the thread pool.</summary>
    public static BackgroundWork ThreadPool { get; } = new PoolWork();

    public abstract Task<T> Run<T>(Func<T> work);

    private sealed class InlineWork : BackgroundWork
    {
        public override Task<T> Run<T>(Func<T> work)
        {
            try
            {
                return Task.FromResult(work());
            }
            catch (Exception e)
            {
                return Task.FromException<T>(e);
            }
        }
    }

    private sealed class PoolWork : BackgroundWork
    {
        public override Task<T> Run<T>(Func<T> work) => Task.Run(work);
    }
}
