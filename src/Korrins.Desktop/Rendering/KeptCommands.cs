using System.Runtime.CompilerServices;
using Korrins.Runtime.UI;
using Image = Korrins.Runtime.UI.Image;
using Text = Korrins.Runtime.UI.Text;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// A run of the UI's commands (a window over its dim layer) as their kept picture holds them: which graphic each
/// was, how it drew, and whether it is drawn live over the picture instead. A command that changes after the
/// picture was made turns live, and so does any kept one drawn after it over the same place, so the order of what
/// overlaps stays as it was; once the live ones hold still a while, all are kept again.
/// </summary>
internal sealed class KeptCommands
{
    // Live commands that have not changed for this many frames are kept in the picture again (a clock that
    // ticks each second stays live).
    private const int StillFrames = 120;

    private int[] _graphics = new int[256];
    private int[] _hashes = new int[256];
    private bool[] _live = new bool[256];
    private int _count = -1;
    private int _still;

    public void Forget() => _count = -1;

    public bool IsLive(int index) => _live[index];

    /// <summary>Compares this frame's commands from <paramref name="start"/> up to <paramref name="end"/> with the kept ones.</summary>
    /// <returns>True when the picture is to be drawn again: the list changed, or some of it turned live or kept.</returns>
    public bool Update(List<UiDrawCommand> commands, int start, int end)
    {
        var count = end - start;
        if (count != _count || !SameGraphics(commands, start, count))
        {
            Keep(commands, start, count);
            return true;
        }

        var changed = false;
        var anyLive = false;
        var liveMoved = false;
        for (var i = 0; i < count; i++)
        {
            var hash = Hash(commands[start + i]);
            if (hash == _hashes[i])
            {
                anyLive |= _live[i];
                continue;
            }

            _hashes[i] = hash;
            liveMoved |= _live[i];
            changed |= !_live[i];
            _live[i] = true;
            anyLive = true;
        }

        _still = liveMoved || changed ? 0 : _still + 1;
        if (anyLive && _still >= StillFrames)
        {
            Keep(commands, start, count);
            return true;
        }

        // A kept command drawn after a live one over the same place would be drawn under it: it turns live too.
        for (var i = 0; i < count; i++)
        {
            if (!_live[i])
            {
                continue;
            }

            var box = commands[start + i].DrawnBounds();
            for (var j = i + 1; j < count; j++)
            {
                if (!_live[j] && Overlap(box, commands[start + j].DrawnBounds()))
                {
                    _live[j] = true;
                    changed = true;
                }
            }
        }

        return changed;
    }

    private bool SameGraphics(List<UiDrawCommand> commands, int start, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (RuntimeHelpers.GetHashCode(commands[start + i].Graphic) != _graphics[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Keep(List<UiDrawCommand> commands, int start, int count)
    {
        if (_graphics.Length < count)
        {
            var size = Math.Max(count, _graphics.Length * 2);
            (_graphics, _hashes, _live) = (new int[size], new int[size], new bool[size]);
        }

        for (var i = 0; i < count; i++)
        {
            _graphics[i] = RuntimeHelpers.GetHashCode(commands[start + i].Graphic);
            _hashes[i] = Hash(commands[start + i]);
            _live[i] = false;
        }

        _count = count;
        _still = 0;
    }

    /// <summary>How a command draws: its place, colour, clip, picture, fill and text.</summary>
    public static int Hash(in UiDrawCommand c)
    {
        var hash = default(HashCode);
        hash.Add(c.LocalToScreen);
        hash.Add(c.LocalRect);
        hash.Add(c.Color);
        hash.Add(c.Clip);
        switch (c.Graphic)
        {
            case Image image:
                hash.Add(image.Sprite is { } sprite ? RuntimeHelpers.GetHashCode(sprite) : 0);
                hash.Add(image.GetDrawRect(c.LocalRect));
                break;
            case Text text:
                hash.Add(string.GetHashCode(text.Value, StringComparison.Ordinal));
                break;
        }

        return hash.ToHashCode();
    }

    private static bool Overlap(Runtime.Rect a, Runtime.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
