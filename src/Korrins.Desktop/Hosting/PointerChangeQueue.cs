using System.Collections.Concurrent;
using System.Numerics;
using Korrins.Runtime.Input;

namespace Korrins.Desktop.Hosting;

/// <summary>A press (Down) or release of the primary button, in window pixels.</summary>
internal readonly record struct PointerChange(bool Down, Vector2 Position);

/// <summary>
/// Presses and releases of the pointer heard between frames, handed to the game in order. A frame takes at most one
/// press (with its release, when that came too): two taps before one frame would otherwise make one, so the second
/// waits for the next frame.
/// </summary>
internal sealed class PointerChangeQueue
{
    private readonly ConcurrentQueue<PointerChange> _changes = new();

    /// <summary>Any thread.</summary>
    public void Add(PointerChange change) => _changes.Enqueue(change);

    public void Clear() => _changes.Clear();

    /// <summary>Puts this frame's share of the changes into the input.</summary>
    /// <param name="down">The pointer's state after the last change taken; updated.</param>
    /// <returns>Whether any change was taken (its position is then the frame's pointer position).</returns>
    public bool Apply(InputState input, ref bool down)
    {
        var taken = false;
        var pressed = false;
        while (_changes.TryPeek(out var change))
        {
            if (change.Down && pressed)
            {
                break;
            }

            input.SetPointer(change.Position, change.Down);
            pressed |= change.Down;
            down = change.Down;
            taken = true;
            _changes.TryDequeue(out _);
        }

        return taken;
    }
}

/// <summary>
/// Key presses in the order they came, each key at most once a frame: three quick presses of Space before one frame
/// buy three times over three frames. A key with presses still waiting reads as up, so that each waiting press is a
/// fresh one.
/// </summary>
internal sealed class KeyPressQueue
{
    private readonly Queue<Key> _pending = new();
    private readonly HashSet<Key> _thisFrame = [];

    public void Add(Key key) => _pending.Enqueue(key);

    /// <param name="isDown">Whether a key is down now.</param>
    /// <param name="keys">Every key whose state the input keeps.</param>
    public void Apply(InputState input, Func<Key, bool> isDown, IReadOnlyList<Key> keys)
    {
        _thisFrame.Clear();
        while (_pending.TryPeek(out var key) && _thisFrame.Add(key))
        {
            input.SetKey(key, false);
            input.SetKey(key, true);
            _pending.Dequeue();
        }

        foreach (var key in keys)
        {
            input.SetKey(key, isDown(key) && !_pending.Contains(key));
        }
    }
}
