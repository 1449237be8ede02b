using Korrins.Runtime.Hosting;

namespace Korrins.Game.Tests.Core;

/// <summary>Background work kept until the test lets it run, like a slow disk.</summary>
internal sealed class HeldWork : BackgroundWork
{
    private readonly List<Action> _held = [];

    public int Waiting => _held.Count;

    public override Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        _held.Add(() => done.SetResult(work()));
        return done.Task;
    }

    public void RunAll()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var action in held)
        {
            action();
        }
    }
}
