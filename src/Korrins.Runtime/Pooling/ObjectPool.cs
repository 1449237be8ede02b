namespace Korrins.Runtime.Pooling;

/// <summary>
/// Keeps finished objects for reuse so that effects played again and again (floating texts, bursts) are made
/// once. <see cref="Get"/> hands out a kept object, or a new one when none is kept; <see cref="Release"/> keeps
/// it again. Neither allocates once the pool has grown to its working size.
/// </summary>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Stack<T> _inactive;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, int capacity = 8)
    {
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _inactive = new Stack<T>(capacity);
    }

    /// <summary>Objects waiting to be reused.</summary>
    public int CountInactive => _inactive.Count;

    /// <summary>Objects made by this pool so far.</summary>
    public int CountAll { get; private set; }

    public T Get()
    {
        T item;
        if (_inactive.Count > 0)
        {
            item = _inactive.Pop();
        }
        else
        {
            item = _create();
            CountAll++;
        }

        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Takes the object back; one that is already kept is not kept twice.</summary>
    public void Release(T item)
    {
        if (_inactive.Contains(item))
        {
            return;
        }

        _onRelease?.Invoke(item);
        _inactive.Push(item);
    }

    /// <summary>Forgets the kept objects (their owner destroys them).</summary>
    public void Clear() => _inactive.Clear();
}
